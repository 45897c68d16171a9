#!/bin/sh
# Pictures of the mixing bowl, pan and topping stations for docs/, each taken from the station's
# own autoplay stopped after a number of seconds.
# Usage: DISPLAY=:NN tools/shots/take-mixing-topping.sh path/to/MakiKitchen   (an X display, e.g. Xvfb, 1280x720 or larger)
set -e
game=${1:?the game program}
here=$(dirname "$0")
docs="$here/../../docs"
data=$(mktemp -d)
shot() { # scene seconds picture
  "$game" --data-dir "$data" --scene "$1" --autoplay --max-seconds "$2" --capture "$docs/$3" >/dev/null 2>&1 || true
}
shot 06_Mixing_Scene 1 mixing-start.png
shot 06_Mixing_Scene 3.5 mixing-egg.png
shot 06_Mixing_Scene 9 mixing-milk.png
shot 06_Mixing_Scene 19 mixing-whisk.png
shot 06_Mixing_Scene 25.5 mixing-end.png
shot 07_Mixing_Mold 1 mold-start.png
shot 07_Mixing_Mold 2.6 mold-pour.png
shot 07_Mixing_Mold 7 mold-stove.png
shot 07_Mixing_Mold 10 mold-stir.png
shot 07_Mixing_Mold 14.3 mold-end.png
shot 08_Topping_Scene 0.4 topping-start.png
shot 08_Topping_Scene 8.6 topping-placed.png
shot 08_Topping_Scene 10.9 topping-sauce-choice.png
shot 08_Topping_Scene 13 topping-drawing.png
shot 08_Topping_Scene 16.6 topping-sauce.png
shot 08_Topping_Scene 19.4 topping-rolling.png
shot 08_Topping_Scene 22.4 topping-end.png
rm -rf "$data"

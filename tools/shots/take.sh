#!/bin/sh
# Pictures of the roll cutting, shelf, packing, checkout and eating stations for docs/.
# Usage: DISPLAY=:NN tools/shots/take.sh path/to/MakiKitchen   (an X display, e.g. Xvfb, 1280x720 or larger)
set -e
game=${1:?the game program}
here=$(dirname "$0")
docs="$here/../../docs"
data=$(mktemp -d)
shot() { # scene script picture [extra arguments]
  scene=$1; script=$2; picture=$3; shift 3
  "$game" --data-dir "$data" --scene "$scene" --script "$here/$script" --capture "$docs/$picture" "$@" >/dev/null 2>&1
}
shot 09_Cutting_Scene start.json cutting-start.png
shot 09_Cutting_Scene cutting-mid.json cutting-mid.png
shot 09_Cutting_Scene cutting-end.json cutting-end.png
shot 10_Box_Selection start.json boxes-start.png
shot 10_Box_Selection boxes-mid.json boxes-mid.png
shot 10_Box_Selection boxes-end.json boxes-end.png
shot 11_Stick_Selection start.json sticks-start.png
shot 11_Stick_Selection sticks-mid.json sticks-mid.png
shot 11_Stick_Selection sticks-end.json sticks-end.png
shot 12_Box_Scene start.json packing-start.png --sushi 2 --box 3
shot 12_Box_Scene packing-mid.json packing-mid.png --sushi 2 --box 3
shot 12_Box_Scene packing-end.json packing-end-sushi2-box3.png --sushi 2 --box 3
shot 12_Box_Scene packing-mid.json packing-mid-sushi3-box1.png --sushi 3 --box 1
shot 12_Box_Scene packing-end.json packing-end-sushi3-box1.png --sushi 3 --box 1
shot 12_Box_Scene packing-end.json packing-end-sushi1-box4.png --sushi 1 --box 4
shot 13_Cash_Scene cash-start.json cash-start.png
shot 13_Cash_Scene cash-mid.json cash-mid.png
shot 13_Cash_Scene cash-end.json cash-end.png
shot 14_Tab_To_eat start.json eating-start.png --sushi 2 --box 3
shot 14_Tab_To_eat eating-mid.json eating-mid.png --sushi 2 --box 3
shot 14_Tab_To_eat eating-end.json eating-end-sushi2-box3.png --sushi 2 --box 3
shot 14_Tab_To_eat eating-end.json eating-end-sushi1-box4.png --sushi 1 --box 4
shot 14_Tab_To_eat eating-again.json eating-again.png --sushi 3 --box 1
rm -rf "$data"

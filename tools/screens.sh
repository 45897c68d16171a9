#!/usr/bin/env bash
# Regenerates the screenshots in docs/screens from the real window (needs DISPLAY, e.g. an Xvfb
# of 1920x1080x24): the menu with and without the consent panel, the exit prompt, the order scene
# in its three cafes, and the rice pot at the drag, while cooking and at the closing zoom, each at
# 1280x720 and 1920x1080. Usage: tools/screens.sh [build folder]; SIZES="1280x720" and ONLY=order
# (part of a name) make it quicker.
set -euo pipefail
cd "$(dirname "$0")/.."
build=${1:-/tmp/maki-screens-build}
dotnet build src/MakiKitchen -c Release --artifacts-path "$build" >/dev/null
game="$build/bin/MakiKitchen/release/MakiKitchen"
out=docs/screens
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

consent='{"version":1,"ints":{"PrivacyPolicy":1}}'

# shot NAME CONSENTED SCRIPT-JSON [game args...]; an empty script runs for the --max-seconds given.
shot() {
  local name=$1 consented=$2 script=$3; shift 3
  [[ -n "${ONLY:-}" && "$name" != *$ONLY* ]] && return 0
  for size in ${SIZES:-1280x720 1920x1080}; do
    local data="$work/data-$name-$size"
    rm -rf "$data"; mkdir -p "$data"
    [ "$consented" = yes ] && echo "$consent" > "$data/preferences.json"
    local args=("$@")
    if [ -n "$script" ]; then
      echo "$script" > "$work/$name.json"
      args+=(--script "$work/$name.json" --max-seconds 60)
    fi
    "$game" --data-dir "$data" --width "${size%x*}" --height "${size#*x}" --capture "$out/$name-$size.png" \
      "${args[@]}" >/dev/null 2>&1 || { echo "failed: $name $size" >&2; exit 1; }
  done
  echo "$out/$name"
}

menu='{"do":"waitScene","name":"0_0_Main_Scene"}'
shot menu-consent no  "[$menu, {\"do\":\"wait\",\"seconds\":2}]"
shot menu yes "[$menu, {\"do\":\"wait\",\"seconds\":2}]"
shot menu-exit yes "[$menu, {\"do\":\"back\",\"after\":1.5}, {\"do\":\"wait\",\"seconds\":1}]"

order='{"do":"waitActive","object":"Sushi_Order"}'
shot order-warm yes "[$order, {\"do\":\"wait\",\"seconds\":1}]" --scene 01_Order_Scene
for cafe in 2 3; do
  name=$([ $cafe = 2 ] && echo fresh || echo evening)
  shot "order-$name" yes "[$order, {\"do\":\"tap\",\"object\":\"Bg_Pop_Up_Btn\",\"after\":0.3},
    {\"do\":\"waitActive\",\"object\":\"Bg_Pop_up\"}, {\"do\":\"tap\",\"object\":\"Bg_Btn_$cafe\",\"after\":0.3},
    {\"do\":\"tap\",\"object\":\"Bg_Close_Btn\",\"after\":0.3}, {\"do\":\"wait\",\"seconds\":0.5}]" --scene 01_Order_Scene
done
shot order-decor yes "[$order, {\"do\":\"tap\",\"object\":\"Bg_Pop_Up_Btn\",\"after\":0.3}, {\"do\":\"wait\",\"seconds\":0.6}]" --scene 01_Order_Scene

# The rice plate held halfway to the pot.
shot rice-drag yes '[{"do":"waitActive","object":"hand_1"}, {"do":"wait","seconds":1.2},
  {"do":"down","x":515,"y":560}, {"do":"move","x":560,"y":500,"after":0.2}, {"do":"move","x":620,"y":430,"after":0.2},
  {"do":"wait","seconds":0.3}]' --scene 02_Add_Rice
# Autoplay: the pot cooks from about 14 s to 21 s of the scene, the zoom ends at about 23.8 s.
shot rice-cooking yes '' --scene 02_Add_Rice --autoplay --max-seconds 17
shot rice-zoom yes '' --scene 02_Add_Rice --autoplay --max-seconds 23.9

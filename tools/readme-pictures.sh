#!/usr/bin/env bash
# Makes the README's pictures, docs/pictures/NAME.png, with the game's own screenshot mode. Each
# tools/pictures/NAME.timeline says in its first lines which scene it starts in, the progress the
# player has (preferences "key=value", whole numbers) and the frame to save, and then plays its
# input (keys, clicks) up to that frame at 60 frames a second, so the same picture comes out
# every time. Run it again after a change that shows:
#
#   tools/readme-pictures.sh                 every picture
#   tools/readme-pictures.sh garage          one of them
#   tools/readme-pictures.sh fight 1500      one of them at another frame, to find a better moment
#                                            (saved in the temporary folder, not over the README's)
#
# The pictures are drawn at the High quality level whatever draws the window (a software
# rasterizer would start at Medium), from a copy of the content folder that says so. Without a
# display it runs under xvfb-run (Debian: apt-get install xvfb xauth libgl1-mesa-dri).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
pictures="$root/tools/pictures"
out="$root/docs/pictures"

header() { sed -n "s/^# $2: *//p" "$1" | head -n 1; }

# The preferences file of a fresh data folder: "totalLevel=4 Level=0" as whole numbers.
preferences() {
  local first=1
  printf '{\n  "version": 1,\n  "values": {'
  for pair in $1; do
    [ $first = 1 ] || printf ','
    first=0
    printf '\n    "%s": { "int": %s }' "${pair%%=*}" "${pair#*=}"
  done
  printf '\n  }\n}\n'
}

if [ $# -gt 0 ]; then names=("$1"); else names=(); for f in "$pictures"/*.timeline; do names+=("$(basename "$f" .timeline)"); done; fi
for name in "${names[@]}"; do
  [ -f "$pictures/$name.timeline" ] || { echo "readme-pictures: there is no $pictures/$name.timeline" >&2; exit 2; }
done

dotnet build -c Release "$root/src/Skychase.Desktop" -nologo -v q >/dev/null
game="$root/src/Skychase.Desktop/bin/Release/net10.0/skychase.dll"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp -R "$root/content" "$work/content"
sed 's/^softwareDefault: .*/softwareDefault: High/' "$root/content/settings/quality.yaml" > "$work/content/settings/quality.yaml"

display=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "readme-pictures: no display and no xvfb-run (apt-get install xvfb xauth libgl1-mesa-dri)" >&2; exit 2; }
  display=(xvfb-run -a -s "-screen 0 1280x720x24")
fi

mkdir -p "$out"
for name in "${names[@]}"; do
  timeline="$pictures/$name.timeline"
  scene=$(header "$timeline" scene)
  frame=${2:-$(header "$timeline" frame)}
  picture="$out/$name.png"
  [ $# -lt 2 ] || picture="${TMPDIR:-/tmp}/skychase-$name-$frame.png"
  data="$work/data-$name"
  mkdir -p "$data"
  preferences "$(header "$timeline" preferences)" > "$data/preferences.json"
  ${display[@]+"${display[@]}"} dotnet "$game" --content "$work/content" --data-dir "$data" --scene "$scene" \
    --seed 1 --frame-time 0.0166666667 --frames "$frame" --window-size 1280x720 \
    --input "$timeline" --screenshot "$picture" >/dev/null
  echo "$picture  ($scene, frame $frame)"
done

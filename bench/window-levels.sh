#!/bin/sh
# Window bench of every level by day and by night: ./bench/window-levels.sh [QUALITY] [SECONDS]
# Needs a display (DISPLAY, or run it under xvfb-run) and a Release build of the desktop program
# (or FROSTLINE_DLL naming another build of it).
quality=${1:-Medium}
seconds=${2:-6}
dll="${FROSTLINE_DLL:-$(dirname "$0")/../src/Frostline.Desktop/bin/Release/net10.0/Frostline.Desktop.dll}"
data=$(mktemp -d)
echo "load: $(uptime)"
for level in Prologue ResearchStation Gorge DrillingStation RadioTower Dungeon1 Dungeon2 IceCave; do
  for time in Day Night; do
    dotnet "$dll" --bench --level "$level" --time "$time" --quality "$quality" --seconds "$seconds" \
      --width 1280 --height 720 --data-dir "$data" 2>&1 | grep -E "^(BENCH|bench: frame)"
  done
done
rm -rf "$data"

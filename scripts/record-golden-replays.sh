#!/usr/bin/env bash
# Records the golden replays the tests play again (tests/Game.Tests/Replays/Golden). Run it when a change is
# meant to alter play (or the content), and commit the new files with that change.
set -euo pipefail
cd "$(dirname "$0")/.."
out=tests/Game.Tests/Replays/Golden
mkdir -p "$out"
dotnet build src/Game -c Release -v quiet -nologo >/dev/null
game=src/Game/bin/Release/net10.0/GulpLane
# name, then the options of the recorded run
runs=(
  "level1-skill1-seed1|--levels 1 --seed 1 --skill 1"
  "levels1-2-skill0.6-seed5|--levels 2 --seed 5 --skill 0.6"
  "level6-skill0.3-seed9|--levels 1 --seed 9 --skill 0.3 --start-level 6"
  "level8-skill0-seed1|--levels 1 --seed 1 --skill 0 --start-level 8"
)
for run in "${runs[@]}"; do
  name=${run%%|*}
  data=$(mktemp -d)
  # shellcheck disable=SC2086
  "$game" --headless --autoplay ${run#*|} --data-dir "$data" --record "$out/$name.txt" >/dev/null
  rm -rf "$data"
  echo "recorded $out/$name.txt"
done

#!/usr/bin/env bash
# Mutation testing of one area: plants small faults in its source files and runs the test project that
# covers it, to show where the suite does not bite. Slow and CPU-hungry, so it is run by hand, never in CI.
#   scripts/mutation.sh AREA        (scripts/mutation.sh --list names the areas)
# MUTATION_CONCURRENCY (default 2) is how many test runs go at once; the report lands in
# out/mutation/AREA/ (reports/mutation-report.html and .json).
set -euo pipefail
cd "$(dirname "$0")/.."

# area | project under test | test project | source files to mutate (under the project, comma-separated) |
# the area's own tests (a dotnet test filter on the class names)
AREAS='
json|Framework|Framework|Core/Utils/JsonSerializer.cs|JsonSerializer
buckets|Framework|Framework|Core/SaveData/*.cs|SaveData|Bucket
audio-manager|Framework|Framework|Audio/AudioManager.cs,Audio/AudioChannel.cs|Audio
spline|Framework|Framework|Gameplay/Motion/Spline.cs,Gameplay/Motion/SplineTools.cs,Gameplay/Motion/SplinePlacer.cs|Spline
pattern|Framework|Framework|Gameplay/Motion/Pattern.cs,Gameplay/Motion/PatternMovement.cs|Pattern
ui-animator|Framework|Framework|Core/UI/UIAnimator.cs|UIAnimator
screen-stack|Framework|Framework|UI/ScreenManager.cs,UI/Screen.cs|ScreenManager
settings-store|Platform|Platform|Storage/SettingsStore.cs,Storage/Settings.cs|SettingsStore
cloner|Platform|Platform|Scene/Cloner.cs|Clone
routines|Platform|Platform|Routines/*.cs|Routine
clock|Platform|Platform|Time/*.cs|Clock|Time
game-manager|Game|Game|Flow/GameManager.cs|GameManager|Flow
hud|Game|Game|Hud/*.cs|Hud|Combo|GameScreen
track|Game|Game|Track/*.cs,Content/Track/*.cs|Track
hole|Game|Game|Hole/*.cs,Content/World/HoleBuilder.cs,Content/World/HoleEffects.cs|Hole
'

if [[ $# -ne 1 || "$1" == -h || "$1" == --help ]]; then
  echo "usage: scripts/mutation.sh AREA   (--list names the areas)" >&2
  exit 2
fi
if [[ "$1" == --list ]]; then
  grep -v '^$' <<<"$AREAS" | cut -d'|' -f1
  exit 0
fi

line=$(grep "^$1|" <<<"$AREAS" || true)
if [[ -z "$line" ]]; then
  echo "mutation.sh: no area '$1'; one of: $(grep -v '^$' <<<"$AREAS" | cut -d'|' -f1 | tr '\n' ' ')" >&2
  exit 2
fi
IFS='|' read -r area project tests files names <<<"$line"
# Run against the whole test project, the coverage of many tests is lost (mutants they plainly reach read
# as untested); the area's own tests give a true floor.
filter=""
IFS='|' read -ra parts <<<"$names"
for n in "${parts[@]}"; do filter+="${filter:+|}FullyQualifiedName~$n"; done

mutate=()
IFS=',' read -ra globs <<<"$files"
for g in "${globs[@]}"; do mutate+=(--mutate "**/src/$project/$g"); done

out="$PWD/out/mutation/$area"
mkdir -p "$out"
dotnet tool restore >/dev/null
cd "tests/$tests.Tests"
exec dotnet dotnet-stryker \
  --test-case-filter "$filter" \
  --project "$project.csproj" \
  --test-project "$tests.Tests.csproj" \
  "${mutate[@]}" \
  --concurrency "${MUTATION_CONCURRENCY:-2}" \
  --configuration Release \
  --reporter html --reporter json --reporter progress --reporter cleartext \
  --skip-version-check \
  --output "$out"

#!/usr/bin/env bash
# The packages as a new developer meets them: packs the engine, the framework and the template into a local feed,
# installs the template, makes a game from it in a folder of its own, builds it against the feed (no project
# references), runs it headless and runs its tests. Prints the tests' own summary line; exits non-zero on a failure.
# Usage: scripts/template-check.sh [WORKDIR]   (a new temporary folder by default, removed afterwards)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

work=${1:-}
keep=1
if [ -z "$work" ]; then
    work=$(mktemp -d)
    keep=0
fi
mkdir -p "$work"
work=$(cd "$work" && pwd)
# A version of its own each run, so the restore never takes an older pack of the same number from the package cache.
version="0.1.0-check.$(date +%Y%m%d%H%M%S).$$"
cache=$(dotnet nuget locals global-packages --list | sed -E 's/^global-packages: *//')
cleanup() {
    for id in gulplane.engine gulplane.framework; do rm -rf "${cache:?}/${id}/${version}"; done
    [ "$keep" -eq 1 ] || rm -rf "$work"
}
trap cleanup EXIT

# Asked wrongly, the packer says how to ask and packs nothing.
if "$repo/scripts/pack.sh" >/dev/null 2>&1 || [ $? -ne 2 ]; then
    echo "template check: scripts/pack.sh without OUTDIR did not refuse with its usage" >&2
    exit 1
fi
echo "template check: packing ${version} into ${work}/feed"
"$repo/scripts/pack.sh" "$work/feed" "$version" >/dev/null

# The template's install list lives under a home of its own, so the user's installed templates are left alone.
export DOTNET_CLI_HOME="$work/home"
dotnet new install "$work/feed/GulpLane.Templates.${version}.nupkg" >/dev/null
# A name C# cannot spell as is: its projects, folders and namespaces all take the same safe form (first_game).
dotnet new gulplane-game -o "$work/first-game" --title "First Game" >/dev/null
cd "$work/first-game"
cat >nuget.config <<XML
<?xml version="1.0" encoding="utf-8"?>
<configuration>
  <packageSources>
    <clear />
    <add key="local" value="$work/feed" />
    <add key="nuget.org" value="https://api.nuget.org/v3/index.json" />
  </packageSources>
  <packageSourceMapping>
    <packageSource key="local"><package pattern="GulpLane.*" /></packageSource>
    <packageSource key="nuget.org"><package pattern="*" /></packageSource>
  </packageSourceMapping>
</configuration>
XML
if grep -rq "ProjectReference.*\.\./\.\./\.\./" --include='*.csproj' .; then
    echo "template check: the made project reaches outside itself" >&2
    exit 1
fi
dotnet build -c Release -nologo -v quiet
run=$(dotnet run -c Release --no-build --project src/first_game -- --headless --frames 300 --data-dir "$work/data")
echo "template check: headless run: ${run}"
case "$run" in
    "Start screen, score 0, best 0") ;;
    *) echo "template check: the headless run said something else" >&2; exit 1 ;;
esac
dotnet test -c Release --no-build -nologo

#!/usr/bin/env bash
# Packs the engine (GulpLane.Engine), the framework (GulpLane.Framework) and the project template
# (GulpLane.Templates) into OUTDIR, a folder that works as a local package feed.
# Usage: scripts/pack.sh OUTDIR [VERSION]   (VERSION defaults to the one in src/Packaging.props)
set -euo pipefail
cd "$(dirname "$0")/.."

if [ $# -lt 1 ] || [ -z "$1" ]; then
    echo "usage: scripts/pack.sh OUTDIR [VERSION]" >&2
    exit 2
fi
out=$1
version=${2:-}
mkdir -p "$out"
out=$(cd "$out" && pwd)

args=(-c Release -o "$out" -nologo -v quiet)
[ -z "$version" ] || args+=("-p:Version=$version")
dotnet pack src/Platform/Platform.csproj "${args[@]}"
dotnet pack src/Framework/Framework.csproj "${args[@]}"
dotnet pack templates/Templates.csproj "${args[@]}"
ls -l "$out"/*.nupkg "$out"/*.snupkg | awk '{print $5, $9}'

#!/usr/bin/env bash
# Builds the API reference and the guides (docs/site) into out/docs with docfx, a local tool of this repository
# (dotnet-tools.json). A warning fails the build. Usage: scripts/docs.sh [--serve]
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet tool restore >/dev/null
rm -rf docs/site/api/*.yml docs/site/api/.manifest out/docs
dotnet build src/Framework/Framework.csproj -c Release -nologo -v quiet >/dev/null
dotnet docfx metadata docs/site/docfx.json --warningsAsErrors
dotnet docfx build docs/site/docfx.json --warningsAsErrors
echo "reference written to $(pwd)/out/docs/index.html"
if [ "${1:-}" = "--serve" ]; then dotnet docfx serve out/docs; fi

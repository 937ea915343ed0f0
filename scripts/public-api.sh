#!/usr/bin/env bash
# Rewrites src/Platform and src/Framework's PublicAPI.Unshipped.txt from what the build says is public and not yet
# listed. Run it after a deliberate change to the public surface; the diff of the lists is what review looks at.
# Usage: scripts/public-api.sh
set -euo pipefail
cd "$(dirname "$0")/.."

for project in Platform Framework; do
    list="src/${project}/PublicAPI.Unshipped.txt"
    printf '#nullable enable\n' >"$list"
    log=$(mktemp)
    # The analyzer names every missing entry exactly as the list spells it.
    dotnet build "src/${project}/${project}.csproj" -c Release --no-incremental -nologo -p:TreatWarningsAsErrors=false >"$log" 2>&1 || true
    if grep -q ": error CS" "$log"; then
        grep ": error CS" "$log" | sort -u >&2
        echo "${project} does not compile; its list is left as it was" >&2
        git checkout -- "$list" 2>/dev/null || true
        rm -f "$log"
        exit 1
    fi
    { printf '#nullable enable\n'
      grep -Eo "RS0016: Symbol '.*' is not part of the declared public API" "$log" |
          sed -E "s/^RS0016: Symbol '(.*)' is not part of the declared public API$/\1/" | LC_ALL=C sort -u
    } >"$list.new"
    mv "$list.new" "$list"
    rm -f "$log"
    echo "${list}: $(($(wc -l <"$list") - 1)) entries"
done
dotnet build src/Framework/Framework.csproj -c Release -nologo -v quiet

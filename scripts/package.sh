#!/usr/bin/env bash
# Makes the player archives: dist/gulp-lane-<rid>/ (the published folder) and dist/gulp-lane-<rid>.tar.gz
# (.zip for Windows). Usage: scripts/package.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p dist

for rid in "${rids[@]}"; do
    name="gulp-lane-${rid}"
    out="dist/${name}"
    rm -rf "$out" "dist/${name}.tar.gz" "dist/${name}.zip"
    echo "publishing ${rid} ..."
    dotnet publish src/Game -c Release -r "$rid" -o "$out" -nologo -v quiet
    case "$rid" in
        win-*)
            if command -v zip >/dev/null 2>&1; then
                (cd dist && zip -qr "${name}.zip" "$name")
            else
                python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", "dist", sys.argv[2])' "dist/${name}" "$name"
            fi
            echo "dist/${name}.zip"
            ;;
        *)
            tar -C dist -czf "dist/${name}.tar.gz" "$name"
            echo "dist/${name}.tar.gz"
            ;;
    esac
done

#!/usr/bin/env bash
# Rebuilds the UI's font subsets in src/Platform/UI/Fonts from Debian's font packages:
#   apt-get install fonts-noto-core fonts-comfortaa fonts-droid-fallback fonts-nanum
# Every non-ASCII character in the sources (the rivals' names and a few symbols) and in the string tables is
# kept, plus Latin-1, basic Cyrillic, common punctuation and the number separators of the game's languages,
# and the CJK punctuation and kana blocks. Run from the repository root.
set -euo pipefail
out=src/Platform/UI/Fonts
chars=$(mktemp)
trap 'rm -f "$chars"' EXIT
grep -rhoP '[^\x00-\x7F]' src samples --include='*.cs' | sort -u | tr -d '\n' > "$chars"
grep -hoP '[^\x00-\x7F]' src/Game/Content/Strings/*.txt | sort -u | tr -d '\n' >> "$chars"
latin=(--range 20-7E --range A0-FF --range 2013-2014 --range 2018-201A --range 201C-201E --range 2022 --range 2026
       --range 2030 --range 2039-203A --range 20AC --range 2122 --range 0400-045F --range 202F)
run() { dotnet run -c Release --project tools/FontSubset -- "$@"; }
run /usr/share/fonts/truetype/noto/NotoSans-Regular.ttf "$out/GulpText-Latin.ttf" --name "Gulp Text Latin" "${latin[@]}" --text "$chars"
run /usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf "$out/GulpDisplay.ttf" --name "Gulp Display" "${latin[@]}"
run /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf "$out/GulpText-CJK.ttf" --name "Gulp Text CJK" \
    --text "$chars" --range 3000-303F --range 3041-30FF --not-in "$out/GulpText-Latin.ttf"
run /usr/share/fonts/truetype/nanum/NanumGothic.ttf "$out/GulpText-Hangul.ttf" --name "Gulp Text Hangul" --text "$chars" --range 3131-318E \
    --not-in "$out/GulpText-Latin.ttf" --not-in "$out/GulpText-CJK.ttf"

#!/usr/bin/env bash
# Takes the README's pictures from the real game window under Xvfb, played by input scripts:
#   docs/menu.png    the menu on a fresh start
#   docs/shop.png    the shop on its first weapon page, opened with a click on WEAPONS
#   docs/fight.png   a round in the neon hall, the enemies closing in on the player
#   docs/result.png  the result screen built up after a won round (development keys knock the enemies out)
# Usage: scripts/screenshots.sh [OUTDIR]   (default docs/). Needs xvfb-run, Mesa and the .NET SDK.
set -euo pipefail
# A folder given is taken from where the script is started; the default is the repository's docs/.
out=$(realpath -m "${1:-$(dirname "$0")/../docs}")
cd "$(dirname "$0")/.."
mkdir -p "$out"

dotnet build src/Ringfall.Desktop -c Release -nologo -v quiet >/dev/null
game=src/Ringfall.Desktop/bin/Release/net10.0/Ringfall
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shot NAME FRAMES [game options...]: a fresh data folder each, a 1280x720 window.
shot() {
    local name=$1 frames=$2
    shift 2
    if ! xvfb-run -a -s "-screen 0 1280x720x24" "$game" --data-dir "$work/$name" \
        --screenshot "$out/$name.png" --frames "$frames" "$@" >"$work/$name.log" 2>&1; then
        echo "screenshots: $name failed:" >&2
        cat "$work/$name.log" >&2
        exit 1
    fi
    echo "$out/$name.png"
}

shot menu 60 --scene 0 --seed 1

# The press and the release a few frames apart: a click in one frame is not seen as a press.
cat >"$work/shop.txt" <<'EOF'
20 mouse 173 369 down
24 mouse 173 369 up
EOF
shot shop 60 --scene 0 --seed 1 --input "$work/shop.txt"

# With this seed five enemies close in on the player in the neon hall after about twenty seconds.
shot fight 1300 --scene 5 --seed 1

# K knocks out the enemy nearest the player, the kill its own; the six layers then appear 0.7 s apart.
{
    for f in 20 26 32 38 44 50 56 62 68; do
        echo "$f key K down"
        echo "$((f + 2)) key K up"
    done
} >"$work/result.txt"
shot result 420 --scene 1 --seed 1 --dev --input "$work/result.txt"

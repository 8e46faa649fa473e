#!/usr/bin/env bash
# Plays main menu -> level -> main menu over and over in the window under Xvfb and reports the
# game's resident memory after each return to the menu. What a level leaves behind shows as a
# climb; a sound run holds flat once the first cycles have warmed up.
#   bench/menu-soak.sh [CYCLES] [LEVEL] [off|test]   (defaults 200, 1 and off; a Release build first)
# (SOAK_EXE=PATH runs another build of the program.)
# With test ads each cycle also closes the interstitial that covers the loading level and skips
# the video the pause menu brings, so a cycle takes 10 s instead of 5.
set -euo pipefail
cd "$(dirname "$0")/.."

cycles="${1:-200}"
level="${2:-1}"
ads="${3:-off}"
exe="${SOAK_EXE:-src/Rendezvous.Desktop/bin/Release/net10.0/rendezvous}"
[ -x "$exe" ] || { echo "build first: dotnet build src/Rendezvous.Desktop -c Release"; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
data="$tmp/data"
script="$tmp/cycles.txt"

# One cycle in game steps (the script counts steps, the same at any frame rate): through the
# menus to the level (the character is chosen the first time only), the loading screen's two and
# a half seconds, a second of play, and the pause menu's way back.
if [ "$ads" = test ]; then cycle=600; back=570; else cycle=300; back=260; fi
{
    for ((i = 0; i < cycles; i++)); do
        t=$((30 + i * cycle))
        echo "at $t press Canvas/MainMenuPanel/PlayButton"
        [ "$i" -eq 0 ] && echo "at $((t + 10)) press Canvas/PlayerSelectionPanel/SelectButton"
        echo "at $((t + 20)) press Canvas/LevelSelectionPanel/Level$level"
        echo "at $((t + 250)) press Canvas/GamePlayPanel/PauseButton"
        if [ "$ads" = test ]; then
            # The close and skip buttons of a full-screen ad, in the 1280x720 layout.
            echo "at $((t + 40)) click 1171 54"
            echo "at $((t + 560)) click 1146 660"
        fi
        echo "at $((t + back)) press Canvas/PausePanel/MainMenuButton"
    done
    echo "at $((30 + cycles * cycle)) quit"
} >"$script"

# A level beyond the first opens as it does for a player: the bot wins the ones before it.
for ((l = 1; l < level; l++)); do
    "$exe" --headless --level "$l" --autoplay 1 --seed 1 --data-dir "$data" >/dev/null 2>&1 \
        || { echo "FAIL: the bot could not win level $l to open level $level"; exit 1; }
done

# Without a sound card the game plays silent and its sound path never runs; ALSA's null device
# takes the sound instead, so what the sound path keeps is measured too.
if ! grep -q '^ *[0-9]' /proc/asound/cards 2>/dev/null; then
    printf '</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n' >"$tmp/asound.conf"
    export ALSA_CONFIG_PATH="$tmp/asound.conf"
fi

LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" \
    sh -c 'echo $$ >"$1"; shift; exec "$@"' sh "$tmp/pid" \
    "$exe" --ads "$ads" --seed 1 --script "$script" --data-dir "$data" >"$tmp/run.log" 2>&1 &
runner=$!

while [ ! -s "$tmp/pid" ]; do sleep 0.1; done
pid="$(cat "$tmp/pid")"
log="$data/rendezvous.log"
seen=0
peak=0
# Each cycle: the memory a moment into the menu, and the most the cycle held (sampled 10 times a second).
echo "cycle rss_mib peak_mib"
while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
    [ -n "$rss" ] && [ "$rss" -gt "$peak" ] && peak=$rss
    # The first menu is the start, not a return.
    n=$(( $(grep -c 'scene "MainMenu" loaded' "$log" 2>/dev/null || true) - 1 ))
    if [ "$n" -gt "$seen" ]; then
        # The scene change's own frame is over by now.
        sleep 0.3
        rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
        [ -n "$rss" ] && awk -v n="$n" -v kib="$rss" -v peak="$peak" 'BEGIN { printf "%d %.1f %.1f\n", n, kib / 1024, peak / 1024 }' | tee -a "$tmp/rss.txt"
        seen=$n
        peak=0
    fi
    sleep 0.1
done
wait "$runner" || { echo "FAIL: the game exited with an error"; grep -v '^ALSA' "$tmp/run.log" | tail -n 20; exit 1; }
if grep -q 'cannot press' "$log" || [ "$(grep -c 'scene "GamePlay" loaded' "$log")" -ne "$cycles" ]; then
    echo "FAIL: not every cycle went to the level and back:"
    grep 'cannot press' "$log" | head -n 5
    exit 1
fi

# From cycle 20 on: the least-squares slope in KiB a cycle, and the first and last figures.
for col in 2 3; do
    awk -v from=20 -v col="$col" '
        $1 >= from { y = $col; n++; sx += $1; sy += y; sxx += $1 * $1; sxy += $1 * y; if (!first) first = y; last = y }
        END {
            if (n < 2) { print "too few cycles to judge"; exit }
            slope = (n * sxy - sx * sy) / (n * sxx - sx * sx)
            printf "%s from cycle %d to the last: %.1f -> %.1f MiB, %.1f KiB a cycle\n", col == 2 ? "in the menu" : "peak of a cycle", from, first, last, slope * 1024
        }' "$tmp/rss.txt"
done

#!/usr/bin/env bash
# Kills the headless game with SIGKILL around wins, and checks after every kill that no level the
# store counts as won is left without its stars. Each round plays the next locked level: two rounds
# in three let the play-through bot play it and kill at a random moment (start-up, play, the win,
# the exit); every third round plays the good ending at once and kills 0 to 50 ms after the game
# logs the win. The data folder starts again once all twenty levels are won.
#
#   bench/win-kills.sh [ROUNDS] [SEED]      (default 300 rounds, seed 1)
#
# Needs a Release build (dotnet build src/Rendezvous.Desktop -c Release) and the sqlite3 tool.
# Exit code 0 only when no won level was found without its stars and every store stayed sound.
set -u

rounds=${1:-300}
RANDOM=${2:-1}
root=$(cd "$(dirname "$0")/.." && pwd)
game="${GAME:-$root/src/Rendezvous.Desktop/bin/Release/net10.0/rendezvous}"   # GAME=... checks another build
work=$(mktemp -d /tmp/rendezvous-winkill-XXXXXX)
data="$work/data"
trap 'rm -rf "$work"' EXIT

[ -x "$game" ] || { echo "build first: dotnet build src/Rendezvous.Desktop -c Release" >&2; exit 2; }
command -v sqlite3 >/dev/null || { echo "needs the sqlite3 tool" >&2; exit 2; }

starless=0 unsound=0 after_win=0 after_win_alive=0 random_kills=0 ended_first=0 wins_kept=0 wins_lost=0

stored() { sqlite3 -readonly "$data/store.db" "SELECT int_value FROM entries WHERE key = '$1'" 2>/dev/null; }

for ((round = 1; round <= rounds; round++)); do
    unlock=$(stored _LevelUnlock); unlock=${unlock:-0}
    if ((unlock >= 20)); then rm -rf "$data"; unlock=0; fi
    level=$((unlock + 1))

    if ((round % 3 == 0)); then
        # The good ending at once; the win comes a few closing shots later and the game then idles on the win panel.
        after_win=$((after_win + 1))
        delay=$(printf '0.%03d' $((RANDOM % 51)))
        coproc GAME { exec "$game" --headless --data-dir "$data" --level "$level" --scene GamePlay --ending 1 --frames 100000000 2>/dev/null; }
        pid=$GAME_PID
        saw_win=""
        while IFS= read -r -t 20 line <&"${GAME[0]}"; do
            if [[ $line == *"level $level won"* ]]; then saw_win=1; sleep "$delay"; break; fi
        done
        if kill -9 "$pid" 2>/dev/null; then [ -n "$saw_win" ] && after_win_alive=$((after_win_alive + 1)); else ended_first=$((ended_first + 1)); fi
        wait "$pid" 2>/dev/null
        how="killed ${delay}s after the win"
    else
        random_kills=$((random_kills + 1))
        delay=$(printf '%d.%03d' $((RANDOM % 2)) $((RANDOM % 1000)))
        "$game" --headless --data-dir "$data" --level "$level" --autoplay 1 --seed $((RANDOM % 3 + 1)) >/dev/null 2>&1 &
        pid=$!
        sleep "$delay"
        if ! kill -9 "$pid" 2>/dev/null; then ended_first=$((ended_first + 1)); fi
        wait "$pid" 2>/dev/null
        how="killed ${delay}s into a bot's play"
    fi

    problem=""
    if [ -e "$data/store.db" ]; then
        if [ "$(sqlite3 -readonly "$data/store.db" 'PRAGMA integrity_check' 2>&1)" != ok ] || ls "$data"/store.db.corrupt-* >/dev/null 2>&1; then
            unsound=$((unsound + 1)); problem="the store is not sound"
        else
            now=$(stored _LevelUnlock); now=${now:-0}
            if ((now > unlock)); then wins_kept=$((wins_kept + 1)); elif [ -n "${saw_win:-}" ] && ((round % 3 == 0)); then wins_lost=$((wins_lost + 1)); fi
            # Only the levels this round won, so a starless level is counted once.
            for ((l = unlock + 1; l <= now; l++)); do
                stars=$(stored "StarsOfLevelLevel$l")
                if [ -z "$stars" ] || ((stars < 1)); then starless=$((starless + 1)); problem="level $l is won (unlock $now) but has ${stars:-no} stars"; fi
            done
        fi
    fi
    [ -n "$problem" ] && echo "round $round, level $level ($how): $problem" >&2
    saw_win=""
done

echo "$rounds kills: $after_win within 50 ms after a logged win ($after_win_alive of them while the game still ran), $random_kills at random moments of a bot's play; $ended_first runs had already ended"
echo "  wins kept by the store: $wins_kept; wins killed before their commit: $wins_lost"
echo "  won levels without their stars: $starless; unsound stores: $unsound"
((starless + unsound == 0))

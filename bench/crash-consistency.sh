#!/usr/bin/env bash
# Kills the headless game with SIGKILL at random moments, most of them during start-up (when the
# store is made or opened and the level is written), every other round on an empty data folder so
# the very first start is killed too, there around the moment the store is made. After every kill a clean run must open the store read-write,
# find it sound, see no value go backwards, and be able to write a new one.
#
#   bench/crash-consistency.sh [ROUNDS] [SEED]      (default 200 rounds, seed 1)
#
# Needs a Release build (dotnet build src/Rendezvous.Desktop -c Release) and the sqlite3 tool.
# Run by hand; it takes a few minutes. Exit code 0 only when nothing was lost, corrupt or read-only.
set -u

rounds=${1:-200}
RANDOM=${2:-1}
root=$(cd "$(dirname "$0")/.." && pwd)
game="${GAME:-$root/src/Rendezvous.Desktop/bin/Release/net10.0/rendezvous}"   # GAME=... checks another build
work=$(mktemp -d /tmp/rendezvous-crash-XXXXXX)
data="$work/data"
trap 'rm -rf "$work"' EXIT

[ -x "$game" ] || { echo "build first: dotnet build src/Rendezvous.Desktop -c Release" >&2; exit 2; }
command -v sqlite3 >/dev/null || { echo "needs the sqlite3 tool" >&2; exit 2; }

lost=0 corrupt=0 readonly=0 first_starts=0 killed_early=0 no_store=0 kept_new=0 kept_old=0
known=""   # the _Level the last clean run wrote: a kill may keep it or write the new one, nothing else

level_in_store() { sqlite3 -readonly "$data/store.db" "SELECT int_value FROM entries WHERE key = '_Level'" 2>/dev/null; }

for ((round = 1; round <= rounds; round++)); do
    if ((round % 2 == 1)); then
        rm -rf "$data"
        known=""
        first_starts=$((first_starts + 1))
    fi
    asked=$((RANDOM % 20 + 1))
    # Up to 0.6 s: start-up, the store and the first write all fall in it; later kills hit play.
    # A first start makes its store about 0.08 to 0.12 s in (once the runtime has booted), so its kills
    # crowd round that moment.
    if [ -z "$known" ]; then delay=$(printf '0.%03d' $((50 + RANDOM % 120)))
    else delay=$(printf '0.%03d' $((RANDOM % 600))); fi

    "$game" --headless --data-dir "$data" --level "$asked" --frames 100000000 >/dev/null 2>&1 &
    pid=$!
    sleep "$delay"
    if kill -9 "$pid" 2>/dev/null; then :; else killed_early=$((killed_early + 1)); fi
    wait "$pid" 2>/dev/null

    # The clean run after the kill: it must open the store read-write and write a value of its own.
    marker=$((RANDOM % 20 + 1))
    before=$(level_in_store)
    log_mark=$( (wc -l < "$data/rendezvous.log") 2>/dev/null || echo 0)
    "$game" --headless --data-dir "$data" --level "$marker" --frames 2 >/dev/null 2>&1
    code=$?
    run_log=$(tail -n +"$((log_mark + 1))" "$data/rendezvous.log" 2>/dev/null)

    problem=""
    if [ "$code" != 0 ] || grep -q "cannot be used\|in memory for this run" <<<"$run_log"; then
        readonly=$((readonly + 1)); problem="not read-write (exit $code)"
    elif grep -q "moved it to\|moved them to" <<<"$run_log" || ls "$data"/store.db.corrupt-* >/dev/null 2>&1 \
         || [ "$(sqlite3 -readonly "$data/store.db" 'PRAGMA integrity_check' 2>&1)" != ok ]; then
        corrupt=$((corrupt + 1)); problem="corrupt or set aside"
    elif [ -n "$known" ] && [ "$before" != "$known" ] && [ "$before" != "$asked" ]; then
        lost=$((lost + 1)); problem="went backwards: held $known, asked $asked, found ${before:-nothing}"
    elif [ -z "$known" ] && [ -n "$before" ] && [ "$before" != "$asked" ]; then
        lost=$((lost + 1)); problem="first start holds ${before}, asked $asked"
    elif [ "$(level_in_store)" != "$marker" ]; then
        readonly=$((readonly + 1)); problem="the clean run's write is not in the file"
    fi
    [ -n "$problem" ] && echo "round $round (kill after ${delay}s): $problem" >&2
    # Where the kill landed: before the store existed, before the level was written, or after.
    if [ -z "$before" ] && [ -z "$known" ]; then no_store=$((no_store + 1))
    elif [ "$before" = "$asked" ]; then kept_new=$((kept_new + 1))
    else kept_old=$((kept_old + 1)); fi
    known=$marker
done

echo "$rounds kills ($first_starts on an empty data folder, $killed_early runs had already ended)"
echo "  killed before a level was stored on a first start: $no_store; before the new level was written: $kept_old; after: $kept_new"
echo "  $lost lost, $corrupt corrupt, $readonly read-only"
((lost + corrupt + readonly == 0))

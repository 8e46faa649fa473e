#!/usr/bin/env bash
# Start-up of a packaged build against a bare raylib window, taking turns: from starting the
# process to the first menu frame on screen. "fresh" runs each start on an empty data folder
# (a first start after installing); "returning" reuses one folder that has been started before.
# Usage: bench/package-startup.sh PROGRAM [RUNS]   (PROGRAM: a launcher, e.g. dist/stage/rendezvous-1.0.0-linux-x64/rendezvous)
set -euo pipefail
prog="$1"; runs="${2:-9}"
if [ -z "${DISPLAY:-}" ] && [ -z "${BENCH_UNDER_XVFB:-}" ]; then
    exec env BENCH_UNDER_XVFB=1 xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
export LIBGL_ALWAYS_SOFTWARE=1
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

first_frame_ms() {
    local start first="" line
    start=$(date +%s%N)
    while IFS= read -r line; do
        if [ -z "$first" ] && [[ $line == first-frame* ]]; then first=$(date +%s%N); fi
    done < <("$@" 2>/dev/null)
    [ -n "$first" ] || { echo "no frame from: $*" >&2; exit 1; }
    echo $(( (first - start) / 1000000 ))
}
median() { sort -n | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }

"$prog" --frames 1 --data-dir "$work/returning" >/dev/null 2>&1 || true   # warm the disk cache; make the returning folder
fresh=() returning=() bare=()
for i in $(seq "$runs"); do
    fresh+=("$(first_frame_ms "$prog" --frames 1 --report-first-frame --data-dir "$work/fresh-$i")")
    returning+=("$(first_frame_ms "$prog" --frames 1 --report-first-frame --data-dir "$work/returning")")
    bare+=("$(first_frame_ms "$prog" --bare-window --frames 1 --report-first-frame)")
done
f=$(printf '%s\n' "${fresh[@]}" | median); r=$(printf '%s\n' "${returning[@]}" | median); b=$(printf '%s\n' "${bare[@]}" | median)
echo "first menu frame, median of $runs taking turns (load $(cut -d' ' -f1 /proc/loadavg)):"
echo "  fresh install  $f ms  ($(awk "BEGIN{printf \"%.2f\", $f/$b}")x)   runs: ${fresh[*]}"
echo "  returning      $r ms  ($(awk "BEGIN{printf \"%.2f\", $r/$b}")x)   runs: ${returning[*]}"
echo "  bare window    $b ms            runs: ${bare[*]}"

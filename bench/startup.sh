#!/usr/bin/env bash
# Start-up time of the game's window against a bare raylib window, both on software rendering:
# from starting the process to its first frame on screen, and to its exit after that one frame.
# Usage: bench/startup.sh [RUNS]   (default 5; needs xvfb-run when there is no display)
set -euo pipefail
cd "$(dirname "$0")/.."

runs="${1:-5}"
if [ -z "${DISPLAY:-}" ] && [ -z "${BENCH_UNDER_XVFB:-}" ]; then
    exec env BENCH_UNDER_XVFB=1 xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
export LIBGL_ALWAYS_SOFTWARE=1

dotnet build src/Rendezvous.Desktop -c Release -nologo -v quiet >/dev/null
exe="src/Rendezvous.Desktop/bin/Release/net10.0/rendezvous"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

# One run: prints "<ms to first frame> <ms to exit>".
measure() {
    local start first="" line
    start=$(date +%s%N)
    while IFS= read -r line; do
        if [ -z "$first" ] && [[ $line == first-frame* ]]; then first=$(date +%s%N); fi
    done < <("$exe" "$@" 2>/dev/null)
    local end
    end=$(date +%s%N)
    [ -n "$first" ] || { echo "no frame was shown by: $exe $*" >&2; exit 1; }
    echo "$(( (first - start) / 1000000 )) $(( (end - start) / 1000000 ))"
}

report() {
    local name="$1"; shift
    local firsts=() totals=() a b
    measure "$@" >/dev/null   # warm the disk cache and the JIT's files
    for _ in $(seq "$runs"); do
        read -r a b < <(measure "$@")
        firsts+=("$a"); totals+=("$b")
    done
    printf '%-12s first frame: median %5s ms (runs: %s)   exit: median %5s ms\n' "$name" \
        "$(printf '%s\n' "${firsts[@]}" | sort -n | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}')" "${firsts[*]}" \
        "$(printf '%s\n' "${totals[@]}" | sort -n | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}')"
}

echo "start-up, $runs runs each, software rendering at 1280x720"
report "rendezvous" --frames 1 --report-first-frame --seed 1 --data-dir "$data"
report "bare raylib" --bare-window --frames 1 --report-first-frame

if command -v hyperfine >/dev/null 2>&1; then
    hyperfine -N --warmup 1 --runs "$runs" \
        -n rendezvous "$exe --frames 1 --seed 1 --data-dir $data" \
        -n "bare raylib" "$exe --bare-window --frames 1"
fi

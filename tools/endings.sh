#!/usr/bin/env bash
# Takes a screenshot of every closing scene at its last shot (with --ending), then lays the sixty
# pictures out on one contact sheet. Usage: tools/endings.sh [OUT_DIR] [LEVELS...]
#   OUT_DIR defaults to /tmp/rendezvous-endings; LEVELS default to 1..20.
# Needs Xvfb (or a display in DISPLAY). The sheet has one row per level, its three endings side by side.
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-/tmp/rendezvous-endings}"
shift || true
levels=("$@")
[ "${#levels[@]}" -gt 0 ] || levels=($(seq 1 20))
jobs="${JOBS:-4}"

dotnet build src/Rendezvous.Desktop -c Release -nologo -v quiet >/dev/null
exe="src/Rendezvous.Desktop/bin/Release/net10.0/rendezvous"
mkdir -p "$out"

# One X server for every shot: several "xvfb-run -a" started at once can race for the same display.
if [ -z "${DISPLAY:-}" ]; then
    n=640
    while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
    Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    trap 'kill "$xvfb" 2>/dev/null || true' EXIT
    export DISPLAY=":$n"
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.2; done
fi

shoot() {
    local level="$1" ending="$2" data shot attempt
    data="$(mktemp -d)"
    shot="$out/level$(printf %02d "$level")-ending$ending.png"
    rm -f "$shot"
    for attempt in 1 2 3; do
        LIBGL_ALWAYS_SOFTWARE=1 timeout 180 "$exe" --level "$level" --ending "$ending" --seed "$level" --data-dir "$data" \
            --screenshot "$shot" >"$data/run.log" 2>&1 && [ -f "$shot" ] && break
        sleep "$attempt"
    done
    [ -f "$shot" ] || { echo "level $level ending $ending failed:"; grep -v '^ALSA' "$data/run.log" | tail -5; }
    rm -rf "$data"
}
export -f shoot
export exe out

for level in "${levels[@]}"; do for ending in 1 2 3; do echo "$level $ending"; done; done \
    | xargs -P "$jobs" -n 2 bash -c 'shoot "$0" "$1"'

dotnet run --project tools/ContactSheet -c Release -- "$out/contact-sheet.png" 3 "$out"/level*-ending*.png
echo "contact sheet: $out/contact-sheet.png"

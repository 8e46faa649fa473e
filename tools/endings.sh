#!/usr/bin/env bash
# Takes a screenshot of every closing scene at its last shot (with --ending), then lays the sixty
# pictures out on one contact sheet. Usage: tools/endings.sh [OUT_DIR] [LEVELS...]
#   OUT_DIR defaults to /tmp/rendezvous-endings; LEVELS default to 1..20.
# Needs xvfb-run (or a display). The sheet has one row per level and its three endings side by side.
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

shoot() {
    local level="$1" ending="$2" display="$3" data shot attempt
    data="$(mktemp -d)"
    shot="$out/level$(printf %02d "$level")-ending$ending.png"
    rm -f "$shot"
    # Each picture gets a display number of its own: several "xvfb-run -a" started at once can pick the same one.
    for attempt in 1 2 3 4 5; do
        LIBGL_ALWAYS_SOFTWARE=1 timeout 180 xvfb-run -n "$((display + 100 * attempt))" -s "-screen 0 1280x720x24" \
            "$exe" --level "$level" --ending "$ending" --seed "$level" --data-dir "$data" \
            --screenshot "$shot" >"$data/run.log" 2>&1 && break
        sleep "$((2 * attempt))"
    done
    [ -f "$shot" ] || { echo "level $level ending $ending failed:"; grep -v '^ALSA' "$data/run.log" | tail -5; }
    rm -rf "$data"
}
export -f shoot
export exe out

n=0
for level in "${levels[@]}"; do for ending in 1 2 3; do n=$((n + 1)); echo "$level $ending $((600 + n))"; done; done \
    | xargs -P "$jobs" -n 3 bash -c 'shoot "$0" "$1" "$2"'

dotnet run --project tools/ContactSheet -c Release -- "$out/contact-sheet.png" 3 "$out"/level*-ending*.png
echo "contact sheet: $out/contact-sheet.png"

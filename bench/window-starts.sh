#!/usr/bin/env bash
# Opens the game's window N times in a row, each under a fresh `xvfb-run -a` server, and counts the
# exit codes. A server started for one program resets when its last client leaves, which used to
# catch the window opening about one start in five.
#
#   bench/window-starts.sh [STARTS]      (default 50; needs a Release build and xvfb-run)
set -u
starts=${1:-50}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Rendezvous.Desktop/bin/Release/net10.0/rendezvous"
data=$(mktemp -d /tmp/rendezvous-starts-XXXXXX)
trap 'rm -rf "$data"' EXIT
[ -x "$game" ] || { echo "build first: dotnet build src/Rendezvous.Desktop -c Release" >&2; exit 2; }

declare -A codes
for ((i = 1; i <= starts; i++)); do
    # The game's own exit code, passed out past xvfb-run, whose own can be about its cleanup.
    code=$(xvfb-run -a -s "-screen 0 1280x720x24" sh -c '"$0" --frames 3 --data-dir "$1" >/dev/null 2>&1; echo $?' "$game" "$data" 2>/dev/null | tail -1)
    codes[$code]=$(( ${codes[$code]:-0} + 1 ))
done
summary=""
for code in "${!codes[@]}"; do summary+=" exit $code: ${codes[$code]};"; done
echo "$starts window starts under xvfb-run -a:$summary"
[ "${codes[0]:-0}" = "$starts" ]

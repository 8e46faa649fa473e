#!/bin/sh
# Removes what install.sh made, and nothing else: your saves in ~/.local/share/rendezvous stay.
set -eu
app="$HOME/.local/lib/rendezvous"
manifest="$app/installed-files"
data_home=${XDG_DATA_HOME:-$HOME/.local/share}

if [ ! -f "$manifest" ]; then
    echo "Rendezvous is not installed in $app (no list of installed files there)." >&2
    exit 1
fi
list=$(cat "$manifest")
rm -rf "$app"
printf '%s\n' "$list" | while IFS= read -r entry; do
    path=${entry#*:}
    case "$path" in
        "$HOME"/*) ;;
        *) echo "skipping $path: not under your home folder" >&2; continue ;;
    esac
    case "$entry" in
        file:*) rm -f "$path" ;;
        # A folder goes only if nothing else has been put in it since.
        dir:*) [ -d "$path" ] && rmdir "$path" 2>/dev/null || true ;;
    esac
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
echo "Rendezvous is removed. Your saves and settings are still in $data_home/rendezvous."

#!/bin/sh
# Installs Rendezvous for you alone, under ~/.local, with a menu entry and icons.
# Every file and folder it makes is listed in a manifest, which uninstall.sh reads, so it removes
# exactly that: folders that were there before (~/.local/bin, say) stay.
set -eu
src=$(dirname "$(readlink -f "$0")")
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
app="$HOME/.local/lib/rendezvous"
bin="$HOME/.local/bin"

if [ -e "$app" ] || [ -L "$app" ]; then
    echo "Rendezvous is already installed in $app; run its uninstall.sh first (your saves are kept)." >&2
    exit 1
fi

# Folders this install makes, outermost first, remembered until the manifest exists.
made=""
make_dir() {
    missing=""
    d="$1"
    while [ ! -d "$d" ]; do missing="$d
$missing"; d=$(dirname "$d"); done
    mkdir -p "$1"
    made="$made$missing"
}
make_dir "$app"
manifest="$app/installed-files"
: > "$manifest"
record() { printf '%s\n' "$1" >> "$manifest"; }

cp -R "$src/lib" "$src/uninstall.sh" "$app/"
ln -s lib/Rendezvous.Desktop "$app/rendezvous"

make_dir "$bin"
if [ -e "$bin/rendezvous" ] || [ -L "$bin/rendezvous" ]; then
    echo "note: $bin/rendezvous already exists and is left alone; start the game with $app/rendezvous" >&2
else
    ln -s "$app/rendezvous" "$bin/rendezvous"
    record "file:$bin/rendezvous"
fi

for png in "$src"/share/icons/hicolor/*/apps/rendezvous.png; do
    size_dir=$(basename "$(dirname "$(dirname "$png")")")
    dest="$data_home/icons/hicolor/$size_dir/apps"
    make_dir "$dest"
    cp "$png" "$dest/rendezvous.png"
    record "file:$dest/rendezvous.png"
done

make_dir "$data_home/applications"
sed "s|^Exec=.*|Exec=\"$app/rendezvous\"|" "$src/share/applications/rendezvous.desktop" > "$data_home/applications/rendezvous.desktop"
record "file:$data_home/applications/rendezvous.desktop"

# Innermost first, so uninstall.sh can remove them in the order listed.
printf '%s' "$made" | grep -v '^$' | awk '{ l[NR] = $0 } END { for (i = NR; i > 0; i--) print "dir:" l[i] }' >> "$manifest"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true

echo "Rendezvous is installed: find it in your menu, or run $app/rendezvous"
case ":$PATH:" in *":$bin:"*) echo "or just: rendezvous" ;; esac

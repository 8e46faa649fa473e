#!/usr/bin/env bash
# The release packages: built by tools/release.sh, and the Linux one run as a player would run it,
# from a clean folder with a clean environment: no dotnet on the PATH, no DOTNET_ROOT, a new HOME.
set -euo pipefail
cd "$(dirname "$0")/.."

say() { printf '\n== %s\n' "$*"; }
fail() { echo "FAIL: $*"; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

say "packages: tools/release.sh"
tools/release.sh >"$tmp/release.log" 2>&1 || { tail -n 30 "$tmp/release.log"; fail "the release script failed"; }
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
linux="dist/rendezvous-$version-linux-x64.tar.gz"
for pkg in "$linux" "dist/rendezvous-$version-win-x64.zip" "dist/rendezvous-$version-osx-arm64.zip" "dist/rendezvous-$version-osx-x64.zip"; do
    [ -s "$pkg" ] || fail "no package $pkg"
done

say "Windows and macOS packages hold their files"
has() { # archive, path inside it
    # Listed in full first: grep -q stopping early would break the pipe under pipefail.
    local list
    list=$(unzip -Z1 "$1")
    grep -qx "$2" <<<"$list" || fail "$(basename "$1") has no $2"
}
win="dist/rendezvous-$version-win-x64.zip"
for f in Rendezvous/Rendezvous.exe Rendezvous/raylib.dll Rendezvous/e_sqlite3.dll Rendezvous/content/levels.json Rendezvous/Files/Sound/mario.wav; do has "$win" "$f"; done
unzip -p "$win" Rendezvous/Rendezvous.exe >"$tmp/Rendezvous.exe"
python3 -c 'import sys; d=open(sys.argv[1], "rb").read(); sys.exit(0 if d.count(b"\x89PNG\r\n\x1a\n") >= 4 else "FAIL: Rendezvous.exe carries no icon")' "$tmp/Rendezvous.exe"
for arch in arm64 x64; do
    mac="dist/rendezvous-$version-osx-$arch.zip"
    for f in Rendezvous.app/Contents/Info.plist Rendezvous.app/Contents/MacOS/Rendezvous Rendezvous.app/Contents/MacOS/libraylib.dylib \
             Rendezvous.app/Contents/MacOS/libe_sqlite3.dylib Rendezvous.app/Contents/Resources/rendezvous.icns Rendezvous.app/Contents/MacOS/content/levels.json; do
        has "$mac" "$f"
    done
    plist=$(unzip -p "$mac" Rendezvous.app/Contents/Info.plist)
    grep -q "<string>$version</string>" <<<"$plist" || fail "the osx-$arch bundle's Info.plist does not carry $version"
done
echo "Windows and macOS packages OK"

say "the Linux package, unpacked into a clean folder, with a clean environment"
mkdir -p "$tmp/unpacked" "$tmp/home" "$tmp/bin"
tar -C "$tmp/unpacked" -xzf "$linux"
game="$tmp/unpacked/rendezvous-$version-linux-x64/rendezvous"
# Only what a desktop has: the font finder. No dotnet anywhere on this PATH.
ln -s "$(command -v fc-match)" "$tmp/bin/fc-match"
clean() { env -i HOME="$tmp/home" PATH="$tmp/bin" LIBGL_ALWAYS_SOFTWARE=1 ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} "$@"; }

[ "$(clean "$game" --version)" = "rendezvous $version" ] || fail "--version does not say $version"
clean "$game" --headless --level 1 --autoplay 1 --seed 2 >"$tmp/bot.log" 2>&1 \
    || { grep autoplay "$tmp/bot.log" | tail -n 3; fail "the packaged game did not win level 1"; }
grep autoplay "$tmp/bot.log" | tail -n 1
[ -f "$tmp/home/.local/share/rendezvous/store.db" ] || fail "the packaged game kept no saves under the new HOME"

say "the bot table on the packaged game: every level to every ending, headless"
# The same table as the build's, so a package and a run from source are known to play alike.
export tmp game
table() { # level ending
    local seed=$(( ($1 + $2) % 3 + 1 ))
    env -i HOME="$tmp/home" PATH="$tmp/bin" "$game" --headless --level "$1" --autoplay "$2" --seed "$seed" \
        --data-dir "$tmp/table-$1-$2" >"$tmp/table-$1-$2.log" 2>&1 || echo "level $1 ending $2 (seed $seed)"
}
export -f table
failed=$(for l in $(seq 1 20); do for e in 1 2 3; do echo "$l $e"; done; done | xargs -P 4 -n 2 bash -c 'table "$0" "$1"')
[ -z "$failed" ] || { echo "$failed"; fail "the packaged game lost these"; }
echo "packaged bot table OK: 20 levels x 3 endings"

# The window, under Xvfb: xvfb-run sets DISPLAY and XAUTHORITY for the command it runs, which
# passes them on and nothing else.
cat >"$tmp/window.sh" <<WINDOW
#!/bin/sh
exec env -i HOME="$tmp/home" PATH="$tmp/bin" LIBGL_ALWAYS_SOFTWARE=1 DISPLAY="\$DISPLAY" XAUTHORITY="\$XAUTHORITY" \\
    "$game" --frames 120 --screenshot "$tmp/package.png"
WINDOW
chmod +x "$tmp/window.sh"
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "$tmp/window.sh" >"$tmp/window.log" 2>&1 \
    || { grep -v '^ALSA lib' "$tmp/window.log" | tail -n 5; fail "the packaged game's window did not run"; }
python3 .ci/check-screenshot.py "$tmp/package.png"

say "install.sh, then uninstall.sh, leave ~/.local as they found it"
mkdir -p "$tmp/home/.local/bin" "$tmp/home/.local/share/applications"
before=$(cd "$tmp/home" && find .local | sort)
# The scripts run in a player's shell, which has the usual tools; the game itself never needs them.
shell() { env -i HOME="$tmp/home" PATH=/usr/bin:/bin "$@"; }
shell "$tmp/unpacked/rendezvous-$version-linux-x64/install.sh" >"$tmp/install.log" 2>&1 || { cat "$tmp/install.log"; fail "install.sh failed"; }
[ -x "$tmp/home/.local/bin/rendezvous" ] || fail "install.sh made no ~/.local/bin/rendezvous"
grep -q "^Exec=\"$tmp/home/.local/lib/rendezvous/rendezvous\"" "$tmp/home/.local/share/applications/rendezvous.desktop" \
    || fail "the menu entry does not start the installed game"
[ -f "$tmp/home/.local/share/icons/hicolor/256x256/apps/rendezvous.png" ] || fail "install.sh put no icon in place"
[ "$(clean "$tmp/home/.local/bin/rendezvous" --version)" = "rendezvous $version" ] || fail "the installed game does not start"
shell "$tmp/home/.local/lib/rendezvous/uninstall.sh" >"$tmp/uninstall.log" 2>&1 || { cat "$tmp/uninstall.log"; fail "uninstall.sh failed"; }
after=$(cd "$tmp/home" && find .local | sort)
if [ "$before" != "$after" ]; then
    diff <(echo "$before") <(echo "$after") || true
    fail "install.sh and uninstall.sh changed ~/.local"
fi
echo "install and uninstall OK"

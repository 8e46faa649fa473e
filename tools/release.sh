#!/usr/bin/env bash
# Builds the packages a player downloads, into dist/:
#   rendezvous-VERSION-linux-x64.tar.gz   self-contained, with install.sh / uninstall.sh for ~/.local
#   rendezvous-VERSION-win-x64.zip        Rendezvous.exe with its icon and the native libraries
#   rendezvous-VERSION-osx-arm64.zip      Rendezvous.app
#   rendezvous-VERSION-osx-x64.zip        Rendezvous.app
# Usage: tools/release.sh [VERSION] [RID ...]   (RIDs default to all four)
# The version is set in one place, Directory.Build.props; a VERSION given here must match it, so a
# package can never carry a number the game inside it does not say.
# Each build carries the runtime (nothing else to install) and is compiled ahead of time
# (Native AOT for Linux, ReadyToRun for the others; see the README's "Releases" for why).
set -euo pipefail
cd "$(dirname "$0")/.."

set_version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$set_version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 2; }
version="$set_version"
if [ $# -gt 0 ] && [[ $1 =~ ^[0-9] ]]; then
    if [ "$1" != "$set_version" ]; then
        echo "tools/release.sh: the version is $set_version (Directory.Build.props), not $1; change it there first" >&2
        exit 2
    fi
    shift
fi
rids=("$@")
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64|win-x64|osx-arm64|osx-x64) ;; *) echo "unknown target: $rid" >&2; exit 2 ;; esac
done

dist="$PWD/dist"
stage="$dist/stage"
rm -rf "$stage"
mkdir -p "$stage"

echo "== the icon"
dotnet run --project tools/IconMaker -c Release -v quiet -- "$stage/icons" >/dev/null
icons="$stage/icons"

# Linux is compiled to native code (Native AOT): it starts in about two thirds of the time the
# ReadyToRun build takes, and runs fully optimised from the first frame. Native AOT compiles only for
# the system it runs on, so Windows and macOS get ReadyToRun, which this machine can build for them.
publish() { # rid, output folder, extra msbuild properties...
    local rid="$1" out="$2"; shift 2
    local compiled=(-p:PublishReadyToRun=true)
    if [ "$rid" = linux-x64 ]; then
        compiled=(-p:PublishAot=true)
        # The native linker: clang where there is one, else the GNU toolchain this machine has.
        command -v clang >/dev/null 2>&1 || compiled+=(-p:CppCompilerAndLinker=gcc)
    fi
    dotnet publish src/Rendezvous.Desktop -c Release -r "$rid" --self-contained \
        "${compiled[@]}" -p:DebugType=none \
        -o "$out" -nologo -v quiet "$@"
    # The debugger's files and the launcher copy of a plain build are not for players.
    rm -f "$out"/*.pdb "$out"/*.dbg "$out/rendezvous"
}

for rid in "${rids[@]}"; do
    name="rendezvous-$version-$rid"
    echo "== $name"
    case "$rid" in
    linux-x64)
        root="$stage/$name"
        publish "$rid" "$root/lib"
        # A link, not a script: the program finds its files from its own real path, and a shell
        # in front of it would add a process to every start.
        ln -s lib/Rendezvous.Desktop "$root/rendezvous"
        install -m 0755 packaging/install.sh "$root/install.sh"
        install -m 0755 packaging/uninstall.sh "$root/uninstall.sh"
        mkdir -p "$root/share/applications"
        # Unpacked and run in place, the entry points at the launcher on PATH; install.sh writes the full path.
        sed "s|@EXEC@|rendezvous|" packaging/rendezvous.desktop.in > "$root/share/applications/rendezvous.desktop"
        for size in 16 24 32 48 64 128 256 512; do
            mkdir -p "$root/share/icons/hicolor/${size}x${size}/apps"
            cp "$icons/rendezvous-$size.png" "$root/share/icons/hicolor/${size}x${size}/apps/rendezvous.png"
        done
        tar -C "$stage" --owner=0 --group=0 -czf "$dist/$name.tar.gz" "$name"
        ;;
    win-x64)
        root="$stage/$name/Rendezvous"
        publish "$rid" "$root" -p:ApplicationIcon="$icons/rendezvous.ico"
        # The launcher finds its program by the name built into it, so it can carry the game's name.
        mv "$root/Rendezvous.Desktop.exe" "$root/Rendezvous.exe"
        (cd "$stage/$name" && rm -f "$dist/$name.zip" && zip -qr "$dist/$name.zip" Rendezvous)
        ;;
    osx-*)
        app="$stage/$name/Rendezvous.app"
        publish "$rid" "$app/Contents/MacOS"
        mv "$app/Contents/MacOS/Rendezvous.Desktop" "$app/Contents/MacOS/Rendezvous"
        mkdir -p "$app/Contents/Resources"
        cp "$icons/rendezvous.icns" "$app/Contents/Resources/rendezvous.icns"
        sed "s|@VERSION@|$version|g" packaging/Info.plist.in > "$app/Contents/Info.plist"
        (cd "$stage/$name" && rm -f "$dist/$name.zip" && zip -qry "$dist/$name.zip" Rendezvous.app)
        ;;
    esac
done

echo "== packages in $dist"
ls -l "$dist"/rendezvous-"$version"-*

#!/usr/bin/env bash
# Self-contained builds to download: one archive per system, each with the .NET runtime inside,
# raylib's native library of Raylib-cs's package beside the program, a short README and, for Linux,
# a .desktop file and the icon. Usage: scripts/publish.sh [RID...] (default: linux-x64 win-x64 osx-arm64).
# Archives go to out/publish/; the line "published: FILE" names each.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Wristcade.Desktop/Wristcade.Desktop.csproj | head -n1)
out=out/publish
mkdir -p "$out"

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "publish: no build for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
  name="wristcade-$version-$rid"
  dir="$out/$name"
  rm -rf "$dir"
  # One file for the managed program and its runtime; raylib's native library stays a file beside
  # it: the quick-click hook reads its symbol table from the file, and a library unpacked to a
  # temporary folder at each start would be slower and leave copies behind.
  # Compiled ahead of time (ReadyToRun), so the start does not wait for the JIT compiler.
  dotnet publish src/Wristcade.Desktop -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$dir" >/dev/null
  # The console watch is a project reference; its settings file is not this program's.
  rm -f "$dir"/*.pdb "$dir"/*.xml "$dir"/Wristcade.Watch.runtimeconfig.json
  case "$rid" in
    linux-x64)
      start="./wristcade"
      notes="Tried: Debian 12 under Xvfb with Mesa's llvmpipe (OpenGL 3.3), started from this archive with no
.NET on the machine's PATH. Other X11 desktops (and Wayland through XWayland) with OpenGL 3.3 should
do the same. Needs libGL and the X libraries (libX11, libXrandr, libXi, libXcursor, libXinerama);
fonts-noto-cjk for Chinese. Quick clicks (a touchpad tap) are caught by a hook into raylib's input
library.
To add it to the menu: copy wristcade.desktop to ~/.local/share/applications/ (its Exec names
wristcade: put this folder's wristcade on the PATH or write its full path there) and wristcade.svg to
~/.local/share/icons/hicolor/scalable/apps/."
      cp packaging/wristcade.desktop packaging/wristcade.svg "$dir/" ;;
    win-x64)
      start="wristcade.exe"
      notes="Built for Windows 10 and 11 (x64, OpenGL 3.3 driver); not tried on Windows here. The quick-click
hook is Linux only: on Windows a press and release between two frames may be missed (one log line
says so); ordinary clicks work. A console window opens beside the game: --help and the log print
there." ;;
    osx-arm64)
      start="./wristcade"
      notes="Built for macOS 12 or later on Apple silicon; not tried on a Mac here, and the program is not
signed: the first start needs right-click, Open (or: xattr -d com.apple.quarantine wristcade). The
quick-click hook is Linux only: on macOS a press and release between two frames may be missed (one
log line says so); ordinary clicks work." ;;
  esac
  sed -e "s|@VERSION@|$version|" -e "s|@RID@|$rid|" -e "s|@START@|$start|g" packaging/README.txt \
    | awk -v notes="$notes" '{ if ($0 == "@NOTES@") print notes; else print }' > "$dir/README.txt"
  if [ "$rid" = win-x64 ]; then
    archive="$out/$name.zip"
    rm -f "$archive"
    if command -v zip >/dev/null 2>&1; then (cd "$out" && zip -qr "$name.zip" "$name")
    else python3 -c "import shutil,sys; shutil.make_archive(sys.argv[1], 'zip', sys.argv[2], sys.argv[3])" "$out/$name" "$out" "$name"; fi
  else
    archive="$out/$name.tar.gz"
    tar -C "$out" -czf "$archive" "$name"
  fi
  echo "published: $archive ($(du -h "$archive" | cut -f1))"
done

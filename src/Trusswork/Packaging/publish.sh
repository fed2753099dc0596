#!/usr/bin/env bash
# Writes a build of the game for this machine that runs without the .NET SDK: the program with its own runtime and
# content under lib/, a 'trusswork' launcher, the icon (drawn by the game itself), a desktop entry for the folder it
# is written to, and install.sh, which puts that entry and icon where the desktop finds them.
# Usage: publish.sh DIR   (./trusswork publish DIR calls it)
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../../.." && pwd)"

if [ $# -ne 1 ] || [ -z "$1" ]; then
  echo "usage: trusswork publish DIR" >&2
  exit 2
fi
dest="$(realpath -m -- "$1")"
marker=".trusswork-build"

case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64 | Linux-arm64) rid=linux-arm64 ;;
  *)
    echo "trusswork publish: no build for $(uname -s) on $(uname -m); it makes Linux builds on x86-64 and 64-bit Arm." >&2
    exit 1
    ;;
esac

# A folder that holds something else is never emptied; an earlier build is replaced.
if [ -e "$dest" ] && { [ ! -d "$dest" ] || { [ -n "$(ls -A -- "$dest")" ] && [ ! -f "$dest/$marker" ]; }; }; then
  echo "trusswork publish: $dest exists and is not an earlier build of the game; give a new or empty folder." >&2
  exit 1
fi
command -v dotnet >/dev/null || { echo "trusswork publish: the build needs the .NET 10 SDK (dotnet on the PATH)." >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
out="$work/out"
mkdir -p "$out"

echo "Building for $rid (self-contained)..."
# Its own intermediate folders: the checkout's build, which ./trusswork runs, is left as it was.
if ! log="$(dotnet publish "$root/src/Trusswork/Trusswork.csproj" -c Release -r "$rid" --self-contained true \
    --artifacts-path "$work/artifacts" -o "$out/lib" -nologo -v quiet 2>&1)"; then
  printf '%s\n' "$log" >&2
  echo "trusswork publish: the build failed (output above)." >&2
  exit 1
fi
[ -x "$out/lib/Trusswork" ] || { echo "trusswork publish: the build made no program." >&2; exit 1; }

"$out/lib/Trusswork" icon "$out/trusswork.png" --size 256

cat > "$out/trusswork" <<'LAUNCHER'
#!/bin/sh
# Starts the game from wherever this folder is, also through a link to this file.
here="$(dirname "$(readlink -f "$0")")"
exec "$here/lib/Trusswork" "$@"
LAUNCHER
chmod 755 "$out/trusswork"
install -m 755 "$here/install.sh" "$out/install.sh"
date -u +%Y-%m-%dT%H:%M:%SZ > "$out/$marker"

mkdir -p "$(dirname "$dest")"
rm -rf -- "$dest"
mv -- "$out" "$dest"
# Its paths are the folder's own, so it is written where the build now lies.
"$dest/install.sh" --entry-only >/dev/null
echo "Published to $dest ($(du -sh "$dest" | cut -f1)): run $dest/trusswork, or $dest/install.sh to add it to the desktop's menu."

#!/usr/bin/env bash
# Builds the release a player downloads and runs without .NET: roadsmith-VERSION-linux-x64.tar.gz, one
# folder holding the game compiled ahead of time to one native program (NativeAOT) with its content, a
# launcher, a .desktop entry and its installer, the icon the game draws, and the players' README. Runs
# from any folder; needs the .NET SDK where it builds, nothing where it plays.
#
#   bash tools/release.sh [--out DIR] [--ready-to-run]
#
# --out DIR        where the tarball goes (default: dist/ in the repository)
# --ready-to-run   ship the .NET runtime (from the NuGet runtime packs) with the game's assemblies
#                  precompiled instead (ReadyToRun): it starts later and is larger, but keeps the JIT, so
#                  code the ahead-of-time build lacks still runs; the tarball is ...-linux-x64-readytorun.tar.gz
# --aot            the default; accepted, as scripts from when the ReadyToRun build was the default pass it
# The last line printed is the tarball's path.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$repo/dist
aot=true
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    --aot) aot=true; shift ;;
    --ready-to-run) aot=false; shift ;;
    *) echo "release: unknown option '$1' (use --out DIR, --ready-to-run)" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)
rid=linux-x64
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

cd "$repo"
version=$(dotnet msbuild src/desktop/Roadsmith.Desktop.csproj -getProperty:Version)
if git -C "$repo" rev-parse --git-dir >/dev/null 2>&1 && [ -n "$(git -C "$repo" status --porcelain --untracked-files=no)" ]; then
  echo "release: note: the work tree has uncommitted changes, which the build's commit ($(git -C "$repo" rev-parse --short=12 HEAD)) does not describe" >&2
fi

name=roadsmith-$version
flavour=NativeAOT
tarball=$out/$name-$rid.tar.gz
if [ "$aot" = false ]; then flavour="self-contained, ReadyToRun"; tarball=$out/$name-$rid-readytorun.tar.gz; fi
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
pkg=$stage/$name

echo "release: building $name for $rid ($flavour)"
publish=(dotnet publish src/desktop/Roadsmith.Desktop.csproj -c Release -r "$rid" -o "$pkg/bin" --nologo -v quiet
  -p:SelfContained=true -p:DebugType=portable)
# The trimming analysis warns at every reflective call (it cannot see which types the scene files
# name); the project roots the game's assemblies instead, so those warnings stay warnings here.
if [ "$aot" = true ]; then publish+=(-p:PublishAot=true -p:TreatWarningsAsErrors=false)
# The runtime's build starts sooner trimmed to what the game uses, with the runtime and the game
# precompiled as one (composite): generic code the game makes of the runtime's types is then
# precompiled too, rather than compiled as the game starts. Trimmed, the package is about half the size.
else publish+=(-p:PublishTrimmed=true -p:PublishReadyToRunComposite=true -p:TreatWarningsAsErrors=false); fi
"${publish[@]}" >"$stage/publish.log" 2>&1 || { cat "$stage/publish.log" >&2; echo "release: the build failed" >&2; exit 1; }
if [ "$aot" = true ]; then
  # The native program carries its method names (a crash report's stack names them, without lines);
  # its debug symbols stay beside the tarball for developers, and the assemblies' symbols mean nothing.
  mv "$pkg/bin/roadsmith.dbg" "${tarball%.tar.gz}.dbg"
  rm -f "$pkg"/bin/*.pdb
fi
[ -x "$pkg/bin/roadsmith" ] && [ -f "$pkg/bin/content/build.json" ] || { echo "release: the build left no program or no content in $pkg/bin" >&2; exit 1; }

# The packed program draws its own icon: a build that cannot start fails here already.
"$pkg/bin/roadsmith" --write-icon "$pkg/icons" >/dev/null
cp tools/package/roadsmith tools/package/install-desktop-entry.sh tools/package/roadsmith.desktop "$pkg/"
sed "s/@VERSION@/$version/g" tools/package/README.txt >"$pkg/README.txt"
chmod 755 "$pkg/roadsmith" "$pkg/install-desktop-entry.sh"

# Sorted, with plain owners and the commit's time, so two builds of one commit pack alike.
stamp=$(git -C "$repo" log -1 --format=%ct 2>/dev/null || date +%s)
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$stage" -czf "$tarball.part" "$name"
mv "$tarball.part" "$tarball"
echo "release: $(du -h "$tarball" | cut -f1) packed, $(du -sh "$pkg" | cut -f1) unpacked; $("$pkg/bin/roadsmith" --version)"
echo "$tarball"

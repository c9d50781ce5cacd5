#!/usr/bin/env bash
# Builds the release: a self-contained, natively compiled (NativeAOT) Linux x64 Klondike in one folder that runs
# without .NET installed: the executable `klondike`, the window and database libraries beside it, assets/, a
# klondike.desktop entry and the icon klondike.png (painted by tools/Klondike.Icon).
#
#   scripts/publish.sh [OUTPUT_DIR]      (default: publish/klondike-linux-x64)
#
# Needs the .NET SDK, and for the native compile a C toolchain and zlib (on Debian: apt-get install clang zlib1g-dev;
# gcc serves where clang is missing). Every dependency compiles ahead of time: Raylib-cs is plain P/Invoke, the
# JSON records use source-generated contexts and the SQLite bundle loads its native library itself.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/publish/klondike-linux-x64}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
# Intermediate files go beside the output, so that publishing leaves the source tree's bin/ and obj/ alone
# (a build or test run going on there is not disturbed).
work="$out.build"

missing=()
command -v dotnet >/dev/null 2>&1 || missing+=("the .NET 10 SDK (dotnet)")
compiler=""
if command -v clang >/dev/null 2>&1; then compiler=clang
elif command -v gcc >/dev/null 2>&1; then compiler=gcc
else missing+=("a C compiler and linker (apt-get install clang)")
fi
if [[ -n "$compiler" ]] && ! printf 'int main(void){return 0;}\n' | "$compiler" -x c - -lz -o /dev/null >/dev/null 2>&1; then
  missing+=("zlib for linking (apt-get install zlib1g-dev)")
fi
if [[ "$(uname -s)-$(uname -m)" != "Linux-x86_64" ]]; then
  missing+=("a Linux x64 machine (this is $(uname -s) $(uname -m))")
fi
if ((${#missing[@]})); then
  echo "publish.sh: cannot build the native release; missing:" >&2
  printf '  - %s\n' "${missing[@]}" >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# The folder is emptied only when it holds nothing or an earlier release: a folder named by mistake is kept.
if [[ -n "$(ls -A "$out")" && ! -f "$out/klondike.desktop" ]]; then
  echo "publish.sh: $out is not empty and holds no earlier release; name a new or empty folder" >&2
  exit 1
fi
rm -rf "$out" "$work/out" && mkdir -p "$out"
echo "publish.sh: compiling natively with $compiler into $out"
dotnet publish "$root/src/Klondike.Desktop/Klondike.Desktop.csproj" -c Release -r linux-x64 --self-contained \
  -p:CppCompilerAndLinker="$compiler" --artifacts-path "$work" -o "$work/out" -nologo -v:q
# The executable under its command name; the debugging symbols and the managed pdb stay out of the release.
cp "$work/out/Klondike.Desktop" "$out/klondike"
cp "$work/out/"*.so "$out/"
cp -r "$work/out/assets" "$out/assets"

dotnet run --project "$root/tools/Klondike.Icon/Klondike.Icon.csproj" -c Release --artifacts-path "$work" -- "$out/klondike.png" 256
cat > "$out/klondike.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=Klondike
Comment=Klondike solitaire
Exec=klondike
Icon=klondike
Terminal=false
Categories=Game;CardGame;
DESKTOP
echo "publish.sh: done: $out/klondike"

#!/usr/bin/env bash
# Builds the folders a player downloads: bash tools/release.sh [RID ...]
#
#   linux-x64                   one native executable (NativeAOT), with a .desktop entry and the icon
#   win-x64, osx-x64, osx-arm64 a self-contained single-file build, compiled ahead (ReadyToRun)
#                               (NativeAOT cannot cross-compile to them from Linux)
#
# With no RID, all four are built. Each folder, release/ippon-<version>-<rid>, holds the game, its
# Content folder, PLAYERS.txt and the licences of what ships; none needs .NET on the player's
# machine. IPPON_RELEASE_DIR puts the folders elsewhere. The native build needs a C compiler and
# linker (clang or gcc) and zlib's headers: when they are missing and this runs as root with
# apt-get, they are installed first. A trim or AOT warning from the build fails the release.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$(pwd)"
project=src/Ippon.Desktop/Ippon.Desktop.csproj
out="${IPPON_RELEASE_DIR:-$root/release}"
case "$out" in /*) ;; *) out="$root/$out" ;; esac

all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "release.sh: unknown target \"$rid\" (the targets are: ${all[*]})" >&2; exit 2 ;; esac
done

# The one place the version lives is Directory.Build.props; the game prints it with --version.
version="$(dotnet msbuild "$project" -getProperty:Version)"
[ -n "$version" ] || { echo "release.sh: could not read the version" >&2; exit 1; }

native_prerequisites() {
  local missing=()
  if ! command -v clang >/dev/null 2>&1 && ! compgen -c clang- | grep -qE '^clang-[0-9]+$' && ! command -v gcc >/dev/null 2>&1; then
    missing+=(clang)
  fi
  [ -f /usr/include/zlib.h ] || missing+=(zlib1g-dev)
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing what the native build needs: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "release.sh: the native build needs ${missing[*]} (install with: sudo apt-get install ${missing[*]})" >&2
    exit 1
  fi
}

# The runtime's own licence and notices, from the runtime pack the build used.
runtime_licences() {
  local rid="$1" dest="$2" packs pack
  packs="$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')"
  pack="$(ls -d "$packs/microsoft.netcore.app.runtime.$rid"/10.* 2>/dev/null | sort -V | tail -n 1)"
  if [ -z "$pack" ] || [ ! -f "$pack/LICENSE.TXT" ]; then
    echo "release.sh: the .NET runtime pack for $rid was not found in $packs" >&2
    exit 1
  fi
  cp "$pack/LICENSE.TXT" "$dest/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-THIRD-PARTY-NOTICES.txt"
}

publish() {
  local rid="$1" dir="$2" log
  log="$(mktemp)"
  local args=(publish "$project" -c Release -r "$rid" -o "$dir" -p:DebugType=none -p:DebugSymbols=false)
  if [ "$rid" = linux-x64 ]; then
    args+=(-p:PublishAot=true -p:StripSymbols=true)
  else
    args+=(--self-contained true -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:PublishTrimmed=true)
  fi
  if ! dotnet "${args[@]}" >"$log" 2>&1; then
    cat "$log" >&2; rm -f "$log"
    echo "release.sh: the $rid build failed" >&2
    exit 1
  fi
  if grep -E "warning (IL|CS)[0-9]+" "$log" | sort -u | grep . >&2; then
    rm -f "$log"
    echo "release.sh: the $rid build has the warnings above" >&2
    exit 1
  fi
  rm -f "$log"
}

for rid in "${rids[@]}"; do
  dir="$out/ippon-$version-$rid"
  echo "Building $dir"
  [ "$rid" = linux-x64 ] && native_prerequisites
  rm -rf "$dir"
  publish "$rid" "$dir"
  rm -f "$dir"/*.pdb "$dir"/*.dbg
  rm -rf "$dir/licences"
  mkdir -p "$dir/licences"
  runtime_licences "$rid" "$dir/licences"
  cp tools/release/THIRD-PARTY-LICENSES.txt "$dir/"
  sed "s/@VERSION@/$version/" tools/release/PLAYERS.txt > "$dir/PLAYERS.txt"
  if [ "$rid" = linux-x64 ]; then
    cp tools/release/Ippon.desktop "$dir/"
    cp tools/release/install-desktop-entry.sh "$dir/"
    chmod +x "$dir/install-desktop-entry.sh" "$dir/Ippon"
    # The game draws its own icon.
    "$dir/Ippon" --write-icon "$dir/ippon.png" >/dev/null
  fi
  echo "  $(du -sh "$dir" | cut -f1)  $(ls "$dir" | tr '\n' ' ')"
done

#!/usr/bin/env bash
# Runs every test of the game: bash tools/test.sh
#
# The window tests start the real game under a virtual X display (Xvfb, drawn by Mesa's software
# renderer). When those packages are missing and this runs as root with apt-get, they are installed
# first; otherwise the window tests are reported as skipped with the reason (under CI=true a missing
# display fails them instead). Extra arguments for dotnet test can be given in IPPON_TEST_ARGS.
set -euo pipefail
cd "$(dirname "$0")/.."

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
command -v xauth >/dev/null 2>&1 || missing+=(xauth)
if command -v dpkg-query >/dev/null 2>&1; then
  dpkg-query -W -f='${Status}' libgl1-mesa-dri 2>/dev/null | grep -q "install ok installed" || missing+=(libgl1-mesa-dri)
fi

if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing what the window tests need: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    if ! { apt-get update -qq >/dev/null && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null; }; then
      echo "Could not install ${missing[*]}; the window tests will be skipped (or fail under CI=true)."
    fi
  else
    echo "Missing ${missing[*]}: the window tests will be skipped (install with: sudo apt-get install ${missing[*]})."
  fi
fi

# The native Linux release is tested too (tests/Ippon.Desktop.Tests/Release): it is built here when
# missing or older than the sources. IPPON_NATIVE=0 leaves it out (its tests are then skipped,
# except under CI=true).
if [ "${IPPON_NATIVE:-1}" != "0" ] && [ "$(uname -s)-$(uname -m)" = "Linux-x86_64" ]; then
  version="$(dotnet msbuild src/Ippon.Desktop/Ippon.Desktop.csproj -getProperty:Version)"
  native="${IPPON_RELEASE_DIR:-release}/ippon-$version-linux-x64/Ippon"
  if [ ! -x "$native" ] || [ -n "$(find src tools/release tools/release.sh Directory.Build.props -newer "$native" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]; then
    echo "Building the native release (bash tools/release.sh linux-x64)"
    if ! bash tools/release.sh linux-x64; then
      [ "${CI:-}" = "true" ] && exit 1
      echo "The native release could not be built; its tests will be skipped."
    fi
  fi
  [ -x "$native" ] && export IPPON_NATIVE_GAME="$(cd "$(dirname "$native")" && pwd)/Ippon"
fi

log="$(mktemp)"
trap 'rm -f "$log"' EXIT
set +e
# shellcheck disable=SC2086
# A test that hangs fails the run after ten minutes instead of holding it to the CI deadline.
dotnet test Ippon.slnx -c Release --blame-hang-timeout 10m ${IPPON_TEST_ARGS:-} 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One closing line for the whole run, summed over the test projects.
awk '/(Passed|Failed)! +- +Failed:/ {
       gsub(",", ""); for (i = 1; i <= NF; i++) {
         if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"

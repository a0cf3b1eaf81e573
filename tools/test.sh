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

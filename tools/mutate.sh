#!/usr/bin/env bash
# Mutation testing, one folder at a time: bash tools/mutate.sh FOLDER [FILE-PATTERN] [extra stryker options]
#
# FOLDER is one of the game's rule folders (Match, Fighters, Drills, Menu, Profile, Services, Replays)
# or the engine's Core or Platform. Stryker changes the code of that folder one small fault at a time
# (a sign flipped, a condition dropped, a branch removed) and runs the tests that reach it; a fault that
# leaves every test green "survives" and is worth a look. A diagnostic, not a score: it is not part of
# the test run and has no threshold.
#
# An optional FILE-PATTERN limits the run to some files of the folder (e.g. "GameManager*.cs").
# The HTML report is written to mutation/FOLDER/reports/mutation-report.html (ignored by git).
# Set-up once per clone: dotnet tool restore (the tool's version is pinned in .config/dotnet-tools.json).
# STRYKER_CONCURRENCY (default 4) sets how many test runs go in parallel.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$(pwd)"

usage() {
  echo "usage: bash tools/mutate.sh FOLDER [FILE-PATTERN] [stryker options]" >&2
  echo "  FOLDER: Match Fighters Drills Menu Profile Services Replays (game) or Core Platform (engine)" >&2
}

if [ $# -lt 1 ]; then usage; exit 2; fi
folder="$1"; shift
pattern="*.cs"
if [ $# -gt 0 ] && [[ "$1" != -* ]]; then pattern="$1"; shift; fi

case "$folder" in
  Match|Fighters|Drills|Menu|Profile|Services|Replays) layer=Game ;;
  Core|Platform) layer=Engine ;;
  *) echo "unknown folder: $folder" >&2; usage; exit 2 ;;
esac

project="$root/src/Ippon.$layer/Ippon.$layer.csproj"
tests="$root/tests/Ippon.$layer.Tests/Ippon.$layer.Tests.csproj"
out="$root/mutation/$folder"
if ! ls "$root/src/Ippon.$layer/$folder/"$pattern >/dev/null 2>&1; then
  echo "no file matches $pattern in src/Ippon.$layer/$folder" >&2; exit 2
fi

dotnet tool restore >/dev/null
mkdir -p "$out"
# Stryker works from the test project's folder; the settings shared by every folder are in
# stryker-config.json at the top of the repository.
cd "$root/tests/Ippon.$layer.Tests"
dotnet dotnet-stryker \
  --config-file "$root/stryker-config.json" \
  --project "$(basename "$project")" \
  --test-project "$tests" \
  --mutate "**/$folder/$pattern" \
  --concurrency "${STRYKER_CONCURRENCY:-4}" \
  --output "$out" \
  "$@"
echo "Report: mutation/$folder/reports/mutation-report.html"

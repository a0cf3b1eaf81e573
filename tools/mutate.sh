#!/usr/bin/env bash
# Mutation testing, one folder at a time:
#   bash tools/mutate.sh FOLDER [FILE-PATTERN] [stryker options]
#
# FOLDER is one of the game's rule folders (Match, Fighters, Drills, Menu, Profile, Services, Replays)
# or the engine's Core or Platform. Stryker changes the code of that folder one small fault at a time
# (a sign flipped, a condition dropped, a branch removed) and runs the tests that reach it; a fault
# that leaves every test green "survives" and is worth a look. It is a diagnostic, not a score: it is
# not part of the test run and has no threshold. A survivor that changes nothing a player sees needs
# no test.
#
# FILE-PATTERN limits the run to some files of the folder (e.g. "GameManager*.cs", or "Local/*.cs"
# for a subfolder); the default is every file of the folder and its subfolders. By default only the tests of the folder's own area run against the mutants (the whole
# suite against every mutant takes hours); a survivor may still be caught by another area's tests, so
# check one before writing a test for it, or set MUTATE_TESTS=all to run the whole suite, or give a
# dotnet-test filter of your own in MUTATE_TESTS.
#
# Set-up once per clone: dotnet tool restore (the version is pinned in .config/dotnet-tools.json).
# The report goes to mutation/FOLDER/reports/mutation-report.html (git ignores mutation/).
# STRYKER_CONCURRENCY (default 4) sets how many test runs go side by side.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$(pwd)"

usage() {
  echo "usage: bash tools/mutate.sh FOLDER [FILE-PATTERN] [stryker options]" >&2
  echo "  FOLDER: Match Fighters Drills Menu Profile Services Replays (game), Core Platform (engine)" >&2
}

if [ $# -lt 1 ]; then usage; exit 2; fi
folder="$1"; shift
pattern="**/*.cs"
if [ $# -gt 0 ] && [[ "$1" != -* ]]; then pattern="$1"; shift; fi

# the folder's layer and the test folders of its area
case "$folder" in
  Match)    layer=Game;   area="Match" ;;
  Fighters) layer=Game;   area="Fighters" ;;
  Drills)   layer=Game;   area="Drills" ;;
  Menu)     layer=Game;   area="Menu Dojo" ;;
  Profile)  layer=Game;   area="Profile" ;;
  Services) layer=Game;   area="Services" ;;
  Replays)  layer=Game;   area="Replays" ;;
  Core)     layer=Engine; area="Core" ;;
  Platform) layer=Engine; area="Platform" ;;
  *) echo "unknown folder: $folder" >&2; usage; exit 2 ;;
esac

if ! (shopt -s globstar nullglob; files=("$root/src/Ippon.$layer/$folder/"$pattern); [ ${#files[@]} -gt 0 ]); then
  echo "no file matches $pattern in src/Ippon.$layer/$folder" >&2; exit 2
fi

filter=()
tests="${MUTATE_TESTS:-}"
if [ -z "$tests" ]; then
  if [ "$layer" = Engine ]; then
    # the engine's tests share one namespace and run in seconds: all of them, less the long soak and
    # the kill test, which would run once per mutant
    tests="FullyQualifiedName~Ippon.Engine.Tests.&FullyQualifiedName!~SoakTests&FullyQualifiedName!~PreferenceCrashTests"
  else
    for a in $area; do tests="${tests:+$tests|}FullyQualifiedName~Ippon.$layer.Tests.$a."; done
  fi
fi
if [ "$tests" != "all" ]; then filter=(--test-case-filter "$tests"); fi

out="$root/mutation/$folder"
mkdir -p "$out"
dotnet tool restore >/dev/null
# Stryker works from the test project's folder; the settings every folder shares are in
# stryker-config.json at the top of the repository.
cd "$root/tests/Ippon.$layer.Tests"
dotnet dotnet-stryker \
  --config-file "$root/stryker-config.json" \
  --project "Ippon.$layer.csproj" \
  --test-project "Ippon.$layer.Tests.csproj" \
  --mutate "**/$folder/$pattern" \
  --concurrency "${STRYKER_CONCURRENCY:-4}" \
  --output "$out" \
  "${filter[@]}" \
  "$@"
echo "Report: mutation/$folder/reports/mutation-report.html"

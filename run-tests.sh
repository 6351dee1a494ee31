#!/usr/bin/env bash
# Builds everything with warnings as errors and runs every test, the real-window ones under Xvfb.
# Ends with the line "Tests: N passed, N failed, N skipped". Under CI (CI=true) a missing display is a
# failure, not a reason to skip the real-window tests. The results of the last run (one .trx file per
# test project) stay in TestResults/ beside this script, which each run empties first.
set -uo pipefail
cd "$(dirname "$0")"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
results="$PWD/TestResults"
rm -rf "$results"
mkdir -p "$results"

# A silent sound device for the test process only, so audio starts cleanly on machines without one.
# The sound library reads this file instead of the system's and the user's own sound settings.
printf 'pcm.!default { type null }\n' > "$work/alsa.conf"
export ALSA_CONFIG_PATH="$work/alsa.conf"

ci=false
case "${CI:-}" in true | TRUE | True | 1) ci=true ;; esac

summary_fail() {
  echo "$1" >&2
  echo "Tests: 0 passed, 1 failed, 0 skipped"
  exit 1
}

# The window opens on X11 only: a Wayland session without DISPLAY (no XWayland) counts as no display,
# as it does for the game and the real-window tests.
runner=()
if [ -z "${DISPLAY:-}" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then
    runner=(xvfb-run -a -s "-screen 0 1280x720x24")
    if ! "${runner[@]}" true >/dev/null 2>&1; then
      [ "$ci" = true ] && summary_fail "Xvfb could not start: the real-window tests cannot run under CI."
      echo "Xvfb could not start: the real-window tests are skipped." >&2
      runner=()
    fi
  elif [ "$ci" = true ]; then
    summary_fail "No display and no xvfb-run: the real-window tests cannot run under CI."
  fi
fi

"${runner[@]}" dotnet test Talvorin.slnx -c Release -p:TreatWarningsAsErrors=true \
  --logger "trx;LogFilePrefix=results" --results-directory "$results" "$@"
status=$?

# Passed and failed from each results file's counters; a skipped test is a result the run did not execute.
counter() { grep -o "<Counters [^>]*" "$2" | grep -o " $1=\"[0-9]*\"" | head -1 | grep -o '[0-9]*'; }
passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -e "$f" ] || continue
  echo "Results: $f"
  p=$(counter passed "$f"); passed=$((passed + ${p:-0}))
  x=$(counter failed "$f"); failed=$((failed + ${x:-0}))
  n=$(grep -o '<UnitTestResult [^>]*outcome="NotExecuted"' "$f" | wc -l); skipped=$((skipped + n))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "Tests: $passed passed, $failed failed, $skipped skipped"
exit "$status"

#!/usr/bin/env bash
# Plays the game in a real window (under Xvfb when there is no display) for a while, steering in circles
# and pressing Retry every so often (a full scene reload), and prints the process's memory over time.
#
#   scripts/soak.sh [MINUTES] [RELOAD_SECONDS] [SAMPLE_SECONDS]
#
# Defaults: 10 minutes, a reload every 20 s, a sample every 30 s. Progress is kept in a fresh folder
# under /tmp, never in your own data folder. The build is the Release one (built if missing).
set -euo pipefail
cd "$(dirname "$0")/.."

minutes="${1:-10}"
reload_seconds="${2:-20}"
sample_seconds="${3:-30}"
steps_per_second=50   # fixed steps of 0.02 s

dotnet build desktop -c Release -v q -nologo >/dev/null
work="$(mktemp -d /tmp/talvorin-soak.XXXXXX)"
# A copy of the build, so rebuilding while the soak runs does not change the game under it.
cp -r desktop/bin/Release/net10.0 "$work/game"
game="$work/game/talvorin.dll"
pid=""; game_pid=""
stop() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$pid" ] && { kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; }
  rm -rf "$work"
}
trap stop EXIT

# The recorded input: steer about (the same wandering every run), switch to the farmer and back now and
# then, open the settings and press Retry; again and again for the whole run.
recording="$work/soak.txt"
rounds=$(( minutes * 60 / reload_seconds + 1 ))
per_round=$(( reload_seconds * steps_per_second ))
sticks=("0 1" "0.7 0.7" "1 0" "0.7 -0.7" "0 -1" "-0.7 -0.7" "-1 0" "-0.7 0.7")
RANDOM=7
{
  echo "# soak: wander about, reload every ${reload_seconds} s"
  echo "seed 1"
  for ((r = 0; r < rounds; r++)); do
    left=$(( per_round - 10 ))
    while [ "$left" -gt 0 ]; do
      run=$(( 25 + RANDOM % 100 ))
      [ "$run" -gt "$left" ] && run=$left
      echo "steps $run ${sticks[RANDOM % 8]}"
      left=$(( left - run ))
    done
    if [ $(( r % 3 )) -eq 2 ]; then echo "key Tab"; echo "steps 50 0 1"; echo "key Tab"; fi
    echo "click SettingsMenu/SettingsButton"
    echo "steps 5 0 0"
    echo "click SettingsMenu/RetryButton"
    echo "steps 5 0 0"
  done
} > "$recording"

runner=()
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "no display and no xvfb-run" >&2; exit 1; }
  runner=(xvfb-run -a -s "-screen 0 1920x1080x24")
fi

TALVORIN_MEMORY_REPORT="$work/memory.txt" "${runner[@]}" dotnet "$game" --replay "$recording" --data-dir "$work/data" >"$work/out.txt" 2>&1 &
pid=$!

# xvfb-run starts the game as a child: follow the game's own process.
for _ in $(seq 1 100); do
  game_pid="$(pgrep -f "^dotnet $game --replay $recording" | head -1 || true)"
  [ -n "$game_pid" ] && break
  sleep 0.2
done
[ -n "$game_pid" ] || { echo "the game did not start:" >&2; cat "$work/out.txt" >&2; exit 1; }

# Resident memory counts the game's code as it is first touched; the anonymous part (heaps) is what a leak would grow.
echo "minute  rss_mb  anon_mb  (the game's own view: managed heap, GC heap, scene loads)"
end=$(( $(date +%s) + minutes * 60 ))
start=$(date +%s)
while [ "$(date +%s)" -lt "$end" ] && kill -0 "$game_pid" 2>/dev/null; do
  rss_kb=$(awk '/^VmRSS:/ {print $2}' "/proc/$game_pid/status" 2>/dev/null || echo 0)
  anon_kb=$(awk '/^Anonymous:/ {print $2}' "/proc/$game_pid/smaps_rollup" 2>/dev/null || echo 0)
  own="$(tail -1 "$work/memory.txt" 2>/dev/null | sed -E 's/.*managed ([0-9.]+) MB  gc heap ([0-9.]+) MB  loads ([0-9]+).*/managed \1 MB, gc heap \2 MB, \3 loads/' || true)"
  printf '%6.1f  %6.1f  %7.1f  %s\n' "$(echo "($(date +%s) - $start) / 60" | bc -l)" "$(echo "$rss_kb / 1024" | bc -l)" "$(echo "${anon_kb:-0} / 1024" | bc -l)" "$own"
  sleep "$sample_seconds"
done
if ! kill -0 "$game_pid" 2>/dev/null; then
  echo "the game ended early:" >&2
  cat "$work/out.txt" >&2
  exit 1
fi
echo "done: a reload every $reload_seconds s for $minutes minutes"

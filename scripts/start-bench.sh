#!/usr/bin/env bash
# Start to the interactive menu and peak resident memory of one or more builds of the game, in its window,
# interleaved and repeated so a drifting machine hits every build alike.
#
#   scripts/start-bench.sh [-n ROUNDS] BUILD...    (a BUILD is the path of a skyramp executable)
#
# Each build gets its own data folder, started once beforehand so that the consent question is answered
# and the renderer kind known: what is measured is a player's later start. A start ends when the menu scene
# has loaded; peak memory is the kernel's high-water mark after a few seconds in the menu, and after a few
# seconds riding the heaviest level. Without a display the script starts a virtual one (1280x720).
set -euo pipefail
rounds=5
if [ "${1:-}" = "-n" ]; then rounds=$2; shift 2; fi
[ $# -gt 0 ] || { echo "usage: $0 [-n ROUNDS] BUILD..." >&2; exit 2; }
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" -n "$rounds" "$@"
fi
command -v xdotool >/dev/null || { echo "needs xdotool (to answer the consent question once)" >&2; exit 2; }

work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

# Waits until the log holds the line, or gives up after a limit in hundredths of a second.
wait_for() {
  local log=$1 line=$2 limit=$3
  for ((i = 0; i < limit; i++)); do
    grep -qF "$line" "$log" 2>/dev/null && return 0
    sleep 0.01
  done
  return 1
}

stop() {
  kill -TERM "$1" 2>/dev/null || true
  wait "$1" 2>/dev/null || true
}

peak_mb() { awk '/^VmHWM:/ { printf "%.1f", $2 / 1024 }' "/proc/$1/status"; }

n=0
for build in "$@"; do
  [ -x "$build" ] || { echo "no build at $build" >&2; exit 2; }
  n=$((n + 1))
  dir="$work/data-$n"
  "$build" --data-dir "$dir" > "$work/first-$n.log" 2>&1 &
  pid=$!; pids+=("$pid")
  wait_for "$work/first-$n.log" "Scene 'Splash' loaded." 3000 || { echo "$build: no splash" >&2; exit 1; }
  sleep 3
  # The consent question has the focus: Return answers it.
  xdotool key Return
  wait_for "$work/first-$n.log" "Scene 'MainMenu' loaded." 3000 || { echo "$build: the menu never came after the consent question" >&2; exit 1; }
  sleep 1
  stop "$pid"
done

for ((r = 1; r <= rounds; r++)); do
  n=0
  for build in "$@"; do
    n=$((n + 1))
    log="$work/run-$n-$r.log"
    t0=$(date +%s%N)
    "$build" --data-dir "$work/data-$n" > "$log" 2>&1 &
    pid=$!; pids+=("$pid")
    wait_for "$log" "Scene 'MainMenu' loaded." 3000 || { echo "$build: no menu" >&2; exit 1; }
    t1=$(date +%s%N)
    sleep 4
    menu=$(peak_mb "$pid")
    stop "$pid"
    "$build" --data-dir "$work/data-$n" --play career:29 --autopilot > "$log.ride" 2>&1 &
    pid=$!; pids+=("$pid")
    sleep 12
    ride=$(peak_mb "$pid")
    stop "$pid"
    printf '{"name":"start","build":"%s","round":%d,"start_to_menu_s":%.3f,"peak_rss_menu_mb":%s,"peak_rss_ride_mb":%s}\n' \
      "$build" "$r" "$(awk -v a="$t0" -v b="$t1" 'BEGIN { print (b - a) / 1e9 }')" "$menu" "$ride"
  done
done

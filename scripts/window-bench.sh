#!/usr/bin/env bash
# Measures the game's window (`skyramp bench --window`) beside a reference game, in one run, and prints
# each quality level's processor time per drawn frame as a ratio of the reference's.
#
#   REFERENCE_GAME_CMD='...' scripts/window-bench.sh [path/to/skyramp]
#
# The reference command is run twice (before and after the game, to bracket a drifting machine) under a
# small preload that counts its presented frames; its processor time is read from /proc over a fixed span
# after a warm-up. The game runs under the same preload, and each of its rows divides its processor time by
# the frames the preload counted (cpu_ms_per_presented_frame), not by the game's own count.
# Without a display the script starts a virtual one (1280x720).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
game=${1:-$here/../app/bin/Release/net10.0/skyramp}
ref=${REFERENCE_GAME_CMD:-}
warmup=${REFERENCE_WARMUP_SECONDS:-6}
span=${REFERENCE_SPAN_SECONDS:-10}

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
[ -x "$game" ] || { echo "no game at $game (build with: dotnet build Skyramp.slnx -c Release)" >&2; exit 2; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

cc -shared -fPIC -O2 -o "$work/frame-counter.so" "$here/frame-counter.c" -ldl

measure_reference() {
  local frames="$work/frames" tick
  tick=$(getconf CLK_TCK)
  rm -f "$frames"
  mkdir -p "$work/home"
  # Word splitting of the command is wanted: it is a command line, never run through a shell.
  # shellcheck disable=SC2086
  FRAME_COUNT_FILE="$frames" LD_PRELOAD="$work/frame-counter.so" HOME="$work/home" $ref >/dev/null 2>&1 &
  local pid=$!
  sleep "$warmup"
  local f0 c0 f1 c1
  f0=$(cat "$frames" 2>/dev/null || echo 0); c0=$(awk '{print $14+$15}' "/proc/$pid/stat")
  sleep "$span"
  f1=$(cat "$frames" 2>/dev/null || echo 0); c1=$(awk '{print $14+$15}' "/proc/$pid/stat")
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  if [ "$f1" -le "$f0" ]; then echo "the reference presented no frames" >&2; return 1; fi
  awk -v c="$((c1 - c0))" -v f="$((f1 - f0))" -v t="$tick" -v s="$span" \
    'BEGIN { printf "{\"name\":\"reference\",\"fps\":%.1f,\"cpu_ms_per_frame\":%.2f}\n", f / s, c * 1000 / t / f }'
}

if [ -n "$ref" ]; then
  measure_reference > "$work/ref1"
  cat "$work/ref1"
fi
# Each row's child process opens the count file afresh; a row reads it before and after its span.
FRAME_COUNT_FILE="$work/game-frames" LD_PRELOAD="$work/frame-counter.so" "$game" bench --window | tee "$work/game"
if ! grep -q '"presented_frames":[1-9]' "$work/game"; then
  echo "the frame counter counted none of the game's frames" >&2
  exit 1
fi
if [ -z "$ref" ]; then
  echo "REFERENCE_GAME_CMD is not set: no ratio." >&2
  exit 0
fi
measure_reference > "$work/ref2"
cat "$work/ref2"
refms=$(cat "$work/ref1" "$work/ref2" | sed 's/.*"cpu_ms_per_frame":\([0-9.]*\).*/\1/' | awk '{s += $1} END {print s / NR}')
# One ratio a row: a quality level or a screen, by the frames the preload counted.
awk -v r="$refms" '
  function field(name,   m) {
    if (match($0, "\"" name "\":\"?[^,\"}]*")) { m = substr($0, RSTART, RLENGTH); sub(/^"[^"]*":"?/, "", m); return m }
    return ""
  }
  {
    row = field("quality"); if (row == "") row = field("screen")
    ms = field("cpu_ms_per_presented_frame")
    if (ms == "" || ms == "null") { printf "{\"name\":\"ratio\",\"row\":\"%s\",\"error\":\"no counted frames\"}\n", row; next }
    printf "{\"name\":\"ratio\",\"row\":\"%s\",\"fps\":%s,\"cpu_ms_per_frame\":%s,\"reference_ms\":%.2f,\"ratio\":%.2f}\n", row, field("fps"), ms, r, ms / r
  }' "$work/game"

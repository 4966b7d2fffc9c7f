#!/usr/bin/env bash
# Runs every test: restores packages, builds, and runs the window tests under a virtual screen when
# there is no display. On a fresh Debian machine run as root it installs Xvfb and Mesa itself.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null; then
  echo "test.sh: the .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi

window_packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0)
# The native build links with clang against zlib.
native_packages=(clang zlib1g-dev)
have_window_stack() {
  command -v xvfb-run >/dev/null && command -v Xvfb >/dev/null && ldconfig -p 2>/dev/null | grep -q 'libGL.so.1'
}
have_native_stack() {
  command -v clang >/dev/null && [ -e /usr/include/zlib.h ]
}

# Installs Debian packages when run as root; otherwise says what is missing and how to get it.
#   offer WHAT-FOR WHAT-IS-NEEDED PACKAGE...
offer() {
  local purpose=$1 need=$2; shift 2
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "test.sh: installing $* for $purpose"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -qq "$@" >/dev/null 2>&1 || { apt-get update -qq >/dev/null && apt-get install -y -qq "$@" >/dev/null; }
  else
    echo "test.sh: $purpose needs $need; install it with:" >&2
    echo "  sudo apt-get install $*" >&2
  fi
}
if [ -z "${DISPLAY:-}" ] && ! have_window_stack; then offer "the window tests" "a display or Xvfb and Mesa" "${window_packages[@]}"; fi
if ! have_native_stack; then offer "the native build" "clang and zlib's headers" "${native_packages[@]}"; fi

# Without a display, the whole run goes on under a virtual screen.
if [ -z "${DISPLAY:-}" ] && have_window_stack; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
fi

dotnet restore Skyramp.slnx --nologo -v quiet
dotnet build Skyramp.slnx --no-restore --nologo -v quiet -c Release
# The code stays as `dotnet format` leaves it.
dotnet format Skyramp.slnx --verify-no-changes --no-restore -v quiet \
  || { echo "test.sh: dotnet format would change the files above; run: dotnet format Skyramp.slnx" >&2; exit 1; }

# Classes marked Process=Own ride levels whose outcome must not depend on what ran before in the process:
# each gets a test process of its own, after the rest.
own_process_classes=(Skyramp.Tests.Ride.LevelRideTests Skyramp.Tests.Ride.SkillTests Skyramp.Tests.Replays.ReplayTests)
run_tests() {
  local failed=0
  dotnet test Skyramp.slnx --no-build --nologo -c Release --filter "Process!=Own" "$@" || failed=1
  for class in "${own_process_classes[@]}"; do
    dotnet test tests/game.tests --no-build --nologo -c Release --filter "FullyQualifiedName~$class" "$@" || failed=1
  done
  return $failed
}

if [ -z "${DISPLAY:-}" ]; then
  echo "test.sh: no display and no Xvfb: the window tests will report themselves as not run." >&2
  export SKYRAMP_NO_WINDOW=1
fi
# The game ships trimmed and native: each publish builds without a warning and rides a level to its finish headless.
rid="linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')"
publish_and_ride() {
  local name=$1; shift
  local out; out=$(mktemp -d); local data; data=$(mktemp -d)
  dotnet publish app -c Release -r "$rid" --nologo -v quiet -o "$out" "$@" >"$out.log" 2>&1 \
    || { cat "$out.log" >&2; echo "test.sh: the $name publish failed" >&2; return 1; }
  "$out/skyramp" --headless --data-dir "$data" --play career:1 --autopilot --frames 6000 >/dev/null \
    && "$out/skyramp" prefs --data-dir "$data" | grep -q '"GameState": "GameComplete"' \
    || { echo "test.sh: the $name build did not ride career 1 to its finish" >&2; return 1; }
  echo "test.sh: the $name build rode career 1 to its finish"
  rm -rf "$out" "$out.log" "$data"
}
published=0
publish_and_ride trimmed --self-contained -p:PublishTrimmed=true || published=1
if have_native_stack; then
  publish_and_ride native -p:PublishAot=true || published=1
else
  echo "test.sh: no clang or zlib headers: the native build was not tried" >&2
fi

tested=0
run_tests "$@" || tested=1
exit $((published | tested))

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
have_window_stack() {
  command -v xvfb-run >/dev/null && command -v Xvfb >/dev/null && ldconfig -p 2>/dev/null | grep -q 'libGL.so.1'
}

if [ -z "${DISPLAY:-}" ] && ! have_window_stack; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "test.sh: installing ${window_packages[*]} for the window tests"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -qq "${window_packages[@]}" >/dev/null 2>&1 \
      || { apt-get update -qq >/dev/null && apt-get install -y -qq "${window_packages[@]}" >/dev/null; }
  else
    echo "test.sh: the window tests need a display or Xvfb and Mesa; install them with:" >&2
    echo "  sudo apt-get install ${window_packages[*]}" >&2
  fi
fi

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
run_tests "$@"

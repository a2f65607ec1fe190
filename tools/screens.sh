#!/usr/bin/env bash
# Regenerates the pictures in docs/screens: the window tests that bring each screen up (headless by taps or by the bot,
# the fight at 540x960 and 1080x1920, a death, the extraction and a level from above among them,
# then drawn in a real 540x960 window) keep their pictures there. Needs an X display; without one it starts its own
# virtual one (Debian: xvfb). Usage: bash tools/screens.sh
set -euo pipefail
cd "$(dirname "$0")/.."
out="$PWD/docs/screens"
mkdir -p "$out"
filter="FullyQualifiedName~Evac.App.Tests.Game.ScreenPictures|FullyQualifiedName~Evac.App.Tests.Game.GameWindowPlays|FullyQualifiedName~Evac.App.Tests.Game.LookPictures"
if [ -z "${DISPLAY:-}" ]; then
  display_file=$(mktemp)
  Xvfb -displayfd 3 -noreset -screen 0 1280x2048x24 3>"$display_file" >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null' EXIT
  for _ in $(seq 100); do [ -s "$display_file" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n1 "$display_file")"
fi
EVAC_EXPECT_DISPLAY=1 EVAC_SHOTS_DIR="$out" dotnet test tests/Evac.App.Tests --filter "$filter"
ls -1 "$out"

#!/usr/bin/env bash
# Start-up to the menu's first frame, each way of starting the game side by side: the median of
# RUNS starts (default 5) under a virtual display, timed from the launch to the game's own
# "first frame of the menu" line, and that line's figure (from the process's own start).
#   bench/startup-to-menu.sh [RUNS]
# Builds what it compares: the Release build (for dotnet run and dotnet skirmish.dll) and two
# self-contained Linux folders, with and without ReadyToRun code.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Skirmish.App -c Release -nologo -v q >/dev/null
dotnet publish src/Skirmish.App -c Release -r linux-x64 -o "$work/r2r" -nologo -v q >/dev/null
dotnet publish src/Skirmish.App -c Release -r linux-x64 -p:PublishReadyToRun=false -o "$work/jit" -nologo -v q >/dev/null
display=()
[ -n "${DISPLAY:-}" ] || display=(xvfb-run -a -s "-screen 0 1280x720x24")

# Prints "LAUNCH_MS PROCESS_S" for one start.
once() {
  local t0 line
  t0=$(date +%s%N)
  "${display[@]}" "$@" --quit-after 1 --mute --data-dir "$work/data" 2>&1 | while IFS= read -r line; do
    if [[ "$line" =~ first\ frame\ of\ the\ menu\ was\ drawn\ ([0-9.]+)\ s ]]; then
      echo "$(( ($(date +%s%N) - t0) / 1000000 )) ${BASH_REMATCH[1]}"
    fi
  done
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

measure() {
  local name=$1
  shift
  once "$@" >/dev/null   # warm the disk cache
  : >"$work/times"
  for _ in $(seq "$runs"); do once "$@" >>"$work/times"; done
  printf '%-40s %6s ms from launch   %5s s in the process\n' "$name" \
    "$(cut -d' ' -f1 "$work/times" | median)" "$(cut -d' ' -f2 "$work/times" | median)"
}

echo "start-up to the menu's first frame, median of $runs:"
measure "dotnet run (built, Release)" dotnet run --no-build -c Release --project src/Skirmish.App --
measure "dotnet run (checks the build first)" dotnet run -c Release --project src/Skirmish.App --
measure "dotnet skirmish.dll (Release)" dotnet src/Skirmish.App/bin/Release/net10.0/skirmish.dll
measure "published, JIT only" "$work/jit/skirmish"
measure "published, ReadyToRun (as shipped)" "$work/r2r/skirmish"

#!/usr/bin/env bash
# Frame time of a match in the window under a virtual display (1280x720): the dressed arena with
# the player alone, 16 fighters and 200 shots in the arena, and 32 fighters on Valley. Each case
# runs RUNS times (default 5) and prints the median of the runs' median frame times, the
# processor time a frame (all threads: the figure that moves least on a busy machine), draw calls
# and triangles.
#   bench/frame-times.sh [RUNS] [REV]
# With REV (a commit, e.g. main~3) that commit is built too and each run of this tree is
# followed by one of REV, so both see the same machine load.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
rev=${2:-}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Skirmish.App -c Release -nologo -v q >/dev/null
builds=("this:$PWD/src/Skirmish.App/bin/Release/net10.0")
if [ -n "$rev" ]; then
  mkdir -p "$work/src"
  git archive "$rev" | tar -x -C "$work/src"
  dotnet build "$work/src/src/Skirmish.App" -c Release -nologo -v q -o "$work/out" >/dev/null
  builds+=("$rev:$work/out")
fi
display=()
[ -n "${DISPLAY:-}" ] || display=(xvfb-run -a -s "-screen 0 1280x720x24")

cases=(
  "arena, nobody|--quickplay --bots 0"
  "arena, 16 fighters + 200 shots|--quickplay --bots 15 --bench-shots 200"
  "valley, 32 fighters|--quickplay --map valley --rule BattleRoyale --bots 31"
)

# Prints "MEDIAN_MS PROCESSOR_MS DRAW_CALLS TRIANGLES" for one run.
once() {
  local dir=$1
  shift
  (cd "$dir" && "${display[@]}" dotnet skirmish.dll "$@" --bench-frames 300 --no-vsync --mute --size 1280x720 --data-dir "$work/data" 2>&1) |
    awk '/^bench: / { cpu = "-"; for (i = 1; i <= NF; i++) { if ($i == "median" && !ms) ms = $(i + 1); if ($i == "draw" && !dc) dc = $(i - 1); if ($i == "triangles/frame,") tri = $(i - 1); if ($i == "processor") cpu = $(i + 1) }
                    print ms, cpu, dc, tri }'
}

median() { grep -E '^[0-9.]+$' | sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "frame times at 1280x720, median of $runs runs; load at start: $(cut -d' ' -f1-3 /proc/loadavg)"
for c in "${cases[@]}"; do
  name=${c%%|*}
  read -r -a args <<<"${c#*|}"
  for b in "${builds[@]}"; do : >"$work/${b%%:*}.times"; done
  for _ in $(seq "$runs"); do
    for b in "${builds[@]}"; do once "${b#*:}" "${args[@]}" >>"$work/${b%%:*}.times"; done
  done
  for b in "${builds[@]}"; do
    f="$work/${b%%:*}.times"
    printf '%-34s %-10s %6s ms a frame  %6s ms processor  %4s draw calls  %6s triangles\n' "$name" "${b%%:*}" \
      "$(cut -d' ' -f1 "$f" | median)" "$(cut -d' ' -f2 "$f" | median)" "$(cut -d' ' -f3 "$f" | median)" "$(cut -d' ' -f4 "$f" | median)"
  done
done
echo "load at end: $(cut -d' ' -f1-3 /proc/loadavg)"

#!/usr/bin/env bash
# Online play over shaped links: a room server and four headless players, each in a network
# namespace of its own behind a link with a given delay, jitter, loss or cut, play a deathmatch
# with bots; every player traces what it sees (--trace) and the report compares the traces with
# the master's count. One match per link condition, one after the other.
#
#   bench/net-links.sh                       # every link, 5-minute matches (about 40 minutes)
#   bench/net-links.sh --seconds 90          # shorter matches
#   bench/net-links.sh --links loopback,loss5 --out /tmp/links
#
# Needs root (namespaces, taps, nftables). Installs nftables, vde-switch and vde-wirefilter with
# apt when they are missing. Traffic stays between the namespaces it makes; everything it starts
# and makes is taken down on exit, Ctrl-C included.
set -euo pipefail

LINKS_ALL="loopback,rtt100j20,loss5,rtt200loss10,cut10,cut40"
SECONDS_MATCH=300
LINKS="$LINKS_ALL"
OUT=""
FIGHTERS=10
BUILD=1

usage() {
  cat <<EOF
usage: bench/net-links.sh [--seconds S] [--links L,L,...] [--fighters N] [--out DIR] [--no-build]
  --seconds S   match length (default 300; the cut links need at least 60)
  --links       any of: $LINKS_ALL (default: all)
                loopback       no shaping
                rtt100j20      100 ms round trip to the server, +-20 ms jitter
                loss5          5 % of packets lost each way
                rtt200loss10   200 ms round trip and 10 % lost each way
                cut10, cut40   one player's link cut for 10 s / 40 s in mid-match
  --fighters N  seats of the room, bots filling those the 4 players leave (default 10)
  --out DIR     keep traces, logs and the report there (default: a new folder under /tmp)
  --no-build    use the Release builds as they are
EOF
}

while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) SECONDS_MATCH="$2"; shift 2 ;;
    --links) LINKS="$2"; shift 2 ;;
    --fighters) FIGHTERS="$2"; shift 2 ;;
    --out) OUT="$2"; shift 2 ;;
    --no-build) BUILD=0; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "unknown option $1" >&2; usage >&2; exit 2 ;;
  esac
done

[ "$(id -u)" = 0 ] || { echo "net-links needs root (network namespaces)" >&2; exit 2; }
[[ "$SECONDS_MATCH" =~ ^[0-9]+$ ]] && [ "$SECONDS_MATCH" -ge 20 ] || { echo "--seconds: a whole number of at least 20" >&2; exit 2; }
[[ "$FIGHTERS" =~ ^[0-9]+$ ]] && [ "$FIGHTERS" -ge 4 ] && [ "$FIGHTERS" -le 32 ] || { echo "--fighters: 4 to 32" >&2; exit 2; }
IFS=, read -r -a LINK_LIST <<< "$LINKS"
for l in "${LINK_LIST[@]}"; do
  case ",$LINKS_ALL," in *",$l,"*) ;; *) echo "unknown link '$l' (known: $LINKS_ALL)" >&2; exit 2 ;; esac
  if [[ "$l" == cut* ]] && [ "$SECONDS_MATCH" -lt 60 ]; then echo "--seconds: the cut links need at least 60" >&2; exit 2; fi
done

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
APP_DIR="$ROOT/src/Skirmish.App/bin/Release/net10.0"
SRV_DIR="$ROOT/src/Skirmish.Server/bin/Release/net10.0"
OUT="${OUT:-$(mktemp -d /tmp/net-links.XXXXXX)}"
mkdir -p "$OUT"
OUT="$(cd "$OUT" && pwd)"

need=()
command -v nft >/dev/null || need+=(nftables)
command -v vde_switch >/dev/null || need+=(vde-switch)
command -v wirefilter >/dev/null || need+=(vde-wirefilter)
command -v ping >/dev/null || need+=(iputils-ping)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]}"
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

if [ "$BUILD" = 1 ]; then
  echo "building the game and the room server (Release)"
  dotnet build -c Release "$ROOT/src/Skirmish.App" -v q -nologo >/dev/null
  dotnet build -c Release "$ROOT/src/Skirmish.Server" -v q -nologo >/dev/null
  dotnet build -c Release "$ROOT/bench/Skirmish.Benchmarks" -v q -nologo >/dev/null
fi

# Namespaces of this run: a hub with the network's bridge, the server and four players.
TAG="nl$$"
HUB="${TAG}hub"
SUBNET="10.213.0"
SERVER_IP="$SUBNET.1"
PORT=5055
HOSTS=(srv p1 p2 p3 p4)
declare -A IP=([srv]="$SUBNET.1" [p1]="$SUBNET.11" [p2]="$SUBNET.12" [p3]="$SUBNET.13" [p4]="$SUBNET.14")
declare -A MAC=([srv]="02:5a:00:00:00:01" [p1]="02:5a:00:00:00:11" [p2]="02:5a:00:00:00:12" [p3]="02:5a:00:00:00:13" [p4]="02:5a:00:00:00:14")
NAMESPACES=()
STARTED=()

cleanup() {
  local rc=$?
  trap - EXIT INT TERM
  for pid in "${STARTED[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  # Whatever still runs inside this run's namespaces was started by it (the link filters, a player).
  for ns in "${NAMESPACES[@]}"; do
    for pid in $(ip netns pids "$ns" 2>/dev/null); do kill -TERM "$pid" 2>/dev/null || true; done
  done
  sleep 0.5
  for ns in "${NAMESPACES[@]}"; do
    for pid in $(ip netns pids "$ns" 2>/dev/null); do kill -KILL "$pid" 2>/dev/null || true; done
    ip netns del "$ns" 2>/dev/null || true
  done
  NAMESPACES=()
  STARTED=()
  rm -rf "$OUT/vde" 2>/dev/null || true
  return $rc
}
trap 'cleanup; exit 130' INT TERM
trap cleanup EXIT

in_ns() { local ns="$1"; shift; ip netns exec "$ns" "$@"; }

now_ms() { date +%s%3N; }

# link NAME -> "DELAY_MS JITTER_MS LOSS_PERCENT CUT_SECONDS" for every player's link
link_params() {
  case "$1" in
    loopback) echo "0 0 0 0" ;;
    rtt100j20) echo "50 10 0 0" ;;
    loss5) echo "0 0 5 0" ;;
    rtt200loss10) echo "100 0 10 0" ;;
    cut10) echo "0 0 0 10" ;;
    cut40) echo "0 0 0 40" ;;
  esac
}

setup_network() {
  local delay="$1" jitter="$2" loss="$3"
  ip netns add "$HUB"; NAMESPACES+=("$HUB")
  in_ns "$HUB" ip link set lo up
  in_ns "$HUB" ip link add br0 type bridge
  in_ns "$HUB" ip link set br0 up
  mkdir -p "$OUT/vde"
  local i=0
  for h in "${HOSTS[@]}"; do
    local ns="${TAG}$h"
    ip netns add "$ns"; NAMESPACES+=("$ns")
    in_ns "$ns" ip link set lo up
    # Made straight inside the namespaces: nothing of the run appears outside them.
    in_ns "$ns" ip link add eth0 type veth peer name "h$i" netns "$HUB"
    in_ns "$ns" ip link set eth0 address "${MAC[$h]}"
    in_ns "$ns" ip addr add "${IP[$h]}/24" dev eth0
    in_ns "$ns" ip link set eth0 up
    if [ "$h" != srv ] && [ "$delay" -gt 0 ]; then
      # host -> its own bridge -> tap A -> vde hub -> wirefilter (delay) -> tap B -> the network's bridge
      in_ns "$HUB" ip link add "b$i" type bridge
      in_ns "$HUB" ip link set "h$i" master "b$i"
      in_ns "$HUB" ip tuntap add dev "ta$i" mode tap
      in_ns "$HUB" ip tuntap add dev "tb$i" mode tap
      in_ns "$HUB" ip link set "ta$i" master "b$i"
      in_ns "$HUB" ip link set "tb$i" master br0
      for d in "b$i" "ta$i" "tb$i" "h$i"; do in_ns "$HUB" ip link set "$d" up; done
      local sock="$OUT/vde/$h"
      in_ns "$HUB" vde_switch --daemon --hub --tap "ta$i" --sock "$sock" </dev/null >"$OUT/vde-$h.log" 2>&1
      local spec="$delay"
      [ "$jitter" -gt 0 ] && spec="$delay+$jitter"
      in_ns "$HUB" setsid -f sh -c "sleep infinity | exec wirefilter -v $sock:tap://tb$i -d $spec" </dev/null >"$OUT/wirefilter-$h.log" 2>&1
    else
      in_ns "$HUB" ip link set "h$i" master br0
      in_ns "$HUB" ip link set "h$i" up
    fi
    i=$((i + 1))
  done
  # Static neighbours: an ARP request lost or delayed on a shaped link would stall the first packets.
  for h in "${HOSTS[@]}"; do
    for o in "${HOSTS[@]}"; do
      [ "$h" = "$o" ] && continue
      in_ns "${TAG}$h" ip neigh replace "${IP[$o]}" lladdr "${MAC[$o]}" dev eth0 nud permanent
    done
  done
  if [ "$loss" -gt 0 ]; then
    for h in p1 p2 p3 p4; do
      in_ns "${TAG}$h" nft -f - <<EOF
table inet linkloss {
  chain in { type filter hook input priority 0; policy accept; numgen random mod 100 < $loss drop; }
  chain out { type filter hook output priority 0; policy accept; numgen random mod 100 < $loss drop; }
}
EOF
    done
  fi
}

cut_link() {
  in_ns "${TAG}$1" nft -f - <<EOF
table inet linkcut {
  chain in { type filter hook input priority -10; policy drop; }
  chain out { type filter hook output priority -10; policy drop; }
}
EOF
}

restore_link() { in_ns "${TAG}$1" nft delete table inet linkcut; }

rx_bytes() { in_ns "${TAG}$1" cat /sys/class/net/eth0/statistics/rx_bytes; }

wait_for_line() { # FILE PATTERN TIMEOUT_S
  local deadline=$(( $(date +%s) + $3 ))
  while [ "$(date +%s)" -lt "$deadline" ]; do
    grep -q "$2" "$1" 2>/dev/null && return 0
    sleep 0.5
  done
  return 1
}

run_link() {
  local link="$1" dir="$OUT/$1"
  rm -rf "$dir"; mkdir -p "$dir"
  read -r delay jitter loss cut <<< "$(link_params "$link")"
  echo "== $link: delay ${delay} ms each way, jitter +-${jitter} ms, loss ${loss} % each way, cut ${cut} s; ${SECONDS_MATCH} s match"
  echo "$link $delay $jitter $loss $cut $SECONDS_MATCH $FIGHTERS" > "$dir/link.txt"
  echo "start $(cat /proc/loadavg)" > "$dir/load.txt"
  setup_network "$delay" "$jitter" "$loss"

  in_ns "${TAG}srv" timeout $((SECONDS_MATCH + 240)) dotnet "$SRV_DIR/Skirmish.Server.dll" --bind 0.0.0.0 --port "$PORT" \
    </dev/null >"$dir/server.log" 2>&1 &
  STARTED+=($!)
  sleep 2
  local limit=$((SECONDS_MATCH + 180))
  for n in 1 2 3 4; do
    # The first player makes the room and is its master; the others join it by matchmaking.
    ( cd "$APP_DIR" && exec ip netns exec "${TAG}p$n" timeout "$limit" dotnet skirmish.dll --headless \
        --connect "$SERVER_IP:$PORT" --matchmake --players 4 --name "Link$n" --seconds "$SECONDS_MATCH" --seed 7 \
        --trace "$dir/p$n.trace" --data-dir "$dir/data-p$n" </dev/null >"$dir/p$n.out" 2>&1 ) &
    STARTED+=($!)
    if [ "$n" = 1 ]; then wait_for_line "$dir/data-p1/skirmish.log" "Connecting to" 60 || true; sleep 4; fi
    sleep 0.5
  done
  local players=("${STARTED[@]: -4}")

  # Bytes each player's namespace receives, once a second, until the players are done.
  (
    while :; do
      line="$(now_ms)"
      for h in p1 p2 p3 p4; do line="$line $(rx_bytes "$h" 2>/dev/null || echo 0)"; done
      echo "$line"
      sleep 1
    done
  ) >"$dir/rx.txt" 2>/dev/null &
  local sampler=$!
  STARTED+=($sampler)

  if ! wait_for_line "$dir/p4.trace" " self " 120; then echo "   the match did not start in two minutes (see $dir)"; fi
  local started_at; started_at=$(date +%s)
  # Round trip to the server under the match's load, from every player, a while into the match.
  sleep 15
  for h in p1 p2 p3 p4; do
    in_ns "${TAG}$h" ping -q -c 25 -i 0.2 -W 2 "$SERVER_IP" >"$dir/ping-$h.txt" 2>&1 &
    STARTED+=($!)
  done
  if [ "$cut" -gt 0 ]; then
    local at=$(( SECONDS_MATCH * 2 / 5 - 15 ))
    [ "$at" -gt 0 ] && sleep "$at"
    echo "   cutting p4's link for $cut s"
    cut_link p4; echo "cut $(now_ms)" > "$dir/cut.txt"
    sleep "$cut"
    restore_link p4; echo "restored $(now_ms)" >> "$dir/cut.txt"
  fi
  for pid in "${players[@]}"; do wait "$pid" 2>/dev/null || true; done
  kill "$sampler" 2>/dev/null || true
  echo "end $(cat /proc/loadavg)" >> "$dir/load.txt"
  echo "   played in $(( $(date +%s) - started_at )) s; load $(cut -d' ' -f1-3 /proc/loadavg)"
  cleanup || true
  trap 'cleanup; exit 130' INT TERM
  trap cleanup EXIT
}

for l in "${LINK_LIST[@]}"; do run_link "$l"; done
dotnet "$ROOT/bench/Skirmish.Benchmarks/bin/Release/net10.0/Skirmish.Benchmarks.dll" net-links "$OUT" | tee "$OUT/report.txt"
echo "traces and logs: $OUT"

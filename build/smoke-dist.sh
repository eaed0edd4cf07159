#!/usr/bin/env bash
# Checks the Linux archives that build/dist.sh made, as a player's machine would run them: unpacked
# in a fresh folder, with no .NET SDK on the path. Prints one line per check, "ok NAME" or
# "FAIL NAME: why", and exits non-zero when any failed.
#   build/smoke-dist.sh dist
set -uo pipefail
dist=$(cd "${1:-dist}" && pwd)
game_archive=$(ls "$dist"/skirmish-[0-9]*-linux-x64.tar.gz 2>/dev/null | head -n 1)
server_archive=$(ls "$dist"/skirmish-server-[0-9]*-linux-x64.tar.gz 2>/dev/null | head -n 1)
failures=0
ok() { echo "ok $1"; }
fail() { echo "FAIL $1: $2"; failures=$((failures + 1)); }
if [ -z "$game_archive" ] || [ -z "$server_archive" ]; then
  fail "archives" "no skirmish-*-linux-x64.tar.gz in $dist"
  exit 1
fi
version=$(basename "$game_archive" | sed -e 's/^skirmish-//' -e 's/-linux-x64\.tar\.gz$//')

here=$(mktemp -d)
trap 'kill "${server_pid:-}" "${client_pid:-}" 2>/dev/null; rm -rf "$here"' EXIT
tar -C "$here" -xzf "$game_archive"
tar -C "$here" -xzf "$server_archive"
game="$here/skirmish-$version-linux-x64/skirmish"
server="$here/skirmish-server-$version-linux-x64/Skirmish.Server"

# Every tool of the path except dotnet: what runs below finds no SDK and no shared runtime.
bin="$here/bin"
mkdir -p "$bin"
IFS=: read -r -a dirs <<<"$PATH"
for d in "${dirs[@]}"; do
  [ -d "$d" ] || continue
  for f in "$d"/*; do
    name=${f##*/}
    [ "$name" = dotnet ] || [ -e "$bin/$name" ] || ln -s "$f" "$bin/$name" 2>/dev/null
  done
done
run() { env -u DOTNET_ROOT PATH="$bin" HOME="$here/home" "$@"; }
# In the background, from this shell: $! is then the program's own pid (env replaces itself), so signals reach it.
start() { env -u DOTNET_ROOT PATH="$bin" HOME="$here/home" "$@" & }
if run sh -c 'command -v dotnet' >/dev/null; then fail "no-sdk" "dotnet is still on the path"; else ok "no-sdk"; fi

out=$(run "$game" --version 2>&1)
if [[ "$out" == "$version+"* ]]; then ok "game-version ($out)"; else fail "game-version" "printed '$out', the archive is $version"; fi
out=$(run "$server" --version 2>&1)
if [[ "$out" == "$version+"* ]]; then ok "server-version"; else fail "server-version" "printed '$out', the archive is $version"; fi
out=$(run "$server" --help 2>&1)
if [ $? -eq 0 ] && grep -q -- "--protocol-version" <<<"$out"; then ok "server-help"; else fail "server-help" "$out"; fi

out=$(run "$game" --headless --offline --seconds 20 --data-dir "$here/data-offline" 2>&1)
if [ $? -eq 0 ] && grep -q "Offline match: 20 s of play" <<<"$out"; then ok "headless-offline-match"; else fail "headless-offline-match" "$(tail -n 5 <<<"$out")"; fi

if command -v xvfb-run >/dev/null 2>&1; then
  out=$(run xvfb-run -a -s "-screen 0 1280x720x24" "$game" --screenshot "$here/menu.png" --screenshot-after 3 --mute --data-dir "$here/data-window" 2>&1)
  if [ $? -eq 0 ] && [ -s "$here/menu.png" ] && grep -q "The first frame of .* was drawn" <<<"$out"; then ok "window-under-xvfb"; else fail "window-under-xvfb" "$(tail -n 5 <<<"$out")"; fi
else
  fail "window-under-xvfb" "xvfb-run is not installed"
fi

# The trimmed server takes a published game as a player: it connects, matchmakes into a room and leaves.
served=""
for _ in 1 2 3; do
  port=$((20000 + RANDOM % 20000))
  start "$server" --port "$port" >"$here/server.log" 2>&1
  server_pid=$!
  sleep 0.5
  kill -0 "$server_pid" 2>/dev/null || continue
  start "$game" --headless --connect "127.0.0.1:$port" --matchmake --data-dir "$here/data-online" >"$here/client.log" 2>&1
  client_pid=$!
  for _ in $(seq 1 150); do
    grep -q "joined room" "$here/server.log" && { served=yes; break; }
    sleep 0.2
  done
  kill -TERM "$client_pid" 2>/dev/null; wait "$client_pid" 2>/dev/null
  sleep 0.5
  kill -TERM "$server_pid" 2>/dev/null; wait "$server_pid"; server_rc=$?
  break
done
if [ -n "$served" ] && grep -q "left room" "$here/server.log" && [ "${server_rc:-1}" -eq 0 ]; then ok "server-serves-a-game"
else fail "server-serves-a-game" "$(tail -n 5 "$here/server.log" 2>/dev/null)"; fi

out=$(run env XDG_DATA_HOME="$here/share" "$here/skirmish-$version-linux-x64/install-desktop-entry.sh" 2>&1)
entry="$here/share/applications/skirmish.desktop"
if [ -f "$entry" ] && grep -qF "Exec=\"$game\"" "$entry" && [ -f "$here/share/icons/hicolor/256x256/apps/skirmish.png" ]; then ok "desktop-entry"
else fail "desktop-entry" "$out"; fi

[ "$failures" -eq 0 ]

#!/usr/bin/env bash
# Starts the local stand-in servers in the background on the ports the content build wrote (out/content/standins.env)
# and stops them when the calling script exits. Source it, then call start_standins.
# One server per line of STANDINS; adding a server is adding a line.

standin_dll=src/StandIns/bin/Release/net10.0/StandIns.dll
standin_log=out/standins
standin_pids=()

start_standins() {
  # shellcheck disable=SC1091
  source out/content/standins.env
  local data=out/standin-data
  local STANDINS=(
    "resources --root out/content/publish --port $RESOURCES_PORT"
    "game --port $GAME_PORT --data $data"
    "account --port $ACCOUNT_PORT --data $data"
    "channels --port $CHANNELS_PORT --game-port $GAME_PORT --game-host $STANDIN_HOST --logger $STANDIN_HOST:$ACCOUNT_PORT"
  )
  mkdir -p "$standin_log" "$data"
  trap stop_standins EXIT
  local line name
  for line in "${STANDINS[@]}"; do
    name=${line%% *}
    # shellcheck disable=SC2086
    dotnet "$standin_dll" $line >"$standin_log/$name.log" 2>&1 &
    standin_pids+=("$!")
  done
  for line in "${STANDINS[@]}"; do
    name=${line%% *}
    wait_listening "$name"
  done
}

wait_listening() {
  local name=$1 i
  for i in $(seq 1 200); do
    if grep -Eq "listening on port|Resource server on" "$standin_log/$name.log" 2>/dev/null; then
      echo "stand-in $(grep -Em1 "listening on port|Resource server on" "$standin_log/$name.log")"
      return 0
    fi
    sleep 0.1
  done
  echo "stand-in $name did not start; its output ($standin_log/$name.log):" >&2
  cat "$standin_log/$name.log" >&2
  exit 1
}

stop_standins() {
  local pid
  for pid in "${standin_pids[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
  for pid in "${standin_pids[@]}"; do
    wait "$pid" 2>/dev/null || true
  done
  standin_pids=()
}

#!/usr/bin/env bash
# Starts the local stand-in servers in the background on the ports the content build wrote (out/content/standins.env)
# and stops them when the calling script exits. Source it, then call start_standins.
# One server per line of STANDINS; adding a server is adding a line.
# Each run logs to its own folder (out/logs/run-TIME-PID/, STANDIN_LOGS overrides); accounts and characters are
# kept in STANDIN_DATA (default out/standin-data), which tests point at a folder of their own. STANDIN_ROSTER=N gives
# new characters N heroes (copies of the starting ones), for screens tried on a long roster.

standin_dll=src/StandIns/bin/Release/net10.0/StandIns.dll
standin_log=${STANDIN_LOGS:-out/logs/run-$(date +%Y%m%d-%H%M%S)-$$}
standin_pids=()

start_standins() {
  # shellcheck disable=SC1091
  source out/content/standins.env
  local data=${STANDIN_DATA:-out/standin-data}
  local STANDINS=(
    "resources --root out/content/publish --port $RESOURCES_PORT"
    "game --port $GAME_PORT --data $data${STANDIN_ROSTER:+ --roster $STANDIN_ROSTER}"
    "account --port $ACCOUNT_PORT --data $data"
    "channels --port $CHANNELS_PORT --game-port $GAME_PORT --game-host $STANDIN_HOST --logger $STANDIN_HOST:$ACCOUNT_PORT"
    "voice --port $VOICE_PORT --data $data"
    "websocket --port $CHAT_PORT"
  )
  mkdir -p "$standin_log" "$data"
  ln -sfn "$(basename "$standin_log")" out/logs/latest 2>/dev/null || true
  trap stop_standins EXIT
  local line name
  for line in "${STANDINS[@]}"; do
    name=${line%% *}
    # shellcheck disable=SC2086
    dotnet "$standin_dll" $line >"$standin_log/$name.log" 2>&1 &
    standin_pids+=("$!")
  done
  local i=0
  for line in "${STANDINS[@]}"; do
    wait_listening "${line%% *}" "${standin_pids[$i]}"
    i=$((i + 1))
  done
  echo "stand-in logs: $standin_log"
}

# Waits for a stand-in's "listening" line; a stand-in that ended (a port in use) is reported at once.
wait_listening() {
  local name=$1 pid=$2 i
  for i in $(seq 1 300); do
    if grep -Eq "listening on port|Resource server on" "$standin_log/$name.log" 2>/dev/null; then
      return 0
    fi
    if ! kill -0 "$pid" 2>/dev/null; then
      echo "stand-in $name stopped at start:" >&2
      cat "$standin_log/$name.log" >&2
      exit 1
    fi
    sleep 0.05
  done
  echo "stand-in $name did not start within 15 s; its output ($standin_log/$name.log):" >&2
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

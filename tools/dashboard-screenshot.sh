#!/usr/bin/env bash
# The reporting server's dashboard as a player's run fills it: starts tools/ReportServer on a
# free loopback port with a fresh database, plays the services tour headless against it
# (interstitial, analytics event, reported failure, crash, scene transition), checks that the
# reports arrived, and renders the dashboard with headless Chromium into the PNG given as the
# first argument (default: dashboard.png in a temporary folder). Skips, with its reason, where
# Chromium is not installed. Exit code 1 when reports are missing or no picture was made.
set -uo pipefail
cd "$(dirname "$0")/.."
out="${1:-}"
chromium_bin="$(command -v chromium || command -v chromium-browser || command -v google-chrome || true)"
if [ -z "$chromium_bin" ]; then
  echo "dashboard screenshot skipped: chromium is not installed (apt-get install chromium)"
  exit 0
fi
work="$(mktemp -d)"
[ -n "$out" ] || out="$work/dashboard.png"
server_pid=""
cleanup() {
  if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null; wait "$server_pid" 2>/dev/null; fi
  rm -rf "$work/chromium" "$work/reports.db"* "$work/prefs.json" "$work/data"
}
trap cleanup EXIT

port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')"
url="http://127.0.0.1:$port"
dotnet build tools/ReportServer -v q -nologo >/dev/null || { echo "dashboard: the server does not build"; exit 1; }
dotnet run --no-build --project tools/ReportServer -- --urls "$url" --db "$work/reports.db" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do curl -sf "$url/api/summary" >/dev/null 2>&1 && break; sleep 0.1; done
curl -sf "$url/api/summary" >/dev/null || { echo "dashboard: the server did not start"; cat "$work/server.log"; exit 1; }

# Consent was given at an earlier start, so the tour is not held by the dialog.
cat >"$work/prefs.json" <<JSON
{ "format": 1, "values": { "GdprConsentStatus": { "int": 3 }, "ConsentChoice": { "string": "accepted" } } }
JSON
XDG_DATA_HOME="$work/data" timeout 120 dotnet run --project src/QuietHalls -- --scene ServicesTest --headless --ads on \
  --ad-latency 0.3 --fixed-dt 0.0166667 --frames 720 --prefs "$work/prefs.json" --report-server "$url" \
  --replay docs/replays/services_tour.txt >"$work/game.log" 2>&1 || { echo "dashboard: the game run failed"; cat "$work/game.log"; exit 1; }

summary="$(curl -sf "$url/api/summary")"
for want in '"event":"requested"' '"event":"filled"' '"event":"shown"' '"name":"LogMe_Button_Pressed"'; do
  case "$summary" in *"$want"*) ;; *) echo "dashboard: $want is missing from the stored reports: $summary"; exit 1;; esac
done
case "$summary" in *'"crashes":2'*) ;; *) echo "dashboard: the crash and the reported failure did not both arrive: $summary"; exit 1;; esac

timeout 60 "$chromium_bin" --headless --no-sandbox --disable-gpu --hide-scrollbars --user-data-dir="$work/chromium" \
  --window-size=1400,1000 --virtual-time-budget=3000 --screenshot="$out" "$url/" >/dev/null 2>&1
if [ ! -s "$out" ]; then echo "dashboard: chromium wrote no screenshot"; exit 1; fi
echo "dashboard screenshot: $out ($(wc -c <"$out") bytes); reports: $summary"

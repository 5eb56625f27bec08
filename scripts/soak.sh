#!/usr/bin/env bash
# Soak run: the app in a window under Xvfb for MINUTES (default 10) while the console watch streams
# about 100 texts a second at it: motions with rising counts, random game names (which churn the
# preferences), game changes, sound routing and junk. Prints RSS at the start and the end, the bytes
# the app wrote to disk (its log counted apart), the preference file's size and the frame statistics.
#   scripts/soak.sh [MINUTES] [PORT]
set -uo pipefail
cd "$(dirname "$0")/.."

minutes=${1:-10}
port=${2:-47911}
dir=out/soak
mkdir -p "$dir"
rm -f "$dir"/prefs.json* "$dir"/app.log "$dir"/script.txt
echo '{"privacyAgree": 1}' >"$dir/prefs.json"

dotnet build -c Release src/Wristcade.Desktop -nologo -v quiet >/dev/null || { echo "soak: build failed"; exit 1; }
dotnet build -c Release src/Wristcade.Watch -nologo -v quiet >/dev/null || { echo "soak: build failed"; exit 1; }

# The watch's script: one text, then a wait of 10 ms, for the whole run.
awk -v n=$((minutes * 60 * 100)) -v seed=20261224 'BEGIN {
  srand(seed);
  split("airBasketball airRevolver airWhip airMotoPower airSlap airFrisbee airGolf", g, " ");
  for (i = 1; i <= n; i++) {
    r = rand(); game = g[int(rand() * 7) + 1]; count[game]++;
    if (r < 0.40) printf "{\"MT\":\"tovark\",\"airType\":\"%s\",\"shotCount\":%d%s}\n", game, count[game], (game == "airGolf" ? ",\"arg1\":\"" int(80 + rand() * 170) "\"" : "");
    else if (r < 0.70) printf "{\"MT\":\"tovark\",\"airType\":\"air%x\",\"shotCount\":%d}\n", int(rand() * 2^31), int(rand() * 1000);
    else if (r < 0.80) printf "{\"MT\":\"changeAir\",\"airType\":\"%s\",\"shotCount\":%d}\n", game, count[game];
    else if (r < 0.90) printf "{\"MT\":\"sync\",\"airType\":\"%s\",\"shotCount\":%d,\"playAudioInWatch\":%s}\n", game, count[game], (rand() < 0.5 ? "true" : "false");
    else if (r < 0.95) printf "{\"MT\":\"tovark\",\"airType\":\"%s\",\"shotCount\":\"x\"}\n", game;
    else print "not json \033]0;title\007";
    print "wait 0.01";
  }
}' >"$dir/script.txt"

frames=$((minutes * 60 * 60))
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet src/Wristcade.Desktop/bin/Release/net10.0/wristcade.dll --frames "$frames" --frame-stats \
  --prefs "$dir/prefs.json" --log "$dir/app.log" --watch-listen "127.0.0.1:$port" --seed 1 >"$dir/stats.txt" 2>&1 &
runner=$!

# Find the app itself under xvfb-run.
app=""
for _ in $(seq 100); do
  app=$(pgrep -n -f "wristcade.dll --frames $frames" || true)
  [ -n "$app" ] && grep -q "listening on" "$dir/app.log" 2>/dev/null && break
  sleep 0.2
done
[ -n "$app" ] || { echo "soak: the app did not start"; exit 1; }

rss() { awk '/VmRSS/ {print $2}' "/proc/$1/status" 2>/dev/null; }
written() { awk '/^write_bytes/ {print $2}' "/proc/$1/io" 2>/dev/null; }
sleep 5
rss_start=$(rss "$app"); written_start=$(written "$app")

dotnet src/Wristcade.Watch/bin/Release/net10.0/Wristcade.Watch.dll --connect "ws://127.0.0.1:$port/watch" --seed 1 \
  --script "$dir/script.txt" >"$dir/watch.txt" 2>&1 &
watch=$!

rss_max=$rss_start
while kill -0 "$app" 2>/dev/null; do
  r=$(rss "$app"); [ -n "$r" ] && [ "$r" -gt "$rss_max" ] && rss_max=$r
  [ -n "$r" ] && rss_end=$r && written_end=$(written "$app")
  sleep 5
done
wait "$runner"
kill "$watch" 2>/dev/null

log_bytes=$(stat -c %s "$dir/app.log")
echo "soak: $minutes min, texts sent $(grep -c '^> ' "$dir/watch.txt")"
echo "soak: RSS start $((rss_start / 1024)) MB, end $((rss_end / 1024)) MB, max $((rss_max / 1024)) MB"
echo "soak: written to disk $(((written_end - written_start) / 1024)) KB, of which the log $((log_bytes / 1024)) KB; prefs file $(stat -c %s "$dir/prefs.json") bytes"
cat "$dir/stats.txt"

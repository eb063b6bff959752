#!/bin/bash
# A window autoplay of the game under Xvfb, its resident size sampled once a minute (VmRSS, then by kind of mapping).
# usage: window-run.sh OUT_DIR DISPLAY_NUMBER GAME_EXECUTABLE MINUTES [NAME=VALUE ...]
#   the NAME=VALUE pairs go into the game's environment (a trial switch); the game writes --stats OUT_DIR/stats.txt
#   when it is stopped (SIGTERM) after the last sample. Samples go to OUT_DIR/samples.txt:
#   "min M rss_mb R load L | kind=MB ..." (see smaps-by-kind.py).
set -u
out=$1; display=$2; game=$3; minutes=$4; shift 4
here=$(cd "$(dirname "$0")" && pwd)
mkdir -p "$out"
data=$(mktemp -d "$out/data.XXXX")
env "$@" xvfb-run -n "$display" -s "-screen 0 1280x1700x24" "$game" --game-autoplay --stats "$out/stats.txt" \
    --data-dir "$data" > "$out/stdout.txt" 2> "$out/stderr.txt" &
wrapper=$!
pid=""
for _ in $(seq 1 100); do
    pid=$(pgrep -n -f "^$game .*--data-dir $data")
    [ -n "$pid" ] && break
    sleep 0.2
done
[ -n "$pid" ] || { echo "the game did not start (see $out/stderr.txt)"; exit 1; }
echo "pid $pid" > "$out/samples.txt"
start=$(date +%s)
for m in $(seq 1 "$minutes"); do
    target=$((start + m * 60)); now=$(date +%s)
    [ "$target" -gt "$now" ] && sleep $((target - now))
    kill -0 "$pid" 2>/dev/null || { echo "gone at minute $m" >> "$out/samples.txt"; break; }
    rss=$(awk '/VmRSS/{print $2}' "/proc/$pid/status")
    echo "min $m rss_mb $(awk "BEGIN{printf \"%.1f\", $rss/1024}") load $(cut -d' ' -f1 /proc/loadavg) | $(python3 "$here/smaps-by-kind.py" "$pid")" >> "$out/samples.txt"
done
kill -TERM "$pid" 2>/dev/null
wait "$wrapper"
echo "exit $?" >> "$out/samples.txt"

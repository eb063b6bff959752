#!/bin/bash
# A window autoplay of the game under Xvfb, its resident size sampled once a minute (VmRSS, then by kind of mapping).
# usage: window-run.sh OUT_DIR DISPLAY_NUMBER GAME_EXECUTABLE MINUTES [NAME=VALUE ...]
#   the NAME=VALUE pairs go into the game's environment (a trial switch); the game writes --stats OUT_DIR/stats.txt
#   when it is stopped (SIGTERM) after the last sample. Samples go to OUT_DIR/samples.txt:
#   "min M rss_mb R load L | kind=MB ..." (see smaps-by-kind.py).
#   GAME_ARGS="..." adds options to the game's command line (--offline, say).
#   SAMPLE_EVERY=S (seconds, a divisor of 60) samples every S seconds into OUT_DIR/fine.txt ("t SECONDS ...") and
#   makes each minute's line the median of the samples within half a minute of it, each figure on its own
#   (minute-medians.py): the resident size swings by several MB for seconds at a time (a busy picture's native
#   buffers made and trimmed, an arena given back), and one sample can land on a swing.
set -u
out=$1; display=$2; game=$3; minutes=$4; shift 4
here=$(cd "$(dirname "$0")" && pwd)
every=${SAMPLE_EVERY:-60}
mkdir -p "$out"
data=$(mktemp -d "$out/data.XXXX")
env "$@" xvfb-run -n "$display" -s "-screen 0 1280x1700x24" "$game" ${GAME_ARGS:-} --game-autoplay --stats "$out/stats.txt" \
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
# half a minute past the last minute, so its median has samples on both sides
samples=$(( (minutes * 60 + (every < 60 ? 30 : 0)) / every ))
for k in $(seq 1 "$samples"); do
    target=$((start + k * every)); now=$(date +%s)
    [ "$target" -gt "$now" ] && sleep $((target - now))
    kill -0 "$pid" 2>/dev/null || { echo "gone at second $((k * every))" >> "$out/samples.txt"; break; }
    rss=$(awk '/VmRSS/{print $2}' "/proc/$pid/status")
    line="rss_mb $(awk "BEGIN{printf \"%.1f\", $rss/1024}") load $(cut -d' ' -f1 /proc/loadavg) | $(python3 "$here/smaps-by-kind.py" "$pid")"
    if [ "$every" -lt 60 ]; then
        echo "t $((k * every)) $line" >> "$out/fine.txt"
    else
        echo "min $k $line" >> "$out/samples.txt"
    fi
done
[ "$every" -lt 60 ] && python3 "$here/minute-medians.py" "$out/fine.txt" >> "$out/samples.txt"
kill -TERM "$pid" 2>/dev/null
wait "$wrapper"
echo "exit $?" >> "$out/samples.txt"

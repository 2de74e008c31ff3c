#!/usr/bin/env bash
# Records what a player would hear: a private sound server with a null sink, the game in a window on a
# virtual screen, and the sink's monitor captured as raw 16-bit stereo at 44.1 kHz.
#
#   tests/sound/record.sh SECONDS OUT.raw [-- program options]
#
# The program options default to "--scene 1 --autopilot". Needs pulseaudio, pulseaudio-utils and Xvfb.
# HARDPOINT_PREFS, when set, is written as the run's prefs.json first (e.g. '{"ints":{"MusicVolume":-80}}').
# Then: python3 tests/sound/levels.py OUT.raw
set -u
seconds=${1:?seconds}
out=${2:?output file}
shift 2
[ "${1:-}" = "--" ] && shift
args=("$@")
[ ${#args[@]} -eq 0 ] && args=(--scene 1 --autopilot)

root=$(cd "$(dirname "$0")/../.." && pwd)
exe=${HARDPOINT_EXE:-$root/src/Hardpoint.Desktop/bin/Debug/net10.0/hardpoint}
display=${SOUND_DISPLAY:-:18}
work=$(mktemp -d)
chmod 700 "$work"
export XDG_RUNTIME_DIR=$work/run
mkdir -m 700 "$XDG_RUNTIME_DIR"
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  pulseaudio --kill 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

if ! pulseaudio --daemonize=yes --exit-idle-time=-1 -n --load="module-null-sink sink_name=cap" \
    --load=module-native-protocol-unix >"$work/pulse.log" 2>&1; then
  echo "record: the sound server did not start: $(tail -1 "$work/pulse.log")" >&2
  exit 1
fi
# A display that already answers is used as it is.
if ! xdpyinfo -display "$display" >/dev/null 2>&1; then
  Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
  pids+=($!)
  sleep 1
fi
export DISPLAY=$display
mkdir -p "$work/data"
[ -n "${HARDPOINT_PREFS:-}" ] && printf '%s' "$HARDPOINT_PREFS" >"$work/data/prefs.json"
parec -d cap.monitor --format=s16le --rate=44100 --channels=2 --raw >"$out" &
pids+=($!)
"$exe" --data-dir "$work/data" "${args[@]}" >"$work/game.log" 2>&1 &
game=$!
pids+=($game)
sleep "$seconds"
kill "${pids[@]}" 2>/dev/null
wait 2>/dev/null
echo "record: $(stat -c %s "$out") bytes in $out; game log:" >&2
tail -5 "$work/game.log" >&2

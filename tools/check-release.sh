#!/usr/bin/env bash
# Proves the linux-x64 release runs as a player gets it: copied out of the repository and started with
# an empty environment, on the runtime it carries. Fails on a missing asset, native library or runtime.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/release.sh linux-x64
work=$(mktemp -d /tmp/varnelo-release-XXXXXX)
trap 'kill ${xvfb_pid:-} 2>/dev/null || true; rm -rf "$work"' EXIT
cp -r dist/linux-x64 "$work/Varnelo"
cd "$work/Varnelo"

env -i ./Varnelo --version
env -i ./Varnelo --headless --steps 200 --data-dir "$work/data" > "$work/summary.txt"
grep -q '^steps: 200$' "$work/summary.txt" || { echo "check-release: headless run printed no summary" >&2; exit 1; }
env -i ./Varnelo --check-assets --data-dir "$work/data"

# The runtime must be the package's own, not an SDK's on this machine.
env -i ./Varnelo --headless --steps 100000000 --data-dir "$work/data-rt" > /dev/null 2>&1 &
pid=$!
coreclr=""
for _ in $(seq 1 100); do
  coreclr=$(grep -m1 -o '/[^ ]*libcoreclr\.so' "/proc/$pid/maps" 2>/dev/null || true)
  [ -n "$coreclr" ] && break
  sleep 0.1
done
kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
[ "$coreclr" = "$work/Varnelo/libcoreclr.so" ] || { echo "check-release: runtime loaded from '$coreclr', not the package" >&2; exit 1; }
echo "check-release: runtime $coreclr"

if command -v Xvfb >/dev/null 2>&1; then
  exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null)
  xvfb_pid=$!
  read -r -t 20 display <&3 || { echo "check-release: Xvfb did not start" >&2; exit 1; }
  env -i DISPLAY=":$display" ./Varnelo --screenshot "$work/shot.png" --frames 30 --data-dir "$work/data-win"
  [ -s "$work/shot.png" ] || { echo "check-release: no screenshot" >&2; exit 1; }
else
  echo "check-release: no Xvfb here; the window run is skipped" >&2
fi
echo "check-release: the linux-x64 package runs"

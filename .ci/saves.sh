#!/usr/bin/env bash
# CI: the save path through the executable — kills at random moments, a second game on one folder, a folder that
# cannot be written, no display.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Velotrax -c Release -v q -nologo >/dev/null
dll=src/Velotrax/bin/Release/net10.0/Velotrax.dll
tmp=$(mktemp -d)

echo "ci: saves: kill -9 at twenty random moments"
python3 .ci/kill9.py "$dll" 20

echo "ci: saves: a second game on the same folder plays without saving"
dotnet "$dll" --headless --autoplay --seed 1 --data-dir "$tmp/shared" > /dev/null 2> "$tmp/first.err" &
first=$!
for _ in $(seq 100); do [ -e "$tmp/shared/velotrax.lock" ] && break; sleep 0.1; done
sleep 1
dotnet "$dll" --headless --frames 300 --fixed-dt 0.0166667 --data-dir "$tmp/shared" > /dev/null 2> "$tmp/second.err"
kill -KILL $first; wait $first 2>/dev/null || true
grep -q "^velotrax: another copy of the game is using the data folder .*; this one plays without saving progress.$" "$tmp/second.err" \
  || { echo "ci: the second game did not say it plays without saving"; cat "$tmp/second.err"; exit 1; }

echo "ci: saves: a folder that cannot be written"
touch "$tmp/plain-file"
dotnet "$dll" --headless --frames 300 --fixed-dt 0.0166667 --data-dir "$tmp/plain-file/data" > /dev/null 2> "$tmp/ro.err" \
  || { echo "ci: the game failed on an unwritable folder"; cat "$tmp/ro.err"; exit 1; }
grep -q "^velotrax: the data folder .* cannot be written (.*); playing without saving progress.$" "$tmp/ro.err" \
  || { echo "ci: no sentence about the unwritable folder"; cat "$tmp/ro.err"; exit 1; }

echo "ci: saves: no display"
set +e
env -u DISPLAY -u WAYLAND_DISPLAY dotnet "$dll" --frames 10 --data-dir "$tmp/nodisplay" > /dev/null 2> "$tmp/nd.err"
code=$?
DISPLAY=:97 dotnet "$dll" --frames 10 --data-dir "$tmp/nodisplay" > /dev/null 2> "$tmp/nd2.err"
code2=$?
set -e
[ "$code" = 2 ] && [ "$(wc -l < "$tmp/nd.err")" = 1 ] && grep -q "no display" "$tmp/nd.err" \
  || { echo "ci: without a display: exit $code, said:"; cat "$tmp/nd.err"; exit 1; }
[ "$code2" = 2 ] && [ "$(wc -l < "$tmp/nd2.err")" = 1 ] && grep -q "cannot be reached" "$tmp/nd2.err" \
  || { echo "ci: with an unreachable display: exit $code2, said:"; cat "$tmp/nd2.err"; exit 1; }
rm -rf "$tmp"
echo "ci: saves: ok"

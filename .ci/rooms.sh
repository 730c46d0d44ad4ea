#!/usr/bin/env bash
# CI: two copies of the game race each other through the room relay of one embedded service. Both run
# headless at the wall clock's pace (--realtime), as the network needs. The first copy hosts the service on
# loopback and steers with the built-in player; the second finds the service running and joins the first
# one's room by quick match; mid-race its process ends, the relay tells the first copy that its rival is
# gone, and the first copy wins and shows its result. (A crash deciding the race is checked in-process by
# the game's tests, where both runs are under control.)
set -euo pipefail
cd "$(dirname "$0")/.."
game="dotnet src/Velotrax/bin/Release/net10.0/Velotrax.dll"
tmp=$(mktemp -d)
# the Online button, pressed every half second until the quick-match dialog covers it
: > "$tmp/online.txt"
for t in 1.0 1.5 2.0 2.5 3.0 3.5 4.0 4.5 5.0 5.5 6.0 6.5 7.0; do
  echo "$t click containMainGame/CanvasMainGame/containUIMenu/ButtonOnline" >> "$tmp/online.txt"
done
common="--headless --realtime --no-ads --input $tmp/online.txt"
$game $common --seed 3 --autoplay --frames 2100 --data-dir "$tmp/first" --dump-state "$tmp/first.json" > "$tmp/first.log" 2>&1 &
first=$!
sleep 4
$game $common --seed 4 --frames 1500 --data-dir "$tmp/second" --dump-state "$tmp/second.json" > "$tmp/second.log" 2>&1 &
second=$!
wait "$first" || { echo "ci: the first game failed"; tail -n 30 "$tmp/first.log"; exit 1; }
wait "$second" || { echo "ci: the second game failed"; tail -n 30 "$tmp/second.log"; exit 1; }
python3 - "$tmp/first.json" "$tmp/second.json" <<'PY' || { tail -n 20 "$tmp/first.log" "$tmp/second.log"; exit 1; }
import json, sys
first, second = (json.load(open(p)) for p in sys.argv[1:3])
def want(ok, what):
    if not ok:
        sys.exit("ci: " + what)
m1 = first.get("modules", first)
m2 = second.get("modules", second)
want(m2["startViewOnline"] and m2["listNamePlayer"] == [m2["listNamePlayer"][0], m2["listNamePlayer"][1]], "the second game was not racing when it stopped")
want((m1["winNow"], m1["totalWin"], m1["failNow"], m1["loseNow"]) == (1, 1, 0, 0), "the first game did not win once: %r" % ((m1["winNow"], m1["totalWin"], m1["failNow"], m1["loseNow"]),))
want(not m1["startViewOnline"], "the first game's race did not end")
want("resultOnlineBox" in first["shown"], "the first game shows no result: %r" % first["shown"])
PY
echo "ci: two games raced through one embedded relay: the one left alone won"
rm -rf "$tmp"

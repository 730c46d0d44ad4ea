#!/usr/bin/env bash
# CI: two copies of the game on one machine and no --server. The first hosts the score service on loopback, the
# second finds it and uses it; both post their best score, and each one's World board shows the other's player.
#
# The check runs in a network namespace of its own (its own loopback, so port 5080 is free whatever else runs on
# this machine), and each copy sees a machine identifier of its own (a private mount over /etc/machine-id): the game
# takes its device identifier from the machine, so two copies on one real machine are one player. Each copy has a
# system language of its own, so the boards tell the players apart by their default names. Needs root.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "${1:-}" != "--inside" ]; then
  echo "ci: two games on one machine share the first one's score service"
  if [ "$(id -u)" != 0 ]; then echo "ci: online.sh needs root (network and mount namespaces)"; exit 1; fi
  command -v ip >/dev/null 2>&1 || { apt-get update -q >/dev/null; apt-get install -y -q --no-install-recommends iproute2 >/dev/null; }
  dotnet build src/Velotrax -c Release -v q -nologo > /dev/null
  exec unshare --net -- bash "$0" --inside
fi

ip link set lo up
tmp=$(mktemp -d)
game=src/Velotrax/bin/Release/net10.0/Velotrax.dll
status=http://127.0.0.1:5080/velotrax/status
cleanup() {
  # the games themselves (their process ids are in the pid files), then whatever wraps them
  for f in "$tmp/b.pid" "$tmp/a.pid"; do [ -s "$f" ] && kill -TERM "$(cat "$f")" 2>/dev/null || true; done
  wait 2>/dev/null || true
}
trap cleanup EXIT

# runs a command as another machine: a private mount namespace with its own machine identifier
as_machine() {
  local id_file=$1
  shift
  unshare --mount --propagation private -- sh -c '
    id=$1; shift
    for f in /etc/machine-id /var/lib/dbus/machine-id; do [ -e "$f" ] && mount --bind "$id" "$f"; done
    exec "$@"' as_machine "$id_file" "$@"
}

python3 -c 'import uuid; print(uuid.uuid4().hex)' > "$tmp/machine-a"
python3 -c 'import uuid; print(uuid.uuid4().hex)' > "$tmp/machine-b"

# the host: a window paces it in real time, so its script reopens the results page every 4 s of wall time (each
# opening posts and fetches the boards again); it runs until told to stop
{
  for t in $(seq 4 4 80); do
    echo "$t.0 click ButtonRanking"
    echo "$((t + 2)).0 click CanvasAchievement/ButtonGoHome"
  done
} > "$tmp/host.txt"
as_machine "$tmp/machine-a" env LC_ALL=fr_FR.UTF-8 xvfb-run -a -s "-screen 0 1280x1024x24" \
  sh -c 'echo $$ > "$0"; exec "$@"' "$tmp/a.pid" dotnet "$game" --seed 1 --data-dir "$tmp/a" --no-ads \
  --input "$tmp/host.txt" --dump-state "$tmp/a.json" > "$tmp/a.out" 2>&1 &
host=$!

# waits up to $2 seconds for $1 (a shell test) to hold
wait_for() {
  local i
  for i in $(seq 1 $(($2 * 5))); do
    if eval "$1"; then return 0; fi
    sleep 0.2
  done
  return 1
}
rows() { curl -s -m 2 -d 'table=useVelotrax&limit=30' http://127.0.0.1:5080/velotrax/GetScoreVX.php || true; }

wait_for 'curl -sf -m 1 "$status" > /dev/null' 30 || { echo "ci: the first game's score service never answered"; cat "$tmp/a.out"; exit 1; }
# the first game posts its best score at the start of its first run
wait_for 'rows | grep -q "^Sans nom;"' 20 || { echo "ci: the first game's score never reached its service"; exit 1; }

# the second copy, headless: it opens the results page at once; stopped once its post is in and its lists had time
echo "4.0 click ButtonRanking" > "$tmp/second.txt"
as_machine "$tmp/machine-b" env LC_ALL=de_DE.UTF-8 \
  sh -c 'echo $$ > "$0"; exec "$@"' "$tmp/b.pid" dotnet "$game" --headless --seed 2 --data-dir "$tmp/b" --no-ads \
  --input "$tmp/second.txt" --dump-state "$tmp/b.json" > "$tmp/b.out" 2>&1 &
second=$!
wait_for 'rows | grep -q "^Kein Name;"' 30 || { echo "ci: the second game's score never reached the service"; cat "$tmp/b.out"; exit 1; }
sleep 3
kill -TERM "$(cat "$tmp/b.pid")"
wait "$second" || { echo "ci: the second game failed"; cat "$tmp/b.out"; exit 1; }

# the host reopens its page within 4 s: give it two openings, then stop it
sleep 9
kill -TERM "$(cat "$tmp/a.pid")"
wait "$host" || { echo "ci: the first game failed"; cat "$tmp/a.out"; exit 1; }

grep -q "score service: hosting at http://127.0.0.1:5080" "$tmp/a/velotrax.log" ||
  { echo "ci: the first game did not host the score service"; cat "$tmp/a.out"; exit 1; }
grep -q "score service: using the one already running at http://127.0.0.1:5080" "$tmp/b.out" ||
  { echo "ci: the second game did not use the first one's service"; cat "$tmp/b.out"; exit 1; }

# each World board, as the dump shows it, holds the other game's player
python3 - "$tmp/a.json" "Kein Name" "$tmp/b.json" "Sans nom" <<'EOF'
import json, sys
ok = True
for dump, other in ((sys.argv[1], sys.argv[2]), (sys.argv[3], sys.argv[4])):
    boards = json.load(open(dump, encoding="utf-8")).get("boards") or {}
    names = [r.get("name") for r in (boards.get("World") or {}).get("rows", [])]
    print(f"ci: {dump.rsplit('/', 1)[-1]}: World board {names}")
    if other not in names:
        print(f"ci: the World board of {dump} does not show the other game's player '{other}'")
        ok = False
sys.exit(0 if ok else 1)
EOF
rm -rf "$tmp"

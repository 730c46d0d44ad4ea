#!/usr/bin/env bash
# CI: the README's input-script example plays headless as written and clicks only UI objects that exist.
set -euo pipefail
cd "$(dirname "$0")/.."

tmp=$(mktemp -d)
# the first code block after "An input script has one event a line"
awk '/^An input script has one event a line/ { found = 1; next }
     found && /^```/ { if (inside) exit; inside = 1; next }
     inside { print }' README.md > "$tmp/example.txt"
grep -q ' click ' "$tmp/example.txt" || { echo "ci: no input-script example with a click found in the README"; exit 1; }

dotnet build src/Velotrax -c Release -v q -nologo > /dev/null
dotnet src/Velotrax/bin/Release/net10.0/Velotrax.dll --headless --fixed-dt 0.0166667 --seed 1 --frames 600 \
  --data-dir "$tmp/data" --input "$tmp/example.txt" > "$tmp/run.log" 2>&1 \
  || { echo "ci: the README's example script did not play"; tail -n 20 "$tmp/run.log"; exit 1; }
if grep -h "no UI object" "$tmp/run.log" "$tmp/data/velotrax.log"; then
  echo "ci: the README's example script clicks objects that do not exist"
  exit 1
fi
echo "ci: the README's example script plays ($(grep -c ' click ' "$tmp/example.txt") clicks found)"

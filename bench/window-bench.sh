#!/usr/bin/env bash
# The game's windowed frame against a bare raylib program drawing the same recorded 3D geometry, as a ratio.
# The two run in turn, several rounds (the machine may be shared), and the median ratio is the result.
# Needs a display: on a server run it as  xvfb-run -a -s "-screen 0 1280x1024x24" bench/window-bench.sh [frames] [rounds]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1500}
rounds=${2:-3}
geometry=$(mktemp --suffix=.vgeom)
trap 'rm -f "$geometry"' EXIT
dotnet build bench/Velotrax.WindowBench -c Release -v q -nologo >/dev/null
dotnet build bench/Velotrax.BareRaylib -c Release -v q -nologo >/dev/null
ratios=()
for r in $(seq 1 "$rounds"); do
  game=$(dotnet bench/Velotrax.WindowBench/bin/Release/net10.0/Velotrax.WindowBench.dll "$frames" "$geometry" | tee /dev/stderr | sed -n 's/^GAME_FRAME_MS //p')
  bare=$(dotnet bench/Velotrax.BareRaylib/bin/Release/net10.0/Velotrax.BareRaylib.dll "$geometry" "$frames" | tee /dev/stderr | sed -n 's/^BARE_FRAME_MS //p')
  ratio=$(python3 -c "print(f'{$game / $bare:.3f}')")
  echo "round $r: game $game ms / bare $bare ms = $ratio"
  ratios+=("$ratio")
done
python3 -c 'import statistics, sys; r = [float(x) for x in sys.argv[1:]]; print(f"median ratio over {len(r)} rounds: {statistics.median(r):.2f} (all: {sorted(r)})")' "${ratios[@]}"

#!/usr/bin/env bash
# The clumsy player on every level for a set of seeds, three runs at a time; one line per run and the totals.
# usage: bench/clumsy-runs.sh [first_seed last_seed [frames]]
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-11}; last=${2:-15}; frames=${3:-15000}
dotnet build src/Trellovan.Desktop -c Release -v q -nologo >/dev/null
bin=src/Trellovan.Desktop/bin/Release/net10.0/trellovan
out=$(mktemp -d)
run() {
  local level=$1 seed=$2
  "$bin" --headless --data-dir "$out/d-$level-$seed" --level "$level" --autopilot --clumsy --seed "$seed" --frames "$frames" 2>/dev/null \
    | tail -n 1 > "$out/r-$level-$seed.json"
}
export -f run; export bin out frames
for s in $(seq "$first" "$last"); do for l in $(seq 1 10); do echo "$l $s"; done; done | xargs -P 3 -n 2 bash -c 'run "$0" "$1"'
python3 - "$out" <<'PY'
import json, sys, glob, os
rows = []
for f in sorted(glob.glob(os.path.join(sys.argv[1], "r-*.json")), key=lambda p: tuple(int(x) for x in os.path.basename(p)[2:-5].split("-"))):
    level, seed = (int(x) for x in os.path.basename(f)[2:-5].split("-"))
    try: d = json.loads(open(f).read())
    except Exception: d = {}
    rows.append((level, seed, d))
bad = 0; kerbs = cars = 0
for level, seed, d in rows:
    ok = d.get("state") == "finished" and d.get("stuck_s", 99) <= 3 and d.get("traffic_stalled_s", 99) <= 10
    bad += not ok; kerbs += d.get("kerb_hits", 0); cars += d.get("car_hits", 0)
    print(f"level {level:2} seed {seed}: {d.get('state','?'):12} frames {d.get('frames','?'):6} stuck_s {d.get('stuck_s','?'):5} "
          f"traffic_stalled_s {d.get('traffic_stalled_s','?'):5} kerb_hits {d.get('kerb_hits','?'):2} car_hits {d.get('car_hits','?'):2}{'' if ok else '  <-- fails'}")
print(f"{len(rows)} runs, {len(rows)-bad} within the limits; kerb_hits {kerbs}, car_hits {cars}")
PY
rm -rf "$out"

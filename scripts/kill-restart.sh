#!/usr/bin/env bash
# Kills a headless run with SIGKILL at random moments, again and again on one data folder, and checks after
# each kill that prefs.json parses and holds whole values, the played count never goes back, and every
# complete line of analytics.jsonl parses (a torn last line is allowed).
# Usage: scripts/kill-restart.sh [TIMES=20] [DATA_DIR]
set -euo pipefail
times=${1:-20}
data=${2:-$(mktemp -d /tmp/ringfall-kill-XXXXXX)}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/src/Ringfall.Desktop" -c Release -v quiet -nologo >/dev/null
exe="$root/src/Ringfall.Desktop/bin/Release/net10.0/Ringfall"
played=0
for n in $(seq 1 "$times"); do
  "$exe" --data-dir "$data" --headless --shop --rounds 1000 --seed "$n" >/dev/null 2>&1 &
  pid=$!
  # Between 0.3 and 3.3 seconds: start-up, mid-round and between rounds all get hit.
  sleep "$(python3 -c "import random; print(0.3 + 3 * random.random())")"
  kill -KILL "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  played=$(python3 - "$data" "$played" "$n" <<'PY'
import json, sys, os
data, before, n = sys.argv[1], int(sys.argv[2]), sys.argv[3]
prefs = os.path.join(data, "prefs.json")
if os.path.exists(prefs):
    with open(prefs, "rb") as f:
        values = json.loads(f.read().decode("utf-8"))
    assert isinstance(values, dict), "prefs.json is not an object"
    for k, v in values.items():
        assert (isinstance(v, int) and not isinstance(v, bool) and -2**31 <= v < 2**31) or isinstance(v, str), f"{k} = {v!r}"
    assert values.get("PlayerCoinsCount", 0) >= 0, "negative balance"
    now = values.get("TotalPlayedGames", 0)
    assert now >= before, f"played count went back from {before} to {now}"
else:
    now = before
out = os.path.join(data, "analytics.jsonl")
if os.path.exists(out):
    with open(out, "rb") as f:
        lines = f.read().split(b"\n")
    # The last piece is either empty (the file ends a line) or a line torn by the kill.
    for i, line in enumerate(lines[:-1]):
        try:
            json.loads(line.decode("utf-8"))
        except Exception:
            # A line torn by an earlier kill is closed by the next append and stays unreadable on its own.
            assert not line.endswith(b"}"), f"analytics.jsonl line {i + 1} is complete but does not parse"
print(now)
PY
)
  echo "kill $n: prefs.json whole, $played rounds played so far"
done
echo "All $times kills left whole files in $data"

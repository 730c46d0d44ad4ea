#!/usr/bin/env python3
"""Kills the game with SIGKILL at random moments of autoplayed runs on one data folder and checks what is left.

After every kill: the preference file parses, the game loads it without setting it aside, every value the game
reports loading is the one in the file (the value and its check copy were written together), and no saved value is
older than the last one the game saved 0.2 s before the kill (the game logs each save with --log-saves).
"""
import json, os, random, signal, subprocess, sys, tempfile, threading, time

GAME = sys.argv[1]           # path to Velotrax.dll
ROUNDS = int(sys.argv[2]) if len(sys.argv) > 2 else 20
LOSS = 0.2                   # seconds of saves a kill may cost
TOTALS = {"SaveCoin": "totalCoin", "SaveKey": "totalKey", "SaveSkis": "totalSkis", "SaveHeadStart": "totalHeadStart"}

rng = random.Random(int(os.environ.get("KILL9_SEED", "9")))
data = tempfile.mkdtemp(prefix="velotrax-kill9-")
failures = []
saves_seen = in_flight = 0


def fail(msg):
    failures.append(msg)
    print("kill9: FAIL " + msg)


def check_launch(round_no, prefs):
    """Starts the game on the folder into the menu: it must load the file as it is."""
    dump = os.path.join(data, "check.json")
    r = subprocess.run(["dotnet", GAME, "--headless", "--frames", "300", "--fixed-dt", "0.0166667", "--data-dir", data,
                        "--dump-state", dump], capture_output=True, text=True, timeout=120)
    if r.returncode != 0:
        fail(f"round {round_no}: the game did not start after the kill (exit {r.returncode}): {r.stderr[-400:]}")
        return
    if "damaged" in r.stderr or any(n.startswith("prefs.json.corrupt") for n in os.listdir(data)):
        fail(f"round {round_no}: the preference file was set aside: {r.stderr[-400:]}")
    state = json.load(open(dump))
    for key, field in TOTALS.items():
        if key in prefs and str(state.get(field)) != prefs[key]:
            fail(f"round {round_no}: {key} is {prefs[key]} in the file but loads as {state.get(field)} (check copy not paired)")


for rnd in range(1, ROUNDS + 1):
    p = subprocess.Popen(["dotnet", GAME, "--headless", "--autoplay", "--log-saves", "--seed", str(rnd), "--data-dir", data],
                         stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True, bufsize=1)
    saves = []                 # (time read, key, value)

    def read():
        for line in p.stderr:
            now = time.monotonic()
            parts = line.rstrip("\n").split(" ", 2)
            if len(parts) == 3 and parts[0] == "saved":
                saves.append((now, parts[1], parts[2]))

    reader = threading.Thread(target=read, daemon=True)
    reader.start()
    time.sleep(rng.uniform(0.4, 3.5))
    t_kill = time.monotonic()
    os.kill(p.pid, signal.SIGKILL)
    p.wait()
    reader.join(5)

    path = os.path.join(data, "prefs.json")
    try:
        prefs = json.load(open(path, encoding="utf-8"))
    except (OSError, ValueError) as e:
        fail(f"round {rnd}: prefs.json does not parse after the kill: {e}")
        continue
    cutoff = t_kill - LOSS
    for key in sorted({k for _, k, _ in saves}):
        history = [(t, v) for t, k, v in saves if k == key]
        before = [v for t, v in history if t <= cutoff]
        allowed = {v for t, v in history if t > cutoff}
        if before:
            allowed.add(before[-1])
        else:
            allowed.add(prefs.get(key))   # nothing was due yet: what was there, or anything saved since
        saves_seen += len(history)
        in_flight += sum(1 for t, _ in history if t > cutoff)
        if prefs.get(key) not in allowed:
            fail(f"round {rnd}: {key} is {prefs.get(key)!r} on disk; the game saved {before[-1] if before else None!r} "
                 f"more than {LOSS} s before the kill")
    check_launch(rnd, prefs)
    print(f"kill9: round {rnd}: killed after {t_kill - (saves[0][0] if saves else t_kill):.2f} s of saves, "
          f"{len(saves)} saves, coins {prefs.get('SaveCoin')}, keys {prefs.get('SaveKey')}")

print(f"kill9: {ROUNDS} kills, {saves_seen} saves checked, {in_flight} of them within {LOSS} s of a kill, {len(failures)} failures")
sys.exit(1 if failures else 0)

#!/usr/bin/env python3
"""Soak: seeded autoplay sessions of the headless game, each ended by a SIGKILL at a random
moment (and every third one inside a save, at a random step of it), then restarted on the same
data folder. After every restart the save found at start must be the last generation the killed
session completed (same number, same digest of every file), or the one it was deciding when it
died; the progress lost is the play time the killed session reached minus the play time the
restart finds (a save handed over just before the kill may be the one found, or, when queued
saves were merged, a later one). It may exceed the 30 s autosave interval only by the play made while the newest
save was still on its way to the disk (at autoplay speed a few game seconds); anything beyond
that fails. Prints the kills and the progress lost; exits 1 when a check fails."""
import os, random, signal, subprocess, sys, tempfile, time

game_hours = float(sys.argv[1]) if len(sys.argv) > 1 else 8.0
seed = int(sys.argv[2]) if len(sys.argv) > 2 else 1
dll = os.environ.get("SOAK_GAME_DLL") or os.path.join(os.path.dirname(__file__), "..", "src/MergeTurrets.Desktop/bin/Release/net10.0/MergeTurrets.Desktop.dll")
points = ["before-journal", "after-journal", "between-renames", "after-renames", "after-commit"]
rng = random.Random(seed)
data = tempfile.mkdtemp(prefix="mt-soak-")
target = game_hours * 3600
autosave = 30
kills = lost_max = lost_total = failures = restarts = 0
beyond_max = 0         # play lost beyond the autosave interval and the save in flight at the kill
handed = -1            # play time of the last save handed to the disk (it completes a little later)
handed_gen = -1        # its generation number (queued saves may be merged into one generation on the disk)
last_saved = None      # (generation, played, digest) of the last completed save
played_reached = 0     # play seconds the running session reached
session = 0

def parse(line):
    parts = line.split()
    i = parts.index("soak:")
    return parts[i + 1:]

while True:
    session += 1
    env = dict(os.environ, MERGETURRETS_SOAK_REPORT="1")
    in_save = session % 3 == 0
    if in_save:
        env["MERGETURRETS_SAVE_KILL_AT"] = rng.choice(points) + "@" + str(rng.randint(1, 12))
    kill_after = rng.uniform(20, 900)  # game seconds into the session
    proc = subprocess.Popen(["dotnet", dll, "--headless", "--autoplay", "--minutes", "100000",
                             "--seed", str(seed * 1000 + session), "--data-dir", data],
                            stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True, env=env)
    start_played = None
    for line in proc.stderr:
        if "soak:" not in line:
            continue
        f = parse(line)
        if f[0] == "start":
            gen, played, digest = int(f[2]), int(f[4]), f[6]
            start_played = played
            if last_saved is not None:
                restarts += 1
                lost = max(0, played_reached - played)
                lost_max = max(lost_max, lost)
                lost_total += lost
                # A save handed over and still on its way when the kill came covers the play up to
                # its hand-over once it lands; the play since then is what a kill may take beyond the interval.
                in_flight = played_reached - handed if handed > played else 0
                beyond = max(0, lost - autosave - in_flight)
                beyond_max = max(beyond_max, beyond)
                # The last completed generation, or one handed over after it that reached the disk just before the kill.
                ok = (gen == last_saved[0] and digest == last_saved[2]) or last_saved[0] < gen <= handed_gen
                if not ok:
                    failures += 1
                    print(f"FAIL after kill {kills}: start generation {gen} digest {digest[:12]}, last completed {last_saved[0]} {last_saved[2][:12]}", flush=True)
                if beyond > 0:
                    failures += 1
                    print(f"FAIL after kill {kills}: {lost} s of play lost (reached {played_reached}, found {played}, last save handed at {handed})", flush=True)
            played_reached = played
            handed, handed_gen = played, gen
        elif f[0] == "handing":
            handed_gen, handed = int(f[2]), int(f[4])
        elif f[0] == "saved":
            last_saved = (int(f[2]), int(f[4]), f[6])
        elif f[0] == "played":
            played_reached = int(f[1])
            if (start_played is not None and played_reached - start_played >= kill_after and not in_save) or played_reached >= target:
                proc.send_signal(signal.SIGKILL)
                break
    # What the game wrote before it died may still be in the pipe: a save it reported there is on the disk.
    for line in proc.stderr:
        if "soak:" not in line:
            continue
        f = parse(line)
        if f[0] == "handing":
            handed_gen, handed = int(f[2]), int(f[4])
        elif f[0] == "saved":
            last_saved = (int(f[2]), int(f[4]), f[6])
        elif f[0] == "played":
            played_reached = int(f[1])
    proc.wait()
    if proc.returncode == -signal.SIGKILL:
        kills += 1
    if played_reached >= target:
        break
    if session % 10 == 0:
        print(f"soak: {played_reached / 3600:.2f} of {game_hours} game hours, {kills} kills, worst loss {lost_max} s", flush=True)

print(f"soak result: {played_reached / 3600:.2f} game hours in {session} sessions, {kills} SIGKILLs, {restarts} restarts checked, "
      f"progress lost: worst {lost_max} s, total {lost_total} s (autosave every {autosave} s), "
      f"beyond the interval and the save in flight: {beyond_max} s, failures {failures}", flush=True)
sys.exit(1 if failures else 0)

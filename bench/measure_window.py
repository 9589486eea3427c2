#!/usr/bin/env python3
"""CPU and resident memory of the game's window under Xvfb (software GL), beside the raw raylib
yardstick (bench/Veko.RawWindow) sampled over the same seconds, so that a busy machine weighs on
both alike and the ratio means something.

    bench/measure_window.py NAME 'REGEX' SETTLE SAMPLE [game options...]

starts the Release game (or the program at $VEKO_GAME) with the options, waits for a line of its output matching REGEX, SETTLE
seconds more, then samples both programs for SAMPLE seconds and prints one row. Build first:
dotnet build src/Veko.Desktop -c Release; dotnet build bench/Veko.RawWindow -c Release.
"""
import os
import re
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.environ.get("VEKO_GAME", os.path.join(ROOT, "src/Veko.Desktop/bin/Release/net10.0/Veko.Desktop.dll"))
RAW = os.path.join(ROOT, "bench/Veko.RawWindow/bin/Release/net10.0/Veko.RawWindow.dll")
TICKS = os.sysconf("SC_CLK_TCK")


def cpu_ticks(pid, task=None):
    path = f"/proc/{pid}/task/{task}/stat" if task else f"/proc/{pid}/stat"
    with open(path) as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return int(fields[11]) + int(fields[12])  # utime, stime (whole process: every thread)


def rss_mb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    return 0.0


def free_display():
    for n in range(170, 260):
        if not os.path.exists(f"/tmp/.X11-unix/X{n}") and not os.path.exists(f"/tmp/.X{n}-lock"):
            return n
    raise RuntimeError("no free X display number")


def main():
    name, pattern, settle, sample, game_args = sys.argv[1], re.compile(sys.argv[2]), float(sys.argv[3]), float(sys.argv[4]), sys.argv[5:]
    display = free_display()
    xvfb = subprocess.Popen(["Xvfb", f":{display}", "-screen", "0", "1280x1100x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    data = tempfile.mkdtemp(prefix="veko-measure-")
    env = dict(os.environ, DISPLAY=f":{display}", XDG_DATA_HOME=data)
    game = raw = None
    try:
        time.sleep(1)
        game = subprocess.Popen(["dotnet", GAME] + game_args, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
        seen = threading.Event()

        def read():
            for line in game.stdout:
                if pattern.search(line):
                    seen.set()
        threading.Thread(target=read, daemon=True).start()
        if not seen.wait(180):
            raise RuntimeError(f"{name}: the game never printed {pattern.pattern!r}")
        time.sleep(settle)
        raw = subprocess.Popen(["dotnet", RAW, str(sample + 30)], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(4)  # the yardstick's start-up is not sampled
        g0, gm0, r0, t0 = cpu_ticks(game.pid), cpu_ticks(game.pid, game.pid), cpu_ticks(raw.pid), time.monotonic()
        grss, rrss = [], []
        while time.monotonic() - t0 < sample:
            time.sleep(1)
            grss.append(rss_mb(game.pid))
            rrss.append(rss_mb(raw.pid))
        g1, gm1, r1, t1 = cpu_ticks(game.pid), cpu_ticks(game.pid, game.pid), cpu_ticks(raw.pid), time.monotonic()
        wall = t1 - t0
        gcpu, gmain, rcpu = (g1 - g0) / TICKS / wall * 100, (gm1 - gm0) / TICKS / wall * 100, (r1 - r0) / TICKS / wall * 100
        g_rss, r_rss = max(grss), max(rrss)
        print(f"| {name} | {gcpu:.0f} % (main thread {gmain:.0f} %) | {rcpu:.0f} % | {gcpu / rcpu:.2f}x "
              f"| {min(grss):.0f}-{g_rss:.0f} MB | {r_rss:.0f} MB | {g_rss / r_rss:.2f}x |", flush=True)
    finally:
        for p in (raw, game):
            if p is not None and p.poll() is None:
                p.terminate()
                try:
                    p.wait(10)
                except subprocess.TimeoutExpired:
                    p.kill()
        xvfb.terminate()
        xvfb.wait(10)
        subprocess.run(["rm", "-rf", data])


if __name__ == "__main__":
    main()

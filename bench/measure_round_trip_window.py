#!/usr/bin/env python3
"""The loading screen between the challenge list and the park in the window, timed from screenshots.

    bench/measure_round_trip_window.py OUT_FOLDER [TRIPS]

starts the showcase program (Debug build) with `--flow-demo challenges` under its own Xvfb, taps the
list's talk away, then for each trip taps the list's close button and asks for screenshots one after
another (--screenshot-request), each stamped with the time it was saved; the park comes back and the
list is opened again through the park's challenge button. Prints, per trip, the seconds from the tap
to each screenshot and the mean colour of its top band, so the loading screen's first and last
frames can be read off (and looked at: the PNGs stay in OUT_FOLDER), and the game's resident memory.
"""
import os, re, subprocess, sys, tempfile, threading, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Veko.Showcases/bin/Debug/net10.0/Veko.Showcases.dll")
W, H = 562, 1000  # the window; the frame is 750 x 1334


def main():
    out, trips = sys.argv[1], int(sys.argv[2]) if len(sys.argv) > 2 else 2
    os.makedirs(out, exist_ok=True)
    display = next(n for n in range(180, 260) if not os.path.exists(f"/tmp/.X11-unix/X{n}"))
    xvfb = subprocess.Popen(["Xvfb", f":{display}", "-screen", "0", "1280x1100x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    env = dict(os.environ, DISPLAY=f":{display}", XDG_DATA_HOME=tempfile.mkdtemp(prefix="veko-trip-"))
    request = os.path.join(out, "req")
    saved = []
    shown = threading.Event()
    time.sleep(1)
    game = subprocess.Popen(["dotnet", GAME, "--flow-demo", "challenges", "--window", f"{W}x{H}", "--screenshot-request", request],
                            env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)

    def read():
        for line in game.stdout:
            if "challenges shown" in line: shown.set()
            m = re.search(r"screenshot saved: (\S+)", line)
            if m: saved.append((time.monotonic(), m.group(1)))
    threading.Thread(target=read, daemon=True).start()
    try:
        if not shown.wait(180): raise RuntimeError("the list never showed")
        win = subprocess.check_output(["xdotool", "search", "--sync", "--onlyvisible", "--pid", str(game.pid)], env=env, text=True).split()[0]

        def tap(x, y):  # frame pixels
            subprocess.run(["xdotool", "mousemove", "--window", win, str(int(x * W / 750)), str(int(y * H / 1334)), "click", "1"], env=env)

        def shot(path, wait=True):
            with open(request + ".tmp", "w") as f: f.write(path)
            os.rename(request + ".tmp", request)
            while wait and os.path.exists(request): time.sleep(0.005)

        for _ in range(6):  # the list's first-visit talk, page by page
            tap(375, 1160); time.sleep(0.8)
        shot(os.path.join(out, "list.png")); time.sleep(0.5)
        for trip in range(trips):
            first = len(saved)
            close = [float(v) for v in os.environ.get("VEKO_CLOSE_AT", "375,1270").split(",")]
            t0 = time.monotonic()
            tap(*close)
            n = 0
            while time.monotonic() - t0 < 9:
                shot(os.path.join(out, f"trip{trip}-{n:03}.png")); n += 1
            for t, path in saved[first:]:
                band = subprocess.check_output(["convert", path, "-crop", "750x120+0+0", "-resize", "1x1!", "-format", "%[pixel:p{0,0}]", "info:"], text=True)
                print(f"trip {trip} {t - t0:6.2f} s {os.path.basename(path)} {band}")
            with open(f"/proc/{game.pid}/status") as f:
                rss = next(int(l.split()[1]) / 1024 for l in f if l.startswith("VmRSS:"))
            print(f"trip {trip} resident {rss:.0f} MB")
            time.sleep(1)
            if trip + 1 < trips:
                challenge = [float(v) for v in os.environ.get("VEKO_CHALLENGE_AT", "80,1250").split(",")]
                tap(*challenge); time.sleep(6)
    finally:
        game.terminate(); xvfb.terminate()


main()

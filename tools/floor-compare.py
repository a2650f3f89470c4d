#!/usr/bin/env python3
"""Measures the game against a blank raylib window, side by side, and prints the ratios.

Each round runs the blank window program and the game one after the other (drawing at two window sizes, start-up
of the title screen and of the ride, peak memory), so that a busy machine slows both alike; the table gives the
min/median/max over the rounds of each figure and of the game-to-blank ratio of each round.

usage: tools/floor-compare.py [--runs N] [--ride-seconds S] [--no-build] [--only drawing|startup] [--release [ARCHIVE]]

Needs xvfb-run (or an X display in $DISPLAY with --no-xvfb) and the .NET SDK. --ride-seconds caps each window
benchmark's game time (the full benchmark rides about 80 s); the game's figures are its report's.
The game's data folders are kept from round to round, as a player's is from launch to launch: the first round is a
first launch, later ones start from the list of methods the launch before compiled (the development build compiles
them ahead on a thread of its own). The first ride's and the scene switch's longest frames come from a launch that
goes from the title into the built-in player's first ride (a window run paced to the display, 60 frames a second).
--release measures the Linux release a player downloads (out/release/lanesplit-<version>-linux-x64.tar.gz, or
the archive named) instead of the development build: it is unpacked into a temporary folder and run from there.
"""
import argparse
import json
import os
import shutil
import statistics
import subprocess
import sys
import tarfile
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "Lanesplit.Desktop", "bin", "Release", "net10.0", "Lanesplit.Desktop")
BLANK = os.path.join(ROOT, "tools", "Lanesplit.BlankWindow", "bin", "Release", "net10.0", "Lanesplit.BlankWindow")
SIZES = ["480x800", "1080x1920"]


def run_json(argv, use_xvfb, timeout=600):
    """Runs one program under a fresh virtual screen and returns its JSON report."""
    if use_xvfb:
        argv = ["xvfb-run", "-a", "-s", "-screen 0 1200x2000x24"] + argv
    done = subprocess.run(argv, capture_output=True, text=True, timeout=timeout, check=False)
    if done.returncode != 0:
        sys.exit(f"floor-compare: {' '.join(argv)} failed ({done.returncode}):\n{done.stderr[-2000:]}")
    out = done.stdout
    start = out.find("{")
    if start < 0:
        sys.exit(f"floor-compare: no report from {' '.join(argv)}")
    return json.loads(out[start:])


def unpack_release(archive, into):
    """Unpacks the Linux release archive and returns its program's path."""
    if archive is None:
        found = sorted(f for f in os.listdir(os.path.join(ROOT, "out", "release")) if f.endswith("-linux-x64.tar.gz")) \
            if os.path.isdir(os.path.join(ROOT, "out", "release")) else []
        if not found:
            sys.exit("floor-compare: no Linux release in out/release (dotnet run --project tools/Lanesplit.Release -c Release)")
        archive = os.path.join(ROOT, "out", "release", found[-1])
    with tarfile.open(archive) as tar:
        tar.extractall(into, filter="data")
    tops = os.listdir(into)
    if len(tops) != 1:
        sys.exit(f"floor-compare: {archive} should hold one folder")
    return os.path.join(into, tops[0], "lanesplit")


def game(args, data_dir, use_xvfb, consent=True):
    os.makedirs(data_dir, exist_ok=True)
    settings = os.path.join(data_dir, "settings.json")
    if os.path.exists(settings):
        os.remove(settings)
    if consent:
        # A player who has given consent starts at the title screen.
        with open(settings, "w", encoding="utf-8") as f:
            f.write('{"ENABLE_PRIVACY_POLICY": 1}')
    return run_json([GAME_PATH[0], "--data-dir", data_dir, "--report", "-"] + args, use_xvfb)


GAME_PATH = [GAME]


def blank(args, use_xvfb):
    return run_json([BLANK] + args, use_xvfb)


def spread(values):
    return min(values), statistics.median(values), max(values)


def fmt(triple, digits):
    lo, mid, hi = triple
    return f"{lo:.{digits}f} / {mid:.{digits}f} / {hi:.{digits}f}"


def main():
    parser = argparse.ArgumentParser(description="The game against a blank raylib window, side by side.")
    parser.add_argument("--runs", type=int, default=3, help="interleaved rounds (at least 3 for the table)")
    parser.add_argument("--ride-seconds", type=float, default=None, help="cap on each window benchmark's game seconds")
    parser.add_argument("--no-build", action="store_true", help="use the Release builds already there")
    parser.add_argument("--no-xvfb", action="store_true", help="use the X display in $DISPLAY")
    parser.add_argument("--only", choices=["drawing", "startup"], default=None)
    parser.add_argument("--release", nargs="?", const="", default=None, metavar="ARCHIVE",
                        help="measure the unpacked Linux release instead of the development build")
    opts = parser.parse_args()
    if opts.runs < 1:
        sys.exit("floor-compare: --runs must be at least 1")
    use_xvfb = not opts.no_xvfb
    if use_xvfb and shutil.which("xvfb-run") is None:
        sys.exit("floor-compare: xvfb-run is not installed (or pass --no-xvfb with a display)")
    if not opts.no_build:
        for project in ("src/Lanesplit.Desktop", "tools/Lanesplit.BlankWindow") if opts.release is None else ("tools/Lanesplit.BlankWindow",):
            subprocess.run(["dotnet", "build", os.path.join(ROOT, project), "-c", "Release", "-v", "q", "-nologo"],
                           check=True, stdout=subprocess.DEVNULL)

    rows = {}  # figure -> list of (game, blank)

    def add(name, g, b):
        rows.setdefault(name, []).append((g, b))

    ride = ["--seconds", str(opts.ride_seconds)] if opts.ride_seconds else []
    with tempfile.TemporaryDirectory(prefix="lanesplit-floor-") as tmp:
        if opts.release is not None:
            GAME_PATH[0] = unpack_release(opts.release or None, os.path.join(tmp, "release"))
            print(f"game: {GAME_PATH[0]}", file=sys.stderr)
        for r in range(opts.runs):
            print(f"round {r + 1} of {opts.runs} ...", file=sys.stderr)
            if opts.only != "startup":
                for size in SIZES:
                    b = blank(["--window", size, "--frames", "1500"], use_xvfb)
                    g = game(["--bench", "--window", size] + ride, os.path.join(tmp, "bench"), use_xvfb)
                    if g["renderMillisPerFrame"]["p50"] <= 0:
                        sys.exit(f"floor-compare: the {size} ride counted no steady frames; raise or drop --ride-seconds")
                    add(f"render p50, {size} (ms)", g["renderMillisPerFrame"]["p50"], b["renderMillisPerFrame"]["p50"])
                    add(f"render p99, {size} (ms)", g["renderMillisPerFrame"]["p99"], b["renderMillisPerFrame"]["p99"])
                    if size == SIZES[0]:
                        add(f"peak working set, {size} (MB)", g["peakWorkingSetMB"], b["peakWorkingSetMB"])
                        add("sim p99 in the window, 480x800 (us)", g["simMicrosPerFrame"]["p99"], None)
            if opts.only != "drawing":
                b = blank(["--window", SIZES[0], "--frames", "3"], use_xvfb)
                g = game(["--window", SIZES[0], "--frames", "3"], os.path.join(tmp, "title"), use_xvfb)
                add("start to first frame, title screen (ms)", g["startupMillis"], b["startupMillis"])
                # A launch with consent given puts the consent screen's frame up first; the title comes a frame later.
                if g.get("titleMillis") is not None:
                    add("start to the title's own first frame (ms)", g["titleMillis"], b["startupMillis"])
                b = blank(["--window", SIZES[0], "--frames", "3"], use_xvfb)
                g = game(["--window", SIZES[0], "--frames", "3", "--scene", "Game"], os.path.join(tmp, "ride"), use_xvfb)
                add("start to first frame, --scene Game (ms)", g["startupMillis"], b["startupMillis"])
                # A launch as a player's: the consent given, the title, then the built-in player's first ride.
                g = game(["--window", SIZES[0], "--autoplay", "--seed", "3", "--seconds", "8"], os.path.join(tmp, "first-ride"), use_xvfb)
                longest = g.get("longestFrameMillis") or {}
                if longest.get("sceneSwitch") is not None:
                    add("longest wait across the switch to the game scene (ms)", longest["sceneSwitch"], None)
                if longest.get("firstRide") is not None:
                    add("longest frame of the first ride (ms)", longest["firstRide"], None)

    print(f"| figure (min / median / max of {opts.runs}) | game | blank window | ratio |")
    print("|---|---|---|---|")
    for name, pairs in rows.items():
        games = [g for g, _ in pairs]
        digits = 0 if "(MB)" in name or "(us)" in name else (0 if "start" in name else 2)
        if pairs[0][1] is None:
            print(f"| {name} | {fmt(spread(games), 1)} | | |")
            continue
        blanks = [b for _, b in pairs]
        ratios = [g / b if b > 0 else float("inf") for g, b in pairs]
        print(f"| {name} | {fmt(spread(games), digits)} | {fmt(spread(blanks), digits)} | {fmt(spread(ratios), 2)} |")


if __name__ == "__main__":
    main()

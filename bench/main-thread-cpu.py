#!/usr/bin/env python3
"""Main-thread CPU time per frame of a window run, which a busy machine disturbs far less than wall time.

The software rasteriser's worker threads fill pixels; the game's main thread steps the game, builds the render
queue, sends the draws and shades every vertex sent. This runs the game (after a Release build) twice under Xvfb
with the same arguments, once for --frames N and once for --frames 1 (the start-up alone), reads the CPU time the
main thread has used from /proc while it runs, and prints (long - short) / (N - 1) in ms.

  python3 bench/main-thread-cpu.py [--exe PATH] [--rounds 3] [--frames 900] -- --scene NightP5 --peaceful --dt 0.016667
"""
import argparse
import glob
import os
import subprocess
import sys
import tempfile
import time

TICK_MS = 1000.0 / os.sysconf("SC_CLK_TCK")


def main_thread_ticks(data_dir, command):
    """Runs the command and returns the main thread's user + system ticks as last seen before it ended."""
    proc = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    game, ticks = None, 0
    while proc.poll() is None:
        if game is None:
            game = find_game(data_dir)
        else:
            try:
                with open(f"/proc/{game}/task/{game}/stat") as f:
                    fields = f.read().rsplit(")", 1)[1].split()
                ticks = int(fields[11]) + int(fields[12])
            except OSError:
                pass
        time.sleep(0.02)
    return ticks


def find_game(data_dir):
    for path in glob.glob("/proc/[0-9]*/cmdline"):
        try:
            with open(path, "rb") as f:
                args = f.read().split(b"\0")
        except OSError:
            continue
        if args and args[0].endswith(b"DuskRaid") and data_dir.encode() in args:
            return int(path.split("/")[2])
    return None


def run(exe, frames, game_args):
    with tempfile.TemporaryDirectory(prefix="dusk-cpu-") as data_dir:
        command = ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", exe, "--data-dir", data_dir,
                   "--frames", str(frames)] + game_args
        return main_thread_ticks(data_dir, command)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    parser.add_argument("--exe", default=os.path.join(root, "src/Game.Desktop/bin/Release/net10.0/DuskRaid"))
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--frames", type=int, default=900)
    parser.add_argument("game_args", nargs=argparse.REMAINDER)
    a = parser.parse_args()
    game_args = [x for x in a.game_args if x != "--"]
    for r in range(1, a.rounds + 1):
        long_ticks = run(a.exe, a.frames, game_args)
        short_ticks = run(a.exe, 1, game_args)
        per_frame = (long_ticks - short_ticks) * TICK_MS / max(1, a.frames - 1)
        load = os.getloadavg()[0]
        print(f"round {r}: main thread {per_frame:.2f} ms a frame ({long_ticks} - {short_ticks} ticks), load {load:.1f}")
        sys.stdout.flush()


if __name__ == "__main__":
    main()

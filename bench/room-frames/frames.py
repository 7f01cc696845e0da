#!/usr/bin/env python3
"""Percentiles of the frames a game wrote (GOWNERY_FRAME_TIMES) between the marks a script wrote.
Usage: frames.py FRAMES MARKS  (marks: one "name seconds-after-start" a line; a phase runs to the next mark)."""
import sys


def pct(values, share):
    if not values:
        return 0.0
    s = sorted(values)
    return s[max(0, min(len(s) - 1, int(-(-share * len(s) // 1)) - 1))]


def main():
    frames = []
    with open(sys.argv[1]) as f:
        for line in f:
            if line.startswith("#"):
                continue
            t, step, draw, upload, frame, calls = line.split()
            frames.append((float(t), float(step), float(draw), float(upload), float(frame), int(calls)))
    marks = []
    with open(sys.argv[2]) as f:
        for line in f:
            name, t = line.split()
            marks.append((name, float(t)))
    print(f"{'phase':8} {'frames':>6} {'cpu med':>8} {'cpu p99':>8} {'upd p99':>8} {'draw p99':>8} {'upl p99':>8} {'worst cpu':>9} {'frame med':>9} {'calls max':>9}")
    for (name, start), (_, end) in zip(marks, marks[1:]):
        sel = [f for f in frames if start <= f[0] < end]
        if not sel:
            continue
        cpu = [f[1] + f[2] + f[3] for f in sel]
        print(f"{name:8} {len(sel):6d} {pct(cpu, .5):8.2f} {pct(cpu, .99):8.2f} {pct([f[1] for f in sel], .99):8.2f} "
              f"{pct([f[2] for f in sel], .99):8.2f} {pct([f[3] for f in sel], .99):8.2f} {max(cpu):9.2f} "
              f"{pct([f[4] for f in sel], .5):9.2f} {max(f[5] for f in sel):9d}")


main()

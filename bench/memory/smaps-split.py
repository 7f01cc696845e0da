#!/usr/bin/env python3
"""Splits a process's resident memory by mapping: shared libraries and images by file, anonymous
memory by kind (heap, stacks, other). Reads /proc/PID/smaps; figures in MiB (Rss, and Pss beside).
Also: unique memory (Private_Dirty: pages no other process has and that could not be read back
from a file) and resident memory without the software renderer's mappings (its libraries and
the memory they map), the two figures the memory goals name."""
import collections
import re
import sys

# The software renderer: Mesa's drivers and LLVM, which a machine with a GPU does not map.
RENDERER = re.compile(r"libLLVM|/dri/|libgallium|libglapi|libGLX_mesa|libEGL_mesa|libdrm|libxshmfence|libsensors|libelf|libz3")


def split(pid):
    rows = collections.defaultdict(lambda: [0, 0, 0])
    name = None
    with open(f"/proc/{pid}/smaps") as f:
        for line in f:
            parts = line.split()
            if not parts:
                continue
            if "-" in parts[0] and len(parts) >= 5 and not parts[0].endswith(":"):
                path = parts[5] if len(parts) > 5 else ""
                if path.startswith("/"):
                    name = "file " + path
                elif path:
                    name = "anon " + path
                else:
                    name = "anon (unnamed)"
            elif parts[0] == "Rss:":
                rows[name][0] += int(parts[1])
            elif parts[0] == "Pss:":
                rows[name][1] += int(parts[1])
            elif parts[0] == "Private_Dirty:":
                rows[name][2] += int(parts[1])
    return rows


def main():
    pid = sys.argv[1]
    top = int(sys.argv[2]) if len(sys.argv) > 2 else 25
    rows = split(pid)
    files = sum(v[0] for k, v in rows.items() if k.startswith("file "))
    anon = sum(v[0] for k, v in rows.items() if k.startswith("anon "))
    unique = sum(v[2] for v in rows.values())
    renderer = sum(v[0] for k, v in rows.items() if RENDERER.search(k))
    print(f"total rss {(files + anon) / 1024:.1f} MiB: files {files / 1024:.1f}, anonymous {anon / 1024:.1f}; "
          f"unique (Private_Dirty) {unique / 1024:.1f}; without the renderer's libraries {(files + anon - renderer) / 1024:.1f}")
    for k, (rss, pss, dirty) in sorted(rows.items(), key=lambda kv: -kv[1][0])[:top]:
        print(f"{rss / 1024:8.1f} {pss / 1024:8.1f} {dirty / 1024:8.1f}  {k}")


main()

#!/usr/bin/env bash
# Content build timings and texture memory on a private copy of content/ (the working tree is not touched).
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
tool="$repo/tools/Gownery.ContentBuild/bin/Release/net10.0/Gownery.ContentBuild.dll"
dotnet build -c Release -v q "$repo/tools/Gownery.ContentBuild/Gownery.ContentBuild.csproj" -p:GowneryContentSkip=true >/dev/null
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
cp "$repo/Gownery.sln" "$work/"; cp -r "$repo/content" "$work/"; rm -rf "$work/content/generated"
echo "cores: $(nproc)"
/usr/bin/time -f "cold: %e s wall, %M KB peak RSS" dotnet "$tool" --root "$work" | tail -1
/usr/bin/time -f "warm: %e s wall" dotnet "$tool" --root "$work" | tail -1
python3 - "$work/content/generated/atlas/atlas.json" <<'PY'
import json, sys
a = json.load(open(sys.argv[1])); pages, sprites = a["pages"], a["sprites"]
mib = lambda ids: sum(pages[i]["w"] * pages[i]["h"] * 4 for i in ids) / 2**20
# First screens: title and UI skin, then the dressing room with the default costume (0, 328, 139, bg 321) and the icons.
first = {s["page"] for n, s in sprites.items()
         if n.startswith(("ui_", "icon_", "item_0_", "item_328_", "item_139_")) or n in ("title", "title_eng", "bg_321")}
print(f"pages: {len(pages)}, all pages {mib(range(len(pages))):.1f} MiB RGBA, first screens {mib(first):.1f} MiB "
      f"({', '.join(sorted(pages[i]['file'] for i in first))})")
PY

#!/usr/bin/python3
"""Draws the knight equipment set for the hero and writes its catalog entry.

Outputs (committed, so running the game needs no tool), under assets/Content/equip/knight/:
  weapon.png, head.png, body.png  pictures named after the hero's slots they dress
  knight.equip.json               the equipment set ("slot" and the picture files)
The entry "equip/knight" (type "EquipConfig") is merged into assets/catalog.json (other entries
are kept).

Only the standard library is used. Usage: tools/art/make_equip_content.py
"""

import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from make_demo_content import ROOT, mix, write_png  # noqa: E402

OUT = os.path.join(ROOT, "assets", "Content", "equip", "knight")
CLEAR = (0, 0, 0, 0)
STEEL = (176, 188, 204)
DARK = (70, 78, 96)
GOLD = (224, 180, 72)
RED = (168, 36, 44)


def axe(width=36, height=104):
    rows = []
    for y in range(height):
        row = []
        for x in range(width):
            px = CLEAR
            if abs(x - width / 2 + 0.5) <= 2.5 and y >= 16:
                px = mix((120, 78, 40), (84, 52, 26), y / height) + (255,)  # haft
            blade = abs(x - width / 2 + 0.5) / (width / 2) + abs(y - 28) / 22
            if y < 50 and blade < 1:
                px = mix(STEEL, DARK, blade) + (255,)
            if height - 8 <= y and abs(x - width / 2 + 0.5) <= 4:
                px = GOLD + (255,)  # pommel
            row.append(px)
        rows.append(row)
    return rows


def helmet(size=56):
    rows = []
    c = (size - 1) / 2
    for y in range(size):
        row = []
        for x in range(size):
            dx, dy = (x - c) / c, (y - c) / c
            r = math.hypot(dx, dy * 1.1)
            px = CLEAR
            if r < 0.95:
                px = mix(STEEL, DARK, r) + (255,)
                if abs(dy - 0.1) < 0.09 and abs(dx) < 0.6:
                    px = (30, 30, 40, 255)  # visor slit
                if abs(dx) < 0.08 and dy < -0.2:
                    px = RED + (255,)  # crest
            row.append(px)
        rows.append(row)
    return rows


def breastplate(width=56, height=72):
    rows = []
    for y in range(height):
        row = []
        for x in range(width):
            nx = (x - width / 2 + 0.5) / (width / 2)
            ny = y / height
            inside = abs(nx) < 0.95 - 0.25 * max(0.0, ny - 0.7) / 0.3
            px = CLEAR
            if inside:
                px = mix(STEEL, DARK, abs(nx) * 0.8 + ny * 0.2) + (255,)
                if abs(ny - 0.55) < 0.04:
                    px = GOLD + (255,)  # belt
                if abs(nx) < 0.05 and ny < 0.5:
                    px = DARK + (255,)  # ridge
            row.append(px)
        rows.append(row)
    return rows


def main():
    os.makedirs(OUT, exist_ok=True)
    pictures = {"weapon": axe(), "head": helmet(), "body": breastplate()}
    for name, rows in pictures.items():
        write_png(os.path.join(OUT, name + ".png"), len(rows[0]), len(rows), rows)
    config = {"slot": "knight", "equips": [{"file": name + ".png", "name": name} for name in pictures]}
    with open(os.path.join(OUT, "knight.equip.json"), "w") as f:
        json.dump(config, f, indent=1)
        f.write("\n")

    catalog_path = os.path.join(ROOT, "assets", "catalog.json")
    with open(catalog_path) as f:
        catalog = json.load(f)
    mine = {"equip/knight": {"address": "equip/knight", "file": "Content/equip/knight/knight.equip.json", "type": "EquipConfig"}}
    kept = [e for e in catalog.get("entries", []) if e.get("address") not in mine]
    catalog["entries"] = sorted(kept + list(mine.values()), key=lambda e: e["address"])
    with open(catalog_path, "w") as f:
        json.dump(catalog, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()

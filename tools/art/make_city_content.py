#!/usr/bin/python3
"""Draws the pictures of the main city's name plate (assets/Content/city/walk.json).

Outputs (committed, so running needs no tool), under assets/Resources/city/:
  plate.png   48x48 dark, half-transparent rounded plate with a gold rim, cut with a 14-pixel slice border
  crest.png   48x48 round crest (the emblem drawn small)

Only the standard library is used. Usage: tools/art/make_city_content.py
"""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from make_demo_content import ROOT, emblem, write_png  # noqa: E402

OUT = os.path.join(ROOT, "assets", "Resources", "city")


def plate(size=48, radius=12, rim=3):
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            # Distance outside the rounded rectangle's inner core.
            dx = max(radius - x - 0.5, x + 0.5 - (size - radius), 0)
            dy = max(radius - y - 0.5, y + 0.5 - (size - radius), 0)
            d = math.hypot(dx, dy)
            edge = max(0.0, min(1.0, radius - d + 0.5))
            if d > radius - rim:
                row.append((236, 196, 92, int(round(edge * 255))))
            else:
                shade = 1 - y / size * 0.4
                row.append((int(28 * shade), int(40 * shade), int(70 * shade), 200))
        rows.append(row)
    return rows


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "plate.png"), 48, 48, plate())
    write_png(os.path.join(OUT, "crest.png"), 48, 48, emblem(48))


if __name__ == "__main__":
    main()

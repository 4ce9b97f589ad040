#!/usr/bin/python3
"""Draws the pictures of the canvas gallery scene (assets/Resources/scenes/canvas_gallery.json).

Outputs (committed, so running needs no tool), under assets/Resources/ui/:
  panel.png   48x48 rounded panel with a light rim, cut with a 16-pixel slice border
  badge.png   32x32 round badge

Only the standard library is used. Usage: tools/art/make_canvas_content.py
"""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from make_demo_content import ROOT, rounded_plate, write_png  # noqa: E402

OUT = os.path.join(ROOT, "assets", "Resources", "ui")


def rounded_panel():
    return rounded_plate(48, 14, 3, (235, 225, 190), (40, 70, 120), 0.35)


def badge(size=32):
    rows = []
    c = (size - 1) / 2
    for y in range(size):
        row = []
        for x in range(size):
            d = math.hypot(x - c, y - c)
            alpha = max(0.0, min(1.0, size / 2 - d))
            light = 1 - d / size
            row.append((int(250 * light + 5), int(180 * light), 40, int(round(alpha * 255))))
        rows.append(row)
    return rows


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "panel.png"), 48, 48, rounded_panel())
    write_png(os.path.join(OUT, "badge.png"), 32, 32, badge())


if __name__ == "__main__":
    main()

#!/usr/bin/python3
"""Draws the pictures of the main city's name plate (assets/Content/city/walk.json).

Outputs (committed, so running needs no tool), under assets/Resources/city/:
  plate.png   48x48 dark, half-transparent rounded plate with a gold rim, cut with a 14-pixel slice border
  crest.png   48x48 round crest (the emblem drawn small)

Only the standard library is used. Usage: tools/art/make_city_content.py
"""

import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from make_demo_content import ROOT, emblem, rounded_plate, write_png  # noqa: E402

OUT = os.path.join(ROOT, "assets", "Resources", "city")


def plate():
    return rounded_plate(48, 12, 3, (236, 196, 92), (28, 40, 70), 0.4, fill_alpha=200)


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "plate.png"), 48, 48, plate())
    write_png(os.path.join(OUT, "crest.png"), 48, 48, emblem(48))


if __name__ == "__main__":
    main()

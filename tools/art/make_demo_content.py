#!/usr/bin/python3
"""Draws the engine demo's pictures and sounds and writes their catalog entries.

Outputs (committed, so running the game needs no tool), under assets/Content/demo/:
  emblem.png            256x256 crest used by the title-screen demo
  hero_atlas.png/.json  four 64x64 frames of a bobbing slime, cut by the atlas description
  hero.controller.json  animator controller over those frames ("idle", "hop"; parameter "state")
  dissolve.material.json  dissolve material over the emblem
  click.wav             a short 880 Hz blip
Catalog entries are merged into assets/catalog.json (other entries are kept).

Only the standard library is used. Usage: tools/art/make_demo_content.py
"""

import json
import math
import os
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Content", "demo")


def write_png(path, width, height, pixels):
    """pixels: list of rows, each a list of (r, g, b, a) bytes."""
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def mix(a, b, t):
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(len(a)))


def emblem(size=256):
    rows = []
    c = (size - 1) / 2
    for y in range(size):
        row = []
        for x in range(size):
            dx, dy = (x - c) / c, (y - c) / c
            r = math.hypot(dx, dy)
            angle = math.atan2(dy, dx)
            if r > 0.98:
                row.append((0, 0, 0, 0))
                continue
            if r > 0.88:
                row.append((236, 196, 92, 255))  # gold rim
                continue
            base = mix((40, 86, 168), (18, 36, 92), r)
            # eight-pointed star
            star = 0.35 + 0.25 * abs(math.cos(4 * angle))
            if r < star:
                base = mix((255, 236, 160), (240, 170, 60), r / star)
            if 0.60 < r < 0.64:
                base = (236, 196, 92)
            row.append(base + (255,))
        rows.append(row)
    return rows


def slime_frames(frame_size=64, count=4):
    frames = []
    for f in range(count):
        phase = f / count * 2 * math.pi
        squash = 1 + 0.12 * math.sin(phase)
        rows = []
        for y in range(frame_size):
            row = []
            for x in range(frame_size):
                nx = (x - frame_size / 2 + 0.5) / (frame_size * 0.42 * squash)
                ny = (frame_size - 4 - y) / (frame_size * 0.70 / squash)
                inside = ny >= 0 and nx * nx + (ny - 0.45) ** 2 / 0.45 <= 0.45 and ny <= 1
                if not inside:
                    row.append((0, 0, 0, 0))
                    continue
                shade = mix((120, 220, 120), (40, 140, 70), min(1, ny + abs(nx) * 0.5))
                eye = any(math.hypot(x - ex, y - (frame_size * 0.55 - 4 * math.sin(phase))) < 4 for ex in (frame_size * 0.38, frame_size * 0.62))
                row.append((20, 30, 20, 255) if eye else shade + (255,))
            rows.append(row)
        frames.append(rows)
    return frames


def write_wav(path, seconds=0.15, rate=22050, freq=880.0):
    n = int(seconds * rate)
    samples = b"".join(
        struct.pack("<h", int(12000 * math.sin(2 * math.pi * freq * i / rate) * (1 - i / n))) for i in range(n))
    header = b"RIFF" + struct.pack("<I", 36 + len(samples)) + b"WAVE"
    header += b"fmt " + struct.pack("<IHHIIHH", 16, 1, 1, rate, rate * 2, 2, 16)
    with open(path, "wb") as f:
        f.write(header + b"data" + struct.pack("<I", len(samples)) + samples)



def rounded_plate(size, radius, rim, rim_color, fill_color, shade_depth, fill_alpha=255):
    """A square picture of a rounded rectangle with an anti-aliased rim of rim_color and a fill
    of fill_color darkening downwards by shade_depth (0..1)."""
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
                row.append(tuple(rim_color) + (int(round(edge * 255)),))
            else:
                shade = 1 - y / size * shade_depth
                row.append(tuple(int(c * shade) for c in fill_color) + (fill_alpha,))
        rows.append(row)
    return rows

def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "emblem.png"), 256, 256, emblem())

    frames = slime_frames()
    size = 64
    atlas_rows = [sum((frames[f][y] for f in range(len(frames))), []) for y in range(size)]
    write_png(os.path.join(OUT, "hero_atlas.png"), size * len(frames), size, atlas_rows)
    atlas = {"texture": "hero_atlas.png", "pixelsPerUnit": 100,
             "regions": [{"name": f"slime_{i}", "rect": [i * size, 0, size, size], "pivot": [0.5, 0.0]} for i in range(len(frames))]}
    with open(os.path.join(OUT, "hero_atlas.json"), "w") as f:
        json.dump(atlas, f, indent=2)
        f.write("\n")

    controller = {"atlas": "demo/hero_atlas", "defaultClip": "idle", "parameters": {"state": 0},
                  "clips": [{"name": "idle", "frames": ["slime_0", "slime_1", "slime_2", "slime_3"], "length": 0.8, "loop": True},
                            {"name": "hop", "frames": ["slime_1", "slime_3"], "length": 0.3, "loop": True}],
                  "transitions": [{"from": "*", "to": "hop", "parameter": "state", "equals": 1},
                                  {"from": "hop", "to": "idle", "parameter": "state", "equals": 0}]}
    with open(os.path.join(OUT, "hero.controller.json"), "w") as f:
        json.dump(controller, f, indent=2)
        f.write("\n")

    material = {"shader": "Orvane/Dissolve", "name": "emblem-dissolve", "texture": "demo/emblem", "floats": {"_Dissolution": 1.0, "_EdgeWidth": 0.06}}
    with open(os.path.join(OUT, "dissolve.material.json"), "w") as f:
        json.dump(material, f, indent=2)
        f.write("\n")

    write_wav(os.path.join(OUT, "click.wav"))

    entries = [
        ("demo/emblem", "emblem.png", "Texture2D"),
        ("demo/emblem-sprite", "emblem.png", "Sprite"),
        ("demo/hero_atlas", "hero_atlas.json", "SpriteAtlas"),
        ("demo/hero", "hero.controller.json", "AnimatorController"),
        ("demo/dissolve", "dissolve.material.json", "Material"),
        ("demo/click", "click.wav", "AudioClip"),
    ]
    catalog_path = os.path.join(ROOT, "assets", "catalog.json")
    catalog = {"entries": []}
    if os.path.exists(catalog_path):
        with open(catalog_path) as f:
            catalog = json.load(f)
    mine = {address for address, _, _ in entries}
    kept = [e for e in catalog.get("entries", []) if e.get("address") not in mine]
    kept += [{"address": a, "file": f"Content/demo/{file}", "type": t} for a, file, t in entries]
    catalog["entries"] = sorted(kept, key=lambda e: e["address"])
    with open(catalog_path, "w") as f:
        json.dump(catalog, f, indent=2, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    main()

#!/usr/bin/python3
"""Draws the hero figure and writes its skeleton, atlas and catalog entry.

Outputs (committed, so running the game needs no tool), under assets/Content/role/hero-pro/:
  hero-pro.png                 atlas page: shadow, head, body, arm, leg, sword, morningstar
  hero-pro.atlas.json          regions of the page (engine sprite-atlas JSON, dissolve shader)
  hero-pro_SkeletonData.json   bones, slots, skins "default", "weapon/sword", "weapon/morningstar",
                               animations "idle", "run", "attack" (event "hit")
The catalog entry "role/hero-pro/hero-pro_SkeletonData" (type SkeletonData) is merged into
assets/catalog.json; other entries are kept.

Only the standard library is used. Usage: tools/skeletal/make_hero.py
"""

import json
import math
import os
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Content", "role", "hero-pro")
ADDRESS = "role/hero-pro/hero-pro_SkeletonData"
PAGE = 256


def write_png(path, width, height, pixels):
    raw = b"".join(b"\x00" + bytes(pixels[y * width * 4:(y + 1) * width * 4]) for y in range(height))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


# Shapes are signed distances (negative inside) in region pixels, y down.
def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def rounded(x0, y0, x1, y1, r):
    cx, cy, hx, hy = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2 - r, (y1 - y0) / 2 - r

    def d(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return d


def ellipse(cx, cy, rx, ry):
    return lambda x, y: (math.hypot((x - cx) / rx, (y - cy) / ry) - 1) * min(rx, ry)


def polygon(points):
    def d(x, y):
        best, inside = 1e9, False
        n = len(points)
        for i in range(n):
            (ax, ay), (bx, by) = points[i], points[(i + 1) % n]
            ex, ey = bx - ax, by - ay
            t = max(0, min(1, ((x - ax) * ex + (y - ay) * ey) / (ex * ex + ey * ey)))
            best = min(best, math.hypot(x - ax - ex * t, y - ay - ey * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * ex / ey:
                inside = not inside
        return -best if inside else best
    return d


def paint(width, height, layers):
    """layers: list of (shape, (r, g, b, a)); later layers paint over earlier ones; 1 px antialiasing."""
    px = bytearray(width * height * 4)
    for y in range(height):
        for x in range(width):
            r = g = b = a = 0.0
            for shape, (cr, cg, cb, ca) in layers:
                cover = max(0.0, min(1.0, 0.5 - shape(x + 0.5, y + 0.5))) * ca / 255
                if cover <= 0:
                    continue
                na = cover + a * (1 - cover)
                r = (cr * cover + r * a * (1 - cover)) / na
                g = (cg * cover + g * a * (1 - cover)) / na
                b = (cb * cover + b * a * (1 - cover)) / na
                a = na
            i = (y * width + x) * 4
            px[i:i + 4] = bytes((int(r + 0.5), int(g + 0.5), int(b + 0.5), int(a * 255 + 0.5)))
    return px


SKIN = (241, 200, 160, 255)
SKIN_SHADE = (214, 166, 126, 255)
OUTLINE = (52, 38, 40, 255)
TUNIC = (58, 104, 176, 255)
TUNIC_DARK = (40, 74, 132, 255)
GOLD = (232, 188, 78, 255)
HAIR = (120, 72, 40, 255)
TROUSERS = (70, 60, 72, 255)
BOOT = (96, 58, 34, 255)
STEEL = (206, 214, 226, 255)
STEEL_DARK = (140, 150, 168, 255)
WOOD = (128, 84, 50, 255)
IRON = (110, 114, 124, 255)


def outlined(shape, fill, width=2.0):
    return [(shape, OUTLINE), (lambda x, y, s=shape: s(x, y) + width, fill)]


def head():
    w = h = 56
    layers = outlined(circle(28, 30, 25), SKIN)
    layers += [(lambda x, y: max(circle(28, 28, 24)(x, y), y - 22), HAIR)]            # hair cap
    layers += [(circle(39, 31, 3.2), OUTLINE), (circle(40, 30, 1.1), (255, 255, 255, 255))]  # eye (faces right)
    layers += [(ellipse(44, 40, 4, 2.5), (232, 140, 130, 200))]                           # cheek
    return w, h, layers


def body():
    w, h = 56, 72
    layers = outlined(rounded(4, 2, 52, 70, 14), TUNIC)
    layers += [(rounded(8, 44, 48, 52, 2), OUTLINE), (rounded(9, 45, 47, 51, 2), (92, 60, 36, 255))]  # belt
    layers += [(rounded(24, 44, 32, 52, 1), GOLD)]                                                # buckle
    layers += [(rounded(10, 54, 46, 68, 8), TUNIC_DARK)]
    return w, h, layers


def arm():
    w, h = 18, 54
    layers = outlined(rounded(2, 1, 16, 40, 7), TUNIC_DARK)
    layers += outlined(circle(9, 45, 7.5), SKIN)
    return w, h, layers


def leg():
    w, h = 22, 60
    layers = outlined(rounded(3, 1, 19, 46, 6), TROUSERS)
    layers += outlined(rounded(2, 40, 21, 58, 5), BOOT)
    return w, h, layers


def sword():
    w, h = 24, 100
    blade = polygon([(12, 2), (18, 14), (17, 70), (7, 70), (6, 14)])
    layers = [(blade, OUTLINE), (lambda x, y: blade(x, y) + 1.6, STEEL), (rounded(11, 12, 13, 68, 1), STEEL_DARK)]
    layers += outlined(rounded(1, 68, 23, 76, 3), GOLD)        # guard
    layers += outlined(rounded(8, 75, 16, 92, 3), WOOD)        # grip
    layers += outlined(circle(12, 94, 4.5), GOLD)              # pommel
    return w, h, layers


def morningstar():
    w, h = 44, 100
    spikes = []
    for k in range(8):
        a = k * math.pi / 4
        cx, cy = 22 + 13 * math.cos(a), 22 + 13 * math.sin(a)
        tx, ty = 22 + 21 * math.cos(a), 22 + 21 * math.sin(a)
        px, py = -math.sin(a) * 4, math.cos(a) * 4
        spikes.append(polygon([(cx + px, cy + py), (tx, ty), (cx - px, cy - py)]))
    layers = [(s, OUTLINE) for s in spikes] + [(lambda x, y, s=s: s(x, y) + 1.2, STEEL) for s in spikes]
    layers += outlined(circle(22, 22, 14), IRON)
    layers += [(circle(18, 18, 4), (160, 166, 176, 255))]
    layers += outlined(rounded(18, 34, 26, 92, 3), WOOD)
    layers += outlined(rounded(16, 84, 28, 96, 3), (90, 56, 34, 255))
    return w, h, layers


def shadow():
    return 80, 18, [(ellipse(40, 9, 38, 8), (0, 0, 0, 90))]


def build_page():
    regions = [("shadow", shadow), ("head", head), ("body", body), ("arm", arm), ("leg", leg),
               ("sword", sword), ("morningstar", morningstar)]
    page = bytearray(PAGE * PAGE * 4)
    placed = {}
    x = y = shelf = 0
    for name, make in sorted(regions, key=lambda r: -r[1]()[1]):
        w, h, layers = make()
        if x + w > PAGE:
            x, y, shelf = 0, y + shelf + 2, 0
        pixels = paint(w, h, layers)
        for row in range(h):
            start = ((y + row) * PAGE + x) * 4
            page[start:start + w * 4] = pixels[row * w * 4:(row + 1) * w * 4]
        placed[name] = (x, y, w, h)
        x += w + 2
        shelf = max(shelf, h)
    return page, placed


def key(time, curve=None, **values):
    k = {"time": round(time, 3)}
    k.update(values)
    if curve is not None:
        k["curve"] = curve
    return k


EASE = [0.42, 0.0, 0.58, 1.0]


def skeleton(placed):
    # Skeleton pixels, y up, origin between the feet; the figure faces right.
    bones = [
        {"name": "root"},
        {"name": "hip", "parent": "root", "y": 58},
        {"name": "torso", "parent": "hip", "y": 4, "length": 66},
        {"name": "head", "parent": "torso", "y": 66, "length": 52},
        {"name": "leg_back", "parent": "hip", "x": -9, "length": 56},
        {"name": "leg_front", "parent": "hip", "x": 9, "length": 56},
        {"name": "arm_back", "parent": "torso", "x": -14, "y": 58, "length": 48},
        {"name": "arm_front", "parent": "torso", "x": 14, "y": 58, "length": 48},
        {"name": "hand", "parent": "arm_front", "y": -46},
    ]
    slots = [
        {"name": "shadow", "bone": "root", "attachment": "shadow"},
        {"name": "arm_back", "bone": "arm_back", "attachment": "arm_back", "color": "#d8d8e0ff"},
        {"name": "leg_back", "bone": "leg_back", "attachment": "leg_back", "color": "#d8d8e0ff"},
        {"name": "leg_front", "bone": "leg_front", "attachment": "leg_front"},
        {"name": "body", "bone": "torso", "attachment": "body"},
        {"name": "head", "bone": "head", "attachment": "head"},
        {"name": "weapon", "bone": "hand", "attachment": "weapon"},
        {"name": "arm_front", "bone": "arm_front", "attachment": "arm_front"},
    ]

    def limb(region, length):
        return {"type": "quad", "region": region, "y": -(placed[region][3] / 2 - 5)}

    def weapon(region, grip_from_top):
        # Held at the grip, tilted forward; the attachment centre sits along the tilted axis.
        h = placed[region][3]
        along = grip_from_top - h / 2
        angle = math.radians(-35)
        return {"type": "quad", "region": region, "rotation": -35,
                "x": round(-math.sin(angle) * along, 2), "y": round(math.cos(angle) * along, 2)}

    default = {
        "shadow": {"shadow": {"type": "quad", "region": "shadow", "y": 2}},
        "arm_back": {"arm_back": limb("arm", 48)},
        "arm_front": {"arm_front": limb("arm", 48), "tip": {"type": "marker", "y": -46}},
        "leg_back": {"leg_back": limb("leg", 56)},
        "leg_front": {"leg_front": limb("leg", 56)},
        "body": {"body": {"type": "quad", "region": "body", "y": 34}},
        "head": {"head": {"type": "quad", "region": "head", "y": 24}},
        "weapon": {"weapon": weapon("sword", 84)},
    }
    skins = {
        "default": default,
        "weapon/sword": {"weapon": {"weapon": weapon("sword", 84)}},
        "weapon/morningstar": {"weapon": {"weapon": weapon("morningstar", 88)}},
    }

    idle = {
        "bones": {
            "torso": {"translate": [key(0, EASE, y=0), key(0.6, EASE, y=-2.5), key(1.2, y=0)]},
            "head": {"rotate": [key(0, EASE, angle=0), key(0.6, EASE, angle=3), key(1.2, angle=0)]},
            "arm_front": {"rotate": [key(0, EASE, angle=4), key(0.6, EASE, angle=-2), key(1.2, angle=4)]},
            "arm_back": {"rotate": [key(0, EASE, angle=-4), key(0.6, EASE, angle=2), key(1.2, angle=-4)]},
        },
    }
    swing = 32
    run = {
        "bones": {
            "hip": {"translate": [key(0, y=0), key(0.15, y=5), key(0.3, y=0), key(0.45, y=5), key(0.6, y=0)]},
            "torso": {"rotate": [key(0, angle=-8), key(0.6, angle=-8)]},
            "leg_front": {"rotate": [key(0, EASE, angle=swing), key(0.3, EASE, angle=-swing), key(0.6, angle=swing)]},
            "leg_back": {"rotate": [key(0, EASE, angle=-swing), key(0.3, EASE, angle=swing), key(0.6, angle=-swing)]},
            "arm_front": {"rotate": [key(0, EASE, angle=-swing), key(0.3, EASE, angle=swing), key(0.6, angle=-swing)]},
            "arm_back": {"rotate": [key(0, EASE, angle=swing), key(0.3, EASE, angle=-swing), key(0.6, angle=swing)]},
        },
    }
    attack = {
        "bones": {
            # An overhead swing: the arm winds up backwards and keeps turning clockwise over the top;
            # the wrist cocks the weapon behind and snaps it forward at the hit.
            "arm_front": {"rotate": [key(0, EASE, angle=0), key(0.22, [0.6, 0.0, 0.9, 0.4], angle=-150),
                                     key(0.34, EASE, angle=-290), key(0.6, angle=-360)]},
            "hand": {"rotate": [key(0, EASE, angle=0), key(0.22, angle=-60), key(0.34, EASE, angle=-145), key(0.6, angle=0)]},
            "torso": {"rotate": [key(0, angle=0), key(0.22, angle=6), key(0.34, angle=-10), key(0.6, angle=0)]},
            "head": {"rotate": [key(0, angle=0), key(0.22, angle=4), key(0.34, angle=-6), key(0.6, angle=0)]},
            "arm_back": {"rotate": [key(0, angle=0), key(0.34, angle=25), key(0.6, angle=0)]},
        },
        "slots": {"weapon": {"color": [key(0, color="#ffffffff"), key(0.3, color="#ffffffff"),
                                       key(0.34, color="#fff2b0ff"), key(0.45, color="#ffffffff")]}},
        "events": [{"time": 0.34, "name": "hit"}],
    }
    return {
        "name": "hero-pro",
        "atlases": ["hero-pro.atlas.json"],
        "crossFade": 0.1,
        "bones": bones,
        "slots": slots,
        "skins": skins,
        "events": {"hit": {"int": 1}},
        "animations": {"idle": idle, "run": run, "attack": attack},
    }


def main():
    os.makedirs(OUT, exist_ok=True)
    page, placed = build_page()
    write_png(os.path.join(OUT, "hero-pro.png"), PAGE, PAGE, page)
    atlas = {
        "texture": "hero-pro.png",
        "shader": "Orvane/Dissolve",
        "pixelsPerUnit": 100,
        "regions": [{"name": n, "rect": list(r)} for n, r in sorted(placed.items())],
    }
    with open(os.path.join(OUT, "hero-pro.atlas.json"), "w") as f:
        json.dump(atlas, f, indent=1)
        f.write("\n")
    with open(os.path.join(OUT, "hero-pro_SkeletonData.json"), "w") as f:
        json.dump(skeleton(placed), f, indent=1)
        f.write("\n")

    catalog_path = os.path.join(ROOT, "assets", "catalog.json")
    catalog = {"entries": []}
    if os.path.exists(catalog_path):
        with open(catalog_path) as f:
            catalog = json.load(f)
    kept = [e for e in catalog.get("entries", []) if e.get("address") != ADDRESS]
    kept.append({"address": ADDRESS, "file": "Content/role/hero-pro/hero-pro_SkeletonData.json", "type": "SkeletonData"})
    catalog["entries"] = sorted(kept, key=lambda e: e["address"])
    with open(catalog_path, "w") as f:
        json.dump(catalog, f, indent=2, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    main()

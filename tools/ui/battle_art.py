"""Pictures of the battle: the map, five monsters and the tower's bolt, drawn with shaded shapes.

Only the standard library is used; make_ui_packages.py writes the atlases from these canvases.
"""

import math

LIGHT = (-0.45, -0.6, 0.66)
_LEN = math.sqrt(sum(c * c for c in LIGHT))
LIGHT = tuple(c / _LEN for c in LIGHT)


class Canvas:
    """RGBA pixels with alpha blending; (0, 0) is the top-left corner."""

    def __init__(self, width, height, s=1.0):
        """A canvas of width x height pixels; shapes are given in units of 1/s pixel."""
        self.width, self.height, self.s = width, height, s
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(width * height)]

    def blend(self, x, y, rgb, alpha):
        if alpha <= 0 or x < 0 or y < 0 or x >= self.width or y >= self.height:
            return
        p = self.px[y * self.width + x]
        a = min(1.0, alpha)
        out_a = a + p[3] * (1 - a)
        if out_a <= 0:
            return
        for i in range(3):
            p[i] = (rgb[i] * a + p[i] * p[3] * (1 - a)) / out_a
        p[3] = out_a

    def pixel(self, x, y):
        p = self.px[y * self.width + x]
        return (int(max(0, min(255, p[0]))), int(max(0, min(255, p[1]))), int(max(0, min(255, p[2]))),
                int(max(0, min(255, p[3] * 255))))

    def box(self, cx, cy, rx, ry):
        return (max(0, int(cx - rx - 3)), min(self.width, int(cx + rx + 4)),
                max(0, int(cy - ry - 3)), min(self.height, int(cy + ry + 4)))

    def ellipse(self, cx, cy, rx, ry, rgb, shaded=True, outline=(30, 22, 34), line=2.2, alpha=1.0, gloss=0.5):
        """A filled ellipse lit as a dome from the upper left, with a dark outline."""
        cx, cy, rx, ry = cx * self.s, cy * self.s, rx * self.s, ry * self.s
        x0, x1, y0, y1 = self.box(cx, cy, rx, ry)
        for y in range(y0, y1):
            for x in range(x0, x1):
                nx, ny = (x + 0.5 - cx) / rx, (y + 0.5 - cy) / ry
                d = math.sqrt(nx * nx + ny * ny)
                edge = (1 - d) * min(rx, ry)  # pixels inside the rim
                if edge < -1:
                    continue
                cover = max(0.0, min(1.0, edge + 0.5))
                if outline is not None and edge < line:
                    self.blend(x, y, outline, cover * alpha)
                    continue
                col = rgb
                if shaded:
                    nz = math.sqrt(max(0.0, 1 - min(1.0, d * d)))
                    lam = max(0.0, nx * LIGHT[0] + ny * LIGHT[1] + nz * LIGHT[2])
                    shade = 0.42 + 0.7 * lam
                    specular = gloss * max(0.0, lam - 0.86) / 0.14
                    col = tuple(min(255.0, c * shade + 255 * specular * specular) for c in rgb)
                self.blend(x, y, col, cover * alpha)

    def polygon(self, points, rgb, outline=(30, 22, 34), line=2.0, shade_top=1.15, shade_bottom=0.7, alpha=1.0):
        """A filled polygon, lighter at its top, with a dark outline."""
        points = [(x * self.s, y * self.s) for x, y in points]
        xs = [p[0] for p in points]
        ys = [p[1] for p in points]
        top, bottom = min(ys), max(ys)
        for y in range(max(0, int(top) - 2), min(self.height, int(bottom) + 3)):
            for x in range(max(0, int(min(xs)) - 2), min(self.width, int(max(xs)) + 3)):
                px, py = x + 0.5, y + 0.5
                inside = False
                dist = 1e9
                n = len(points)
                for i in range(n):
                    ax, ay = points[i]
                    bx, by = points[(i + 1) % n]
                    if (ay > py) != (by > py) and px < (bx - ax) * (py - ay) / (by - ay) + ax:
                        inside = not inside
                    dx, dy = bx - ax, by - ay
                    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy or 1)))
                    dist = min(dist, math.hypot(px - ax - t * dx, py - ay - t * dy))
                edge = dist if inside else -dist
                if edge < -1:
                    continue
                cover = max(0.0, min(1.0, edge + 0.5))
                if outline is not None and edge < line:
                    self.blend(x, y, outline, cover * alpha)
                    continue
                f = (py - top) / max(1.0, bottom - top)
                k = shade_top + (shade_bottom - shade_top) * f
                self.blend(x, y, tuple(min(255.0, c * k) for c in rgb), cover * alpha)

    def shadow(self, cx, cy, rx, ry, strength=0.35):
        cx, cy, rx, ry = cx * self.s, cy * self.s, rx * self.s, ry * self.s
        x0, x1, y0, y1 = self.box(cx, cy, rx, ry)
        for y in range(y0, y1):
            for x in range(x0, x1):
                nx, ny = (x + 0.5 - cx) / rx, (y + 0.5 - cy) / ry
                d = nx * nx + ny * ny
                if d < 1:
                    self.blend(x, y, (0, 0, 0), strength * (1 - d))

    def eye(self, cx, cy, r, look=(1, 0), iris=(20, 20, 20), white=(250, 250, 245)):
        self.ellipse(cx, cy, r, r * 1.1, white, shaded=False, line=1.6)
        self.ellipse(cx + look[0] * r * 0.35, cy + look[1] * r * 0.35, r * 0.5, r * 0.6, iris, shaded=False, outline=None)
        self.ellipse(cx + look[0] * r * 0.2 - r * 0.15, cy - r * 0.35, r * 0.18, r * 0.18, (255, 255, 255), shaded=False, outline=None)

    def blit_into(self, atlas, ox, oy):
        for y in range(self.height):
            for x in range(self.width):
                p = self.px[y * self.width + x]
                if p[3] > 0:
                    atlas.blend(ox + x, oy + y, p[:3], p[3])


MONSTER = 100
_S = MONSTER / 128


def slime():
    c = Canvas(MONSTER, MONSTER, _S)
    c.shadow(64, 112, 44, 9)
    c.ellipse(64, 80, 50, 36, (96, 196, 84), gloss=0.9)
    c.ellipse(40, 98, 12, 10, (80, 170, 70), outline=None)
    c.ellipse(58, 56, 22, 20, (120, 214, 104), outline=None, gloss=0.9)
    c.eye(76, 70, 9)
    c.eye(96, 73, 7)
    c.polygon([(80, 92), (100, 90), (92, 98)], (70, 30, 40), line=1.2)
    return c


def bat():
    c = Canvas(MONSTER, MONSTER, _S)
    c.shadow(64, 116, 30, 7)
    wing = (92, 52, 130)
    c.polygon([(52, 56), (6, 30), (14, 58), (4, 74), (26, 72), (30, 90), (52, 74)], wing)
    c.polygon([(76, 56), (122, 30), (114, 58), (124, 74), (102, 72), (98, 90), (76, 74)], wing)
    c.polygon([(48, 40), (52, 14), (62, 36)], (150, 90, 196))
    c.polygon([(70, 36), (80, 14), (84, 40)], (150, 90, 196))
    c.ellipse(64, 64, 28, 32, (150, 92, 200), gloss=0.6)
    c.ellipse(64, 74, 16, 14, (186, 140, 220), outline=None, shaded=True)
    c.eye(58, 54, 7, iris=(200, 30, 30), white=(255, 230, 90))
    c.eye(78, 54, 7, iris=(200, 30, 30), white=(255, 230, 90))
    c.polygon([(60, 76), (64, 86), (68, 76)], (250, 250, 245), line=1.0)
    c.polygon([(70, 76), (74, 86), (78, 76)], (250, 250, 245), line=1.0)
    return c


def ghost():
    c = Canvas(MONSTER, MONSTER, _S)
    c.shadow(64, 118, 28, 6, 0.25)
    body = (206, 224, 246)
    pts = [(28, 58)]
    for i in range(0, 9):
        x = 28 + i * 9
        pts.append((x, 104 + (8 if i % 2 else 0)))
    pts += [(100, 58)]
    c.polygon(pts, body, shade_top=0.9, shade_bottom=0.7, alpha=0.93)
    c.ellipse(64, 56, 36, 36, body, alpha=0.95, gloss=0.7)
    c.ellipse(60, 52, 8, 11, (30, 34, 60), shaded=False, outline=None)
    c.ellipse(84, 52, 8, 11, (30, 34, 60), shaded=False, outline=None)
    c.ellipse(62, 50, 2.5, 3, (150, 230, 255), shaded=False, outline=None)
    c.ellipse(86, 50, 2.5, 3, (150, 230, 255), shaded=False, outline=None)
    c.ellipse(76, 74, 7, 8, (40, 30, 60), shaded=False, outline=None)
    return c


def orc():
    c = Canvas(MONSTER, MONSTER, _S)
    c.shadow(64, 116, 40, 8)
    c.polygon([(34, 44), (22, 10), (50, 34)], (240, 226, 190))
    c.polygon([(78, 34), (104, 8), (96, 44)], (240, 226, 190))
    c.ellipse(30, 84, 12, 14, (170, 70, 46))
    c.ellipse(100, 84, 12, 14, (170, 70, 46))
    c.ellipse(64, 70, 42, 40, (206, 92, 58), gloss=0.5)
    c.polygon([(48, 52), (66, 60), (48, 60)], (60, 20, 20), line=1.0)
    c.polygon([(82, 60), (100, 52), (100, 60)], (60, 20, 20), line=1.0)
    c.eye(60, 66, 7, iris=(30, 10, 10), white=(255, 220, 120))
    c.eye(90, 66, 7, iris=(30, 10, 10), white=(255, 220, 120))
    c.ellipse(76, 92, 20, 9, (90, 30, 30), shaded=False, line=1.6)
    c.polygon([(62, 90), (66, 76), (70, 90)], (250, 246, 230), line=1.2)
    c.polygon([(84, 90), (88, 76), (92, 90)], (250, 246, 230), line=1.2)
    return c


def beetle():
    c = Canvas(MONSTER, MONSTER, _S)
    c.shadow(62, 112, 46, 8)
    leg = (30, 30, 44)
    for lx in (36, 58, 80):
        c.polygon([(lx, 90), (lx - 10, 110), (lx - 6, 111), (lx + 4, 92)], leg, outline=None)
    c.polygon([(104, 62), (122, 40), (124, 44), (108, 66)], leg, outline=None)
    c.polygon([(100, 58), (112, 32), (116, 34), (104, 62)], leg, outline=None)
    c.ellipse(100, 70, 18, 16, (46, 52, 74), gloss=0.8)
    c.ellipse(56, 70, 46, 34, (38, 110, 168), gloss=1.2)
    c.polygon([(54, 37), (58, 37), (60, 103), (52, 103)], (20, 40, 70), outline=None)
    c.ellipse(40, 58, 8, 6, (120, 200, 240), shaded=False, outline=None, alpha=0.6)
    c.eye(106, 66, 5, iris=(230, 40, 40), white=(255, 200, 60))
    return c


def bolt():
    c = Canvas(28, 64)
    for y in range(64):
        for x in range(28):
            dx = (x + 0.5 - 14) / 14
            dy = (y + 0.5 - 22) / 20
            glow = max(0.0, 1 - math.hypot(dx, dy))
            tail = 0.0
            if y > 22:
                w = 7 * (1 - (y - 22) / 42)
                if w > 0:
                    tail = max(0.0, 1 - abs(x + 0.5 - 14) / w) * (1 - (y - 22) / 42)
            a = max(glow * 0.8, tail * 0.9)
            if a > 0:
                c.blend(x, y, (255, 150, 40), a)
    c.ellipse(14, 20, 6, 13, (255, 246, 200), shaded=False, outline=(255, 190, 60), line=1.5)
    c.polygon([(14, 2), (20, 14), (8, 14)], (255, 255, 240), outline=(255, 190, 60), line=1.0)
    return c


MONSTERS = [slime, bat, ghost, orc, beetle]


def _hash(x, y, seed=0):
    h = (x * 374761393 + y * 668265263 + seed * 2246822519) & 0xFFFFFFFF
    h = ((h ^ (h >> 13)) * 1274126177) & 0xFFFFFFFF
    return ((h ^ (h >> 16)) & 0xFFFF) / 65535.0


def _smooth_noise(x, y, scale, seed):
    gx, gy = x / scale, y / scale
    ix, iy = int(math.floor(gx)), int(math.floor(gy))
    fx, fy = gx - ix, gy - iy
    fx, fy = fx * fx * (3 - 2 * fx), fy * fy * (3 - 2 * fy)
    a, b = _hash(ix, iy, seed), _hash(ix + 1, iy, seed)
    c, d = _hash(ix, iy + 1, seed), _hash(ix + 1, iy + 1, seed)
    return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy


def map_pixels(width, height, centre, tile=50):
    """The battlefield: meadow tiles, a dark spawn ring along the border, dirt tracks to a stone plaza."""
    cx, cy = centre
    rows = []
    decorations = []
    for i in range(70):
        x, y = _hash(i, 1, 7) * width, _hash(i, 2, 7) * height
        if math.hypot(x - cx, y - cy) > 190 and tile * 1.5 < x < width - tile * 1.5 and tile * 1.5 < y < height - tile * 1.5:
            decorations.append((x, y, _hash(i, 3, 7)))
    for y in range(height):
        row = bytearray(width * 4)
        for x in range(width):
            n = _smooth_noise(x, y, 90, 1) * 0.6 + _smooth_noise(x, y, 23, 2) * 0.4
            grain = _hash(x, y, 3) - 0.5
            checker = ((x // tile) + (y // tile)) % 2
            r, g, b = 84 + 18 * n, 146 + 26 * n + 6 * checker, 66 + 14 * n
            r += grain * 10
            g += grain * 14
            # Faint tile seams keep the grid readable.
            if x % tile == 0 or y % tile == 0:
                r, g, b = r * 0.93, g * 0.93, b * 0.93
            # Tracks from the plaza to the middle of each side.
            dist = min(abs(x - cx), abs(y - cy))
            if dist < 40:
                wobble = 26 + 8 * _smooth_noise(x, y, 40, 5)
                if dist < wobble:
                    k = min(1.0, (wobble - dist) / 6)
                    dr, dg, db = 150 + 30 * n + grain * 20, 118 + 20 * n + grain * 16, 78 + grain * 12
                    r, g, b = r + (dr - r) * k, g + (dg - g) * k, b + (db - b) * k
            # The stone plaza under the tower.
            pd = math.hypot(x - cx, y - cy)
            if pd < 150:
                ang = math.atan2(y - cy, x - cx)
                ring = int(pd // 30)
                seam = (pd % 30 < 2) or ((ang * (6 + ring * 3) / math.pi) % 2 < 0.08 and pd > 30)
                stone = 150 + 22 * _hash(ring, int((ang + 4) * (6 + ring * 3)), 9) + grain * 12
                sr, sg, sb = stone, stone * 0.96, stone * 0.9
                if seam:
                    sr, sg, sb = sr * 0.62, sg * 0.62, sb * 0.62
                k = max(0.0, min(1.0, (150 - pd) / 4))
                r, g, b = r + (sr - r) * k, g + (sg - g) * k, b + (sb - b) * k
            if 146 < pd < 156:
                r, g, b = r * 0.6, g * 0.6, b * 0.6
            # The spawn ring: dark, rocky ground along the border tiles.
            border = min(x, y, width - 1 - x, height - 1 - y)
            if border < tile:
                rock = 0.55 + 0.3 * _smooth_noise(x, y, 14, 6) + grain * 0.1
                rr, rg, rb = 78 * rock, 64 * rock, 74 * rock
                k = 1.0 if border < tile - 6 else (tile - border) / 6
                r, g, b = r + (rr - r) * k, g + (rg - g) * k, b + (rb - b) * k
                if (border > tile - 10 and border < tile - 6):
                    r, g, b = 170, 60, 200  # glowing rim where enemies step out
            # Darken towards the edges.
            v = 1 - 0.25 * max(0.0, (math.hypot((x - width / 2) / (width / 2), (y - height / 2) / (height / 2)) - 0.7))
            row[x * 4:x * 4 + 4] = bytes((int(max(0, min(255, r * v))), int(max(0, min(255, g * v))),
                                          int(max(0, min(255, b * v))), 255))
        rows.append(row)
    for dx, dy, kind in decorations:
        size = 16 if kind < 0.5 else 5
        for y in range(int(dy - size), int(dy + size) + 1):
            for x in range(int(dx - size), int(dx + size) + 1):
                dd = math.hypot(x - dx, y - dy)
                if dd >= size:
                    continue
                if kind < 0.5:
                    shade = 0.6 + 0.5 * max(0.0, 1 - math.hypot(x - dx + 6, y - dy + 6) / 16)
                    col = (int(40 * shade), int(110 * shade), int(50 * shade))
                else:
                    col = (240, 220, 90) if kind > 0.75 else (230, 120, 170)
                rows[y][x * 4:x * 4 + 3] = bytes(col)
    return [bytes(r) for r in rows]

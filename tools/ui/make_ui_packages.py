#!/usr/bin/python3
"""Writes the standard UI packages and their atlas picture.

Outputs (committed), under assets/Resources/fui/:
  Basic.json, Common.json, Loading.json, Main.json, Battle.json   package descriptions
  Looks.json                                                       the text and looks gallery
  Battle_atlas0.png                                                the disc's six orbs
  Battle_atlas1.png                                                the five monsters and the bolt
  Battle_map.png                                                   the battlefield (1000 x 1500)
Portrait design, 1080x1920. Only the standard library is used. Usage: tools/ui/make_ui_packages.py
"""

import json
import math
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import battle_art  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Resources", "fui")
W, H = 1080, 1920

BASIC = "bsc4q7k2"
INK = "#1c2333"
PANEL = "#f4efe4"
GOLD = "#d9a441"
TEAL = "#2f8f83"
RED = "#c0453a"


def write_png(path, width, height, pixel=None, rows=None):
    if rows is None:
        rows = [bytes(c for x in range(width) for c in pixel(x, y)) for y in range(height)]
    raw = b"".join(b"\x00" + row for row in rows)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def orb_pixel(colours, size):
    def pixel(x, y):
        i, lx = divmod(x, size)
        r = size / 2 - 2
        dx, dy = lx + 0.5 - size / 2, y + 0.5 - size / 2
        d = math.hypot(dx, dy)
        if d > r:
            return (0, 0, 0, 0)
        edge = min(1.0, r - d)
        shade = 1.0 - 0.45 * (d / r) + 0.35 * max(0.0, 1 - math.hypot(dx + r / 3, dy + r / 3) / (r / 2))
        c = colours[i]
        return tuple(max(0, min(255, int(v * shade))) for v in c) + (int(255 * edge),)
    return pixel


def text(name, xy, size, value, font_size, color=INK, align="center", **extra):
    child = {"type": "text", "name": name, "xy": xy, "size": size, "text": value, "fontSize": font_size,
             "color": color, "align": align, "valign": "middle", "autoSize": False}
    child.update(extra)
    return child


def graph(name, xy, size, fill, shape="rect", **extra):
    child = {"type": "graph", "name": name, "xy": xy, "size": size, "shape": shape, "fillColor": fill}
    child.update(extra)
    return child


def button(name, xy, title, src="ui://" + BASIC + "btn0", **extra):
    child = {"type": "component", "name": name, "url": src, "xy": xy, "text": title}
    child.update(extra)
    return child


def button_item(item_id, name, size, fill, down, font_size):
    return {"id": item_id, "type": "component", "name": name, "extends": "button", "size": size,
            "controllers": [{"name": "button", "pages": [{"id": "0", "name": "up"}, {"id": "1", "name": "down"}]}],
            "children": [
                graph("shadow", [0, 8], size, "#00000040"),
                graph("bg", [0, 0], size, fill, states={"button": {"1": {"color": down, "xy": [0, 4]}}}),
                text("title", [0, 0], size, "", font_size, color="#ffffff",
                     states={"button": {"1": {"xy": [0, 4]}}}),
            ]}


def basic():
    return {"id": BASIC, "name": "Basic", "items": [
        button_item("btn0", "Button", [440, 120], TEAL, "#246f66", 44),
        button_item("btn1", "ButtonGold", [600, 140], GOLD, "#b9862c", 52),
        button_item("btn2", "ButtonGrey", [320, 120], "#7a8191", "#5f6573", 44),
        button_item("btn3", "ButtonDialog", [320, 120], TEAL, "#246f66", 44),
        button_item("btnX", "CloseButton", [80, 80], RED, "#9c342b", 44),
        {"id": "msg0", "type": "component", "name": "Message", "extends": "label", "size": [0, 0],
         "controllers": [{"name": "ctrlState", "pages": [{"id": "0", "name": "info"}, {"id": "1", "name": "error"}]}],
         "children": [
             graph("bg", [-380, 24], [760, 100], "#1c2333e0", states={"ctrlState": {"1": {"color": "#a8342ae8"}}}),
             graph("mark", [-380, 24], [14, 100], GOLD, states={"ctrlState": {"1": {"color": "#ffd0c8"}}}),
             text("title", [-356, 24], [712, 100], "", 40, color="#ffffff"),
         ],
         "transitions": [{"name": "t0", "steps": [
             {"target": "", "property": "alpha", "time": 0, "duration": 0.2, "from": 0, "to": 1, "ease": "quadOut"},
             {"target": "", "property": "alpha", "time": 1.6, "duration": 0.4, "from": 1, "to": 0, "ease": "quadIn"},
         ]}]},
    ]}


def frame_item(item_id, size, title):
    w, h = size
    return {"id": item_id, "type": "component", "name": "Frame" + item_id, "extends": "label", "size": size,
            "children": [
                graph("shadow", [10, 14], size, "#00000055"),
                graph("bg", [0, 0], size, PANEL, lineSize=4, lineColor=GOLD),
                graph("band", [0, 0], [w, 110], INK),
                text("title", [0, 0], [w, 110], title, 48, color="#f4efe4"),
                button("closeButton", [w - 96, 15], "X", src="ui://" + BASIC + "btnX"),
            ]}


def common():
    return {"id": "gackl1xb", "name": "Common", "items": [
        frame_item("frm0", [880, 620], "提示"),
        {"id": "mqud6", "type": "component", "name": "AlertView", "size": [880, 620],
         "controllers": [{"name": "ctrlState", "pages": [{"id": "0", "name": "ok"}, {"id": "1", "name": "okCancel"}]}],
         "children": [
             {"type": "component", "name": "frame", "src": "frm0"},
             {"type": "richtext", "name": "textMessage", "xy": [90, 160], "size": [700, 240], "text": "",
              "fontSize": 42, "color": INK, "align": "center", "valign": "middle", "autoSize": "none",
              "wordWrap": True, "lineSpacing": 10},
             button("btnCancel", [80, 450], "取消", src="ui://" + BASIC + "btn2",
                    states={"ctrlState": {"0": {"visible": False}, "1": {"visible": True}}}),
             button("btnOK", [280, 450], "确定", src="ui://" + BASIC + "btn3",
                    states={"ctrlState": {"0": {"xy": [280, 450]}, "1": {"xy": [480, 450]}}}),
         ]},
        {"id": "mqudy", "type": "component", "name": "HUDView", "size": [W, H], "opaque": True,
         "controllers": [{"name": "ctrlState", "pages": [{"id": "0", "name": "busy"}, {"id": "1", "name": "waiting"}]}],
         "children": [
             graph("dim", [0, 0], [W, H], "#00000066", states={"ctrlState": {"1": {"visible": False}}}),
             graph("ring", [440, 860], [200, 200], "#1c2333d0", shape="ellipse", lineSize=10, lineColor=GOLD,
                   states={"ctrlState": {"1": {"visible": False}}}),
             graph("dot", [520, 870], [40, 40], "#f4efe4", shape="ellipse", pivot=[0.5, 2.0],
                   states={"ctrlState": {"1": {"visible": False}}}),
             text("hint", [240, 1090], [600, 80], "请稍候…", 40, color="#ffffff",
                  states={"ctrlState": {"1": {"visible": False}}}),
         ],
         "transitions": [{"name": "t0", "autoPlay": True, "times": -1, "steps": [
             {"target": "dot", "property": "rotation", "time": 0, "duration": 1.0, "from": 0, "to": 360, "ease": "linear"},
         ]}]},
        {"id": "exy9a", "type": "component", "name": "BarBattleHP", "extends": "progressBar", "size": [150, 22],
         "min": 0, "max": 100, "value": 100,
         "controllers": [{"name": "ctrlType", "pages": [{"id": "0", "name": "enemy"}, {"id": "1", "name": "hero"}]},
                         {"name": "bg", "pages": [{"id": "0", "name": "on"}, {"id": "1", "name": "off"}]}],
         "children": [
             graph("back", [0, 0], [150, 22], "#1c2333d8", lineSize=2, lineColor="#0b0f18",
                   states={"bg": {"1": {"visible": False}}}),
             graph("bar", [3, 3], [144, 16], RED, states={"ctrlType": {"1": {"color": "#5ccf4a"}}}),
             graph("shine", [3, 3], [144, 5], "#ffffff40"),
         ]},
    ]}


def loading():
    return {"id": "x4owttmf", "name": "Loading", "items": [
        {"id": "pbar0", "type": "component", "name": "LoadingBar", "extends": "progressBar", "size": [760, 44],
         "min": 0, "max": 100, "value": 0,
         "children": [
             graph("track", [0, 0], [760, 44], "#ffffff30", lineSize=2, lineColor="#f4efe4"),
             graph("bar", [0, 0], [760, 44], GOLD),
             text("title", [0, 0], [760, 44], "", 30, color="#ffffff", outline=2, outlineColor=INK),
         ]},
        {"id": "ntg55", "type": "component", "name": "LoginButton", "extends": "button", "size": [600, 140],
         "controllers": [{"name": "button", "pages": [{"id": "0", "name": "up"}, {"id": "1", "name": "down"}]}],
         "children": [
             graph("bg", [0, 0], [600, 140], GOLD, states={"button": {"1": {"color": "#b9862c"}}}),
             text("textTitle", [0, 0], [600, 140], "开始游戏", 56, color="#ffffff"),
         ]},
        {"id": "g8ar3", "type": "component", "name": "LoadingView", "size": [W, H],
         "controllers": [{"name": "ctrlState", "pages": [{"id": "0", "name": "loading"}, {"id": "1", "name": "ready"}]}],
         "children": [
             graph("bg", [0, 0], [W, H], INK),
             graph("glow", [140, 360], [800, 800], "#2f8f8333", shape="ellipse"),
             graph("halo", [290, 510], [500, 500], "#d9a44122", shape="ellipse", lineSize=6, lineColor=GOLD),
             text("title", [0, 640], [W, 160], "ORVANE", 120, color="#f4efe4"),
             text("subtitle", [0, 800], [W, 70], "守护王城", 48, color=GOLD),
             {"type": "component", "name": "barLoading", "src": "pbar0", "xy": [160, 1380],
              "states": {"ctrlState": {"1": {"visible": False}}}},
             text("status", [0, 1440], [W, 70], "正在登录…", 36, color="#c9c3b6",
                  states={"ctrlState": {"1": {"visible": False}}}),
             {"type": "component", "name": "btnStart", "src": "ntg55", "xy": [240, 1360],
              "states": {"ctrlState": {"0": {"visible": False}, "1": {"visible": True}}}},
             text("version", [0, 1820], [W, 50], "", 28, color="#7a8191"),
         ]},
        frame_item("frm1", [880, 560], "登录"),
        {"id": "g8ar4", "type": "component", "name": "LoginView", "size": [880, 560],
         "children": [
             {"type": "component", "name": "frame", "src": "frm1"},
             text("hint", [60, 170], [760, 200], "欢迎回来", 44),
             button("btnOK", [220, 400], "确定"),
         ]},
    ]}


def main_city():
    buttons = [("btnTest001", "测试改名"), ("btn001", "提示信息"), ("btn002", "错误信息"),
               ("btn003", "确认提示"), ("btn004", "两个按钮"), ("btn005", "忙碌指示")]
    children = [
        graph("bg", [0, 0], [W, H], "#e9e2d2"),
        graph("top", [0, 0], [W, 300], INK),
        graph("avatar", [60, 90], [140, 140], GOLD, shape="ellipse", lineSize=6, lineColor="#f4efe4"),
        text("textNameLabel", [230, 90], [600, 60], "玩家", 36, color="#c9c3b6", align="left"),
        text("textName", [230, 150], [700, 80], "", 56, color="#ffffff", align="left"),
        text("city", [0, 360], [W, 90], "王城", 64),
        graph("line", [340, 460], [400, 4], GOLD),
    ]
    for i, (name, title) in enumerate(buttons):
        col, row = i % 2, i // 2
        children.append(button(name, [80 + col * 480, 560 + row * 190], title))
    children.append(button("btnBattle", [240, 1560], "进入战斗", src="ui://" + BASIC + "btn1"))
    return {"id": "ixv2wvme", "name": "Main", "items": [
        {"id": "c2f80", "type": "component", "name": "MainCityView", "size": [W, H], "children": children}]}


MONSTER_IDS = ["exy9a", "exy9f", "exy9g", "exy9h", "nt4n1f"]
MONSTER_NAMES = ["monster_slime", "monster_bat", "monster_ghost", "monster_orc", "monster_beetle"]
MAP_X, MAP_Y, MAP_W, MAP_H = 40, 210, 1000, 1500
TOWER = (500, 750)


def battle_view():
    # Titles from the characters of the shipped font subset.
    tests = [("btnA", "开始刷怪"), ("btnB", "攻速 +"), ("btnC", "攻速 -"),
             ("btnD", "更改武器"), ("btnE", "守护 +1"), ("btnF", "守护 -1")]
    children = [
        graph("bg", [0, 0], [W, H], "#141a28"),
        {"type": "image", "name": "mapArt", "src": "map0", "xy": [MAP_X, MAP_Y], "size": [MAP_W, MAP_H],
         "touchable": False},
        {"type": "component", "name": "unitLayer", "src": "layer0", "xy": [0, 0]},
        graph("topBar", [0, 0], [W, 190], "#1c2333ee"),
        graph("topLine", [0, 186], [W, 4], GOLD),
        {"type": "richtext", "name": "textEnemyNum", "xy": [48, 50], "size": [640, 90],
         "text": "敌人数量：[color=#ff0000]0[/color]", "fontSize": 50, "color": "#f4efe4", "align": "left",
         "valign": "middle", "autoSize": False},
        button("btnBack", [740, 40], "返回", src="ui://" + BASIC + "btn2"),
        graph("bottomBar", [0, 1716], [W, 204], "#1c2333ee"),
        graph("bottomLine", [0, 1716], [W, 4], GOLD),
        {"type": "group", "name": "groupTest"},
    ]
    for i, (name, title) in enumerate(tests):
        col, row = i % 3, i // 3
        children.append({"type": "component", "name": name, "src": "btn0", "xy": [30 + col * 350, 1736 + row * 92],
                         "text": title, "group": "groupTest"})
    return {"id": "exy90", "type": "component", "name": "BattleView", "size": [W, H], "children": children}


def battle():
    names = "abcdef"
    children = [{"type": "image", "name": n, "src": "orb" + n, "xy": [0, 0], "size": [96, 96]} for n in names]
    for i, child in enumerate(children):
        # Pages 0..6: page n shows the first n orbs.
        child["states"] = {"ctrlState": {str(p): {"visible": i < p} for p in range(7)}}
        child["pivot"] = [0.5, 0.5]
        child["pivotAsAnchor"] = True
    items = [{"id": "atl0", "type": "atlas", "file": "Battle_atlas0.png"},
             {"id": "atl1", "type": "atlas", "file": "Battle_atlas1.png"},
             {"id": "atl2", "type": "atlas", "file": "Battle_map.png"}]
    items += [{"id": "orb" + n, "type": "image", "name": "orb_" + n, "atlas": "atl0", "rect": [i * 96, 0, 96, 96]}
              for i, n in enumerate(names)]
    m = battle_art.MONSTER
    items += [{"id": item_id, "type": "image", "name": name, "atlas": "atl1", "rect": [i * m, 0, m, m]}
              for i, (item_id, name) in enumerate(zip(MONSTER_IDS, MONSTER_NAMES))]
    items.append({"id": "exy99", "type": "image", "name": "bullet", "atlas": "atl1", "rect": [5 * m, 0, 28, 64]})
    items.append({"id": "map0", "type": "image", "name": "battlefield", "atlas": "atl2", "rect": [0, 0, MAP_W, MAP_H]})
    items.append({"id": "nt4n1i", "type": "component", "name": "huanraojupan", "size": [0, 0],
                  "controllers": [{"name": "ctrlState", "selected": 2,
                                   "pages": [{"id": str(p), "name": str(p)} for p in range(7)]}],
                  "children": children,
                  "transitions": [{"name": "t0", "autoPlay": True, "times": -1, "steps": [
                      {"target": "", "property": "rotation", "time": 0, "duration": 3.0, "from": 0, "to": 360,
                       "ease": "linear"}]}]})
    items.append({"id": "layer0", "type": "component", "name": "UnitLayer", "size": [W, H], "children": []})
    items.append(button_item("btn0", "ButtonSmall", [320, 80], TEAL, "#246f66", 36))
    items.append({"id": "pop01", "type": "component", "name": "PopupText001", "extends": "label", "size": [220, 70],
                  "touchable": False,
                  "children": [text("title", [0, 0], [220, 70], "", 46, color="#ffe14d")]})
    items.append(battle_view())
    return {"id": "gj3t8ij6", "name": "Battle", "items": items}


def write_battle_art():
    m = battle_art.MONSTER
    atlas = battle_art.Canvas(5 * m + 28, m)
    for i, draw in enumerate(battle_art.MONSTERS):
        draw().blit_into(atlas, i * m, 0)
    battle_art.bolt().blit_into(atlas, 5 * m, 0)
    write_png(os.path.join(OUT, "Battle_atlas1.png"), atlas.width, atlas.height, atlas.pixel)
    centre = (TOWER[0] - MAP_X, TOWER[1] - MAP_Y)
    write_png(os.path.join(OUT, "Battle_map.png"), MAP_W, MAP_H,
              rows=battle_art.map_pixels(MAP_W, MAP_H, centre))


def looks():
    """The text and looks gallery (--looks): text formats, rich text, a bitmap font, filters, a mask, relations."""
    orbs = [{"id": "orb" + n, "type": "image", "name": "orb_" + n, "atlas": "atl0", "rect": [i * 96, 0, 96, 96]}
            for i, n in enumerate("abcdef")]
    digits = {"id": "dig0", "type": "font", "name": "orbDigits", "atlas": "atl0", "size": 96, "lineHeight": 100,
              "glyphs": {str(i + 1): [i * 96, 0, 96, 96, 100] for i in range(6)}}
    light = "#f4efe4"

    def label(name, xy, value, **extra):
        return text(name, xy, [480, 40], value, 28, color="#9aa3b5", align="left", **extra)

    def orb(name, xy, item="orba", **extra):
        child = {"type": "image", "name": name, "src": item, "xy": xy, "size": [120, 120]}
        child.update(extra)
        return child

    children = [
        graph("bg", [0, 0], [W, H], INK),
        text("title", [40, 40], [1000, 80], "Text, looks and layout", 56, color=light, align="left"),
        label("lblFormats", [40, 150], "Formats"),
        text("bold", [40, 200], [480, 60], "Bold italic", 44, color=light, align="left", bold=True, italic=True),
        text("outlined", [540, 200], [500, 60], "Outline 描边", 44, color="#ffffff", align="left",
             outline=3, outlineColor="#c0453a"),
        text("shadowed", [40, 270], [480, 60], "Shadow 阴影", 44, color=light, align="left",
             shadow=[4, 4], shadowColor="#000000c0"),
        text("spaced", [540, 270], [500, 60], "S P A C E D", 40, color=GOLD, align="left", letterSpacing=6),
        text("wrapped", [40, 350], [480, 200],
             "Word wrap keeps words whole and breaks 中文每个字都可以换行，标点不在行首。", 32,
             color=light, align="center", valign="middle", wordWrap=True, lineSpacing=6, autoSize="none"),
        text("shrunk", [540, 360], [500, 60], "Shrink: this long line is scaled down to fit its box", 40,
             color=light, align="left", autoSize="shrink"),
        text("turned", [600, 440], [400, 60], "Rotated text 旋转", 40, color=TEAL, align="left", rotation=12),
        label("lblRich", [40, 580], "Rich text"),
        {"type": "richtext", "name": "rich", "xy": [40, 630], "size": [1000, 180], "fontSize": 38, "color": light,
         "wordWrap": True, "autoSize": "none", "lineSpacing": 8,
         "text": "[b]Bold[/b], [i]italic[/i], [u]underlined[/u], [color=#d9a441]gold[/color], "
                 "[size=54]big[/size], a picture [img]ui://Looks/orb_c[/img] in the line and "
                 "[url=shop]a link to the shop[/url]."},
        text("status", [40, 820], [1000, 40], "Click the link.", 28, color=GOLD, align="left"),
        label("lblFont", [40, 880], "Bitmap font from the package"),
        text("digits", [40, 930], [600, 60], "123456", 56, color="#ffffff", align="left", font="dig0"),
        label("lblFilters", [40, 1020], "Filters: none, grey, hue, brightness, blur"),
        orb("plain", [40, 1070]),
        orb("grey", [240, 1070], filter={"type": "color", "grey": True}),
        orb("hue", [440, 1070], filter={"type": "color", "hue": 0.5}),
        orb("bright", [640, 1070], filter={"type": "color", "brightness": 0.35, "contrast": 0.2}),
        orb("blurred", [840, 1070], filter={"type": "blur", "radius": 8}),
        label("lblMask", [40, 1230], "A mask turned 30 degrees"),
        {"type": "component", "name": "masked", "src": "msk0", "xy": [40, 1280]},
        label("lblRelations", [560, 1230], "Relations: bar and badge follow the panel"),
        {"type": "component", "name": "panel", "src": "rel0", "xy": [560, 1280]},
        text("lblShapes", [40, 1660], [1000, 40], "Masks: an ellipse, a picture's alpha; filters nested", 28,
             color="#9aa3b5", align="left"),
        {"type": "component", "name": "ovalMasked", "src": "msk1", "xy": [40, 1710]},
        {"type": "component", "name": "orbMasked", "src": "msk2", "xy": [420, 1710]},
        {"type": "component", "name": "nested", "src": "nst0", "xy": [700, 1750],
         "filter": {"type": "color", "brightness": 0.3}},
        {"type": "component", "name": "unnested", "src": "nst0", "xy": [880, 1750]},
    ]
    def stripes(size):
        return [graph("s%d" % i, [0, i * 40], [size[0], 20], GOLD if i % 2 else TEAL) for i in range(size[1] // 40 + 1)]
    oval_children = stripes([340, 180]) + [
        text("ovalText", [0, 60], [340, 60], "Ellipse 椭圆", 36, color="#ffffff"),
        graph("oval", [0, 0], [340, 180], "#ffffff", shape="ellipse"),
    ]
    orb_children = stripes([180, 180]) + [
        text("orbText", [0, 60], [180, 60], "Alpha", 34, color="#ffffff"),
        {"type": "image", "name": "hole", "src": "orbf", "xy": [0, 0], "size": [180, 180]},
    ]
    mask_children = [
        graph("stripes", [0, 0], [460, 460], GOLD),
        graph("band", [0, 150], [460, 160], TEAL),
        text("through", [0, 200], [460, 60], "seen through the mask", 30, color="#ffffff"),
        graph("window", [230, 230], [300, 200], "#ffffff", pivot=[0.5, 0.5], pivotAsAnchor=True, rotation=30),
    ]
    rel_children = [
        graph("back", [0, 0], [480, 300], "#2a3347", relations=[{"types": ["size"]}]),
        graph("bar", [0, 250], [480, 50], TEAL, relations=[{"types": ["width", "bottomBottom"]}]),
        text("barText", [0, 250], [480, 50], "width + bottom", 28, color="#ffffff",
             relations=[{"target": "bar", "types": ["width", "topTop"]}]),
        graph("badge", [420, 10], [50, 50], RED, shape="ellipse", relations=[{"types": ["rightRight", "topTop"]}]),
    ]
    return {"id": "lks7r2m4", "name": "Looks", "items": [
        {"id": "atl0", "type": "atlas", "file": "Battle_atlas0.png"}] + orbs + [digits,
        {"id": "msk0", "type": "component", "name": "Masked", "size": [460, 460], "mask": "window",
         "children": mask_children},
        {"id": "rel0", "type": "component", "name": "RelationPanel", "size": [480, 300], "children": rel_children},
        {"id": "msk1", "type": "component", "name": "OvalMasked", "size": [340, 180], "mask": "oval",
         "children": oval_children},
        {"id": "msk2", "type": "component", "name": "OrbMasked", "size": [180, 180], "mask": "hole",
         "children": orb_children},
        {"id": "nst0", "type": "component", "name": "GreyOrb", "size": [120, 120],
         "children": [orb("greyOrb", [0, 0], item="orbc", filter={"type": "color", "grey": True})]},
        {"id": "lks0", "type": "component", "name": "Looks", "size": [W, H], "children": children},
    ]}


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, package in [("Basic", basic()), ("Common", common()), ("Loading", loading()),
                          ("Main", main_city()), ("Battle", battle()), ("Looks", looks())]:
        with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8") as f:
            json.dump(package, f, ensure_ascii=False, indent=1)
            f.write("\n")
    colours = [(217, 164, 65), (47, 143, 131), (192, 69, 58), (90, 120, 200), (160, 90, 180), (240, 240, 230)]
    write_png(os.path.join(OUT, "Battle_atlas0.png"), 96 * 6, 96, orb_pixel(colours, 96))
    write_battle_art()


if __name__ == "__main__":
    main()

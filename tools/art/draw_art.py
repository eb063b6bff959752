#!/usr/bin/env python3
"""Writes the game's drawn art as SVG text under content/art/svg.

Every picture follows docs/architecture/art-style.md: flat shapes, one dark outline, two tones per surface (a lit
top or left, a shaded front or right), seen from the shop floor's three-quarter view (top faces above front faces).
Sizes are whole pixels at 100 px per world unit. The output is plain text and the same on every run; the content
build rasterises it (tools/ContentBuilder/Art/SvgRaster.cs). Run it after changing a drawing and commit the SVGs:

    python3 tools/art/draw_art.py
"""
import os
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "art", "svg")

# the palette (docs/architecture/art-style.md): outline, wood, metal, paper, accents; each with its shade
INK = "#2B1D14"
WOOD, WOOD_SH, WOOD_LT = "#B7793F", "#8A5527", "#D39A5E"
DARKWOOD, DARKWOOD_SH = "#7A4B28", "#5A3419"
METAL, METAL_SH, METAL_LT = "#AEB7BF", "#7D8791", "#D8DEE3"
STEEL, STEEL_SH = "#5E6772", "#434A53"
PAPER, PAPER_SH = "#F4E9D2", "#D9C8A6"
CARD, CARD_SH, CARD_LT = "#C9965A", "#A2733E", "#DDB27A"
RED, RED_SH = "#E0503C", "#B23A2A"
YELLOW, YELLOW_SH = "#F4C53D", "#D19A1E"
GREEN, GREEN_SH = "#6DB85A", "#4C8E3E"
BLUE, BLUE_SH = "#4C8ED8", "#346BAA"
PURPLE, PURPLE_SH = "#9A63D1", "#7445A6"
ORANGE, ORANGE_SH = "#F08A32", "#C46A1C"
GOLD, GOLD_SH, GOLD_LT = "#F2BE32", "#C98F12", "#FFE27A"
SILVER, SILVER_SH, SILVER_LT = "#C9D1D8", "#8E99A4", "#EEF2F5"
BRICK, BRICK_SH = "#C4553C", "#943A28"
SKIN, SKIN_SH = "#F6C9A0", "#DDA57A"
SHADOW = "#00000030"

# the level themes: wall, wall shade, floor, floor shade, trim (from the scenes' colours, made to read as materials)
THEMES = {
    1: dict(wall="#C9A677", wall_sh="#A8865A", floor="#E3CDA4", floor_sh="#CDB489", trim="#7A4B28", trim_sh="#5A3419", accent=RED),
    2: dict(wall="#9FB7C9", wall_sh="#7F98AC", floor="#DCE3E6", floor_sh="#C3CDD2", trim="#3E5A73", trim_sh="#2C4357", accent=YELLOW),
    3: dict(wall="#C7A9C4", wall_sh="#A78AA4", floor="#E6DCDC", floor_sh="#D0C3C4", trim="#6A466A", trim_sh="#4E314E", accent=GREEN),
    4: dict(wall="#7FA8A5", wall_sh="#5E8C8A", floor="#CFE1DC", floor_sh="#B3CCC6", trim="#2F5553", trim_sh="#1F3C3B", accent=ORANGE),
    5: dict(wall="#C9B27F", wall_sh="#A8915E", floor="#E8DDBF", floor_sh="#D3C59F", trim="#6B5427", trim_sh="#4D3B18", accent=BLUE),
    6: dict(wall="#A9A3C9", wall_sh="#8983AC", floor="#E0DEEA", floor_sh="#C8C5D8", trim="#3F3A6A", trim_sh="#2B274E", accent=PURPLE),
}

written = []


def svg(path, w, h, body, vw=None, vh=None):
    """Writes one picture: w x h pixels, drawn in a viewBox of vw x vh (default the same)."""
    vw = vw or w
    vh = vh or h
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {vw} {vh}">\n'
            + "".join("  " + line + "\n" for line in body) + "</svg>\n")
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    written.append(path)


def f(v):
    return ("%.2f" % v).rstrip("0").rstrip(".")


def rect(x, y, w, h, fill, r=0, sw=4, stroke=INK):
    return (f'<rect x="{f(x)}" y="{f(y)}" width="{f(w)}" height="{f(h)}" rx="{f(r)}" fill="{fill}"'
            + (f' stroke="{stroke}" stroke-width="{f(sw)}" stroke-linejoin="round"/>' if sw else "/>"))


def poly(points, fill, sw=4, stroke=INK):
    pts = " ".join(f"{f(x)},{f(y)}" for x, y in points)
    return f'<polygon points="{pts}" fill="{fill}"' + (f' stroke="{stroke}" stroke-width="{f(sw)}" stroke-linejoin="round"/>' if sw else "/>")


def circle(cx, cy, r, fill, sw=4, stroke=INK):
    return f'<circle cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}" fill="{fill}"' + (f' stroke="{stroke}" stroke-width="{f(sw)}"/>' if sw else "/>")


def ellipse(cx, cy, rx, ry, fill, sw=4, stroke=INK):
    return f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="{f(rx)}" ry="{f(ry)}" fill="{fill}"' + (f' stroke="{stroke}" stroke-width="{f(sw)}"/>' if sw else "/>")


def path(d, fill, sw=4, stroke=INK):
    return f'<path d="{d}" fill="{fill}"' + (f' stroke="{stroke}" stroke-width="{f(sw)}" stroke-linejoin="round" stroke-linecap="round"/>' if sw else "/>")


def line(x1, y1, x2, y2, stroke=INK, sw=3):
    return f'<line x1="{f(x1)}" y1="{f(y1)}" x2="{f(x2)}" y2="{f(y2)}" stroke="{stroke}" stroke-width="{f(sw)}" stroke-linecap="round"/>'


def block(x, y, w, h, top_h, top, front, front_sh, r=8, sw=4):
    """A three-quarter block: a lit top face of height top_h over a front face whose lower third is shaded."""
    out = [rect(x, y, w, h, front, r, sw)]
    shade_h = (h - top_h) * 0.32
    out.append(rect(x + sw / 2, y + h - shade_h - sw / 2, w - sw, shade_h, front_sh, max(0, r - 3), 0))
    out.append(rect(x, y, w, top_h, top, r, sw))
    out.append(rect(x, y, w, h, "none", r, sw))
    return out


# ---------------------------------------------------------------- the shop of each level (walls, floor, props)

def shop(level, t):
    d = f"shop/l{level}/"
    # back wall 11.2 x 1.6: panelled wall, a skirting board, windows and a shelf line
    w, h = 1120, 160
    body = [rect(2, 2, w - 4, h - 4, t["wall"], 10)]
    body.append(rect(4, 4, w - 8, 38, t["wall_sh"], 8, 0))
    for i in range(1, 14):
        body.append(line(i * 80, 44, i * 80, h - 30, t["wall_sh"], 3))
    for cx in (190, 560, 930):
        body += [rect(cx - 90, 40, 180, 80, "#BFE3F2", 8), rect(cx - 90, 40, 180, 26, "#E6F6FC", 8, 0),
                 line(cx, 42, cx, 118, INK, 4), line(cx - 88, 80, cx + 88, 80, INK, 4),
                 rect(cx - 100, 116, 200, 12, t["trim"], 4, 3)]
    body += [rect(2, h - 30, w - 4, 28, t["trim"], 6), rect(4, h - 14, w - 8, 10, t["trim_sh"], 4, 0),
             rect(2, 2, w - 4, h - 4, "none", 10)]
    svg(d + "back_wall.svg", w, h, body)

    # floor 11.2 x 19, drawn at half size (stretched twice in the scene): planks or tiles in two tones
    w, h = 560, 950
    body = [rect(0, 0, w, h, t["floor"], 12, 0)]
    if level in (1, 5):
        # long boards running up the floor, each with a short seam at a staggered height
        for col in range(0, w // 56 + 1):
            x = col * 56
            if col % 2:
                body.append(rect(x, 0, 56, h, t["floor_sh"] + "66", 0, 0))
            body.append(line(x, 0, x, h, t["floor_sh"], 3))
            for k in range(4):
                y = (col * 137 + k * 260) % h
                body.append(line(x, y, x + 56, y, t["floor_sh"], 3))
    else:
        for row in range(0, h // 70 + 1):
            for col in range(0, w // 70 + 1):
                if (row + col) % 2 == 0:
                    body.append(rect(col * 70, row * 70, 70, 70, t["floor_sh"], 0, 0))
        for x in range(0, w + 1, 70):
            body.append(line(x, 0, x, h, t["floor_sh"], 2))
    body.append(rect(2, 2, w - 4, h - 4, "none", 12, 4, t["trim"]))
    svg(d + "floor.svg", w, h, body)

    # back room 11.2 x 9.6 at half size: a darker store room wall over a concrete floor
    w, h = 560, 480
    body = [rect(0, 0, w, h, t["wall_sh"], 12, 0), rect(0, 0, w, 170, t["wall"], 12, 0)]
    for i in range(1, 8):
        body.append(line(i * 70, 0, i * 70, 170, t["wall_sh"], 2))
    body += [rect(0, 166, w, 14, t["trim"], 0, 0)]
    for row in range(0, 5):
        body.append(line(0, 200 + row * 60, w, 200 + row * 60, "#00000018", 2))
    svg(d + "back_room.svg", w, h, body)

    # store shelf 1.9 x 3.2: a tall rack with three boards seen from the front
    w, h = 190, 320
    body = [rect(8, 6, w - 16, h - 12, t["trim"], 8), rect(22, 20, w - 44, h - 40, t["trim_sh"], 4, 3)]
    for y in (110, 200, 290):
        body += [rect(14, y - 12, w - 28, 16, WOOD_LT, 3, 3), rect(16, y + 2, w - 32, 6, WOOD_SH, 2, 0)]
    svg(d + "shelf.svg", w, h, body)

    # counter 4.4 x 1.0: a long counter, worktop over a panelled front
    w, h = 440, 100
    body = block(4, 4, w - 8, h - 8, 30, WOOD_LT, t["trim"], t["trim_sh"], 10)
    for x in range(60, w - 40, 80):
        body.append(rect(x, 44, 50, 34, t["trim_sh"], 4, 3))
    svg(d + "counter.svg", w, h, body)

    # the rug before the counter 3.2 x 4.2 at half size: a border in the trim, a field in the accent, a pattern
    w, h = 160, 210
    body = [rect(4, 4, w - 8, h - 8, t["trim"], 14, 4), rect(16, 16, w - 32, h - 32, t["accent"], 8, 3),
            rect(28, 28, w - 56, h - 56, "none", 6, 3, "#FFFFFF90")]
    for y in range(52, h - 40, 36):
        body.append(poly([(80, y - 12), (96, y), (80, y + 12), (64, y)], "#FFFFFFA0", 3))
    for x in range(12, w - 8, 16):
        body += [line(x, 0, x, 6, t["trim_sh"], 3), line(x, h - 6, x, h, t["trim_sh"], 3)]
    svg(d + "rug.svg", w, h, body)

    # the glow over the street door 2.4 x 0.3: white, soft-edged; the scene tints it warm
    w, h = 240, 30
    svg(d + "door_glow.svg", w, h, ['<rect x="2" y="2" width="236" height="26" rx="13" fill="#FFFFFF" opacity="0.55"/>',
                                    '<rect x="10" y="6" width="220" height="18" rx="9" fill="#FFFFFF" opacity="0.8"/>',
                                    '<rect x="24" y="10" width="192" height="10" rx="5" fill="#FFFFFF"/>'])

    # side counter 1.8 x 0.9 and delivery stand 1.0 x 0.6
    w, h = 180, 90
    body = block(4, 4, w - 8, h - 8, 28, WOOD_LT, t["trim"], t["trim_sh"], 10)
    body.append(rect(60, 44, 60, 28, t["accent"], 4, 3))
    svg(d + "side_counter.svg", w, h, body)
    w, h = 100, 60
    body = block(4, 4, w - 8, h - 8, 20, PAPER, t["trim"], t["trim_sh"], 8)
    svg(d + "delivery_stand.svg", w, h, body)


def shared_props():
    d = "shop/props/"
    # stock pile 1.8 x 1.2: a pallet with cardboard boxes
    w, h = 180, 120
    body = [rect(6, 86, w - 12, 28, WOOD, 4), line(6, 100, w - 6, 100, WOOD_SH, 3)]
    for x, y, bw, bh in ((14, 40, 74, 50), (92, 40, 74, 50), (50, 6, 80, 40)):
        body += block(x, y, bw, bh, 14, CARD_LT, CARD, CARD_SH, 4)
        body.append(rect(x + bw / 2 - 6, y + 2, 12, bh - 4, "#E8C996", 0, 0))
    svg(d + "stock_pile.svg", w, h, body)
    # ammunition crate 1.6 x 1.0: a green crate with a yellow stripe
    w, h = 160, 100
    body = block(6, 8, w - 12, h - 14, 26, "#7E9A5A", "#5D7A3D", "#465E2C", 8)
    body += [rect(16, 46, w - 32, 14, YELLOW, 3, 3), circle(40, 76, 6, STEEL), circle(w - 40, 76, 6, STEEL)]
    svg(d + "ammo_crate.svg", w, h, body)
    # store-room crate 1.4 x 1.0
    w, h = 140, 100
    body = block(6, 6, w - 12, h - 12, 24, WOOD_LT, WOOD, WOOD_SH, 6)
    body += [line(14, 34, w - 14, h - 12, WOOD_SH, 5), line(w - 14, 34, 14, h - 12, WOOD_SH, 5)]
    svg(d + "crate.svg", w, h, body)
    # street door mat 2.6 x 0.5 and the staff door 0.4 x 1.6 (seen edge-on in the right wall)
    w, h = 260, 50
    body = [rect(4, 6, w - 8, h - 12, "#6B4A35", 10), rect(14, 14, w - 28, h - 28, "#8C6448", 6, 0)]
    for x in range(30, w - 20, 24):
        body.append(line(x, 16, x, h - 16, "#6B4A35", 3))
    svg(d + "door_mat.svg", w, h, body)
    w, h = 40, 160
    body = [rect(4, 4, w - 8, h - 8, DARKWOOD, 6), rect(8, 10, w - 16, h - 20, DARKWOOD_SH, 3, 0), circle(w / 2, h / 2, 5, GOLD, 3)]
    svg(d + "staff_door.svg", w, h, body)
    # zombie ground 4.6 x 1.7: a fenced patch of broken street
    w, h = 460, 170
    body = [rect(4, 4, w - 8, h - 8, "#7D8A62", 14), rect(8, h - 50, w - 16, 42, "#66724F", 10, 0)]
    for x, y, r in ((80, 60, 20), (300, 50, 14), (380, 110, 18), (170, 120, 12)):
        body.append(ellipse(x, y, r * 1.6, r, "#5A6446", 3))
    for x in range(20, w - 10, 44):
        body += [rect(x, 6, 10, 34, WOOD, 3, 3)]
    body.append(rect(10, 14, w - 20, 10, WOOD_SH, 3, 3))
    body.append(rect(4, 4, w - 8, h - 8, "none", 14))
    svg(d + "zombie_ground.svg", w, h, body)
    # the lot for sale 3.2 x 2.0 (a locked piece): a chalked plot on the floor with a covered crate
    w, h = 320, 200
    body = [rect(6, 6, w - 12, h - 12, "#5B6270", 16), rect(6, h - 60, w - 12, 54, "#4A505C", 16, 0),
            rect(6, 6, w - 12, h - 12, "none", 16)]
    for x in range(26, w - 20, 36):
        body.append(line(x, 12, x - 18, 40, "#F4C53D", 6))
    body += [rect(12, 12, w - 24, 30, "none", 6, 3, "#F4C53D")]
    body += [path("M70 160 Q80 70 160 64 Q240 70 250 160 Z", "#8E96A3"), path("M96 150 Q110 96 160 90", "none", 4, "#B8C0CB")]
    svg(d + "lot_locked.svg", w, h, body)
    # the packed box a part or a hire waits in 1.0 x 1.0 (100 px), three-quarter, taped
    w, h = 100, 100
    body = [ellipse(50, 90, 40, 8, SHADOW, 0)]
    body += block(10, 18, 80, 70, 26, CARD_LT, CARD, CARD_SH, 6)
    body += [rect(44, 19, 12, 68, "#E8C996", 0, 0), rect(10, 18, 80, 70, "none", 6),
             line(10, 44, 90, 44, INK, 3), path("M30 64 l8 -6 l8 6", "none", 3, CARD_SH)]
    svg(d + "packed_box.svg", w, h, body)


# ---------------------------------------------------------------- the four furniture kinds and their parts

def furniture():
    d = "furniture/"
    # each pedestal 3.6 x 2.3: the piece itself; the parts sit on its top in a 2 x 2 grid
    W, H = 360, 230

    # 1 Lemonade Stand: a striped awning stall, yellow counter
    body = [ellipse(180, 216, 160, 12, SHADOW, 0)]
    body += block(14, 40, W - 28, H - 54, 120, "#FFF2B8", YELLOW, YELLOW_SH, 14)
    for i in range(9):
        x = 14 + i * 37
        body.append(rect(x, 6, 37, 34, RED if i % 2 == 0 else "#FFF6E6", 0, 3))
    body += [path(f"M14 40 " + " ".join(f"Q{14 + i * 37 + 18} 56 {14 + (i + 1) * 37} 40" for i in range(9)), "none", 4),
             rect(6, 2, W - 12, 10, RED_SH, 4), circle(300, 186, 14, "#FFF6E6", 3), circle(60, 186, 14, "#FFF6E6", 3)]
    svg(d + "stand_1.svg", W, H, body)

    # 2 Toast Grill: a steel cooking range with a hood line and knobs
    body = [ellipse(180, 216, 160, 12, SHADOW, 0)]
    body += block(14, 14, W - 28, H - 28, 140, METAL_LT, STEEL, STEEL_SH, 12)
    body += [rect(22, 22, W - 44, 124, METAL, 8, 3)]
    for x in range(44, W - 30, 28):
        body.append(line(x, 30, x, 140, METAL_SH, 3))
    for x in (70, 140, 210, 280):
        body += [circle(x, 180, 10, RED, 3), line(x, 172, x, 180, INK, 3)]
    svg(d + "stand_2.svg", W, H, body)

    # 3 Noodle Pot: a brick stove with a wide top, a fire mouth in front
    body = [ellipse(180, 216, 160, 12, SHADOW, 0)]
    body += block(14, 14, W - 28, H - 28, 140, "#D9D2C7", BRICK, BRICK_SH, 12)
    for y in (160, 186):
        for x in range(30 + (14 if y == 186 else 0), W - 30, 56):
            body.append(line(x, y - 10, x, y + 12, BRICK_SH, 3))
        body.append(line(18, y + 12, W - 18, y + 12, BRICK_SH, 3))
    body += [path("M150 200 Q150 168 180 166 Q210 168 210 200 Z", "#3A1F12"), path("M162 198 Q170 178 180 184 Q190 176 198 198 Z", ORANGE, 0)]
    svg(d + "stand_3.svg", W, H, body)

    # 4 Pie Oven: a dome-topped bakery oven in warm brick with a door
    body = [ellipse(180, 216, 160, 12, SHADOW, 0)]
    body += block(14, 14, W - 28, H - 28, 140, "#E8D9C0", "#C98A5A", "#A56A3E", 14)
    body += [rect(26, 22, W - 52, 124, "#D8C4A4", 10, 3)]
    body += [path("M120 206 L120 176 Q180 146 240 176 L240 206 Z", "#3A1F12"), path("M132 204 L132 182 Q180 160 228 182 L228 204 Z", "#F08A32", 0),
             rect(110, 196, 140, 12, STEEL, 3, 3)]
    svg(d + "stand_4.svg", W, H, body)

    # the parts 1.3 x 0.78: what stands on the piece's top
    w, h = 130, 78
    # lemonade: a glass jug with a lemon slice on a tray
    body = [rect(6, 48, w - 12, 24, WOOD_LT, 6), path("M40 54 L44 12 L86 12 L90 54 Z", "#FFF29A"), rect(40, 8, 50, 10, "#E6F6FC", 4, 3),
            path("M86 20 Q104 26 88 44", "none", 4), circle(64, 36, 9, YELLOW, 3), line(64, 28, 64, 44, YELLOW_SH, 2)]
    svg(d + "part_1.svg", w, h, body)
    # toast grill: a two-slot toaster on the grill plate
    body = [rect(6, 52, w - 12, 20, STEEL_SH, 5), rect(22, 14, 86, 44, METAL, 12), rect(22, 14, 86, 16, METAL_LT, 10, 0),
            rect(36, 18, 22, 8, INK, 3, 0), rect(72, 18, 22, 8, INK, 3, 0), rect(22, 14, 86, 44, "none", 12), rect(100, 30, 12, 8, RED, 2, 3)]
    svg(d + "part_2.svg", w, h, body)
    # noodle pot: a steel pot with steam
    body = [ellipse(65, 66, 56, 10, "#3A1F12", 0), path("M20 30 L26 64 Q65 74 104 64 L110 30 Z", METAL), ellipse(65, 30, 45, 12, METAL_LT),
            ellipse(65, 30, 36, 8, "#F3D27A", 3), path("M50 18 Q44 8 52 2 M78 18 Q72 8 80 2", "none", 3, "#FFFFFF"),
            rect(6, 34, 16, 8, STEEL, 3, 3), rect(108, 34, 16, 8, STEEL, 3, 3)]
    svg(d + "part_3.svg", w, h, body)
    # pie oven: a baking tray on the oven's top
    body = [rect(6, 46, w - 12, 26, STEEL, 6), ellipse(65, 44, 50, 18, "#D9A25C"), ellipse(65, 40, 42, 12, "#E9BE78", 3),
            path("M40 40 l10 -4 M60 36 l10 4 M80 40 l10 -4", "none", 3, "#B37A3A")]
    svg(d + "part_4.svg", w, h, body)



# ---------------------------------------------------------------- boxes, chests and rarity frames

BOXES = {
    # the item boxes of the bag and the rewards: wooden, silver, golden; the store's two chests
    1: dict(body=WOOD, sh=WOOD_SH, lt=WOOD_LT, band=STEEL, band_sh=STEEL_SH, gem=None),
    2: dict(body=SILVER, sh=SILVER_SH, lt=SILVER_LT, band=BLUE, band_sh=BLUE_SH, gem=BLUE),
    3: dict(body=GOLD, sh=GOLD_SH, lt=GOLD_LT, band=RED, band_sh=RED_SH, gem=RED),
    6: dict(body=PURPLE, sh=PURPLE_SH, lt="#C39BEA", band=GOLD, band_sh=GOLD_SH, gem=GREEN),
    7: dict(body=ORANGE, sh=ORANGE_SH, lt="#F7B878", band=GOLD, band_sh=GOLD_SH, gem=PURPLE),
}


def chest_icon(c, w=120, h=120):
    """A closed chest in three-quarter view: a domed lid over a body, metal bands, a lock; gems on the rarer ones."""
    body = [ellipse(60, 108, 48, 8, SHADOW, 0)]
    body += block(12, 52, 96, 56, 12, c["lt"], c["body"], c["sh"], 8)
    body += [path("M12 56 L12 40 Q12 14 60 14 Q108 14 108 40 L108 56 Z", c["body"]),
             path("M20 44 Q22 22 60 22 Q98 22 100 44", "none", 6, c["lt"]),
             rect(26, 14, 14, 94, c["band"], 3, 3), rect(80, 14, 14, 94, c["band"], 3, 3),
             rect(8, 50, 104, 10, c["band_sh"], 4, 3),
             rect(48, 48, 24, 28, GOLD if c["body"] != GOLD else SILVER, 5, 3), circle(60, 60, 4, INK, 0),
             rect(58, 60, 4, 10, INK, 1, 0)]
    if c["gem"]:
        body += [poly([(33, 82), (38, 76), (43, 82), (38, 90)], c["gem"], 3), poly([(87, 82), (92, 76), (97, 82), (92, 90)], c["gem"], 3)]
    return body


def boxes():
    d = "boxes/"
    for key, c in BOXES.items():
        svg(d + f"box_{key}.svg", 120, 120, chest_icon(c))
    # the opening chest of the reward view (a rig on the characters sheet): body and lid as separate parts, and the
    # base under them, each the size the box rig places them at
    for key, c in BOXES.items():
        body = block(4, 4, 92, 62, 14, c["lt"], c["body"], c["sh"], 8)
        body += [rect(18, 4, 12, 62, c["band"], 3, 3), rect(70, 4, 12, 62, c["band"], 3, 3),
                 rect(40, 10, 20, 22, GOLD if c["body"] != GOLD else SILVER, 4, 3)]
        if c["gem"]:
            body += [poly([(24, 44), (28, 38), (32, 44), (28, 52)], c["gem"], 3), poly([(72, 44), (76, 38), (80, 44), (76, 52)], c["gem"], 3)]
        svg(f"characters/chest_body_{key}.svg", 100, 70, body)
        lid = [path("M4 44 L4 30 Q4 4 50 4 Q96 4 96 30 L96 44 Z", c["body"]), path("M12 32 Q14 12 50 12 Q86 12 88 32", "none", 6, c["lt"]),
               rect(18, 4, 12, 40, c["band"], 3, 3), rect(70, 4, 12, 40, c["band"], 3, 3), rect(2, 38, 96, 8, c["band_sh"], 3, 3)]
        svg(f"characters/chest_lid_{key}.svg", 100, 48, lid)
    svg("characters/chest_base.svg", 120, 30, [ellipse(60, 15, 56, 12, "#00000040", 0), ellipse(60, 15, 40, 8, "#FFE9A040", 0)])

    # rarity frames, grey / green / blue / purple / orange / red: a rounded tile with a bright rim and a lit top
    frames = [("#B7BEC6", "#8F98A2"), ("#76C465", "#4F9A42"), ("#4FA3E6", "#3379B8"), ("#B07BE3", "#8552B8"),
              ("#F5A442", "#CC7A1C"), ("#EE5A4A", "#BE3A2E")]
    for i, (c, sh) in enumerate(frames, start=1):
        body = [rect(4, 4, 112, 112, sh, 18), rect(10, 10, 100, 60, c, 14, 0), rect(4, 4, 112, 112, "none", 18, 5),
                rect(12, 12, 96, 96, "none", 12, 3, "#FFFFFF80")]
        svg(f"frames/rarity_{i}.svg", 120, 120, body)


# ---------------------------------------------------------------- the character parts (the rigs' layers)

BODIES = {
    # shirt, shirt shade, trousers/belt accent; the names are the rigs' skin pictures
    "blue": (BLUE, BLUE_SH, "#2D4B7A"), "green": (GREEN, GREEN_SH, "#2F5A2A"), "red": (RED, RED_SH, "#6E2A20"),
    "yellow": (YELLOW, YELLOW_SH, "#6E5420"), "apron": ("#F2F2F2", "#CFCFCF", RED), "orange": (ORANGE, ORANGE_SH, "#5A3419"),
    "hero": (PURPLE, PURPLE_SH, GOLD), "black": ("#3C3F4A", "#2A2C34", RED), "boss": ("#7A2330", "#561722", GOLD),
}


def characters():
    d = "characters/"
    # a body is 56 x 64 (the rigs place it so); drawn in a 112 x 128 box and scaled down for clean edges
    for name, (c, sh, acc) in BODIES.items():
        b = [path("M16 22 Q16 6 56 6 Q96 6 96 22 L100 108 Q100 122 86 122 L26 122 Q12 122 12 108 Z", c, 6),
             path("M64 10 Q94 8 94 24 L98 108 Q98 118 86 118 L64 118 Z", sh, 0),
             path("M16 22 Q16 6 56 6 Q96 6 96 22 L100 108 Q100 122 86 122 L26 122 Q12 122 12 108 Z", "none", 6),
             path("M40 8 L56 28 L72 8", "#FFFFFF" if name != "apron" else "#DDDDDD", 5),
             rect(14, 92, 84, 14, acc, 4, 5)]
        if name == "apron":
            b += [rect(30, 40, 52, 56, "#FFFFFF", 8, 5), rect(46, 60, 20, 14, "#DDDDDD", 3, 4)]
        elif name in ("hero", "boss"):
            b += [rect(50, 92, 12, 14, GOLD_LT, 3, 4), path("M30 30 L44 60 M82 30 L68 60", "none", 6, acc)]
        elif name == "black":
            b += [path("M24 40 L88 40", "none", 10, "#1E1F25")]
        else:
            b += [circle(56, 48, 4, INK, 0), circle(56, 68, 4, INK, 0)]
        svg(d + f"body_{name}.svg", 56, 64, b, 112, 128)
    svg(d + "hand.svg", 38, 38, [circle(38, 38, 30, SKIN, 7), path("M46 14 Q64 20 62 44", "none", 6, SKIN_SH), circle(38, 38, 30, "none", 7)], 76, 76)
    svg(d + "fist.svg", 46, 46, [circle(46, 46, 38, SKIN, 7), path("M30 40 L62 40 M30 56 L62 56", "none", 5, SKIN_SH), circle(46, 46, 38, "none", 7)], 92, 92)
    svg(d + "leg.svg", 14, 26, [rect(4, 2, 20, 40, "#3C4260", 6, 5), rect(2, 38, 24, 12, INK, 5, 0)], 28, 52)
    # the door of the shop's back room: a panelled door and its frame
    svg(d + "door.svg", 64, 100, [rect(3, 3, 58, 94, DARKWOOD, 6), rect(10, 10, 44, 34, DARKWOOD_SH, 4, 3),
                                  rect(10, 52, 44, 38, DARKWOOD_SH, 4, 3), circle(50, 50, 4, GOLD, 2)])
    svg(d + "door_frame.svg", 76, 108, [rect(3, 3, 70, 102, "#5A3A26", 6), rect(12, 12, 52, 92, "#2A1A10", 3, 0)])


# ---------------------------------------------------------------- the street of the fights

# the street's pictures are drawn in light greys where white stands for the street's own colour: the scene tints
# each with its street's colour (the sky, the towers, the shop fronts, the road), so one drawing serves every street
G_BASE, G_SHADE, G_DEEP, G_LIGHT = "#FFFFFF", "#D2D2D2", "#A8A8A8", "#FFFFFF"


def street():
    d = "street/"
    # a far tower 1.6 x 2.2 (stretched to the other towers' sizes): a block with a lit left side and a roof ledge
    w, h = 160, 220
    svg(d + "tower.svg", w, h, [rect(4, 10, w - 8, h - 10, G_BASE, 6), rect(w * 0.62, 14, w * 0.38 - 8, h - 18, G_SHADE, 0, 0),
                                rect(4, 10, w - 8, h - 10, "none", 6), rect(0, 2, w, 16, G_DEEP, 4)])
    # a shop front 3.2 x 2.2: the wall with brick courses, a sign band and a plinth (door, window and awning are
    # their own pictures over it)
    w, h = 320, 220
    body = [rect(4, 4, w - 8, h - 4, G_BASE, 8)]
    for y in range(60, h - 20, 22):
        body.append(line(8, y, w - 8, y, G_SHADE, 2))
        for x in range(30 + (20 if (y // 22) % 2 else 0), w - 10, 40):
            body.append(line(x, y, x, y + 22, G_SHADE, 2))
    body += [rect(4, 4, w - 8, 40, G_SHADE, 8), rect(30, 12, w - 60, 24, "#FFFFFF", 4, 3), rect(4, h - 18, w - 8, 18, G_DEEP, 2, 0),
             rect(4, 4, w - 8, h - 4, "none", 8)]
    svg(d + "shop.svg", w, h, body)
    svg(d + "door.svg", 60, 100, [rect(3, 3, 54, 97, DARKWOOD, 4), rect(10, 10, 40, 34, "#BFE3F2", 3, 3), rect(10, 52, 40, 40, DARKWOOD_SH, 3, 3),
                                  circle(46, 60, 3, GOLD, 2)])
    svg(d + "window.svg", 90, 60, [rect(3, 3, 84, 54, "#BFE3F2", 4), rect(5, 5, 80, 18, "#E6F6FC", 3, 0), line(45, 4, 45, 56, INK, 4),
                                   rect(3, 3, 84, 54, "none", 4), rect(0, 50, 90, 10, WOOD, 2, 3)])
    w, h = 340, 25
    body = []
    for i in range(10):
        body.append(rect(i * 34, 0, 34, 20, RED if i % 2 == 0 else "#FFF6E6", 0, 0))
    body += [path("M0 18 " + " ".join(f"Q{i * 34 + 17} 28 {(i + 1) * 34} 18" for i in range(10)) + " L340 0 L0 0 Z", "none", 3)]
    svg(d + "awning.svg", w, h, body)
    # the road 4.02 x 7.6 at half size: asphalt in two tones, with no edge at the sides, so tiles join
    w, h = 201, 380
    body = [rect(0, 0, w, h, G_BASE, 0, 0), rect(0, 0, w, 26, G_DEEP, 0, 0), rect(0, 26, w, 50, G_SHADE, 0, 0)]
    for x, y, r in ((30, 140, 6), (120, 220, 4), (170, 310, 5), (70, 330, 3), (150, 110, 3)):
        body.append(ellipse(x, y, r * 2, r, G_SHADE, 0))
    svg(d + "road.svg", w, h, body)
    # the kerb 4.02 x 0.18: stone blocks, open at the sides
    w, h = 402, 18
    body = [rect(0, 0, w, h, G_BASE, 0, 0), rect(0, 11, w, 7, G_SHADE, 0, 0), line(0, 1.5, w, 1.5, INK, 3), line(0, 16.5, w, 16.5, INK, 3)]
    for x in range(0, w, 67):
        body.append(line(x + 30, 2, x + 30, 16, INK, 2))
    svg(d + "kerb.svg", w, h, body)
    # a cloud 1.6 x 0.5
    svg(d + "cloud.svg", 160, 50, [path("M16 44 Q2 44 6 32 Q10 20 28 24 Q34 6 60 10 Q76 0 96 10 Q120 4 128 22 Q154 20 154 36 Q154 46 140 46 Z", "#FFFFFF"),
                                   path("M20 40 L140 40 Q148 40 148 36", "none", 4, "#D6E6F2")])


# ---------------------------------------------------------------- the level map

def level_map():
    d = "map/"
    # map 1001, 9.0 x 11.0 of the map panel's content (drawn at half size): a green town with a road joining the
    # three levels' places (their markers stand at 1-1 bottom left, 1-2 right, 1-3 top left), a river, fields, trees
    w, h = 450, 550
    places = [(100, 465), (300, 315), (165, 145)]
    body = [rect(0, 0, w, h, "#8CCB6E", 18, 0)]
    for x, y, rx, ry in ((80, 80, 70, 40), (360, 470, 80, 50), (380, 120, 60, 36), (60, 300, 50, 70), (250, 520, 90, 30)):
        body.append(ellipse(x, y, rx, ry, "#7BB85F", 0))
    # the river on the right, with a bridge where the road crosses
    body += [path("M470 -10 C380 90 440 200 360 260 C300 310 420 400 380 560", "none", 46, INK),
             path("M470 -10 C380 90 440 200 360 260 C300 310 420 400 380 560", "none", 38, "#5FB3E6"),
             path("M462 10 C390 100 430 190 366 246", "none", 6, "#A8DDF7")]
    # fields: rows of crops in two tones
    for fx, fy in ((250, 410), (40, 200)):
        body.append(rect(fx, fy, 110, 70, "#D9C26A", 8, 4))
        for k in range(1, 5):
            body.append(line(fx + 6, fy + k * 14, fx + 104, fy + k * 14, "#B9A04C", 4))
    # the road: a dark edge, the light surface and a dashed centre line, start at the bottom edge
    road = "M60 560 C70 520 90 500 100 465 C120 400 250 390 300 315 C340 260 260 220 220 190 C190 168 170 160 165 145 C150 100 190 60 230 -10"
    body += [path(road, "none", 40, INK), path(road, "none", 32, "#E8D9B5"), path(road, "none", 4, "#FFFFFF"),
             f'<path d="{road}" fill="none" stroke="#C9B58A" stroke-width="4" stroke-dasharray="10 14"/>']
    # a side road from the second place over the river by a bridge
    side = "M300 315 C330 290 350 262 375 252 C400 244 430 240 470 236"
    body += [path(side, "none", 30, INK), path(side, "none", 22, "#E8D9B5")]
    body += [poly([(352, 236), (398, 230), (402, 262), (356, 270)], WOOD), line(360, 246, 398, 240, WOOD_SH, 3), line(362, 258, 400, 252, WOOD_SH, 3)]
    # trees and bushes: a trunk, a round crown in two tones
    for x, y, r in ((40, 40, 22), (150, 40, 18), (420, 60, 0), (30, 420, 20), (200, 250, 16), (410, 520, 0), (240, 470, 18),
                    (60, 520, 16), (300, 90, 20), (120, 300, 14), (420, 380, 0), (330, 500, 16)):
        if r == 0:
            continue
        body += [rect(x - 4, y + r - 6, 8, 14, DARKWOOD, 2, 3), circle(x, y, r, GREEN), path(f"M{x - r * 0.2} {y - r * 0.9} A{r} {r} 0 0 1 {x + r} {y}", "none", 0),
                 circle(x + r * 0.35, y + r * 0.3, r * 0.55, GREEN_SH, 0), circle(x, y, r, "none")]
    # each level's place: a cleared yard under its marker
    for x, y in places:
        body.append(ellipse(x, y + 30, 70, 26, "#6FAF55", 0))
    body.append(rect(2, 2, w - 4, h - 4, "none", 18, 5))
    svg(d + "map_1001.svg", w, h, body)

    # a level's shop on the map: a little building with an awning in three-quarter view
    w = h = 120
    body = [ellipse(60, 108, 48, 9, SHADOW, 0)]
    body += block(18, 44, 84, 62, 10, PAPER, "#F2E3C4", PAPER_SH, 4)
    body += [poly([(10, 48), (60, 12), (110, 48)], RED), poly([(22, 44), (60, 18), (60, 44)], "#F07A66", 0), poly([(10, 48), (60, 12), (110, 48)], "none"),
             rect(48, 70, 24, 36, DARKWOOD, 3), rect(24, 62, 18, 16, "#BFE3F2", 2, 3), rect(78, 62, 18, 16, "#BFE3F2", 2, 3)]
    for i in range(6):
        body.append(rect(18 + i * 14, 48, 14, 12, RED if i % 2 == 0 else "#FFF6E6", 0, 3))
    svg(d + "map_shop.svg", w, h, body)


def main():
    for level, theme in THEMES.items():
        shop(level, theme)
    shared_props()
    furniture()
    boxes()
    characters()
    street()
    level_map()
    print(f"wrote {len(written)} drawings under {os.path.relpath(ROOT)}", file=sys.stderr)


if __name__ == "__main__":
    main()

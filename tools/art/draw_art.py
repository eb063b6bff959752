#!/usr/bin/env python3
"""Writes the game's drawn art as SVG text under content/art/svg.

Every picture follows docs/architecture/art-style.md: flat shapes, one dark outline, two tones per surface (a lit
top or left, a shaded front or right), seen from the shop floor's three-quarter view (top faces above front faces).
Sizes are whole pixels at 100 px per world unit. The output is plain text and the same on every run; the content
build rasterises it (tools/ContentBuilder/Art/SvgRaster.cs). Run it after changing a drawing and commit the SVGs:

    python3 tools/art/draw_art.py
"""
import os
import re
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

    # 1 Burger Stand: a cart counter under a red and mustard awning, a burger sign on its front
    body = [ellipse(180, 216, 160, 12, SHADOW, 0)]
    body += block(14, 40, W - 28, H - 54, 120, "#F6E7C8", RED, RED_SH, 14)
    for i in range(9):
        x = 14 + i * 37
        body.append(rect(x, 6, 37, 34, RED if i % 2 == 0 else YELLOW, 0, 3))
    body += [path(f"M14 40 " + " ".join(f"Q{14 + i * 37 + 18} 56 {14 + (i + 1) * 37} 40" for i in range(9)), "none", 4),
             rect(6, 2, W - 12, 10, RED_SH, 4), circle(300, 188, 14, STEEL, 3), circle(300, 188, 5, METAL, 0),
             circle(60, 188, 14, STEEL, 3), circle(60, 188, 5, METAL, 0), rect(130, 168, 100, 40, PAPER, 8, 3)]
    body += burger_stack(148, 202, 64, ["patty", "lettuce"], 14, 0.5)
    svg(d + "stand_1.svg", W, H, body)

    # 2 TV Shelf: a wooden shelf unit, its planked top the shelf board, cubbies with a speaker and a small screen
    body = [ellipse(180, 216, 160, 12, SHADOW, 0)]
    body += block(14, 14, W - 28, H - 28, 140, WOOD_LT, WOOD, WOOD_SH, 12)
    for y in (48, 84, 120):
        body.append(line(18, y, W - 18, y, WOOD, 3))
    for x in (30, 140, 250):
        body += [rect(x, 162, 80, 42, DARKWOOD_SH, 5, 3)]
    body += [rect(48, 166, 44, 34, STEEL, 4, 3), circle(70, 183, 11, STEEL_SH, 3), circle(70, 183, 4, METAL, 0),
             rect(152, 168, 56, 32, "#2F3440", 4, 3), rect(157, 172, 46, 22, SCREEN, 2, 0), path("M161 186 Q163 177 172 176", "none", 3, SCREEN_LT),
             rect(262, 186, 56, 14, STEEL, 3, 3), circle(310, 193, 2.5, GREEN, 0)]
    svg(d + "stand_2.svg", W, H, body)

    # 3 Gem Case: a jeweller's glass counter, red velvet under the glass, dark wood with a gold trim and a gem sign
    body = [ellipse(180, 216, 160, 12, SHADOW, 0)]
    body += block(14, 14, W - 28, H - 28, 140, "#CFEAF5", DARKWOOD, DARKWOOD_SH, 12)
    body += [rect(24, 24, W - 48, 120, "#8E2F4A", 8, 3), rect(30, 30, W - 60, 108, "#A63D5A", 6, 0)]
    for x in (60, 150, 240):
        body += [line(x, 136, x + 60, 32, "#FFFFFF70", 8), line(x + 26, 136, x + 66, 68, "#FFFFFF50", 4)]
    body += [rect(24, 24, W - 48, 120, "none", 8, 3), line(18, 166, W - 18, 166, GOLD, 5), rect(140, 174, 80, 34, "#5A2B3A", 6, 3)]
    body += cut_gem(180, 178, 34, 26, 0.6)
    svg(d + "stand_3.svg", W, H, body)

    # 4 Rocket Rack: a steel launch rack, a bolted deck inside a hazard border, a hazard band and a rocket sign in front
    body = [ellipse(180, 216, 160, 12, SHADOW, 0)]
    body += block(14, 14, W - 28, H - 28, 140, METAL_LT, STEEL, STEEL_SH, 12)
    body += [rect(22, 22, W - 44, 124, YELLOW, 8, 3), rect(34, 32, W - 68, 104, METAL, 4, 3)]
    for x in range(44, W - 30, 28):
        body += [poly([(x, 22), (x + 12, 22), (x - 2, 32), (x - 14, 32)], INK, 0), poly([(x, 136), (x + 12, 136), (x - 2, 146), (x - 14, 146)], INK, 0)]
    for x in (50, 130, 230, 310):
        for y in (48, 120):
            body.append(circle(x, y, 4, METAL_SH, 2))
    body += [rect(22, 22, W - 44, 124, "none", 8, 3), rect(120, 164, 120, 40, "#2F3440", 6, 3)]
    body += rocket_body(180, 166, 196, 7, YELLOW, YELLOW_SH, [], 2, 0.35)
    for x in (40, 70, 260, 290):
        body.append(poly([(x, 204), (x + 14, 166), (x + 26, 166), (x + 12, 204)], YELLOW, 0))
    body.append(rect(30, 166, 80, 38, "none", 4, 3))
    body.append(rect(250, 166, 80, 38, "none", 4, 3))
    svg(d + "stand_4.svg", W, H, body)

    # the parts 1.3 x 0.78: what stands on the piece's top
    w, h = 130, 78
    # burger stand: a griddle with two patties sizzling and a spatula
    body = [rect(6, 50, w - 12, 22, STEEL_SH, 6), rect(14, 28, 102, 30, METAL, 8), rect(14, 28, 102, 10, METAL_LT, 6, 0), rect(14, 28, 102, 30, "none", 8),
            ellipse(44, 42, 18, 8, PATTY, 3.5), ellipse(86, 42, 18, 8, PATTY, 3.5), line(36, 40, 52, 40, PATTY_SH, 2), line(78, 40, 94, 40, PATTY_SH, 2),
            path("M40 24 Q36 16 42 10 M88 24 Q84 16 90 10", "none", 3, "#FFFFFF"), line(104, 20, 120, 6, DARKWOOD, 5), rect(96, 20, 14, 10, METAL_LT, 2, 3)]
    svg(d + "part_1.svg", w, h, body)
    # TV shelf: a shelf board with two speakers and a player box between them
    body = [rect(6, 56, w - 12, 16, WOOD_LT, 4), rect(8, 66, w - 16, 5, WOOD_SH, 2, 0), rect(6, 56, w - 12, 16, "none", 4)]
    for x in (12, 94):
        body += [rect(x, 10, 24, 48, STEEL, 4, 3.5), circle(x + 12, 24, 6, STEEL_SH, 3), circle(x + 12, 44, 8, STEEL_SH, 3), circle(x + 12, 44, 3, METAL, 0)]
    body += [rect(40, 38, 50, 20, "#2F3440", 4, 3.5), rect(46, 44, 22, 4, STEEL_SH, 1, 0), circle(80, 48, 3, GREEN, 0)]
    svg(d + "part_2.svg", w, h, body)
    # gem case: a glass dome over a velvet stand holding a gold ring
    body = [rect(20, 56, 90, 16, DARKWOOD, 5), rect(28, 48, 74, 12, "#A63D5A", 5, 3.5),
            circle(65, 40, 9, "none", 5, GOLD_SH), circle(65, 40, 9, "none", 2.5, GOLD_LT), poly([(60, 30), (70, 30), (65, 24)], "#BFE3F2", 2.5),
            path("M26 50 L26 30 Q26 2 65 2 Q104 2 104 30 L104 50", "#DDF1F955", 4),
            path("M36 30 Q38 12 56 9", "none", 4, "#FFFFFF")]
    svg(d + "part_3.svg", w, h, body)
    # rocket rack: a launch clamp, a lattice tower and a fuel tank on a steel pad
    body = [rect(6, 54, w - 12, 18, STEEL, 5), rect(8, 64, w - 16, 6, STEEL_SH, 2, 0), rect(6, 54, w - 12, 18, "none", 5),
            rect(16, 6, 8, 50, RED, 2, 3), rect(40, 6, 8, 50, RED, 2, 3)]
    for y in (8, 24, 40):
        body += [line(22, y, 42, y + 16, INK, 3), line(42, y, 22, y + 16, INK, 3)]
    body += [rect(12, 2, 40, 8, RED_SH, 2, 3), rect(46, 20, 30, 6, STEEL_SH, 2, 3),
             rect(82, 18, 34, 38, METAL, 14, 3.5), rect(82, 18, 34, 12, METAL_LT, 10, 0), rect(82, 36, 34, 8, YELLOW, 0, 3), rect(82, 18, 34, 38, "none", 14, 3.5)]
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
    # the pet chests open in the same rig: a wicker basket, a wooden crate, a steel vault, each with its lid
    paw = lambda x, y, c: [ellipse(x, y + 5, 8, 6, c, 0)] + [circle(x + dx, y + dy, 3, c, 0) for dx, dy in ((-8, -3), (-3, -8), (3, -8), (8, -3))]
    body = [path("M6 4 L94 4 L86 66 L14 66 Z", "#D39A5E", 5)]
    for y in (20, 36, 52):
        body.append(line(10, y, 90, y, "#8A5527", 3))
    for x in range(22, 90, 14):
        body.append(line(x, 6, x - 2 + (x - 50) * 0.1, 64, "#B7793F", 3))
    body += [path("M6 4 L94 4 L86 66 L14 66 Z", "none", 5)] + paw(50, 34, "#FFFFFFD0")
    svg("characters/chest_body_pet1.svg", 100, 70, body)
    svg("characters/chest_lid_pet1.svg", 100, 48, [path("M30 40 Q50 2 70 40", "none", 8, "#8A5527"), rect(2, 34, 96, 12, "#B7793F", 6, 5)])
    body = block(4, 4, 92, 62, 14, WOOD_LT, WOOD, WOOD_SH, 6) + [line(8, 22, 92, 62, WOOD_SH, 4), rect(4, 4, 92, 62, "none", 6), rect(34, 24, 32, 30, PAPER, 5, 4)]
    svg("characters/chest_body_pet2.svg", 100, 70, body + paw(50, 38, ORANGE))
    svg("characters/chest_lid_pet2.svg", 100, 48, [rect(2, 26, 96, 20, WOOD_LT, 4, 5), line(34, 28, 34, 44, WOOD_SH, 3), line(66, 28, 66, 44, WOOD_SH, 3)])
    body = block(4, 4, 92, 62, 12, METAL_LT, STEEL, STEEL_SH, 8) + [circle(50, 38, 20, METAL, 5), circle(50, 38, 12, "none", 4, STEEL_SH)]
    svg("characters/chest_body_pet3.svg", 100, 70, body + paw(50, 37, PURPLE) + [rect(84, 18, 6, 36, GOLD, 2, 3)])
    svg("characters/chest_lid_pet3.svg", 100, 48, [rect(2, 24, 96, 22, STEEL, 8, 5), rect(6, 26, 88, 6, METAL_LT, 3, 0), rect(40, 16, 20, 10, GOLD, 3, 4)])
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


# ---------------------------------------------------------------- the fighters' heads (rig layer "head")

# every head is 64 x 64 on the characters sheet, drawn in a 128 x 128 box (scaled down by half like the other rig
# parts): a face seen from the front, two tones of skin, eyes and a mouth, and what makes the fighter himself (hair,
# a hat, a mask, ears); the enemies' rigs mirror it, so nothing on a face reads left or right
FUR_GREY, FUR_GREY_SH = "#A9A4A8", "#857F84"
PINK, PINK_SH = "#F2A0AE", "#D27886"
TAN, TAN_SH = "#D9A06E", "#B57C4C"
PALE, PALE_SH = "#F7D7B5", "#E2B890"


def face(skin, shade, cx=64, cy=72, rx=42, ry=42):
    return [ellipse(cx, cy, rx, ry, skin, 6), path(f"M{cx + rx * 0.25} {cy - ry * 0.93} A{rx} {ry} 0 0 1 {cx + rx * 0.2} {cy + ry * 0.98} "
                                                   f"A{rx * 0.8} {ry * 0.9} 0 0 0 {cx + rx * 0.25} {cy - ry * 0.93} Z", shade, 0),
            ellipse(cx, cy, rx, ry, "none", 6)]


def eyes(y=70, dx=17, r=6, cx=64, brows=None):
    out = []
    for x in (cx - dx, cx + dx):
        out += [ellipse(x, y, r, r * 1.2, INK, 0), circle(x - r * 0.35, y - r * 0.45, r * 0.38, "#FFFFFF", 0)]
    if brows == "angry":
        out += [line(cx - dx - 9, y - 16, cx - dx + 8, y - 10, INK, 6), line(cx + dx + 9, y - 16, cx + dx - 8, y - 10, INK, 6)]
    elif brows == "bold":
        out += [line(cx - dx - 9, y - 14, cx - dx + 8, y - 14, INK, 6), line(cx + dx + 9, y - 14, cx + dx - 8, y - 14, INK, 6)]
    return out


def ears(skin, y=74, dx=42, r=9):
    return [ellipse(64 - dx, y, r, r * 1.3, skin, 5), ellipse(64 + dx, y, r, r * 1.3, skin, 5)]


def grin(y=92, w=16):
    return [path(f"M{64 - w} {y} Q64 {y + 14} {64 + w} {y} Z", "#FFFFFF", 4)]


def smile(y=92, w=12):
    return [path(f"M{64 - w} {y} Q64 {y + 10} {64 + w} {y}", "none", 5)]


def frown(y=96, w=12):
    return [path(f"M{64 - w} {y + 4} Q64 {y - 6} {64 + w} {y + 4}", "none", 5)]


# the faces the actor table and the dialogs show ("head_1".."head_5" are Garrow, Mia, Tom, Bram and Rook; the arena's
# sparring fighters have their own "portrait_" pictures)
PORTRAITS = ["hero", "rook", "brawler", "warden", "rogue", "scout", "employee", "clerk", "carrier"]


def heads():
    d = "characters/"
    H = []

    # Garrow, the hero: brown swept hair, a gold headband, a sure grin
    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M22 66 Q18 24 56 20 Q70 8 86 20 Q112 26 106 66 Q96 44 80 40 Q66 52 40 44 Q30 52 22 66 Z", "#7A4B28", 6),
          path("M56 20 Q66 14 78 22", "none", 4, "#A06A3E"),
          rect(22, 50, 84, 12, GOLD, 5, 5), rect(58, 48, 12, 16, GOLD_LT, 3, 4)]
    b += eyes(74, brows="bold") + grin(92)
    H.append(("head_hero", b))

    # Rook: black hair in a side part, a blue headband, calm
    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M22 64 Q20 24 64 22 Q108 24 106 64 Q98 40 74 36 L60 46 Q40 36 22 64 Z", "#2E2A33", 6),
          rect(22, 52, 84, 10, BLUE, 5, 5), path("M104 58 L118 70 L110 52 Z", BLUE, 4)]
    b += eyes(74) + smile(92)
    H.append(("head_rook", b))

    # the shop's thief: a black knit cap and a burglar's mask over the eyes, stubble
    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M24 58 Q22 18 64 18 Q106 18 104 58 Z", "#34363F", 6), rect(20, 50, 88, 14, "#4A4D58", 6, 5),
          path("M22 64 Q64 56 106 64 L102 84 Q64 76 26 84 Z", "#1E1F25", 5)]
    b += [circle(47, 72, 6, "#FFFFFF", 0), circle(81, 72, 6, "#FFFFFF", 0), circle(48, 73, 3.5, INK, 0), circle(82, 73, 3.5, INK, 0)]
    b += [path("M40 98 Q64 114 88 98 Q86 112 64 114 Q42 112 40 98 Z", "#B88C6E", 0)] + smile(96, 10)
    H.append(("head_thief", b))

    # the thieves' boss: a top hat with a red band, a curled moustache, a scar
    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [rect(34, 4, 60, 40, "#24232B", 6, 6), rect(34, 32, 60, 10, RED, 2, 5), rect(16, 40, 96, 12, "#24232B", 6, 6)]
    b += eyes(74, brows="angry")
    b += [path("M64 90 Q50 82 36 92 Q30 96 34 100 Q44 90 64 96 Q84 90 94 100 Q98 96 92 92 Q78 82 64 90 Z", "#3A2A22", 4),
          line(84, 60, 94, 84, "#B5524A", 4)] + frown(104, 8)
    H.append(("head_thiefboss", b))

    # Alley Rat: a grey rat, round pink-lined ears, a long snout with a pink nose, whiskers, buck teeth
    b = [circle(28, 34, 22, FUR_GREY, 6), circle(28, 34, 12, PINK, 0), circle(100, 34, 22, FUR_GREY, 6), circle(100, 34, 12, PINK, 0)]
    b += face(FUR_GREY, FUR_GREY_SH, 64, 66, 40, 38)
    b += [ellipse(64, 94, 24, 18, "#C9C4C8", 5), circle(64, 84, 8, PINK_SH, 4), rect(58, 104, 12, 12, "#FFFFFF", 2, 4),
          line(58, 104, 58, 104, INK, 1)]
    for y in (92, 100):
        b += [line(36, y - 4, 10, y - 8, INK, 3), line(92, y - 4, 118, y - 8, INK, 3)]
    b += eyes(64, 16, 6, brows="angry")
    H.append(("head_alleyrat", b))

    # Street Punk: a tall green mohawk, dark glasses, a ring in the ear, a sneer
    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [poly([(44, 40), (48, 4), (58, 34), (64, 0), (72, 34), (82, 4), (86, 40)], GREEN, 5),
          path("M40 38 Q64 26 88 38", "none", 5, GREEN_SH),
          rect(30, 62, 30, 16, INK, 6, 0), rect(68, 62, 30, 16, INK, 6, 0), line(58, 68, 70, 68, INK, 5),
          line(36, 66, 44, 66, "#6E7280", 3), line(74, 66, 82, 66, "#6E7280", 3),
          circle(22, 90, 6, "none", 4, GOLD_SH), path("M48 98 Q60 92 80 96", "none", 5)]
    H.append(("head_punk", b))

    # Bin Raider: a raccoon under a dented bin lid: grey fur, the black mask over the eyes, striped ears
    b = [poly([(24, 54), (22, 20), (50, 38)], FUR_GREY_SH, 5), poly([(104, 54), (106, 20), (78, 38)], FUR_GREY_SH, 5)]
    b += face(FUR_GREY, FUR_GREY_SH, 64, 72, 42, 38)
    b += [path("M24 70 Q40 56 64 68 Q88 56 104 70 Q96 86 76 82 Q64 76 52 82 Q32 86 24 70 Z", "#2A2A30", 0),
          circle(47, 72, 6, "#FFFFFF", 0), circle(81, 72, 6, "#FFFFFF", 0), circle(48, 73, 3.5, INK, 0), circle(82, 73, 3.5, INK, 0),
          ellipse(64, 96, 18, 12, "#E4E0E2", 4), ellipse(64, 90, 7, 5, INK, 0), path("M56 102 Q64 108 72 102", "none", 4)]
    b += [path("M14 40 Q64 14 114 40 L110 48 Q64 26 18 48 Z", METAL, 5), path("M22 38 Q64 20 106 38", "none", 4, METAL_LT),
          rect(52, 14, 24, 10, STEEL, 4, 5), line(40, 32, 44, 42, METAL_SH, 3), line(84, 28, 82, 40, METAL_SH, 3)]
    H.append(("head_binraider", b))

    # Dock Brute: a wide bald head under a navy watch cap, a thick red beard, a scar, a broad jaw
    b = ears(TAN, 76, 46, 10)
    b += [path("M18 76 Q18 30 64 30 Q110 30 110 76 Q110 118 64 120 Q18 118 18 76 Z", TAN, 6),
          path("M82 34 Q110 42 108 80 Q106 112 72 118 Q96 96 82 34 Z", TAN_SH, 0),
          path("M18 76 Q18 30 64 30 Q110 30 110 76 Q110 118 64 120 Q18 118 18 76 Z", "none", 6)]
    b += [path("M22 46 Q22 10 64 10 Q106 10 106 46 Z", "#2C3E62", 6), rect(18, 38, 92, 14, "#3D5584", 6, 5)]
    for x in range(30, 104, 12):
        b.append(line(x, 40, x, 50, "#2C3E62", 3))
    b += [path("M24 86 Q30 122 64 124 Q98 122 104 86 Q92 98 80 96 Q64 104 48 96 Q36 98 24 86 Z", "#B5522E", 5),
          path("M50 100 Q64 94 78 100", "none", 5), line(36, 58, 46, 80, "#8E4A36", 4)]
    b += eyes(72, 18, 5, brows="angry")
    H.append(("head_brute", b))

    # Boss Grub: a fat pale-green grub, ringed like a larva, feelers, small angry eyes, a gold crown
    b = [path("M46 34 Q38 14 28 10", "none", 5), circle(27, 9, 6, GREEN_SH, 4), path("M82 34 Q90 14 100 10", "none", 5), circle(101, 9, 6, GREEN_SH, 4)]
    b += face("#C6E08A", "#A2C066", 64, 74, 46, 44)
    for y in (54, 96):
        b.append(path(f"M{24 if y > 60 else 30} {y} Q64 {y + 10} {104 if y > 60 else 98} {y}", "none", 4, "#8FAE56"))
    b += [poly([(40, 36), (44, 14), (54, 28), (64, 8), (74, 28), (84, 14), (88, 36)], GOLD, 5), rect(40, 30, 48, 8, GOLD_SH, 2, 4),
          circle(64, 22, 4, RED, 3)]
    b += eyes(74, 16, 5, brows="angry")
    b += [path("M46 96 Q64 88 82 96 Q64 110 46 96 Z", "#6E2A20", 4), poly([(54, 94), (58, 100), (62, 94)], "#FFFFFF", 2),
          poly([(66, 94), (70, 100), (74, 94)], "#FFFFFF", 2)]
    H.append(("head_grub", b))

    # the treasure guards: a steel helmet with a nose guard; the big one's is gold with horns
    for name, metal, sh, lt, horns in (("head_guard", METAL, METAL_SH, METAL_LT, False), ("head_guardbig", GOLD, GOLD_SH, GOLD_LT, True)):
        b = ears(SKIN) + face(SKIN, SKIN_SH)
        if horns:
            b += [path("M24 46 Q4 30 10 6 Q20 26 36 34 Z", PAPER, 5), path("M104 46 Q124 30 118 6 Q108 26 92 34 Z", PAPER, 5)]
        b += [path("M18 68 Q16 20 64 18 Q112 20 110 68 L94 68 Q92 52 64 50 Q36 52 34 68 Z", metal, 6),
              path("M30 44 Q40 26 64 24", "none", 5, lt), rect(58, 40, 12, 42, sh, 4, 5), rect(18, 62, 20, 18, sh, 4, 5), rect(90, 62, 20, 18, sh, 4, 5)]
        b += eyes(74, 18, 5, brows="angry") + frown(100, 10)
        H.append((name, b))

    # the arena's sparring fighters: the brawler's red headband and bruise, the warden's helmet with a blue crest,
    # the rogue's green hood and face cloth, the scout's cap and goggles
    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M22 62 Q20 24 64 22 Q108 24 106 62 Z", "#5A3419", 6), rect(20, 48, 88, 14, RED, 6, 5),
          path("M22 54 L6 46 L10 66 Z", RED, 4), ellipse(86, 88, 8, 6, "#B48ACB", 0)]
    b += eyes(74, brows="angry") + grin(94, 14)
    H.append(("head_brawler", b))

    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M44 22 Q64 -2 84 22 Z", BLUE, 5),
          path("M16 72 Q14 22 64 20 Q114 22 112 72 L96 72 L96 58 L32 58 L32 72 Z", STEEL, 6), path("M28 42 Q40 28 64 26", "none", 5, METAL),
          rect(28, 54, 72, 8, STEEL_SH, 3, 4)]
    b += eyes(76, brows="bold") + frown(100, 9)
    H.append(("head_warden", b))

    b = face(SKIN, SKIN_SH, 64, 76, 36, 36)
    b += [path("M10 120 Q8 16 64 10 Q120 16 118 120 L96 120 Q104 52 64 44 Q24 52 32 120 Z", GREEN_SH, 6),
          path("M28 86 Q64 78 100 86 L96 112 Q64 122 32 112 Z", "#3B6B33", 5)]
    b += eyes(72, 14, 5, brows="angry")
    H.append(("head_rogue", b))

    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M22 58 Q22 18 64 18 Q106 18 106 58 Z", "#C9A25E", 6), path("M96 54 L124 60 Q122 68 100 64 Z", "#A88446", 5),
          rect(26, 40, 76, 18, "#5A3419", 8, 5), circle(46, 48, 10, "#BFE3F2", 5), circle(82, 48, 10, "#BFE3F2", 5)]
    b += eyes(78) + smile(96)
    H.append(("head_scout", b))

    # the shop's people: a customer man (short brown hair), a woman (a dark bob with a red clip), a kid (a cap
    # turned back, freckles), Mia the clerk (a cook's white cap over long hair), Tom the second clerk (a green shop cap), the porter
    # (a yellow hard hat)
    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M22 62 Q18 26 60 22 Q100 20 106 60 Q100 40 84 38 Q62 44 40 38 Q28 44 22 62 Z", "#8A5527", 6)]
    b += eyes(74) + smile(94)
    H.append(("head_man", b))

    b = [path("M14 110 Q8 26 64 20 Q120 26 114 110 Z", "#3A2A22", 6)] + face(SKIN, SKIN_SH, 64, 74, 40, 40)
    b += [path("M26 64 Q30 30 64 28 Q98 30 102 64 Q88 44 64 46 Q44 46 26 64 Z", "#3A2A22", 0), circle(96, 42, 8, RED, 4)]
    b += eyes(76) + smile(96, 10) + [ellipse(38, 90, 6, 4, "#F2A0AE", 0), ellipse(90, 90, 6, 4, "#F2A0AE", 0)]
    H.append(("head_woman", b))

    b = ears(SKIN, 80, 38, 8) + face(SKIN, SKIN_SH, 64, 78, 38, 38)
    b += [path("M28 64 Q26 30 64 30 Q102 30 100 64 Z", BLUE, 6), path("M28 58 L8 62 L10 72 L30 66 Z", BLUE_SH, 5)]
    b += eyes(80, 15, 5) + grin(96, 12) + [circle(x, y, 2, "#C98A5A", 0) for x, y in ((40, 92), (46, 96), (82, 92), (88, 96))]
    H.append(("head_kid", b))

    b = [path("M16 104 Q10 50 30 40 L98 40 Q118 50 112 104 Z", "#5A3419", 6)] + face(SKIN, SKIN_SH)
    b += [ellipse(38, 92, 6, 4, "#F2A0AE", 0), ellipse(90, 92, 6, 4, "#F2A0AE", 0), rect(30, 42, 68, 18, "#FFFFFF", 6, 6), path("M30 44 Q18 14 44 14 Q52 0 64 8 Q76 0 84 14 Q110 14 98 44 Z", "#FFFFFF", 6),
          line(48, 22, 50, 42, "#D8D8D8", 4), line(80, 22, 78, 42, "#D8D8D8", 4)]
    b += eyes(76) + smile(96)
    H.append(("head_employee", b))

    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M22 60 Q22 20 64 20 Q106 20 106 60 Z", GREEN, 6), path("M96 56 L122 62 Q120 70 100 66 Z", GREEN_SH, 5), circle(64, 22, 5, GREEN_SH, 4)]
    b += eyes(76) + smile(96)
    H.append(("head_clerk", b))

    b = ears(SKIN) + face(SKIN, SKIN_SH)
    b += [path("M20 58 Q20 14 64 14 Q108 14 108 58 Z", YELLOW, 6), rect(12, 52, 104, 12, YELLOW_SH, 6, 5), rect(58, 14, 12, 40, "#FFE27A", 4, 4)]
    b += eyes(78) + grin(96, 13)
    H.append(("head_carrier", b))

    for name, body in H:
        svg(d + name + ".svg", 64, 64, body, 128, 128)
    # the playable fighters' portraits (the actors' icons on the "common" sheet): the same faces at icon size
    for name in PORTRAITS:
        svg(f"portraits/{name}.svg", 120, 120, [circle(64, 64, 60, "#FFFFFF60", 0)] + dict(H)["head_" + name], 128, 128)
    return [n for n, _ in H]


# ---------------------------------------------------------------- the shop's zombies (one picture each)

ZOMBIE, ZOMBIE_SH = "#8DBE6A", "#6A9A4C"


def zombie_figure(skin, sh, shirt, shirt_sh, trousers, big=False):
    """A shambling zombie seen from the front, arms reaching forward, in torn clothes (160 x 160)."""
    b = [ellipse(80, 150, 52, 8, SHADOW, 0)]
    b += [rect(54, 108, 20, 40, trousers, 6, 6), rect(86, 108, 20, 40, trousers, 6, 6), rect(50, 140, 26, 10, INK, 4, 0),
          rect(84, 140, 26, 10, INK, 4, 0)]
    b += [path("M40 62 Q40 50 80 50 Q120 50 120 62 L124 116 L104 110 L96 120 L80 112 L64 120 L56 110 L36 116 Z", shirt, 6),
          path("M88 54 Q118 52 118 64 L122 112 L104 108 L96 116 L88 110 Z", shirt_sh, 0),
          path("M40 62 Q40 50 80 50 Q120 50 120 62 L124 116 L104 110 L96 120 L80 112 L64 120 L56 110 L36 116 Z", "none", 6),
          path("M58 80 l10 6 l-6 8", "none", 4, shirt_sh)]
    # the arms reach out in front, hands hanging
    b += [path("M40 64 L8 70 L8 84 L40 80 Z", shirt, 5), circle(8, 78, 10, skin, 5),
          path("M120 64 L152 70 L152 84 L120 80 Z", shirt, 5), circle(152, 78, 10, skin, 5)]
    hy = 30
    b += face(skin, sh, 80, hy, 30, 28)
    b += [circle(68, hy - 2, 8, "#F6F3D6", 4), circle(92, hy + 2, 6, "#F6F3D6", 4), circle(68, hy - 2, 3, INK, 0), circle(92, hy + 2, 2.5, INK, 0),
          path(f"M66 {hy + 16} L72 {hy + 12} L78 {hy + 17} L84 {hy + 12} L92 {hy + 16}", "none", 4), line(56, hy - 16, 62, hy - 8, sh, 4)]
    if big:
        b += [path("M52 8 L60 -2 L64 10 L72 0 L76 10 L84 0 L88 10 L96 -2 L104 8", "none", 5, "#3C4A2A")]
    return b


def zombies():
    d = "enemies/"
    svg(d + "zombie.svg", 160, 160, zombie_figure(ZOMBIE, ZOMBIE_SH, "#7B8FA6", "#5E7189", "#5A4A3A"))
    # the boss zombie: a torn red jacket, a grey-green face
    svg(d + "zombie_boss.svg", 160, 160, zombie_figure("#9FB58A", "#7C9268", RED, RED_SH, "#3C3F4A") + [
        line(64, 62, 80, 96, "#FFFFFF", 4), line(96, 62, 80, 96, "#FFFFFF", 4)])
    # the big boss: a hulking one in a butcher's apron, chains over the shoulders, a spiked crest
    b = zombie_figure("#7FA867", "#5E8A4A", "#E8E2D2", "#C8BFA8", "#3C3F4A", big=True)
    b += [path("M50 60 Q80 100 110 60", "none", 6, STEEL), path("M50 60 Q80 100 110 60", "none", 2, METAL_LT),
          path("M70 96 l8 10 l10 -4", "none", 4, "#B5524A")]
    svg(d + "zombie_bigboss.svg", 160, 160, b)


# ---------------------------------------------------------------- the fighters' gear: icons and the held weapons

def knife(x, y, s=1.0, blade=METAL, blade_sh=METAL_SH, rust=True):
    """A short knife, point up, its grip's centre at (x, y)."""
    k = lambda px, py: (x + px * s, y + py * s)
    b = [poly([k(-7, -8), k(-7, -50), k(2, -62), k(8, -50), k(8, -8)], blade, 4 * s),
         poly([k(2, -60), k(8, -50), k(8, -8), k(2, -8)], blade_sh, 0),
         poly([k(-7, -8), k(-7, -50), k(2, -62), k(8, -50), k(8, -8)], "none", 4 * s)]
    if rust:
        b += [circle(*k(-2, -30), 3.5 * s, "#B0642E", 0), circle(*k(3, -44), 2.5 * s, "#B0642E", 0), circle(*k(-3, -18), 2.5 * s, "#9A5426", 0)]
    b += [rect(x - 14 * s, y - 10 * s, 28 * s, 7 * s, STEEL, 3 * s, 3.5 * s), rect(x - 6 * s, y - 4 * s, 12 * s, 28 * s, DARKWOOD, 4 * s, 3.5 * s),
          circle(x, y + 26 * s, 5 * s, STEEL, 3 * s)]
    return b


def cleaver(x, y, s=1.0):
    k = lambda px, py: (x + px * s, y + py * s)
    return [path("M{} {} L{} {} Q{} {} {} {} L{} {} Z".format(*k(-8, -6), *k(-8, -62), *k(22, -66), *k(26, -44), *k(24, -6)), METAL, 4 * s),
            path("M{} {} L{} {} L{} {} Z".format(*k(14, -64), *k(24, -46), *k(24, -8)), METAL_SH, 0),
            line(*k(-6, -58), *k(20, -62), METAL_LT, 3 * s), circle(*k(14, -52), 4 * s, INK, 0),
            rect(x - 6 * s, y - 8 * s, 12 * s, 32 * s, DARKWOOD, 4 * s, 3.5 * s), line(x - 5 * s, y + 4 * s, x + 5 * s, y + 4 * s, DARKWOOD_SH, 2.5 * s),
            line(x - 5 * s, y + 14 * s, x + 5 * s, y + 14 * s, DARKWOOD_SH, 2.5 * s)]


def slingshot(x, y, s=1.0, wood=WOOD, wood_sh=WOOD_SH, band="#C0392B"):
    """A Y-shaped slingshot, fork up, the grip's centre at (x, y)."""
    k = lambda px, py: (x + px * s, y + py * s)
    return [path("M{} {} L{} {} Q{} {} {} {} M{} {} Q{} {} {} {}".format(*k(0, 26), *k(0, -14), *k(0, -26), *k(-18, -48), *k(0, -14), *k(0, -26), *k(18, -48)),
                 "none", 14 * s), path("M{} {} L{} {} Q{} {} {} {} M{} {} Q{} {} {} {}".format(*k(0, 26), *k(0, -14), *k(0, -26), *k(-18, -48), *k(0, -14), *k(0, -26), *k(18, -48)),
                                       "none", 8 * s, wood),
            path("M{} {} Q{} {} {} {}".format(*k(-18, -48), *k(0, -30), *k(18, -48)), "none", 4 * s, band),
            rect(x - 8 * s, y - 4 * s, 16 * s, 16 * s, wood_sh, 3 * s, 3 * s)]


def pebble_sling(x, y, s=1.0):
    """A leather sling: two cords from the grip to a pouch with a pebble, swung up."""
    k = lambda px, py: (x + px * s, y + py * s)
    return [path("M{} {} Q{} {} {} {} M{} {} Q{} {} {} {}".format(*k(0, 14), *k(-22, -20), *k(-8, -46), *k(0, 14), *k(20, -24), *k(12, -46)), "none", 4 * s, "#6B4A35"),
            ellipse(*k(2, -50), 16 * s, 10 * s, "#8C6448", 4 * s), circle(*k(2, -54), 8 * s, METAL_SH, 3.5 * s), circle(*k(0, -56), 3 * s, METAL_LT, 0),
            rect(x - 6 * s, y + 2 * s, 12 * s, 22 * s, "#6B4A35", 4 * s, 3.5 * s)]


WEAPONS = {
    # equipment prefab: its drawing at a scale, the grip at the given point
    "1032": lambda x, y, s: knife(x, y, s),
    "1004": lambda x, y, s: cleaver(x, y, s),
    "1022": lambda x, y, s: pebble_sling(x, y, s),
    "1005": lambda x, y, s: slingshot(x, y, s),
}


def gear():
    d = "gear/"
    # the held weapons ride the rigs' hand slots ("weapon_<id>", 64 x 112 drawn at double size): the grip sits at
    # the picture's centre, where the hand is, and a fist the size of the rigs' hand is drawn over it
    for key, draw in WEAPONS.items():
        b = draw(64, 118, 1.7)
        b += [circle(64, 112, 30, SKIN, 7), path("M44 104 L84 104 M44 120 L84 120", "none", 5, SKIN_SH), circle(64, 112, 30, "none", 7)]
        svg(f"characters/weapon_{key}.svg", 64, 112, b, 128, 224)

    # the icons, 120 x 120 each, the thing itself over a soft shadow, tilted a little
    def icon(name, body):
        svg(d + name + ".svg", 120, 120, [ellipse(60, 108, 40, 7, SHADOW, 0)] + body)

    icon("gear_1032", [f'<g transform="rotate(35 60 60)">'] + knife(60, 78, 1.05) + ["</g>"])
    icon("gear_1004", [f'<g transform="rotate(30 60 60)">'] + cleaver(56, 82, 1.0) + ["</g>"])
    icon("gear_1022", [f'<g transform="rotate(20 60 60)">'] + pebble_sling(60, 78, 1.1) + ["</g>"])
    icon("gear_1005", [f'<g transform="rotate(15 60 60)">'] + slingshot(60, 80, 1.2) + ["</g>"])
    # Old Coat: a long brown coat with patches and buttons
    icon("gear_1056", [path("M36 20 L50 14 L60 26 L70 14 L84 20 L104 40 L94 54 L88 48 L90 104 L30 104 L32 48 L26 54 L16 40 Z", "#8C6448", 5),
                       path("M60 26 L60 104", "none", 4), path("M70 14 L84 20 L104 40 L94 54 L88 48 L90 104 L66 104 Z", "#6B4A35", 0),
                       path("M36 20 L50 14 L60 26 L70 14 L84 20 L104 40 L94 54 L88 48 L90 104 L30 104 L32 48 L26 54 L16 40 Z", "none", 5),
                       path("M50 14 L60 40 L70 14", "none", 4), circle(54, 56, 4, GOLD, 3), circle(54, 74, 4, GOLD, 3),
                       rect(34, 78, 16, 14, "#A8915E", 2, 3), line(36, 80, 48, 90, "#6B4A35", 2)])
    # Work Gloves: a pair of yellow work gloves with cuffs
    glove = lambda x, flip: [f'<g transform="translate({x} 0) scale({-1 if flip else 1} 1)">',
                             path("M-18 100 L-18 56 Q-26 50 -24 40 Q-20 36 -14 44 L-14 24 Q-14 18 -8 18 Q-2 18 -2 24 L-2 20 Q-2 14 4 14 Q10 14 10 20 L10 24 Q10 18 16 18 Q22 20 20 28 L20 100 Z",
                                  YELLOW, 5), path("M8 30 L20 30 L20 100 L8 100 Z", YELLOW_SH, 0),
                             path("M-18 100 L-18 56 Q-26 50 -24 40 Q-20 36 -14 44 L-14 24 Q-14 18 -8 18 Q-2 18 -2 24 L-2 20 Q-2 14 4 14 Q10 14 10 20 L10 24 Q10 18 16 18 Q22 20 20 28 L20 100 Z",
                                  "none", 5), rect(-20, 82, 42, 20, "#6B4A35", 4, 5), "</g>"]
    icon("gear_1001", glove(42, True) + glove(80, False))
    # Cap: a red cap with a peak
    icon("gear_1002", [path("M20 74 Q20 30 60 28 Q100 30 100 74 Z", RED, 5), path("M64 30 Q98 34 100 74 L74 74 Q80 46 64 30 Z", RED_SH, 0),
                       path("M20 74 Q20 30 60 28 Q100 30 100 74 Z", "none", 5), path("M14 74 Q60 64 108 78 Q112 92 96 92 Q60 84 18 88 Q8 84 14 74 Z", "#A8302A", 5),
                       circle(60, 28, 5, RED_SH, 4), path("M60 34 L60 72", "none", 3, RED_SH)])
    # Boots: a pair of brown boots
    boot = lambda x: [path(f"M{x} 20 L{x + 26} 20 L{x + 26} 72 L{x + 44} 80 Q{x + 50} 96 {x + 40} 98 L{x - 2} 98 Z", "#7A4B28", 5),
                      rect(x - 4, 92, 52, 10, INK, 4, 0), rect(x - 2, 20, 30, 12, "#5A3419", 3, 4), line(x + 6, 44, x + 20, 44, GOLD_LT, 3),
                      line(x + 6, 56, x + 20, 56, GOLD_LT, 3)]
    icon("gear_1003", boot(16) + boot(58))


# ---------------------------------------------------------------- currencies and items (120 x 120 icons)

def coin_icon(cx=60, cy=60, r=42):
    return [ellipse(cx, cy + 6, r, r, GOLD_SH, 5), ellipse(cx, cy, r, r, GOLD, 5), ellipse(cx, cy, r * 0.72, r * 0.72, "none", 4, GOLD_SH),
            path(f"M{cx - r * 0.55} {cy - r * 0.4} A{r * 0.72} {r * 0.72} 0 0 1 {cx + r * 0.1} {cy - r * 0.7}", "none", 5, GOLD_LT),
            rect(cx - r * 0.14, cy - r * 0.42, r * 0.28, r * 0.84, GOLD_SH, 3, 4)]


def diamond_icon(c=BLUE, sh=BLUE_SH, lt="#A9D2F7"):
    return [poly([(24, 46), (40, 22), (80, 22), (96, 46), (60, 102)], c, 5), poly([(60, 102), (96, 46), (76, 46)], sh, 0),
            poly([(24, 46), (40, 22), (52, 46)], lt, 0), poly([(24, 46), (96, 46)], "none", 4), line(52, 46, 60, 102, INK, 3),
            line(68, 46, 60, 102, INK, 3), line(40, 22, 52, 46, INK, 3), line(80, 22, 68, 46, INK, 3), line(24, 46, 96, 46, INK, 4),
            poly([(24, 46), (40, 22), (80, 22), (96, 46), (60, 102)], "none", 5)]


def hammer_icon(head=STEEL, head_sh=STEEL_SH, star=False):
    b = ['<g transform="rotate(-35 60 60)">', rect(52, 40, 16, 70, WOOD, 6, 5), rect(60, 40, 8, 70, WOOD_SH, 3, 0),
         rect(52, 40, 16, 70, "none", 6, 5), rect(22, 18, 76, 30, head, 8, 5), rect(22, 36, 76, 12, head_sh, 5, 0),
         rect(22, 18, 76, 30, "none", 8, 5), line(30, 24, 56, 24, "#FFFFFF90", 4), "</g>"]
    if star:
        b += star_shape(92, 92, 18, YELLOW)
    return b


def star_shape(cx, cy, r, fill, sw=4):
    import math
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return [poly(pts, fill, sw)]


def ticket_icon(color, sh, emblem):
    """A paper ticket with a notched edge in the kind's colour and its emblem in the middle."""
    b = [path("M12 34 L108 34 L108 52 Q98 60 108 68 L108 86 L12 86 L12 68 Q22 60 12 52 Z", color, 5),
         rect(14, 70, 92, 14, sh, 0, 0), path("M12 34 L108 34 L108 52 Q98 60 108 68 L108 86 L12 86 L12 68 Q22 60 12 52 Z", "none", 5),
         line(32, 38, 32, 82, "#FFFFFF90", 3), line(88, 38, 88, 82, "#FFFFFF90", 3)]
    return b + emblem


def scroll_icon(paper, ribbon):
    return [rect(22, 20, 76, 78, paper, 6, 5), rect(16, 14, 88, 16, PAPER_SH, 8, 5), rect(16, 90, 88, 16, PAPER_SH, 8, 5),
            line(34, 44, 86, 44, "#A2733E", 4), line(34, 58, 86, 58, "#A2733E", 4), line(34, 72, 70, 72, "#A2733E", 4),
            circle(80, 82, 12, ribbon, 4), poly([(74, 92), (70, 110), (80, 102), (90, 110), (86, 92)], ribbon, 4)]


def flag_icon(cloth, cloth_sh, crown=False):
    b = [rect(24, 14, 8, 94, DARKWOOD, 3, 4), circle(28, 12, 6, GOLD, 4),
         path("M32 20 L100 20 L86 42 L100 64 L32 64 Z", cloth, 5), path("M32 48 L90 48 L100 64 L32 64 Z", cloth_sh, 0),
         path("M32 20 L100 20 L86 42 L100 64 L32 64 Z", "none", 5)]
    if crown:
        b += [poly([(46, 50), (48, 30), (56, 40), (62, 28), (68, 40), (76, 30), (78, 50)], GOLD, 3)]
    else:
        b += star_shape(60, 42, 12, "#FFFFFF", 3)
    return b


def items():
    d = "items/"
    I = {}
    I["coin"] = coin_icon()
    I["diamond"] = diamond_icon()
    I["hammer"] = hammer_icon()
    I["hammer_level"] = hammer_icon(GOLD, GOLD_SH, star=True)
    # pet food: a bowl heaped with kibble
    I["food"] = [path("M16 60 L104 60 Q100 100 60 102 Q20 100 16 60 Z", RED, 5), path("M60 60 L104 60 Q100 100 60 102 Z", RED_SH, 0),
                 path("M16 60 L104 60 Q100 100 60 102 Q20 100 16 60 Z", "none", 5)] + \
        [circle(x, y, 9, "#B5723A", 4) for x, y in ((32, 56), (50, 48), (70, 50), (88, 56), (42, 40), (62, 36), (80, 42))] + \
        [rect(10, 56, 100, 10, RED_SH, 4, 5)]
    # vehicle part: a cog with a bolt
    import math
    teeth = []
    for i in range(16):
        a = i * math.pi / 8
        rr = 46 if i % 2 == 0 else 36
        teeth.append((60 + rr * math.cos(a - 0.1), 60 + rr * math.sin(a - 0.1)))
        teeth.append((60 + rr * math.cos(a + 0.1), 60 + rr * math.sin(a + 0.1)))
    I["part"] = [poly(teeth, METAL, 5), circle(60, 60, 28, METAL_SH, 0), poly(teeth, "none", 5), circle(60, 60, 26, "none", 4),
                 circle(60, 60, 12, STEEL, 4), path("M34 40 A30 30 0 0 1 60 30", "none", 5, METAL_LT)]
    # vehicle gem: a green hexagonal stone
    I["gem"] = [poly([(60, 12), (98, 34), (98, 80), (60, 104), (22, 80), (22, 34)], GREEN, 5),
                poly([(60, 58), (98, 34), (98, 80), (60, 104)], GREEN_SH, 0), poly([(60, 12), (22, 34), (60, 58)], "#A6DE94", 0),
                poly([(60, 12), (98, 34), (98, 80), (60, 104), (22, 80), (22, 34)], "none", 5), line(60, 58, 60, 104, INK, 3),
                line(22, 34, 60, 58, INK, 3), line(98, 34, 60, 58, INK, 3)]
    # the tickets: supply (a cross), arena (crossed blades), pet chest (a paw), change (two arrows), skip (fast forward)
    I["supply_ticket"] = ticket_icon(GREEN, GREEN_SH, [rect(52, 42, 16, 36, "#FFFFFF", 3, 4), rect(42, 52, 36, 16, "#FFFFFF", 3, 4)])
    I["arena_ticket"] = ticket_icon(RED, RED_SH, [line(44, 44, 76, 76, "#FFFFFF", 7), line(76, 44, 44, 76, "#FFFFFF", 7),
                                                   line(44, 44, 76, 76, INK, 2), line(76, 44, 44, 76, INK, 2)])
    I["pet_ticket"] = ticket_icon(ORANGE, ORANGE_SH, [ellipse(60, 66, 12, 10, "#FFFFFF", 3)] +
                                  [circle(x, y, 5, "#FFFFFF", 3) for x, y in ((46, 54), (54, 46), (66, 46), (74, 54))])
    I["change_ticket"] = ticket_icon(PURPLE, PURPLE_SH, [path("M44 52 Q60 38 76 52 L80 46 L80 60 L66 58", "none", 5, "#FFFFFF"),
                                                         path("M76 68 Q60 82 44 68 L40 74 L40 60 L54 62", "none", 5, "#FFFFFF")])
    I["skip_ticket"] = ticket_icon(BLUE, BLUE_SH, [poly([(40, 46), (58, 60), (40, 74)], "#FFFFFF", 3), poly([(60, 46), (78, 60), (60, 74)], "#FFFFFF", 3)])
    # honor: a medal on a ribbon
    I["honor"] = [poly([(38, 10), (56, 10), (66, 50), (48, 50)], RED, 4), poly([(82, 10), (64, 10), (54, 50), (72, 50)], BLUE, 4),
                  circle(60, 74, 30, GOLD, 5), circle(60, 74, 20, "none", 4, GOLD_SH)] + star_shape(60, 74, 14, GOLD_LT, 3)
    # talent chip: a square chip with pins
    chip = [rect(28, 28, 64, 64, "#3E5A73", 8, 5), rect(40, 40, 40, 40, "#6FA8C9", 4, 4)]
    for k in range(3):
        o = 42 + k * 18
        chip += [line(o, 14, o, 28, METAL_SH, 5), line(o, 92, o, 106, METAL_SH, 5), line(14, o, 28, o, METAL_SH, 5), line(92, o, 106, o, METAL_SH, 5)]
    I["chip"] = chip + [line(48, 60, 72, 60, "#FFFFFF", 4), line(60, 48, 60, 72, "#FFFFFF", 4)]
    # profit boost: an up arrow over a coin
    I["boost"] = coin_icon(52, 68, 32) + [poly([(70, 10), (100, 40), (84, 40), (84, 70), (56, 70), (56, 40), (40, 40)], GREEN, 5)]
    I["pass"] = scroll_icon(PAPER, BLUE)
    I["pass_pro"] = scroll_icon(PAPER, PURPLE)
    I["pass_elite"] = scroll_icon("#FFF2C4", GOLD)
    # subscription: a calendar card with a crown
    I["sub"] = [rect(16, 22, 88, 82, PAPER, 8, 5), rect(16, 22, 88, 24, RED, 8, 5), circle(38, 22, 5, STEEL, 3), circle(82, 22, 5, STEEL, 3),
                poly([(38, 90), (34, 58), (48, 70), (60, 54), (72, 70), (86, 58), (82, 90)], GOLD, 4)]
    I["flag1"] = flag_icon(RED, RED_SH)
    I["flag2"] = flag_icon(PURPLE, PURPLE_SH, crown=True)
    # blueprint: a rolled blue plan with white lines
    I["map"] = [rect(14, 24, 92, 72, "#3C78C8", 6, 5), rect(14, 80, 92, 16, "#2C5A9A", 0, 0), rect(14, 24, 92, 72, "none", 6, 5),
                rect(28, 36, 40, 30, "none", 2, 3, "#FFFFFF"), line(68, 50, 92, 50, "#FFFFFF", 3), line(80, 36, 80, 84, "#FFFFFF", 3),
                line(28, 78, 60, 78, "#FFFFFF", 3), circle(48, 51, 6, "none", 3, "#FFFFFF"), rect(8, 18, 12, 84, "#E6F0FA", 5, 4)]
    # material: a stack of three metal bars; prime material: a purple crystal in a gold setting
    mat = []
    for x, y in ((20, 70), (62, 70), (40, 40)):
        mat += [poly([(x, y + 30), (x + 8, y), (x + 42, y), (x + 50, y + 30)], METAL, 5), poly([(x + 8, y), (x + 42, y), (x + 46, y + 12), (x + 4, y + 12)], METAL_LT, 0),
                poly([(x, y + 30), (x + 8, y), (x + 42, y), (x + 50, y + 30)], "none", 5)]
    I["material"] = mat
    I["prime"] = [poly([(60, 8), (84, 36), (74, 92), (46, 92), (36, 36)], PURPLE, 5), poly([(60, 8), (84, 36), (74, 92), (60, 92)], PURPLE_SH, 0),
                  poly([(60, 8), (84, 36), (74, 92), (46, 92), (36, 36)], "none", 5), line(60, 8, 60, 92, INK, 3),
                  rect(30, 88, 60, 18, GOLD, 6, 5), circle(60, 97, 4, RED, 2)]
    # the hammer's looks by its level (three levels a look): steel, copper, silver with a blue grip band, gold
    for tier, (head, head_sh) in enumerate(((STEEL, STEEL_SH), ("#C47A4A", "#9A5A30"), (SILVER, SILVER_SH), (GOLD, GOLD_SH)), start=1):
        I[f"hammer_tier_{tier}"] = hammer_icon(head, head_sh, star=tier == 4) + ([f'<g transform="rotate(-35 60 60)">', rect(52, 78, 16, 10, BLUE, 2, 4), "</g>"] if tier >= 3 else [])
    for name, body in I.items():
        svg(d + name + ".svg", 120, 120, [ellipse(60, 110, 40, 6, SHADOW, 0)] + body)



# ---------------------------------------------------------------- the main screen's icons (120 x 120)

# the bottom bar's tabs, the gear, the lock twins, the side buttons and the task strip's timers; they stand on the
# bar's dark slate and on the side buttons' pale discs, so each reads by one strong colour inside the outline

def cog(cx, cy, r_out, r_in, teeth, fill, shade, hole):
    import math
    pts = []
    for i in range(teeth * 2):
        a = i * math.pi / teeth
        rr = r_out if i % 2 == 0 else r_in
        pts.append((cx + rr * math.cos(a - 0.16), cy + rr * math.sin(a - 0.16)))
        pts.append((cx + rr * math.cos(a + 0.16), cy + rr * math.sin(a + 0.16)))
    return [poly(pts, fill, 5), circle(cx + 4, cy + 5, r_in * 0.72, shade, 0), poly(pts, "none", 5),
            circle(cx, cy, hole, "#2E3B4E", 5)]


def main_icons():
    d = "ui/"
    I = {}
    # the bag: a canvas backpack with a front pocket and a buckle
    I["bag"] = [path("M44 34 Q44 14 60 14 Q76 14 76 34", "none", 7), rect(24, 30, 72, 78, ORANGE, 18, 5),
                rect(27, 82, 66, 22, ORANGE_SH, 12, 0), rect(24, 30, 72, 78, "none", 18, 5),
                rect(34, 60, 52, 38, ORANGE_SH, 10, 4), path("M34 70 Q60 80 86 70 L86 66 Q86 58 78 58 L42 58 Q34 58 34 66 Z", ORANGE, 4),
                rect(54, 66, 12, 14, GOLD, 3, 4), line(32, 40, 52, 40, "#FFFFFF80", 4)]
    # the store: a shop front under a red and white awning
    awning = [rect(14, 34, 92, 20, PAPER, 4, 5)]
    for k in range(4):
        awning.append(rect(14 + k * 23, 34, 11.5, 20, RED, 0, 0))
    awning.append(rect(14, 34, 92, 20, "none", 4, 5))
    for k in range(4):
        awning.append(path(f"M{14 + k * 23} 54 Q{25.5 + k * 23} 68 {37 + k * 23} 54", RED if k % 2 == 0 else PAPER, 4))
    I["shop"] = [rect(20, 50, 80, 58, PAPER, 4, 5), rect(23, 90, 74, 15, PAPER_SH, 2, 0), rect(20, 50, 80, 58, "none", 4, 5),
                 rect(52, 70, 18, 38, DARKWOOD, 3, 4), rect(28, 68, 18, 18, "#8FC3EA", 3, 4), rect(76, 68, 16, 18, "#8FC3EA", 3, 4),
                 rect(30, 14, 60, 18, GREEN, 5, 5)] + awning
    # the street fight: a red boxing glove with a white cuff
    I["fight"] = [rect(34, 82, 50, 26, PAPER, 6, 5), rect(37, 96, 44, 9, PAPER_SH, 3, 0), rect(34, 82, 50, 26, "none", 6, 5),
                  path("M34 84 Q22 84 22 66 Q22 52 32 50 Q30 20 64 16 Q98 16 98 52 Q98 84 78 86 Z", RED, 5),
                  path("M98 52 Q98 84 78 86 L60 86 Q84 76 84 48 Z", RED_SH, 0),
                  path("M34 84 Q22 84 22 66 Q22 52 32 50 Q30 20 64 16 Q98 16 98 52 Q98 84 78 86 Z", "none", 5),
                  path("M32 50 Q44 50 46 64", "none", 4), path("M44 28 Q56 20 70 22", "none", 5, "#FFFFFF90")]
    # the arena: two crossed swords
    def sword(angle):
        return [f'<g transform="rotate({angle} 60 60)">', rect(54, 8, 12, 70, METAL, 4, 4), rect(60, 10, 6, 66, METAL_SH, 2, 0),
                rect(54, 8, 12, 70, "none", 4, 4), rect(38, 76, 44, 10, GOLD, 4, 4), rect(55, 86, 10, 20, DARKWOOD, 3, 4),
                circle(60, 110, 6, GOLD, 4), "</g>"]
    I["arena"] = sword(-40) + sword(40)
    # the settings: a steel cog
    I["setting"] = cog(60, 60, 48, 36, 8, SILVER, SILVER_SH, 14) + [path("M30 40 A34 34 0 0 1 52 26", "none", 5, "#FFFFFF")]
    # a locked feature: a gold padlock
    I["lock"] = [path("M38 56 L38 38 Q38 16 60 16 Q82 16 82 38 L82 56", "none", 16), path("M38 56 L38 38 Q38 16 60 16 Q82 16 82 38 L82 56", "none", 9, METAL),
                 rect(24, 52, 72, 58, GOLD, 10, 5), rect(27, 88, 66, 19, GOLD_SH, 6, 0), rect(24, 52, 72, 58, "none", 10, 5),
                 circle(60, 76, 9, INK, 0), rect(56, 78, 8, 18, INK, 3, 0), line(32, 60, 56, 60, GOLD_LT, 4)]
    # the next level: a little house with a green door
    I["next_level"] = [rect(26, 54, 68, 52, PAPER, 4, 5), rect(29, 90, 62, 13, PAPER_SH, 2, 0), rect(26, 54, 68, 52, "none", 4, 5),
                       poly([(14, 60), (60, 18), (106, 60)], RED, 5), poly([(60, 18), (106, 60), (88, 60)], RED_SH, 0),
                       poly([(14, 60), (60, 18), (106, 60)], "none", 5), rect(50, 74, 20, 32, GREEN, 4, 4), circle(65, 90, 2.5, INK, 0),
                       rect(32, 66, 12, 12, "#8FC3EA", 2, 4), rect(76, 66, 12, 12, "#8FC3EA", 2, 4)]
    # the profit: a chart board with rising bars and a green arrow
    I["profit"] = [rect(14, 16, 92, 88, PAPER, 8, 5), rect(17, 86, 86, 15, PAPER_SH, 5, 0), rect(14, 16, 92, 88, "none", 8, 5),
                   rect(26, 74, 14, 20, BLUE, 2, 4), rect(46, 62, 14, 32, BLUE, 2, 4), rect(66, 50, 14, 44, BLUE, 2, 4),
                   path("M24 64 L46 46 L62 54 L90 28", "none", 11), path("M24 64 L46 46 L62 54 L90 28", "none", 6, GREEN),
                   poly([(96, 20), (94, 42), (74, 24)], GREEN, 4)]
    # the video boost: a TV with a play sign
    I["rv_boost"] = [line(46, 26, 34, 10, INK, 5), line(74, 26, 86, 10, INK, 5), circle(34, 10, 5, RED, 3), circle(86, 10, 5, RED, 3),
                     rect(12, 24, 96, 72, WOOD, 12, 5), rect(15, 76, 90, 17, WOOD_SH, 8, 0), rect(12, 24, 96, 72, "none", 12, 5),
                     rect(22, 33, 76, 52, "#6FB4E6", 8, 4), poly([(52, 45), (74, 59), (52, 73)], "#FFFFFF", 4),
                     rect(30, 96, 12, 12, DARKWOOD, 2, 4), rect(78, 96, 12, 12, DARKWOOD, 2, 4)]
    # the level bonus: a globe on its stand
    I["bonus"] = [rect(44, 96, 32, 12, DARKWOOD, 4, 4), line(60, 84, 60, 96, INK, 6), circle(60, 50, 40, BLUE, 5),
                  path("M60 10 A40 40 0 0 1 60 90 A30 40 0 0 0 60 10 Z", BLUE_SH, 0),
                  path("M34 30 Q46 22 54 32 Q50 44 38 46 Q28 40 34 30 Z", GREEN, 4), path("M62 52 Q80 46 86 60 Q78 76 66 74 Q58 64 62 52 Z", GREEN, 4),
                  circle(60, 50, 40, "none", 5), path("M28 22 A46 46 0 0 0 36 88", "none", 5, GOLD)]
    # the idle abilities: a lightning bolt
    I["ability"] = [poly([(70, 8), (26, 66), (56, 66), (46, 112), (94, 46), (64, 46), (78, 8)], YELLOW, 5),
                    poly([(64, 46), (94, 46), (46, 112), (56, 66)], YELLOW_SH, 0),
                    poly([(70, 8), (26, 66), (56, 66), (46, 112), (94, 46), (64, 46), (78, 8)], "none", 5)]
    # an offer: a wrapped gift with a gold bow
    I["gift"] = [ellipse(44, 30, 16, 12, GOLD, 5), ellipse(76, 30, 16, 12, GOLD, 5), rect(22, 48, 76, 58, RED, 6, 5),
                 rect(25, 88, 70, 15, RED_SH, 3, 0), rect(22, 48, 76, 58, "none", 6, 5), rect(14, 36, 92, 20, RED, 6, 5),
                 rect(52, 36, 16, 70, GOLD, 0, 4), circle(60, 36, 8, GOLD_SH, 4)]
    # a timer: an hourglass with the sand running
    I["timer"] = [rect(24, 10, 72, 14, DARKWOOD, 5, 5), rect(24, 96, 72, 14, DARKWOOD, 5, 5),
                  path("M34 24 L86 24 Q86 50 64 60 Q86 70 86 96 L34 96 Q34 70 56 60 Q34 50 34 24 Z", "#DDEFFA", 5),
                  path("M44 38 L76 38 Q72 50 60 56 Q48 50 44 38 Z", YELLOW, 0), path("M40 94 Q48 76 60 74 Q72 76 80 94 Z", YELLOW, 0),
                  line(60, 58, 60, 76, YELLOW_SH, 3),
                  path("M34 24 L86 24 Q86 50 64 60 Q86 70 86 96 L34 96 Q34 70 56 60 Q34 50 34 24 Z", "none", 5)]
    # an order: a clipboard with a ticked list
    I["order"] = [rect(20, 18, 80, 92, WOOD, 8, 5), rect(23, 92, 74, 15, WOOD_SH, 5, 0), rect(20, 18, 80, 92, "none", 8, 5),
                  rect(30, 30, 60, 70, PAPER, 3, 4), rect(42, 10, 36, 18, METAL, 5, 4),
                  path("M38 46 L44 52 L54 40", "none", 5, GREEN), line(60, 48, 82, 48, "#A2733E", 4),
                  path("M38 66 L44 72 L54 60", "none", 5, GREEN), line(60, 68, 82, 68, "#A2733E", 4), line(40, 86, 82, 86, "#A2733E", 4)]
    for name, body in I.items():
        svg(d + name + ".svg", 120, 120, [ellipse(60, 112, 38, 6, SHADOW, 0)] + body)
    # a piece that can be upgraded now: a green arrow over it (a floor sprite at its native 64 px, drawn at 120)
    arrow = [(60, 8), (108, 58), (80, 58), (80, 108), (40, 108), (40, 58), (12, 58)]
    svg(d + "upgrade_arrow.svg", 64, 64, [poly(arrow, GREEN, 6), poly([(60, 8), (108, 58), (80, 58), (80, 108), (60, 108)], GREEN_SH, 0),
                                          poly(arrow, "none", 6), line(30, 54, 56, 24, "#FFFFFFA0", 6)], 120, 120)
    # the furniture card's upgrade stars, one colour a star group (silver, then gold, orange, red, purple, blue)
    for k, (c, sh) in enumerate(((SILVER, SILVER_SH), (GOLD, GOLD_SH), (ORANGE, ORANGE_SH), (RED, RED_SH), (PURPLE, PURPLE_SH), (BLUE, BLUE_SH)), start=1):
        import math
        pts = [(60 + (50 if i % 2 == 0 else 22.5) * math.cos(-math.pi / 2 + i * math.pi / 5),
                62 + (50 if i % 2 == 0 else 22.5) * math.sin(-math.pi / 2 + i * math.pi / 5)) for i in range(10)]
        # the shade: the star's lower right, from its right tip round to its bottom tip
        shade = [(60, 62)] + pts[2:6]
        svg(d + f"star_{k}.svg", 120, 120, [ellipse(60, 112, 34, 6, SHADOW, 0), poly(pts, c, 5), poly(shade, sh, 0), poly(pts, "none", 5),
                                            circle(46, 48, 6, "#FFFFFF90", 0)])

# ---------------------------------------------------------------- pets, pet chests and vehicles

def pets():
    d = "pets/"
    # Pip: an orange puppy with floppy ears
    P = {}
    P["pet_1"] = [ellipse(60, 110, 40, 6, SHADOW, 0), ellipse(60, 84, 34, 24, "#F0A050", 5), ellipse(60, 92, 20, 12, "#FBE3C4", 0),
                  rect(34, 96, 12, 14, "#F0A050", 5, 4), rect(74, 96, 12, 14, "#F0A050", 5, 4), path("M92 76 Q110 62 104 50", "none", 7, "#C97A30"),
                  circle(60, 48, 28, "#F0A050", 5), ellipse(60, 58, 14, 10, "#FBE3C4", 0), ellipse(32, 50, 10, 20, "#B5652A", 5),
                  ellipse(88, 50, 10, 20, "#B5652A", 5), circle(50, 44, 4.5, INK, 0), circle(70, 44, 4.5, INK, 0), circle(48.5, 42.5, 1.6, "#FFFFFF", 0),
                  circle(68.5, 42.5, 1.6, "#FFFFFF", 0), ellipse(60, 54, 6, 4.5, INK, 0), path("M54 62 Q60 68 66 62", "none", 3),
                  ellipse(60, 68, 5, 4, PINK, 3)]
    # Biscuit: a blue-grey cat with pointed ears and a curled tail
    P["pet_2"] = [ellipse(60, 110, 40, 6, SHADOW, 0), path("M86 92 Q112 90 106 62 Q104 54 98 58", "none", 8, "#7F98AC"),
                  ellipse(60, 86, 30, 22, "#9FB7C9", 5), ellipse(60, 92, 16, 12, "#E6EEF3", 0), rect(38, 96, 12, 14, "#9FB7C9", 5, 4),
                  rect(70, 96, 12, 14, "#9FB7C9", 5, 4), poly([(34, 44), (36, 12), (56, 28)], "#9FB7C9", 5), poly([(86, 44), (84, 12), (64, 28)], "#9FB7C9", 5),
                  poly([(40, 34), (40, 20), (50, 30)], PINK, 0), poly([(80, 34), (80, 20), (70, 30)], PINK, 0),
                  ellipse(60, 48, 30, 26, "#9FB7C9", 5), path("M50 28 L54 36 M60 26 L60 36 M70 28 L66 36", "none", 3, "#7F98AC"),
                  ellipse(48, 46, 5, 7, "#6DB85A", 3), ellipse(72, 46, 5, 7, "#6DB85A", 3), line(48, 41, 48, 51, INK, 2.5), line(72, 41, 72, 51, INK, 2.5),
                  poly([(56, 56), (64, 56), (60, 61)], PINK_SH, 2), path("M52 64 Q56 66 60 62 Q64 66 68 64", "none", 3),
                  line(40, 58, 20, 54, INK, 2), line(40, 62, 20, 64, INK, 2), line(80, 58, 100, 54, INK, 2), line(80, 62, 100, 64, INK, 2)]
    # Ember: a little purple dragon with a flame-orange belly, wings and a spark at its tail
    P["pet_3"] = [ellipse(60, 110, 40, 6, SHADOW, 0), path("M36 60 Q8 40 14 20 Q30 32 44 52 Z", "#C39BEA", 5),
                  path("M84 60 Q112 40 106 20 Q90 32 76 52 Z", "#C39BEA", 5), path("M84 96 Q108 102 110 84", "none", 8, PURPLE_SH),
                  poly([(104, 84), (118, 74), (112, 90)], ORANGE, 3), ellipse(60, 84, 30, 24, PURPLE, 5), ellipse(60, 90, 16, 14, "#F7B878", 4),
                  rect(38, 98, 12, 12, PURPLE, 5, 4), rect(70, 98, 12, 12, PURPLE, 5, 4),
                  poly([(44, 28), (40, 8), (54, 22)], "#F7B878", 4), poly([(76, 28), (80, 8), (66, 22)], "#F7B878", 4),
                  ellipse(60, 46, 28, 24, PURPLE, 5), ellipse(60, 56, 16, 10, "#B98BE0", 0), circle(49, 42, 6, "#FFF29A", 3), circle(71, 42, 6, "#FFF29A", 3),
                  ellipse(49, 42, 2, 4, INK, 0), ellipse(71, 42, 2, 4, INK, 0), circle(54, 56, 2, INK, 0), circle(66, 56, 2, INK, 0),
                  path("M52 62 Q60 66 68 62", "none", 3)]
    for name, body in P.items():
        svg(d + name + ".svg", 120, 120, body)
    # the pet chests: a wicker basket, a wooden crate, a steel vault, each with a paw
    paw = lambda x, y, c: [ellipse(x, y + 6, 9, 7, c, 0)] + [circle(x + dx, y + dy, 3.5, c, 0) for dx, dy in ((-9, -4), (-3, -9), (4, -9), (10, -4))]
    basket = [ellipse(60, 110, 44, 6, SHADOW, 0), path("M36 40 Q60 4 84 40", "none", 8, "#8A5527"),
              path("M14 44 L106 44 L96 104 L24 104 Z", "#D39A5E", 5)]
    for y in (58, 74, 90):
        basket.append(line(18, y, 102, y, "#8A5527", 3))
    for x in range(30, 100, 14):
        basket.append(line(x, 46, x - 2 + (x - 60) * 0.1, 102, "#B7793F", 3))
    basket += [rect(10, 38, 100, 12, "#B7793F", 6, 5)] + paw(60, 72, "#FFFFFFD0")
    svg(d + "pet_chest_10001.svg", 120, 120, basket)
    crate = [ellipse(60, 110, 44, 6, SHADOW, 0)] + block(12, 26, 96, 80, 20, WOOD_LT, WOOD, WOOD_SH, 6)
    crate += [line(16, 50, 104, 102, WOOD_SH, 4), rect(12, 26, 96, 80, "none", 6), rect(44, 52, 32, 32, PAPER, 6, 4)] + paw(60, 68, ORANGE)
    svg(d + "pet_chest_10002.svg", 120, 120, crate)
    vault = [ellipse(60, 110, 44, 6, SHADOW, 0)] + block(12, 18, 96, 88, 16, METAL_LT, STEEL, STEEL_SH, 10)
    vault += [circle(60, 64, 26, METAL, 5), circle(60, 64, 16, "none", 4, STEEL_SH)] + paw(60, 62, PURPLE) + \
        [rect(96, 44, 8, 40, GOLD, 3, 3), rect(18, 96, 16, 10, INK, 3, 0), rect(86, 96, 16, 10, INK, 3, 0)]
    svg(d + "pet_chest_10003.svg", 120, 120, vault)


def vehicles():
    d = "vehicles/"
    wheel = lambda x, y, r: [circle(x, y, r, "#2A2C34", 5), circle(x, y, r * 0.45, METAL, 3)]
    # Push Cart: a red hand cart with a handle and two wheels
    b = [ellipse(60, 108, 48, 7, SHADOW, 0), line(84, 60, 110, 30, DARKWOOD, 7), line(104, 30, 116, 30, INK, 8)]
    b += block(10, 44, 80, 44, 12, "#F07A66", RED, RED_SH, 6) + wheel(30, 94, 14) + wheel(72, 94, 14)
    b += [rect(18, 30, 20, 16, CARD, 3, 4), rect(42, 26, 22, 20, CARD_LT, 3, 4)]
    svg(d + "vehicle_1.svg", 120, 120, b)
    # Scooter: a blue scooter with a seat, handlebar and a lamp
    b = [ellipse(60, 108, 50, 7, SHADOW, 0)] + wheel(26, 92, 16) + wheel(94, 92, 16)
    b += [path("M20 80 Q24 62 44 62 L72 62 L82 30 L90 30 L84 66 Q100 70 102 88 L20 88 Z", BLUE, 5),
          path("M20 80 L102 80 L102 88 L20 88 Z", BLUE_SH, 0), path("M20 80 Q24 62 44 62 L72 62 L82 30 L90 30 L84 66 Q100 70 102 88 L20 88 Z", "none", 5),
          rect(28, 52, 34, 12, "#2A2C34", 5, 4), line(76, 28, 96, 24, INK, 6), circle(92, 40, 6, YELLOW, 3)]
    svg(d + "vehicle_2.svg", 120, 120, b)
    # Delivery Van: a green van with a box back and a window
    b = [ellipse(60, 108, 52, 7, SHADOW, 0)]
    b += block(8, 26, 70, 64, 12, "#A6DE94", GREEN, GREEN_SH, 6)
    b += [path("M78 46 L98 46 L112 66 L112 90 L78 90 Z", GREEN, 5), path("M82 50 L96 50 L106 66 L82 66 Z", "#BFE3F2", 4),
          rect(20, 44, 46, 26, PAPER, 4, 4), rect(30, 52, 26, 10, RED, 2, 3), rect(104, 76, 10, 8, YELLOW, 2, 3)]
    b += wheel(28, 92, 13) + wheel(92, 92, 13)
    svg(d + "vehicle_3.svg", 120, 120, b)


# ---------------------------------------------------------------- the goods the furniture makes (120 x 120)

# the four kinds are drawn as they are named: burger, TV, gem, rocket; the second and third level's goods are the
# bigger model of the same thing (Big and Mega Burger, Smart and Giant TV, Cut and Royal Gem, Space and Star
# Rocket), and the rarity shows in one band of the rarity's colour (the plate, the TV's stand, the cushion, the
# rocket's stripe)
RARITY_BANDS = [("#B7BEC6", "#8F98A2"), ("#76C465", "#4F9A42"), ("#4FA3E6", "#3379B8"), ("#B07BE3", "#8552B8"), ("#F5A442", "#CC7A1C")]
BUN, BUN_SH, BUN_LT = "#E9A94E", "#C47F2C", "#F6CB82"
PATTY, PATTY_SH = "#7A3F22", "#5A2B16"
CHEESE, LETTUCE, TOMATO = "#FFD23C", "#7BC65A", "#E0503C"
SCREEN, SCREEN_LT = "#3D5A80", "#8FC3E8"
GEM, GEM_SH, GEM_LT = "#E8506E", "#B02E4C", "#FF9DB2"
HULL, HULL_SH = "#F1F3F5", "#C3CAD1"


def tidy(d):
    """A path's numbers at two decimals at most, as the other shapes write theirs."""
    return re.sub(r"-?\d+\.\d{3,}", lambda m: f(float(m.group())), d)


def burger_stack(x, y, w, layers, bun_h, s=1.0):
    """A burger standing on y: a bottom bun, the layers bottom up, a domed sesame top bun of height bun_h."""
    b = [rect(x + 2 * s, y - 14 * s, w - 4 * s, 14 * s, BUN, 7 * s, 4 * s), rect(x + 5 * s, y - 6 * s, w - 10 * s, 3 * s, BUN_SH, 1.5, 0)]
    y -= 14 * s
    for kind in layers:
        if kind == "patty":
            h = 10 * s
            b += [rect(x - 1 * s, y - h, w + 2 * s, h, PATTY, 5 * s, 4 * s), line(x + 8 * s, y - h / 2, x + w - 8 * s, y - h / 2, PATTY_SH, 2 * s)]
        elif kind == "cheese":
            h = 5 * s
            pts = [(x - 4 * s, y - h), (x + w + 4 * s, y - h), (x + w + 2 * s, y)]
            for i in range(4, 0, -1):
                cx = x + w * i / 5
                pts += [(cx + 5 * s, y), (cx, y + 7 * s), (cx - 5 * s, y)]
            pts.append((x - 2 * s, y))
            b.append(poly(pts, CHEESE, 3.5 * s))
        elif kind == "tomato":
            h = 7 * s
            b.append(rect(x + 2 * s, y - h, w - 4 * s, h, TOMATO, 3 * s, 3.5 * s))
        else:  # lettuce
            h = 7 * s
            # a leaf edge waving below the patty line
            wave = " ".join(f"Q{x + w - (i + 0.5) * w / 6} {y + 5 * s} {x + w - (i + 1) * w / 6} {y}" for i in range(6))
            b.append(path(tidy(f"M{x - 5 * s} {y - h} L{x + w + 5 * s} {y - h} L{x + w} {y} {wave} Z"), LETTUCE, 3.5 * s))
        y -= h
    top = f"M{x} {y} Q{x - 2 * s} {y - bun_h} {x + w / 2} {y - bun_h} Q{x + w + 2 * s} {y - bun_h} {x + w} {y} Z"
    b += [path(tidy(top), BUN, 4 * s), path(tidy(f"M{x + w * 0.18} {y - bun_h * 0.45} Q{x + w * 0.3} {y - bun_h * 0.85} {x + w * 0.5} {y - bun_h * 0.86}"), "none", 4 * s, BUN_LT)]
    for dx, dy in ((0.3, 0.55), (0.5, 0.7), (0.68, 0.5), (0.42, 0.35), (0.8, 0.3), (0.2, 0.25)):
        b.append(ellipse(x + w * dx, y - bun_h * dy, 3 * s, 1.8 * s, "#FFF6E0", 1.5 * s))
    return b


def burger(grade, band, band_sh):
    # a plain burger, the Big one with two patties and cheese, the Mega with three, tomato and a pick through it
    b = [ellipse(60, 100, 52, 12, band, 5), ellipse(60, 98, 42, 8, "none", 3, band_sh)]
    if grade == 1:
        return b + burger_stack(22, 98, 76, ["patty", "lettuce"], 30)
    if grade == 2:
        return b + burger_stack(18, 98, 84, ["patty", "cheese", "patty", "lettuce"], 28)
    b += [line(60, 2, 60, 30, DARKWOOD, 4), poly([(60, 4), (80, 9), (60, 15)], RED, 3)]
    return b + burger_stack(18, 98, 84, ["patty", "cheese", "patty", "tomato", "patty", "cheese", "lettuce"], 24, 0.85)


def tv(grade, band, band_sh):
    if grade == 1:
        # a boxy TV on feet, two antennas, a speaker strip in the rarity's colour beside the knobs
        b = [line(52, 28, 34, 6, INK, 4), line(68, 28, 86, 6, INK, 4), circle(34, 6, 4, RED, 3), circle(86, 6, 4, RED, 3),
             rect(26, 96, 12, 10, DARKWOOD, 3, 3), rect(82, 96, 12, 10, DARKWOOD, 3, 3)]
        b += block(12, 28, 96, 72, 10, WOOD_LT, WOOD, WOOD_SH, 10)
        b += [rect(20, 40, 62, 50, SCREEN, 10, 4), path("M26 58 Q28 46 40 44", "none", 4, SCREEN_LT),
              rect(86, 40, 16, 50, band, 4, 3), circle(94, 50, 5, STEEL, 3), circle(94, 64, 5, STEEL, 3)]
        for y in (74, 80, 86):
            b.append(line(89, y, 99, y, band_sh, 2))
        return b
    if grade == 2:
        # a thin screen with its apps on a foot in the rarity's colour
        b = [rect(52, 84, 16, 12, STEEL_SH, 2, 3), path("M24 106 Q26 92 60 92 Q94 92 96 106 Z", band, 4), line(36, 100, 84, 100, band_sh, 3),
             rect(8, 20, 104, 68, "#2F3440", 8, 4), rect(15, 26, 90, 54, SCREEN, 4, 3)]
        for i, colour in enumerate((RED, GREEN, YELLOW, PURPLE, ORANGE, BLUE_SH)):
            x, y = 22 + (i % 3) * 28, 32 + (i // 3) * 22
            b.append(rect(x, y, 20, 16, colour, 4, 2.5))
        return b + [rect(52, 82, 16, 4, band, 1, 0)]
    # the wide screen showing a sunny field over a sound bar in the rarity's colour, on two legs
    b = [line(24, 92, 18, 106, INK, 5), line(96, 92, 102, 106, INK, 5),
         rect(2, 12, 116, 76, "#2F3440", 8, 4), rect(8, 18, 104, 64, "#9CD3F2", 4, 3),
         circle(88, 34, 9, YELLOW, 3), path("M10 70 Q36 50 62 66 Q84 54 110 64 L110 80 L10 80 Z", GREEN, 3),
         path("M10 76 Q40 66 70 74 Q92 68 110 74 L110 80 L10 80 Z", GREEN_SH, 0), rect(8, 18, 104, 64, "none", 4, 3),
         rect(14, 86, 92, 12, band, 5, 4)]
    for x in range(24, 100, 8):
        b.append(circle(x, 92, 1.8, band_sh, 0))
    return b


def cushion(band, band_sh):
    return [path("M14 96 Q10 82 28 82 L92 82 Q110 82 106 96 Q110 108 92 106 L28 106 Q10 108 14 96 Z", band, 5),
            path("M20 98 Q60 104 100 98", "none", 3, band_sh), circle(14, 100, 4, GOLD, 3), circle(106, 100, 4, GOLD, 3)]


def cut_gem(cx, top, w, h, s=1.0):
    """A brilliant-cut gem: a crown of height h * 0.3 over a pavilion coming to a point."""
    l, r, mid = cx - w / 2, cx + w / 2, top + h * 0.3
    tl, tr = cx - w * 0.3, cx + w * 0.3
    return [poly([(tl, top), (tr, top), (r, mid), (cx, top + h), (l, mid)], GEM, 0),
            poly([(tl, top), (tr, top), (r, mid), (l, mid)], GEM_LT, 0),
            poly([(cx + w * 0.16, mid), (r, mid), (cx, top + h)], GEM_SH, 0),
            line(l, mid, r, mid, INK, 3 * s), line(cx - w * 0.16, mid, cx, top + h, INK, 2.5 * s), line(cx + w * 0.16, mid, cx, top + h, INK, 2.5 * s),
            line(tl, top, cx - w * 0.16, mid, INK, 2.5 * s), line(tr, top, cx + w * 0.16, mid, INK, 2.5 * s), line(cx, top, cx - w * 0.16, mid, INK, 2.5 * s),
            line(cx, top, cx + w * 0.16, mid, INK, 2.5 * s),
            poly([(tl, top), (tr, top), (r, mid), (cx, top + h), (l, mid)], "none", 4.5 * s)]


def sparkle(x, y, r):
    return [path(tidy(f"M{x} {y - r} Q{x} {y} {x + r} {y} Q{x} {y} {x} {y + r} Q{x} {y} {x - r} {y} Q{x} {y} {x} {y - r} Z"), "#FFFFFF", 2)]


def gem(grade, band, band_sh):
    # a rough crystal, then the cut gem, then the cut gem under a gold crown, each on a cushion in the rarity's colour
    b = cushion(band, band_sh)
    if grade == 1:
        b += [poly([(40, 90), (36, 46), (54, 20), (70, 44), (68, 90)], GEM, 4.5), poly([(54, 20), (70, 44), (68, 90), (54, 90)], GEM_SH, 0),
              poly([(40, 90), (36, 46), (54, 20), (50, 48), (50, 90)], GEM_LT, 0), poly([(40, 90), (36, 46), (54, 20), (70, 44), (68, 90)], "none", 4.5),
              line(54, 20, 50, 48, INK, 2.5), line(50, 48, 50, 90, INK, 2.5), line(50, 48, 70, 44, INK, 2.5),
              poly([(68, 92), (72, 60), (84, 50), (92, 62), (88, 92)], GEM, 4), poly([(84, 50), (92, 62), (88, 92), (80, 92), (80, 62)], GEM_SH, 0),
              poly([(68, 92), (72, 60), (84, 50), (92, 62), (88, 92)], "none", 4), line(80, 62, 80, 92, INK, 2.5), line(72, 60, 80, 62, INK, 2.5), line(80, 62, 92, 62, INK, 2.5)]
        return b + sparkle(30, 36, 8)
    if grade == 2:
        return b + cut_gem(60, 26, 80, 66) + sparkle(28, 24, 9) + sparkle(96, 40, 6)
    b += cut_gem(60, 44, 72, 52, 0.9)
    b += [poly([(34, 44), (30, 14), (46, 28), (60, 8), (74, 28), (90, 14), (86, 44)], GOLD, 4), rect(32, 36, 56, 10, GOLD_SH, 2, 3),
          circle(60, 22, 4, BLUE, 2.5), circle(45, 34, 3, GREEN, 2), circle(75, 34, 3, GREEN, 2),
          circle(30, 14, 3.5, GOLD_LT, 2.5), circle(60, 8, 3.5, GOLD_LT, 2.5), circle(90, 14, 3.5, GOLD_LT, 2.5)]
    return b + sparkle(100, 60, 7)


def rocket_body(cx, top, bottom, hw, band, band_sh, windows, fins=2, s=1.0):
    """An upright rocket: a red nose over a white hull, fins at its foot, a stripe in the rarity's colour."""
    nose = top + hw * 1.9
    b = [poly([(cx - hw, bottom - 24 * s), (cx - hw - 16 * s, bottom + 4 * s), (cx - hw, bottom)], RED, 4 * s),
         poly([(cx + hw, bottom - 24 * s), (cx + hw + 16 * s, bottom + 4 * s), (cx + hw, bottom)], RED_SH, 4 * s),
         rect(cx - hw * 0.7, bottom - 2 * s, hw * 1.4, 8 * s, STEEL, 2, 3.5 * s),
         path(tidy(f"M{cx - hw} {bottom} L{cx - hw} {nose} Q{cx - hw} {top + hw * 0.6} {cx} {top} Q{cx + hw} {top + hw * 0.6} {cx + hw} {nose} L{cx + hw} {bottom} Z"), HULL, 0),
         rect(cx + hw * 0.35, nose, hw * 0.65, bottom - nose, HULL_SH, 0, 0),
         path(tidy(f"M{cx - hw} {nose} Q{cx - hw} {top + hw * 0.6} {cx} {top} Q{cx + hw} {top + hw * 0.6} {cx + hw} {nose} Z"), RED, 4 * s),
         rect(cx - hw, bottom - 22 * s, hw * 2, 10 * s, band, 0, 3.5 * s), line(cx - hw + 3, bottom - 14 * s, cx + hw - 3, bottom - 14 * s, band_sh, 2.5 * s),
         path(tidy(f"M{cx - hw} {bottom} L{cx - hw} {nose} Q{cx - hw} {top + hw * 0.6} {cx} {top} Q{cx + hw} {top + hw * 0.6} {cx + hw} {nose} L{cx + hw} {bottom} Z"), "none", 4.5 * s)]
    for wy in windows:
        b += [circle(cx, wy, hw * 0.45, "#BFE3F2", 4 * s), path(tidy(f"M{cx - hw * 0.25} {wy} A{hw * 0.25} {hw * 0.25} 0 0 1 {cx} {wy - hw * 0.25}"), "none", 2.5 * s, "#FFFFFF")]
    if fins == 3:
        b.append(rect(cx - 3 * s, bottom - 10 * s, 6 * s, 16 * s, RED, 3 * s, 3.5 * s))
    return b


def flame(cx, y, w, h):
    return [path(tidy(f"M{cx - w / 2} {y} Q{cx - w / 2} {y + h * 0.6} {cx} {y + h} Q{cx + w / 2} {y + h * 0.6} {cx + w / 2} {y} Z"), ORANGE, 3.5),
            path(tidy(f"M{cx - w / 4} {y} Q{cx - w / 4} {y + h * 0.4} {cx} {y + h * 0.65} Q{cx + w / 4} {y + h * 0.4} {cx + w / 4} {y} Z"), YELLOW, 0)]


def rocket(grade, band, band_sh):
    # a toy rocket on its fins; the Space Rocket lifts off on a flame; the Star Rocket with boosters and a star
    if grade == 1:
        return rocket_body(60, 10, 90, 18, band, band_sh, [48])
    if grade == 2:
        return flame(60, 86, 24, 26) + rocket_body(60, 2, 82, 16, band, band_sh, [34, 54], 3)
    b = flame(28, 88, 14, 20) + flame(92, 88, 14, 20) + flame(60, 88, 22, 28)
    for x in (28, 92):
        b += [path(tidy(f"M{x - 9} 90 L{x - 9} 52 Q{x} 34 {x + 9} 52 L{x + 9} 90 Z"), HULL_SH, 4), path(tidy(f"M{x - 9} 54 Q{x} 34 {x + 9} 54 Z"), band, 3.5)]
    b += rocket_body(60, 2, 86, 18, band, band_sh, [30], 3)
    return b + star_shape(60, 56, 11, YELLOW, 3)


PRODUCTS = {1: burger, 2: tv, 3: gem, 4: rocket}


def products():
    """goods/p_<kind>_<grade>_<rarity>.svg for every product row (kind 1-4, grade 1-3, rarity 0-4)."""
    made = []
    for kind, draw in PRODUCTS.items():
        for grade in (1, 2, 3):
            for rarity in range(5 if grade == 1 else 3):
                band, band_sh = RARITY_BANDS[rarity]
                name = f"goods/p_{kind}_{grade}_{rarity}.svg"
                svg(name, 120, 120, [ellipse(60, 110, 42, 6, SHADOW, 0)] + draw(grade, band, band_sh))
                made.append(name)
    return made


# ---------------------------------------------------------------- the weapon kinds' icons (120 x 120)

def gun(barrel_len, body_len, grip=True, stock=False, mag=None, scope=False, tube=False, colour=STEEL, colour_sh=STEEL_SH, wood=None):
    """A side-on gun pointing right: a receiver, a barrel, a grip and, by kind, a stock, a magazine, a scope."""
    x0 = 60 - (body_len + barrel_len) / 2
    y = 50
    b = []
    if stock:
        b += [poly([(x0 - 2, y + 2), (x0 + 18, y + 2), (x0 + 18, y + 22), (x0 - 6, y + 34), (x0 - 10, y + 30)], wood or colour_sh, 5)]
    if mag:
        b += [poly([(x0 + body_len * 0.55, y + 18), (x0 + body_len * 0.55 + 14, y + 18), (x0 + body_len * 0.55 + 18 + mag * 0.3, y + 18 + mag),
                    (x0 + body_len * 0.55 + 4 + mag * 0.3, y + 18 + mag)], colour_sh, 5)]
    if grip:
        b += [poly([(x0 + 14, y + 16), (x0 + 30, y + 16), (x0 + 26, y + 44), (x0 + 10, y + 44)], wood or "#3C3F4A", 5)]
    if tube:
        b += [rect(x0, y - 6, body_len + barrel_len, 24, GREEN_SH, 10, 5), poly([(x0 + body_len + barrel_len - 4, y - 12), (x0 + body_len + barrel_len + 16, y + 6),
                                                                              (x0 + body_len + barrel_len - 4, y + 24)], RED, 5)]
    else:
        b += [rect(x0 + body_len - 4, y + 2, barrel_len + 4, 10, colour_sh, 3, 4), rect(x0, y - 4, body_len, 22, colour, 5, 5),
              rect(x0 + 4, y - 2, body_len - 8, 6, "#FFFFFF40", 2, 0)]
    if scope:
        b += [rect(x0 + body_len * 0.2, y - 18, body_len * 0.6, 12, INK, 5, 0), circle(x0 + body_len * 0.2 + 4, y - 12, 5, "#BFE3F2", 3)]
    b.append(rect(x0 + 30, y + 14, 12, 10, "none", 5, 4))
    # drawn small and scaled up a quarter about the icon's centre, so each kind fills its tile
    return ['<g transform="translate(60 66) scale(1.25) translate(-60 -60)">'] + b + ["</g>"]


def weapon_kinds():
    d = "weapons/"
    W = {
        "pistol": gun(22, 44),
        "smg": gun(26, 54, mag=30),
        "ar": gun(34, 58, stock=True, mag=24, wood=WOOD),
        "sg": gun(40, 48, stock=True, wood=DARKWOOD, colour=METAL, colour_sh=METAL_SH),
        "sr": gun(44, 50, stock=True, scope=True, wood=WOOD),
        "rpg": gun(20, 70, tube=True),
        "mmg": gun(38, 56, stock=True, mag=14, colour="#4A5A3A", colour_sh="#36432A"),
        "lg": gun(26, 52, colour=BLUE, colour_sh=BLUE_SH) + [path("M92 30 L82 46 L94 46 L84 64", "none", 5, YELLOW)],
        # a grenade, a fire bottle, a bat
        "grenade": [ellipse(60, 70, 30, 34, "#5D7A3D", 5), line(42, 58, 78, 58, "#465E2C", 4), line(42, 80, 78, 80, "#465E2C", 4),
                    line(60, 38, 60, 102, "#465E2C", 4), rect(48, 26, 24, 14, STEEL, 3, 5), path("M72 30 Q92 26 90 50", "none", 5, METAL),
                    circle(88, 22, 7, "none", 4, METAL_SH)],
        "alcohol": [path("M48 50 L48 30 L72 30 L72 50 Q90 58 90 76 L90 102 L30 102 L30 76 Q30 58 48 50 Z", "#8FC7A8", 5),
                    rect(32, 70, 56, 22, PAPER, 3, 4), rect(44, 18, 32, 14, "#F4E9D2", 4, 4),
                    path("M60 18 Q50 2 62 -2 Q60 8 70 4 Q72 14 60 18 Z", ORANGE, 3)],
        "melee": ['<g transform="rotate(40 60 60)">', path("M52 112 L52 56 Q48 20 60 10 Q72 20 68 56 L68 112 Z", WOOD, 5),
                  rect(50, 90, 20, 22, DARKWOOD, 4, 5), line(60, 20, 60, 60, WOOD_LT, 4), "</g>"],
        # the shop's bullets: a brass round and a clip of them (the ammunition)
        "bullet": [rect(46, 40, 28, 64, GOLD, 4, 5), rect(60, 42, 12, 60, GOLD_SH, 0, 0), path("M46 40 Q46 12 60 8 Q74 12 74 40 Z", "#C47A4A", 5),
                   rect(46, 40, 28, 64, "none", 4, 5), rect(42, 96, 36, 10, GOLD_SH, 3, 4)],
        "ammo": [rect(16, 60, 88, 42, "#5D7A3D", 6, 5), rect(16, 60, 88, 12, "#7E9A5A", 6, 5)] +
                [e for x in (30, 48, 66, 84) for e in (rect(x - 6, 30, 12, 32, GOLD, 3, 4), path(f"M{x - 6} 32 Q{x} 14 {x + 6} 32 Z", "#C47A4A", 4))],
    }
    for name, body in W.items():
        svg(d + name + ".svg", 120, 120, [ellipse(60, 110, 40, 6, SHADOW, 0)] + body)


# ---------------------------------------------------------------- the fight's supplies (120 x 120)

def supplies():
    d = "supplies/"
    S = {}
    # Bandage: a rolled bandage with a red cross tag
    S[1] = ['<g transform="rotate(-20 60 60)">', rect(22, 40, 60, 44, PAPER, 20, 5), ellipse(82, 62, 14, 22, "#FFFFFF", 5), ellipse(82, 62, 6, 10, PAPER_SH, 3),
            rect(22, 72, 60, 10, PAPER_SH, 0, 0), path("M22 62 L8 96 L30 96", "none", 5), rect(36, 48, 22, 22, "#FFFFFF", 3, 3),
            rect(43, 51, 8, 16, RED, 1, 0), rect(39, 55, 16, 8, RED, 1, 0), "</g>"]
    # Energy Bar: a wrapped bar with a lightning bolt
    S[2] = ['<g transform="rotate(-25 60 60)">', rect(12, 44, 96, 34, ORANGE, 8, 5), rect(12, 64, 96, 14, ORANGE_SH, 0, 0), rect(12, 44, 96, 34, "none", 8, 5),
            poly([(4, 44), (14, 52), (4, 60), (14, 68), (4, 78), (12, 78), (12, 44)], ORANGE_SH, 4), poly([(66, 40), (50, 62), (62, 62), (54, 82), (74, 56), (62, 56)], YELLOW, 4), "</g>"]
    # Lucky Coin: a gold coin with a four-leaf clover
    S[3] = coin_icon(60, 56, 42)[:-1] + [circle(x, y, 9, GREEN, 3) for x, y in ((52, 48), (68, 48), (52, 64), (68, 64))] + [line(60, 56, 66, 80, GREEN_SH, 4)]
    # Toolbox: a red box with a handle and a wrench
    S[4] = [rect(40, 22, 40, 20, "none", 6, 6), rect(14, 40, 92, 62, RED, 8, 5), rect(14, 78, 92, 24, RED_SH, 0, 0), rect(14, 40, 92, 62, "none", 8, 5),
            rect(14, 40, 92, 18, "#F07A66", 8, 5), rect(50, 52, 20, 12, METAL, 3, 4)]
    # Megaphone: a cone with a handle
    S[5] = [poly([(20, 48), (40, 48), (98, 20), (98, 96), (40, 70), (20, 70)], YELLOW, 5), poly([(40, 62), (98, 80), (98, 96), (40, 70)], YELLOW_SH, 0),
            poly([(20, 48), (40, 48), (98, 20), (98, 96), (40, 70), (20, 70)], "none", 5), ellipse(98, 58, 8, 38, "#FFF2B8", 5),
            rect(44, 70, 14, 28, STEEL, 4, 5), rect(12, 46, 12, 26, STEEL_SH, 4, 5)]
    # Lantern: a glowing lantern with a ring
    S[6] = [circle(60, 64, 36, "#FFE27A50", 0), circle(60, 14, 8, "none", 5), rect(36, 22, 48, 12, STEEL, 4, 5), rect(40, 34, 40, 56, "#FFE27A", 8, 5),
            path("M60 46 Q50 60 60 74 Q70 60 60 46 Z", ORANGE, 3), line(50, 34, 50, 90, STEEL_SH, 4), line(70, 34, 70, 90, STEEL_SH, 4),
            rect(32, 88, 56, 14, STEEL, 4, 5)]
    # Golden Wrench
    S[7] = ['<g transform="rotate(45 60 60)">', rect(52, 40, 16, 70, GOLD, 6, 5), rect(60, 40, 8, 70, GOLD_SH, 3, 0), rect(52, 40, 16, 70, "none", 6, 5),
            path("M40 14 Q40 44 60 46 Q80 44 80 14 L70 14 L70 28 L50 28 L50 14 Z", GOLD, 5), line(56, 60, 56, 96, GOLD_LT, 3), "</g>"]
    # Crown
    S[8] = [poly([(16, 90), (12, 34), (38, 58), (60, 24), (82, 58), (108, 34), (104, 90)], GOLD, 5), poly([(60, 24), (82, 58), (108, 34), (104, 90), (60, 90)], GOLD_SH, 0),
            poly([(16, 90), (12, 34), (38, 58), (60, 24), (82, 58), (108, 34), (104, 90)], "none", 5), rect(14, 84, 92, 16, GOLD_SH, 4, 5),
            circle(60, 68, 8, RED, 4), circle(34, 74, 6, BLUE, 3), circle(86, 74, 6, GREEN, 3)] + [circle(x, y, 5, GOLD_LT, 3) for x, y in ((12, 32), (60, 22), (108, 32))]
    # Star Map: a night-blue chart with stars and a dotted route
    S[9] = [rect(14, 22, 92, 76, "#2C3E62", 6, 5), rect(8, 16, 12, 88, PAPER, 5, 4), rect(100, 16, 12, 88, PAPER, 5, 4),
            f'<path d="M30 84 Q50 50 70 64 T96 34" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-dasharray="5 6"/>'] + \
        star_shape(30, 84, 8, YELLOW, 3) + star_shape(70, 64, 7, "#FFFFFF", 3) + star_shape(92, 36, 10, YELLOW, 3) + [circle(44, 40, 3, "#FFFFFF", 0), circle(82, 86, 3, "#FFFFFF", 0)]
    for k, body in S.items():
        svg(d + f"supply_{k}.svg", 120, 120, [ellipse(60, 110, 40, 6, SHADOW, 0)] + body)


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
    # the shop fronts (3.2 x 2.2), one per street, are street_fronts(); the door, window and awning go over them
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


def street_fronts():
    """One shop front per fight street (320 x 220, greys the street's colour tints): the door, window and awning are
    laid over each at the same places, so only the wall, the sign and the trim tell the streets apart."""
    d = "street/"
    w, h = 320, 220

    def wall(extra, sign_fill="#FFFFFF", top=None):
        b = [rect(4, 4, w - 8, h - 4, G_BASE, 8)] + extra
        b += top or [rect(4, 4, w - 8, 40, G_SHADE, 8), rect(30, 12, w - 60, 24, sign_fill, 4, 3)]
        b += [rect(4, h - 18, w - 8, 18, G_DEEP, 2, 0), rect(4, 4, w - 8, h - 4, "none", 8)]
        return b

    # 1 the back alley: old brick in courses, a drainpipe, a bin by the wall
    b = []
    for y in range(60, h - 20, 22):
        b.append(line(8, y, w - 8, y, G_SHADE, 2))
        for x in range(30 + (20 if (y // 22) % 2 else 0), w - 10, 40):
            b.append(line(x, y, x, y + 22, G_SHADE, 2))
    b += [rect(w - 30, 44, 10, h - 62, G_DEEP, 3, 3), rect(w - 66, h - 60, 34, 42, G_DEEP, 4, 3), rect(w - 70, h - 64, 42, 8, G_SHADE, 3, 3)]
    svg(d + "shop_1.svg", w, h, wall(b))
    # 2 the market: timber boards, a striped sign, crates of fruit by the door
    b = [line(x, 44, x, h - 18, G_SHADE, 3) for x in range(24, w - 8, 22)]
    b += [rect(w - 72, h - 56, 40, 38, G_SHADE, 3, 3), line(w - 72, h - 40, w - 32, h - 40, G_DEEP, 2)] + \
        [circle(w - 62 + k * 10, h - 62, 6, "#F08A32", 3) for k in range(3)]
    top = [rect(4, 4, w - 8, 40, G_SHADE, 8)] + [rect(30 + i * 26, 12, 26, 24, "#FFFFFF" if i % 2 == 0 else G_SHADE, 0, 3) for i in range(10)]
    svg(d + "shop_2.svg", w, h, wall(b, top=top))
    # 3 the docks: a warehouse of corrugated sheet, a hazard stripe, rivets
    b = [rect(x, 44, 8, h - 62, G_SHADE, 0, 0) for x in range(12, w - 12, 16)]
    b += [rect(8, h - 34, w - 16, 14, G_DEEP, 0, 0)] + [line(12 + k * 24, h - 34, 24 + k * 24, h - 20, "#FFFFFF", 5) for k in range(12)]
    b += [circle(x, 50, 3, G_DEEP, 0) for x in range(20, w - 10, 30)]
    svg(d + "shop_3.svg", w, h, wall(b))
    # 4 the square: a stone front in big blocks, pillars at the corners, a pediment over the sign
    b = []
    for y in range(48, h - 20, 34):
        b.append(line(8, y, w - 8, y, G_SHADE, 3))
        for x in range(40 + (30 if (y // 34) % 2 else 0), w - 10, 60):
            b.append(line(x, y, x, y + 34, G_SHADE, 3))
    b += [rect(8, 44, 22, h - 62, G_SHADE, 3, 3), rect(w - 30, 44, 22, h - 62, G_SHADE, 3, 3)]
    top = [poly([(4, 44), (w / 2, 2), (w - 4, 44)], G_SHADE), rect(90, 18, w - 180, 20, "#FFFFFF", 4, 3)]
    svg(d + "shop_4.svg", w, h, wall(b, top=top))
    # 5 the diner: small tiles below a plaster band, a round clock over the door
    b = [rect(8, 120, w - 16, h - 138, G_SHADE, 0, 0)]
    for y in range(120, h - 18, 16):
        b.append(line(8, y, w - 8, y, G_DEEP, 2))
    for x in range(8, w - 8, 16):
        b.append(line(x, 120, x, h - 18, G_DEEP, 2))
    b += [line(8, 118, w - 8, 118, INK, 4), circle(w / 2, 70, 16, "#FFFFFF", 4), line(w / 2, 70, w / 2, 60, INK, 3), line(w / 2, 70, w / 2 + 8, 74, INK, 3)]
    top = [rect(4, 4, w - 8, 40, G_DEEP, 20), rect(40, 12, w - 80, 24, "#FFFFFF", 12, 3)]
    svg(d + "shop_5.svg", w, h, wall(b, top=top))
    # 6 the high street: a tall town house in clapboard, a cornice, a balcony rail over the window
    b = [line(8, y, w - 8, y, G_SHADE, 3) for y in range(56, h - 20, 14)]
    b += [rect(w - 130, 96, 120, 8, G_DEEP, 2, 3)] + [line(x, 104, x, 116, G_DEEP, 3) for x in range(w - 124, w - 10, 12)]
    top = [rect(0, 0, w, 14, G_DEEP, 4), rect(4, 14, w - 8, 30, G_SHADE, 0, 0), rect(50, 18, w - 100, 22, "#FFFFFF", 4, 3)]
    svg(d + "shop_6.svg", w, h, wall(b, top=top))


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
    heads()
    zombies()
    gear()
    items()
    main_icons()
    pets()
    vehicles()
    products()
    weapon_kinds()
    supplies()
    street()
    street_fronts()
    level_map()
    print(f"wrote {len(written)} drawings under {os.path.relpath(ROOT)}", file=sys.stderr)


if __name__ == "__main__":
    main()

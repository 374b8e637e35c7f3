#!/usr/bin/env python3
"""Writes the templates of the order-entry puzzles, the wheel locks and their reveals from the game's design data.

Writes content/templates/Screen/Screen<n>.yaml for SCREENS: the screen behaviour with the navigator fields of the
design row, the lock faces (wheels with their texts), one tap target per design tap named by its id, and the OK
buttons. Rectangles over world things carry WorldTapTarget once the game has it.

Usage: python3 tools/screens-orders/make_orders.py [path/to/design.yaml]
Re-run after the design changes and commit the output: the game never reads the design file.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "screens-common"))
from screen_common import ROOT, DEFAULT_DESIGN, HIDDEN, ITEM_BAR_TOP, load_screens, nav_fields, object_fields, num, vec  # noqa: E402

SCREENS = [110, 125, 126, 130, 131, 215, 216, 415, 416, 425, 426, 452, 453, 626, 627]
# Classes that sit beside a plain ScreenController instead of replacing it.
PLAIN = {"Screen110", "Screen453"}

CANVAS_W, CANVAS_H = 750.0, 1334.0
OK_POS, OK_SIZE = (230.0, -320.0), (160.0, 90.0)
PLATE, INK = "#263552e6", "#f3edd2ff"
WORLD_SIZE = {110: (220, 220), 126: (260, 260), 130: (160, 160), 131: (260, 260)}
WORLD_TAP = os.path.exists(os.path.join(ROOT, "src", "Moonlit.Game", "screens", "WorldTapTarget.cs"))

WHEEL_Y, WHEEL_W, WHEEL_H = 60.0, 120.0, 170.0
ARROW_DY, ARROW_W, ARROW_H = 140.0, 120.0, 90.0
DIGIT_LOCKS = {
    # wheel x, frame colour of each wheel (box 4 frames its wheels pink, white and green)
    125: ([-150, 0, 150], ["#f2a6c4ff", "#f4f1e8ff", "#6fbf7aff"]),
    415: ([-225, -75, 75, 225], ["#8a8f96ff"] * 4),
}
LETTER_LOCKS = {
    215: ([-240, -80, 80, 240], None),
    # signs over the wheels, drawn as the tablet carves them: water drop, flame, snowflake, lightning bolt
    425: ([-240, -80, 80, 240], [("sign_drop", "#4f8fe0ff"), ("sign_flame", "#f07a2aff"), ("sign_snow", "#eef6ffff"), ("sign_bolt", "#f5d33aff")]),
}


def place(at, size):
    """Centre of a rectangle at the design point, kept on the canvas and above the item bar."""
    u, v = at
    x, y = (u - 0.5) * CANVAS_W, (0.5 - v) * CANVAS_H
    w, h = size
    x = max(-CANVAS_W / 2 + w / 2, min(CANVAS_W / 2 - w / 2, x))
    y = max(ITEM_BAR_TOP + h / 2, min(CANVAS_H / 2 - h / 2, y))
    return x, y


# ---- tree nodes: dicts with name, comment, position, behaviours [(type, [(key, value)])], children ----

def node(name, pos=None, size=None, comment=None):
    n = {"name": name, "comment": comment, "pos": pos, "behaviours": [], "children": [], "press": None}
    if size is not None:
        n["behaviours"].append(("UiRect", [("Size", vec(size))]))
    return n


def img(n, colour, raycast, sprite=None):
    fields = ([("Sprite", sprite)] if sprite else []) + [("Color", f'"{colour}"'), ("RaycastTarget", "true" if raycast else "false")]
    n["behaviours"].append(("Image", fields))
    return n


def btn(n, handler):
    n["behaviours"].append(("Button", [("Message", handler), ("Target", '""')]))
    return n


def text(n, value, size, font, colour):
    t = node("Text", None, size)
    t["behaviours"].append(("Text", [("Value", f'"{value}"'), ("FontSize", str(font)), ("Color", f'"{colour}"')]))
    n["children"].append(t)
    return n


def pressed(n, face):
    """The button's face sinks while pressed: face is a path from the template's root, or from the button ("./Face")."""
    n["press"] = face
    return n


def emit(out, n, ind, parent=""):
    p = "  " * ind
    path = f"{parent}/{n['name']}" if parent else n["name"]
    if n["press"]:
        face = path + n["press"][1:] if n["press"].startswith("./") else n["press"]
        n["behaviours"].append(("ShikakeButton", [("m_Obj", face)]))
    if n["comment"]:
        out.append(f"{p}# {n['comment']}")
    out.append(f"{p}- name: {n['name']}")
    if n["pos"] is not None:
        out.append(f"{p}  position: [{num(n['pos'][0])}, {num(n['pos'][1])}, 0]")
    if n["behaviours"]:
        out.append(f"{p}  behaviours:")
        for typ, fields in n["behaviours"]:
            out.append(f"{p}    - type: {typ}")
            for k, v in fields:
                out.append(f"{p}      {k}: {v}")
    if n["children"]:
        out.append(f"{p}  children:")
        for c in n["children"]:
            emit(out, c, ind + 2, path)


# ---- pieces ----

def plate_button(tap, pos, size, handler, sprite=None):
    """A visible button: the tap rectangle stays put while its face (plate and label) sinks under the finger."""
    n = img(node(tap["id"], pos, size, tap["covers"]), HIDDEN, True)
    n = btn(n, handler) if handler else tap_class(n, tap)
    n["children"].append(img(node("Face", None, size), PLATE, False, sprite))
    return pressed(n, "./Face"), n["children"][-1]


def ok_button(tap, pos=OK_POS):
    n, f = plate_button(tap, pos, OK_SIZE, "OnOKButton")
    text(f, "OK", OK_SIZE, 40, INK)
    return n


def tap_class(n, tap):
    cls = tap["cls"]
    if "." in cls:
        return btn(n, cls.split(".", 1)[1])
    fields = [(k, "true" if v is True else "false" if v is False else str(v)) for k, v in (tap.get("fields") or {}).items()]
    n["behaviours"].append((cls, fields))
    return n


def world_rect(tap, size):
    """An invisible rectangle over a world thing."""
    n = tap_class(img(node(tap["id"], place(tap["at"], size), size, tap["covers"]), HIDDEN, True), tap)
    if WORLD_TAP and tap.get("aim"):
        n["behaviours"].append(("WorldTapTarget", [("m_Aim", vec(tap["aim"])), ("m_Size", vec(size))] + object_fields(tap)))
    return n


def icon_button(tap, pos, icons):
    n, f = plate_button(tap, pos, (180, 180), None)
    for k, (sprite, dx, w, h) in enumerate(icons, start=1):
        f["children"].append(img(node(f"Icon{k}", (dx, 0), (w, h)), INK, False, sprite))
    return n


def wheel(k, x, y, frame, value):
    """One wheel: its frame, the face and the character text the screen writes."""
    w = img(node(f"Wheel{k}", (x, y), (WHEEL_W + 12, WHEEL_H + 12)), frame, False, "rounded")
    f = img(node("Face", (0, 0), (WHEEL_W, WHEEL_H)), "#fbf6e6ff", False, "rounded")
    text(f, value, (WHEEL_W, WHEEL_H), 96, "#2b2118ff")
    w["children"].append(f)
    return w


def face(name, xs, top, bottom):
    width = max(xs) - min(xs) + WHEEL_W + 80
    cy = (top + bottom) / 2
    return img(node(name, (0, cy), (width, top - bottom), "the lock face"), "#b08d3ee6", False, "rounded"), cy


def find_tap(screen, handler):
    return next(t for t in screen.get("taps") or [] if t["cls"].endswith("." + handler))


def digit_lock(screen, no):
    xs, frames = DIGIT_LOCKS[no]
    group = "m_GrpButtonObj" if no == 125 else "m_ButtonObj"
    refs = [("m_ShikakeSujiObj", "ShikakeSuji"), (group, "GrpButton"),
            ("m_Text", "[" + ", ".join(f"ShikakeSuji/Wheel{k}/Face/Text" for k in range(1, len(xs) + 1)) + "]")]
    f, cy = face("ShikakeSuji", xs, WHEEL_Y + WHEEL_H / 2 + 40, WHEEL_Y - WHEEL_H / 2 - 40)
    for k, x in enumerate(xs, start=1):
        f["children"].append(wheel(k, x, WHEEL_Y - cy, frames[k - 1], "0"))
    grp = node("GrpButton")
    for k, x in enumerate(xs, start=1):
        tap = find_tap(screen, f"OnButton{k}")
        b = btn(img(node(tap["id"], (x, WHEEL_Y), (WHEEL_W + 12, WHEEL_H + 12), tap["covers"]), HIDDEN, True), f"OnButton{k}")
        grp["children"].append(pressed(b, f"ShikakeSuji/Wheel{k}/Face"))
    grp["children"].append(ok_button(find_tap(screen, "OnOKButton")))
    return refs, [f, grp]


def letter_lock(screen, no):
    xs, signs = LETTER_LOCKS[no]
    refs = [("m_ShikakeMojiObj", "ShikakeMoji"),
            ("m_Text", "[" + ", ".join(f"ShikakeMoji/Wheel{k}/Face/Text" for k in range(1, len(xs) + 1)) + "]")]
    top = WHEEL_Y + ARROW_DY + ARROW_H / 2 + (110 if signs else 30)
    bottom = WHEEL_Y - ARROW_DY - ARROW_H / 2 - 30
    f, cy = face("ShikakeMoji", xs, top, bottom)
    for k, x in enumerate(xs, start=1):
        f["children"].append(wheel(k, x, WHEEL_Y - cy, "#8a8f96ff", "A"))
    for k, (sprite, colour) in enumerate(signs or [], start=1):
        f["children"].append(img(node(f"Sign{k}", (xs[k - 1], WHEEL_Y + ARROW_DY + ARROW_H / 2 + 50 - cy), (84, 84)), colour, False, sprite))
    # The fan box has no button group of its own: its buttons come and go with the face.
    if no == 425:
        refs.append(("m_ShikakeButtonObj", "ShikakeButton"))
        holder, dy = node("ShikakeButton"), 0.0
    else:
        holder, dy = f, -cy
    for k, x in enumerate(xs, start=1):
        for handler, sy, mark in (("OnUpButton", ARROW_DY, "+"), ("OnDownButton", -ARROW_DY, "-")):
            tap = find_tap(screen, f"{handler}{k}")
            b, bf = plate_button(tap, (x, WHEEL_Y + sy + dy), (ARROW_W, ARROW_H), f"{handler}{k}", "rounded")
            holder["children"].append(b)
            text(bf, mark, (ARROW_W, ARROW_H), 56, INK)
    holder["children"].append(ok_button(find_tap(screen, "OnOKButton"), (OK_POS[0], OK_POS[1] + dy)))
    return refs, [f] if holder is f else [f, holder]


def order_buttons(screen, no):
    name, field = ("ShikakeButton", "m_ShikakeButtonObj") if no == 626 else ("GrpButton", "m_GrpButtonObj")
    grp = node(name)
    # each button wears the picture its clue draws: the paw prints' straight arrows, the wind-chime strip's
    # turning arrows, the fan's bowing figure and clapping hands
    left, right = ("turn_ccw", "turn_cw") if no == 452 else ("arrow_left", "arrow_right")
    icons = {
        "OnLeftButton": ((-200, -140), [(left, 0, 130, 130)]),
        "OnRightButton": ((200, -140), [(right, 0, 130, 130)]),
        "OnOjigiButton": ((-180, -160), [("figure_bow", 0, 140, 140)]),
        "OnHakushuButton": ((40, -160), [("hands_clap", 0, 140, 140)]),
    }
    for tap in screen.get("taps") or []:
        handler = tap["cls"].split(".", 1)[1]
        if handler == "OnOKButton":
            continue
        if tap.get("at"):
            grp["children"].append(world_rect(tap, WORLD_SIZE[no]))
        else:
            pos, ic = icons[handler]
            grp["children"].append(icon_button(tap, pos, ic))
    grp["children"].append(ok_button(find_tap(screen, "OnOKButton")))
    return [(field, name)], [grp]


def screen_template(screen):
    no = int(screen["no"])
    cls = screen["behaviour"]["cls"]
    if no in DIGIT_LOCKS:
        refs, children = digit_lock(screen, no)
    elif no in LETTER_LOCKS:
        refs, children = letter_lock(screen, no)
    elif no in (130, 452, 626):
        refs, children = order_buttons(screen, no)
    else:
        refs, children = [], [world_rect(t, WORLD_SIZE.get(no, (260, 260))) for t in screen.get("taps") or []]

    out = [f"# Screen {no}: {screen['shows']}",
           "# Generated by tools/screens-orders/make_orders.py; change the design and run the tool again.",
           f"name: Screen{no}", "behaviours:",
           "  - type: " + ("ScreenController" if cls in PLAIN else cls)]
    out += [f"    {k}: {v}" for k, v in nav_fields(screen)]
    if cls in PLAIN:
        out.append(f"  - type: {cls}")
    out += [f"    {k}: {v}" for k, v in refs]
    if children:
        out.append("children:")
        for c in children:
            emit(out, c, 1)
    return "\n".join(out) + "\n"


def main():
    path = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_DESIGN
    screens = load_screens(path)
    for no in SCREENS:
        target = os.path.join(ROOT, "content", "templates", "Screen", f"Screen{no}.yaml")
        with open(target, "w", encoding="utf-8") as f:
            f.write(screen_template(screens[no]))
        print("wrote", os.path.relpath(target, ROOT))


if __name__ == "__main__":
    main()

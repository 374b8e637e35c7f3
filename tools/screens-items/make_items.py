#!/usr/bin/env python3
"""Writes the templates of the item-use and placement screens from the game's design data.

Writes content/templates/Screen/Screen<n>.yaml for the screens listed in SCREENS: the screen behaviour with the
navigator fields of the design row (or a plain ScreenController beside it), one tap rectangle per design tap
(named by its id), and the few objects a behaviour switches (the ultraviolet view, the river-bank groups).
Rectangles over world things carry WorldTapTarget once the game has it.

Usage: python3 tools/screens-items/make_items.py [path/to/design.yaml]
Re-run after the design changes and commit the output: the game never reads the design file.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "screens-common"))
from screen_common import ROOT, DEFAULT_DESIGN, HIDDEN, ITEM_BAR_TOP, Out, handler_of, load_screens, nav_fields, object_fields, num, vec  # noqa: E402

SCREENS = [310, 311, 312, 322, 351, 420, 421, 506, 507, 516, 518, 521, 522, 523, 531, 532, 566, 567, 585, 586,
           588, 595, 596, 625, 635, 636, 637, 645, 646, 647]
# Classes that sit beside a plain ScreenController instead of replacing it.
PLAIN = {"Screen310", "Screen322", "Screen351", "Screen420", "Screen506", "Screen521", "Screen522", "Screen585",
         "Screen595", "Screen625", "Screen635", "Screen645", "SetCandleScreen"}
# Tap rectangles that live inside an object the screen behaviour switches by event.
GROUPS = {
    521: [("Screen522Button", "m_Screen522ButtonObj", ["t521_bed"]),
          ("Screen525Button", "m_Screen525ButtonObj", ["t521_cross"])],
}

CANVAS_W, CANVAS_H = 750.0, 1334.0
WIDE_SIZE, CLOSE_SIZE, MIN_SIZE = 180.0, 260.0, 60.0

WORLD_TAP = os.path.exists(os.path.join(ROOT, "src", "Moonlit.Game", "screens", "WorldTapTarget.cs"))


def rects(screen):
    """Centre and size of every tap rectangle; neighbours are shrunk apart so that none covers another."""
    wide = float(screen["camera"]["fov"]) >= 60
    out = []
    for t in screen.get("taps") or []:
        if not t.get("at"):
            continue
        u, v = t["at"]
        s = WIDE_SIZE if wide else CLOSE_SIZE
        out.append([t, (u - 0.5) * CANVAS_W, (0.5 - v) * CANVAS_H, s, s])
    for i, a in enumerate(out):
        for b in out[i + 1:]:
            dx, dy = abs(a[1] - b[1]), abs(a[2] - b[2])
            if dx >= (a[3] + b[3]) / 2 or dy >= (a[4] + b[4]) / 2:
                continue
            if dx >= dy:
                a[3] = b[3] = max(MIN_SIZE, min(a[3], b[3], dx))
            else:
                a[4] = b[4] = max(MIN_SIZE, min(a[4], b[4], dy))
    for r in out:
        _, x, y, w, h = r
        r[1] = max(-CANVAS_W / 2 + w / 2, min(CANVAS_W / 2 - w / 2, x))
        y = min(CANVAS_H / 2 - h / 2, y)
        if y - h / 2 < ITEM_BAR_TOP:
            y = ITEM_BAR_TOP + h / 2
        r[2] = y
    return {r[0]["id"]: r for r in out}


def rect(out, ind, r):
    tap, x, y, w, h = r
    out.add(ind, f"# {tap['covers']}")
    out.add(ind, f"- name: {tap['id']}")
    out.add(ind, f"  position: [{num(round(x, 1))}, {num(round(y, 1))}, 0]")
    out.add(ind, "  behaviours:")
    out.add(ind, "    - type: UiRect")
    out.add(ind, f"      Size: [{num(round(w, 1))}, {num(round(h, 1))}]")
    out.add(ind, "    - type: Image")
    out.add(ind, f"      Color: \"{HIDDEN}\"")
    out.add(ind, "      RaycastTarget: true")
    handler = handler_of(tap)
    if handler:
        out.add(ind, "    - type: Button")
        out.add(ind, f"      Message: {handler}")
        out.add(ind, "      Target: \"\"")
    elif tap["cls"] == "ScreenButton":
        out.add(ind, "    - type: ScreenButton")
        for k, v in (tap.get("fields") or {}).items():
            out.add(ind, f"      {k}: {num(v) if isinstance(v, (bool, int, float)) else v}")
    else:
        sys.exit(f"design: {tap['id']} has tap class {tap['cls']} this tool does not build")
    if WORLD_TAP and tap.get("aim"):
        out.add(ind, "    - type: WorldTapTarget")
        out.add(ind, f"      m_Aim: {vec(tap['aim'])}")
        out.add(ind, f"      m_Size: [{num(round(w, 1))}, {num(round(h, 1))}]")
        for k, v in object_fields(tap):
            out.add(ind, f"      {k}: {v}")


def value(v):
    return vec(v) if isinstance(v, list) else num(v)


def ui_image(out, ind, name, size, sprite, color, position=None):
    """A named canvas image that takes no taps."""
    out.add(ind, f"- name: {name}")
    if position:
        out.add(ind, f"  position: {vec(position)}")
    out.add(ind, "  behaviours:")
    out.add(ind, "    - type: UiRect")
    out.add(ind, f"      Size: {vec(size)}")
    out.add(ind, "    - type: Image")
    out.add(ind, f"      Sprite: {sprite}")
    out.add(ind, f"      Color: \"{color}\"")
    out.add(ind, "      RaycastTarget: false")


def uv_view(out, ind):
    """What the ultraviolet light shows on the blank panel: four letters glowing inside little open fans.
    The light darkens the plaster to a deep violet so the glowing marks stand out against it."""
    ui_image(out, ind, "UVLight", [600, 330], "rounded", "#1c0b38e8")
    out.add(ind, "  children:")
    ui_image(out, ind + 2, "Glow", [620, 420], "glow", "#7a3cff59")
    for k, letter in enumerate("MINO"):
        ui_image(out, ind + 2, f"Fan{k + 1}", [132, 132], "fan", "#c48cffff", [-210 + k * 140, 0, 0])
        out.add(ind + 2, "  children:")
        out.add(ind + 4, f"- name: Letter{k + 1}")
        out.add(ind + 4, "  position: [0, -12, 0]")
        out.add(ind + 4, "  behaviours:")
        out.add(ind + 4, "    - type: UiRect")
        out.add(ind + 4, "      Size: [96, 96]")
        out.add(ind + 4, "    - type: Text")
        out.add(ind + 4, f"      Value: \"{letter}\"")
        out.add(ind + 4, "      FontSize: 72")
        out.add(ind + 4, "      Color: \"#f6eaffff\"")
        out.add(ind + 4, "      RaycastTarget: false")


def screen_template(screen):
    no = int(screen["no"])
    behaviour = screen["behaviour"]
    cls = behaviour["cls"]
    out = Out()
    out.add(0, f"# Screen {no}: {screen['shows']}")
    out.add(0, "# Generated by tools/screens-items/make_items.py; change the design and run the tool again.")
    out.add(0, f"name: Screen{no}")
    out.add(0, "behaviours:")
    out.add(1, "- type: " + ("ScreenController" if cls in PLAIN else cls))
    for k, v in nav_fields(screen):
        out.add(1, f"  {k}: {v}")
    if cls in PLAIN:
        out.add(1, f"- type: {cls}")
    for k, v in (behaviour.get("fields") or {}).items():
        out.add(1, f"  {k}: {value(v)}")
    if no == 351:
        out.add(1, "  m_UVLightObj: UVLight")
    for name, field, _ in GROUPS.get(no, []):
        out.add(1, f"  {field}: {name}")

    placed = rects(screen)
    if not placed and no != 351:
        return "\n".join(out.lines) + "\n"
    out.add(0, "children:")
    if no == 351:
        uv_view(out, 1)
    grouped = set()
    for name, _, ids in GROUPS.get(no, []):
        out.add(1, f"- name: {name}")
        out.add(1, "  children:")
        for i in ids:
            rect(out, 3, placed[i])
            grouped.add(i)
    for i, r in placed.items():
        if i not in grouped:
            rect(out, 1, r)
    return "\n".join(out.lines) + "\n"


def main():
    path = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_DESIGN
    screens = load_screens(path)
    for no in SCREENS:
        text = screen_template(screens[no])
        dest = os.path.join(ROOT, "content", "templates", "Screen", f"Screen{no}.yaml")
        with open(dest, "w", encoding="utf-8", newline="\n") as f:
            f.write(text)
        print("wrote", os.path.relpath(dest, ROOT))


if __name__ == "__main__":
    main()

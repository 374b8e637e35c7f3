#!/usr/bin/env python3
"""Writes the templates of the dial, counter, lantern and planisphere screens from the game's design data.

Writes content/templates/Screen/Screen<n>.yaml for the screens listed in SCREENS: the screen behaviour with the
navigator fields of the design row, one tap rectangle per design tap (named by its id), the OK buttons and the
scale marks. Rectangles over world things carry WorldTapTarget once the game has it.

Usage: python3 tools/screens-dials/make_dials.py [path/to/design.yaml]
Re-run after the design changes and commit the output: the game never reads the design file.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "screens-common"))
from screen_common import ROOT, DEFAULT_DESIGN, HIDDEN, ITEM_BAR_TOP, Out, handler_of, load_screens, nav_fields, object_fields, num, vec  # noqa: E402

SCREENS = [115, 116, 260, 261, 435, 436, 461, 462, 465, 470, 519, 533, 540, 568, 591, 592]
# Classes that sit beside a plain ScreenController instead of replacing it.
PLAIN = {"Screen261", "Screen540"}

CANVAS_W, CANVAS_H = 750.0, 1334.0
OK_POS, OK_SIZE = (230.0, -320.0), (160.0, 90.0)
MARK_X0, MARK_DX, MARK_SIZE = 130.0, 36.0, 24.0

# Size of each screen's world rectangles (w, h); neighbours in the design stand at least this far apart.
RECT_SIZE = {
    115: (150, 190), 116: (260, 260), 260: (200, 200), 261: (260, 260), 435: (160, 160),
    461: None, 519: (220, 260), 533: (220, 260), 568: (220, 260), 591: (200, 200),
}
RECT_SIZE_461 = {"t461_b1": (300, 120), "t461_b2": (300, 120), "t461_b3": (260, 260)}

WORLD_TAP = os.path.exists(os.path.join(ROOT, "src", "Moonlit.Game", "screens", "WorldTapTarget.cs"))


def canvas_point(at):
    u, v = at
    return (u - 0.5) * CANVAS_W, (0.5 - v) * CANVAS_H


def place(at, size):
    """Centre of a rectangle at the design point, kept on the canvas and above the item bar."""
    x, y = canvas_point(at)
    x, y = round(x, 1), round(y, 1)
    w, h = size
    x = max(-CANVAS_W / 2 + w / 2, min(CANVAS_W / 2 - w / 2, x))
    y = min(CANVAS_H / 2 - h / 2, y)
    if y - h / 2 < ITEM_BAR_TOP:
        h = min(h, 120.0)
        y = ITEM_BAR_TOP + h / 2
    return x, y, w, h


def rect(out, ind, tap, size, handler=None, extra=None):
    """A tap rectangle: invisible, catching taps, calling the screen's handler or its own tap class."""
    x, y, w, h = place(tap["at"], size)
    out.add(ind, f"# {tap['covers']}")
    out.add(ind, f"- name: {tap['id']}")
    out.add(ind, f"  position: [{num(x)}, {num(y)}, 0]")
    out.add(ind, "  behaviours:")
    out.add(ind, "    - type: UiRect")
    out.add(ind, f"      Size: [{num(w)}, {num(h)}]")
    out.add(ind, "    - type: Image")
    out.add(ind, f"      Color: \"{HIDDEN}\"")
    out.add(ind, "      RaycastTarget: true")
    if handler:
        out.add(ind, "    - type: Button")
        out.add(ind, f"      Message: {handler}")
        out.add(ind, "      Target: \"\"")
    for line in extra or []:
        out.add(ind, "    " + line)
    if WORLD_TAP and tap.get("aim"):
        out.add(ind, "    - type: WorldTapTarget")
        out.add(ind, f"      m_Aim: {vec(tap['aim'])}")
        # The rectangle follows the world point, so it keeps its full size wherever that is.
        out.add(ind, f"      m_Size: [{num(size[0])}, {num(size[1])}]")
        for k, v in object_fields(tap):
            out.add(ind, f"      {k}: {v}")
    return x, y


def ok_button(out, ind, tap, handler, parent):
    """The OK button: the tap rectangle stays put while its face (plate and label) sinks under the finger."""
    x, y = OK_POS
    w, h = num(OK_SIZE[0]), num(OK_SIZE[1])
    out.add(ind, f"# {tap['covers']}")
    out.add(ind, f"- name: {tap['id']}")
    out.add(ind, f"  position: [{num(x)}, {num(y)}, 0]")
    out.add(ind, "  behaviours:")
    out.add(ind, "    - type: UiRect")
    out.add(ind, f"      Size: [{w}, {h}]")
    out.add(ind, "    - type: Image")
    out.add(ind, f"      Color: \"{HIDDEN}\"")
    out.add(ind, "      RaycastTarget: true")
    out.add(ind, "    - type: Button")
    out.add(ind, f"      Message: {handler}")
    out.add(ind, "      Target: \"\"")
    out.add(ind, "    - type: ShikakeButton")
    out.add(ind, f"      m_Obj: {parent}/{tap['id']}/Face")
    out.add(ind, "  children:")
    out.add(ind, "    - name: Face")
    out.add(ind, "      behaviours:")
    out.add(ind, "        - type: UiRect")
    out.add(ind, f"          Size: [{w}, {h}]")
    out.add(ind, "        - type: Image")
    out.add(ind, "          Color: \"#263552e6\"")
    out.add(ind, "          RaycastTarget: false")
    out.add(ind, "      children:")
    out.add(ind, "        - name: Text")
    out.add(ind, "          behaviours:")
    out.add(ind, "            - type: UiRect")
    out.add(ind, f"              Size: [{w}, {h}]")
    out.add(ind, "            - type: Text")
    out.add(ind, "              Value: \"OK\"")
    out.add(ind, "              FontSize: 40")
    out.add(ind, "              Color: \"#f3edd2ff\"")


def marks(out, ind, rows):
    """Four scale marks beside each button: dim slots, and lit marks above them that the screen switches."""
    out.add(ind, "- name: GrpMemori")
    out.add(ind, "  children:")
    for k, y in enumerate(rows, start=1):
        out.add(ind + 2, f"- name: Memori{k}")
        out.add(ind + 2, f"  position: [0, {num(y)}, 0]")
        out.add(ind + 2, "  children:")
        for j in range(4):
            x = MARK_X0 + j * MARK_DX
            for kind, colour in (("Slot", "#f3edd240"), ("Mark", "#ffd257ff")):
                out.add(ind + 4, f"- name: {kind}{j + 1}")
                out.add(ind + 4, f"  position: [{num(x)}, 0, 0]")
                out.add(ind + 4, "  behaviours:")
                out.add(ind + 4, "    - type: UiRect")
                out.add(ind + 4, f"      Size: [{num(MARK_SIZE)}, {num(MARK_SIZE)}]")
                out.add(ind + 4, "    - type: Image")
                out.add(ind + 4, "      Sprite: circle")
                out.add(ind + 4, f"      Color: \"{colour}\"")
                out.add(ind + 4, "      RaycastTarget: false")


def screen_template(screen):
    no = int(screen["no"])
    behaviour = screen["behaviour"]
    cls = behaviour["cls"]
    # Rows such as "Screen461 disk buttons (blue setting)" describe what the group checks, not a rectangle.
    taps = [t for t in (screen.get("taps") or []) if t.get("at") and " " not in t["cls"]]
    ok = [t for t in (screen.get("taps") or []) if t["cls"].endswith(".OnOKButton")]
    world = [t for t in taps if handler_of(t) and not t["cls"].endswith(".OnOKButton")]
    others = [t for t in taps if not handler_of(t)]

    out = Out()
    out.add(0, f"# Screen {no}: {screen['shows']}")
    out.add(0, "# Generated by tools/screens-dials/make_dials.py; change the design and run the tool again.")
    out.add(0, f"name: Screen{no}")
    out.add(0, "behaviours:")
    out.add(1, "- type: " + ("ScreenController" if cls in PLAIN else cls))
    for k, v in nav_fields(screen):
        out.add(1, f"  {k}: {v}")
    refs = []
    if cls in PLAIN:
        out.add(1, f"- type: {cls}")
    elif cls == "Shikake44Screen":
        refs = [("m_ToroNo", behaviour["fields"]["m_ToroNo"]), ("m_ColorButtonObj", world[0]["id"])]
    elif cls == "Screen461":
        refs = [("m_ButtonObj", "GrpButton")]
    elif world:
        refs = [("m_GrpButtonObj", "GrpButton")]
        if no in (435, 591):
            refs.append(("m_GrpMemoriObj", "GrpMemori"))
            for k in range(1, len(world) + 1):
                refs.append((f"m_Memori{k}Obj", vec_refs(k)))
    for k, v in refs:
        out.add(1, f"  {k}: {v}")

    if not taps and not ok:
        return "\n".join(out.lines) + "\n"
    out.add(0, "children:")
    rows = []
    if cls == "Shikake44Screen":
        rect(out, 1, world[0], RECT_SIZE[no], handler_of(world[0]))
    elif world:
        out.add(1, "- name: GrpButton")
        out.add(1, "  children:")
        for t in world:
            size = RECT_SIZE_461[t["id"]] if no == 461 else RECT_SIZE[no]
            _, y = rect(out, 3, t, size, handler_of(t))
            rows.append(y)
        for t in ok:
            ok_button(out, 3, t, handler_of(t), "GrpButton")
    for t in others:
        extra = []
        if t["cls"] in ("ScreenButton", "GetItemButton"):
            extra.append(f"- type: {t['cls']}")
            for k, v in (t.get("fields") or {}).items():
                extra.append(f"  {k}: {str(v).lower() if isinstance(v, bool) else v}")
        else:
            sys.exit(f"design: {t['id']} has tap class {t['cls']} this tool does not build")
        rect(out, 1, t, RECT_SIZE[no], None, extra)
    if no in (435, 591):
        marks(out, 1, rows)
    return "\n".join(out.lines) + "\n"


def vec_refs(k):
    return "[" + ", ".join(f"GrpMemori/Memori{k}/Mark{j}" for j in range(1, 5)) + "]"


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

#!/usr/bin/env python3
"""Writes the templates of the cut-scene, effect-view, routing, state-display and world set-up screens.

Writes content/templates/Screen/Screen<n>.yaml for the screens listed in SCREENS from the game's design data:
the screen behaviour (beside a plain ScreenController, or in its place for navigator subclasses) with the
navigator fields of the design row, one tap rectangle per design tap (named by its id), the holders that the
behaviours show by event, and the sound sources and pictures the scenes use.

Usage: python3 tools/screens-scenes/make_scenes.py [path/to/design.yaml]
Re-run after the design changes and commit the output: the game never reads the design file.
"""
import os
import re
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "screens-common"))
from screen_common import ROOT, DEFAULT_DESIGN, HIDDEN, ITEM_BAR_TOP, Out, load_screens, nav_fields, object_fields, num, vec  # noqa: E402

SCREENS = [100, 111, 135, 250, 271, 272, 273, 300, 350, 356, 357, 358, 359, 365, 411, 430, 450, 456, 508, 587,
           590, 597, 620]
# Navigator subclasses take the ScreenController's place; the rest sit beside a plain one.
NAVIGATOR = {"Screen508", "Screen587", "Screen597", "SunadokeiScreen"}
# Handlers the design names by what they do rather than by method.
HANDLER_ALIAS = {"turn button": "OnTurnButton"}
# Holders that a behaviour shows by event: field -> object name, and which rectangles go inside.
HOLDERS = {
    250: [("CloseShojiObj", "CloseShojiObj", ["t250_open"]), ("OpenShojiObj", "OpenShojiObj", ["t250_enter"])],
    271: [("m_GetItemButtonObj", "GetItemButtonObj", ["t271_key"])],
    430: [("m_CloseTenjoObj", "CloseTenjoObj", ["t430_hatch"]), ("m_OpenTenjoObj", "OpenTenjoObj", ["t430_ladder"])],
    590: [("m_Screen591ButtonObj", "Screen591ButtonObj", ["t590_gate"]),
          ("m_Screen597ButtonObj", "Screen597ButtonObj", ["t590_exit"])],
}
RAIN_SOUND = {271, 272}
RAIN_CLIP = "ambience_rain"

CANVAS_W, CANVAS_H = 750.0, 1334.0
WIDE_SIZE, CLOSE_SIZE = 180.0, 260.0

BUTTON_FIELDS = {
    "ScreenButton": ["m_ScreenNo", "m_OnChangeScreenForEvent", "m_ChangeScreenEventNo", "m_ChangeScreenNo",
                     "m_OnNoMoveScreenForEvent", "m_NoMoveEventNo", "m_OnChangeScreenForItem", "m_ItemNo",
                     "m_UseItemScreenNo", "m_OnUseItem", "m_UseItemNo", "m_OnEndEvent", "m_EndEventNo"],
    "GetItemButton": ["m_ItemNo", "m_OnEvent", "m_EventNo", "m_OnUseItem", "m_UseItemNo", "m_OnEndEvent",
                      "m_EndEventNo", "m_OnNotGetEvent", "m_NotGetEventNo"],
}


def game_has_class(name):
    """Tap classes and the world-aim helper join the game over time; a template may only name what exists."""
    pattern = re.compile(r"\bclass\s+" + re.escape(name) + r"\b")
    for base, _, files in os.walk(os.path.join(ROOT, "src", "Moonlit.Game")):
        if os.sep + "bin" in base or os.sep + "obj" in base:
            continue
        for f in files:
            if f.endswith(".cs"):
                with open(os.path.join(base, f), encoding="utf-8") as fh:
                    if pattern.search(fh.read()):
                        return True
    return False


WORLD_TAP = game_has_class("WorldTapTarget")
SKIPPED = []


def place(at, size):
    """Centre of a rectangle at the design point, kept on the canvas and above the item bar."""
    u, v = at
    x, y = (u - 0.5) * CANVAS_W, (0.5 - v) * CANVAS_H
    w, h = size
    x = max(-CANVAS_W / 2 + w / 2, min(CANVAS_W / 2 - w / 2, x))
    y = min(CANVAS_H / 2 - h / 2, y)
    if y - h / 2 < ITEM_BAR_TOP:
        h = min(h, 120.0)
        y = ITEM_BAR_TOP + h / 2
    return x, y, w, h


def rect(out, ind, screen, tap):
    cls = tap["cls"]
    handler = None
    if "." in cls:
        owner, handler = cls.split(".", 1)
        handler = HANDLER_ALIAS.get(handler, handler)
        cls = None
    elif cls not in BUTTON_FIELDS:
        if not game_has_class(cls):
            SKIPPED.append(f"{tap['id']} ({cls})")
            return
    if tap.get("size"):
        size = tuple(float(s) for s in tap["size"])
    else:
        size = (WIDE_SIZE, WIDE_SIZE) if float(screen["camera"]["fov"]) >= 60 else (CLOSE_SIZE, CLOSE_SIZE)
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
    else:
        out.add(ind, f"    - type: {cls}")
        fields = tap.get("fields") or {}
        known = BUTTON_FIELDS.get(cls, list(fields))
        unknown = set(fields) - set(known)
        if unknown:
            sys.exit(f"design: {tap['id']} has unknown {cls} fields {sorted(unknown)}")
        for k in known:
            if k in fields:
                out.add(ind, f"      {k}: {num(fields[k]) if not isinstance(fields[k], str) else fields[k]}")
    if WORLD_TAP and tap.get("aim"):
        out.add(ind, "    - type: WorldTapTarget")
        out.add(ind, f"      m_Aim: {vec(tap['aim'])}")
        out.add(ind, f"      m_Size: [{num(w)}, {num(h)}]")
        for k, v in object_fields(tap):
            out.add(ind, f"      {k}: {v}")


def screen_template(screen):
    no = int(screen["no"])
    behaviour = screen["behaviour"]
    cls = behaviour["cls"]
    fields = dict(behaviour.get("fields") or {})
    taps = [t for t in (screen.get("taps") or []) if t.get("at")]
    holders = HOLDERS.get(no, [])
    held = {tid for _, _, ids in holders for tid in ids}

    refs = [(field, name) for field, name, _ in holders]
    if cls == "SunadokeiScreen":
        refs.append(("m_ButtonObj", taps[0]["id"]))
    if no in RAIN_SOUND:
        refs.append(("m_AudioSource", "RainSound"))
    if cls == "Screen508":
        refs.append(("m_OmbrelImageObj", "OmbrelImage"))
    if cls == "Screen597":
        refs.append(("m_FlashImageObj", "FlashImage"))

    out = Out()
    out.add(0, f"# Screen {no}: {screen['shows']}")
    out.add(0, "# Generated by tools/screens-scenes/make_scenes.py; change the design and run the tool again.")
    out.add(0, f"name: Screen{no}")
    out.add(0, "behaviours:")
    out.add(1, "- type: " + (cls if cls in NAVIGATOR else "ScreenController"))
    for k, v in nav_fields(screen):
        out.add(1, f"  {k}: {v}")
    if cls in NAVIGATOR:
        for k, v in list(fields.items()) + refs:
            out.add(1, f"  {k}: {num(v) if not isinstance(v, str) else v}")
    else:
        if fields:
            sys.exit(f"design: plain behaviour {cls} of screen {no} has fields {sorted(fields)}")
        out.add(1, f"- type: {cls}")
        for k, v in refs:
            out.add(1, f"  {k}: {v}")

    body = Out()
    for t in taps:
        if t["id"] not in held:
            rect(body, 1, screen, t)
    for _, name, ids in holders:
        body.add(1, f"- name: {name}")
        body.add(1, "  children:")
        for t in taps:
            if t["id"] in ids:
                rect(body, 3, screen, t)
    if no in RAIN_SOUND:
        body.add(1, "# the rain as heard from here")
        body.add(1, "- name: RainSound")
        body.add(1, "  behaviours:")
        body.add(1, "    - type: AudioSource")
        body.add(1, f"      Clip: {RAIN_CLIP}")
        body.add(1, "      Loop: true")
    if cls == "Screen508":
        body.add(1, "# the glow of the fireflies rising from the cage")
        body.add(1, "- name: OmbrelImage")
        body.add(1, "  position: [0, -150, 0]")
        body.add(1, "  behaviours:")
        body.add(1, "    - type: UiRect")
        body.add(1, "      Size: [520, 520]")
        body.add(1, "    - type: Image")
        body.add(1, "      Sprite: glow")
        body.add(1, "      Color: \"#ffe27a00\"")
        body.add(1, "      RaycastTarget: false")
        body.add(1, "    - type: OmbrelImage")
    if cls == "Screen597":
        body.add(1, "# the white-out over the open gate; it catches taps while it shows")
        body.add(1, "- name: FlashImage")
        body.add(1, "  active: false")
        body.add(1, "  behaviours:")
        body.add(1, "    - type: UiRect")
        body.add(1, "      Size: [4000, 4000]")
        body.add(1, "    - type: Image")
        body.add(1, "      Color: \"#ffffff00\"")
        body.add(1, "      RaycastTarget: true")
    if body.lines:
        out.add(0, "children:")
        out.lines += body.lines
    return "\n".join(out.lines) + "\n"


def main():
    path = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_DESIGN
    screens = load_screens(path)
    for no in SCREENS:
        text = screen_template(screens[no])
        with open(os.path.join(ROOT, "content", "templates", "Screen", f"Screen{no}.yaml"), "w", encoding="utf-8") as f:
            f.write(text)
    print(f"templates: {len(SCREENS)}")
    if SKIPPED:
        print("left out until the game has their class: " + ", ".join(SKIPPED), file=sys.stderr)


if __name__ == "__main__":
    main()

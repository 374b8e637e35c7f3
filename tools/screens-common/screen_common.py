"""What the screen-template generators share: where things are, the canvas limits, line output, handlers."""

import ast
import math
import os

import yaml

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DEFAULT_DESIGN = "/work/shared/design/design.yaml"
# The tools that write screens of their own, each owning the screens in its SCREENS list; every other screen is a
# plain one, written by tools/design-import. Listed in the order tools/regenerate runs them.
SCREEN_TOOLS = ["screens-orders/make_orders.py", "screens-dials/make_dials.py", "screens-items/make_items.py",
                "screens-scenes/make_scenes.py"]
# Tap rectangles catch taps but draw nothing.
HIDDEN = "#ffffff00"
# The item bar covers the canvas below this; a rectangle reaching under it could not be tapped there.
ITEM_BAR_TOP = -385.0


def num(v):
    """A YAML scalar as the templates write it: booleans in lower case, whole numbers without a point."""
    if isinstance(v, bool):
        return "true" if v else "false"
    f = float(v)
    return str(int(f)) if f == int(f) else repr(round(f, 4))


def vec(vs):
    return "[" + ", ".join(num(v) for v in vs) + "]"


def nav_fields(screen):
    """The navigator's fields of a screen behaviour, as (key, YAML text) pairs."""
    nav = screen["nav"]
    fields = [("m_LeftScreenNo", nav["left"]), ("m_RightScreenNo", nav["right"]), ("m_BackScreenNo", nav["back"])]
    if screen.get("save_event"):
        fields += [("m_OnSaveEvent", True), ("m_SaveEventNo", screen["save_event"])]
    if nav.get("before_back"):
        fields.append(("m_OnBeforeBack", True))
    if nav.get("event_back"):
        ev, back = nav["event_back"]
        fields += [("m_OnEventBack", True), ("m_EventNo", ev), ("m_EventBackScreenNo", back)]
    if nav.get("move_camera"):
        fields += [("m_OnMoveCamera", True), ("m_MoveCameraTime", nav.get("move_time", 0.8))]
    out = [(k, num(v)) for k, v in fields]
    if nav.get("ignore_move_from"):
        out.append(("m_IgnoreMoveCameraScreen", vec(nav["ignore_move_from"])))
    return out


class Out:
    def __init__(self):
        self.lines = []

    def add(self, indent, text):
        self.lines.append("  " * indent + text)


def handler_of(tap):
    """The screen behaviour's handler a tap calls ("Screen110.OnOKButton" -> "OnOKButton"), or None."""
    cls = tap["cls"]
    return cls.split(".", 1)[1] if "." in cls else None


# ---- camera placements ----

# Cameras placed again so that every tap target shows clear of the move buttons and the item bar: the back
# button covers the canvas around (0, -320), the side buttons x beyond 265 on tablets, the bar y below -385.
# Tap targets bound to a world point are projected through the new placement; "taps" re-aims or resizes some.
CAMERA_FIXES = {
    # the box's outer tiles were cut off at the screen edges: step back along the view until all four show
    115: {"pos": [0.19, 2.09, -1.58]},
    # the open boxes of the shelf were seen level with their front walls, which hid what lies inside: stand over
    # the open box and look down into it
    116: {"pos": [0.19, 2.3, -2.98], "rot": [65.0, 180.0, 0], "fov": 48},
    # the mallet sat under the back button and its handle under the item bar: look further down at the cushion
    121: {"rot": [18.8, 180.0, 0]},
    126: {"pos": [0.19, 1.6, -2.98], "rot": [66.0, 180.0, 0], "fov": 38},
    131: {"pos": [1.59, 0.9, -3.0], "rot": [64.0, 180.0, 0], "fov": 40},
    # the paw-print card, the clue for the arrows of box 5, right above it
    136: {"pos": [0.19, 1.49, -3.01], "rot": [65.0, 180.0, 0]},
    # the half-open bottom drawer sat under the back button and the item bar, and the sweets box's lid under the
    # Sound button: wider, so the box and the drawer both show between them
    264: {"rot": [18.0, 6.1, 0], "fov": 46},
    # the straw raincoat filled its close-up edge to edge and read as stripes: wider and a little up, so the
    # coat's outline and the hat above it show whole between the top buttons and the item bar
    212: {"rot": [1.0, 90.0, 0], "fov": 52},
    # the lanterns' firebox views stood so close that the box's back wall filled them: wider, so the opening
    # reads with its posts, the eaves over it and the dish the candle goes on
    516: {"fov": 56}, 531: {"fov": 56}, 566: {"fov": 56},
    # the pocket watches sat under the back button: look down and a little wider, the disk stays in view
    365: {"rot": [23.5, 270.0, 0], "fov": 38},
    # the watches lie face up on their cloth and, seen at a glance along the shelf floor, their hands were thin
    # slanted lines: lean in over them and look down at the cloth, twelve at the top, so each hour reads at once
    360: {"pos": [-2.896, 0.596, 1.2], "rot": [72.0, 270.0, 0], "fov": 66},
    # seen from nearly where the low-shelf view stands, the step to the sandglasses changed almost nothing: step
    # up close, so the row of four fills the view and the zoom reads as a move
    355: {"pos": [-1.85, 0.98, 1.52], "rot": [4.0, 270.0, 0]},
    # the door leaf sat under the back button: look a little down
    411: {"rot": [4.0, 0.0, 0]},
    # the camera stood in the ladder housing's south wall, above the west roof, and saw only the wall's face:
    # the head as it comes up through the hatch, under the roof
    432: {"pos": [-3.3, 3.55, 1.5], "rot": [10.0, 90.0, 0]},
    # the telescope's view showed the star figures a few pixels wide: a telescope's narrow field, as narrow as
    # keeps the three figures inside the lens and the lowest clear of the back button
    456: {"fov": 36},
    # the fox picture filled the view from the Menu button down into the item bar, the yellow fox under the back
    # button: step back across the room until the whole scroll shows between them
    151: {"pos": [-0.22, 1.45, -1.9], "rot": [1.6, 90.0, 0]},
    # the round button's near half sat under the back button, where a press meant for it stepped back: look a
    # little further down, the square button still clear of the lock picture
    435: {"rot": [40.6, 90.0, 0]},
    # the planisphere's lamps reached up under the Menu and Sound buttons and the outer ring's bottom sign sat
    # under the back button: step back and look a little down, lamps to ring between them
    461: {"pos": [-1.5, 3.9, 2.56], "rot": [2.7, 0.0, 0]},
    # the stage ornaments sat under the item bar: a little wider and further down, the card above the middle
    463: {"rot": [42.8, 0.0, 0], "fov": 42},
    # the lantern's roof reached up under the Menu and Sound buttons: step back, the carved pillar above the bar
    519: {"pos": [-8.42, 0.95, 4.86], "rot": [0.0, 270.0, 0]},
    568: {"pos": [-17.36, 0.95, 3.02], "rot": [0.0, 251.3, 0]},
    # 1.7 m from the gate the view held neither the buttons on the left door nor the key box on the right one,
    # and the tap landed on bare timber: stand back where the ending stands, one tap across both doors
    590: {"pos": [-16.05, 1.0, 35.6],
          "taps": {"t590_gate": {"aim": [-16.05, 1.15, 38.58], "size": [660, 260]}}},
    # gate button 4 sat under the item bar: a wider view from a little lower holds all four above the back button
    591: {"pos": [-17.3, 1.05, 36.2], "fov": 44},
    # on tablets the side buttons come in and covered the sacred tree and nearly the plaques: a little wider;
    # and the plaques stood right behind the small torii's left pillar: step back and turn a little left, so
    # they show beside it
    600: {"pos": [-62.6, 11.6, 11.3], "rot": [3.0, 267.0, 0], "fov": 96},
    # the offering box sat under the item bar: step back along the path and look a little down, so the box shows
    # between the bow and clap buttons and the bar, the plaque still clear of the top buttons
    626: {"pos": [-73.6, 11.6, 11.29], "rot": [2.6, 270.0, 0]},
    # the first plaque was cut at the left edge and the sixth stood at the right one: turn a little left and
    # a little wider, so all six show
    601: {"rot": [8.6, 237.8, 0], "fov": 36},
    # standing an arm's length from the trunk, the view held a hand's width of bark and the rope as a flat band:
    # a step back and a little wider, so the trunk shows whole across with the rope round it and its streamers
    602: {"pos": [-67.05, 11.75, 12.03], "fov": 40},
    # the umbrella ran off the view at both ends, its head under the top buttons and its handle under the item bar:
    # a step back, a little wider and a little down, so it shows whole from the knob to the grip
    726: {"pos": [-39.48, 3.7, 11.44], "rot": [4.0, 21.4, 0], "fov": 40},
    # the tofu sat under the back button: look further down into the drawer
    628: {"rot": [60.0, 270.0, 0]},
    # the old lantern stood at the left edge: face it (it lies at a bearing of about 250)
    741: {"rot": [4.0, 250.0, 0]},
    # the kitchen door's foot reached under the item bar: look a little down
    401: {"rot": [5.5, 1.2, 0]},
    # on tablets the patched boards stopped short of the screen's sides and reached under every button: a little
    # narrower, so the wall fills the view across and the tap is anywhere on it
    420: {"fov": 86},
    # the ladder ran up under the Sound button and on tall phones the closed hatch sat under Menu and Sound: turn
    # a little left, look a little further up and a little wider, the console above the bar
    430: {"rot": [-17.0, 14.0, 0], "fov": 96},
    # on tall phones the lamp's top sat under the Sound button: turn a little left
    533: {"rot": [3.0, 164.2, 0]},
    # the telescope's top sat under the Sound button: turn a little left, so it stands between the top buttons
    455: {"rot": [18.8, 139.5, 0]},
    # the first lantern's foot sat under the item bar: look further down at it
    515: {"rot": [16.5, 323.6, 0]},
    # the second lantern's foot sat under the item bar: look further down at it
    530: {"rot": [29.0, 203.6, 0]},
    # the third lantern's foot sat under the item bar: look a little further down at it
    565: {"rot": [15.5, 320.6, 0]},
    # the mooring post sat under the item bar: look further down, the boat above the post
    580: {"rot": [32.0, 270.0, 0]},
    # on tablets the boat's floor reached under the item bar: look further down into it
    585: {"rot": [53.0, 302.0, 0]},
    # on tablets the key box stopped short of the screen's sides and reached under every button: a little closer,
    # so it fills the view across and the tap is anywhere on it
    595: {"fov": 26},
    # the basin sat under the item bar: look less up the steps, the basin beside their foot
    700: {"rot": [-3.0, 270.0, 0]},
    # the candle ran on under the item bar: a wider view, looking further down, holds it whole from wick to foot
    322: {"rot": [25.4, 314.3, 0], "fov": 42},
    # the wall panel ran from the floor down under the item bar: crouch to the panel's middle and a little wider,
    # so it shows whole from floor to lintel (a step back stands inside the corridor's end wall)
    450: {"pos": [-3.9, 0.95, 0.0], "fov": 96},
    # the tree over the steps reached up under the top buttons: look up the steps and a little wider
    550: {"rot": [-11.5, 270.0, 0], "fov": 96},
    # the near ends of the skewers ran on under the item bar: look further down and a little wider, the three
    # skewers whole between the top buttons and the bar with the dials below them
    262: {"rot": [60.0, 0.0, 0], "fov": 36},
    # looking up from standing height, the window's head hid both the hook under it and the gutter beyond: a step
    # back from the sill and a little up, the hook under the head, the gutter's spout past the glass and the key
    # caught at its mouth stand together between the top buttons and the back button
    272: {"pos": [-0.3, 1.52, 6.2], "rot": [-5.0, 358.4, 0], "fov": 30},
}


def _unrotate(q_deg, p):
    """p in the frame of something turned by Euler degrees (applied z, then x, then y): the turn undone."""
    x, y, z = p
    rx, ry, rz = (math.radians(-a) for a in q_deg)
    x, z = x * math.cos(ry) + z * math.sin(ry), -x * math.sin(ry) + z * math.cos(ry)
    y, z = y * math.cos(rx) - z * math.sin(rx), y * math.sin(rx) + z * math.cos(rx)
    x, y = x * math.cos(rz) - y * math.sin(rz), x * math.sin(rz) + y * math.cos(rz)
    return x, y, z


def project(camera, aim, aspect=750.0 / 1334.0):
    """Where a world point shows on a 9:16 view through the camera, (u, v) from the top left; None behind it."""
    rel = [a - c for a, c in zip(aim, camera["pos"])]
    x, y, z = _unrotate(camera["rot"], rel)
    if z <= 1e-6:
        return None
    f = 1.0 / math.tan(math.radians(float(camera["fov"])) / 2)
    return 0.5 + 0.5 * x * f / (aspect * z), 0.5 - 0.5 * y * f / z


def apply_camera_fixes(screens):
    """Puts the fixed cameras into the design rows and moves their world-bound taps to where they now show."""
    for no, fix in CAMERA_FIXES.items():
        screen = screens[no]
        taps = fix.get("taps", {})
        cam = {**screen["camera"], **{k: v for k, v in fix.items() if k != "taps"}}
        if "fov" in fix and "fov919" not in fix:
            # Tall screens keep the design's ratio of their view to the 9:16 one.
            t = math.tan(math.radians(cam["fov"]) / 2) * math.tan(math.radians(screen["camera"]["fov919"]) / 2) \
                / math.tan(math.radians(screen["camera"]["fov"]) / 2)
            cam["fov919"] = round(math.degrees(2 * math.atan(t)), 1)
        screen["camera"] = cam
        for tap in screen.get("taps") or []:
            tap.update(taps.get(tap["id"], {}))
            if tap.get("aim") and tap.get("at"):
                u, v = project(screen["camera"], tap["aim"])
                tap["at"] = [round(u, 3), round(v, 3)]
    return screens


def screen_owners():
    """Screen number -> the tool under tools/ that writes its template, read from each tool's SCREENS list."""
    owners = {}
    for tool in SCREEN_TOOLS:
        with open(os.path.join(ROOT, "tools", tool), encoding="utf-8") as f:
            tree = ast.parse(f.read())
        listed = [ast.literal_eval(n.value) for n in tree.body
                  if isinstance(n, ast.Assign) and any(getattr(t, "id", None) == "SCREENS" for t in n.targets)]
        if len(listed) != 1:
            raise SystemExit(f"{tool}: needs one SCREENS list")
        for no in listed[0]:
            if no in owners:
                raise SystemExit(f"screen {no} is claimed by both {owners[no]} and {tool}")
            owners[no] = tool
    return owners


# ---- what world taps stand for ----

TAP_OBJECTS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "tap_objects.yaml")


def bind_tap_objects(screens):
    """Gives every world-bound tap the objects it stands for ("objects"), from the table beside this file."""
    with open(TAP_OBJECTS, encoding="utf-8") as f:
        table = yaml.safe_load(f) or {}
    used = set()
    for screen in screens.values():
        for tap in screen.get("taps") or []:
            if not tap.get("aim") or not tap.get("at"):
                continue
            entry = table.get(tap["id"])
            if not entry:
                continue
            # A place where a thing is yet to be put names it and "aim": until it shows, the aim's square stands in.
            tap["objects"] = [o for o in entry if o != "aim"]
            tap["aim_while_hidden"] = "aim" in entry
            used.add(tap["id"])
    unknown = set(table) - used
    if unknown:
        raise SystemExit(f"{TAP_OBJECTS}: no world tap is named {sorted(unknown)}")
    return screens


def object_fields(tap):
    """What a world tap stands for, as (key, YAML text) pairs of its WorldTapTarget."""
    if not tap.get("objects"):
        raise SystemExit(f"{TAP_OBJECTS}: world tap {tap['id']} stands for no object")
    fields = [("m_Objects", "[" + ", ".join(tap["objects"]) + "]")]
    if tap["aim_while_hidden"]:
        fields.append(("m_AimWhileHidden", "true"))
    if tap["id"] in MISS_REACH:
        fields.append(("m_MissReach", str(MISS_REACH[tap["id"]])))
    return fields


# The room door's lock close-up is all locked door round a small plate: a tap anywhere on the leaf is heard.
MISS_REACH = {"t310_lock": 1200}


# Shut things the design draws on a screen but gives no tap: a player taps them all the same, and a tap that
# does nothing reads as a broken game. Each rattles (ShutButton); placed where its aim shows through the camera.
SHUT_TAPS = {
    264: [{"id": "t264_top", "covers": "top drawer (shut)", "aim": [1.9, 0.75, 2.825]},
          {"id": "t264_middle", "covers": "middle drawer (shut)", "aim": [1.9, 0.45, 2.825]}],
    352: [{"id": "t352_door", "covers": "low shelf door (locked)", "aim": [-2.83, 0.38, 1.2]}],
}


# Things the design draws on a screen and gives a tap only on another: a player taps them where they see them.
# Each leads where the other screen's tap on the same thing leads.
WAY_TAPS = {
    # the console stands in plain view at the hallway's right; the design reached it only by looking up (430)
    400: [{"id": "t400_console", "covers": "console", "aim": [-3.6, 1.07, 3.6], "fields": {"m_ScreenNo": 435}}],
}


def add_shut_taps(screens):
    """Adds the shut things' and the other ways' taps to their screens, after the camera fixes, so they are placed
    by the camera used."""
    for cls, table in (("ShutButton", SHUT_TAPS), ("ScreenButton", WAY_TAPS)):
        for no, taps in table.items():
            screen = screens[no]
            for tap in taps:
                u, v = project(screen["camera"], tap["aim"])
                screen.setdefault("taps", []).append({**tap, "cls": cls, "at": [round(u, 3), round(v, 3)]})
    return screens


def load_screens(path):
    """The design's screen rows by number, with the camera fixes applied and world taps bound to their objects."""
    with open(path, encoding="utf-8") as f:
        data = yaml.safe_load(f)
    screens = {int(s["no"]): s for s in data["screens"]}
    if len(screens) != len(data["screens"]):
        raise SystemExit("design: a screen number appears twice")
    return bind_tap_objects(add_shut_taps(apply_camera_fixes(screens)))

"""What the screen-template generators share: where things are, the canvas limits, line output, handlers."""

import math
import os

import yaml

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DEFAULT_DESIGN = "/work/shared/design/design.yaml"
# Tap rectangles catch taps but draw nothing.
HIDDEN = "#ffffff00"
# The item bar covers the canvas below this; a rectangle reaching under it could not be tapped there.
ITEM_BAR_TOP = -385.0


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
# Tap targets bound to a world point are projected through the new placement.
CAMERA_FIXES = {
    # the mallet sat under the back button: look further down at the cushion
    121: {"rot": [16.5, 180.0, 0]},
    # the half-open bottom drawer sat under the back button: look further down
    264: {"rot": [19.0, 6.1, 0]},
    # the pocket watches sat under the back button: look down and a little wider, the disk stays in view
    365: {"rot": [23.5, 270.0, 0], "fov": 38},
    # the door leaf sat under the back button: look a little down
    411: {"rot": [4.0, 0.0, 0]},
    # the tofu sat under the back button: look further down into the drawer
    628: {"rot": [60.0, 270.0, 0]},
    # gate button 4 sat under the item bar: a wider view from a little lower holds all four above the back button
    591: {"pos": [-17.3, 1.05, 36.2], "fov": 44},
    # on tablets the side buttons come in and covered the sacred tree and nearly the plaques: a little wider
    600: {"fov": 96},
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
        cam = {**screen["camera"], **fix}
        if "fov" in fix and "fov919" not in fix:
            # Tall screens keep the design's ratio of their view to the 9:16 one.
            t = math.tan(math.radians(cam["fov"]) / 2) * math.tan(math.radians(screen["camera"]["fov919"]) / 2) \
                / math.tan(math.radians(screen["camera"]["fov"]) / 2)
            cam["fov919"] = round(math.degrees(2 * math.atan(t)), 1)
        screen["camera"] = cam
        for tap in screen.get("taps") or []:
            if tap.get("aim") and tap.get("at"):
                u, v = project(screen["camera"], tap["aim"])
                tap["at"] = [round(u, 3), round(v, 3)]
    return screens


def load_screens(path):
    """The design's screen rows by number, with the camera fixes applied."""
    with open(path, encoding="utf-8") as f:
        data = yaml.safe_load(f)
    screens = {int(s["no"]): s for s in data["screens"]}
    if len(screens) != len(data["screens"]):
        raise SystemExit("design: a screen number appears twice")
    return apply_camera_fixes(screens)

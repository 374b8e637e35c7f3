"""What the screen-template generators share: where things are, the canvas limits, line output, handlers."""

import os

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

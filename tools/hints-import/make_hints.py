#!/usr/bin/python3
"""Writes the hint and answer templates (content/templates/Hint/Hint<n>.yaml, Answer/Answer<n>.yaml) from the
design's hint and answer lists.

Each carries the class the design names for it (HintBase, AnswerBase or the hint's or answer's own class, which
changes the world for its pages) with the design's settings and one page per entry: the camera goes to the
page's screen and the page shows its text. A page that tells the player to tap or open one thing in its view
carries the blinking tap marker over that thing (TAP_MARKS: the tap target of the page's screen, whose aim the
marker follows). The page texts of every language go to
content/localization/PageTexts.yaml: English from the design, the others from translations/<Language>.yaml
beside this tool (one text per page key; a page without a translation shows the English). Run it after
changing the design's hints or a translation and commit the output:

    /usr/bin/python3 tools/hints-import/make_hints.py [design.yaml]
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "screens-common"))
from screen_common import ROOT, DEFAULT_DESIGN, num  # noqa: E402

import yaml  # noqa: E402

TEMPLATES = os.path.join(ROOT, "content", "templates")
PAGE_TEXTS = os.path.join(ROOT, "content", "localization", "PageTexts.yaml")
TRANSLATIONS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "translations")
LANGUAGES = ["English", "Japanese", "ChineseSimplified", "ChineseTraditional", "Korean", "Spanish", "German",
             "French", "Russian", "Italian", "Portuguese", "Arabic"]
CREAM = "#f3edd2ff"
SCREENS = os.path.join(TEMPLATES, "Screen")

# (kind, number, page) -> the tap target on the page's screen that the page tells the player to tap or open.
# Pages that say "tap" of the item bar (hints 22 and 52, page 2) have nothing in their view to mark, pages that
# only say something has opened point at nothing to do, and answer pages naming several taps at once mark none.
TAP_MARKS = {
    ("Hint", 0, 1): "t590_exit", ("Hint", 1, 2): "t105_letter", ("Hint", 4, 2): "t110_d6", ("Hint", 6, 2): "t110_d7",
    ("Hint", 7, 2): "t250_open", ("Hint", 14, 2): "t430_hatch", ("Hint", 15, 2): "t461_b3", ("Hint", 16, 2): "t475_book",
    ("Hint", 29, 2): "t110_d3", ("Hint", 35, 2): "t510_rod", ("Hint", 36, 3): "t522_key", ("Hint", 37, 3): "t506_lock",
    ("Hint", 40, 2): "t516_candle", ("Hint", 57, 2): "t588_boat",
    ("Answer", 29, 3): "t115_p1",
    ("Answer", 44, 5): "t519_colour", ("Answer", 44, 9): "t533_colour", ("Answer", 44, 13): "t568_colour",
    ("Answer", 53, 6): "t111_mask", ("Answer", 53, 11): "t135_mask", ("Answer", 53, 15): "t110_d1",
    ("Answer", 53, 16): "t110_d6", ("Answer", 53, 17): "t110_d7", ("Answer", 53, 18): "t110_d3", ("Answer", 53, 19): "t110_d5",
}


def quoted(text):
    return '"' + text.replace("\\", "\\\\").replace('"', '\\"') + '"'


def ui(lines, indent, w, h):
    lines.append(" " * indent + "- type: UiRect")
    lines.append(" " * indent + f"  Size: [{w}, {h}]")


def image(lines, indent, colour, sprite=None, raycast=True):
    lines.append(" " * indent + "- type: Image")
    lines.append(" " * indent + f'  Color: "{colour}"')
    if sprite:
        lines.append(" " * indent + f"  Sprite: {sprite}")
    if not raycast:
        lines.append(" " * indent + "  RaycastTarget: false")


def button(lines, name, pos, size, behaviour, image_name, sprite, label=None, key=None):
    lines += [f"  - name: {name}", f"    position: [{pos[0]}, {pos[1]}, 0]", "    behaviours:"]
    ui(lines, 6, *size)
    image(lines, 6, "#2c4470ff", "rounded")
    lines += ["      - type: Button", "        Message: OnButton", f"        Target: {name}", f"      - type: {behaviour}"]
    # The press punches the image object: an icon, or for a labelled button the label itself.
    lines += ["    children:", f"      - name: {image_name}", "        children:"]
    if label:
        lines += ["          - name: Text", "            behaviours:"]
        ui(lines, 14, size[0], size[1])
        lines += ["              - type: Text", f"                Value: {quoted(label)}", "                FontSize: 34", f'                Color: "{CREAM}"',
                  "              - type: TextLocalizer", f"                Key: {key}"]
    else:
        lines += ["          - name: Image", "            behaviours:"]
        ui(lines, 14, 64, 64)
        image(lines, 14, CREAM, sprite, raycast=False)


def find_named(node, name):
    if node.get("name") == name:
        return node
    for child in node.get("children") or []:
        found = find_named(child, name)
        if found:
            return found
    return None


def target_aim(screen, name):
    """The world point a screen's tap target follows, read from the generated screen template."""
    with open(os.path.join(SCREENS, f"Screen{screen}.yaml"), encoding="utf-8") as f:
        tree = yaml.safe_load(f)
    node = find_named(tree, name)
    if node is None:
        raise SystemExit(f"Screen{screen} has no tap target {name}")
    for b in node.get("behaviours") or []:
        if b.get("type") == "WorldTapTarget":
            return b["m_Aim"]
    raise SystemExit(f"{name} on Screen{screen} follows no world point")


def tap_mark(lines, aim):
    lines += ["      - name: HintTapImage", "        behaviours:"]
    ui(lines, 10, 110, 110)
    image(lines, 10, "#ffd966ff", "tap_off", raycast=False)
    lines += ["          - type: HintTapImage", "            m_TapSprite: tap_on", "            m_TapOffSprite: tap_off",
              f"            m_Aim: [{', '.join(num(v) for v in aim)}]"]


def paged_template(kind, no, title, cls, fields, pages, answer_button):
    lines = [
        f"# {kind} {no}: {title}",
        "# Generated by tools/hints-import/make_hints.py from the design; change the design and run the tool again.",
        f"name: {kind}{no}",
        "behaviours:",
        f"  - type: {cls}",
        f"    m_ScreenNo: [{', '.join(str(p['screen']) for p in pages)}]",
    ] + [f"    {k}: {v}" for k, v in fields] + ["children:"]
    for p in pages:
        lines += [f"  - name: Page{p['page']}", "    position: [0, 470, 0]", "    behaviours:"]
        ui(lines, 6, 690, 250)
        image(lines, 6, "#0b1020e6", "rounded", raycast=False)
        # The page mark stands where reading starts: top left, or top right for Arabic.
        lines += ["    children:", "      - name: PageMark", "        position: [-290, 95, 0]", "        behaviours:"]
        ui(lines, 10, 90, 40)
        lines += ["          - type: RightToLeftMirror"]
        lines += ["          - type: Text", f'            Value: "{p["page"]} / {len(pages)}"', "            FontSize: 24", '            Color: "#c9c3a8ff"']
        lines += ["      - name: Text", "        position: [0, -12, 0]", "        behaviours:"]
        ui(lines, 10, 630, 200)
        lines += ["          - type: Text", f"            Value: {quoted(p['text'])}", "            FontSize: 32", f'            Color: "{CREAM}"',
                  "          - type: PageTextLocalizer", f"            Key: {kind}{no}.{p['page']}"]
        if (kind, no, p["page"]) in TAP_MARKS:
            tap_mark(lines, target_aim(p["screen"], TAP_MARKS[(kind, no, p["page"])]))
    button(lines, "HintRightButton", (300, -480), (120, 120), "HintRightButton", "RightImageObj", "arrow_right")
    button(lines, "HintLeftButton", (-300, -480), (120, 120), "HintLeftButton", "LeftImageObj", "arrow_left")
    if answer_button:
        button(lines, "HintAnswerButton", (260, -480), (220, 110), "HintAnswerButton", "AnswerImageObj", None, "Answer", "Answer")
    button(lines, "HintCloseButton", (0, -480), (120, 120), "HintCloseButton", "CloseImage", "icon_close")
    return "\n".join(lines) + "\n"


def hint_template(h):
    fields = [("m_HintScreenNo", h["m_HintScreenNo"]), ("m_StartPageNo", h["m_StartPageNo"]),
              ("m_OnAnswer", num(bool(h["m_OnAnswer"]))), ("m_OnEvent", num(bool(h["m_OnEvent"]))),
              ("m_EventNo", h["m_EventNo"]), ("m_SaveEventPageNo", h["m_SaveEventPageNo"])]
    return paged_template("Hint", h["no"], h.get("target", ""), h["cls"], fields, h["pages"], True)


def answer_template(a):
    return paged_template("Answer", a["no"], a["cls"], a["cls"], [], a["pages"], False)


def write_all(kind, entries, make):
    folder = os.path.join(TEMPLATES, kind)
    os.makedirs(folder, exist_ok=True)
    for e in entries:
        with open(os.path.join(folder, f"{kind}{e['no']}.yaml"), "w", encoding="utf-8") as f:
            f.write(make(e))
    print(f"{kind.lower()} templates: {len(entries)}")


def write_page_texts(data):
    english = {}
    for kind, entries in (("Hint", data["hints"]), ("Answer", data["answers"])):
        for e in entries:
            for p in e["pages"]:
                english[f"{kind}{e['no']}.{p['page']}"] = p["text"]
    translated = {}
    for language in LANGUAGES[1:]:
        path = os.path.join(TRANSLATIONS, language + ".yaml")
        if os.path.exists(path):
            with open(path, encoding="utf-8") as f:
                translated[language] = yaml.safe_load(f) or {}
    lines = ["# The texts of the hint and answer pages in every language, one entry per page.",
             "# Generated by tools/hints-import/make_hints.py from the design and its translations; run the tool again.",
             "kind: PageTexts", "texts:"]
    for key, text in english.items():
        lines.append(f"  {key}:")
        lines.append(f"    English: {quoted(text)}")
        for language in LANGUAGES[1:]:
            value = translated.get(language, {}).get(key)
            if value:
                lines.append(f"    {language}: {quoted(str(value))}")
    with open(PAGE_TEXTS, "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")
    print(f"page texts: {len(english)} pages, translations: {', '.join(translated) or 'none'}")


def main():
    design = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_DESIGN
    with open(design, encoding="utf-8") as f:
        data = yaml.safe_load(f)
    write_all("Hint", data["hints"], hint_template)
    write_all("Answer", data["answers"], answer_template)
    write_page_texts(data)
    missing = [h["no"] for h in data["hints"] if h["m_OnAnswer"] and h["no"] not in {a["no"] for a in data["answers"]}]
    if missing:
        print("hints offering an answer the design does not have: " + ", ".join(map(str, missing)), file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())

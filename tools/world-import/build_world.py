#!/usr/bin/env python3
"""Builds the village templates (World/Room, RoomBake, the doors and the low shelf) from the world list of
design.yaml. Every design object gets its exact path and position; the shapes are hand-made from primitives
below. Run from anywhere:  python3 tools/world-import/build_world.py [path/to/design.yaml]
The output is committed; the game never reads the design file."""
import math, random, sys, os
import yaml
from geom import *

ROOTS = ('Room', 'RoomBake', 'HeyaDoor', 'NayaDoor', 'KagoDoor', 'HeyaLowTana')

# ---- materials -------------------------------------------------------------------------------------------
# One night palette: muted woods, papers and stones; full colour is kept for the clues that need it.
M = {}
def mat(name, rgb, **kw):
    M[name] = Mat(name, rgb, **kw); return M[name]

tatami = mat('tatami', (0.6, 0.58, 0.42)); tatami_edge = mat('tatami_edge', (0.25, 0.2, 0.12))
plaster = mat('plaster', (0.72, 0.69, 0.62)); pillar = mat('pillar_wood', (0.40, 0.26, 0.15))
boards = mat('hall_boards', (0.5, 0.35, 0.2)); dark_wood = mat('dark_wood', (0.25, 0.15, 0.10))
walnut = mat('walnut', (0.35, 0.22, 0.12)); chestnut = mat('chestnut', (0.45, 0.25, 0.12))
brown = mat('dark_brown', (0.3, 0.18, 0.1)); wood = mat('wood', (0.55, 0.38, 0.22))
pale_wood = mat('pale_wood', (0.7, 0.6, 0.45)); old_wood = mat('old_wood', (0.42, 0.36, 0.28))
grey_plank = mat('weathered_plank', (0.5, 0.48, 0.44)); light_wood = mat('light_wood', (0.92, 0.8, 0.6))
brass = mat('brass', (0.75, 0.6, 0.3)); iron = mat('iron', (0.12, 0.12, 0.13)); bronze = mat('bronze', (0.6, 0.45, 0.2))
copper = mat('copper', (0.7, 0.45, 0.25)); lacquer = mat('black_lacquer', (0.06, 0.05, 0.05))
red_lacquer = mat('red_lacquer', (0.52, 0.13, 0.1)); gold = mat('gold', (0.85, 0.7, 0.3))
paper = mat('paper', (0.93, 0.90, 0.80)); white = mat('white', (0.95, 0.95, 0.93)); black = mat('black', (0.05, 0.05, 0.05))
red = mat('red', (0.7, 0.12, 0.1)); cream = mat('cream', (0.92, 0.86, 0.7))
stone = mat('stone', (0.5, 0.5, 0.52)); granite = mat('granite', (0.55, 0.55, 0.55)); dark_stone = mat('dark_stone', (0.22, 0.22, 0.24))
moss = mat('mossy_granite', (0.42, 0.47, 0.4)); gravel = mat('gravel', (0.44, 0.43, 0.41)); path_gravel = mat('path_gravel', (0.38, 0.37, 0.35))
grass = mat('night_grass', (0.16, 0.26, 0.14)); earth = mat('earth', (0.4, 0.3, 0.2)); forest = mat('forest', (0.08, 0.17, 0.09))
leaves = mat('leaves', (0.1, 0.2, 0.1)); bark = mat('bark', (0.22, 0.15, 0.1)); rock = mat('ravine_rock', (0.06, 0.09, 0.07))
bamboo = mat('bamboo', (0.58, 0.52, 0.34)); straw = mat('straw', (0.6, 0.53, 0.34))
gauze = mat('gauze', (0.85, 0.85, 0.8), alpha=0.3)
vermilion = mat('vermilion', (0.72, 0.24, 0.13)); golden_tofu = mat('aburaage', (0.85, 0.6, 0.25))
porcelain = mat('porcelain', (0.95, 0.95, 0.95)); pale_stone = mat('pale_stone', (0.78, 0.77, 0.72))
celadon = mat('celadon', (0.55, 0.7, 0.6)); ivory = mat('ivory', (0.9, 0.85, 0.7))
thatch = mat('thatch', (0.45, 0.38, 0.22)); roof_tile = mat('roof_tile', (0.16, 0.17, 0.2)); copper_roof = mat('copper_roof', (0.25, 0.45, 0.38))
boat_wood = mat('boat_wood', (0.45, 0.3, 0.18)); murky = mat('murky_water', (0.1, 0.15, 0.2), alpha=0.6)
river_bed = mat('river_bed', (0.25, 0.22, 0.15))
water = mat('river_water', (0.05, 0.10, 0.20), emis=(0.02, 0.04, 0.08), alpha=0.72)
lamp_paper = mat('lamp_paper', (1.0, 0.92, 0.78), emis=(0.6, 0.51, 0.36))
porch_paper = mat('porch_lamp_paper', (1.0, 0.8, 0.6), emis=(1.0, 0.7, 0.4))
gate_paper = mat('soto_toro_siro_gate', (1.0, 0.85, 0.6), emis=(0.9, 0.6, 0.3))
amber = mat('amber_glass', (1.0, 0.75, 0.4), emis=(1.0, 0.7, 0.35))
moon_window = mat('moonlit_paper', (0.55, 0.6, 0.8), emis=(0.11, 0.12, 0.16))
sun_red = mat('sun_red', (0.85, 0.1, 0.05), emis=(0.26, 0.03, 0.02)); silver = mat('silver', (0.8, 0.82, 0.9), emis=(0.24, 0.25, 0.27))
moon_mat = mat('moon', (1.0, 0.95, 0.8), emis=(1.0, 0.95, 0.8), unlit=True)
star_white = mat('star_white', (1, 1, 1), emis=(1, 1, 1), unlit=True)
sky_dot = mat('sky_dot', (0.9, 0.92, 1.0), emis=(0.9, 0.92, 1.0), unlit=True)
lake = mat('mirror_lake', (0.01, 0.015, 0.03))
night_pane = mat('night_outside', (0.03, 0.04, 0.09), unlit=True)
glass_blue = mat('furin_glass', (0.6, 0.8, 0.95), emis=(0.06, 0.08, 0.1), alpha=0.7)
yellow_mask = mat('mask_yellow', (0.95, 0.8, 0.2)); gold_leaf = mat('gold_leaf', (0.8, 0.7, 0.35))
candle_wax = mat('candle_wax', (0.96, 0.95, 0.9)); ink = mat('ink', (0.1, 0.1, 0.12))
indigo = mat('indigo', (0.15, 0.2, 0.45)); ochre = mat('ochre', (0.75, 0.55, 0.2)); green = mat('green', (0.2, 0.45, 0.25))
vermilion_btn = mat('vermilion_button', (0.9, 0.3, 0.1))
btn_red = mat('button_red', (0.85, 0.15, 0.1)); btn_yellow = mat('button_yellow', (0.95, 0.8, 0.15)); btn_blue = mat('button_blue', (0.2, 0.35, 0.85))
leather = mat('leather', (0.4, 0.22, 0.12)); rope = mat('rope', (0.85, 0.8, 0.65))

# The grain each structural material wears; everything else (papers, lacquer, paint, the stones and woods that
# clues are carved or drawn in) stays flat.
PATTERNS = {
    'Wood': ('pillar_wood', 'hall_boards', 'dark_wood', 'walnut', 'chestnut', 'dark_brown', 'wood', 'pale_wood', 'old_wood',
             'weathered_plank', 'boat_wood', 'bamboo'),
    'Tatami': ('tatami',), 'Plaster': ('plaster',), 'Bark': ('bark',), 'RoofTile': ('roof_tile',),
    'Stone': ('mossy_granite',), 'Rock': ('stone', 'granite', 'ravine_rock'),
    'Gravel': ('gravel', 'path_gravel', 'river_bed'), 'Grass': ('night_grass', 'forest'), 'Earth': ('earth',),
    'Cloth': ('straw', 'thatch', 'tatami_edge', 'rope'), 'Water': ('river_water', 'murky_water'),
}
for _pattern, _names in PATTERNS.items():
    for _n in _names: M[_n].pattern = _pattern

def stone_progress(name):
    # Each hiding stone burns away on its own, so each has its own material.
    return Mat(name, (0.45, 0.45, 0.46), progress=1.0)

# Every lamp in the village burns a flame behind paper or glass: its light swells and dips a little.
FLAME_FLICKER = 0.07
def flame(colour, intensity, rng):
    return 'type: Light\n  Kind: Point\n  Color: "%s"\n  Intensity: %s\n  Range: %s\n  Flicker: %s' % (colour, fmt(intensity), fmt(rng), fmt(FLAME_FLICKER))

# ---- objects ---------------------------------------------------------------------------------------------
class Obj:
    def __init__(self, path, pos):
        self.path, self.pos = path, tuple(float(v) for v in pos)
        self.name = path.split('/')[-1]
        self.parts, self.children, self.behaviours = [], [], []
        self.active, self.rot, self.tag = True, None, None
        self.local_parts = False  # parts given relative to the object (for rotated objects)

OBJ = {}
def node(path, pos=(0, 0, 0)):
    if path in OBJ: return OBJ[path]
    o = OBJ[path] = Obj(path, pos)
    if '/' in path:
        parent = node(path.rsplit('/', 1)[0])
        parent.children.append(o)
    return o

BUILD = {}
def build(path):
    def deco(f): BUILD[path] = f; return f
    return deco

# Every object that the game switches starts as in a new game.
INACTIVE = {
    'Room/anim_heya_key', 'Room/set_item_teruteru', 'Room/wall_roka_open', 'Room/crank_handle',
    'Room/naya_oku_wall_break', 'Room/naya_itakire', 'Room/anim_kagoKey', 'Room/set_item_candle_toro1',
    'Room/set_item_candle_toro2', 'Room/set_item_candle_toro3', 'Room/use_item_turizao_jishaku',
    'RoomBake/jinjya/torii', 'RoomBake/jinjya/isidan', 'Room/boat', 'Room/set_item_itakire', 'Room/set_item_kugi',
    'Room/anim_item_lastkey', 'Room/set_item_aburaageL', 'Room/set_item_aburaageR',
}
TAGS = {'HeyaDoor': 'HeyaDoor', 'NayaDoor': 'NayaDoor', 'KagoDoor': 'KagoDoor',
        'HeyaLowTana/heya_low_tana_tobira': 'HeyaLowTanaTobira'}
# Groups at the root sit at the origin so that their children's local positions are world positions.
AT_ORIGIN = {'HeyaLowTana'}

def key_parts(at, length, m, axis='x', ring=None):
    """A small key lying along an axis: bow ring, shaft and bit."""
    x, y, z = at
    L = length
    r = ring or L * 0.22
    if axis == 'x':
        return [cyl((x - L * 0.35, y, z), r, 0.006, m, name='bow'), box((x + 0.1 * L, y, z), (L * 0.7, 0.01, 0.012), m, name='shaft'),
                box((x + 0.4 * L, y, z + 0.02 * L / 0.1), (L * 0.15, 0.01, L * 0.2), m, name='bit')]
    return [cyl((x, y, z - L * 0.35), r, 0.006, m, name='bow'), box((x, y, z + 0.1 * L), (0.012, 0.01, L * 0.7), m, name='shaft'),
            box((x + 0.02 * L / 0.1, y, z + 0.4 * L), (L * 0.2, 0.01, L * 0.15), m, name='bit')]

def upright_key(at, length, m):
    """A key standing in a lock, bow outwards along -z... drawn vertical in x/y."""
    x, y, z = at
    L = length
    return [box((x, y, z), (0.012, 0.012, L * 0.7), m, name='shaft'),
            box((x, y + L * 0.2, z - L * 0.35), (0.01, L * 0.4, L * 0.12), m, name='bow')]

def open_box(x0, x1, y0, y1, z0, z1, m, name, wall=0.02, floor=None):
    """A box open at the top (a drawer, a chest): a floor `floor` thick and four walls, so what lies inside shows."""
    f = wall if floor is None else floor
    yf = y0 + f
    return [span(x0, x1, y0, yf, z0, z1, m, name + '_floor'),
            span(x0, x0 + wall, yf, y1, z0, z1, m, name + '_wall_w'), span(x1 - wall, x1, yf, y1, z0, z1, m, name + '_wall_e'),
            span(x0 + wall, x1 - wall, yf, y1, z0, z0 + wall, m, name + '_wall_s'), span(x0 + wall, x1 - wall, yf, y1, z1 - wall, z1, m, name + '_wall_n')]

# ---- drawings (clues and pictures, drawn with strokes so they read at night) ----------------------------------
def fox_drawing(p, m, name, u=0.0, v=0.0, s=1.0):
    """A sitting fox seen from the front, about 0.2 x 0.26 at s 1: body, head, two ears, tail."""
    return ([p.rect(u, v - 0.05 * s, 0.1 * s, 0.14 * s, m, name + '_body'), p.rect(u + 0.08 * s, v - 0.08 * s, 0.1 * s, 0.03 * s, m, name + '_tail', angle=35)]
            + p.disc(u, v + 0.05 * s, 0.045 * s, m, name + '_head')
            + p.path([(u - 0.04 * s, v + 0.07 * s), (u - 0.035 * s, v + 0.12 * s), (u - 0.01 * s, v + 0.085 * s)], 0.018 * s, m, name + '_ear_l')
            + p.path([(u + 0.04 * s, v + 0.07 * s), (u + 0.035 * s, v + 0.12 * s), (u + 0.01 * s, v + 0.085 * s)], 0.018 * s, m, name + '_ear_r'))

def arrow(p, u, v, heading, length, m, name, width=0.012, depth=1):
    """A straight arrow centred at (u, v) pointing `heading` degrees anticlockwise from the viewer's right."""
    h = math.radians(heading)
    tail = (u - length / 2 * math.cos(h), v - length / 2 * math.sin(h)); tip = (u + length / 2 * math.cos(h), v + length / 2 * math.sin(h))
    return [p.line(tail, tip, width, m, name + '_shaft', depth)] + p.arrow_head(tip, heading, length * 0.4, width, m, name + '_head', depth)

def turn_arrow(p, u, v, r, clockwise, m, name, width=0.01, depth=1):
    """Three quarters of a circle with its head at the end: clockwise or counter-clockwise as seen."""
    a0, a1 = (135, -135) if clockwise else (45, 315)
    P = p.arc(u, v, r, a0, a1, width, m, name + '_arc', depth, steps=8)
    end = math.radians(a1)
    tip = (u + r * math.cos(end), v + r * math.sin(end))
    heading = a1 - 90 if clockwise else a1 + 90
    return P + p.arrow_head(tip, heading, r * 0.6, width, m, name + '_head', depth)

def crank_drawing(p, u, v, m, name):
    """A crank handle seen end on: the boss, the arm and the knob."""
    return p.disc(u, v, 0.004, m, name + '_boss') + [p.line((u, v), (u + 0.012, v - 0.008), 0.004, m, name + '_arm')] + \
        p.disc(u + 0.012, v - 0.008, 0.0035, m, name + '_knob')

def star_drawing(p, u, v, r, m, name):
    return [p.line((u - r * math.cos(math.radians(a)), v - r * math.sin(math.radians(a))),
                   (u + r * math.cos(math.radians(a)), v + r * math.sin(math.radians(a))), r * 0.35, m, '%s%d' % (name, i)) for i, a in enumerate((90, 30, 150))]

def sign_drawing(p, sign, u, v, h, m, name):
    """Flame, lightning bolt, water drop or snowflake, about h tall."""
    w = h * 0.14
    if sign == 'flame':
        return p.path([(u - h * 0.25, v - h * 0.35), (u - h * 0.3, v), (u, v + h * 0.5), (u + h * 0.3, v), (u + h * 0.25, v - h * 0.35), (u - h * 0.25, v - h * 0.35)], w, m, name) + \
            p.path([(u - h * 0.05, v - h * 0.3), (u, v + h * 0.05), (u + h * 0.05, v - h * 0.3)], w * 0.8, m, name + '_in')
    if sign == 'bolt':
        return p.path([(u + h * 0.2, v + h * 0.5), (u - h * 0.15, v + h * 0.02), (u + h * 0.15, v - h * 0.02), (u - h * 0.2, v - h * 0.5)], w, m, name)
    if sign == 'drop':
        return p.arc(u, v - h * 0.15, h * 0.25, 150, 390, w, m, name + '_round', steps=8) + \
            p.path([(u - h * 0.22, v - h * 0.03), (u, v + h * 0.5), (u + h * 0.22, v - h * 0.03)], w, m, name + '_point')
    return star_drawing(p, u, v, h * 0.45, m, name) + [p.line((u, v + h * 0.45), (u, v + h * 0.3), w, m, name + '_tip')]

LETTERS = {
    'M': [[(-0.5, -0.5), (-0.5, 0.5), (0, 0), (0.5, 0.5), (0.5, -0.5)]],
    'A': [[(-0.5, -0.5), (0, 0.5), (0.5, -0.5)], [(-0.25, -0.05), (0.25, -0.05)]],
    'B': [[(-0.4, -0.5), (-0.4, 0.5), (0.2, 0.5), (0.4, 0.3), (0.2, 0.05), (-0.4, 0.05)], [(0.2, 0.05), (0.45, -0.2), (0.2, -0.5), (-0.4, -0.5)]],
    'Z': [[(-0.45, 0.5), (0.45, 0.5), (-0.45, -0.5), (0.45, -0.5)]],
}
def letter_drawing(p, letter, u, v, h, m, name):
    P = []
    for i, stroke in enumerate(LETTERS[letter]):
        P += p.path([(u + a * h * 0.7, v + b * h) for a, b in stroke], h * 0.13, m, '%s%d_' % (name, i))
    return P

def carving_drawing(p, kind, m, name):
    """The animal carved on a stone lantern's pillar, about 0.1 across."""
    w = 0.01
    if kind == 'fish':
        return p.path([(-0.045, 0), (-0.015, 0.025), (0.025, 0.02), (0.045, 0), (0.025, -0.02), (-0.015, -0.025), (-0.045, 0)], w, m, name + '_body') + \
            p.path([(0.045, 0), (0.07, 0.025), (0.07, -0.025), (0.045, 0)], w, m, name + '_tail') + p.disc(-0.025, 0.005, 0.006, m, name + '_eye')
    if kind == 'crane':
        return p.path([(-0.03, 0.0), (0.0, 0.02), (0.035, 0.0), (0.0, -0.015), (-0.03, 0.0)], w, m, name + '_body') + \
            p.path([(-0.03, 0.0), (-0.045, 0.05), (-0.035, 0.07), (-0.06, 0.065)], w * 0.8, m, name + '_neck') + \
            p.path([(0.0, 0.02), (0.03, 0.06), (0.05, 0.05)], w, m, name + '_wing') + \
            p.path([(-0.005, -0.015), (-0.01, -0.07)], w * 0.6, m, name + '_leg_a') + p.path([(0.01, -0.015), (0.015, -0.07)], w * 0.6, m, name + '_leg_b')
    return [p.rect(0.005, 0.0, 0.07, 0.03, m, name + '_body')] + \
        p.path([(-0.02, -0.01), (-0.025, -0.06)], w, m, name + '_leg_a') + p.path([(0.03, -0.01), (0.035, -0.06)], w, m, name + '_leg_b') + \
        p.path([(-0.025, 0.01), (-0.04, 0.045)], w * 1.2, m, name + '_neck') + [p.rect(-0.05, 0.045, 0.025, 0.014, m, name + '_head', angle=-20)] + \
        p.path([(-0.04, 0.05), (-0.045, 0.085), (-0.06, 0.1)], w * 0.6, m, name + '_antler_a') + p.path([(-0.045, 0.075), (-0.025, 0.095)], w * 0.6, m, name + '_antler_b')

def hull_drawing(p, u, v, w, m, name):
    return p.path([(u - w / 2, v + w * 0.15), (u + w / 2, v + w * 0.15), (u + w * 0.38, v - w * 0.15), (u - w * 0.38, v - w * 0.15), (u - w / 2, v + w * 0.15)],
                  0.008, m, name)

def boat_repair_painting(p, name):
    """Three pictures in a row: a board laid over a hole in a boat, a mallet nailing it, a bucket bailing the water."""
    P = []
    for k, u in enumerate((-0.16, 0.0, 0.16)):
        P += hull_drawing(p, u, -0.06, 0.13, ink, '%s_hull%d_' % (name, k))
    P += [p.rect(-0.16, -0.035, 0.06, 0.015, ink, name + '_board1'), p.rect(0.0, -0.035, 0.06, 0.015, ink, name + '_board2')]
    P += [p.rect(0.0, 0.1, 0.06, 0.03, ink, name + '_mallet_head', angle=-20)] + p.path([(0.0, 0.1), (0.05, 0.03)], 0.008, ink, name + '_mallet_handle')
    P += p.path([(-0.02, 0.0), (-0.02, -0.025)], 0.005, ink, name + '_nail_a') + p.path([(0.02, 0.0), (0.02, -0.025)], 0.005, ink, name + '_nail_b')
    P += p.path([(0.13, 0.11), (0.19, 0.11), (0.18, 0.05), (0.14, 0.05), (0.13, 0.11)], 0.008, ink, name + '_bucket')
    P += p.arc(0.16, 0.11, 0.03, 0, 180, 0.005, ink, name + '_bucket_handle', steps=4)
    P += [p.rect(0.2 + 0.02 * k, 0.04 - 0.025 * k, 0.008, 0.016, ink, '%s_water%d' % (name, k)) for k in range(3)]
    return P

def gate_key_painting(p, name):
    """A boat before a water gate; under it a key whose teeth (2, 1, 4, 3 from the bow) stand over four round buttons."""
    P = [p.rect(-0.05, 0.16, 0.09, 0.1, ink, name + '_gate_l'), p.rect(0.05, 0.16, 0.09, 0.1, ink, name + '_gate_r')]
    P += hull_drawing(p, 0.0, 0.07, 0.12, ink, name + '_hull')
    P += p.arc(-0.17, -0.05, 0.03, 0, 360, 0.008, ink, name + '_bow', steps=8) + [p.line((-0.14, -0.05), (0.18, -0.05), 0.01, ink, name + '_shaft')]
    for g, teeth in enumerate((2, 1, 4, 3)):
        u = -0.09 + g * 0.08
        for t in range(teeth):
            P.append(p.rect(u - 0.015 * (teeth - 1) / 2 + 0.015 * t, -0.075, 0.008, 0.03, ink, '%s_tooth%d_%d' % (name, g + 1, t + 1)))
        P += p.arc(u, -0.15, 0.025, 0, 360, 0.007, ink, '%s_button%d_' % (name, g + 1), steps=8)
    return P

def lantern_drawing(p, u, v, h, m, name, light=None):
    """A stone lantern about h tall: foot, pillar, fire box (lit when `light` is given), roof and jewel."""
    P = [p.rect(u, v - h * 0.45, h * 0.45, h * 0.1, m, name + '_foot'), p.rect(u, v - h * 0.22, h * 0.16, h * 0.36, m, name + '_pillar'),
         p.rect(u, v + h * 0.08, h * 0.36, h * 0.24, m, name + '_box'), p.rect(u, v + h * 0.26, h * 0.6, h * 0.1, m, name + '_roof'),
         p.rect(u, v + h * 0.36, h * 0.12, h * 0.1, m, name + '_jewel')]
    if light: P.append(p.rect(u, v + h * 0.08, h * 0.18, h * 0.14, light, name + '_light', depth=2))
    return P

def candle_drawing(p, u, v, h, m, flame, name):
    """A candle about h tall with its flame on top."""
    return [p.rect(u, v - h * 0.15, h * 0.22, h * 0.6, m, name + '_wax'), p.rect(u, v - h * 0.47, h * 0.45, h * 0.06, m, name + '_dish')] + \
        sign_drawing(p, 'flame', u, v + h * 0.32, h * 0.32, flame, name + '_flame')

def fire_path_drawing(p, u, v, size, m, flame, name, vertical=False):
    """A flame, then a candle, then a stone lantern, joined by arrows: the fire carried from the room candle to a lantern."""
    step = size * 1.15
    at = [(u + (k - 1) * step * (0 if vertical else 1), v - (k - 1) * step * (1 if vertical else 0)) for k in range(3)]
    P = sign_drawing(p, 'flame', at[0][0], at[0][1], size * 0.8, flame, name + '_flame')
    P += candle_drawing(p, at[1][0], at[1][1], size * 0.9, m, flame, name + '_candle')
    P += lantern_drawing(p, at[2][0], at[2][1], size, m, name + '_lantern', light=flame)
    for k in range(2):
        mu, mv = (at[k][0] + at[k + 1][0]) / 2, (at[k][1] + at[k + 1][1]) / 2
        P += arrow(p, mu, mv, 270 if vertical else 0, size * 0.42, m, '%s_arrow%d' % (name, k + 1), width=size * 0.07, depth=2)
    return P

def sun_face(p, u, v, r, m, face, name, rays=8):
    """A smiling sun: a disc with rays, two eyes and a smile."""
    P = smooth(p.disc(u, v, r, m, name + '_disc'))
    for k in range(rays):
        a = math.radians(k * 360 / rays)
        P.append(p.line((u + r * 1.2 * math.cos(a), v + r * 1.2 * math.sin(a)), (u + r * 1.6 * math.cos(a), v + r * 1.6 * math.sin(a)), r * 0.18, m,
                        '%s_ray%d' % (name, k)))
    P += p.disc(u - r * 0.35, v + r * 0.25, r * 0.12, face, name + '_eye_l', depth=2) + p.disc(u + r * 0.35, v + r * 0.25, r * 0.12, face, name + '_eye_r', depth=2)
    return P + p.arc(u, v - r * 0.05, r * 0.5, 200, 340, r * 0.12, face, name + '_smile', depth=2, steps=4)

def weather_doll_drawing(p, u, v, h, cloth, line, name):
    """A weather doll hanging on its string: a round head with a face and a flared robe, outlined so it shows on pale paper."""
    r = h * 0.22
    P = [p.line((u, v + h * 0.5), (u, v + h * 0.22), h * 0.04, line, name + '_string')]
    P += sided(p.disc(u, v + r * 0.1, r * 1.15, line, name + '_outline') + p.disc(u, v + r * 0.1, r, cloth, name + '_head', depth=2), 20)
    P += p.path([(u - r * 0.9, v - r * 0.7), (u - r * 1.5, v - h * 0.5), (u + r * 1.5, v - h * 0.5), (u + r * 0.9, v - r * 0.7)], h * 0.05, line, name + '_robe_line')
    P += [p.rect(u, v - h * 0.3, r * 2.2, h * 0.3, cloth, name + '_robe')]
    P += p.disc(u - r * 0.4, v + r * 0.25, r * 0.13, line, name + '_eye_l', depth=3) + p.disc(u + r * 0.4, v + r * 0.25, r * 0.13, line, name + '_eye_r', depth=3)
    return P + p.arc(u, v + r * 0.05, r * 0.45, 200, 340, r * 0.12, line, name + '_smile', depth=3, steps=4)

def key_drawing(p, u, v, length, m, name, width=None):
    """A key lying along u: a ring bow on the left, the shaft and two teeth."""
    w = width or length * 0.09
    return p.arc(u - length * 0.36, v, length * 0.14, 0, 360, w, m, name + '_bow', steps=8) + \
        [p.line((u - length * 0.22, v), (u + length * 0.5, v), w, m, name + '_shaft'),
         p.rect(u + length * 0.42, v - length * 0.08, w, length * 0.14, m, name + '_tooth1'), p.rect(u + length * 0.3, v - length * 0.06, w, length * 0.1, m, name + '_tooth2')]

def scroll_drawing(p, u, v, w, h, paper_m, rod, cord, name):
    """A rolled scroll seen from the side: the roll, its two ends and a cord round the middle."""
    return [p.rect(u, v, w, h, paper_m, name + '_roll'), p.rect(u - w / 2, v, h * 0.35, h * 1.25, rod, name + '_end_l', depth=2),
            p.rect(u + w / 2, v, h * 0.35, h * 1.25, rod, name + '_end_r', depth=2), p.rect(u, v, h * 0.3, h * 1.1, cord, name + '_cord', depth=2)]

def mask_drawing(p, u, v, r, face, mark, name):
    """A fox mask from the front: the face, two ears, red markings over the eyes."""
    P = p.disc(u, v, r, face, name + '_face') + [p.rect(u, v - r * 0.9, r * 0.8, r * 0.8, face, name + '_muzzle', angle=45)]
    P += p.path([(u - r * 0.85, v + r * 0.4), (u - r * 0.75, v + r * 1.45), (u - r * 0.15, v + r * 0.9)], r * 0.3, face, name + '_ear_l')
    P += p.path([(u + r * 0.85, v + r * 0.4), (u + r * 0.75, v + r * 1.45), (u + r * 0.15, v + r * 0.9)], r * 0.3, face, name + '_ear_r')
    return P + [p.rect(u - r * 0.4, v + r * 0.1, r * 0.5, r * 0.14, mark, name + '_eye_l', depth=2, angle=20),
                p.rect(u + r * 0.4, v + r * 0.1, r * 0.5, r * 0.14, mark, name + '_eye_r', depth=2, angle=-20)]

def shrine_drawing(p, u, v, w, m, roof, name):
    """A small shrine hall: a body, a wide roof and two steps."""
    return [p.rect(u, v, w * 0.6, w * 0.4, m, name + '_body'), p.rect(u, v + w * 0.27, w, w * 0.14, roof, name + '_roof'),
            p.rect(u, v - w * 0.24, w * 0.7, w * 0.06, m, name + '_step')]

def fox_pair(p, v, m, name, s=0.42, gap=0.085):
    """Two sitting foxes facing each other across the middle of a panel."""
    return fox_drawing(p, m, name + '_l', -gap, v, s) + fox_drawing(p, m, name + '_r', gap, v, s)

def crescent(p, u, v, r, m, ground, name):
    """A crescent moon: a disc with a disc of the ground colour biting into it."""
    return p.disc(u, v, r, m, name) + p.disc(u + r * 0.45, v + r * 0.2, r * 0.8, ground, name + '_bite', depth=2)

# ---- R1 guest room ----------------------------------------------------------------------------------------
@build('RoomBake/heya/floor')
def _(o):
    o.parts += [plane((0, 0, -0.1), 6.6, 6.8, tatami, 'tatami'), plane((2.65, 0.001, -3.85), 1.3, 0.7, tatami, 'alcove')]
    for i, x in enumerate((-1.65, 0, 1.65)):
        o.parts.append(box((x, 0.003, -0.1), (0.04, 0.006, 6.8), tatami_edge, name='edge%d' % i))
    for i, z in enumerate((-1.8, 1.6)):
        o.parts.append(box((0, 0.003, z), (6.6, 0.006, 0.04), tatami_edge, name='edge_z%d' % i))

def walls_heya():
    W = plaster; P = []
    # west: the door to the hallway (z -0.5..0.4, up to 2.0)
    P += [span(-3.4, -3.3, 0, 2.75, -3.6, -0.5, W, 'west_s'), span(-3.4, -3.3, 0, 2.75, 0.4, 3.4, W, 'west_n'),
          span(-3.4, -3.3, 2.0, 2.75, -0.5, 0.4, W, 'west_lintel')]
    P += [span(3.3, 3.4, 0, 2.75, -4.3, 3.4, W, 'east')]
    # north: the sliding screens into the Japanese room (x -1.4..0.6)
    P += [span(-3.4, -1.4, 0, 2.75, 3.3, 3.4, W, 'north_w'), span(0.6, 3.4, 0, 2.75, 3.3, 3.4, W, 'north_e'),
          span(-1.4, 0.6, 1.9, 2.75, 3.3, 3.4, W, 'north_lintel')]
    # south and the alcove behind the tokonoma
    P += [span(-3.4, 2.0, 0, 2.75, -3.6, -3.5, W, 'south'), span(1.9, 2.0, 0, 2.75, -4.3, -3.5, W, 'alcove_side'),
          span(1.9, 3.4, 0, 2.75, -4.3, -4.2, W, 'alcove_back'), span(2.0, 3.3, 2.25, 2.7, -3.56, -3.44, pillar, 'alcove_lintel')]
    P += [span(-3.3, 3.3, 2.7, 2.75, -4.2, 3.3, plaster, 'ceiling')]
    for i, (x, z) in enumerate([(-3.3, -3.5), (-3.3, 3.3), (3.3, 3.3), (3.3, -4.2), (2.0, -3.5), (-3.3, -0.5), (-3.3, 0.4), (-1.4, 3.3), (0.6, 3.3)]):
        P.append(box((x, 1.35, z), (0.12, 2.7, 0.12), pillar, name='pillar%d' % i))
    P += [span(-3.3, 3.3, 1.9, 1.96, -3.5, -3.44, pillar, 'nageshi_s'), span(-3.3, 3.3, 1.9, 1.96, 3.24, 3.3, pillar, 'nageshi_n'),
          span(3.24, 3.3, 1.9, 1.96, -3.5, 3.3, pillar, 'nageshi_e')]
    return P
BUILD['RoomBake/heya/walls'] = lambda o: o.parts.extend(walls_heya())

# The grooved sill and head the sliding screens run in: one object spanning the doorway, so the opening is
# a thing to tap once the screens have slid away into the walls.
BUILD['RoomBake/heya/shoji_track'] = lambda o: o.parts.extend([
    span(-1.4, 0.6, 0, 0.03, 3.22, 3.4, pillar, 'sill'), span(-1.4, 0.6, 1.86, 1.9, 3.22, 3.4, pillar, 'head')])
# The same for the two hinged doors: once a door has swung away, its empty frame is what the player taps.
BUILD['RoomBake/heya/door_frame'] = lambda o: o.parts.extend([
    span(-3.42, -3.22, 0, 0.02, -0.5, 0.4, pillar, 'sill'), span(-3.42, -3.22, 1.96, 2.0, -0.5, 0.4, pillar, 'head')])
# The barn door shuts against a head and two battens on the barn side; they stop short of the floor, which its
# close-up leaves under the item bar.
BUILD['RoomBake/roka/barn_door_frame'] = lambda o: o.parts.extend([
    span(-4.9, -3.9, 1.96, 2.0, -5.1, -5.04, pillar, 'head'), span(-4.9, -4.86, 0.9, 1.96, -5.1, -5.04, pillar, 'batten_w'),
    span(-3.94, -3.9, 0.9, 1.96, -5.1, -5.04, pillar, 'batten_e')])
# Seen from down the hallway the open doorway is tapped low as well as high: its sill, with a key strip hidden in
# the head above, spans the whole opening as one object (the frame alone would reach under the close-up's item bar).
BUILD['RoomBake/roka/barn_threshold'] = lambda o: o.parts.extend([
    span(-4.9, -3.9, 0, 0.03, -5.1, -5.02, pillar, 'sill'), span(-4.88, -3.92, 1.97, 1.99, -5.09, -5.05, pillar, 'key')])
# Stepping stones from the porch out to the yard's path: seen through the open front door they are the way
# out, and the way out is what the player taps.
BUILD['RoomBake/genkan/front_path'] = lambda o: o.parts.extend([
    box((x, 0.02, z), (0.5, 0.04, 0.42), stone, name='stone%d' % i) for i, (x, z) in enumerate(((-8.0, 0.05), (-8.8, -0.1), (-9.6, 0.08), (-10.4, -0.05)))])
# The front doorway's sill and head: once the wall panel has slid aside and the door swung out, the hallway
# sees the yard through an empty opening, and the opening is what the player taps to go out.
BUILD['RoomBake/genkan/front_door_frame'] = lambda o: o.parts.extend([
    span(-5.6, -5.5, 0, 0.02, -0.5, 0.5, pillar, 'sill'), span(-5.6, -5.5, 1.98, 2.04, -0.5, 0.5, pillar, 'head')])
UNLISTED = ['RoomBake/heya/shoji_track', 'RoomBake/heya/door_frame', 'RoomBake/roka/barn_door_frame', 'RoomBake/roka/barn_threshold', 'RoomBake/genkan/front_path',
            'RoomBake/genkan/front_door_frame']

@build('RoomBake/heya/ceiling_lamp')
def _(o):
    o.parts += [box((0, 2.55, 0.2), (0.45, 0.45, 0.45), lamp_paper, name='shade'), box((0, 2.8, 0.2), (0.5, 0.03, 0.5), pillar, name='cap'),
                box((0, 2.33, 0.2), (0.47, 0.02, 0.47), pillar, name='rim')]
    o.behaviours.append(flame('#ffd9a0ff', 2.1, 6.5))

@build('RoomBake/heya/tokonoma_scroll')
def _(o):
    x, y, z = o.pos
    p = Pic((x, y, z + 0.02), (0, 0, 1))
    river = mat('map_river', (0.3, 0.45, 0.7))
    # the painted map, north up and east to the right: house and barn, the river and its
    # stones, three lanterns, the torii and the hill, the water gate in the north
    o.parts += [p.rect(0, 0, 0.55, 1.2, paper, 'paper', depth=0), box((x, y + 0.62, z + 0.01), (0.62, 0.03, 0.03), dark_wood, name='rod_top'),
                box((x, y - 0.62, z + 0.01), (0.62, 0.03, 0.03), dark_wood, name='rod_bottom'),
                p.rect(0.14, -0.2, 0.12, 0.09, dark_wood, 'map_house'), p.rect(0.12, -0.3, 0.07, 0.06, brown, 'map_barn')]
    o.parts += p.path([(-0.02, -0.5), (-0.02, -0.05), (-0.06, 0.1), (-0.04, 0.45)], 0.045, river, 'map_river')
    o.parts += [p.rect(-0.02 + dx, -0.22, 0.025, 0.025, stone, 'map_stone%d' % i, depth=2) for i, dx in enumerate((-0.03, 0.0, 0.03))]
    o.parts += [p.rect(du, dv, 0.02, 0.03, amber, 'map_lantern%d' % i) for i, (du, dv) in enumerate(((0.05, -0.15), (-0.08, -0.3), (-0.1, -0.12)))]
    o.parts += [p.rect(-0.16, -0.02, 0.06, 0.012, vermilion, 'map_torii_beam')] + p.path([(-0.14, -0.02), (-0.14, -0.07)], 0.01, vermilion, 'map_torii_l') + \
        p.path([(-0.18, -0.02), (-0.18, -0.07)], 0.01, vermilion, 'map_torii_r')
    o.parts += p.path([(-0.12, 0.0), (-0.2, 0.18), (-0.25, 0.05)], 0.02, green, 'map_hill')
    o.parts += [p.rect(-0.04, 0.47, 0.12, 0.03, dark_wood, 'map_gate', depth=2)]

@build('Room/heya_letter_tray')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.40, 0.03, 0.30), lacquer, name='tray')] + [
        box((x, y + 0.01, z + s * 0.145), (0.40, 0.012, 0.01), red_lacquer, name='rim%d' % i) for i, s in enumerate((-1, 1))]

@build('Room/heya_letter')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.20, 0.005, 0.14), white, name='paper'), cyl((x + 0.06, y + 0.003, z - 0.04), 0.012, 0.002, red, name='seal')]

@build('RoomBake/heya/vase')
def _(o):
    x, y, z = o.pos
    o.parts += [cyl((x, 0.4, z), 0.07, 0.3, celadon, name='body'), sph((x, 0.56, z), 0.06, celadon, name='neck'),
                bar((x, 0.6, z), (x + 0.03, 0.85, z), 0.005, green, name='stem'), sph((x + 0.03, 0.86, z), 0.04, white, name='flower')]

def mask(o, face):
    x, y, z = o.pos
    o.parts += [sph(o.pos, 0, face, name='face', scale=(0.28, 0.36, 0.10)),
                cone((x - 0.09, y + 0.17, z + 0.01), 0.04, 0.1, face, name='ear_l'), cone((x + 0.09, y + 0.17, z + 0.01), 0.04, 0.1, face, name='ear_r'),
                box((x - 0.06, y + 0.03, z + 0.05), (0.06, 0.015, 0.01), red if face is white else brown, name='eye_l'),
                box((x + 0.06, y + 0.03, z + 0.05), (0.06, 0.015, 0.01), red if face is white else brown, name='eye_r'),
                sph((x, y - 0.1, z + 0.05), 0.02, black, name='nose')]
    # The mask hangs from a hinge at its left edge (seen from the room), so its swing of 148 degrees turns it
    # aside and the picture painted behind it shows; about its centre it would still cover the picture.
    o.pos = (x - MASK_HINGE, y, z)
MASK_HINGE = 0.14
BUILD['Room/omen_siro'] = lambda o: mask(o, white)
BUILD['Room/omen_kiro'] = lambda o: mask(o, yellow_mask)

@build('RoomBake/heya/tokonoma')
def _(o):
    o.parts += [box(o.pos, (1.3, 0.25, 1.2), dark_wood, name='dais'), box((2.65, 0.24, -3.0), (1.3, 0.03, 0.06), black, name='edge')]
# the crank's axle is an empty pivot
BUILD['Room/crank_handle_grid'] = lambda o: None

# The sun and the moon are painted on the face of the shelf's back panel (z -3.47) behind the masks; at the
# listed depth they lay inside the panel, and a mask swung aside showed bare wood.
PAINTED_Z = -3.466
BUILD['RoomBake/heya/sun_disc'] = lambda o: o.parts.extend(smooth([cyl((o.pos[0], o.pos[1], PAINTED_Z), 0.07, 0.005, sun_red, rot=(90, 0, 0))]))
@build('RoomBake/heya/moon_crescent')
def _(o):
    x, y, _ = o.pos
    o.parts += smooth([cyl((x, y, PAINTED_Z), 0.07, 0.005, silver, rot=(90, 0, 0), name='disc'),
                # the bite is the panel's own wood, so what is left reads as a crescent
                cyl((x + 0.035, y + 0.02, PAINTED_Z + 0.003), 0.062, 0.005, mat('tana9masu_wood', (0.349, 0.22, 0.122)), rot=(90, 0, 0), name='shadow')])

@build('RoomBake/heya/marumado')
def _(o):
    x, y, z = o.pos
    o.parts += smooth([cyl((3.292, y, z), 0.5, 0.012, dark_wood, rot=(0, 0, 90), name='frame'),
                cyl((3.285, y, z), 0.45, 0.012, moon_window, rot=(0, 0, 90), name='paper')])
    for i, d in enumerate((-0.2, 0, 0.2)):
        o.parts.append(box((3.278, y + d, z), (0.01, 0.015, 0.88 - abs(d) * 1.6), dark_wood, name='bar_h%d' % i))
        o.parts.append(box((3.278, y, z + d), (0.01, 0.88 - abs(d) * 1.6, 0.015), dark_wood, name='bar_v%d' % i))
    # what shows through the paper at night: the hill's dark shape, a faint light at the shrine on top, rain running down
    p = Pic((3.2788, y, z), (-1, 0, 0))
    hill, shrine, rain = mat('hill_shadow', (0.16, 0.18, 0.3)), mat('shrine_light', (1, 0.8, 0.45), emis=(0.9, 0.65, 0.3)), mat('rain_streak', (0.32, 0.36, 0.55))
    R = 0.44
    for k in range(24):
        v = -R + 0.01 + k * 0.02
        # a rounded hilltop, cut to the window's circle
        top = 0.42 * math.sqrt(max(0.0, 1 - ((v + 0.44) / 0.5) ** 2))
        half = min(math.sqrt(max(R * R - v * v, 0)) - 0.01, top)
        if half > 0.01:
            o.parts.append(p.rect(0.05, v, 2 * half, 0.021, hill, 'hill%d' % k))
    o.parts += smooth(p.disc(0.05, 0.055, 0.007, shrine, 'shrine_light', depth=2))
    for k in range(22):
        u, v = ((k * 0.137) % 0.72) - 0.36, ((k * 0.291) % 0.7) - 0.35
        if u * u + v * v < 0.36 * 0.36:
            o.parts.append(p.rect(u, v, 0.004, 0.07, rain, 'rain%d' % k, depth=3, angle=-8))

@build('RoomBake/heya/fox_picture')
def _(o):
    x, y, z = o.pos
    # painted on dark indigo silk, so the white fox, the yellow fox and their sun and moon stand out
    silk = mat('picture_silk', (0.05, 0.06, 0.15))
    o.parts += [quad((3.275, y, z), 0.45, 0.9, silk, rot=(0, 90, 0), name='paper'), box((3.285, y, z), (0.01, 0.95, 0.5), dark_wood, name='frame')]
    # hung as a scroll from the rail on a pale mount with a roller, under a lamp of its own: dark silk on a dark wall
    # went unseen from the room, and it is the one picture there that ties the white mask to the sun and the
    # yellow one to the moon
    mount = mat('picture_mount', (0.86, 0.8, 0.66))
    o.parts += [box((3.29, y - 0.02, z), (0.008, 1.02, 0.62), mount, name='mount'),
                cyl((3.27, y - 0.545, z), 0.018, 0.7, dark_wood, rot=(90, 0, 0), name='roller')]
    point_light(o, 'picture_light', (2.7, y + 0.75, z), '#ffe2b0ff', 1.0, 2.4)
    # a white fox lifting the red sun above, a yellow fox holding the silver moon below
    top, bottom = Pic((3.272, y + 0.2, z), (-1, 0, 0)), Pic((3.272, y - 0.24, z), (-1, 0, 0))
    # the paint has a little glow of its own: the picture hangs where the room's lamp hardly reaches
    fox_white, fox_yellow = mat('picture_white', (0.95, 0.95, 0.93), emis=(0.4, 0.4, 0.38)), mat('picture_yellow', (0.95, 0.8, 0.2), emis=(0.35, 0.28, 0.05))
    o.parts += fox_drawing(top, fox_white, 'white_fox') + smooth(top.disc(0, 0.17, 0.045, sun_red, 'sun', 1))
    o.parts += fox_drawing(bottom, fox_yellow, 'yellow_fox') + smooth(crescent(bottom, 0, 0.17, 0.045, silver, silk, 'moon'))

@build('RoomBake/heya/tansu')
def _(o):
    x, y, z = o.pos
    o.parts.append(box(o.pos, (1.0, 0.9, 0.45), chestnut, name='body'))
    for i in range(2):
        dy = 0.3 - i * 0.3
        o.parts.append(box((x, y + dy, 2.825), (0.94, 0.26, 0.01), chestnut, name='drawer%d' % i))
        o.parts.append(box((x, y + dy, 2.815), (0.16, 0.025, 0.015), iron, name='handle%d' % i))
    # the bottom drawer stands half open: a tray with folded cloth and, on it, a child's drawing
    o.parts += open_box(x - 0.45, x + 0.45, 0.03, 0.27, 2.53, 2.83, chestnut, 'drawer_open')
    o.parts += [box((x, 0.2, 2.53 - 0.0075), (0.16, 0.025, 0.015), iron, name='handle_open'),
                span(x - 0.43, x + 0.43, 0.05, 0.23, 2.55, 2.81, mat('folded_cloth', (0.5, 0.32, 0.35), pattern='Cloth'), 'cloth')]
    p = Pic((x, 0.231, 2.68), (0, 1, 0))
    crayon_blue = mat('crayon_blue', (0.2, 0.45, 0.9))
    o.parts.append(p.rect(0, 0, 0.3, 0.22, white, 'drawing', depth=0))
    o.parts += sun_face(p, 0.08, 0.06, 0.03, mat('crayon_orange', (0.95, 0.55, 0.1)), ink, 'drawing_sun')
    # the gutter along the eaves, its end tipping a key out; a few drops left over
    o.parts += [p.rect(-0.04, 0.0, 0.2, 0.022, copper, 'drawing_gutter', angle=-8), p.rect(-0.04, 0.016, 0.22, 0.01, roof_tile, 'drawing_eaves', angle=-8)]
    o.parts += key_drawing(p, 0.075, -0.06, 0.07, mat('crayon_yellow', (0.9, 0.7, 0.1)), 'drawing_key')
    o.parts += arrow(p, 0.075, -0.025, 270, 0.03, ink, 'drawing_fall', width=0.004, depth=2)
    o.parts += [p.rect(-0.1 + 0.03 * k, -0.04 - 0.012 * (k % 2), 0.006, 0.014, crayon_blue, 'drawing_drop%d' % k) for k in range(3)]

@build('RoomBake/heya/calendar')
def _(o):
    x, y, z = o.pos
    p = Pic((x, y, 3.295), (0, 0, -1))
    # a deep blue sky, so the white doll in the window reads against it as it does against the sheet
    sky = mat('day_sky', (0.07, 0.18, 0.5)); frame = mat('window_frame', (0.45, 0.3, 0.18))
    o.parts.append(p.rect(0, 0, 0.35, 0.5, white, 'sheet', depth=0))
    # the picture: a weather doll hanging in a window, a smiling sun over it
    # (kept under the lintel beam, which hides the sheet's top from y 1.9)
    o.parts += [p.rect(0.04, 0.05, 0.19, 0.15, frame, 'window_frame'), p.rect(0.04, 0.05, 0.17, 0.13, sky, 'window_sky', depth=2),
                p.rect(0.04, 0.05, 0.008, 0.13, frame, 'window_bar', depth=3)]
    o.parts += weather_doll_drawing(p, 0.04, 0.04, 0.09, white, ink, 'doll')
    o.parts += sun_face(p, -0.1, 0.09, 0.03, mat('crayon_orange', (0.95, 0.55, 0.1)), ink, 'sun')
    # the month: a red heading, five weeks of dates and tonight's date circled in red
    o.parts.append(p.rect(0, -0.045, 0.3, 0.018, red, 'month'))
    for row in range(5):
        for c in range(7):
            o.parts.append(p.rect(-0.135 + c * 0.045, -0.08 - row * 0.034, 0.014, 0.018, ink, 'date%d_%d' % (row + 1, c + 1)))
    o.parts += p.arc(-0.135 + 4 * 0.045, -0.08 - 2 * 0.034, 0.019, 0, 360, 0.005, red, 'circle', depth=2, steps=10)

# ---- the low shelf (root object at the origin) ----
@build('HeyaLowTana')
def _(o):
    # a hollow carcass: the door's half holds the watches and the disk, the other half is the open niche
    o.parts += [span(-3.3, -2.85, 0, 0.085, 0.8, 2.4, brown, 'bottom'), span(-3.3, -2.85, 0.7, 0.75, 0.8, 2.4, brown, 'top'),
                span(-3.3, -3.285, 0.085, 0.7, 0.8, 2.4, dark_wood, 'back'), span(-3.285, -2.85, 0.085, 0.7, 0.8, 0.83, brown, 'side_s'),
                span(-3.285, -2.85, 0.085, 0.7, 2.37, 2.4, brown, 'side_n'), span(-3.285, -2.85, 0.085, 0.7, 1.59, 1.61, brown, 'divider')]
@build('HeyaLowTana/heya_low_tana_tobira')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.02, 0.6, 0.78), brown, name='panel'), cyl((x + 0.025, y, z + 0.32), 0.015, 0.02, brass, rot=(0, 0, 90), name='knob')]
    # the inlay: one sandglass standing upright, the upper bulb empty and all its sand in the lower one
    p = Pic((x + 0.0101, y, z), (1, 0, 0))
    glass = mat('inlay_glass', (0.75, 0.85, 0.85))
    o.parts += [p.rect(0, 0.13, 0.16, 0.025, brass, 'hourglass_cap_top'), p.rect(0, -0.13, 0.16, 0.025, brass, 'hourglass_cap_bottom'),
                p.rect(-0.07, 0, 0.012, 0.24, brass, 'hourglass_post_l'), p.rect(0.07, 0, 0.012, 0.24, brass, 'hourglass_post_r')]
    o.parts += p.path([(-0.05, 0.115), (-0.006, 0.0), (-0.05, -0.115)], 0.008, glass, 'hourglass_glass_l') + \
        p.path([(0.05, 0.115), (0.006, 0.0), (0.05, -0.115)], 0.008, glass, 'hourglass_glass_r')
    # the sand: strips widening down the lower bulb
    for k in range(6):
        t = (k + 0.5) / 6
        o.parts.append(p.rect(0, -0.01 - t * 0.1, 0.012 + t * 0.08, 0.018, straw, 'hourglass_sand%d' % (k + 1), depth=2))
@build('HeyaLowTana/watches')
def _(o):
    x, y, z = o.pos
    # a plain cloth, so that no cord colour is lost on it
    o.parts.append(box((x, 0.1, z), (0.3, 0.01, 0.3), mat('cloth', (0.6, 0.5, 0.38), pattern='Cloth'), name='cloth'))
    for i, (dz, c, hour) in enumerate(((-0.09, (0.55, 0.2, 0.45), 7), (0, (0.2, 0.5, 0.25), 4), (0.09, (0.15, 0.2, 0.45), 11))):
        o.parts += smooth([cyl((x, 0.11, z + dz), 0.03, 0.01, silver, name='watch%d' % (i + 1))])
        o.parts.append(box((x + 0.05, 0.108, z + dz), (0.07, 0.004, 0.008), Mat('cord%d' % (i + 1), c), name='cord%d' % (i + 1)))
        # the face read from the low shelf's door side: 12 o'clock away from the viewer (west), 3 to the north
        face = Pic((x, 0.1152, z + dz), (0, 1, 0), yaw=270)
        # twelve hour marks (the quarters long, twelve doubled) so that 4 is not taken for 3, nor 11 for 10;
        # a short thick hour hand, and a long thin minute hand standing at twelve: the watch stopped on the hour
        for h in range(12):
            t, long_ = math.radians(30 * h), h % 3 == 0
            r0, r1 = (0.0205 if long_ else 0.0225), 0.0275
            ends = [(r0 * math.sin(t), r0 * math.cos(t)), (r1 * math.sin(t), r1 * math.cos(t))]
            if h == 0:
                o.parts += [face.line((-0.0018, ends[0][1]), (-0.0018, ends[1][1]), 0.0018, black, 'twelve%d' % (i + 1)),
                            face.line((0.0018, ends[0][1]), (0.0018, ends[1][1]), 0.0018, black, 'twelve%d_b' % (i + 1))]
            else:
                o.parts.append(face.line(ends[0], ends[1], 0.0022 if long_ else 0.0016, black, 'hour%d_%d' % (i + 1, h)))
        a = math.radians(30 * hour)
        o.parts += [face.line((0, 0), (0.015 * math.sin(a), 0.015 * math.cos(a)), 0.0045, black, 'hand%d' % (i + 1), depth=2),
                    face.line((0, 0), (0, 0.024), 0.0018, black, 'minute%d' % (i + 1))] + \
            smooth(face.disc(0, 0, 0.004, black, 'pin%d' % (i + 1), depth=3))
@build('HeyaLowTana/get_item_seizaban_parts')
def _(o):
    # the ivory disk leans against the shelf's back, its face to the room: one, two, three and four dots
    # around it, as on the planisphere's inner disk, so it is known for that disk's part before it is taken
    x, y, z = o.pos
    o.parts += smooth([cyl(o.pos, 0.08, 0.01, ivory, rot=(0, 0, 80), name='disc')])
    t = math.radians(80)
    face, up, side = (x + 0.0055 * math.sin(t), y - 0.0055 * math.cos(t), z), (math.cos(t), math.sin(t), 0), (0, 0, 1)
    for g, count in enumerate((1, 2, 3, 4)):
        a = math.radians(90 - 90 * g)
        cu, cv = 0.048 * math.cos(a), 0.048 * math.sin(a)
        for d in range(count):
            off = (d - (count - 1) / 2) * 0.013
            du, dv = cu + off * -math.sin(a), cv + off * math.cos(a)
            at = tuple(face[i] + side[i] * du + up[i] * dv for i in range(3))
            o.parts.append(sph(at, 0.0055, ink, name='dot%d_%d' % (g + 1, d + 1)))
@build('HeyaLowTana/niche_inkstone')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.18, 0.03, 0.1), black, name='stone'), bar((x + 0.05, y + 0.02, z - 0.08), (x - 0.05, y + 0.02, z - 0.08), 0.006, bamboo, name='brush')]
@build('HeyaLowTana/niche_photo')
def _(o):
    x, y, z = o.pos
    o.parts.append(box(o.pos, (0.02, 0.18, 0.14), dark_wood, name='frame'))
    # sepia: the host rowing a boat up the river towards the closed water gate
    p = Pic((x + 0.0101, y, z), (1, 0, 0))
    sepia, light, dark = mat('sepia', (0.6, 0.48, 0.32)), mat('sepia_light', (0.82, 0.7, 0.5)), mat('sepia_dark', (0.25, 0.18, 0.1))
    o.parts += [p.rect(0, 0, 0.11, 0.15, light, 'photo', depth=0), p.rect(0, -0.03, 0.11, 0.09, sepia, 'river')]
    o.parts += [p.rect(-0.022, 0.045, 0.03, 0.04, dark, 'gate_l'), p.rect(0.022, 0.045, 0.03, 0.04, dark, 'gate_r'),
                p.rect(0, 0.068, 0.08, 0.008, dark, 'gate_beam')]
    o.parts += p.path([(-0.004, 0.015), (-0.03, -0.075)], 0.01, light, 'wake_l') + p.path([(0.004, 0.015), (0.03, -0.075)], 0.01, light, 'wake_r')
    o.parts += hull_drawing(p, 0.0, -0.045, 0.07, dark, 'boat') + [p.rect(0, -0.045, 0.05, 0.012, dark, 'hull_fill')]
    o.parts += p.disc(0.0, -0.0, 0.008, dark, 'head', depth=2) + [p.rect(0.0, -0.022, 0.014, 0.024, dark, 'body', depth=2)]
    o.parts += [p.line((-0.03, -0.05), (0.028, -0.01), 0.004, dark, 'oar', depth=3)]

@build('HeyaLowTana/niche_note')
def _(o):
    x, y, z = o.pos
    # pinned to the back of the niche: the room candle's flame carried on a candle to a stone lantern
    p = Pic((x + 0.002, y, z), (1, 0, 0))
    o.parts += [box(o.pos, (0.004, 0.16, 0.12), white, name='paper'), p.rect(0, 0.07, 0.008, 0.008, red, 'pin', depth=3)]
    o.parts += fire_path_drawing(p, 0, 0.0, 0.042, ink, vermilion, 'drawing', vertical=True)

@build('RoomBake/heya/uv_panel')
def _(o):
    x, y, z = o.pos
    o.parts += [box((-3.295, y, z), (0.01, 0.54, 0.84), pillar, name='frame'),
                box((-3.285, y, z), (0.01, 0.5, 0.8), mat('uv_plaster', (0.94, 0.93, 0.9)), name='plaster')]

@build('RoomBake/heya/candle_cabinet')
def _(o):
    x, y, z = o.pos
    # the carcass keeps a slot for its one drawer, which stands half out of the south face toward the room
    x0, x1, z0, z1 = x - 0.25, x + 0.25, 2.6, 3.0
    o.parts += [span(x0, x1, 0, 0.355, z0, z1, lacquer, 'body'), span(x0, x1, 0.505, 0.6, z0, z1, lacquer, 'top'),
                span(x0, x0 + 0.05, 0.355, 0.505, z0, z1, lacquer, 'side_w'), span(x1 - 0.05, x1, 0.355, 0.505, z0, z1, lacquer, 'side_e'),
                span(x0 + 0.05, x1 - 0.05, 0.355, 0.505, 2.88, z1, lacquer, 'back')]
    o.parts += open_box(x - 0.19, x + 0.19, 0.36, 0.47, 2.47, 2.87, red_lacquer, 'drawer', wall=0.015)
    o.parts.append(box((x, 0.42, 2.465), (0.08, 0.02, 0.01), brass, name='pull'))

@build('RoomBake/heya/candle')
def _(o):
    x, y, z = o.pos
    o.parts += sided([cyl((x, 0.61, z), 0.05, 0.02, brass, name='dish'), cyl((x, 0.64, z), 0.012, 0.06, brass, name='stem'),
                      cyl((x, 0.74, z), 0.022, 0.2, candle_wax, name='candle')], 16) + [cyl((x, 0.845, z), 0.002, 0.01, black, name='wick')]

@build('RoomBake/heya/matchbox_card')
def _(o):
    x, y, z = o.pos
    # in the open drawer: the card propped against the empty matchbox, turned to the room (screen 321 looks along yaw 312.5)
    t = math.radians(312.5); n = (-math.sin(t), 0, -math.cos(t))
    c = (x, 0.418, 2.64)
    p = Pic(c, n)
    o.parts += [box(tuple(c[i] - n[i] * 0.002 for i in range(3)), (0.12, 0.08, 0.003), cream, rot=(0, p.yaw, 0), name='card'),
                p.rect(0, 0, 0.118, 0.078, cream, 'card_face', depth=0)]
    o.parts += fire_path_drawing(p, 0, -0.002, 0.028, ink, vermilion, 'drawing')
    o.parts += open_box(x - 0.07, x + 0.0, 0.376, 0.395, 2.7, 2.745, mat('matchbox', (0.8, 0.3, 0.15)), 'matchbox', wall=0.003)

@build('HeyaDoor')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.05, 2.0, 0.9), wood, name='panel'), box((x, y, z), (0.055, 1.9, 0.05), pillar, name='stile'),
                box((-3.28, 1.0, 0.3), (0.02, 0.14, 0.06), brass, name='lock_plate'), box((-3.32, 1.0, 0.3), (0.02, 0.14, 0.06), brass, name='lock_plate_out')]
    # framed like a door on the room side: rails across and a stile down the lock edge
    # (each standing a millimetre proud of what it crosses, so none fights another for its pixels)
    o.parts += [box((-3.2733, yy, -0.05), (0.0045, 0.05, 0.86), pillar, name='rail%d' % i) for i, yy in enumerate((0.3, 1.25, 1.9))] + [
        box((-3.2728, 1.1, 0.37), (0.0055, 1.6, 0.04), pillar, name='lock_stile')]
    # the lock plate reads as a lock in its close-up (310): a keyhole where the key goes in, a screw at each corner
    p = Pic((-3.2699, 1.0, 0.3), (1, 0, 0))
    o.parts += sided(p.disc(0, 0.008, 0.008, black, 'keyhole', depth=1), 16) + [p.rect(0, -0.004, 0.006, 0.024, black, 'keyhole_slot')]
    o.parts += sided(sum((p.disc(su * 0.021, sv * 0.058, 0.0035, iron, 'screw%d' % (k + 1)) for k, (su, sv) in
                          enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1)))), []), 10)
BUILD['Room/anim_heya_key'] = lambda o: o.parts.extend(key_parts(o.pos, 0.09, brass))

@build('RoomBake/heya/byobu')
def _(o):
    # two leaves angled across the south-west corner
    for i, (c, yaw) in enumerate((((-2.95, 0.9, -2.5), 25), ((-2.3, 0.9, -3.05), 65))):
        o.parts.append(box(c, (0.8, 1.6, 0.03), gold_leaf, rot=(0, yaw, 0), name='leaf%d' % (i + 1)))
        # painted in ink on the room side of the leaf
        t = math.radians(yaw); n = (math.sin(t), 0, math.cos(t))
        p = Pic((c[0] + n[0] * 0.016, c[1] + 0.2, c[2] + n[2] * 0.016), n)
        o.parts += (boat_repair_painting if i == 0 else gate_key_painting)(p, 'painting%d' % (i + 1))

# ---- R2 Japanese room ----
@build('RoomBake/wasitu/room')
def _(o):
    P = o.parts
    P += [plane((-0.4, 0, 5.2), 4.0, 3.6, tatami, 'floor'), span(-2.4, 1.6, 2.5, 2.75, 3.4, 7.0, plaster, 'ceiling'),
          span(-2.5, -2.4, 0, 2.75, 3.4, 7.1, plaster, 'west'), span(1.6, 1.7, 0, 2.75, 3.4, 7.1, plaster, 'east'),
          span(-2.5, -1.0, 0, 2.75, 7.0, 7.1, plaster, 'north_w'), span(0.2, 1.7, 0, 2.75, 7.0, 7.1, plaster, 'north_e'),
          span(-1.0, 0.2, 0, 0.85, 7.0, 7.1, plaster, 'north_sill'), span(-1.0, 0.2, 1.75, 2.75, 7.0, 7.1, plaster, 'north_top'),
          span(-3.4, -2.5, 0, 2.75, 7.0, 7.1, plaster, 'filler'), plane((-0.4, 0.002, 5.2), 0.04, 3.6, tatami_edge, 'edge'),
          # the eaves outside the window
          box((-0.4, 2.3, 7.35), (4.3, 0.06, 0.55), roof_tile, rot=(-24, 0, 0), name='eaves')]
@build('RoomBake/wasitu/window')
def _(o):
    P = o.parts
    P += [span(-1.05, 0.25, 0.8, 0.85, 6.95, 7.12, dark_wood, 'sill'), span(-1.05, 0.25, 1.75, 1.8, 6.95, 7.12, dark_wood, 'head'),
          span(-1.05, -1.0, 0.85, 1.75, 6.95, 7.12, dark_wood, 'jamb_w'), span(0.2, 0.25, 0.85, 1.75, 6.95, 7.12, dark_wood, 'jamb_e'),
          span(-0.42, -0.38, 0.85, 1.75, 7.06, 7.1, dark_wood, 'mullion')]
def window_hook(o):
    # the brass hook under the window's head, where the weather doll's string hangs (272); bright against the
    # dark frame, and one object, so a finger inside its curve is on it
    o.parts += [cyl((-0.35, 1.73, 6.98), 0.007, 0.04, brass, name='shank'), box((-0.3375, 1.71, 6.98), (0.035, 0.01, 0.01), brass, name='bend'),
                cyl((-0.323, 1.72, 6.98), 0.006, 0.025, brass, name='tip')]
# The gutter runs above the window head, out of sight from the room: a short spout hangs from it in front of
# the window, and the key is caught at the spout's mouth (PLACED), where the player sees it through the glass.
BUILD['RoomBake/wasitu/eaves_gutter'] = lambda o: o.parts.extend([cyl(o.pos, 0.06, 4.0, copper, rot=(0, 0, 90)),
    cyl((-0.3, 1.93, 7.45), 0.03, 0.5, copper, name='spout'), cyl((-0.3, 1.675, 7.45), 0.04, 0.03, copper, name='spout_mouth')])
PLACED = {'Room/get_item_heya_key': (-0.3, 1.62, 7.45)}
BUILD['RoomBake/wasitu/outer_ledge'] = lambda o: o.parts.append(box(o.pos, (1.4, 0.03, 0.35), old_wood))
@build('Room/get_item_heya_key')
def _(o):
    o.parts += key_parts(o.pos, 0.09, brass) + [box((o.pos[0] - 0.05, o.pos[1] - 0.03, o.pos[2]), (0.008, 0.06, 0.008), red, name='cord')]
@build('Room/set_item_teruteru')
def _(o):
    x, y, z = o.pos
    # a round cloth head on a robe flaring from a red tie, its ink face looking into the room
    tie = mat('teruteru_tie', (0.72, 0.2, 0.12))
    o.parts += smooth([sph((x, y, z), 0.05, white, name='head'), cone((x, y - 0.08, z), 0.065, 0.1, white, name='robe'),
                       cyl((x, y - 0.042, z), 0.031, 0.01, tie, name='tie')]) + [
        sph((x - 0.017, y + 0.012, z - 0.046), 0, ink, name='eye_l', scale=(0.012, 0.014, 0.004)),
        sph((x + 0.017, y + 0.012, z - 0.046), 0, ink, name='eye_r', scale=(0.012, 0.014, 0.004)),
        sph((x, y - 0.01, z - 0.048), 0, ink, name='smile', scale=(0.024, 0.005, 0.004)),
        cyl((x, 1.695, z), 0.002, 0.05, rope, name='string')]
@build('RoomBake/wasitu/mino')
def _(o):
    # a cape of straw hung over a bamboo pole on two pegs: a short shoulder cape, then rows of strands each wider
    # and longer than the one above, lighter and darker straw in turn, the hem ragged; its tie cords hang from
    # the collar, the wide straw hat that goes with it hangs on a peg above, and a few drops still fall from the
    # hem onto a wet patch below
    x, y, z = o.pos
    dark_straw, wet = mat('straw_dark', (0.5, 0.4, 0.2), pattern='Cloth'), mat('wet_floor', (0.08, 0.09, 0.1))
    rnd = random.Random(7)
    o.parts += [box((x + 0.03, y - 0.05, z), (0.02, 0.8, 0.42), dark_straw, name='body'),
                cyl((x - 0.01, y + 0.4, z), 0.018, 0.36, rope, rot=(90, 0, 0), name='collar')]
    o.parts += [cyl((x - 0.02, y + 0.45, z), 0.014, 0.8, bamboo, rot=(90, 0, 0), name='pole')] + [
        box((x + 0.0, y + 0.45, z + s * 0.34), (0.06, 0.025, 0.025), dark_wood, name='peg%d' % i) for i, s in enumerate((-1, 1))]
    for row in range(4):
        top, length, half = y + 0.42 - row * 0.2, 0.3 + row * 0.04, 0.15 + row * 0.075
        n = 9 + row * 3
        for k in range(n):
            t = k / (n - 1) - 0.5
            lean = t * (10 + row * 6) + rnd.uniform(-3, 3)
            # the lowest row's strands end unevenly, as straw does
            L = length + (rnd.uniform(-0.06, 0.05) if row == 3 else rnd.uniform(-0.02, 0.02))
            o.parts.append(box((x - 0.005 * row, top - L / 2, z + t * 2 * half), (0.02, L, 2 * half / n * 1.3),
                               straw if (k + row) % 2 == 0 else dark_straw, rot=(lean, 0, 0), name='strand%d_%d' % (row + 1, k + 1)))
    for i, s in enumerate((-1, 1)):
        o.parts += [bar((x - 0.03, y + 0.4, z + s * 0.12), (x - 0.04, y + 0.16, z + s * 0.09), 0.006, rope, name='tie%d' % (i + 1)),
                    sph((x - 0.04, y + 0.155, z + s * 0.09), 0.012, rope, name='tie%d_knot' % (i + 1))]
    # the hat: a wide shallow cone of woven sedge, its point to the room, on its own peg over the pole
    o.parts += [box((x + 0.0, y + 0.66, z), (0.06, 0.025, 0.025), dark_wood, name='hat_peg')] + sided([
        cone((x - 0.05, y + 0.66, z), 0.19, 0.09, straw, rot=(0, 0, 90), name='hat'),
        cyl((x - 0.02, y + 0.66, z), 0.192, 0.012, dark_straw, rot=(0, 0, 90), name='hat_rim')], 20) + [
        bar((x - 0.06, y + 0.66, z + 0.05), (x - 0.07, y + 0.5, z + 0.04), 0.004, rope, name='hat_cord')]
    drop = mat('drip', (0.7, 0.8, 0.95), emis=(0.15, 0.18, 0.22))
    for k, (dz, dy) in enumerate(((-0.2, 0.25), (0.05, 0.45), (0.22, 0.15))):
        o.parts.append(sph((x - 0.03, y - 0.52 - dy, z + dz), 0.009, drop, name='drip%d' % (k + 1), scale=(0.014, 0.024, 0.014)))
    o.parts.append(cyl((x - 0.02, 0.006, z), 0.3, 0.002, wet, name='wet_patch'))
@build('RoomBake/wasitu/ougi_stand')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, 0.28, z), (0.5, 0.04, 0.35), lacquer, name='top')] + [
        box((x + sx * 0.22, 0.13, z + sz * 0.14), (0.04, 0.26, 0.04), lacquer, name='leg%d' % i) for i, (sx, sz) in enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1)))]
@build('Room/ougi_hako')
def _(o):
    x, y, z = o.pos
    # hollow under its sliding lid, so the fan and the coin show once it is open
    o.parts += open_box(x - 0.15, x + 0.15, y - 0.06, y + 0.06, z - 0.25, z + 0.25, lacquer, 'box', wall=0.015, floor=0.075) + [
        box((x + 0.152, y, z), (0.005, 0.06, 0.3), gold, name='lock_plate')]
    # lined with deep indigo silk, so the red fan and the bronze coin show against it once the lid slides away
    o.parts.append(span(x - 0.135, x + 0.135, y + 0.015, y + 0.017, z - 0.235, z + 0.235, mat('box_silk', (0.1, 0.11, 0.26)), 'lining'))
@build('Room/ougi_hako_futa')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.3, 0.02, 0.5), lacquer, name='lid'), box((x + 0.05, y + 0.011, z), (0.18, 0.002, 0.18), gold, name='fan_motif')]
BUILD['Room/get_item_ougi'] = lambda o: o.parts.extend([box(o.pos, (0.04, 0.025, 0.28), mat('fan_red', (0.72, 0.17, 0.13)), name='fan'),
    box((o.pos[0], o.pos[1] + 0.013, o.pos[2]), (0.03, 0.002, 0.24), gold, name='gilt')])
@build('Room/get_item_kosen')
def _(o):
    # an old coin: a round bronze disc with its square hole; it lies a little nearer the fan than its mark,
    # which the opened lid slides over, so the close-up (217) sees it
    x, y, z = o.pos
    x -= 0.065
    coin = mat('old_coin', (0.85, 0.62, 0.28), emis=(0.3, 0.2, 0.07))
    o.parts += smooth([cyl((x, y, z), 0.025, 0.004, coin, name='coin'), cyl((x, y + 0.0022, z), 0.021, 0.0008, mat('old_coin_face', (0.7, 0.5, 0.22), emis=(0.2, 0.13, 0.04)), name='rim')]) + \
        [box((x, y + 0.0026, z), (0.009, 0.001, 0.009), lacquer, name='hole')]

# ---- R3 hallway and porch ----
@build('RoomBake/roka/hallway')
def _(o):
    P = o.parts
    P += [plane((-4.4, 0, 1.25), 2.2, 12.5, boards, 'floor')]
    # ceiling with the hatch opening (x -4.8..-4.0, z 2.55..3.45)
    P += [span(-5.5, -3.3, 2.6, 2.75, -5.0, 2.55, plaster, 'ceiling_s'), span(-5.5, -3.3, 2.6, 2.75, 3.45, 7.5, plaster, 'ceiling_n'),
          span(-5.5, -4.8, 2.6, 2.75, 2.55, 3.45, plaster, 'ceiling_w'), span(-4.0, -3.3, 2.6, 2.75, 2.55, 3.45, plaster, 'ceiling_e')]
    # west: the house door behind the corridor wall (z -0.5..0.5)
    P += [span(-5.6, -5.5, 0, 2.75, -5.1, -0.5, plaster, 'west_s'), span(-5.6, -5.5, 0, 2.75, 0.5, 7.6, plaster, 'west_n'),
          span(-5.6, -5.5, 2.0, 2.75, -0.5, 0.5, plaster, 'west_lintel')]
    # north: kitchen door (x -5.3..-4.5) and window (x -4.2..-3.5, y 1.0..2.0)
    # the wall stops where the window's frame starts (x -4.25..-3.45, y 0.95..2.05): a face of each in one plane
    # would fight over the pixels along the sill and the head
    P += [span(-5.6, -5.3, 0, 2.75, 7.5, 7.6, plaster, 'north_1'), span(-5.3, -4.5, 1.9, 2.75, 7.5, 7.6, plaster, 'north_door_top'),
          span(-4.5, -4.25, 0, 2.75, 7.5, 7.6, plaster, 'north_2'), span(-4.25, -3.45, 0, 0.95, 7.5, 7.6, plaster, 'north_sill'),
          span(-4.25, -3.45, 2.05, 2.75, 7.5, 7.6, plaster, 'north_top'), span(-3.45, -3.2, 0, 2.75, 7.5, 7.6, plaster, 'north_3')]
    # south: the barn door (x -4.9..-3.9); the barn floor is lower
    P += [span(-5.6, -4.9, -0.2, 2.75, -5.1, -5.0, plaster, 'south_w'), span(-3.9, -3.2, -0.2, 2.75, -5.1, -5.0, plaster, 'south_e'),
          span(-4.9, -3.9, 2.0, 2.75, -5.1, -5.0, plaster, 'south_lintel'), span(-4.9, -3.9, -0.2, 0, -5.1, -5.0, plaster, 'south_step')]
    # east beyond the guest room
    P += [span(-3.34, -3.2, 0, 2.75, -5.0, -3.6, plaster, 'east_s'), span(-3.34, -3.2, 0, 2.75, 3.4, 7.5, plaster, 'east_n')]
    for i, z in enumerate((-5.0, -2.5, 3.9, 7.5)):
        P.append(box((-5.5, 1.35, z), (0.12, 2.7, 0.12), pillar, name='pillar_w%d' % i))
    P.append(box((-3.33, 1.35, 3.9), (0.12, 2.7, 0.12), pillar, name='pillar_e'))
@build('RoomBake/roka/north_window')
def _(o):
    o.parts += [span(-4.25, -3.45, 0.95, 1.0, 7.45, 7.62, dark_wood, 'sill'), span(-4.25, -3.45, 2.0, 2.05, 7.45, 7.62, dark_wood, 'head'),
                span(-4.25, -4.2, 1.0, 2.0, 7.45, 7.62, dark_wood, 'jamb_w'), span(-3.5, -3.45, 1.0, 2.0, 7.45, 7.62, dark_wood, 'jamb_e')] + [
        span(-4.2, -3.5, 1.0 + k * 0.25 - 0.01, 1.0 + k * 0.25 + 0.01, 7.54, 7.56, dark_wood, 'bar%d' % k) for k in (1, 2, 3)]
@build('RoomBake/roka/furin')
def _(o):
    x, y, z = o.pos
    # the glass bell fills the top of its close-up (402): round, with the clapper hanging in its open mouth
    o.parts += sided([sph((x, y, z), 0.06, glass_blue, name='bell')], 32) + [
                cyl((x, y - 0.055, z), 0.012, 0.03, mat('clapper', (0.3, 0.32, 0.35)), name='clapper'),
                box((x, y - 0.17, z), (0.05, 0.22, 0.003), paper, name='strip'),
                cyl((x, 2.45, z), 0.002, 0.5, rope, name='string')]
    # printed on the strip's hallway side: a crank handle three times, turning clockwise, clockwise, counter-clockwise;
    # the arrows in a deep red, so they hold their contrast on the paper while the hall lamp's flame breathes
    p = Pic((x, y - 0.17, z - 0.0015), (0, 0, -1))
    deep_red = mat('arrow_red', (0.6, 0.05, 0.04))
    for k, cw in enumerate((True, True, False)):
        v = 0.07 - k * 0.07
        o.parts += crank_drawing(p, 0, v, ink, 'crank%d' % (k + 1)) + turn_arrow(p, 0, v, 0.019, cw, deep_red, 'turn%d' % (k + 1), width=0.0035, depth=2)
@build('RoomBake/roka/north_shelf')
def _(o):
    o.parts.append(box(o.pos, (0.6, 0.03, 0.25), wood, name='board'))
    # a paper lamp under the hallway ceiling at its north end, so the plaques and the chime read at night
    o.parts += [box((-4.4, 2.45, 5.6), (0.3, 0.26, 0.3), lamp_paper, name='hall_lamp'), box((-4.4, 2.585, 5.6), (0.34, 0.02, 0.34), pillar, name='hall_lamp_cap')]
    point_light(o, 'hall_lamp_light', (-4.4, 2.2, 5.8), '#ffd9a0ff', 1.2, 5.5)
@build('RoomBake/roka/plaque_maru')
def _(o):
    x, y, z = o.pos
    # round as its console button is round: both are matched by shape
    o.parts += smooth([cyl(o.pos, 0.12, 0.02, light_wood, rot=(90, 0, 0), name='plaque')])
    o.parts += sided([sph((x + dx, y + dy, z - 0.012), 0.015, black, name='dot%d' % i) for i, (dx, dy) in enumerate(((-0.05, -0.03), (0.05, -0.03), (0, 0.05)))], 12)
@build('RoomBake/roka/kitchen_door')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, y, 7.53), (0.8, 1.9, 0.05), grey_plank, name='planks')] + [
        box((x - 0.3 + k * 0.2, y, 7.5), (0.015, 1.9, 0.01), dark_wood, name='seam%d' % k) for k in range(4)] + [
        box((x + 0.3, 1.0, 7.495), (0.12, 0.03, 0.02), iron, name='latch')]
@build('RoomBake/roka/plaque_sankaku')
def _(o):
    x, y, z = o.pos
    o.parts += [cyl(o.pos, 0.15, 0.02, light_wood, rot=(90, 0, 0), name='plaque')] + sided([sph((x, y, z - 0.012), 0.015, black, name='dot')], 12)
    o.parts[0].shape = 'Cone'; o.parts[0].size = (0.26, 0.23, 0.02); o.parts[0].rot = None
@build('RoomBake/roka/plaque_sikaku')
def _(o):
    x, y, z = o.pos
    # on the west face of the pillar (x -3.39), where the hallway sees it
    x = -3.4
    o.parts += [box((x, y, z), (0.02, 0.22, 0.22), light_wood, name='plaque'),
                ] + sided([sph((x - 0.012, y, z - 0.05), 0.015, black, name='dot1'), sph((x - 0.012, y, z + 0.05), 0.015, black, name='dot2')], 12)
@build('Room/GrpSikake13')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, 0.475, z), (0.35, 0.95, 0.35), wood, name='pedestal'), box((x, 1.0, z), (0.45, 0.1, 0.25), wood, name='console'),
                box((x, 1.052, z), (0.44, 0.004, 0.24), black, name='console_top')]
# The buttons face up and are seen from above: a round disc, a flat triangle pointing away like the kitchen door's
# plaque points up (a cone laid on its side and pressed flat), a square.
BUILD['Room/GrpSikake13/sikake13_button_maru'] = lambda o: o.parts.extend(smooth([cyl(o.pos, 0.035, 0.02, btn_red)]))
BUILD['Room/GrpSikake13/sikake13_button_sankaku'] = lambda o: o.parts.append(Part('Cone', o.pos, (0.02, 0.064, 0.074), btn_yellow, rot=(0, 0, -90)))
BUILD['Room/GrpSikake13/sikake13_button_sikaku'] = lambda o: o.parts.append(box(o.pos, (0.06, 0.02, 0.06), btn_blue))
@build('RoomBake/roka/wall_roka')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.05, 2.0, 1.1), mat('roka_plaster', (0.86, 0.82, 0.72), pattern='Plaster'), name='panel'),
                box((x + 0.005, y, z), (0.052, 2.0, 0.06), pillar, name='frame_mid'),
                smooth([cyl((-5.45, 1.15, 0.0), 0.08, 0.02, iron, rot=(0, 0, 90), name='socket')])[0]]
    # in its close-up (451) the socket reads as one: a riveted rim round it, the square hole the crank fits
    rim_iron = mat('socket_rim', (0.3, 0.3, 0.32))
    o.parts += smooth([cyl((-5.462, 1.15, 0.0), 0.097, 0.012, rim_iron, rot=(0, 0, 90), name='socket_rim')]) + [
        box((-5.4395, 1.15, 0.0), (0.002, 0.034, 0.034), black, name='socket_hole')]
    o.parts += sided([cyl((-5.455, 1.15 + 0.089 * math.sin(math.radians(a)), 0.089 * math.cos(math.radians(a))), 0.0045, 0.006, mat('rivet', (0.45, 0.45, 0.47)),
                          rot=(0, 0, 90), name='socket_rivet%d' % k) for k, a in enumerate((45, 135, 225, 315))], 10)
BUILD['Room/wall_roka_open'] = lambda o: o.parts.append(box(o.pos, (0.05, 2.0, 1.1), mat('roka_plaster', (0.86, 0.82, 0.72), pattern='Plaster')))
@build('Room/crank_handle')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x + 0.02, y, z), (0.04, 0.03, 0.03), iron, name='boss'), box((x + 0.04, y - 0.1, z), (0.02, 0.2, 0.03), iron, name='arm'),
                cyl((x + 0.08, y - 0.19, z), 0.018, 0.08, wood, rot=(0, 0, 90), name='knob')]
@build('Room/ie_door')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.06, 2.0, 1.0), dark_wood, name='panel'), cyl((x - 0.04, 1.3, 0.25), 0.05, 0.02, iron, rot=(0, 0, 90), name='knocker')]
@build('NayaDoor')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (1.0, 2.0, 0.08), mat('barn_planks', (0.28, 0.2, 0.14), pattern='Wood'), name='planks')] + [
        box((x, y + dy, z), (1.0, 0.06, 0.09), iron, name='band%d' % i) for i, dy in enumerate((-0.6, 0.6))]
def animal_drawing(p, kind, m, name):
    """A side-on silhouette about 0.16 wide, facing the viewer's left."""
    P = []
    if kind == 'hen':
        P += p.disc(0.01, -0.01, 0.045, m, name + '_body') + p.disc(-0.04, 0.04, 0.022, m, name + '_head')
        P += [p.rect(-0.045, 0.068, 0.02, 0.012, red, name + '_comb', depth=2), p.rect(0.06, 0.02, 0.04, 0.03, m, name + '_tail', angle=40)]
        P += p.path([(0.0, -0.05), (0.0, -0.08)], 0.008, m, name + '_leg_a') + p.path([(0.025, -0.05), (0.025, -0.08)], 0.008, m, name + '_leg_b')
        return P
    long_neck = kind == 'horse'
    P += [p.rect(0.01, 0.0, 0.1, 0.045, m, name + '_body')]
    for i, du in enumerate((-0.03, 0.05)):
        P += p.path([(du, -0.02), (du, -0.075)], 0.012, m, name + '_leg%d' % i)
    neck_top = (-0.07, 0.07) if long_neck else (-0.055, 0.035)
    P += p.path([(-0.035, 0.01), neck_top], 0.022 if long_neck else 0.03, m, name + '_neck')
    P += [p.rect(neck_top[0] - 0.012, neck_top[1] - 0.008, 0.04 if long_neck else 0.03, 0.02, m, name + '_head', angle=-30 if long_neck else -10)]
    if kind == 'cow':
        P += p.path([(-0.065, 0.04), (-0.075, 0.06)], 0.007, m, name + '_horn_a') + p.path([(-0.045, 0.04), (-0.035, 0.06)], 0.007, m, name + '_horn_b')
    if kind == 'goat':
        P += p.path([(-0.05, 0.045), (-0.03, 0.075), (-0.015, 0.07)], 0.007, m, name + '_horn') + p.path([(-0.07, 0.02), (-0.072, -0.005)], 0.01, m, name + '_beard')
    if kind == 'horse':
        P += p.path([(-0.06, 0.065), (-0.02, 0.03)], 0.012, m, name + '_mane') + p.path([(0.06, 0.01), (0.075, -0.04)], 0.012, m, name + '_tail')
    else:
        P += p.path([(0.06, 0.01), (0.07, -0.02)], 0.007, m, name + '_tail')
    return P

for i, (a, c) in enumerate(((1, 'cow'), (2, 'hen'), (3, 'horse'), (4, 'goat'))):
    def mk(o, c=c):
        # hung on the barn wall, facing the hallway (north)
        p = Pic(o.pos, (0, 0, 1))
        o.parts += [p.rect(0, 0, 0.2, 0.2, dark_wood, 'board', depth=0)] + animal_drawing(p, c, white, 'silhouette')
    BUILD['RoomBake/roka/animal_plaque%d' % a] = mk
@build('RoomBake/roka/barn_padlock')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.12, 0.16, 0.05), brass, name='body')] + [
        cyl((x - 0.045 + k * 0.03, y - 0.03, z - 0.026), 0.012, 0.02, iron, rot=(0, 0, 90), name='wheel%d' % (k + 1)) for k in range(4)] + [
        bar((x - 0.04, y + 0.08, z), (x + 0.04, y + 0.08, z), 0.008, iron, name='shackle')]
@build('RoomBake/genkan/porch')
def _(o):
    o.parts += [box(o.pos, (1.5, 0.15, 2.4), stone, name='slab'), span(-7.1, -5.5, 2.4, 2.48, -1.3, 1.3, roof_tile, 'canopy'),
                box((-6.95, 1.2, -1.15), (0.1, 2.4, 0.1), pillar, name='post_s'), box((-6.95, 1.2, 1.15), (0.1, 2.4, 0.1), pillar, name='post_n')]
BUILD['RoomBake/genkan/getabako'] = lambda o: o.parts.extend([box(o.pos, (0.3, 0.9, 0.6), wood, name='body'),
    box((o.pos[0] - 0.152, 0.6, o.pos[2]), (0.005, 0.02, 0.5), dark_wood, name='shelf_line')])
@build('Room/get_item_candle3')
def _(o):
    x, y, z = o.pos
    o.parts += [cyl((x, y, z + d), 0.012, 0.12, candle_wax, name='candle%d' % (i + 1)) for i, d in enumerate((-0.026, 0, 0.026))]
    o.parts.append(box((x, y, z), (0.03, 0.012, 0.08), red, name='string'))
@build('RoomBake/genkan/porch_lamp')
def _(o):
    x, y, z = o.pos
    o.parts += sided([sph(o.pos, 0, porch_paper, name='lantern', scale=(0.3, 0.36, 0.3)), cyl((x, y + 0.2, z), 0.06, 0.04, black, name='cap'),
                      cyl((x, y - 0.2, z), 0.06, 0.04, black, name='foot')], 16) + [cyl((x, 2.3, z), 0.004, 0.2, rope, name='cord')]
    o.behaviours.append(flame('#ffb266ff', 1.5, 5.5))

# ---- R4 barn ----
@build('RoomBake/naya/barn')
def _(o):
    P = o.parts
    planks = mat('barn_planks', (0.28, 0.2, 0.14), pattern='Wood')
    P += [plane((-5.9, -0.2, -7.5), 5.2, 5.0, earth, 'floor'), span(-8.6, -3.2, 3.5, 3.6, -10.2, -4.9, roof_tile, 'roof'),
          span(-8.6, -5.6, -0.2, 3.5, -5.1, -5.0, planks, 'north'), span(-5.6, -3.2, 2.75, 3.5, -5.1, -5.0, planks, 'north_top'),
          span(-8.6, -8.5, -0.2, 3.5, -10.1, -5.0, planks, 'west'), span(-3.3, -3.2, -0.2, 3.5, -10.1, -5.1, planks, 'east'),
          span(-8.6, -5.9, -0.2, 3.5, -10.1, -10.0, planks, 'back_w'), span(-4.1, -3.2, -0.2, 3.5, -10.1, -10.0, planks, 'back_e'),
          span(-5.9, -4.1, 1.8, 3.5, -10.1, -10.0, planks, 'back_top')]
    for i, x in enumerate((-8.0, -6.6, -5.2, -3.8)):
        P.append(box((x, 3.3, -7.5), (0.15, 0.15, 5.0), pillar, name='beam%d' % i))
@build('RoomBake/naya/tool_rack')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, y, -9.98), (0.7, 0.08, 0.03), wood, name='rail')] + [
        box((x - 0.25 + k * 0.25, y + 0.1, -9.94), (0.02, 0.1, 0.04), iron, name='hook%d' % k) for k in range(3)] + [
        box((x - 0.2, y - 0.35, -9.95), (0.04, 0.7, 0.02), wood, name='rake_handle')]
@build('Room/get_item_barl')
def _(o):
    x, y, z = o.pos
    # thicker and paler than a real bar's dark iron: from the barn door it must read as more than a line
    steel = mat('crowbar_steel', (0.3, 0.31, 0.34))
    o.parts += [box(o.pos, (0.8, 0.045, 0.045), steel, name='bar'), box((x + 0.36, y, z), (0.1, 0.05, 0.05), red, name='end')]
BUILD['Room/naya_oku_wall'] = lambda o: o.parts.extend([box(o.pos, (1.8, 2.0, 0.04), pale_wood, name='planks')] + [
    box((o.pos[0] + dx, o.pos[1], o.pos[2] + 0.025), (0.02, 2.0, 0.01), old_wood, name='seam%d' % i) for i, dx in enumerate((-0.6, 0, 0.6))])
@build('Room/naya_oku_wall_break')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, y + 0.85, z), (1.8, 0.3, 0.04), pale_wood, name='top'), box((x - 0.75, y, z), (0.3, 2.0, 0.04), pale_wood, name='left'),
                box((x + 0.75, y, z), (0.3, 2.0, 0.04), pale_wood, name='right'), box((x, y - 0.85, z), (1.8, 0.3, 0.04), pale_wood, name='bottom'),
                box((x - 0.5, y + 0.6, z), (0.3, 0.25, 0.04), pale_wood, rot=(0, 0, 30), name='jag1'),
                box((x + 0.5, y - 0.6, z), (0.3, 0.25, 0.04), pale_wood, rot=(0, 0, -25), name='jag2')]
BUILD['Room/naya_itakire'] = lambda o: o.parts.extend([box((o.pos[0] + dx, o.pos[1] + dy, o.pos[2]), (0.08, 0.25, 0.03), pale_wood, rot=(0, 0, r), name='stub%d' % i)
    for i, (dx, dy, r) in enumerate(((-0.45, 0.4, 15), (0.4, -0.3, -20), (0.1, 0.55, 5)))])
@build('RoomBake/naya/hidden_space')
def _(o):
    dark = mat('dark_boards', (0.16, 0.12, 0.09), pattern='Wood')
    # as tall as the hole in the barn wall (up to y 1.8), so no sky shows over the cubby
    o.parts += [plane((-5.0, -0.19, -10.7), 1.8, 1.4, dark, 'floor'), span(-6.0, -4.0, -0.2, 1.8, -11.5, -11.4, dark, 'back'),
                span(-6.0, -5.9, -0.2, 1.8, -11.4, -10.1, dark, 'side_w'), span(-4.1, -4.0, -0.2, 1.8, -11.4, -10.1, dark, 'side_e'),
                span(-6.0, -4.0, 1.7, 1.8, -11.5, -10.1, dark, 'top')]
@build('RoomBake/naya/tile_diagram')
def _(o):
    x, y, z = o.pos
    # faces north, toward the hole in the barn wall; left to right as seen from there
    p = Pic((x, y, -11.39), (0, 0, 1))
    o.parts.append(p.rect(0, 0, 0.6, 0.35, black, 'board', depth=0))
    # the four tiles sit close together so all of them fit the close-up (410), which sees about 0.34 across
    for k, heading in enumerate((0, 180, 270, 90)):  # right, left, down, up
        u = -0.1125 + k * 0.075
        o.parts.append(p.rect(u, -0.05, 0.062, 0.062, ivory, 'tile%d' % (k + 1)))
        o.parts += arrow(p, u, -0.05, heading, 0.045, black, 'arrow%d' % (k + 1), width=0.009, depth=2)
    # the red tile box with its four tiles, small, above them
    o.parts.append(p.rect(0, 0.11, 0.14, 0.07, red_lacquer, 'box_picture'))
    o.parts += [p.rect(-0.045 + k * 0.03, 0.11, 0.02, 0.02, ivory, 'box_tile%d' % (k + 1), depth=2) for k in range(4)]
BUILD['Room/get_item_itakire'] = lambda o: o.parts.append(box(o.pos, (0.9, 0.5, 0.03), pale_wood, rot=(-15, 0, 0)))
@build('RoomBake/naya/chest')
def _(o):
    x, y, z = o.pos
    # hollow, so the bucket inside shows when the lid is up
    o.parts += open_box(-7.6, -6.4, -0.2, 0.4, -9.7, -9.1, brown, 'body', wall=0.04, floor=0.12) + [
        box((x, 0.25, -9.09), (0.3, 0.1, 0.02), brass, name='lock')] + [
        box((x + dx, 0.1, zz), (0.05, 0.6, 0.012), iron, name='band%d%s' % (i, side)) for i, dx in enumerate((-0.45, 0.45))
        for side, zz in (('n', -9.094), ('s', -9.706))]
    # painted above the four wheels, left to right as seen from the front: water drop, flame, snowflake, lightning bolt
    p = Pic((x, 0.335, -9.099), (0, 0, 1))
    o.parts.append(p.rect(0, 0, 0.3, 0.06, cream, 'icon_plate', depth=0))
    for k, (sign, m) in enumerate((('drop', mat('paint_blue', (0.15, 0.35, 0.8))), ('flame', vermilion), ('snow', mat('paint_ice', (0.3, 0.55, 0.7))),
                                   ('bolt', mat('paint_yellow', (0.85, 0.65, 0.05))))):
        o.parts += sign_drawing(p, sign, -0.105 + k * 0.07, 0, 0.045, m, 'icon%d' % (k + 1))
BUILD['Room/naya_chest_futa'] = lambda o: o.parts.append(box(o.pos, (1.2, 0.04, 0.6), brown))
@build('Room/get_item_baketu')
def _(o):
    x, y, z = o.pos
    # seen from above in the chest: an open tub (its dark inside inset in the rim) under an arched handle
    o.parts += [cyl((x, y, z), 0.15, 0.25, pale_wood, name='tub'), cyl((x, y + 0.08, z), 0.155, 0.03, copper, name='hoop1'),
                cyl((x, y - 0.08, z), 0.155, 0.03, copper, name='hoop2'), cyl((x, y + 0.1255, z), 0.13, 0.002, mat('bucket_inside', (0.22, 0.15, 0.09)), name='inside'),
                box((x, y + 0.22, z), (0.26, 0.02, 0.02), pale_wood, name='handle')] + [
        box((x + s * 0.14, y + 0.17, z), (0.02, 0.1, 0.02), pale_wood, name='handle_post%d' % i) for i, s in enumerate((-1, 1))]

# ---- R5 attic ----
SLOPE = math.atan2(2.75, 4.4)
def roof_y(x): return 5.5 - abs(x + 1.1) * math.tan(SLOPE)
def slope_piece(x0, x1, z0, z1, name, m=roof_tile, t=0.1):
    xm = (x0 + x1) / 2
    L = abs(x1 - x0) / math.cos(SLOPE)
    east = xm > -1.1
    ang = -math.degrees(SLOPE) if east else math.degrees(SLOPE)
    # lift by half the thickness along the roof normal so the underside follows the roof line
    return box((xm, roof_y(xm) + t / 2 / math.cos(SLOPE), (z0 + z1) / 2), (L, t, abs(z1 - z0)), m, rot=(0, 0, ang), name=name)
@build('RoomBake/yaneura/attic')
def _(o):
    P = o.parts
    P += [span(-5.5, -4.8, 2.75, 2.8, -4.0, 7.0, boards, 'floor_w'), span(-4.0, 3.3, 2.75, 2.8, -4.0, 7.0, boards, 'floor_e'),
          span(-4.8, -4.0, 2.75, 2.8, -4.0, 2.55, boards, 'floor_s'), span(-4.8, -4.0, 2.75, 2.8, 3.45, 7.0, boards, 'floor_n')]
    P += [slope_piece(-5.9, -1.1, -5.2, 7.6, 'roof_w'), slope_piece(-1.1, 3.7, -5.2, -3.0, 'roof_e_s'),
          slope_piece(-1.1, 3.7, -1.8, 7.6, 'roof_e_n'), slope_piece(-1.1, -0.9, -3.0, -1.8, 'roof_e_ridge'),
          slope_piece(0.3, 3.7, -3.0, -1.8, 'roof_e_low'), box((-1.1, 5.55, 1.2), (0.2, 0.15, 12.8), roof_tile, name='ridge')]
    # gable ends as stepped boards
    for end, z in (('s', -4.05), ('n', 7.05)):
        for k in range(5):
            y0 = 2.8 + k * 0.55; y1 = y0 + 0.55
            half = (5.5 - (y0 + y1) / 2) / math.tan(SLOPE)
            P.append(span(-1.1 - half, -1.1 + half, y0, y1, z - 0.05, z + 0.05, old_wood, 'gable_%s%d' % (end, k)))
    for i, z in enumerate((-2.0, 1.0, 4.0)):
        P.append(box((-1.1, 4.4, z), (5.2, 0.12, 0.12), pillar, name='tie_beam%d' % i))
    P += [box((-1.1, 4.0, 1.5), (0.12, 3.0, 0.12), pillar, name='king_post')]
@build('RoomBake/yaneura/ladder_housing')
def _(o):
    P = o.parts
    P += [span(-4.9, -3.9, 2.8, 4.9, 2.4, 2.5, wood, 'wall_s'), span(-4.9, -3.9, 2.8, 4.9, 3.5, 3.6, wood, 'wall_n'),
          span(-5.0, -4.9, 2.8, 4.9, 2.4, 3.6, wood, 'wall_w'), span(-5.0, -3.9, 4.9, 5.0, 2.4, 3.6, wood, 'top')]
    # No fixed ladder here: the attic is reached by the sliding one (GrpTenjo), which rests up in this housing.
@build('RoomBake/yaneura/skylight')
def _(o):
    o.parts += [slope_piece(-0.95, 0.35, -3.05, -2.95, 'frame_s', dark_wood, 0.16), slope_piece(-0.95, 0.35, -1.85, -1.75, 'frame_n', dark_wood, 0.16),
                slope_piece(-0.95, -0.85, -3.0, -1.8, 'frame_hi', dark_wood, 0.16), slope_piece(0.25, 0.35, -3.0, -1.8, 'frame_lo', dark_wood, 0.16)]
@build('RoomBake/yaneura/telescope')
def _(o):
    x, y, z = o.pos
    o.parts += [bar((-0.3, 3.45, -2.35), (-0.3, 4.35, -2.4), 0.05, brass, name='tube'),
                cyl((-0.3, 4.33, -2.4), 0.065, 0.06, brass, name='objective'), cyl((-0.3, 3.42, -2.35), 0.02, 0.08, black, name='eyepiece')]
    for i, a in enumerate((0, 120, 240)):
        fx = x + 0.35 * math.sin(math.radians(a)); fz = z + 0.35 * math.cos(math.radians(a))
        o.parts.append(bar((-0.3, 3.6, -2.38), (fx, 2.8, fz), 0.015, wood, name='leg%d' % i))
@build('RoomBake/yaneura/desk')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, 3.13, z), (0.9, 0.04, 0.5), wood, name='top')] + [
        box((x + sx * 0.4, 2.95, z + sz * 0.2), (0.05, 0.36, 0.05), wood, name='leg%d' % i) for i, (sx, sz) in enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1)))]
@build('RoomBake/yaneura/star_almanac')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, 3.16, z), (0.36, 0.015, 0.26), leather, name='cover'), box((x - 0.085, 3.175, z), (0.16, 0.015, 0.24), cream, name='page_l'),
                box((x + 0.085, 3.175, z), (0.16, 0.015, 0.24), cream, name='page_r')]
@build('RoomBake/yaneura/oil_lamp')
def _(o):
    x, y, z = o.pos
    o.parts += sided([cyl((x, 3.3, z), 0.05, 0.2, amber, name='glass'), cyl((x, 3.18, z), 0.06, 0.04, brass, name='base')], 16)
    o.behaviours.append(flame('#ffb260ff', 1.4, 5))

# ---- outdoors ----
def river_banks():
    # (z, east bank x, west bank x) along the river, south to north
    return [(-30, -12.0, -16.8), (6, -12.0, -16.8), (14, -14.6, -19.4), (38, -13.6, -18.4), (50, -13.6, -18.4)]
# The yard's grass sits a hair under the floors it runs beneath, so the two never fight for the same pixels.
GROUND_TOP = -0.012
# (x0, x1, z0, z1) of the barn with its hidden space, walls included
BARN_HOLE = (-8.6, -3.2, -11.5, -4.9)
@build('RoomBake/soto/ground')
def _(o):
    P = o.parts
    b = river_banks()
    for i in range(len(b) - 1):
        z0, e0, w0 = b[i]; z1, e1, w1 = b[i + 1]
        e = (e0 + e1) / 2; w = (w0 + w1) / 2
        if z0 >= 12:
            # north of the terrace the ravine opens below the title camera (x -12..12)
            P.append(span(e, -12.0, -0.3, GROUND_TOP, z0, z1, grass, 'east%d_a' % i))
            P.append(span(12.0, 45, -0.3, GROUND_TOP, z0, z1, grass, 'east%d_b' % i))
        elif z1 > 12:
            P.append(span(e, 45, -0.3, GROUND_TOP, z0, 12, grass, 'east%d' % i))
            P.append(span(e, -12.0, -0.3, GROUND_TOP, 12, z1, grass, 'east%d_a' % i))
            P.append(span(12.0, 45, -0.3, GROUND_TOP, 12, z1, grass, 'east%d_b' % i))
        elif z0 < BARN_HOLE[2] < z1:
            # the barn's earthen floor lies 0.2 under the yard: the grass leaves a hole for it
            x0, x1, h0, h1 = BARN_HOLE
            P += [span(e, 45, -0.3, GROUND_TOP, z0, h0, grass, 'east%d' % i), span(e, 45, -0.3, GROUND_TOP, h1, z1, grass, 'east%d_n' % i),
                  span(e, x0, -0.3, GROUND_TOP, h0, h1, grass, 'east%d_w' % i), span(x1, 45, -0.3, GROUND_TOP, h0, h1, grass, 'east%d_e' % i)]
        else:
            P.append(span(e, 45, -0.3, GROUND_TOP, z0, z1, grass, 'east%d' % i))
        P.append(span(-90, w, -0.3, GROUND_TOP, z0, z1, grass, 'west%d' % i))
        # the channel walls down to the bed
        P.append(span(e - 0.05, e, -1.1, 0, z0, z1, earth, 'bank_e%d' % i))
        P.append(span(w, w + 0.05, -1.1, 0, z0, z1, earth, 'bank_w%d' % i))
    P.append(span(-12.0, 12.0, -0.3, 0, 32, 50, grass, 'north_of_ravine'))
    # gravel paths: porch to the stepping stones, to the lantern and the jetty, and the foot of the hill
    for i, (a, c) in enumerate((((-7.0, 0.3), (-12.0, -1.85)), ((-7.0, 0.5), (-11.4, 4.7)), ((-11.4, 4.7), (-13.2, 14.6)),
                                ((-16.9, -1.7), (-27.5, 9.5)), ((-27.5, 9.5), (-29.2, 11.3)), ((-7.0, -0.8), (-9.3, -3.5)))):
        dx, dz = c[0] - a[0], c[1] - a[1]
        P.append(box(((a[0] + c[0]) / 2, 0.005, (a[1] + c[1]) / 2), (1.0, 0.01, math.hypot(dx, dz)), path_gravel,
                     rot=(0, math.degrees(math.atan2(dx, dz)), 0), name='path%d' % i))
BUILD['RoomBake/soto/moon'] = lambda o: o.parts.append(sph(o.pos, 6, moon_mat))
@build('RoomBake/soto/kago_post')
def _(o):
    x, y, z = o.pos
    o.parts += [cyl(o.pos, 0.05, 0.7, old_wood, name='post'), box((x, 0.69, z), (0.42, 0.03, 0.42), old_wood, name='shelf')]
@build('RoomBake/soto/kago')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.34, 0.3, 0.34), gauze, name='gauze'), box((x, y + 0.165, z), (0.38, 0.03, 0.38), bamboo, name='roof')]
    for i, (sx, sz) in enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1))):
        o.parts.append(box((x + sx * 0.17, y, z + sz * 0.17), (0.02, 0.32, 0.02), bamboo, name='stick%d' % i))
    o.parts.append(box((x, y - 0.16, z), (0.36, 0.02, 0.36), bamboo, name='floor'))
    # split-bamboo bars round the gauze, so it reads as a cage and not a misted box; the door's own bars cross
    # the middle of the north face
    for side, (nx, nz) in enumerate(((0, 1), (0, -1), (1, 0), (-1, 0))):
        for k, u in enumerate((-0.12, -0.06, 0.0, 0.06, 0.12)):
            if nz == 1 and abs(u) < 0.1: continue
            at = (x + nx * 0.175 + nz * u, y, z + nz * 0.175 + nx * u)
            o.parts.append(box(at, (0.008, 0.3, 0.008), bamboo, name='bar%d_%d' % (side, k)))
@build('KagoDoor')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, y, z + 0.005), (0.16, 0.18, 0.01), bamboo, name='frame'), box((x, y, z + 0.012), (0.13, 0.15, 0.004), gauze, name='gauze'),
                box((x + 0.06, y, z + 0.02), (0.015, 0.03, 0.015), brass, name='lock')] + [
        box((x + u, y, z + 0.016), (0.007, 0.15, 0.007), bamboo, name='bar%d' % k) for k, u in enumerate((-0.04, 0.0, 0.04))]
BUILD['Room/anim_kagoKey'] = lambda o: o.parts.extend(upright_key(o.pos, 0.07, brass))
@build('RoomBake/soto/woodshed')
def _(o):
    x, y, z = o.pos
    o.parts += [span(x - 0.75, x + 0.75, 1.15, 1.25, z - 0.95, z + 0.95, old_wood, 'roof'), span(x - 0.75, x + 0.75, 0, 1.15, z - 0.9, z - 0.85, old_wood, 'back')]
    for i, (sx, sz) in enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1))):
        o.parts.append(box((x + sx * 0.7, 0.6, z + sz * 0.85), (0.08, 1.2, 0.08), old_wood, name='post%d' % i))
    k = 0
    for row in range(3):
        for col_ in range(4):
            o.parts.append(cyl((x - 0.5 + col_ * 0.33, 0.12 + row * 0.22, z - 0.5), 0.1, 0.7, bark, rot=(90, 0, 0), name='log%d' % k)); k += 1
BUILD['Room/get_item_turizao'] = lambda o: o.parts.extend([cyl(o.pos, 0.015, 1.6, bamboo, rot=(20, 0, 0), name='rod'),
    cyl((o.pos[0], o.pos[1] - 0.5, o.pos[2] - 0.18), 0.04, 0.03, black, rot=(0, 0, 90), name='reel')])
@build('RoomBake/soto/marker_stone')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.3, 0.6, 0.15), mat('marker_face', (0.78, 0.77, 0.74)), name='slab')]
    # carved on the south face: a lantern, three dotted lines rising from its light to three stars, a telescope beside them
    p = Pic((x, y + 0.05, z - 0.077), (0, 0, -1))
    # cut deep and dark into a pale face, each groove edged by a lit lip
    cut, lip, marks = mat('marker_cut', (0.04, 0.04, 0.05)), mat('marker_lip', (1, 1, 0.97), emis=(0.25, 0.25, 0.24)), []
    marks += [p.rect(0, -0.17, 0.06, 0.02, cut, 'lantern_base'), p.rect(0, -0.12, 0.025, 0.08, cut, 'lantern_pillar'),
                p.rect(0, -0.06, 0.05, 0.045, cut, 'lantern_box'), p.rect(0, -0.025, 0.08, 0.02, cut, 'lantern_roof')]
    for i, (su, sv) in enumerate(((-0.08, 0.16), (0.0, 0.2), (0.08, 0.16))):
        for d in range(4):
            t = (d + 1) / 5.0
            marks.append(p.rect(su * t, -0.01 + (sv - 0.01) * t, 0.012, 0.012, cut, 'dot%d_%d' % (i + 1, d + 1)))
        marks += star_drawing(p, su, sv, 0.025, cut, 'star%d' % (i + 1))
    marks += [p.rect(0.1, 0.07, 0.07, 0.018, cut, 'telescope', angle=35)] + p.path([(0.09, 0.06), (0.075, 0.0)], 0.008, cut, 'tripod_a') + \
        p.path([(0.09, 0.06), (0.11, 0.0)], 0.008, cut, 'tripod_b')
    o.parts += p.carved(marks, lip)
@build('RoomBake/soto/jetty')
def _(o):
    x, y, z = o.pos
    o.parts.append(box(o.pos, (2.05, 0.1, 0.9), old_wood, name='deck'))
    for i, (dx, dz) in enumerate(((-0.9, -0.4), (-0.9, 0.4), (0.0, -0.4), (0.0, 0.4))):
        o.parts.append(cyl((x + dx, -0.45, z + dz), 0.06, 1.3, old_wood, name='pile%d' % i))
@build('RoomBake/soto/mooring_post')
def _(o):
    x, y, z = o.pos
    o.parts.append(cyl(o.pos, 0.08, 1.2, old_wood, name='post'))
    # the sign faces the jetty's close-up (screen 581, looking along yaw 294): an arrow up the river to a gate with a keyhole
    t = math.radians(294); n = (-math.sin(t), 0, -math.cos(t))
    # (0.24 x 0.16, so the whole sign fits the close-up)
    c = (x + n[0] * 0.095, 0.8, z + n[2] * 0.095)
    p = Pic((c[0] + n[0] * 0.0101, c[1], c[2] + n[2] * 0.0101), n)
    o.parts.append(box(c, (0.24, 0.16, 0.02), pale_wood, rot=(0, p.yaw, 0), name='sign'))
    k = 0.8
    river = mat('sign_river', (0.25, 0.45, 0.75))
    o.parts += p.path([(-0.02 * k, -0.09 * k), (0.02 * k, -0.04 * k), (-0.015 * k, 0.0), (0.015 * k, 0.04 * k)], 0.035 * k, river, 'river')
    o.parts += arrow(p, 0.0, -0.015 * k, 90, 0.1 * k, ink, 'arrow', width=0.012 * k, depth=2)
    o.parts += [p.rect(-0.04 * k, 0.065 * k, 0.05 * k, 0.045 * k, dark_wood, 'gate_l'), p.rect(0.04 * k, 0.065 * k, 0.05 * k, 0.045 * k, dark_wood, 'gate_r'),
                p.rect(0, 0.092 * k, 0.14 * k, 0.01 * k, dark_wood, 'gate_beam')]
    o.parts += p.disc(0.04 * k, 0.07 * k, 0.007 * k, gold, 'keyhole', depth=2) + [p.rect(0.04 * k, 0.06 * k, 0.006 * k, 0.014 * k, gold, 'keyhole_slot', depth=2)]
    # a small lantern hangs from the post's top over the sign, so the sign reads at night
    lx, lz = x + n[0] * 0.16, z + n[2] * 0.16
    o.parts += [bar((x, 1.15, z), (lx, 1.15, lz), 0.008, old_wood, name='lantern_arm')] + sided([cyl((lx, 1.06, lz), 0.045, 0.11, porch_paper, name='lantern'),
                cyl((lx, 1.125, lz), 0.03, 0.02, black, name='lantern_cap')], 16)
    point_light(o, 'lantern_light', (lx + n[0] * 0.1, 1.02, lz + n[2] * 0.1), '#ffc080ff', 0.8, 2.2)
def toro_base(o, n):
    x, y, z = o.pos
    g = y - 0.55
    o.parts += [box((x, g + 0.125, z), (0.5, 0.25, 0.5), stone, name='base'), cyl((x, g + 0.55, z), 0.12, 0.6, stone, name='pillar'),
                box((x, g + 0.89, z), (0.45, 0.08, 0.45), stone, name='platform')]
    # the roof sits on the firebox (its top at g + 1.33) rather than cutting through it, so the firebox's
    # close-up sees into the box under the eaves; round, as it and the jewel fill the lantern's close-ups
    o.parts += sided([cone((x, g + 1.44, z), 0.42, 0.22, stone, name='roof')], 32) + sided([sph((x, g + 1.53, z), 0.05, stone, name='jewel')], 16)
    # on the firebox's floor, the iron dish on its pricket that the candle is set on
    o.parts += sided([cyl((x, g + 0.97, z), 0.008, 0.08, iron, name='pricket'), cyl((x, g + 1.007, z), 0.045, 0.006, iron, name='candle_dish')], 12)
    # the carving (fish, crane, deer for lanterns 1, 2, 3) faces the spot the lantern's colour is set from
    cx, cz = COLOUR_VIEW[n]
    d = math.hypot(cx - x, cz - z); nx, nz = (cx - x) / d, (cz - z) / d
    # high on the pillar, above the close-up's back button
    p = Pic((x + 0.121 * nx, g + 0.7, z + 0.121 * nz), (nx, 0, nz))
    # the hollow the figure stands in is darker than the plain dark stone, so the figure keeps its contrast as
    # the flame in the firebox above breathes
    hollow = mat('carving_hollow', (0.13, 0.13, 0.15))
    o.parts += [p.rect(0, 0, 0.12, 0.2, hollow, 'carving', depth=0)] + carving_drawing(p, ('fish', 'crane', 'deer')[n - 1], pale_stone, 'figure')
# where each lantern's colour screen stands (519, 533, 568)
COLOUR_VIEW = {1: (-9.0, 4.86), 2: (-18.2, -1.0), 3: (-18.0, 2.8)}
for n in (1, 2, 3):
    BUILD['RoomBake/soto/toro%d_base' % n] = (lambda n: lambda o: toro_base(o, n))(n)
    def stub(o):
        x, y, z = o.pos
        o.parts += [cyl((x, y, z), 0.02, 0.08, candle_wax, name='candle'), cyl((x, y - 0.045, z), 0.035, 0.01, brass, name='holder')]
    BUILD['Room/set_item_candle_toro%d' % n] = stub
@build('RoomBake/kawa/water')
def _(o):
    b = river_banks()
    for i in range(len(b) - 1):
        z0, e0, w0 = b[i]; z1, e1, w1 = b[i + 1]
        c0 = (e0 + w0) / 2; c1 = (e1 + w1) / 2
        dx, dz = c1 - c0, z1 - z0
        yaw = math.degrees(math.atan2(dx, dz))
        o.parts.append(Part('Plane', ((c0 + c1) / 2, 0.039, (z0 + z1) / 2), (5.4, 1, math.hypot(dx, dz) + 1.2), water, (0, yaw, 0), 'reach%d' % i))
    # specks of moonlight come and go on the water, thickest where it mirrors the moon
    o.behaviours.append('type: MoonGlints\n  Spacing: 0.7\n  Spread: 24\n  Seed: 3')
    # the moon's path on the water upstream of the gate, what the opened gate looks out on at the end
    glint = mat('moon_glint', (0.75, 0.8, 0.95), emis=(0.55, 0.6, 0.75), unlit=True)
    rnd = random.Random(13)
    for i in range(18):
        t = i / 17.0
        zz = 39.6 + t * 10.0; xx = -16.0 + t * 2.0 + rnd.uniform(-0.5, 0.5)
        o.parts.append(plane((xx, 0.042, zz), rnd.uniform(0.25, 0.6) * (1 - 0.4 * t), 0.05, glint, 'moon_glint%d' % i))
@build('RoomBake/kawa/bed')
def _(o):
    b = river_banks()
    for i in range(len(b) - 1):
        z0, e0, w0 = b[i]; z1, e1, w1 = b[i + 1]
        c0 = (e0 + w0) / 2; c1 = (e1 + w1) / 2
        dx, dz = c1 - c0, z1 - z0
        o.parts.append(Part('Plane', ((c0 + c1) / 2, -1.1, (z0 + z1) / 2), (5.6, 1, math.hypot(dx, dz) + 1.2), river_bed,
                            (0, math.degrees(math.atan2(dx, dz)), 0), 'reach%d' % i))
BUILD['RoomBake/kawa/kawa_iwa1'] = lambda o: o.parts.append(cyl(o.pos, 0.45, 0.5, stone))
BUILD['RoomBake/kawa/kawa_iwa5'] = lambda o: o.parts.append(cyl(o.pos, 0.45, 0.5, stone))
@build('Room/get_item_kagoKey')
def _(o):
    o.parts += key_parts(o.pos, 0.08, brass) + [sph((o.pos[0] - 0.05, o.pos[1], o.pos[2]), 0.012, red, name='tassel')]
@build('Room/use_item_turizao_jishaku')
def _(o):
    x, y, z = o.pos
    # the magnet hangs at the origin; the line runs up to the rod's tip over the east bank
    o.parts += [cyl((x, y, z), 0.03, 0.05, red, name='magnet'), bar((x, y + 0.03, z), (x, y + 1.6, z), 0.002, rope, name='line'),
                bar((x, y + 1.6, z), (x + 1.6, y + 0.9, z), 0.015, bamboo, name='rod')]

def torii(o, c, width, height, m, beams_along_z=True, name=''):
    x, y, z = c
    half = width / 2
    pil = [(x, z - half), (x, z + half)] if beams_along_z else [(x - half, z), (x + half, z)]
    r = 0.15 * width / 2.2
    for i, (px, pz) in enumerate(pil):
        o.parts.append(cyl((px, y + height / 2, pz), r, height, m, name='pillar%d' % (i + 1)))
        o.parts.append(cyl((px, y + 0.1, pz), r * 1.25, 0.2, black, name='foot%d' % (i + 1)))
    beam = lambda h, L, mm, n, t=0.2: box((x, y + h, z), (t, t, L) if beams_along_z else (L, t, t), mm, name=n)
    o.parts += [beam(height * 0.82, width + 0.3, m, 'nuki'), beam(height, width + 0.9, m, 'kasagi', 0.24), beam(height + 0.15, width + 1.0, black, 'cap', 0.12)]
@build('RoomBake/jinjya/torii')
def _(o):
    torii(o, (-27.9, 0, 10.97), 2.2, 2.8, vermilion)
    o.parts[-3].at = (-27.9, 2.3, 10.97); o.parts[-3].size = (0.2, 0.2, 3.2)
    o.parts[-2].at = (-27.9, 2.8, 10.97); o.parts[-2].size = (0.24, 0.24, 3.2)
    o.parts[-1].at = (-27.9, 2.95, 10.97); o.parts[-1].size = (0.12, 0.1, 3.4)

# The stairs: four flights of 2.5 m rise, landings 2 m long at x -38, -47, -56.
FLIGHTS = [(-29.0, -37.0, 0.0), (-39.0, -46.0, 2.5), (-48.0, -55.0, 5.0), (-57.0, -66.0, 7.5)]
LANDINGS = [(-37.0, -39.0, 2.5), (-46.0, -48.0, 5.0), (-55.0, -57.0, 7.5)]
# where the hillside south of the first flight begins (west of the basin at the foot)
HILL_FROM = -33.0
@build('RoomBake/jinjya/isidan')
def _(o):
    n = 0
    for f, (x0, x1, y0) in enumerate(FLIGHTS):
        steps = 10
        d = (x0 - x1) / steps
        for s in range(steps):
            top = y0 + 2.5 * (s + 1) / steps
            xa = x0 - s * d
            bottom = y0 - 0.02 if (s == 0 or (f == 0 and xa > HILL_FROM - d)) else top - 0.25
            o.parts.append(span(xa - d, xa, bottom, top, 10.3, 12.3, granite, 'step%d' % n)); n += 1
    for i, (x0, x1, y) in enumerate(LANDINGS):
        o.parts.append(span(x1, x0, y - 0.3, y, 10.3, 12.3, granite, 'landing%d' % (i + 1)))
@build('Room/jinjya/tree_ishidan_block')
def _(o):
    x, y, z = o.pos
    o.parts += [cyl((x, 1.5, z), 0.3, 3.0, bark, name='trunk')] + [
        sph((x, 3.2 + (0.4 if i == 1 else 0), zz), 1.2, leaves, name='foliage%d' % (i + 1)) for i, zz in enumerate((10.6, 11.8, 12.9))]
@build('RoomBake/jinjya/sekihi')
def _(o):
    x, y, z = o.pos
    o.parts.append(box(o.pos, (0.15, 1.2, 0.5), dark_stone, name='slab'))
    # four carved rows, cut pale into the dark face: flame M, lightning bolt A, water drop B, snowflake Z
    p = Pic((x + 0.076, y, z), (1, 0, 0))
    # pale cuts catch the moonlight; a dark lip under each is the groove's shadow
    cut, shade, marks = mat('carving', (0.95, 0.94, 0.88), emis=(0.3, 0.3, 0.27)), mat('carving_shade', (0.02, 0.02, 0.03)), []
    for k, (sign, letter) in enumerate((('flame', 'M'), ('bolt', 'A'), ('drop', 'B'), ('snow', 'Z'))):
        # the rows sit where the close-up (570) sees them, clear of the item bar
        v = 0.36 - k * 0.12
        marks += sign_drawing(p, sign, -0.08, v, 0.09, cut, 'row%d_sign' % (k + 1)) + letter_drawing(p, letter, 0.08, v, 0.09, cut, 'row%d_letter' % (k + 1))
    o.parts += p.carved(marks, shade)

# ---- R8 boat and water gate ----
def hull(o, m, local=False):
    # parts relative to the object (the half-sunk boat is tilted)
    o.local_parts = True
    o.parts += [box((0, -0.125, 0), (0.9, 0.1, 2.4), m, name='bottom'), box((-0.425, 0, 0), (0.05, 0.35, 2.4), m, name='side_w'),
                box((0.425, 0, 0), (0.05, 0.35, 2.4), m, name='side_e'), box((0, 0, 1.175), (0.9, 0.35, 0.05), m, name='bow'),
                box((0, 0, -1.175), (0.9, 0.35, 0.05), m, name='stern'), box((0, 0.05, 0.2), (0.8, 0.04, 0.2), m, name='thwart'),
                box((0.3, -0.07, -0.5), (0.2, 0.005, 0.3), pale_wood, name='patch')]
BUILD['Room/boat'] = lambda o: hull(o, boat_wood)
@build('Room/boat_sizumikake')
def _(o):
    o.rot = (4, 0, -6)
    hull(o, boat_wood)
    # the hole with a ring of split pale wood around it, so it reads through the water over it (585)
    o.parts += [box((0, -0.0725, 0.03), (0.38, 0.004, 0.33), mat('split_wood', (0.8, 0.68, 0.5), pattern='Wood'), name='hole_rim'),
                box((0, -0.07, 0.03), (0.3, 0.005, 0.25), black, name='hole')]
BUILD['Room/boat_mizu'] = lambda o: o.parts.append(plane(o.pos, 0.8, 2.2, murky))
BUILD['Room/set_item_itakire'] = lambda o: o.parts.append(box(o.pos, (0.5, 0.02, 0.4), pale_wood))
@build('Room/set_item_kugi')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.5, 0.02, 0.4), pale_wood, name='plank')] + [
        cyl((x + sx * 0.2, y + 0.012, z + sz * 0.15), 0.01, 0.005, iron, name='nail%d' % i) for i, (sx, sz) in enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1)))]
def gate_leaf(o, x0, x1):
    # planked timber, the seams dark between the planks, a diagonal brace and iron straps with rivets
    timber, seam = mat('gate_timber', (0.42, 0.29, 0.17), pattern='Wood'), mat('gate_seam', (0.07, 0.05, 0.04))
    o.parts += [span(x0, x1, -1.1, 2.2, 38.6, 38.9, timber, 'leaf')] + [
        span(x0, x1, y - 0.04, y + 0.04, 38.58, 38.6, iron, 'strap%d' % i) for i, y in enumerate((-0.2, 0.4, 1.9))]
    planks = 8
    for k in range(1, planks):
        sx = x0 + (x1 - x0) * k / planks
        o.parts.append(span(sx - 0.012, sx + 0.012, -1.1, 2.2, 38.594, 38.6, seam, 'seam%d' % k))
    o.parts.append(span(x0 + 0.01, x0 + 0.04, -1.1, 2.2, 38.592, 38.6, seam, 'edge') if x0 > -17 else span(x1 - 0.04, x1 - 0.01, -1.1, 2.2, 38.592, 38.6, seam, 'edge'))
    dx, dy = x1 - x0 - 0.2, 1.5
    o.parts.append(Part('Box', ((x0 + x1) / 2, 1.15, 38.585), (math.hypot(dx, dy), 0.1, 0.02), timber, (0, 0, math.degrees(math.atan2(dy, dx)) * (1 if x0 < -17 else -1)), 'brace'))
    for i, y in enumerate((-0.2, 0.4, 1.9)):
        o.parts += smooth([cyl((x0 + 0.15 + (x1 - x0 - 0.3) * r / 3, y, 38.576), 0.018, 0.01, iron, rot=(90, 0, 0), name='rivet%d_%d' % (i, r)) for r in range(4)])
@build('Room/suimon_gateL')
def _(o): gate_leaf(o, -18.4, -16.0)
@build('Room/suimon_gateR')
def _(o):
    gate_leaf(o, -16.0, -13.6)
    # the key box: a brass keyhole plate behind the flap, lit enough to find in the dark
    p = Pic((-14.8, 1.0, 38.5799), (0, 0, -1))
    o.parts += [box((-14.8, 1.0, 38.59), (0.24, 0.24, 0.02), iron, name='keybox'), p.rect(0, 0, 0.2, 0.2, mat('keybox_inside', (0.32, 0.26, 0.2)), 'keybox_inside')]
    o.parts += p.disc(0, 0, 0.055, brass, 'keyhole_plate', depth=2) + p.disc(0, 0.012, 0.012, black, 'keyhole', depth=3) + \
        [p.rect(0, -0.01, 0.01, 0.035, black, 'keyhole_slot', depth=3)]
for k in (1, 2, 3, 4):
    BUILD['Room/suimon_gateL/suimon_shikake_button%d' % k] = lambda o: o.parts.extend(smooth([cyl(o.pos, 0.05, 0.02, bronze, rot=(90, 0, 0))]))
@build('Room/suimon_gateR/suimon_keybox_futa')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.2, 0.2, 0.01), iron, name='flap'), cone((x, y, z - 0.006), 0.05, 0.002, gold, rot=(-90, 0, 0), name='fox_emblem')]
@build('Room/anim_item_lastkey')
def _(o):
    # the last key in the keyhole, its bow toward the boat: the back of the bow carries the gate's code, four button
    # outlines in a column holding 2, 1, 4 and 3 dots, bright on the dark iron
    x, y, z = o.pos
    L = 0.12
    bz = z - L * 0.35
    o.parts += [box((x, y, z), (0.012, 0.012, L * 0.7), iron, name='shaft'), cyl((x, y, bz), 0.038, 0.008, iron, rot=(90, 0, 0), name='bow'),
                cone((x - 0.024, y + 0.038, bz), 0.011, 0.022, iron, name='ear_l'), cone((x + 0.024, y + 0.038, bz), 0.011, 0.022, iron, name='ear_r')]
    p = Pic((x, y, bz - 0.0041), (0, 0, -1))
    engraved = mat('engraving', (0.95, 0.85, 0.55), emis=(0.35, 0.3, 0.18))
    for g, dots in enumerate((2, 1, 4, 3)):
        v = 0.0246 - g * 0.0164
        # each outline a bright disc with the iron showing through its middle
        o.parts += p.disc(0, v, 0.0075, engraved, 'button%d' % (g + 1)) + p.disc(0, v, 0.0054, iron, 'button%d_inside' % (g + 1), depth=2)
        for d in range(dots):
            o.parts += p.disc((d - (dots - 1) / 2) * 0.0028, v, 0.0011, engraved, 'dot%d_%d' % (g + 1, d + 1), depth=3)
@build('RoomBake/suimon/gate_lamps')
def _(o):
    beam_wood = mat('gate_timber', (0.2, 0.14, 0.1), pattern='Wood')
    for i, x in enumerate((-18.7, -13.3)):
        # stone posts, capped, the lamps on iron brackets off their fronts
        o.parts += [box((x, 1.2, 38.7), (0.3, 2.4, 0.3), stone, name='post%d' % (i + 1)),
                    box((x, 2.45, 38.7), (0.38, 0.1, 0.38), stone, name='post%d_cap' % (i + 1)),
                    box((x, 2.75, 38.49), (0.03, 0.03, 0.2), iron, name='lamp%d_bracket' % (i + 1))]
        o.parts += sided([sph((x, 2.6, 38.4), 0.15, gate_paper, name='lamp%d' % (i + 1))], 16)
    o.parts.append(span(-19.0, -13.0, 2.85, 3.0, 38.55, 38.85, beam_wood, 'beam'))
    # the winding wheel over the middle of the beam, its axle in a block: from afar the gate reads as a gate
    # that works
    wx, wy, wz = -16.0, 3.38, 38.52
    o.parts += [box((wx, 3.08, 38.7), (0.3, 0.16, 0.3), beam_wood, name='wheel_block'),
                sided([cyl((wx, wy, wz + 0.1), 0.05, 0.3, iron, rot=(90, 0, 0), name='wheel_axle')], 12)[0]]
    rim = 8
    for k in range(rim):
        a = math.radians(k * 360 / rim)
        seg = 2 * 0.32 * math.sin(math.pi / rim) * 1.08
        o.parts.append(box((wx + 0.3 * math.cos(a + math.pi / rim), wy + 0.3 * math.sin(a + math.pi / rim), wz), (seg, 0.045, 0.04), beam_wood,
                           rot=(0, 0, math.degrees(a + math.pi / rim) + 90), name='wheel_rim%d' % k))
    for k in range(4):
        o.parts.append(box((wx, wy, wz + 0.005), (0.6, 0.03, 0.03), beam_wood, rot=(0, 0, 45 * k), name='wheel_spoke%d' % k))
    o.parts += sided([cyl((wx, wy, wz - 0.03), 0.06, 0.04, iron, rot=(90, 0, 0), name='wheel_hub')], 12)
    for i, x in enumerate((-18.7, -13.3)):
        point_light(o, 'lamp%d_light' % (i + 1), (x + (0.4 if x < -16 else -0.4), 2.5, 38.1), '#ffb870ff', 0.6, 5)
    # the light hangs downstream of the leaves (their face is z 38.6) so the boat sees the buttons and the key box
    glow = node(o.path + '/glow', (-16.0, 2.4, 37.4))
    glow.behaviours.append(flame('#ffc080ff', 0.85, 6))
    # a small lamp by the key box so its keyhole, and the key turning in it, read from the boat
    lamp = node(o.path + '/keybox_lamp', (-14.5, 1.35, 38.05))
    lamp.behaviours.append(flame('#ffd2a0ff', 0.9, 1.6))

# ---- R9 the hill ----
@build('RoomBake/jinjya/chozuya')
def _(o):
    x, y, z = o.pos
    o.parts += [box(o.pos, (0.9, 0.5, 0.5), granite, name='basin'), plane((x, 0.651, z), 0.8, 0.4, water, name='water'),
                span(x - 0.7, x + 0.7, 2.0, 2.1, z - 0.5, z + 0.5, roof_tile, 'roof'),
                bar((x - 0.2, 0.7, z), (x + 0.25, 0.68, z), 0.01, bamboo, name='ladle'),
                # the ladle's cup of cut bamboo, hollow, at the end of its handle nearer the close-up (710)
                cyl((x + 0.285, 0.69, z), 0.035, 0.06, bamboo, name='ladle_cup'),
                cyl((x + 0.285, 0.7205, z), 0.028, 0.001, mat('bamboo_hollow', (0.2, 0.17, 0.1)), name='ladle_cup_hollow')] + [
        box((x + sx * 0.6, 1.0, z + sz * 0.4), (0.08, 2.0, 0.08), old_wood, name='post%d' % i) for i, (sx, sz) in enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1)))]
@build('RoomBake/jinjya/azumaya')
def _(o):
    x, y, z = o.pos
    o.parts += [span(x - 1.0, x + 1.0, 2.4, 2.5, z - 0.9, z + 0.9, old_wood, 'floor'), cone((x, 5.0, z), 1.6, 0.9, thatch, name='roof'),
                box((x, 3.3, z + 0.6), (1.6, 0.06, 0.3), old_wood, name='bench')] + [
        box((x + sx * 0.75, 3.5, z + sz * 0.65), (0.1, 2.0, 0.1), old_wood, name='post%d' % i) for i, (sx, sz) in enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1)))]
    # a paper lantern under the roof lights the legend board and the drawing pinned by the door
    # (left with the facets its size gives: the rounder lantern's light on the notice drawing beside it took the
    # drawing's contrast under 3:1)
    o.parts += [cyl((x, 4.3, z - 0.2), 0.09, 0.22, porch_paper, name='lantern'), cyl((x, 4.43, z - 0.2), 0.05, 0.03, black, name='lantern_cap'),
                cyl((x, 4.6, z - 0.2), 0.004, 0.32, rope, name='lantern_cord')]
    point_light(o, 'lantern_light', (x, 4.1, z - 0.4), '#ffc890ff', 1.2, 3)
def legend_panel(p, k, u, v, name):
    """One of the four painted panels of the legend, about 0.28 x 0.24."""
    fox_m, fire = mat('fox_paint', (0.46, 0.16, 0.02)), mat('fox_fire', (0.3, 0.55, 1.0), emis=(0.1, 0.2, 0.4))
    q = Pic(p.at(u, v, 2), p.n)
    P = [p.rect(u, v, 0.28, 0.24, paper, name + '_paper')]
    if k == 0:
        return P + shrine_drawing(q, 0, 0.02, 0.1, vermilion, ink, name + '_shrine') + fox_drawing(q, fox_m, name + '_fox_l', -0.09, -0.01, 0.45) + \
            fox_drawing(q, fox_m, name + '_fox_r', 0.09, -0.01, 0.45)
    P += fox_pair(q, 0.03, fox_m, name + '_fox', gap=0.07)
    for i, s in enumerate((-1, 1)):
        fu = s * 0.07
        if k == 1:
            P += q.disc(fu, -0.075, 0.03, indigo, '%s_dish%d' % (name, i)) + [q.rect(fu, -0.072, 0.035, 0.016, golden_tofu, '%s_tofu%d' % (name, i), depth=2)]
        elif k == 2:
            P += q.disc(fu, -0.08, 0.022, stone, '%s_stone%d' % (name, i)) + sign_drawing(q, 'flame', fu, -0.06, 0.05, fire, '%s_fire%d' % (name, i))
    if k == 3:
        P += key_drawing(q, -0.07, -0.08, 0.07, ink, name + '_key') + scroll_drawing(q, 0.07, -0.08, 0.06, 0.016, cream, dark_wood, red, name + '_scroll')
        P += star_drawing(q, -0.1, -0.05, 0.012, gold, name + '_glint_l') + star_drawing(q, 0.1, -0.05, 0.012, gold, name + '_glint_r')
    return P

@build('RoomBake/jinjya/legend_board')
def _(o):
    x, y, z = o.pos
    o.parts.append(box(o.pos, (0.9, 0.6, 0.03), wood, name='board'))
    # four panels read left to right, top to bottom, within the close-up's view (721)
    p = Pic((x, y, z - 0.0151), (0, 0, -1))
    for k, (u, v) in enumerate(((-0.15, 0.13), (0.15, 0.13), (-0.15, -0.13), (0.15, -0.13))):
        o.parts += legend_panel(p, k, u, v, 'panel%d' % (k + 1))

@build('RoomBake/jinjya/notice_drawing')
def _(o):
    x, y, z = o.pos
    o.parts.append(box(o.pos, (0.3, 0.4, 0.005), white, rot=(0, 90, 0), name='paper'))
    # a child's crayon drawing facing the hut (east): a fox licking a piece of fried tofu beside a little flame;
    # the fox in a deep orange crayon, so it reads on the white paper at night
    p = Pic((x + 0.0026, y, z), (1, 0, 0))
    fox_m, tongue = mat('crayon_fox', (0.66, 0.2, 0.02)), mat('crayon_pink', (0.95, 0.45, 0.55))
    o.parts += fox_drawing(p, fox_m, 'fox', -0.04, 0.0, 1.0)
    o.parts += [p.rect(0.035, 0.045, 0.03, 0.008, tongue, 'tongue', depth=2)]
    o.parts += [p.rect(0.07, 0.03, 0.06, 0.03, golden_tofu, 'tofu', depth=2, angle=10)] + p.disc(0.07, 0.01, 0.045, mat('crayon_blue', (0.2, 0.45, 0.9)), 'dish')
    o.parts += sign_drawing(p, 'flame', 0.08, -0.1, 0.08, red, 'flame')
    o.parts += [p.rect(0, -0.17, 0.26, 0.012, green, 'grass')]
@build('RoomBake/jinjya/lost_umbrella')
def _(o):
    # a closed oiled-paper umbrella leaning head up: the folded canopy in eight pleats, the lacquered head and its
    # knob above, a white tie round the folds and the bamboo handle out of the canopy's foot
    x, y, z = o.pos
    d = (-math.sin(math.radians(20)), -math.cos(math.radians(20)), 0)  # from the head down the shaft
    along = lambda t: (x + d[0] * t, y + d[1] * t, z)
    o.parts += sided([cone(o.pos, 0.06, 0.8, mat('umbrella_red', (0.68, 0.17, 0.12)), rot=(0, 0, 160), name='canopy')], 8)
    o.parts += [bar(along(-0.4), along(-0.44), 0.022, lacquer, name='head'), sph(along(-0.455), 0.014, lacquer, name='knob'),
                bar(along(-0.1), along(-0.088), 0.0415, white, name='tie'),
                bar(along(0.38), along(0.56), 0.01, bamboo, name='handle'), bar(along(0.5), along(0.57), 0.013, lacquer, name='grip')]
@build('RoomBake/jinjya/old_lantern')
def _(o):
    x, y, z = o.pos
    # its foot on the hillside there (the slope rises 2.5 over the 7 m of the flight from x -48)
    g = 5.0 + 2.5 * (-48.0 - x) / 7.0 - 0.05
    o.parts += [box((x, g + 0.1, z), (0.6, 0.2, 0.6), moss, name='base'), cyl((x, g + 0.5, z), 0.12, 0.6, moss, name='pillar'),
                box((x, g + 0.95, z), (0.4, 0.3, 0.4), moss, name='box'), box((x + 0.205, g + 0.95, z), (0.01, 0.2, 0.2), black, name='fox_face'),
                cone((x, g + 1.3, z), 0.4, 0.4, moss, name='roof'), sph((x, g + 1.55, z), 0.06, moss, name='jewel')]
    # the fox face cut into the box's east face, pale stone in the dark hollow
    p = Pic((x + 0.2101, g + 0.94, z), (1, 0, 0))
    o.parts += mask_drawing(p, 0, -0.01, 0.05, pale_stone, dark_stone, 'fox_mask')
@build('RoomBake/jinjya/hokora')
def _(o):
    x, y, z = o.pos
    weathered = mat('weathered_wood', (0.35, 0.3, 0.25), pattern='Wood')
    o.parts += [span(x - 0.4, x + 0.4, 7.5, 7.55, z - 0.4, z + 0.4, weathered, 'floor'), span(x - 0.4, x - 0.35, 7.55, 8.2, z - 0.4, z + 0.4, weathered, 'back'),
                span(x - 0.4, x + 0.4, 7.55, 8.2, z - 0.4, z - 0.35, weathered, 'side_s'), span(x - 0.4, x + 0.4, 7.55, 8.2, z + 0.35, z + 0.4, weathered, 'side_n'),
                box((x, 8.3, z), (0.9, 0.08, 1.0), roof_tile, rot=(0, 0, 12), name='roof')]
def held_by_figurine(k, x, y, z):
    """What porcelain fox k holds in its mouth, across its muzzle facing the viewer (+x): a key, a scroll, a jewel, a sheaf of rice."""
    mx, my = x + 0.05, y + 0.035
    if k == 1:
        return [cyl((mx, my, z - 0.03), 0.013, 0.005, brass, rot=(0, 0, 90), name='held_key_bow'), box((mx, my, z + 0.005), (0.006, 0.007, 0.06), brass, name='held_key_shaft'),
                box((mx, my - 0.008, z + 0.026), (0.006, 0.012, 0.006), brass, name='held_key_tooth1'),
                box((mx, my - 0.007, z + 0.014), (0.006, 0.01, 0.005), brass, name='held_key_tooth2')]
    if k == 2:
        return [cyl((mx, my, z), 0.011, 0.07, cream, rot=(90, 0, 0), name='held_scroll'), cyl((mx, my, z), 0.0125, 0.008, red, rot=(90, 0, 0), name='held_scroll_cord')] + [
            cyl((mx, my, z + s * 0.037), 0.006, 0.008, dark_wood, rot=(90, 0, 0), name='held_scroll_end%d' % i) for i, s in enumerate((-1, 1))]
    if k == 3:
        return [sph((mx + 0.004, y + 0.0, z), 0.02, mat('jewel', (0.75, 0.85, 1.0), emis=(0.25, 0.3, 0.4)), name='held_jewel'),
                cone((mx + 0.004, y + 0.026, z), 0.008, 0.014, mat('jewel', (0.75, 0.85, 1.0), emis=(0.25, 0.3, 0.4)), name='held_jewel_tip')]
    return [bar((mx, my - 0.02, z - 0.004 * (i - 2)), (mx, my + 0.03, z - 0.02 * (i - 2)), 0.003, straw, name='held_rice_stalk%d' % i) for i in range(5)] + [
        sph((mx, my + 0.034, z - 0.021 * (i - 2)), 0.006, mat('rice_ear', (0.85, 0.7, 0.3)), name='held_rice_ear%d' % i) for i in range(5)] + [
        cyl((mx, my - 0.005, z), 0.008, 0.006, red, name='held_rice_tie')]

for k in (1, 2, 3, 4):
    def fig(o, k=k):
        x, y, z = o.pos
        o.parts += [sph((x, y - 0.03, z), 0, porcelain, name='body', scale=(0.1, 0.12, 0.1)), sph((x + 0.01, y + 0.05, z), 0.035, porcelain, name='head'),
                    cone((x + 0.01, y + 0.09, z - 0.02), 0.01, 0.03, porcelain, name='ear_l'), cone((x + 0.01, y + 0.09, z + 0.02), 0.01, 0.03, porcelain, name='ear_r'),
                    box((x + 0.04, y + 0.01, z), (0.01, 0.03, 0.05), red, name='bib')] + held_by_figurine(k, x, y, z)
    BUILD['RoomBake/jinjya/fox_figurine%d' % k] = fig
@build('RoomBake/jinjya/torii_small')
def _(o):
    torii(o, (-66.5, 10.0, 11.3), 2.0, 2.3, vermilion)

# ---- R10 precinct ----
@build('RoomBake/jinjya/precinct')
def _(o):
    # the plateau stays a little under the gravel so the two never fight
    o.parts += [plane((-74, 10, 11), 16, 12, gravel, 'gravel'), span(-90, -66, 0, 9.97, 5, 17, forest, 'plateau'),
                span(-90, -66, 0, 9.95, -5, 5, forest, 'plateau_s'), span(-90, -66, 0, 9.95, 17, 28, forest, 'plateau_n')]
    # the hillside under and around the stairs
    for i, (x0, x1, y0) in enumerate(FLIGHTS):
        L = math.hypot(x0 - x1, 2.5); ang = math.degrees(math.atan2(2.5, x0 - x1))
        for side, (za, zb) in (('s', (5.0, 10.3)), ('n', (12.3, 17.0))):
            # the basin at the foot stands on the flat: the south hillside of the first flight starts behind it
            xa = HILL_FROM if (i == 0 and side == 's') else x0
            ya = y0 + 2.5 * (x0 - xa) / (x0 - x1)
            L = math.hypot(xa - x1, y0 + 2.5 - ya); xm = (xa + x1) / 2; ym = (ya + y0 + 2.5) / 2
            o.parts.append(box((xm, ym - 0.3, (za + zb) / 2), (L, 0.6, zb - za), forest, rot=(0, 0, -ang), name='slope%d%s' % (i, side)))
        o.parts.append(span(x1, x0, 0, y0 + 0.01 if y0 > 0 else 0.01, 5.0, 17.0, forest, 'under%d' % i) if y0 > 0 else
                       span(x1, x0, 0, 0.01, 5.0, 5.01, forest, 'under%d' % i))
    for i, (x0, x1, y) in enumerate(LANDINGS):
        o.parts.append(span(x1, x0, 0, y - 0.05, 5.0, 17.0, forest, 'terrace%d' % (i + 1)))
# Stone lanterns along the precinct path, lit, and paper lanterns under the hall's eaves: the shrine reads warm at night.
PRECINCT_LANTERNS = [(-67.6, 9.9), (-67.6, 12.7), (-74.8, 9.9), (-74.8, 12.7)]
def point_light(o, name, at, colour, intensity, rng):
    n = node(o.path + '/' + name, at)
    n.behaviours.append(flame(colour, intensity, rng))
    return n
def precinct_lights(o):
    fire = mat('precinct_lantern_light', (1.0, 0.8, 0.5), emis=(1.0, 0.72, 0.4))
    for i, (x, z) in enumerate(PRECINCT_LANTERNS):
        g = 10.0
        o.parts += [box((x, g + 0.1, z), (0.5, 0.2, 0.5), granite, name='lantern%d_base' % (i + 1)), cyl((x, g + 0.5, z), 0.09, 0.6, granite, name='lantern%d_pillar' % (i + 1)),
                    box((x, g + 0.86, z), (0.34, 0.12, 0.34), granite, name='lantern%d_platform' % (i + 1)),
                    box((x, g + 1.05, z), (0.26, 0.26, 0.26), fire, name='lantern%d_fire' % (i + 1)),
                    cone((x, g + 1.32, z), 0.33, 0.28, granite, name='lantern%d_roof' % (i + 1)), sph((x, g + 1.5, z), 0.05, granite, name='lantern%d_jewel' % (i + 1))]
        for k, (dx, dz) in enumerate(((-1, -1), (-1, 1), (1, -1), (1, 1))):
            o.parts.append(box((x + dx * 0.12, g + 1.05, z + dz * 0.12), (0.04, 0.27, 0.04), granite, name='lantern%d_post%d' % (i + 1, k)))
        point_light(o, 'lantern%d_light' % (i + 1), (x, g + 1.3, z + (0.4 if z < 11.3 else -0.4)), '#ffc080ff', 0.75, 4.5)
    # two paper lanterns hang from the hall's eaves either side of the bell; one lamp lights the hall front
    for i, z in enumerate((9.6, 13.0)):
        o.parts += sided([cyl((-77.3, 13.25, z), 0.16, 0.42, porch_paper, name='hall_lantern%d' % (i + 1)),
                          cyl((-77.3, 13.48, z), 0.1, 0.05, black, name='hall_lantern%d_cap' % (i + 1)),
                          cyl((-77.3, 13.02, z), 0.1, 0.05, black, name='hall_lantern%d_foot' % (i + 1))], 16)
    point_light(o, 'hall_light', (-75.4, 12.4, 11.29), '#ffc890ff', 0.6, 3.5)

def fox_statue(o, facing):
    x, y, z = o.pos
    f = facing
    o.parts += [box((x, y - 0.25, z - 0.02 * f), (0.3, 0.35, 0.45), pale_stone, name='haunch'), box((x, y + 0.05, z + 0.05 * f), (0.25, 0.4, 0.22), pale_stone, name='chest'),
                sph((x, y + 0.32, z + 0.1 * f), 0.12, pale_stone, name='head'), cone((x, y + 0.3, z + 0.22 * f), 0.05, 0.15, pale_stone, rot=(90 * f, 0, 0), name='snout'),
                cone((x - 0.06, y + 0.45, z + 0.1 * f), 0.03, 0.1, pale_stone, name='ear_l'), cone((x + 0.06, y + 0.45, z + 0.1 * f), 0.03, 0.1, pale_stone, name='ear_r'),
                box((x, y + 0.12, z + 0.165 * f), (0.22, 0.12, 0.02), red, name='bib'),
                cyl((x, y - 0.2, z - 0.25 * f), 0.04, 0.35, pale_stone, rot=(30 * -f, 0, 0), name='tail')]
BUILD['RoomBake/jinjya/kitsune_statueL'] = lambda o: fox_statue(o, 1)
BUILD['RoomBake/jinjya/kitsune_statueR'] = lambda o: fox_statue(o, -1)
BUILD['RoomBake/jinjya/kitsune_pedestalL'] = lambda o: o.parts.append(box(o.pos, (0.6, 0.8, 0.6), granite))
BUILD['RoomBake/jinjya/kitsune_pedestalR'] = lambda o: o.parts.append(box(o.pos, (0.6, 0.8, 0.6), granite))
def tofu(o, n=1):
    x, y, z = o.pos
    o.parts += [cyl((x, y - 0.012, z), 0.07, 0.006, white, name='dish')] + [
        box((x, y + 0.004 + k * 0.012, z), (0.1, 0.012, 0.07), golden_tofu, rot=(0, k * 25, 0), name='tofu%d' % (k + 1)) for k in range(n)]
BUILD['Room/set_item_aburaageL'] = lambda o: tofu(o)
BUILD['Room/set_item_aburaageR'] = lambda o: tofu(o)
# The hiding stones are rough field stones: a few uneven facets, not a ball, however close the view.
BUILD['Room/stone_item_lastkey'] = lambda o: o.parts.extend(sided([sph(o.pos, 0, stone_progress('stone_item_lastkey'), scale=(0.17, 0.14, 0.16))], 7))
BUILD['Room/stone_item_makimono'] = lambda o: o.parts.extend(sided([sph(o.pos, 0, stone_progress('stone_item_makimono'), scale=(0.17, 0.14, 0.16))], 7))
@build('Room/get_item_lastkey')
def _(o):
    x, y, z = o.pos
    o.parts += [cyl((x - 0.045, y, z), 0.022, 0.008, iron, name='bow'), cone((x - 0.045, y, z - 0.025), 0.008, 0.015, iron, rot=(90, 0, 0), name='ear'),
                box((x + 0.015, y, z), (0.09, 0.008, 0.01), iron, name='shaft')] + [
        box((x - 0.01 + k * 0.018, y, z + 0.008 + t * 0.004), (0.008, 0.008, t * 0.008), iron, name='teeth%d' % (k + 1)) for k, t in enumerate((2, 1, 4, 3))]
@build('Room/get_item_makimono')
def _(o):
    x, y, z = o.pos
    o.parts += [cyl(o.pos, 0.02, 0.12, cream, rot=(0, 0, 90), name='roll'), cyl(o.pos, 0.022, 0.01, red, rot=(0, 0, 90), name='cord')]
@build('RoomBake/jinjya/haiden')
def _(o):
    x, y, z = o.pos
    dark = mat('hall_wood', (0.22, 0.13, 0.09), pattern='Wood')
    o.parts += [span(-82, -77, 10.0, 10.6, 8.3, 14.3, granite, 'plinth'), span(-82, -77.6, 10.6, 14.3, 8.6, 14.0, dark, 'body'),
                span(-77.6, -77.4, 10.6, 11.0, 8.6, 14.0, dark, 'veranda'),
                box((-79.5, 15.0, 11.3), (3.4, 0.2, 7.0), copper_roof, rot=(0, 0, 25), name='roof_e'),
                box((-80.9, 15.0, 11.3), (3.4, 0.2, 7.0), copper_roof, rot=(0, 0, -25), name='roof_w')]
    o.parts[-2].at = (-78.7, 15.0, 11.3); o.parts[-2].rot = (0, 0, -28)
    o.parts[-1].at = (-80.8, 15.0, 11.3); o.parts[-1].rot = (0, 0, 28)
    for i, zz in enumerate((8.7, 11.3, 13.9)):
        o.parts.append(box((-77.5, 12.5, zz), (0.2, 3.8, 0.2), vermilion, name='column%d' % i))
# Brush characters for the hall's name, each a few strokes in a unit square (centre 0, 0): drawn, not written,
# so the plaque reads as lettering in any language.
GLYPHS = [
    [[(-0.4, 0.4), (0.4, 0.4)], [(0, 0.4), (0, -0.45)], [(-0.35, 0.05), (0.35, 0.05)], [(-0.4, -0.45), (0.4, -0.45)]],
    [[(-0.45, 0.3), (0.45, 0.3)], [(-0.1, 0.5), (-0.25, -0.5)], [(0.1, 0.5), (0.25, -0.5)], [(-0.45, -0.1), (0.45, -0.1)]],
    [[(-0.4, 0.45), (-0.4, -0.45)], [(-0.4, 0.45), (0.4, 0.45), (0.4, -0.45)], [(-0.4, 0.0), (0.4, 0.0)], [(-0.4, -0.45), (0.4, -0.45)]],
    [[(-0.45, 0.35), (-0.1, 0.35), (-0.3, -0.5)], [(-0.35, 0.0), (-0.1, -0.15)], [(0.05, 0.45), (0.45, 0.45)], [(0.25, 0.45), (0.25, -0.5)],
     [(0.05, 0.0), (0.45, 0.0)]],
    [[(-0.45, 0.4), (-0.15, 0.1)], [(-0.3, 0.25), (-0.3, -0.5)], [(0.0, 0.45), (0.45, 0.45)], [(0.2, 0.45), (0.0, -0.5)], [(0.2, 0.1), (0.45, -0.5)]],
]
@build('RoomBake/jinjya/hall_plaque')
def _(o):
    x, y, z = o.pos
    o.parts.append(box(o.pos, (0.03, 0.3, 0.8), black, name='board'))
    # gold characters across the board's face, toward the path (+x)
    p = Pic((x + 0.0151, y, z), (1, 0, 0))
    o.parts += [p.rect(0, 0, 0.76, 0.26, gold, 'frame', depth=1), p.rect(0, 0, 0.72, 0.22, black, 'field', depth=2)]
    for k, glyph in enumerate(GLYPHS):
        gu = -0.28 + k * 0.14
        for j, stroke in enumerate(glyph):
            o.parts += p.path([(gu + a * 0.12, b * 0.15) for a, b in stroke], 0.016, gold, 'char%d_%d_' % (k + 1, j + 1), depth=3)
@build('RoomBake/jinjya/suzu')
def _(o):
    x, y, z = o.pos
    # the bell fills its close-up (611): round, hung from a loop, with the rope round as well
    o.parts += sided([sph(o.pos, 0.12, gold, name='bell')], 32) + sided([cyl((x, y - 1.0, z), 0.03, 2.0, mat('bell_rope', (0.9, 0.85, 0.85)), name='rope'),
                cyl((x, y - 0.5, z), 0.032, 0.12, red, name='rope_red'), cyl((x, y + 0.125, z), 0.03, 0.03, brass, name='loop')], 12)
@build('RoomBake/jinjya/saisenbako')
def _(o):
    x, y, z = o.pos
    # the ledge over the drawer's mouth hides the tofu while the drawer is shut
    o.parts += [box((x, y - 0.025, z), (0.5, 0.5, 0.9), dark_wood, name='body'), box((x + 0.252, y + 0.05, z), (0.005, 0.12, 0.12), gold, name='crest'),
                span(x + 0.25, x + 0.42, 10.265, 10.28, z - 0.32, z + 0.32, dark_wood, 'drawer_ledge')] + [
        box((x, y + 0.235, z - 0.36 + k * 0.12), (0.5, 0.03, 0.05), dark_wood, rot=(30, 0, 0), name='slat%d' % k) for k in range(7)]
@build('Room/jinjya/saisenbako_hikidasi')
def _(o):
    # a tray, so the tofu on its floor shows once it slides out
    x, y, z = o.pos
    o.parts += open_box(x - 0.15, x + 0.15, y - 0.06, y + 0.06, z - 0.3, z + 0.3, mat('drawer_wood', (0.28, 0.17, 0.11), pattern='Wood'), 'tray', floor=0.075)
BUILD['Room/jinjya/saisenbako_hikidasi/get_item_aburaage'] = lambda o: tofu(o, 2)
@build('RoomBake/jinjya/ema_rack')
def _(o):
    x, y, z = o.pos
    o.parts += [box((x, y + 0.45, z), (1.4, 0.06, 0.06), wood, name='rail'), box((x - 0.68, y, z), (0.06, 1.0, 0.06), wood, name='post_w'),
                box((x + 0.68, y, z), (0.06, 1.0, 0.06), wood, name='post_e'), box((x, y + 0.05, z), (1.4, 0.04, 0.04), wood, name='bar')]
    # the plaques face north, toward the path; their pictures read left to right from there
    p = Pic((x, y + 0.2, z + 0.0351), (0, 0, 1))
    for k in range(6):
        u = -0.55 + k * 0.22
        o.parts.append(box((x - u, y + 0.2, z + 0.03), (0.18, 0.13, 0.01), pale_wood, name='ema%d' % (k + 1)))
        name = 'ema%d_picture' % (k + 1)
        if k == 0: o.parts += hull_drawing(p, u, -0.02, 0.12, ink, name) + p.path([(u, -0.0), (u, 0.045)], 0.005, ink, name + '_mast')
        elif k == 1: o.parts += lantern_drawing(p, u, 0.0, 0.1, ink, name, light=vermilion)
        elif k == 2: o.parts += key_drawing(p, u, 0.0, 0.12, ink, name, width=0.008)
        elif k == 3: o.parts += scroll_drawing(p, u, 0.0, 0.11, 0.03, cream, dark_wood, red, name)
        elif k == 4: o.parts += p.disc(u, 0.0, 0.05, ink, name + '_ground', depth=0) + mask_drawing(p, u, -0.005, 0.03, white, red, name)
        else: o.parts += star_drawing(p, u, 0.0, 0.04, ochre, name)
@build('RoomBake/jinjya/sacred_tree')
def _(o):
    x, y, z = o.pos
    straw_rope = mat('straw_rope', (0.72, 0.62, 0.4))
    o.parts += [cyl((x, 12.5, z), 0.6, 5.0, bark, name='trunk'), cyl((x, 11.8, z), 0.64, 0.1, straw_rope, name='shimenawa'),
                sph((x, 16.0, z), 0, leaves, name='crown', scale=(4.5, 3.5, 4.5))]
    # Two straw strands twist round the core, so the band reads as a thick rope and not a painted stripe.
    n = 16
    for strand in range(2):
        pts = []
        for k in range(n + 1):
            a = 2 * math.pi * k / n
            t = 5 * a + strand * math.pi
            r = 0.665 + 0.02 * math.cos(t)
            pts.append((x + r * math.sin(a), 11.8 + 0.03 * math.sin(t), z + r * math.cos(a)))
        o.parts += sided([bar(pts[k], pts[k + 1], 0.032, straw_rope, name='strand%d_%d' % (strand, k)) for k in range(n)], 6)
    # Paper streamers folded in zigzags hang from the rope all round, three of them towards the close-up (602);
    # straw tassels hang between them.
    for k, d in enumerate((121, 171, 71, 231, 11, 301)):
        a = math.radians(d)
        out, side = (math.sin(a), 0, math.cos(a)), (math.cos(a), 0, -math.sin(a))
        for step in range(4):
            u = (0.018 if step % 2 else -0.018)
            at = tuple((x, 11.7 - 0.055 * step, z)[i] + out[i] * 0.675 + side[i] * u for i in range(3))
            o.parts.append(box(at, (0.05, 0.052, 0.004), white, rot=(0, d, 0), name='shide%d' % k if step == 0 else 'shide%d_%d' % (k, step)))
    for k, d in enumerate((146, 96, 196)):
        a = math.radians(d)
        o.parts += sided([cone((x + 0.675 * math.sin(a), 11.66, z + 0.675 * math.cos(a)), 0.03, 0.14, straw_rope, name='tassel%d' % k)], 8)

# ---- R0 sky and the ravine ----
FIGURE_SCALE = 1.25
@build('RoomBake/sky/lantern_stars')
def _(o):
    rnd = random.Random(7)
    figs = [('fish', (5.7, -0.7), (0.3, 0.5, 1.0), [(-2, 0), (-0.8, 1), (1, 0.8), (2.2, 0), (1, -0.8), (-0.8, -1), (-2, 0), (-3, 0.9), (-3, -0.9), (-2, 0)]),
            ('bird', (-1.3, -11.7), (1.0, 0.9, 0.3), [(-2.5, 1.2), (-1.2, 0.3), (0, 0), (1.2, 0.3), (2.5, 1.2), (0, 0), (0, -1.4), (-0.5, -2.2), (0.5, -2.2), (0, -1.4)]),
            ('deer', (-7.3, -1.7), (1.0, 0.25, 0.2), [(-1.5, -1.5), (-1.5, 0), (1.5, 0), (1.5, -1.5), (1.5, 0), (2.0, 1.2), (1.6, 2.4), (2.0, 1.2), (2.6, 2.2)])]
    for name, (cx, cz), rgb, pts in figs:
        core = Mat('star_%s' % name, rgb, emis=rgb, unlit=True)
        # drawn a little larger than a real sky so the figures read through the telescope at night
        o.parts.append(sph((cx, 74.5, cz), 1.0, core, name='%s_star' % name))
        world = [(cx + px * FIGURE_SCALE, 74.5, cz + pz * FIGURE_SCALE) for px, pz in pts]
        seen = set()
        for i, p in enumerate(world):
            if p not in seen:
                o.parts.append(sph(p, 0.3, star_white, name='%s_dot%d' % (name, i))); seen.add(p)
            if i:
                o.parts.append(bar(world[i - 1], p, 0.09, star_white, name='%s_line%d' % (name, i)))
@build('RoomBake/sky/starfield')
def _(o):
    # the sky itself: its gradient, stars, clouds and the moon, drawn round behind everything that stands
    o.behaviours.append('type: Sky\n  Moon: soto/moon\n  Stars: 150\n  Clouds: 6\n  Seed: 11')
@build('RoomBake/title/ravine')
def _(o):
    o.parts += [span(-12, 12, -50, 0, 11.5, 12.0, rock, 'wall_s'), span(-12, 12, -50, 0, 32.0, 32.5, rock, 'wall_n'),
                span(-12.5, -12, -50, 0, 11.5, 32.5, rock, 'wall_w'), span(12, 12.5, -50, 0, 11.5, 32.5, rock, 'wall_e')]
    rnd = random.Random(3)
    for i in range(10):
        x = rnd.uniform(-10, 10); z = rnd.choice((12.4, 31.6)); y = rnd.uniform(-45, -5)
        o.parts.append(box((x, y, z), (rnd.uniform(1, 3), rnd.uniform(2, 6), 0.8), rock, rot=(0, 0, rnd.uniform(-20, 20)), name='ledge%d' % i))
@build('RoomBake/title/mirror_lake')
def _(o):
    o.parts.append(plane(o.pos, 60, 60, lake, 'water'))
    rnd = random.Random(5)
    for i in range(40):
        o.parts.append(plane((rnd.uniform(-11, 11), -54.99, rnd.uniform(12.5, 31.5)), 0.12, 0.12, sky_dot, 'star%d' % i))
BUILD['RoomBake/soto/south_hill'] = lambda o: o.parts.append(sph(o.pos, 0, forest, scale=(28, 16, 28)))

# Directional moonlight from the moon's side, as a child of the sky so nobody switches it off.
EXTRA = []
def moonlight():
    o = node('RoomBake/sky/moonlight')
    d = [-60, -90, -120]
    L = math.sqrt(sum(v * v for v in d)); d = [v / L for v in d]
    pitch = math.degrees(math.asin(-d[1])); yaw = math.degrees(math.atan2(d[0], d[2]))
    o.rot = (pitch, yaw % 360, 0)
    o.behaviours.append('type: Light\n  Kind: Directional\n  Color: "#b8c4e6ff"\n  Intensity: 0.75')

# ---- openers -----------------------------------------------------------------------------------------------
# (path, axis name, world pivot, degrees, event, swing time); every closed pose here has no rotation.
HINGES = [
    ('HeyaDoor', 'down', (-3.30, 1.0, -0.5), 95, 9, 0.6),
    ('HeyaLowTana/heya_low_tana_tobira', 'up', (-2.83, 0.38, 0.81), 100, 2, 0.5),  # pivot on the front face
    ('NayaDoor', 'up', (-4.9, 1.0, -5.0), 95, 24, 0.8),
    ('KagoDoor', 'down', (-9.547, 0.86, -3.53), 100, 37, 0.5),
    ('Room/ie_door', 'down', (-5.55, 1.0, -0.5), 100, 32, 0.8),
    ('Room/naya_chest_futa', 'left', (-7.0, 0.42, -9.7), 100, 46, 0.6),
    ('Room/suimon_gateR/suimon_keybox_futa', 'right', (-14.8, 1.1, 38.57), 100, 59, 0.5),
    # the heavy gate leaves swing slowly upstream
    ('Room/suimon_gateL', 'down', (-18.4, 1.0, 38.6), 95, 60, 1.5),
    ('Room/suimon_gateR', 'up', (-13.6, 1.0, 38.6), 95, 60, 1.5),
]
# (path, axis, distance, event, time)
SLIDES = [
    ('Room/ougi_hako_futa', 'x', 0.25, 21, 0.75),
    ('Room/jinjya/saisenbako_hikidasi', 'x', 0.3, 49, 0.75),
]
AXES = {'up': (0, 1, 0), 'down': (0, -1, 0), 'left': (-1, 0, 0), 'right': (1, 0, 0)}
# The hinge swings at 1.5 times its angle per second of the swing.
SWING_RATE = 1.5

def rotate(v, k, deg):
    """Rodrigues: v turned by deg about unit axis k, right-handed like the engine's quaternions."""
    t = math.radians(deg); c, s = math.cos(t), math.sin(t)
    kv = sum(k[i] * v[i] for i in range(3))
    kx = (k[1] * v[2] - k[2] * v[1], k[2] * v[0] - k[0] * v[2], k[0] * v[1] - k[1] * v[0])
    return tuple(v[i] * c + kx[i] * s + k[i] * kv * (1 - c) for i in range(3))

def euler_of(axis, deg):
    k = AXES[axis]
    # axis-aligned turns only: an Euler angle about the one axis, signed by its direction
    return tuple(k[i] * deg for i in range(3))

def template_root(path): return path.split('/')[0]

def openers():
    for path, axis, pivot, deg, event, time in HINGES:
        o = OBJ[path]
        root = template_root(path)
        # The hinge reads its pivot's local position as a world point, so the pivot's local position is the
        # world pivot: a sibling under a parent at the origin, or a child of a door that stands at the root.
        if '/' in path:
            parent = path.rsplit('/', 1)[0]
            assert all(abs(v) < 1e-9 for v in OBJ[parent].pos), path
            g = node(parent + '/' + o.name + '_GRID', pivot)
        else:
            g = node(path + '/' + o.name + '_GRID', tuple(o.pos[i] + pivot[i] for i in range(3)))
        ref = g.path.split('/', 1)[1]
        off = tuple(o.pos[i] - pivot[i] for i in range(3))
        open_pos = tuple(pivot[i] + r for i, r in enumerate(rotate(off, AXES[axis], deg)))
        o.behaviours.append('\n  '.join([
            'type: HirakiController', 'm_GridObj: %s' % ref, 'Type: %s' % axis,
            'm_OpenAngle: %s' % fmt(deg / (time * SWING_RATE)), 'm_OpenTime: %s' % fmt(time),
            'm_OnOpenEvent: true', 'm_EventNo: %d' % event,
            'm_OpenTobiraPos: %s' % vec(open_pos), 'm_OpenTobiraRotation: %s' % vec(euler_of(axis, deg))]))
    for path, axis, dist, event, time in SLIDES:
        OBJ[path].behaviours.append('\n  '.join([
            'type: HikidashiController', 'Type: %s' % axis, 'm_MoveDistance: %s' % fmt(dist),
            'm_OpenTime: %s' % fmt(time), 'm_CloseTime: %s' % fmt(time), 'm_OnOpenEvent: true', 'm_EventNo: %d' % event]))

# ---- round parts as round as they are seen ------------------------------------------------------------------
# A round part gets as many sides as the closest view of it needs for its outline to stay within half a pixel
# of a circle at 1080 x 1920: the pebble seen across the yard keeps six, the coin seen in its close-up gets
# thirty-two. Vertices are what a frame costs, so nothing is rounder than the nearest camera shows it.
VIEW_HEIGHT_PX = 1920
SIDE_STEPS = (6, 8, 12, 16, 24, 32)  # as the renderer steps the things it draws alone
OUTLINE_TOLERANCE_PX = 1.5
ROUND = ('Cylinder', 'Cone', 'Sphere')
# Baked parts are drawn with one mesh in every view, the far ones too: the few seen close are kept a little under
# their close-up's need, a sphere most (its rings grow with its sides).
BATCHED_MOST_SIDES = {'Cylinder': 24, 'Cone': 24, 'Sphere': 16}

def sides_for_pixels(radius_px):
    """The fewest sides (of SIDE_STEPS) whose outline strays from a circle of this radius by under the tolerance."""
    if radius_px <= OUTLINE_TOLERANCE_PX: return SIDE_STEPS[0]
    need = math.pi / math.acos(1 - OUTLINE_TOLERANCE_PX / radius_px)
    return next((n for n in SIDE_STEPS if n >= need), SIDE_STEPS[-1])

def view_cameras(design_path, repo):
    """Every fixed view the player is shown: each screen's camera and the title's."""
    from screen_common import load_screens
    cams = [s['camera'] for s in load_screens(design_path).values()]
    title = yaml.safe_load(open(os.path.join(repo, 'content/scenes/title.yaml')))
    for root in title['objects']:
        if root.get('name') == 'TitleCamera':
            fov = next(b['FieldOfView'] for b in root['behaviours'] if b['type'] == 'Camera')
            cams.append({'pos': root['position'], 'rot': root['rotation'], 'fov': fov})
    return cams

def seen_radius_px(cams, at, radius):
    """The largest a sphere of this radius at `at` shows on any of the views, as a radius in pixels."""
    from screen_common import _unrotate
    best = 0.0
    for c in cams:
        x, y, z = _unrotate(c['rot'], [a - p for a, p in zip(at, c['pos'])])
        if z + radius <= 0.05: continue
        t = math.tan(math.radians(float(c['fov'])) / 2)
        tall = math.tan(math.radians(float(c.get('fov919', c['fov']))) / 2)
        # left out where no screen shape shows it: the 9:16 view across, a tall phone's up and down
        d = max(z - radius, 0.05)
        if abs(x) - radius > d * t * 9 / 16 or abs(y) - radius > d * tall: continue
        best = max(best, radius / d * (VIEW_HEIGHT_PX / 2) / t)
    return best

# Boxes seen close (furniture, drawers, chests, boxes, the lock plates) get their edges cut back, so each edge
# catches the light as a made thing's does. Not walls and ground, whose pieces meet flush and would show seams,
# and not what is too thin to have an edge or too far from every view for one to show.
BEVEL = 0.006
BEVEL_SEEN_PX = 20.0
FLUSH_PATTERNS = ('Plaster', 'Grass', 'Gravel', 'Earth', 'RoofTile')

def bevel_as_seen(cams, p, at):
    m = p.mat
    if p.shape != 'Box' or m.unlit or m.alpha < 1 or m.pattern in FLUSH_PATTERNS: return
    if min(p.size) < 4 * BEVEL or max(p.size) > 1.2: return
    r = 0.5 * math.sqrt(sum(v * v for v in p.size))
    if seen_radius_px(cams, at, r) * BEVEL / r >= BEVEL_SEEN_PX: p.bevel = BEVEL

def round_as_seen(cams):
    for o in OBJ.values():
        for p in o.parts:
            at = tuple(o.pos[i] + p.at[i] for i in range(3)) if o.local_parts else p.at
            bevel_as_seen(cams, p, at)
            # what is not baked is drawn alone, and the renderer rounds it by its size on each view
            if p.shape not in ROUND or p.smooth or p.sides or not p.static: continue
            r = 0.5 * (max(p.size) if p.shape == 'Sphere' else max(p.size[0], p.size[2]))
            p.sides = min(sides_for_pixels(seen_radius_px(cams, at, r)), BATCHED_MOST_SIDES[p.shape])

# ---- generic fallback --------------------------------------------------------------------------------------
def fallback(o, entry):
    m = Mat(o.name, (0.6, 0.6, 0.6))
    o.parts.append(box(o.pos, (0.2, 0.2, 0.2), m))

# ---- writing -----------------------------------------------------------------------------------------------
def emit_part(p, origin, lines, ind, local):
    at = p.at if local else tuple(p.at[i] - origin[i] for i in range(3))
    lines.append(ind + '- name: %s' % p.name)
    lines.append(ind + '  position: %s' % vec(at))
    if p.rot: lines.append(ind + '  rotation: %s' % vec(p.rot))
    lines.append(ind + '  scale: %s' % vec(p.size))
    lines.append(ind + '  behaviours:')
    emit_renderer(p, lines, ind + '    ')

def emit_renderer(p, lines, ind):
    lines.append(ind + '- type: MeshRenderer')
    lines.append(ind + '  Shape: %s' % p.shape)
    lines.append(ind + '  Material: %s' % p.mat.yaml())
    if not p.static: lines.append(ind + '  Static: false')
    if p.smooth: lines.append(ind + '  Smooth: true')
    if p.sides: lines.append(ind + '  Sides: %d' % p.sides)
    if p.bevel: lines.append(ind + '  Bevel: %s' % fmt(p.bevel))

def emit(o, parent_pos, lines, ind, root=False):
    local = tuple(o.pos[i] - parent_pos[i] for i in range(3))
    pre = ind if root else ind + '- '
    sub = ind if root else ind + '  '
    lines.append(pre + 'name: %s' % o.name)
    if o.tag: lines.append(sub + 'tag: %s' % o.tag)
    if not o.active: lines.append(sub + 'active: false')
    if any(abs(v) > 1e-9 for v in local): lines.append(sub + 'position: %s' % vec(local))
    if o.rot: lines.append(sub + 'rotation: %s' % vec(o.rot))
    single = len(o.parts) == 1 and not o.children and not o.parts[0].rot and not o.local_parts and \
        all(abs(o.parts[0].at[i] - o.pos[i]) < 1e-9 for i in range(3))
    if single: lines.append(sub + 'scale: %s' % vec(o.parts[0].size))
    behs = list(o.behaviours)
    if single or behs:
        lines.append(sub + 'behaviours:')
        if single: emit_renderer(o.parts[0], lines, sub + '  ')
        for b in behs: lines.append(sub + '  - ' + b.replace('\n', '\n' + sub + '  '))
    parts = [] if single else o.parts
    if parts or o.children:
        lines.append(sub + 'children:')
        names = set()
        for i, p in enumerate(parts):
            p.name = p.name or 'part%d' % i
            assert p.name not in names, (o.path, p.name); names.add(p.name)
            emit_part(p, o.pos, lines, sub + '  ', o.local_parts)
        for c in o.children:
            assert c.name not in names, (o.path, c.name); names.add(c.name)
            emit(c, o.pos, lines, sub + '  ')

def main():
    sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'screens-common'))
    from screen_common import DEFAULT_DESIGN
    design = yaml.safe_load(open(sys.argv[1] if len(sys.argv) > 1 else DEFAULT_DESIGN))
    repo = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
    entries = [w for w in design['world'] if w['name'].split('/')[0] in ROOTS]
    for r in ROOTS: node(r)
    for w in entries:
        pos = (0, 0, 0) if w['name'] in AT_ORIGIN else PLACED.get(w['name'], w['pos'])
        o = node(w['name'], pos)
        o.pos = tuple(float(v) for v in pos)
    missing = []
    for w in entries:
        o = OBJ[w['name']]
        o.pos = tuple(float(v) for v in ((0, 0, 0) if w['name'] in AT_ORIGIN else PLACED.get(w['name'], w['pos'])))
        f = BUILD.get(w['name'])
        if f is None: missing.append(w['name']); fallback(o, w)
        else: f(o)
        o.active = w['name'] not in INACTIVE
        o.tag = TAGS.get(w['name'])
    # Parts of the rooms the design's list leaves to the builders.
    for path in UNLISTED: BUILD[path](node(path))
    moonlight()
    precinct_lights(node('RoomBake/jinjya/precinct_lights'))
    window_hook(node('RoomBake/wasitu/window_hook', (-0.35, 1.72, 6.98)))
    openers()
    round_as_seen(view_cameras(sys.argv[1] if len(sys.argv) > 1 else DEFAULT_DESIGN, repo))
    if missing: print('no builder (placeholder box):', *missing, sep='\n  ')
    header = '# Generated by tools/world-import/build_world.py from the design\'s world list; edit the generator, not this file.\n'
    for r in ROOTS:
        lines = []
        emit(OBJ[r], (0, 0, 0), lines, '', root=True)
        with open(os.path.join(repo, 'content/templates/World/%s.yaml' % r), 'w') as f:
            f.write(header + '\n'.join(lines) + '\n')
    # the table of paths the tests look for
    with open(os.path.join(repo, 'tests/Moonlit.Game.Tests/World/WorldPaths.g.cs'), 'w') as f:
        f.write('// Generated by tools/world-import/build_world.py: every world object of the village templates.\n')
        f.write('namespace Moonlit.Game.Tests.World;\n\ninternal static class WorldPaths\n{\n')
        f.write('    /// <summary>(path, world position of a new game, active in a new game).</summary>\n')
        f.write('    public static readonly (string Path, float X, float Y, float Z, bool Active)[] All =\n    {\n')
        for w in entries:
            o = OBJ[w['name']]
            # groups kept at the origin are listed where they stand; their body is a child at the design's place
            f.write('        ("%s", %sf, %sf, %sf, %s),\n' % (w['name'], fmt(o.pos[0]), fmt(o.pos[1]), fmt(o.pos[2]), 'true' if o.active else 'false'))
        f.write('    };\n}\n')

if __name__ == '__main__':
    main()

"""Small helpers that turn world-space primitive parts into template YAML."""
import math

def col(r, g, b, a=1.0):
    c = lambda v: max(0, min(255, int(round(v * 255))))
    return '"#%02x%02x%02x%02x"' % (c(r), c(g), c(b), c(a))

class Mat:
    def __init__(self, name, rgb, emis=None, unlit=False, alpha=1.0, progress=None, pattern=None):
        self.name, self.rgb, self.emis, self.unlit, self.alpha, self.progress = name, rgb, emis, unlit, alpha, progress
        self.pattern = pattern  # the grain the game lays over it (None: a flat surface, as clue faces must be)

    def yaml(self):
        parts = ['Name: %s' % self.name, 'Color: %s' % col(*self.rgb, self.alpha)]
        if self.emis: parts.append('EmissionColor: %s' % col(*self.emis))
        if self.unlit: parts.append('Unlit: true')
        if self.progress is not None: parts.append('Progress: %g' % self.progress)
        if self.pattern: parts.append('Pattern: %s' % self.pattern)
        return '{ ' + ', '.join(parts) + ' }'

class Part:
    """One primitive: `at` is its centre in world space, `size` its full extent (scale of the unit shape).
    `smooth` asks for many facets: a round thing that a close-up shows large."""
    smooth = False
    sides = 0  # round parts: this many sides around (0: by size, or many when smooth)
    bevel = 0.0  # boxes: metres their edges are cut back (0: sharp)

    def __init__(self, shape, at, size, mat, rot=None, name=None, static=True):
        self.shape, self.at, self.size, self.mat, self.rot, self.name, self.static = shape, at, size, mat, rot, name, static

def box(at, size, mat, rot=None, name=None): return Part('Box', at, size, mat, rot, name)
def cyl(at, r, h, mat, rot=None, name=None): return Part('Cylinder', at, (2 * r, h, 2 * r), mat, rot, name)
def sph(at, r, mat, name=None, scale=None): return Part('Sphere', at, scale or (2 * r, 2 * r, 2 * r), mat, None, name)
def cone(at, r, h, mat, rot=None, name=None): return Part('Cone', at, (2 * r, h, 2 * r), mat, rot, name)
def plane(at, sx, sz, mat, name=None, rot=None): return Part('Plane', at, (sx, 1, sz), mat, rot, name)
def quad(at, sx, sy, mat, rot=None, name=None): return Part('Quad', at, (sx, sy, 1), mat, rot, name)

def smooth(parts):
    """Marks round parts seen close, so they are drawn round and not as polygons."""
    for p in parts: p.smooth = True
    return parts

def sided(parts, n):
    """Round parts drawn with n sides around: rounder than their size gives, for less than smooth costs
    (or 3, a triangle)."""
    for p in parts: p.sides = n
    return parts

def span(x0, x1, y0, y1, z0, z1, mat, name=None):
    """A box between two corners (world)."""
    return box(((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), (abs(x1 - x0), abs(y1 - y0), abs(z1 - z0)), mat, name=name)

def bar(a, b, r, mat, name=None):
    """A cylinder from point a to point b."""
    d = [b[i] - a[i] for i in range(3)]
    L = math.sqrt(sum(v * v for v in d))
    mid = tuple((a[i] + b[i]) / 2 for i in range(3))
    # Unit cylinder runs along y: pitch it to the direction, then yaw.
    horiz = math.hypot(d[0], d[2])
    pitch = math.degrees(math.atan2(horiz, d[1]))  # tilt from +y towards +z
    yaw = math.degrees(math.atan2(d[0], d[2])) if horiz > 1e-9 else 0.0
    return Part('Cylinder', mid, (2 * r, L, 2 * r), mat, (pitch, yaw, 0), name)

def fmt(v):
    s = '%.4f' % v
    s = s.rstrip('0').rstrip('.')
    return '0' if s in ('-0', '') else s

def vec(v): return '[' + ', '.join(fmt(x) for x in v) + ']'

class Pic:
    """A drawing on a flat surface, built from thin quads and discs. `centre` is world space and `normal` the way
    the drawing faces (toward its viewer); u runs to the viewer's right and v up the picture (away from the
    viewer when the drawing lies face up). Each stroke lies `depth` layers in front of the surface."""
    LAYER = 0.0012

    def __init__(self, centre, normal, yaw=0.0):
        self.c, self.n = centre, normal
        self.flat = abs(normal[1]) > 0.5
        if self.flat:
            # lying face up: yaw turns the picture's up (v) away from +z
            self.yaw = yaw
            t = math.radians(yaw)
            self.u, self.v = (math.cos(t), 0, -math.sin(t)), (math.sin(t), 0, math.cos(t))
        else:
            # a quad faces -z until its yaw turns it
            self.yaw = math.degrees(math.atan2(-normal[0], -normal[2]))
            t = math.radians(self.yaw)
            self.u, self.v = (math.cos(t), 0, -math.sin(t)), (0, 1, 0)

    def at(self, u, v, depth=1):
        return tuple(self.c[i] + self.u[i] * u + self.v[i] * v + self.n[i] * depth * self.LAYER for i in range(3))

    def rect(self, u, v, w, h, m, name, depth=1, angle=0.0):
        """A filled rectangle centred at (u, v), turned `angle` degrees anticlockwise as seen."""
        if self.flat:
            return plane(self.at(u, v, depth), w, h, m, name, rot=(0, self.yaw - angle, 0))
        return quad(self.at(u, v, depth), w, h, m, rot=(0, self.yaw, angle), name=name)

    def line(self, a, b, width, m, name, depth=1):
        du, dv = b[0] - a[0], b[1] - a[1]
        return self.rect((a[0] + b[0]) / 2, (a[1] + b[1]) / 2, math.hypot(du, dv) + width * 0.6, width, m, name, depth,
                         math.degrees(math.atan2(dv, du)))

    def path(self, pts, width, m, name, depth=1):
        return [self.line(pts[i], pts[i + 1], width, m, '%s%d' % (name, i), depth) for i in range(len(pts) - 1)]

    def disc(self, u, v, r, m, name, depth=1):
        rot = None if self.flat else (90, self.yaw, 0)
        return [cyl(self.at(u, v, depth), r, 0.001, m, rot=rot, name=name)]

    def arc(self, u, v, r, a0, a1, width, m, name, depth=1, steps=6):
        """A circular arc from angle a0 to a1 (degrees anticlockwise from the viewer's right)."""
        pts = [(u + r * math.cos(math.radians(a0 + (a1 - a0) * k / steps)), v + r * math.sin(math.radians(a0 + (a1 - a0) * k / steps)))
               for k in range(steps + 1)]
        return self.path(pts, width, m, name, depth)

    def carved(self, parts, lip, off=0.003):
        """Strokes cut into stone: each gets a lip in `lip` peeking out below and to the right of it, half a
        layer behind, so the cut reads as a groove with a lit edge (light and shade) and not as a flat stain."""
        lips = []
        for q in parts:
            at = tuple(q.at[i] + self.u[i] * off - self.v[i] * off - self.n[i] * self.LAYER * 0.5 for i in range(3))
            lips.append(Part(q.shape, at, q.size, lip, q.rot, q.name + '_lip', q.static))
        return lips + parts

    def arrow_head(self, tip, towards_deg, size, width, m, name, depth=1):
        """Two short strokes meeting at `tip`, for an arrow heading `towards_deg`."""
        out = []
        for i, s in enumerate((-1, 1)):
            a = math.radians(towards_deg + 180 + s * 35)
            out.append(self.line(tip, (tip[0] + size * math.cos(a), tip[1] + size * math.sin(a)), width, m, '%s%d' % (name, i), depth))
        return out

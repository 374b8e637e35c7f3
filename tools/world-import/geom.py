"""Small helpers that turn world-space primitive parts into template YAML."""
import math

def col(r, g, b, a=1.0):
    c = lambda v: max(0, min(255, int(round(v * 255))))
    return '"#%02x%02x%02x%02x"' % (c(r), c(g), c(b), c(a))

class Mat:
    def __init__(self, name, rgb, emis=None, unlit=False, alpha=1.0, progress=None):
        self.name, self.rgb, self.emis, self.unlit, self.alpha, self.progress = name, rgb, emis, unlit, alpha, progress

    def yaml(self):
        parts = ['Name: %s' % self.name, 'Color: %s' % col(*self.rgb, self.alpha)]
        if self.emis: parts.append('EmissionColor: %s' % col(*self.emis))
        if self.unlit: parts.append('Unlit: true')
        if self.progress is not None: parts.append('Progress: %g' % self.progress)
        return '{ ' + ', '.join(parts) + ' }'

class Part:
    """One primitive: `at` is its centre in world space, `size` its full extent (scale of the unit shape)."""
    def __init__(self, shape, at, size, mat, rot=None, name=None, static=True):
        self.shape, self.at, self.size, self.mat, self.rot, self.name, self.static = shape, at, size, mat, rot, name, static

def box(at, size, mat, rot=None, name=None): return Part('Box', at, size, mat, rot, name)
def cyl(at, r, h, mat, rot=None, name=None): return Part('Cylinder', at, (2 * r, h, 2 * r), mat, rot, name)
def sph(at, r, mat, name=None, scale=None): return Part('Sphere', at, scale or (2 * r, 2 * r, 2 * r), mat, None, name)
def cone(at, r, h, mat, rot=None, name=None): return Part('Cone', at, (2 * r, h, 2 * r), mat, rot, name)
def plane(at, sx, sz, mat, name=None, rot=None): return Part('Plane', at, (sx, 1, sz), mat, rot, name)
def quad(at, sx, sy, mat, rot=None, name=None): return Part('Quad', at, (sx, sy, 1), mat, rot, name)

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

"""A tiny flat-shaded mesh builder for the car models: boxes, tapered blocks, beams, cylinders and wheels, each
face one colour, written in the game's mesh file format (positions, triangles, a palette colour per triangle).

Front faces wind so that cross(b - a, c - a) points outwards; every solid here is convex, so each face is turned
to face away from its solid's centre instead of being wound by hand.
"""
import json
import math


def sub(a, b): return (a[0] - b[0], a[1] - b[1], a[2] - b[2])
def add(a, b): return (a[0] + b[0], a[1] + b[1], a[2] + b[2])
def mul(a, s): return (a[0] * s, a[1] * s, a[2] * s)
def dot(a, b): return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
def cross(a, b): return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def norm(a):
    n = math.sqrt(dot(a, a))
    return mul(a, 1.0 / n) if n > 0 else a


def centroid(points):
    n = len(points)
    return (sum(p[0] for p in points) / n, sum(p[1] for p in points) / n, sum(p[2] for p in points) / n)


class Mesh:
    def __init__(self, name):
        self.name = name
        self.positions = []
        self.triangles = []
        self.faces = []
        self.palette = []

    def colour(self, c):
        c = c.upper()
        if c not in self.palette:
            self.palette.append(c)
        return self.palette.index(c)

    def polygon(self, pts, colour, centre=None, both=False):
        """A flat convex polygon; turned to face away from centre when one is given."""
        if centre is not None:
            n = cross(sub(pts[1], pts[0]), sub(pts[2], pts[0]))
            if dot(n, sub(centroid(pts), centre)) < 0:
                pts = list(reversed(pts))
        base = len(self.positions)
        self.positions += pts
        ci = self.colour(colour)
        for i in range(1, len(pts) - 1):
            self.triangles += [base, base + i, base + i + 1]
            self.faces.append(ci)
            if both:
                self.triangles += [base, base + i + 1, base + i]
                self.faces.append(ci)

    def solid(self, bottom, top, colours):
        """A block between two rings of four corners (bottom and top, same order); colours: one, or a dict by
        side (bottom, top, front (+z), back (-z), left (-x), right (+x), all) where a missing side is left open."""
        c = centroid(bottom + top)
        quads = [("bottom", bottom), ("top", top)]
        for i in range(4):
            j = (i + 1) % 4
            quad = [bottom[i], bottom[j], top[j], top[i]]
            d = sub(centroid(quad), c)
            ax = 0 if abs(d[0]) >= abs(d[2]) else 2
            quads.append(({0: ("left", "right"), 2: ("back", "front")}[ax][1 if d[ax] > 0 else 0], quad))
        for side, quad in quads:
            col = colours if isinstance(colours, str) else colours.get(side, colours.get("all"))
            if col is not None:
                self.polygon(quad, col, c)

    def box(self, centre, size, colours):
        x, y, z = centre
        hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
        self.block(x - hx, x + hx, y - hy, y + hy, z - hz, z + hz, colours)

    def block(self, x0, x1, y0, y1, z0, z1, colours, top_inset=(0, 0, 0, 0)):
        """An axis box from corners, its top face pulled in by (left, right, back, front)."""
        l, r, b, f = top_inset
        bottom = [(x0, y0, z0), (x1, y0, z0), (x1, y0, z1), (x0, y0, z1)]
        top = [(x0 + l, y1, z0 + b), (x1 - r, y1, z0 + b), (x1 - r, y1, z1 - f), (x0 + l, y1, z1 - f)]
        self.solid(bottom, top, colours)

    def beam(self, p, q, t, colour, both=False):
        """A square bar of thickness t from p to q."""
        d = norm(sub(q, p))
        up = (0, 1, 0) if abs(d[1]) < 0.9 else (1, 0, 0)
        s = mul(norm(cross(d, up)), t / 2)
        u = mul(norm(cross(s, d)), t / 2)
        ring = lambda c: [add(add(c, s), u), add(sub(c, s), u), sub(sub(c, s), u), sub(add(c, s), u)]
        a, b = ring(p), ring(q)
        c = centroid(a + b)
        for i in range(4):
            j = (i + 1) % 4
            self.polygon([a[i], a[j], b[j], b[i]], colour, c, both)
        self.polygon(a, colour, c, both)
        self.polygon(b, colour, c, both)

    def cylinder(self, centre, axis, radius, length, sides, colour, cap_colour=None):
        """A prism of `sides` around axis 'x', 'y' or 'z' through centre."""
        ring = lambda off: [place(centre, axis, off, radius * math.cos(2 * math.pi * (i + 0.5) / sides),
                                  radius * math.sin(2 * math.pi * (i + 0.5) / sides)) for i in range(sides)]
        a, b = ring(-length / 2), ring(length / 2)
        for i in range(sides):
            j = (i + 1) % sides
            self.polygon([a[i], a[j], b[j], b[i]], colour, centre)
        self.polygon(a, cap_colour or colour, centre)
        self.polygon(b, cap_colour or colour, centre)

    def merge(self, other, transform=lambda p: p):
        base = len(self.positions)
        self.positions += [transform(p) for p in other.positions]
        self.triangles += [base + i for i in other.triangles]
        self.faces += [self.colour(other.palette[f]) for f in other.faces]

    def triangle_count(self):
        return len(self.faces)

    def write(self, path):
        data = {
            "name": self.name,
            "palette": self.palette,
            "positions": [round(v, 3) + 0.0 for p in self.positions for v in p],
            "triangles": self.triangles,
            "faces": self.faces,
        }
        with open(path, "w") as f:
            json.dump(data, f, separators=(",", ":"))
            f.write("\n")


def place(centre, axis, along, a, b):
    """A point `along` the axis from centre, offset a and b across it."""
    x, y, z = centre
    if axis == "x":
        return (x + along, y + a, z + b)
    if axis == "y":
        return (x + a, y + along, z + b)
    return (x + a, y + b, z + along)


def wheel(name, radius, width, tyre, rim, hub, lugs=12, spokes=5):
    """A wheel around the x axis, its outer face at +x: a tyre of 2 x lugs sides with staggered tread blocks on a
    slightly smaller carcass, a rim recessed into the outer side, spokes and a hub that show it turning."""
    m = Mesh(name)
    sides = lugs * 2
    inner = radius * 0.9           # carcass under the tread
    rim_r = radius * 0.62
    hw = width / 2
    ang = lambda i: 2 * math.pi * i / sides
    ring = lambda x, r, i: (x, r * math.cos(ang(i)), r * math.sin(ang(i)))
    centre = (0, 0, 0)
    # Carcass: the outer band, and the two sidewalls slanting in to the rim.
    wall = hw * 0.85
    for i in range(sides):
        j = i + 1
        m.polygon([ring(-wall, inner, i), ring(-wall, inner, j), ring(wall, inner, j), ring(wall, inner, i)], tyre, centre)
        for s in (-1, 1):
            m.polygon([ring(s * wall, inner, i), ring(s * wall, inner, j), ring(s * hw * 0.8, rim_r, j), ring(s * hw * 0.8, rim_r, i)],
                      tyre, (0, 0, 0))
    # Tread: two rows of blocks, the second row half a block round from the first.
    block = "#343434" if tyre.upper() == "#202020" else tyre
    for row, (x0, x1) in enumerate(((-hw, -0.02), (0.02, hw))):
        for k in range(lugs):
            i = 2 * k + row
            a0, a1 = ang(i) + 0.04, ang(i + 1) - 0.04
            pts = lambda x, r: [(x, r * math.cos(a0), r * math.sin(a0)), (x, r * math.cos(a1), r * math.sin(a1))]
            lo0, lo1 = pts(x0, inner * 0.99), pts(x1, inner * 0.99)
            hi0, hi1 = pts(x0, radius), pts(x1, radius)
            bottom = [lo0[0], lo0[1], lo1[1], lo1[0]]
            top = [hi0[0], hi0[1], hi1[1], hi1[0]]
            c = centroid(bottom + top)
            for q in ([top[0], top[1], top[2], top[3]],
                      [bottom[0], bottom[1], top[1], top[0]], [bottom[1], bottom[2], top[2], top[1]],
                      [bottom[2], bottom[3], top[3], top[2]], [bottom[3], bottom[0], top[0], top[3]]):
                m.polygon(q, block, c)
    # Rim: a dish on the outer side, a plain disc inside, spokes and a hub over the dish.
    face = hw * 0.55
    n = 16
    disc = [(face, rim_r * math.cos(2 * math.pi * i / n), rim_r * math.sin(2 * math.pi * i / n)) for i in range(n)]
    m.polygon(disc, rim, (0, 0, 0))
    m.polygon([(-hw * 0.8, p[1], p[2]) for p in disc], "#1A1A1A", (0, 0, 0))
    for i in range(n):
        a, b = disc[i], disc[(i + 1) % n]
        lip = [a, b, (hw * 0.8, b[1], b[2]), (hw * 0.8, a[1], a[2])]
        m.polygon(lip, rim, (face, (a[1] + b[1]) * 2, (a[2] + b[2]) * 2))
    for k in range(spokes):
        a = 2 * math.pi * k / spokes
        d = (0, math.cos(a), math.sin(a))
        m.beam((face + 0.015, d[1] * rim_r * 0.25, d[2] * rim_r * 0.25), (face + 0.015, d[1] * rim_r * 0.92, d[2] * rim_r * 0.92), rim_r * 0.18, hub)
    m.cylinder((face + 0.03, 0, 0), "x", rim_r * 0.3, 0.06, 8, hub, rim)
    return m

"""The car bodies: each car's look (below) turned into a body mesh, its headlight and tail-light meshes, and where
the driver's eye sits. Coordinates are the Body object's: +z forward, +x right, y up; the body's floor at y0.
"""
import math

from lowpoly import Mesh, wheel

DARK = "#202020"
PLASTIC = "#2C2C2C"
GLASS = "#3E5566"
CHROME = "#B8B8B8"
LAMP = "#FFF3B0"
TAIL = "#C81E1E"
SEAT = "#3A3430"
LINER = "#4A4A44"
# Wheel centres in the Body's frame: the wheel models sit half their travel below the mounts.
WHEEL_Y = 0.40

# kind: cabin (closed cab over the rear), pickup (cab and bed), open (tub with roll bar), van (cab-over box).
# bonnet: share of the length ahead of the cab; cab: cab length share (pickups); belt, roof: heights of the
# waist above the floor and of the roof above the waist; slope: how far the windscreen leans back at the top.
LOOKS = {
    "UAZ_stock":         dict(kind="cabin", bonnet=0.28, belt=0.70, roof=0.72, slope=0.10, lamps="round", grille="slots", spare="rear", rim=None),
    "uaz_patriot_stock": dict(kind="cabin", bonnet=0.27, belt=0.72, roof=0.66, slope=0.38, lamps="square", grille="bars", spare="rear", rails=True, rim="#8A8A8A"),
    "Ford":              dict(kind="pickup", bonnet=0.26, cab=0.33, belt=0.75, roof=0.66, slope=0.32, lamps="square", grille="chrome", bed=0.34, rim=CHROME),
    "Hammer":            dict(kind="cabin", bonnet=0.30, belt=0.70, roof=0.52, slope=0.16, tumble=0.16, tail=0.15, lamps="square", grille="slots", flares=True, rim="#555555"),
    "uaz_kozel":         dict(kind="open", bonnet=0.30, belt=0.62, lamps="round", grille="slots", spare="rear", bull=True, rim=None),
    "uaz_pickup_1":      dict(kind="pickup", bonnet=0.28, cab=0.22, belt=0.70, roof=0.72, slope=0.10, lamps="round", grille="slots", bed=0.26, spare="bed", rim="#8A8A8A"),
    "Patriot":           dict(kind="cabin", bonnet=0.27, belt=0.72, roof=0.66, slope=0.36, lamps="square", grille="bars", spare="rear", rack=True, snorkel=True, bull=True, rim=DARK),
    "Uaz_buxanka_3":     dict(kind="van", belt=0.70, roof=0.90, slope=0.30, lamps="round", grille="slots", rim=None),
    "Uaz_buxanka_2":     dict(kind="van", belt=0.70, roof=0.90, slope=0.30, lamps="round", grille="slots", rack=True, snorkel=True, bull=True, rim="#8A8A8A"),
    "UAZPickup2":        dict(kind="pickup", bonnet=0.27, cab=0.30, belt=0.80, roof=0.62, slope=0.30, lamps="square", grille="bars", bed=0.32, spare="upright", lightbar=True, snorkel=True, flares=True, bull=True, rim="#B22222"),
}


def shade(hex_colour, f):
    v = [int(hex_colour[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join("%02X" % max(0, min(255, int(c * f))) for c in v)


class Car:
    """Every measure of one car's body, worked out once so the parts agree."""

    def __init__(self, name, L, W, H, r, wheel_width, c_body, c_cab):
        self.name, self.L, self.W, self.r, self.ww = name, L, W, r, wheel_width
        self.look = LOOKS[name]
        self.c_body, self.c_cab = c_body, c_cab
        self.y0 = H
        self.belt = H + self.look["belt"]
        self.top = self.belt + self.look.get("roof", 0)
        self.zf, self.zr = L / 2, -L / 2
        self.axle = L / 2 - r - 0.25
        self.arch = r + 0.1
        self.arch_top = WHEEL_Y + r + 0.1
        kind = self.look["kind"]
        if kind == "van":
            self.cab_front = self.zf - 0.02
        else:
            self.cab_front = self.zf - self.look["bonnet"] * L
        if kind == "pickup":
            self.cab_back = self.cab_front - self.look["cab"] * L
        else:
            self.cab_back = self.zr + 0.02 + self.look.get("tail", 0) * L * 0.3

    def eye(self):
        """The driver's eye: left seat, behind the dashboard and the steering wheel."""
        lift = 0.55 if self.look["kind"] == "open" else 0.42
        back = 1.0 if self.look["kind"] == "open" else 0.8
        return [round(-self.W * 0.22, 3), round(self.belt + lift, 3), round(self.cab_front - back, 3)]


def lower_body(m, c):
    """The tub up to the waist, cut round the wheel arches, on a dark frame."""
    W, y0, belt = c.W, c.y0, c.belt
    x0, x1 = -W / 2, W / 2
    af, ar = c.axle, -c.axle
    cuts = [c.zr, ar - c.arch, ar + c.arch, af - c.arch, af + c.arch, c.zf]
    side = c.c_body
    for i in range(5):
        z0, z1 = cuts[i], cuts[i + 1]
        bottom = c.arch_top if i in (1, 3) else y0
        inset = (0.03, 0.03, 0.05 if i == 0 else 0, 0.06 if i == 4 else 0)
        m.block(x0, x1, bottom, belt, z0, z1, {"all": side, "bottom": PLASTIC}, inset)
    # Frame rails under the floor.
    for s in (-1, 1):
        m.block(s * W * 0.32 - 0.05, s * W * 0.32 + 0.05, y0 - 0.14, y0, c.zr + 0.3, c.zf - 0.3, DARK)
    # Sills and door seams give the flat sides some drawing.
    for s in (-1, 1):
        x = s * (W / 2 + 0.01)
        m.beam((x, y0 + 0.04, ar + c.arch), (x, y0 + 0.04, af - c.arch), 0.07, PLASTIC)
        if c.look["kind"] != "van":
            for z in (c.cab_front - 0.02, (c.cab_front + c.cab_back) / 2 if c.look["kind"] != "pickup" else c.cab_back + 0.02):
                m.beam((x, y0 + 0.1, z), (x, belt - 0.03, z), 0.018, shade(side, 0.55))
    if c.look.get("flares"):
        for s in (-1, 1):
            x = s * (W / 2 + 0.03)
            for a in (af, ar):
                p0 = (x, c.arch_top - 0.25, a - c.arch - 0.05)
                p1 = (x, c.arch_top + 0.03, a - c.arch * 0.55)
                p2 = (x, c.arch_top + 0.03, a + c.arch * 0.55)
                p3 = (x, c.arch_top - 0.25, a + c.arch + 0.05)
                for p, q in ((p0, p1), (p1, p2), (p2, p3)):
                    m.beam(p, q, 0.12, PLASTIC)


def nose(m, c, head):
    """Bonnet, grille, bumpers, lamps, and a bull bar where the look has one."""
    W, y0, belt, zf, zr = c.W, c.y0, c.belt, c.zf, c.zr
    look = c.look
    if look["kind"] != "van":
        m.block(-W / 2 + 0.12, W / 2 - 0.12, belt, belt + 0.04, c.cab_front + 0.05, zf - 0.12, shade(c.c_body, 0.9), (0.03, 0.03, 0, 0.03))
    # Grille on the front face.
    gw = W * (0.28 if look["lamps"] == "round" else 0.33)
    gy0, gy1 = belt - 0.36, belt - 0.06
    m.block(-gw, gw, gy0, gy1, zf - 0.02, zf + 0.01, DARK)
    g = look["grille"]
    if g == "slots":
        n = 7
        for i in range(n):
            x = -gw + 0.06 + (2 * gw - 0.12) * i / (n - 1)
            m.beam((x, gy0 + 0.03, zf + 0.02), (x, gy1 - 0.03, zf + 0.02), 0.035, c.c_body)
    else:
        col = CHROME if g == "chrome" else shade(c.c_body, 0.7)
        for i in range(3 if g == "bars" else 4):
            y = gy0 + 0.06 + i * 0.08
            m.beam((-gw + 0.03, y, zf + 0.02), (gw - 0.03, y, zf + 0.02), 0.04, col)
        if g == "chrome":
            m.block(-gw - 0.03, gw + 0.03, gy1, gy1 + 0.04, zf - 0.02, zf + 0.03, CHROME)
    # Bumpers.
    bump = CHROME if look["kind"] == "pickup" and g == "chrome" else DARK
    m.block(-W / 2 - 0.03, W / 2 + 0.03, y0 - 0.02, y0 + 0.2, zf - 0.05, zf + 0.12, bump)
    m.block(-W / 2 - 0.03, W / 2 + 0.03, y0 - 0.02, y0 + 0.2, zr - 0.12, zr + 0.05, bump)
    if look.get("bull"):
        bz = zf + 0.22
        for s in (-1, 1):
            m.beam((s * W * 0.3, y0 + 0.15, zf + 0.1), (s * W * 0.3, belt + 0.02, bz), 0.07, DARK)
        m.beam((-W * 0.3, belt + 0.02, bz), (W * 0.3, belt + 0.02, bz), 0.07, DARK)
        m.beam((-W * 0.3, belt - 0.22, bz - 0.03), (W * 0.3, belt - 0.22, bz - 0.03), 0.06, DARK)
    # Headlights, in their own mesh (its origin on the front face, at lamp height).
    ly = belt - 0.2
    lx = W / 2 - (0.24 if look["lamps"] == "round" else 0.22)
    for s in (-1, 1):
        if look["lamps"] == "round":
            m.cylinder((s * lx, ly, zf + 0.01), "z", 0.12, 0.06, 10, CHROME)
            head.cylinder((s * lx, 0, 0.045), "z", 0.095, 0.02, 10, LAMP)
        else:
            m.block(s * lx - 0.16, s * lx + 0.16, ly - 0.08, ly + 0.08, zf - 0.02, zf + 0.03, CHROME)
            head.block(s * lx - 0.14, s * lx + 0.14, -0.065, 0.065, 0.03, 0.05, LAMP)
    if look.get("lightbar"):
        y = c.top + 0.1 - ly
        z = c.cab_front - look["slope"] + 0.05 - zf
        m.beam((-W * 0.38, c.top + 0.1, c.cab_front - look["slope"] + 0.02), (W * 0.38, c.top + 0.1, c.cab_front - look["slope"] + 0.02), 0.12, DARK)
        for i in range(4):
            x = -W * 0.3 + i * W * 0.2
            head.block(x - 0.07, x + 0.07, y - 0.045, y + 0.045, z + 0.05, z + 0.08, LAMP)
    return ly


def tail(m, c, back):
    """Tail lights (own mesh, facing back: its +z is the car's -z) on the rear face."""
    W, belt = c.W, c.belt
    ly = belt - 0.16
    for s in (-1, 1):
        x = s * (W / 2 - 0.13)
        back.block(-x - 0.08, -x + 0.08, -0.08, 0.08, 0.0, 0.03, TAIL)
    return ly


def cab(m, c, z0, z1, slope, rear_slope, tumble, back=GLASS):
    """A glass house from the waist to the roof with pillars, a roof and a headliner seen from inside."""
    W, belt, top = c.W, c.belt, c.top
    x0, x1 = -W / 2 + 0.02, W / 2 - 0.02
    bottom = [(x0, belt, z0), (x1, belt, z0), (x1, belt, z1), (x0, belt, z1)]
    t = tumble
    up = [(x0 + t, top, z0 + rear_slope), (x1 - t, top, z0 + rear_slope), (x1 - t, top, z1 - slope), (x0 + t, top, z1 - slope)]
    m.solid(bottom, up, {"all": GLASS, "top": c.c_cab, "back": back})
    m.polygon(up, LINER, ((x0 + x1) / 2, top + 1, (z0 + z1) / 2))
    frame = c.c_cab
    for i in range(4):
        m.beam(bottom[i], up[i], 0.06 if i >= 2 else 0.08, frame, both=True)
        m.beam(up[i], up[(i + 1) % 4], 0.06, frame, both=i == 2)
    for s in (-1, 1):
        xb, xt = (x0, x0 + t) if s < 0 else (x1, x1 - t)
        m.beam((xb, belt, z0), (xb, belt, z1), 0.05, frame)
        zmid = (z0 + z1) / 2 + 0.1
        m.beam((xb, belt, zmid), (xt, top, zmid), 0.09, frame)
        if z1 - z0 > 2.4:
            zc = z0 + (z1 - z0) * 0.22
            m.beam((xb, belt, zc), (xt, top, zc), 0.09, frame)
    return up


def mirrors(m, c):
    for s in (-1, 1):
        x = s * (c.W / 2)
        z = c.cab_front - 0.12
        m.beam((x, c.belt + 0.05, z), (x + s * 0.16, c.belt + 0.14, z - 0.02), 0.04, DARK)
        m.box((x + s * 0.2, c.belt + 0.16, z - 0.02), (0.07, 0.16, 0.1), DARK)


def dashboard(m, c):
    """What the driver sees of the car: a dashboard under the windscreen and a steering wheel."""
    W, belt, zw = c.W, c.belt, c.cab_front
    m.block(-W / 2 + 0.06, W / 2 - 0.06, belt, belt + 0.16, zw - 0.42, zw - 0.02, PLASTIC, (0, 0, 0.12, 0))
    m.block(-W * 0.36, -W * 0.1, belt + 0.16, belt + 0.2, zw - 0.4, zw - 0.24, DARK)
    cx, cy, cz = -W * 0.22, belt + 0.24, zw - 0.55
    pts = []
    for i in range(8):
        a = 2 * math.pi * i / 8
        pts.append((cx + 0.17 * math.cos(a), cy + 0.17 * math.sin(a) * 0.85, cz - 0.17 * math.sin(a) * 0.5))
    for i in range(8):
        m.beam(pts[i], pts[(i + 1) % 8], 0.035, DARK)
    m.beam((cx, cy, cz), (cx, cy - 0.12, cz + 0.22), 0.05, DARK)


def roof_load(m, c, roof):
    W, top = c.W, c.top
    look = c.look
    (ax, _, az0), (bx, _, _), (_, _, az1), _ = roof
    if look.get("rails"):
        for x in (ax + 0.08, bx - 0.08):
            m.beam((x, top + 0.08, az0 + 0.1), (x, top + 0.08, az1 - 0.1), 0.05, DARK)
            for z in (az0 + 0.12, az1 - 0.12):
                m.beam((x, top, z), (x, top + 0.08, z), 0.05, DARK)
    if look.get("rack"):
        y = top + 0.14
        x0, x1, z0, z1 = ax + 0.02, bx - 0.02, az0 + 0.05, az1 - 0.02
        for p, q in (((x0, y, z0), (x1, y, z0)), ((x1, y, z0), (x1, y, z1)), ((x1, y, z1), (x0, y, z1)), ((x0, y, z1), (x0, y, z0))):
            m.beam(p, q, 0.05, DARK)
        n = max(2, int((z1 - z0) / 0.45))
        for i in range(1, n):
            z = z0 + (z1 - z0) * i / n
            m.beam((x0, y, z), (x1, y, z), 0.035, DARK)
        for x in (x0, x1):
            for z in (z0, z1):
                m.beam((x, top, z), (x, y, z), 0.05, DARK)
        # The load: jerrycans and a tarpaulin bundle.
        for i in range(3):
            x = x0 + 0.25 + i * 0.26
            m.box((x, y + 0.19, z0 + 0.35), (0.2, 0.34, 0.42), "#3E5A2A")
        m.block(x0 + 0.15, x1 - 0.15, y + 0.02, y + 0.3, z0 + 0.7, min(z1 - 0.2, z0 + 1.6), "#6B5B3A", (0.05, 0.05, 0.05, 0.05))


def snorkel(m, c):
    W, belt, top = c.W, c.belt, c.top
    x = W / 2 + 0.07
    z = c.cab_front + 0.12
    zt = c.cab_front - c.look.get("slope", 0.2) * 0.8
    m.beam((x, belt - 0.25, z), (x, belt + 0.05, z), 0.1, DARK)
    m.beam((x, belt + 0.05, z), (x - 0.04, top + 0.1, zt), 0.1, DARK)
    m.box((x - 0.04, top + 0.16, zt + 0.06), (0.14, 0.14, 0.22), DARK)


def spare(m, c, wheel_mesh, where):
    hw = c.ww / 2
    if where == "rear":
        y = c.y0 + (c.belt - c.y0) * 0.6 + 0.05
        z = c.zr - hw - 0.06
        m.merge(wheel_mesh, lambda p: (p[2], p[1] + y, -p[0] + z))
        m.block(-0.08, 0.08, y - 0.08, y + 0.08, z + 0.02, c.zr + 0.01, DARK)
    elif where == "bed":
        y = c.belt + hw + 0.01
        z = (c.cab_back + c.zr) / 2
        m.merge(wheel_mesh, lambda p: (-p[1], p[0] + y, p[2] + z))
    elif where == "upright":
        y = c.belt + c.r + 0.02
        z = c.cab_back - hw - 0.1
        m.merge(wheel_mesh, lambda p: (p[2], p[1] + y, -p[0] + z))


def bed(m, c):
    W, belt = c.W, c.belt
    h = c.look["bed"]
    z0, z1 = c.zr, c.cab_back - 0.04
    m.block(-W / 2 + 0.08, W / 2 - 0.08, belt, belt + 0.02, z0 + 0.08, z1, "#333333")
    for s in (-1, 1):
        m.block(s * W / 2 - (0.08 if s > 0 else 0), s * W / 2 + (0.08 if s < 0 else 0), belt, belt + h, z0, z1, c.c_body)
        m.beam((s * (W / 2 - 0.04), belt + h, z0), (s * (W / 2 - 0.04), belt + h, z1), 0.1, shade(c.c_body, 0.75))
    m.block(-W / 2 + 0.08, W / 2 - 0.08, belt, belt + h, z0, z0 + 0.08, c.c_body)
    m.block(-W / 2 + 0.08, W / 2 - 0.08, belt, belt + h + 0.05, z1 - 0.06, z1, shade(c.c_body, 0.8))


def open_top(m, c):
    W, belt = c.W, c.belt
    zw = c.cab_front
    # Windscreen in a frame: glass seen from ahead only, so the driver looks through it; the frame from both sides.
    fy = belt + 0.5
    glass = [(-W / 2 + 0.1, belt + 0.04, zw), (W / 2 - 0.1, belt + 0.04, zw), (W / 2 - 0.1, fy - 0.04, zw - 0.08), (-W / 2 + 0.1, fy - 0.04, zw - 0.08)]
    m.polygon(glass, GLASS, (0, fy, zw - 1))
    for p, q in (((-W / 2 + 0.08, belt, zw), (-W / 2 + 0.08, fy, zw - 0.08)), ((W / 2 - 0.08, belt, zw), (W / 2 - 0.08, fy, zw - 0.08)),
                 ((-W / 2 + 0.08, fy, zw - 0.08), (W / 2 - 0.08, fy, zw - 0.08))):
        m.beam(p, q, 0.06, c.c_body, both=True)
    # Seats and a roll bar.
    for x in (-W * 0.22, W * 0.22):
        m.block(x - 0.24, x + 0.24, belt, belt + 0.16, zw - 1.5, zw - 1.0, SEAT)
        m.block(x - 0.24, x + 0.24, belt + 0.1, belt + 0.62, zw - 1.62, zw - 1.48, SEAT, (0.03, 0.03, 0.02, 0))
    m.block(-W / 2 + 0.15, W / 2 - 0.15, belt, belt + 0.45, zw - 2.3, zw - 1.9, SEAT)
    # Cut the tub open: a dark floor in place of its lid behind the windscreen.
    m.block(-W / 2 + 0.08, W / 2 - 0.08, belt - 0.3, belt + 0.005, c.zr + 0.1, zw - 0.02, "#2E2A26")
    rz = zw - 1.72
    top = belt + 0.75
    for s in (-1, 1):
        m.beam((s * (W / 2 - 0.08), belt, rz), (s * (W / 2 - 0.14), top, rz), 0.08, DARK)
        m.beam((s * (W / 2 - 0.14), top, rz), (s * (W / 2 - 0.1), belt, rz - 0.8), 0.06, DARK)
    m.beam((-W / 2 + 0.14, top, rz), (W / 2 - 0.14, top, rz), 0.08, DARK)


def build(name, L, W, H, r, ww, c_body, c_cab, wheel_mesh):
    """The body, headlight and tail-light meshes of one car, and its driver's eye."""
    c = Car(name, L, W, H, r, ww, c_body, c_cab)
    m, head, back = Mesh(name + " body"), Mesh(name + " headlights"), Mesh(name + " tail lights")
    look = c.look
    lower_body(m, c)
    head_y = nose(m, c, head)
    tail_y = tail(m, c, back)
    kind = look["kind"]
    roof = None
    if kind == "cabin":
        roof = cab(m, c, c.cab_back, c.cab_front, look["slope"], 0.06, look.get("tumble", 0.07))
        if look.get("tail"):
            m.block(-c.W / 2 + 0.06, c.W / 2 - 0.06, c.belt, c.belt + 0.08, c.zr + 0.02, c.cab_back, shade(c_body, 0.9))
    elif kind == "pickup":
        roof = cab(m, c, c.cab_back, c.cab_front, look["slope"], 0.04, 0.07)
        bed(m, c)
    elif kind == "van":
        upper = c.c_cab if c.c_cab != c_body else c_body
        roof = cab(m, c, c.zr + 0.02, c.cab_front, look["slope"], 0.08, 0.08, back=upper)
        # Two windows in the rear doors, on the back just proud of it.
        z = c.zr + 0.02 + 0.04 * 0.08 / (c.top - c.belt) - 0.006
        for x0, x1 in ((-c.W / 2 + 0.18, -0.04), (0.04, c.W / 2 - 0.18)):
            y0, y1 = c.belt + 0.12, c.top - 0.14
            lean = 0.08 / (c.top - c.belt)
            m.polygon([(x0, y0, z + (y0 - c.belt) * lean), (x1, y0, z + (y0 - c.belt) * lean),
                       (x1, y1, z + (y1 - c.belt) * lean), (x0, y1, z + (y1 - c.belt) * lean)], GLASS, (0, y0, c.zr + 1))
        # A belly stripe and the rear doors' windows on a body-coloured back.
        stripe = c.c_cab if c.c_cab != c_body else shade(c_body, 0.7)
        m.block(-c.W / 2 - 0.005, c.W / 2 + 0.005, c.belt - 0.22, c.belt - 0.12, c.zr + 0.05, c.zf - 0.05, stripe)
    else:
        open_top(m, c)
    if kind != "open":
        mirrors(m, c)
    dashboard(m, c)
    if roof:
        roof_load(m, c, roof)
    if look.get("snorkel"):
        snorkel(m, c)
    if look.get("spare"):
        spare(m, c, wheel_mesh, look["spare"])
    return dict(body=m, head=head, back=back, head_pos=[0, round(head_y, 3), round(c.zf, 3)],
                tail_pos=[0, round(tail_y, 3), round(c.zr, 3)], eye=c.eye())


def make_wheel(name, r, ww, rim):
    return wheel(name + " wheel", r, ww, DARK, rim, "#3A3A3A")


def make_winch():
    """The winch on the front bumper, around its own centre: a drum of cable between two flanges, the motor at
    one end and the hook in front."""
    m = Mesh("winch")
    m.cylinder((0, 0, 0), "x", 0.1, 0.36, 10, "#3A3A3A")
    for x in (-0.19, 0.19):
        m.cylinder((x, 0, 0), "x", 0.13, 0.03, 10, CHROME)
    m.cylinder((0.3, 0, 0), "x", 0.1, 0.2, 8, DARK)
    m.block(-0.2, 0.4, -0.14, -0.1, -0.12, 0.1, DARK)
    m.block(-0.04, 0.04, -0.05, 0.05, 0.1, 0.2, "#C0392B")
    return m

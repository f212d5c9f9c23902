/*
 * Turns one car's name, measures and colours into three meshes (body, headlights, tail lights) and
 * the points needed to place them. Build is the way in: it creates a Car, which looks up the car's
 * Look and fixes the shared planes, then hands that Car and one growing body mesh to the part
 * methods. Nose and Tail also fill the lamp meshes and return the lamp heights, which become those
 * meshes' origins. Cab returns the corners of its roof, and RoofLoad builds on them. The wheel
 * mesh must exist before Build runs, because a spare is copied from it. MakeWinch stands apart and
 * uses no car data.
 */
namespace CarGen;

/// <summary>
/// One car's look. Kind: cabin (closed cab over the rear), pickup (cab and bed), open (tub with roll bar), van
/// (cab-over box). Bonnet: share of the length ahead of the cab; Cab: cab length share (pickups); Belt, Roof: heights
/// of the waist above the floor and of the roof above the waist; Slope: how far the windscreen leans back at the top.
/// </summary>
public sealed record Look(string Kind, double Belt, string Lamps, string Grille, string? Rim)
{
    /// <summary>
    /// Properties left out of an entry stay 0, false or null, and the builders rely on it: a van's
    /// Bonnet is 0, and an open car's Roof is 0, which puts its top at the belt.
    /// </summary>
    public double Bonnet { get; init; }
    public double Cab { get; init; }
    public double Roof { get; init; }
    public double Slope { get; init; }
    /// <summary>
    /// Inward lean of the cab sides at the roof. Only the cabin kind reads it, with null meaning
    /// 0.07; pickups and vans pass fixed values of their own.
    /// </summary>
    public double? Tumble { get; init; }
    /// <summary>
    /// Share that sets the cabin's rear wall forward of the tail, scaled by 0.3: with 0.15 and a
    /// length of 4 the wall moves 0.18. Any value but 0 also makes Build lay a deck over that gap.
    /// </summary>
    public double Tail { get; init; }
    /// <summary>
    /// Height of the load bed's walls above the waist, in the same units as Belt and not a share of
    /// the length. Read only for pickups.
    /// </summary>
    public double Bed { get; init; }
    /// <summary>
    /// Where the spare wheel goes: "rear", "bed" or "upright". Null means no spare, and Spare draws
    /// nothing for any other word.
    /// </summary>
    public string? Spare { get; init; }
    public bool Rails { get; init; }
    public bool Rack { get; init; }
    public bool Snorkel { get; init; }
    public bool Bull { get; init; }
    public bool Flares { get; init; }
    public bool Lightbar { get; init; }
}

/// <summary>What <see cref="Bodies.Build"/> makes of one car: its meshes and where its lamps and driver's eye sit.</summary>
public sealed record BodyParts(LowMesh Body, LowMesh Head, LowMesh Back, object[] HeadPos, object[] TailPos, double[] Eye);

/// <summary>
/// The car bodies: each car's look turned into a body mesh, its headlight and tail-light meshes, and where the
/// driver's eye sits. Coordinates are the Body object's: +z forward, +x right, y up; the body's floor at y0.
/// </summary>
public static class Bodies
{
    /// <summary>
    /// Colours are "#RRGGBB" strings because Shade reads the digits by position; a short form such
    /// as "#333" would make it throw.
    /// </summary>
    public const string Dark = "#202020", Plastic = "#2C2C2C", Glass = "#3E5566", Chrome = "#B8B8B8", Lamp = "#FFF3B0",
        TailRed = "#C81E1E", Seat = "#3A3430", Liner = "#4A4A44";
    // Wheel centres in the Body's frame: the wheel models sit half their travel below the mounts.
    const double WheelY = 0.40;

    /// <summary>
    /// Keyed by exact, case-sensitive car name; the Car constructor indexes it directly, so a name
    /// without an entry throws KeyNotFoundException. The Kind, Lamps, Grille and Spare words are
    /// compared as plain strings in the builders, so a new word needs a branch there.
    /// </summary>
    public static readonly Dictionary<string, Look> Looks = new()
    {
        ["UAZ_stock"] = new("cabin", 0.70, "round", "slots", null) { Bonnet = 0.28, Roof = 0.72, Slope = 0.10, Spare = "rear" },
        ["uaz_patriot_stock"] = new("cabin", 0.72, "square", "bars", "#8A8A8A") { Bonnet = 0.27, Roof = 0.66, Slope = 0.38, Spare = "rear", Rails = true },
        ["Ford"] = new("pickup", 0.75, "square", "chrome", Chrome) { Bonnet = 0.26, Cab = 0.33, Roof = 0.66, Slope = 0.32, Bed = 0.34 },
        ["Hammer"] = new("cabin", 0.70, "square", "slots", "#555555") { Bonnet = 0.30, Roof = 0.52, Slope = 0.16, Tumble = 0.16, Tail = 0.15, Flares = true },
        ["uaz_kozel"] = new("open", 0.62, "round", "slots", null) { Bonnet = 0.30, Spare = "rear", Bull = true },
        ["uaz_pickup_1"] = new("pickup", 0.70, "round", "slots", "#8A8A8A") { Bonnet = 0.28, Cab = 0.22, Roof = 0.72, Slope = 0.10, Bed = 0.26, Spare = "bed" },
        ["Patriot"] = new("cabin", 0.72, "square", "bars", Dark) { Bonnet = 0.27, Roof = 0.66, Slope = 0.36, Spare = "rear", Rack = true, Snorkel = true, Bull = true },
        ["Uaz_buxanka_3"] = new("van", 0.70, "round", "slots", null) { Roof = 0.90, Slope = 0.30 },
        ["Uaz_buxanka_2"] = new("van", 0.70, "round", "slots", "#8A8A8A") { Roof = 0.90, Slope = 0.30, Rack = true, Snorkel = true, Bull = true },
        ["UAZPickup2"] = new("pickup", 0.80, "square", "bars", "#B22222") { Bonnet = 0.27, Cab = 0.30, Roof = 0.62, Slope = 0.30, Bed = 0.32, Spare = "upright", Lightbar = true, Snorkel = true, Flares = true, Bull = true },
    };

    /// <summary>
    /// Scales the red, green and blue of a "#RRGGBB" colour by f, truncating and then clamping to
    /// 0..255. Shade("#8A8A8A", 0.5) takes 138 to 69 and gives "#454545". Factors above 1 lighten
    /// until a channel reaches 255.
    /// </summary>
    public static string Shade(string hex, double f)
    {
        var sb = new System.Text.StringBuilder("#");
        for (int i = 1; i < 7; i += 2)
        {
            int v = Convert.ToInt32(hex.Substring(i, 2), 16);
            sb.Append(Math.Max(0, Math.Min(255, (int)(v * f))).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Every measure of one car's body, worked out once so the parts agree.</summary>
    sealed class Car
    {
        public readonly Look look;
        public readonly double L, W, r, ww, y0, belt, top, zf, zr, axle, arch, archTop, cabFront, cabBack;
        public readonly string cBody, cCab;

        /// <summary>
        /// H is the height of the body's floor, not the height of the car; the waist and roof are
        /// stacked on it from the look. L and W are full length and width, centred on the origin.
        /// </summary>
        public Car(string name, double L, double W, double H, double r, double wheelWidth, string cBody, string cCab)
        {
            (this.L, this.W, this.r, ww) = (L, W, r, wheelWidth);
            look = Looks[name];
            (this.cBody, this.cCab) = (cBody, cCab);
            y0 = H;
            belt = H + look.Belt;
            top = belt + look.Roof;
            (zf, zr) = (L / 2, -L / 2);
            // The axles sit at plus and minus this z. With L = 4 and r = 0.4 it is 1.35 and arch
            // is 0.5, so the front opening runs from 0.85 to 1.85 and 0.15 of body is left ahead
            // of it, whatever the wheel size.
            axle = L / 2 - r - 0.25;
            arch = r + 0.1;
            archTop = WheelY + r + 0.1;
            // A van's cab starts almost at the nose, so its Bonnet is not used; for the other
            // kinds the windscreen's foot lies behind the bonnet's share of the length.
            cabFront = look.Kind == "van" ? zf - 0.02 : zf - look.Bonnet * L;
            // A pickup's cab is measured back from the windscreen and the bed takes what remains.
            // Other kinds are measured from the tail, so their cab length follows from the rest.
            cabBack = look.Kind == "pickup" ? cabFront - look.Cab * L : zr + 0.02 + look.Tail * L * 0.3;
        }

        /// <summary>The driver's eye: left seat, behind the dashboard and the steering wheel.</summary>
        public double[] Eye()
        {
            // An open car's driver sits higher and further back. The x of -0.22 W is also used for
            // the steering wheel and the open car's left seat, so the three must change together.
            double lift = look.Kind == "open" ? 0.55 : 0.42, back = look.Kind == "open" ? 1.0 : 0.8;
            return [Json.Round(-W * 0.22, 3), Json.Round(belt + lift, 3), Json.Round(cabFront - back, 3)];
        }
    }

    /// <summary>
    /// Multipliers for mirrored parts: -1 is the car's left, 1 its right.
    /// </summary>
    static readonly int[] Sides = [-1, 1];

    /// <summary>The tub up to the waist, cut round the wheel arches, on a dark frame.</summary>
    static void LowerBody(LowMesh m, Car c)
    {
        double W = c.W, y0 = c.y0, belt = c.belt, x0 = -W / 2, x1 = W / 2, af = c.axle, ar = -c.axle;
        // Six z positions bound five slices from tail to nose. They must ascend, which needs L >
        // 4r + 0.7; at r = 0.4 that is a length above 2.3.
        double[] cuts = [c.zr, ar - c.arch, ar + c.arch, af - c.arch, af + c.arch, c.zf];
        string side = c.cBody;
        for (int i = 0; i < 5; i++)
        {
            // Slices 1 and 3 lie over the wheels, so they start at the top of the arch instead of
            // the floor and leave the openings. The belt has to be above archTop or these two
            // slices have no height.
            double bottom = i is 1 or 3 ? c.archTop : y0;
            // The last two taper values are non-zero only for the tail slice and the nose slice,
            // so neighbouring slices still meet flush at the inner cuts.
            m.Block(x0, x1, bottom, belt, cuts[i], cuts[i + 1], Paint.Sides(("all", side), ("bottom", Plastic)),
                (0.03, 0.03, i == 0 ? 0.05 : 0, i == 4 ? 0.06 : 0));
        }
        // Frame rails under the floor.
        foreach (int s in Sides)
            m.Block(s * W * 0.32 - 0.05, s * W * 0.32 + 0.05, y0 - 0.14, y0, c.zr + 0.3, c.zf - 0.3, Dark);
        // Sills and door seams give the flat sides some drawing.
        foreach (int s in Sides)
        {
            // Sills and seams are centred 0.01 outside the wall so that they stand out from it
            // instead of being hidden in it.
            double x = s * (W / 2 + 0.01);
            m.Beam(new(x, y0 + 0.04, ar + c.arch), new(x, y0 + 0.04, af - c.arch), 0.07, Plastic);
            // One seam is at the windscreen's foot. The second is halfway along the cab, or at the
            // cab's back edge on a pickup, whose short cab gets one door a side. Vans get none.
            if (c.look.Kind != "van")
                foreach (double z in (double[])[c.cabFront - 0.02, c.look.Kind != "pickup" ? (c.cabFront + c.cabBack) / 2 : c.cabBack + 0.02])
                    m.Beam(new(x, y0 + 0.1, z), new(x, belt - 0.03, z), 0.018, Shade(side, 0.55));
        }
        if (c.look.Flares)
            foreach (int s in Sides)
            {
                // Each flare is three straight beams tracing the arch: up from a foot 0.25 below
                // its top, across, and down again. The flat part covers 0.55 of the opening's
                // half-length to either side of the axle.
                double x = s * (W / 2 + 0.03);
                foreach (double a in (double[])[af, ar])
                {
                    P p0 = new(x, c.archTop - 0.25, a - c.arch - 0.05), p1 = new(x, c.archTop + 0.03, a - c.arch * 0.55);
                    P p2 = new(x, c.archTop + 0.03, a + c.arch * 0.55), p3 = new(x, c.archTop - 0.25, a + c.arch + 0.05);
                    foreach (var (p, q) in (ReadOnlySpan<(P, P)>)[(p0, p1), (p1, p2), (p2, p3)]) m.Beam(p, q, 0.12, Plastic);
                }
            }
    }

    /// <summary>Bonnet, grille, bumpers, lamps, and a bull bar where the look has one.</summary>
    static double Nose(LowMesh m, Car c, LowMesh head)
    {
        double W = c.W, y0 = c.y0, belt = c.belt, zf = c.zf, zr = c.zr;
        var look = c.look;
        // The lid needs a bonnet longer than 0.17 to have any length. A van's cabFront is only
        // 0.02 behind the nose, which would turn the block inside out, hence the test.
        if (look.Kind != "van")
            m.Block(-W / 2 + 0.12, W / 2 - 0.12, belt, belt + 0.04, c.cabFront + 0.05, zf - 0.12, Shade(c.cBody, 0.9), (0.03, 0.03, 0, 0.03));
        // Grille on the front face.
        double gw = W * (look.Lamps == "round" ? 0.28 : 0.33), gy0 = belt - 0.36, gy1 = belt - 0.06;
        m.Block(-gw, gw, gy0, gy1, zf - 0.02, zf + 0.01, Dark);
        string g = look.Grille;
        if (g == "slots")
        {
            // Dividing by n - 1 puts the first and last slot bars exactly 0.06 inside the grille's
            // edges. With W = 1.8 and round lamps, gw is 0.504 and the bars run from -0.444 to
            // 0.444 in steps of 0.148.
            const int n = 7;
            for (int i = 0; i < n; i++)
            {
                double x = -gw + 0.06 + (2 * gw - 0.12) * i / (n - 1);
                m.Beam(new(x, gy0 + 0.03, zf + 0.02), new(x, gy1 - 0.03, zf + 0.02), 0.035, c.cBody);
            }
        }
        else
        {
            string col = g == "chrome" ? Chrome : Shade(c.cBody, 0.7);
            // Bars are 0.08 apart from 0.06 above the grille's lower edge. The fourth, on chrome
            // grilles, lands at 0.30, the grille's full height, where the chrome strip below
            // begins.
            for (int i = 0; i < (g == "bars" ? 3 : 4); i++)
            {
                double y = gy0 + 0.06 + i * 0.08;
                m.Beam(new(-gw + 0.03, y, zf + 0.02), new(gw - 0.03, y, zf + 0.02), 0.04, col);
            }
            if (g == "chrome") m.Block(-gw - 0.03, gw + 0.03, gy1, gy1 + 0.04, zf - 0.02, zf + 0.03, Chrome);
        }
        // Bumpers.
        string bump = look.Kind == "pickup" && g == "chrome" ? Chrome : Dark;
        m.Block(-W / 2 - 0.03, W / 2 + 0.03, y0 - 0.02, y0 + 0.2, zf - 0.05, zf + 0.12, bump);
        m.Block(-W / 2 - 0.03, W / 2 + 0.03, y0 - 0.02, y0 + 0.2, zr - 0.12, zr + 0.05, bump);
        if (look.Bull)
        {
            // The top of the bull bar is 0.22 ahead of the front face, clear of the bumper, which
            // ends at 0.12; its uprights lean forward from the bumper to reach it.
            double bz = zf + 0.22;
            foreach (int s in Sides) m.Beam(new(s * W * 0.3, y0 + 0.15, zf + 0.1), new(s * W * 0.3, belt + 0.02, bz), 0.07, Dark);
            m.Beam(new(-W * 0.3, belt + 0.02, bz), new(W * 0.3, belt + 0.02, bz), 0.07, Dark);
            m.Beam(new(-W * 0.3, belt - 0.22, bz - 0.03), new(W * 0.3, belt - 0.22, bz - 0.03), 0.06, Dark);
        }
        // Headlights, in their own mesh (its origin on the front face, at lamp height).
        double ly = belt - 0.2, lx = W / 2 - (look.Lamps == "round" ? 0.24 : 0.22);
        foreach (int s in Sides)
        {
            if (look.Lamps == "round")
            {
                m.Cylinder(new(s * lx, ly, zf + 0.01), 'z', 0.12, 0.06, 10, Chrome);
                head.Cylinder(new(s * lx, 0, 0.045), 'z', 0.095, 0.02, 10, Lamp);
            }
            else
            {
                m.Block(s * lx - 0.16, s * lx + 0.16, ly - 0.08, ly + 0.08, zf - 0.02, zf + 0.03, Chrome);
                // The lens begins at 0.03, just where its housing ends on the body, so it lies in
                // front of the chrome and not inside it.
                head.Block(s * lx - 0.14, s * lx + 0.14, -0.065, 0.065, 0.03, 0.05, Lamp);
            }
        }
        if (look.Lightbar)
        {
            // The light bar's roof position converted to the head mesh's frame by subtracting ly
            // and zf. Its housing stays in the body mesh and only the four lenses, at -0.3, -0.1,
            // 0.1 and 0.3 of W, belong to the headlights.
            double y = c.top + 0.1 - ly, z = c.cabFront - look.Slope + 0.05 - zf;
            m.Beam(new(-W * 0.38, c.top + 0.1, c.cabFront - look.Slope + 0.02), new(W * 0.38, c.top + 0.1, c.cabFront - look.Slope + 0.02), 0.12, Dark);
            for (int i = 0; i < 4; i++)
            {
                double x = -W * 0.3 + i * W * 0.2;
                head.Block(x - 0.07, x + 0.07, y - 0.045, y + 0.045, z + 0.05, z + 0.08, Lamp);
            }
        }
        // Returned so that Build can give the head mesh the origin its lenses were drawn around.
        return ly;
    }

    /// <summary>Tail lights (own mesh, facing back: its +z is the car's -z) on the rear face.</summary>
    static double Tail(Car c, LowMesh back)
    {
        double W = c.W, ly = c.belt - 0.16;
        foreach (int s in Sides)
        {
            // This mesh is turned half round relative to the car, so x changes sign along with z.
            // The lights span 0 to 0.03 in its own z, which is up to 0.03 behind the car's rear
            // face.
            double x = s * (W / 2 - 0.13);
            back.Block(-x - 0.08, -x + 0.08, -0.08, 0.08, 0.0, 0.03, TailRed);
        }
        return ly;
    }

    /// <summary>A glass house from the waist to the roof with pillars, a roof and a headliner seen from inside.</summary>
    static P[] Cab(LowMesh m, Car c, double z0, double z1, double slope, double rearSlope, double tumble, string back = Glass)
    {
        double W = c.W, belt = c.belt, top = c.top, x0 = -W / 2 + 0.02, x1 = W / 2 - 0.02, t = tumble;
        // Both rings run rear left, rear right, front right, front left. The pillar loop below and
        // RoofLoad pick corners by index, so this order must hold.
        P[] bottom = [new(x0, belt, z0), new(x1, belt, z0), new(x1, belt, z1), new(x0, belt, z1)];
        P[] up = [new(x0 + t, top, z0 + rearSlope), new(x1 - t, top, z0 + rearSlope), new(x1 - t, top, z1 - slope), new(x0 + t, top, z1 - slope)];
        m.Solid(bottom, up, Paint.Sides(("all", Glass), ("top", c.cCab), ("back", back)));
        // The third argument is the point the face turns away from. Placing it 1 above the roof
        // makes this liner face down into the cab, while the solid's own top faces up.
        m.Polygon(up, Liner, new P((x0 + x1) / 2, top + 1, (z0 + z1) / 2));
        string frame = c.cCab;
        for (int i = 0; i < 4; i++)
        {
            // Corners 2 and 3 are the windscreen pillars, drawn thinner than the rear ones. In the
            // next line only i = 2, the edge above the windscreen, is drawn for both sides, since
            // the driver looks out beneath it.
            m.Beam(bottom[i], up[i], i >= 2 ? 0.06 : 0.08, frame, both: true);
            m.Beam(up[i], up[(i + 1) % 4], 0.06, frame, both: i == 2);
        }
        foreach (int s in Sides)
        {
            // Waist and roof x of this side's wall. Pillars drawn between the two follow the
            // wall's inward lean and stay on the glass.
            var (xb, xt) = s < 0 ? (x0, x0 + t) : (x1, x1 - t);
            m.Beam(new(xb, belt, z0), new(xb, belt, z1), 0.05, frame);
            double zmid = (z0 + z1) / 2 + 0.1;
            m.Beam(new(xb, belt, zmid), new(xt, top, zmid), 0.09, frame);
            // Only cabs longer than 2.4 get a further pillar, 22% of the way from the back. A cab
            // from -2 to 1 has length 3 and gets it at -1.34.
            if (z1 - z0 > 2.4)
            {
                double zc = z0 + (z1 - z0) * 0.22;
                m.Beam(new(xb, belt, zc), new(xt, top, zc), 0.09, frame);
            }
        }
        return up;
    }

    /// <summary>
    /// Adds a stalk and a mirror on both sides, just behind the windscreen's foot. Build skips it
    /// for open cars.
    /// </summary>
    static void Mirrors(LowMesh m, Car c)
    {
        foreach (int s in Sides)
        {
            double x = s * (c.W / 2), z = c.cabFront - 0.12;
            m.Beam(new(x, c.belt + 0.05, z), new(x + s * 0.16, c.belt + 0.14, z - 0.02), 0.04, Dark);
            m.Box(new(x + s * 0.2, c.belt + 0.16, z - 0.02), new(0.07, 0.16, 0.1), Dark);
        }
    }

    /// <summary>What the driver sees of the car: a dashboard under the windscreen and a steering wheel.</summary>
    static void Dashboard(LowMesh m, Car c)
    {
        double W = c.W, belt = c.belt, zw = c.cabFront;
        m.Block(-W / 2 + 0.06, W / 2 - 0.06, belt, belt + 0.16, zw - 0.42, zw - 0.02, Plastic, (0, 0, 0.12, 0));
        m.Block(-W * 0.36, -W * 0.1, belt + 0.16, belt + 0.2, zw - 0.4, zw - 0.24, Dark);
        // The hub shares the eye's x and lies 0.25 ahead of the eye in a closed cab, 0.45 in an
        // open one.
        double cx = -W * 0.22, cy = belt + 0.24, cz = zw - 0.55;
        var pts = new P[8];
        for (int i = 0; i < 8; i++)
        {
            double a = 2 * Math.PI * i / 8;
            // The sine moves a point in y and in z together, which tilts the eight-sided ring
            // instead of leaving it upright across the car.
            pts[i] = new(cx + 0.17 * Math.Cos(a), cy + 0.17 * Math.Sin(a) * 0.85, cz - 0.17 * Math.Sin(a) * 0.5);
        }
        for (int i = 0; i < 8; i++) m.Beam(pts[i], pts[(i + 1) % 8], 0.035, Dark);
        m.Beam(new(cx, cy, cz), new(cx, cy - 0.12, cz + 0.22), 0.05, Dark);
    }

    /// <summary>
    /// Places rails, rack and load on the roof corners that Cab returned, so they follow the roof's
    /// actual inset and slope and not the car's full width.
    /// </summary>
    static void RoofLoad(LowMesh m, Car c, P[] roof)
    {
        double top = c.top, ax = roof[0].X, az0 = roof[0].Z, bx = roof[1].X, az1 = roof[2].Z;
        var look = c.look;
        if (look.Rails)
            foreach (double x in (double[])[ax + 0.08, bx - 0.08])
            {
                m.Beam(new(x, top + 0.08, az0 + 0.1), new(x, top + 0.08, az1 - 0.1), 0.05, Dark);
                foreach (double z in (double[])[az0 + 0.12, az1 - 0.12]) m.Beam(new(x, top, z), new(x, top + 0.08, z), 0.05, Dark);
            }
        // The load rests on the rack, so a car with rails alone ends here with a bare roof.
        if (!look.Rack) return;
        double y = top + 0.14, x0 = ax + 0.02, x1 = bx - 0.02, z0 = az0 + 0.05, z1 = az1 - 0.02;
        foreach (var (p, q) in (ReadOnlySpan<(P, P)>)[(new(x0, y, z0), new(x1, y, z0)), (new(x1, y, z0), new(x1, y, z1)), (new(x1, y, z1), new(x0, y, z1)), (new(x0, y, z1), new(x0, y, z0))])
            m.Beam(p, q, 0.05, Dark);
        // Number of gaps between crossbars, about 0.45 each and at least two; the loop then draws
        // n - 1 bars inside the frame. A rack 2.0 long gives n = 4 and bars at its quarters.
        int n = Math.Max(2, (int)((z1 - z0) / 0.45));
        for (int i = 1; i < n; i++)
        {
            double z = z0 + (z1 - z0) * i / n;
            m.Beam(new(x0, y, z), new(x1, y, z), 0.035, Dark);
        }
        foreach (double x in (double[])[x0, x1])
            foreach (double z in (double[])[z0, z1])
                m.Beam(new(x, top, z), new(x, y, z), 0.05, Dark);
        // The load: jerrycans and a tarpaulin bundle.
        for (int i = 0; i < 3; i++)
        {
            // The cans are 0.2 wide at a pitch of 0.26, which leaves 0.06 between them.
            double x = x0 + 0.25 + i * 0.26;
            m.Box(new(x, y + 0.19, z0 + 0.35), new(0.2, 0.34, 0.42), "#3E5A2A");
        }
        // The bundle starts behind the cans' front edge at z0 + 0.56 with a gap, and is cut short
        // on short racks. The rack must be longer than 0.9 for it to have any length.
        m.Block(x0 + 0.15, x1 - 0.15, y + 0.02, y + 0.3, z0 + 0.7, Math.Min(z1 - 0.2, z0 + 1.6), "#6B5B3A", (0.05, 0.05, 0.05, 0.05));
    }

    /// <summary>
    /// Runs an air pipe up the right side, outside the body. Its upper end moves back by 0.8 of the
    /// windscreen's slope, so the pipe roughly follows the pillar: a slope of 0.36 shifts it 0.288.
    /// </summary>
    static void Snorkel(LowMesh m, Car c)
    {
        double W = c.W, belt = c.belt, top = c.top, x = W / 2 + 0.07, z = c.cabFront + 0.12, zt = c.cabFront - c.look.Slope * 0.8;
        m.Beam(new(x, belt - 0.25, z), new(x, belt + 0.05, z), 0.1, Dark);
        m.Beam(new(x, belt + 0.05, z), new(x - 0.04, top + 0.1, zt), 0.1, Dark);
        m.Box(new(x - 0.04, top + 0.16, zt + 0.06), new(0.14, 0.14, 0.22), Dark);
    }

    /// <summary>
    /// Copies the given wheel into the body mesh, turned and moved to its place. The offsets use
    /// the car's own r and ww, so the wheel must have been made with the same measures, centred on
    /// its origin with its axle along x. The mappings are pure rotations plus a shift, so faces are
    /// not mirrored inside out.
    /// </summary>
    static void Spare(LowMesh m, Car c, LowMesh wheel, string where)
    {
        double hw = c.ww / 2;
        if (where == "rear")
        {
            // The centre is 60% of the way from floor to waist plus 0.05; a Belt of 0.70 puts it
            // 0.47 above the floor. The tyre stops 0.06 short of the rear face, and the dark block
            // bridges that gap.
            double y = c.y0 + (c.belt - c.y0) * 0.6 + 0.05, z = c.zr - hw - 0.06;
            m.Merge(wheel, p => new(p.Z, p.Y + y, -p.X + z));
            m.Block(-0.08, 0.08, y - 0.08, y + 0.08, z + 0.02, c.zr + 0.01, Dark);
        }
        else if (where == "bed")
        {
            // Here the axle is turned to point up, so the wheel lies flat, midway between the
            // cab's back and the tail.
            double y = c.belt + hw + 0.01, z = (c.cabBack + c.zr) / 2;
            m.Merge(wheel, p => new(-p.Y, p.X + y, p.Z + z));
        }
        else if (where == "upright")
        {
            // The tyre's lowest point is at belt + 0.02, the top of the bed's floor, and its front
            // face at cabBack - 0.1, the rear face of the bed's front wall.
            double y = c.belt + c.r + 0.02, z = c.cabBack - hw - 0.1;
            m.Merge(wheel, p => new(p.Z, p.Y + y, -p.X + z));
        }
    }

    /// <summary>
    /// Builds the load bed on top of the closed lower body: a thin floor at the waist, two side
    /// walls with capping rails, a tailgate, and a front wall 0.05 higher than the rest.
    /// </summary>
    static void Bed(LowMesh m, Car c)
    {
        double W = c.W, belt = c.belt, h = c.look.Bed, z0 = c.zr, z1 = c.cabBack - 0.04;
        m.Block(-W / 2 + 0.08, W / 2 - 0.08, belt, belt + 0.02, z0 + 0.08, z1, "#333333");
        foreach (int s in Sides)
        {
            // The 0.08 thickness is added inward on both sides: the right wall spans W/2 - 0.08 to
            // W/2, the left one -W/2 to -W/2 + 0.08.
            m.Block(s * W / 2 - (s > 0 ? 0.08 : 0), s * W / 2 + (s < 0 ? 0.08 : 0), belt, belt + h, z0, z1, c.cBody);
            m.Beam(new(s * (W / 2 - 0.04), belt + h, z0), new(s * (W / 2 - 0.04), belt + h, z1), 0.1, Shade(c.cBody, 0.75));
        }
        m.Block(-W / 2 + 0.08, W / 2 - 0.08, belt, belt + h, z0, z0 + 0.08, c.cBody);
        m.Block(-W / 2 + 0.08, W / 2 - 0.08, belt, belt + h + 0.05, z1 - 0.06, z1, Shade(c.cBody, 0.8));
    }

    /// <summary>
    /// Fits out the car without a cab: windscreen, seats and roll bar. It returns no roof, so Build
    /// puts nothing on top.
    /// </summary>
    static void OpenTop(LowMesh m, Car c)
    {
        double W = c.W, belt = c.belt, zw = c.cabFront;
        // Windscreen in a frame: glass seen from ahead only, so the driver looks through it; the frame from both sides.
        double fy = belt + 0.5;
        // The reference point lies behind the screen, so the glass faces forward and is not drawn
        // towards the driver.
        m.Polygon([new(-W / 2 + 0.1, belt + 0.04, zw), new(W / 2 - 0.1, belt + 0.04, zw), new(W / 2 - 0.1, fy - 0.04, zw - 0.08), new(-W / 2 + 0.1, fy - 0.04, zw - 0.08)],
            Glass, new P(0, fy, zw - 1));
        foreach (var (p, q) in (ReadOnlySpan<(P, P)>)[(new(-W / 2 + 0.08, belt, zw), new(-W / 2 + 0.08, fy, zw - 0.08)), (new(W / 2 - 0.08, belt, zw), new(W / 2 - 0.08, fy, zw - 0.08)),
                     (new(-W / 2 + 0.08, fy, zw - 0.08), new(W / 2 - 0.08, fy, zw - 0.08))])
            m.Beam(p, q, 0.06, c.cBody, both: true);
        // Seats and a roll bar.
        foreach (double x in (double[])[-W * 0.22, W * 0.22])
        {
            m.Block(x - 0.24, x + 0.24, belt, belt + 0.16, zw - 1.5, zw - 1.0, Seat);
            m.Block(x - 0.24, x + 0.24, belt + 0.1, belt + 0.62, zw - 1.62, zw - 1.48, Seat, (0.03, 0.03, 0.02, 0));
        }
        m.Block(-W / 2 + 0.15, W / 2 - 0.15, belt, belt + 0.45, zw - 2.3, zw - 1.9, Seat);
        // Cut the tub open: a dark floor in place of its lid behind the windscreen.
        m.Block(-W / 2 + 0.08, W / 2 - 0.08, belt - 0.3, belt + 0.005, c.zr + 0.1, zw - 0.02, "#2E2A26");
        // The hoop stands 0.1 behind the front seats' backs and rises above the eye's 0.55; two
        // stays run from its top corners back down to the waist.
        double rz = zw - 1.72, top = belt + 0.75;
        foreach (int s in Sides)
        {
            m.Beam(new(s * (W / 2 - 0.08), belt, rz), new(s * (W / 2 - 0.14), top, rz), 0.08, Dark);
            m.Beam(new(s * (W / 2 - 0.14), top, rz), new(s * (W / 2 - 0.1), belt, rz - 0.8), 0.06, Dark);
        }
        m.Beam(new(-W / 2 + 0.14, top, rz), new(W / 2 - 0.14, top, rz), 0.08, Dark);
    }

    /// <summary>The body, headlight and tail-light meshes of one car, and its driver's eye.</summary>
    public static BodyParts Build(string name, double L, double W, double H, double r, double ww, string cBody, string cCab, LowMesh wheel)
    {
        var c = new Car(name, L, W, H, r, ww, cBody, cCab);
        LowMesh m = new(name + " body"), head = new(name + " headlights"), back = new(name + " tail lights");
        var look = c.look;
        LowerBody(m, c);
        // Both calls draw and measure: the returned heights are needed for the lamp origins at the
        // end.
        double headY = Nose(m, c, head), tailY = Tail(c, back);
        P[]? roof = null;
        switch (look.Kind)
        {
            case "cabin":
                roof = Cab(m, c, c.cabBack, c.cabFront, look.Slope, 0.06, look.Tumble ?? 0.07);
                if (look.Tail != 0) m.Block(-c.W / 2 + 0.06, c.W / 2 - 0.06, c.belt, c.belt + 0.08, c.zr + 0.02, c.cabBack, Shade(cBody, 0.9));
                break;
            case "pickup":
                roof = Cab(m, c, c.cabBack, c.cabFront, look.Slope, 0.04, 0.07);
                Bed(m, c);
                break;
            case "van":
            {
                string upper = c.cCab != cBody ? c.cCab : cBody;
                // The van's cab spans the whole length, and its back wall is painted instead of
                // glazed, so the rear windows have to be added separately.
                roof = Cab(m, c, c.zr + 0.02, c.cabFront, look.Slope, 0.08, 0.08, back: upper);
                // Two windows in the rear doors, on the back just proud of it.
                double z = c.zr + 0.02 + 0.04 * 0.08 / (c.top - c.belt) - 0.006;
                foreach (var (x0, x1) in (ReadOnlySpan<(double, double)>)[(-c.W / 2 + 0.18, -0.04), (0.04, c.W / 2 - 0.18)])
                {
                    double y0 = c.belt + 0.12, y1 = c.top - 0.14, lean = 0.08 / (c.top - c.belt);
                    m.Polygon([new(x0, y0, z + (y0 - c.belt) * lean), new(x1, y0, z + (y0 - c.belt) * lean),
                        new(x1, y1, z + (y1 - c.belt) * lean), new(x0, y1, z + (y1 - c.belt) * lean)], Glass, new P(0, y0, c.zr + 1));
                }
                // A belly stripe and the rear doors' windows on a body-coloured back.
                string stripe = c.cCab != cBody ? c.cCab : Shade(cBody, 0.7);
                // A block through the whole body, only 0.005 wider on either side, so just a thin
                // band shows along the flanks; it stops short of nose and tail.
                m.Block(-c.W / 2 - 0.005, c.W / 2 + 0.005, c.belt - 0.22, c.belt - 0.12, c.zr + 0.05, c.zf - 0.05, stripe);
                break;
            }
            // Any Kind not named above is built as an open car, with roof left null.
            default:
                OpenTop(m, c);
                break;
        }
        if (look.Kind != "open") Mirrors(m, c);
        Dashboard(m, c);
        if (roof != null) RoofLoad(m, c, roof);
        if (look.Snorkel) Snorkel(m, c);
        if (look.Spare != null) Spare(m, c, wheel, look.Spare);
        // The lamp positions are the origins the two lamp meshes were drawn around: the lamps'
        // height on the front face and on the rear face, at mid-width.
        return new(m, head, back, [0, Json.Round(headY, 3), Json.Round(c.zf, 3)], [0, Json.Round(tailY, 3), Json.Round(c.zr, 3)], c.Eye());
    }

    /// <summary>
    /// The rim colour is required here although Look.Rim may be null, so the caller has to settle
    /// on one first.
    /// </summary>
    public static LowMesh MakeWheel(string name, double r, double ww, string rim) => LowMesh.Wheel(name + " wheel", r, ww, Dark, rim, "#3A3A3A");

    /// <summary>
    /// The winch on the front bumper, around its own centre: a drum of cable between two flanges, the motor at one
    /// end and the hook in front.
    /// </summary>
    public static LowMesh MakeWinch()
    {
        var m = new LowMesh("winch");
        // The origin is the middle of the drum, not of the whole winch: the motor reaches x = 0.4
        // while the other end stops near -0.2. The base plate spans the full length.
        m.Cylinder(new(0, 0, 0), 'x', 0.1, 0.36, 10, "#3A3A3A");
        foreach (double x in (double[])[-0.19, 0.19]) m.Cylinder(new(x, 0, 0), 'x', 0.13, 0.03, 10, Chrome);
        m.Cylinder(new(0.3, 0, 0), 'x', 0.1, 0.2, 8, Dark);
        m.Block(-0.2, 0.4, -0.14, -0.1, -0.12, 0.1, Dark);
        m.Block(-0.04, 0.04, -0.05, 0.05, 0.1, 0.2, "#C0392B");
        return m;
    }
}

namespace CarGen;

public readonly record struct P(double X, double Y, double Z)
{
    public static P operator +(P a, P b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static P operator -(P a, P b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static P operator *(P a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    public static double Dot(P a, P b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static P Cross(P a, P b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public P Norm()
    {
        double n = Math.Sqrt(Dot(this, this));
        return n > 0 ? this * (1.0 / n) : this;
    }

    public static P Centroid(IReadOnlyList<P> points)
    {
        double x = 0, y = 0, z = 0;
        foreach (var p in points) { x += p.X; y += p.Y; z += p.Z; }
        int n = points.Count;
        return new(x / n, y / n, z / n);
    }
}

/// <summary>One colour for a whole solid, or one a side (bottom, top, front (+z), back (-z), left (-x), right (+x), all); a side with none is left open.</summary>
public sealed class Paint
{
    readonly string? one;
    readonly Dictionary<string, string>? sides;

    Paint(string? one, Dictionary<string, string>? sides) => (this.one, this.sides) = (one, sides);

    public static implicit operator Paint(string colour) => new(colour, null);
    public static Paint Sides(params (string side, string colour)[] s) => new(null, s.ToDictionary(x => x.side, x => x.colour));

    public string? For(string side) =>
        one ?? (sides!.TryGetValue(side, out var c) ? c : sides.TryGetValue("all", out var a) ? a : null);
}

/// <summary>
/// A tiny flat-shaded mesh builder: boxes, tapered blocks, beams, cylinders and wheels, each face one colour.
/// Front faces wind so that cross(b - a, c - a) points outwards; every solid here is convex, so each face is turned
/// to face away from its solid's centre instead of being wound by hand. Each polygon has corners of its own, so a
/// corner's colour is its face's.
/// </summary>
public sealed class LowMesh(string name)
{
    public string Name { get; } = name;
    public List<P> Positions { get; } = [];
    public List<int> Triangles { get; } = [];
    public List<int> Faces { get; } = [];
    public List<string> Palette { get; } = [];

    public int TriangleCount => Faces.Count;

    int Colour(string c)
    {
        c = c.ToUpperInvariant();
        int i = Palette.IndexOf(c);
        if (i >= 0) return i;
        Palette.Add(c);
        return Palette.Count - 1;
    }

    /// <summary>A flat convex polygon; turned to face away from centre when one is given.</summary>
    public void Polygon(IReadOnlyList<P> pts, string colour, P? centre = null, bool both = false)
    {
        if (centre is P c)
        {
            var n = P.Cross(pts[1] - pts[0], pts[2] - pts[0]);
            if (P.Dot(n, P.Centroid(pts) - c) < 0) pts = pts.Reverse().ToList();
        }
        int b = Positions.Count;
        Positions.AddRange(pts);
        int ci = Colour(colour);
        for (int i = 1; i < pts.Count - 1; i++)
        {
            Triangles.AddRange([b, b + i, b + i + 1]);
            Faces.Add(ci);
            if (both)
            {
                Triangles.AddRange([b, b + i + 1, b + i]);
                Faces.Add(ci);
            }
        }
    }

    /// <summary>A block between two rings of four corners (bottom and top, same order).</summary>
    public void Solid(P[] bottom, P[] top, Paint colours)
    {
        var c = P.Centroid([.. bottom, .. top]);
        var quads = new List<(string side, P[] quad)> { ("bottom", bottom), ("top", top) };
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            P[] quad = [bottom[i], bottom[j], top[j], top[i]];
            var d = P.Centroid(quad) - c;
            string side = Math.Abs(d.X) >= Math.Abs(d.Z) ? (d.X > 0 ? "right" : "left") : (d.Z > 0 ? "front" : "back");
            quads.Add((side, quad));
        }
        foreach (var (side, quad) in quads)
            if (colours.For(side) is { } col) Polygon(quad, col, c);
    }

    public void Box(P centre, P size, Paint colours)
    {
        double hx = size.X / 2, hy = size.Y / 2, hz = size.Z / 2;
        Block(centre.X - hx, centre.X + hx, centre.Y - hy, centre.Y + hy, centre.Z - hz, centre.Z + hz, colours);
    }

    /// <summary>An axis box from corners, its top face pulled in by (left, right, back, front).</summary>
    public void Block(double x0, double x1, double y0, double y1, double z0, double z1, Paint colours,
        (double l, double r, double b, double f) topInset = default)
    {
        var (l, r, b, f) = topInset;
        P[] bottom = [new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1)];
        P[] top = [new(x0 + l, y1, z0 + b), new(x1 - r, y1, z0 + b), new(x1 - r, y1, z1 - f), new(x0 + l, y1, z1 - f)];
        Solid(bottom, top, colours);
    }

    /// <summary>A square bar of thickness t from p to q.</summary>
    public void Beam(P p, P q, double t, string colour, bool both = false)
    {
        var d = (q - p).Norm();
        var up = Math.Abs(d.Y) < 0.9 ? new P(0, 1, 0) : new P(1, 0, 0);
        var s = P.Cross(d, up).Norm() * (t / 2);
        var u = P.Cross(s, d).Norm() * (t / 2);
        P[] Ring(P c) => [c + s + u, c - s + u, c - s - u, c + s - u];
        P[] a = Ring(p), b = Ring(q);
        var mid = P.Centroid([.. a, .. b]);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            Polygon([a[i], a[j], b[j], b[i]], colour, mid, both);
        }
        Polygon(a, colour, mid, both);
        Polygon(b, colour, mid, both);
    }

    /// <summary>A prism of <paramref name="sides"/> around axis 'x', 'y' or 'z' through centre.</summary>
    public void Cylinder(P centre, char axis, double radius, double length, int sides, string colour, string? capColour = null)
    {
        P[] Ring(double off) => Enumerable.Range(0, sides).Select(i => Place(centre, axis, off,
            radius * Math.Cos(2 * Math.PI * (i + 0.5) / sides), radius * Math.Sin(2 * Math.PI * (i + 0.5) / sides))).ToArray();
        P[] a = Ring(-length / 2), b = Ring(length / 2);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Polygon([a[i], a[j], b[j], b[i]], colour, centre);
        }
        Polygon(a, capColour ?? colour, centre);
        Polygon(b, capColour ?? colour, centre);
    }

    public void Merge(LowMesh other, Func<P, P> transform)
    {
        int b = Positions.Count;
        Positions.AddRange(other.Positions.Select(transform));
        Triangles.AddRange(other.Triangles.Select(i => b + i));
        Faces.AddRange(other.Faces.Select(f => Colour(other.Palette[f])));
    }

    /// <summary>A point <paramref name="along"/> the axis from centre, offset a and b across it.</summary>
    static P Place(P c, char axis, double along, double a, double b) => axis switch
    {
        'x' => new(c.X + along, c.Y + a, c.Z + b),
        'y' => new(c.X + a, c.Y + along, c.Z + b),
        _ => new(c.X + a, c.Y + b, c.Z + along),
    };

    /// <summary>
    /// A wheel around the x axis, its outer face at +x: a tyre of 2 x lugs sides with staggered tread blocks on a
    /// slightly smaller carcass, a rim recessed into the outer side, spokes and a hub that show it turning.
    /// </summary>
    public static LowMesh Wheel(string name, double radius, double width, string tyre, string rim, string hub, int lugs = 12, int spokes = 5)
    {
        var m = new LowMesh(name);
        int sides = lugs * 2;
        double inner = radius * 0.9, rimR = radius * 0.62, hw = width / 2;
        double Ang(int i) => 2 * Math.PI * i / sides;
        P Ring(double x, double r, int i) => new(x, r * Math.Cos(Ang(i)), r * Math.Sin(Ang(i)));
        var centre = new P(0, 0, 0);
        // Carcass: the outer band, and the two sidewalls slanting in to the rim.
        double wall = hw * 0.85;
        for (int i = 0; i < sides; i++)
        {
            int j = i + 1;
            m.Polygon([Ring(-wall, inner, i), Ring(-wall, inner, j), Ring(wall, inner, j), Ring(wall, inner, i)], tyre, centre);
            foreach (int s in (int[])[-1, 1])
                m.Polygon([Ring(s * wall, inner, i), Ring(s * wall, inner, j), Ring(s * hw * 0.8, rimR, j), Ring(s * hw * 0.8, rimR, i)], tyre, centre);
        }
        // Tread: two rows of blocks, the second row half a block round from the first.
        string block = string.Equals(tyre, "#202020", StringComparison.OrdinalIgnoreCase) ? "#343434" : tyre;
        (double, double)[] rows = [(-hw, -0.02), (0.02, hw)];
        for (int row = 0; row < 2; row++)
        {
            var (x0, x1) = rows[row];
            for (int k = 0; k < lugs; k++)
            {
                int i = 2 * k + row;
                double a0 = Ang(i) + 0.04, a1 = Ang(i + 1) - 0.04;
                P[] Pts(double x, double r) => [new(x, r * Math.Cos(a0), r * Math.Sin(a0)), new(x, r * Math.Cos(a1), r * Math.Sin(a1))];
                P[] lo0 = Pts(x0, inner * 0.99), lo1 = Pts(x1, inner * 0.99), hi0 = Pts(x0, radius), hi1 = Pts(x1, radius);
                P[] bottom = [lo0[0], lo0[1], lo1[1], lo1[0]];
                P[] top = [hi0[0], hi0[1], hi1[1], hi1[0]];
                var c = P.Centroid([.. bottom, .. top]);
                P[][] faces = [[top[0], top[1], top[2], top[3]],
                    [bottom[0], bottom[1], top[1], top[0]], [bottom[1], bottom[2], top[2], top[1]],
                    [bottom[2], bottom[3], top[3], top[2]], [bottom[3], bottom[0], top[0], top[3]]];
                foreach (var q in faces) m.Polygon(q, block, c);
            }
        }
        // Rim: a dish on the outer side, a plain disc inside, spokes and a hub over the dish.
        double face = hw * 0.55;
        const int n = 16;
        var disc = Enumerable.Range(0, n).Select(i => new P(face, rimR * Math.Cos(2 * Math.PI * i / n), rimR * Math.Sin(2 * Math.PI * i / n))).ToArray();
        m.Polygon(disc, rim, centre);
        m.Polygon(disc.Select(p => new P(-hw * 0.8, p.Y, p.Z)).ToArray(), "#1A1A1A", centre);
        for (int i = 0; i < n; i++)
        {
            P a = disc[i], b = disc[(i + 1) % n];
            m.Polygon([a, b, new(hw * 0.8, b.Y, b.Z), new(hw * 0.8, a.Y, a.Z)], rim, new P(face, (a.Y + b.Y) * 2, (a.Z + b.Z) * 2));
        }
        for (int k = 0; k < spokes; k++)
        {
            double a = 2 * Math.PI * k / spokes;
            var d = new P(0, Math.Cos(a), Math.Sin(a));
            m.Beam(new P(face + 0.015, d.Y * rimR * 0.25, d.Z * rimR * 0.25), new P(face + 0.015, d.Y * rimR * 0.92, d.Z * rimR * 0.92), rimR * 0.18, hub);
        }
        m.Cylinder(new P(face + 0.03, 0, 0), 'x', rimR * 0.3, 0.06, 8, hub, rim);
        return m;
    }

    /// <summary>
    /// The mesh as the game reads it (.glb): positions to the millimetre, each point in the colour of the face it
    /// belongs to (every polygon has points of its own).
    /// </summary>
    public byte[] ToGlb()
    {
        var colours = new TaigaEngine.Color[Positions.Count];
        for (int t = 0; t < Faces.Count; t++)
        {
            if (!TaigaEngine.Color.TryParseHex(Palette[Faces[t]], out var c)) throw new InvalidOperationException($"{Name}: bad colour {Palette[Faces[t]]}");
            for (int k = 0; k < 3; k++) colours[Triangles[t * 3 + k]] = c;
        }
        var points = Positions.Select(p => new System.Numerics.Vector3((float)Json.Round(p.X, 3), (float)Json.Round(p.Y, 3), (float)Json.Round(p.Z, 3))).ToList();
        return TaigaEngine.MeshFile.Write(Name, points, colours, Triangles);
    }
}

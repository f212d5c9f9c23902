namespace LevelGen;

/// <summary>The height grid and its colours: hills and noise, then places levelled, lakes dug and roads cut in.</summary>
public sealed class Ground
{
    public readonly int Resolution;
    public readonly float Size;
    /// <summary>
    /// Spacing of grid points: N points leave N - 1 gaps, so size 200 with resolution 101 gives 2.
    /// </summary>
    public readonly float Cell;
    /// <summary>
    /// The grid is centred on zero, so size 200 runs from -100 to 100 on both axes.
    /// </summary>
    public readonly float Origin;
    /// <summary>
    /// Stored row by row, at zi * Resolution + xi; Colors shares the same index.
    /// </summary>
    public readonly float[] Heights;
    public readonly Rgb[] Colors;
    readonly LevelDescription level;
    readonly Noise noise;
    readonly Dictionary<string, PointSpec> points;
    /// <summary>
    /// Taken from the levelled ground before lakes and roads alter it, so a point inside a lake
    /// keeps its height from before the digging.
    /// </summary>
    public readonly Dictionary<string, float> PointHeights = new();
    public readonly Dictionary<string, float> LakeLevels = new();

    public Ground(LevelDescription level)
    {
        this.level = level;
        var t = level.terrain;
        if (t.resolution < 2 || t.size <= 0) throw new LevelException($"{level.scene}: terrain needs a size and a resolution of 2 or more");
        Resolution = t.resolution;
        Size = t.size;
        Cell = t.size / (t.resolution - 1);
        Origin = -t.size / 2;
        Heights = new float[Resolution * Resolution];
        Colors = new Rgb[Resolution * Resolution];
        noise = new Noise(level.seed);
        points = new Dictionary<string, PointSpec>();
        foreach (var p in level.points)
            if (!points.TryAdd(p.name, p)) throw new LevelException($"{level.scene}: point '{p.name}' is named twice");
        foreach (var b in level.banks) CheckBank(level.scene, b);
        Build();
    }

    public float X(int i) => Origin + i * Cell;

    /// <summary>A bank shorter than its two turn-ins never reaches its angle; past 45° no car could drive it.</summary>
    static void CheckBank(string scene, BankSpec b)
    {
        string where = $"{scene}: the bank at ({b.x}, {b.z})";
        if (b.width <= 0 || b.twist < 0 || b.shoulder < 0) throw new LevelException($"{where} needs a width, and a twist and a shoulder of 0 or more");
        if (b.length <= 2 * b.twist) throw new LevelException($"{where} is {b.length} m long: it needs more than twice its twist of {b.twist} m to lean fully");
        if (MathF.Abs(b.angle) >= 45f) throw new LevelException($"{where} leans {b.angle}°: 45° or more is a wall, not a road");
    }

    /// <summary>Hills and rolling noise, with the places levelled.</summary>
    float Natural(float x, float z)
    {
        var t = level.terrain;
        float h = t.baseHeight;
        foreach (var hill in t.hills)
        {
            float dx = x - hill.x, dz = z - hill.z;
            // A bell curve, so the radius is no cut-off: at one radius from the centre about 0.61
            // of the hill's height remains, at two about 0.14.
            h += hill.height * MathF.Exp(-(dx * dx + dz * dz) / (2 * hill.radius * hill.radius));
        }
        h += t.noiseAmplitude * noise.Fbm(x / t.noiseScale, z / t.noiseScale);
        return h;
    }

    float Levelled(float x, float z)
    {
        float h = Natural(x, z);
        foreach (var place in level.places)
        {
            float d = Dist(x, z, place.x, place.z);
            // Flat out to the radius, then blended back by 1.6 times it: radius 10 is level to 10
            // and has no effect from 16 on. Where places overlap, the later one in the list is
            // applied over the earlier.
            float w = 1 - SmoothStep(place.radius, place.radius * 1.6f, d);
            if (w > 0) h += (Natural(place.x, place.z) - h) * w;
        }
        return h;
    }

    void Build()
    {
        foreach (var p in level.points) PointHeights[p.name] = Levelled(p.x, p.z);
        foreach (var lake in level.water)
        {
            // The surface sits just below the lowest ground of the shore, so the water never spills.
            float rim = float.MaxValue;
            for (int a = 0; a < 64; a++)
            {
                float ang = a * MathF.Tau / 64;
                rim = MathF.Min(rim, Levelled(lake.x + MathF.Cos(ang) * lake.radiusX * 1.1f, lake.z + MathF.Sin(ang) * lake.radiusZ * 1.1f));
            }
            LakeLevels[lake.name] = rim - 0.4f;
        }
        var segments = RoadSegments().ToArray();
        var look = level.look;
        Rgb grass = Rgb.Parse(look.grass), grassDark = Rgb.Parse(look.grassDark), dirt = Rgb.Parse(look.dirt),
            mud = Rgb.Parse(look.mud), snow = Rgb.Parse(look.snow), ice = Rgb.Parse(look.ice), sand = Rgb.Parse(look.sand), rock = Rgb.Parse(look.rock), trampled = Rgb.Parse(look.trampled);

        for (int zi = 0; zi < Resolution; zi++)
        for (int xi = 0; xi < Resolution; xi++)
        {
            float x = X(xi), z = X(zi);
            float h = Levelled(x, z);
            float shade = 0.5f + 0.5f * noise.Fbm(x / 23f + 40f, z / 23f - 17f);
            var color = Rgb.Lerp(grass, grassDark, Math.Clamp(shade, 0f, 1f));

            foreach (var place in level.places)
            {
                if (!place.yard) continue;
                float d = Dist(x, z, place.x, place.z);
                float w = 1 - SmoothStep(place.radius * 0.7f, place.radius * 1.1f, d);
                color = Rgb.Lerp(color, trampled, w * 0.8f);
            }

            foreach (var lake in level.water)
            {
                float lv = LakeLevels[lake.name];
                float dx = (x - lake.x) / lake.radiusX, dz = (z - lake.z) / lake.radiusZ;
                float r = MathF.Sqrt(dx * dx + dz * dz);
                if (r < 1.35f)
                {
                    float bowl = lv - lake.depth * (1 - r * r);
                    float shore = lv + 0.5f + (r - 1) * 6f;
                    float target = r < 1 ? MathF.Min(bowl, lv + 0.5f) : shore;
                    float w = r < 1 ? 1 : 1 - SmoothStep(1f, 1.35f, r);
                    if (target < h) h += (target - h) * w;
                    color = Rgb.Lerp(color, lake.frozen ? ice : sand, 1 - SmoothStep(1.0f, 1.3f, r));
                }
            }

            // The nearest road decides the height: its level runs straight from point to point.
            float best = float.MaxValue, roadH = 0, roadHalf = 0;
            foreach (var s in segments)
            {
                float d = s.Distance(x, z, out float u);
                if (d - s.Half < best - roadHalf)
                {
                    best = d;
                    roadHalf = s.Half;
                    roadH = s.H0 + (s.H1 - s.H0) * u;
                }
            }
            if (segments.Length > 0)
            {
                float w = 1 - SmoothStep(roadHalf, roadHalf + 7f, best);
                if (w > 0) h += (roadH - 0.05f - h) * w;
                color = RoadColor(color, dirt, trampled, best, roadHalf);
            }

            // A bank tilts the ground about its middle line, the road on it too; its edges blend back to the ground around.
            foreach (var bank in level.banks)
            {
                var (across, along) = Local(bank, x, z);
                // The lean comes in over the first and last few metres of its length, as a road's camber turns in;
                // past its width the ground levels off and then blends back slowly, a wide hollow below and a rise above.
                float half = bank.width / 2, side = MathF.Abs(across);
                float lean = side <= half ? across : MathF.Sign(across) * half * (1 - SmoothStep(half, half + bank.shoulder, side));
                float a = 1 - SmoothStep(-bank.twist, 0f, MathF.Abs(along) - bank.length / 2);
                if (a > 0) h -= MathF.Tan(bank.angle * MathF.PI / 180f) * lean * a;
            }

            foreach (var area in level.mud.Concat(level.snow))
            {
                float a = AreaWeight(area, x, z);
                if (a <= 0) continue;
                h -= 0.25f * a;
                color = Rgb.Lerp(color, level.snow.Contains(area) ? snow : mud, a);
            }

            int i = zi * Resolution + xi;
            Heights[i] = MathF.Round(h, 2);
            Colors[i] = color;
        }

        // Slopes steeper than a car climbs read as rock.
        for (int zi = 1; zi < Resolution - 1; zi++)
        for (int xi = 1; xi < Resolution - 1; xi++)
        {
            int i = zi * Resolution + xi;
            float gx = (Heights[i + 1] - Heights[i - 1]) / (2 * Cell), gz = (Heights[i + Resolution] - Heights[i - Resolution]) / (2 * Cell);
            float slope = MathF.Sqrt(gx * gx + gz * gz);
            Colors[i] = Rgb.Lerp(Colors[i], rock, SmoothStep(0.55f, 0.9f, slope));
        }
    }

    /// <summary>
    /// A worn track across a road: a verge of trampled grass along each edge, the earth of the track darker
    /// towards two wheel ruts, and a paler hump between them on roads wide enough for one. The ground points
    /// are 2 m apart, so the bands are a metre or two wide to survive being blended between them.
    /// </summary>
    static Rgb RoadColor(Rgb ground, Rgb dirt, Rgb trampled, float d, float half)
    {
        float verge = 1 - SmoothStep(half + 0.3f, half + 2.6f, d);
        var color = Rgb.Lerp(ground, Rgb.Lerp(ground, trampled, 0.75f), verge);
        float track = 1 - SmoothStep(half - 1.3f, half + 0.2f, d);
        if (track <= 0) return color;
        var rutColor = Scale(dirt, 0.72f);
        // Since d is unsigned, one formula makes both ruts: with half = 3 they lie 1.35 either
        // side of the centre line.
        float rut = 1 - SmoothStep(0.3f, 1.4f, MathF.Abs(d - half * 0.45f));
        var earth = Rgb.Lerp(dirt, rutColor, 0.85f * rut);
        float hump = half >= 3f ? 1 - SmoothStep(0.2f, 1.2f, d) : 0f;
        earth = Rgb.Lerp(earth, Rgb.Lerp(dirt, trampled, 0.55f), hump * 0.8f);
        return Rgb.Lerp(color, earth, track);
    }

    static Rgb Scale(Rgb c, float k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>A point in the area's own axes: across its width (x, turned by yaw clockwise seen from above) and along its length (y).</summary>
    static (float X, float Y) Local(AreaSpec a, float x, float z)
    {
        float yaw = a.yaw * MathF.PI / 180f;
        float dx = x - a.x, dz = z - a.z;
        return (dx * MathF.Cos(yaw) - dz * MathF.Sin(yaw), dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw));
    }

    public static float AreaWeight(AreaSpec a, float x, float z)
    {
        var (lx, lz) = Local(a, x, z);
        float ex = MathF.Abs(lx) - a.width / 2, ez = MathF.Abs(lz) - a.length / 2;
        return (1 - SmoothStep(-1.5f, 1.0f, ex)) * (1 - SmoothStep(-1.5f, 1.0f, ez));
    }

    public readonly record struct Segment(float X0, float Z0, float H0, float X1, float Z1, float H1, float Half, float Clearance = -1)
    {
        public float Distance(float x, float z, out float u)
        {
            float dx = X1 - X0, dz = Z1 - Z0;
            float len2 = dx * dx + dz * dz;
            // Projects the point onto the segment and clamps to its ends: from (0,0) to (10,0),
            // the point (15,5) gets u = 1 and distance 7.07. A segment of almost no length uses
            // its first end, avoiding a division by zero.
            u = len2 < 1e-6f ? 0 : Math.Clamp(((x - X0) * dx + (z - Z0) * dz) / len2, 0f, 1f);
            return Dist(x, z, X0 + dx * u, Z0 + dz * u);
        }
    }

    /// <summary>
    /// Needs PointHeights filled first. A road with fewer than two points yields nothing.
    /// </summary>
    public IEnumerable<Segment> RoadSegments()
    {
        foreach (var road in level.roads)
            for (int i = 0; i + 1 < road.points.Length; i++)
            {
                var a = Point(road.points[i]);
                var b = Point(road.points[i + 1]);
                yield return new Segment(a.x, a.z, PointHeights[a.name], b.x, b.z, PointHeights[b.name], road.width / 2, road.clearance);
            }
    }

    public PointSpec Point(string name) =>
        points.TryGetValue(name, out var p) ? p : throw new LevelException($"{level.scene}: no point named '{name}'");

    /// <summary>The ground height between grid points, as the triangles of the ground have it.</summary>
    public float Sample(float x, float z)
    {
        // Stopping just short of the last index keeps xi + 1 and zi + 1 inside the grid; positions
        // outside take the height at the edge.
        float fx = Math.Clamp((x - Origin) / Cell, 0, Resolution - 1.001f), fz = Math.Clamp((z - Origin) / Cell, 0, Resolution - 1.001f);
        int xi = (int)fx, zi = (int)fz;
        float u = fx - xi, v = fz - zi;
        float h00 = Heights[zi * Resolution + xi], h10 = Heights[zi * Resolution + xi + 1];
        float h01 = Heights[(zi + 1) * Resolution + xi], h11 = Heights[(zi + 1) * Resolution + xi + 1];
        // Each cell is split along the diagonal from h10 to h01, where u + v = 1, and each half is
        // a flat plane through its three corners.
        return u + v <= 1f ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1 - u) + (h10 - h11) * (1 - v);
    }

    public static float Dist(float x0, float z0, float x1, float z1) => MathF.Sqrt((x0 - x1) * (x0 - x1) + (z0 - z1) * (z0 - z1));

    /// <summary>
    /// The edges must differ, as their difference is the divisor.
    /// </summary>
    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

public readonly record struct Rgb(float R, float G, float B)
{
    public static Rgb Parse(string hex)
    {
        if (hex.Length != 7 || hex[0] != '#') throw new LevelException($"'{hex}' is not a #RRGGBB colour");
        int v = Convert.ToInt32(hex[1..], 16);
        return new Rgb(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    public string Hex => $"#{B2(R):X2}{B2(G):X2}{B2(B):X2}";

    static int B2(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>Seeded gradient noise of our own, so a level comes out the same on every machine.</summary>
public sealed class Noise
{
    /// <summary>
    /// The 256 values are stored twice, so nested lookups, which reach 255 + 255 + 1 = 511, need no
    /// wrapping.
    /// </summary>
    readonly int[] perm = new int[512];

    public Noise(int seed)
    {
        var p = Enumerable.Range(0, 256).ToArray();
        uint s = (uint)seed * 2654435761u + 1;
        for (int i = 255; i > 0; i--)
        {
            s = s * 1664525u + 1013904223u;
            // Dropping the low 8 bits leaves 24, so the cast cannot turn negative.
            int j = (int)(s >> 8) % (i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 512; i++) perm[i] = p[i & 255];
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    float Grad(int h, float x, float y) => (h & 3) switch { 0 => x + y, 1 => -x + y, 2 => x - y, _ => -x - y };

    public float Perlin(float x, float y)
    {
        // Floor, not a plain cast, keeps negative coordinates continuous: -0.3 falls in cell -1
        // with fraction 0.7.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255; yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1], ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return Lerp(x1, x2, v);
    }

    /// <summary>
    /// The weights add up to 1, keeping the sum in the range of a single layer.
    /// </summary>
    public float Fbm(float x, float y) => Perlin(x, y) * 0.6f + Perlin(x * 2.1f + 5.3f, y * 2.1f - 1.7f) * 0.3f + Perlin(x * 4.3f - 9.1f, y * 4.3f + 3.3f) * 0.1f;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

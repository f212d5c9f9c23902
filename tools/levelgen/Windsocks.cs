namespace LevelGen;

/// <summary>A windsock beside every place a mission ends, so a player reads the wind where they arrive.</summary>
public static partial class Generator
{
    public const string WindsockTemplate = "Templates/Level/Windsock";

    /// <summary>How far from the finish point the pole stands: outside the finish's ring, still in view of it.</summary>
    const float WindsockDistance = 8f;

    // Ahead and to the right of the way in first, where an arriving driver sees it, then further round.
    static readonly float[] WindsockTurns = [45, -45, 67.5f, -67.5f, 22.5f, -22.5f, 90, -90, 112.5f, -112.5f, 135, -135, 157.5f, -157.5f, 0, 180];

    /// <summary>How far off a road's edge is enough, in metres.</summary>
    const float WindsockClearance = 3f;

    static J Windsocks(LevelDescription level, Ground g)
    {
        var list = J.Arr();
        var roads = g.RoadSegments().ToArray();
        var finishes = level.chapters.SelectMany(c => c.missions).Where(m => m.route.Length >= 2)
            .Select(m => (end: m.route[^1], from: m.route[^2])).DistinctBy(f => f.end);
        foreach (var (end, from) in finishes)
        {
            var (x, z) = WindsockSpot(g.Point(end), g.Point(from), roads, level.water);
            list.Add(J.Obj().Set("template", WindsockTemplate).Set("name", "Windsock " + end)
                .Set("position", J.Vec(x, g.Sample(x, z), z)));
        }
        return Object("Windsocks", ("children", list));
    }

    /// <summary>
    /// Round the finish, the first spot of <see cref="WindsockTurns"/> well off every road and out of the water;
    /// where there is none, the one furthest off the roads.
    /// </summary>
    static (float x, float z) WindsockSpot(PointSpec end, PointSpec from, Ground.Segment[] roads, LakeSpec[] lakes)
    {
        float ax = end.x - from.x, az = end.z - from.z;
        float heading = MathF.Atan2(ax, az);
        (float x, float z) best = (end.x, end.z);
        float bestClear = float.MinValue;
        foreach (float turn in WindsockTurns)
        {
            float a = heading + turn * MathF.PI / 180f;
            float x = end.x + MathF.Sin(a) * WindsockDistance, z = end.z + MathF.Cos(a) * WindsockDistance;
            float clear = roads.Length == 0 ? float.MaxValue : roads.Min(s => s.Distance(x, z, out _) - s.Half);
            // Never in a lake or on its shore.
            if (lakes.Any(l => Sq((x - l.x) / (l.radiusX * 1.3f)) + Sq((z - l.z) / (l.radiusZ * 1.3f)) < 1f)) continue;
            if (clear >= WindsockClearance) return (x, z);
            if (clear > bestClear) { best = (x, z); bestClear = clear; }
        }
        return best;
    }

    static float Sq(float v) => v * v;
}

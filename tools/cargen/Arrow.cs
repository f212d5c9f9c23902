namespace CarGen;

/// <summary>
/// The route arrow: a thick arrow pointing +z with a bright face on both flat sides and darker edges, so it reads
/// as an arrow from above, below or askew.
/// </summary>
public static class Arrow
{
    const string Face = "#FFC531", Edge = "#C86A10";
    const double T = 0.09; // half the thickness

    public static LowMesh Make()
    {
        var m = new LowMesh("route arrow");
        // The shaft and the head as two convex prisms.
        (double x, double z)[] shaft = [(-0.16, -0.75), (0.16, -0.75), (0.16, 0.0), (-0.16, 0.0)];
        (double x, double z)[] head = [(-0.5, 0.0), (0.5, 0.0), (0.0, 0.7)];
        foreach (var outline in (ReadOnlySpan<(double x, double z)[]>)[shaft, head])
        {
            var top = outline.Select(p => new P(p.x, T, p.z)).ToArray();
            var bottom = outline.Select(p => new P(p.x, -T, p.z)).ToArray();
            var mid = P.Centroid(top);
            var centre = new P(mid.X, 0, mid.Z);
            m.Polygon(top, Face, centre);
            m.Polygon(bottom, Face, centre);
            int n = outline.Length;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                m.Polygon([bottom[i], bottom[j], top[j], top[i]], Edge, centre);
            }
        }
        return m;
    }
}

using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// One fixed view drawn at each graphics preset: every kind of thing in it must show at Low and High about as
/// much as at Medium. The view holds a terrain, a row of alike cones (one instanced call), cylinder posts
/// sharing their mesh with a wide drum drawn alone, trees merged from parts, and a see-through pond, each kind
/// in its own hue, so a count of pixels by hue tells what was drawn whatever the light and shadows do.
/// </summary>
public class PresetPictureTests
{
    // Hue ranges in degrees (from, to; from > to wraps through red).
    static readonly (string kind, float from, float to)[] Kinds =
    [
        ("ground", 100, 140),
        ("instanced cones", 345, 12),
        ("posts sharing the drum's mesh", 285, 320),
        ("drum drawn alone", 215, 245),
        ("merged trees", 44, 62),
        ("see-through pond", 170, 195),
    ];

    static readonly Lazy<Dictionary<string, int>> Medium = new(() => Census("medium"));

    static Dictionary<string, int> Census(string quality)
    {
        var frame = WindowRun.LastFrame(30, "--scene", "PresetCheck", "--quality", quality);
        var counts = Kinds.ToDictionary(k => k.kind, _ => 0);
        for (int y = 0; y < frame.height; y += 2)
            for (int x = 0; x < frame.width; x += 2)
            {
                var kind = KindOf(frame[x, y]);
                if (kind != null) counts[kind]++;
            }
        return counts;
    }

    static string? KindOf((byte r, byte g, byte b) c)
    {
        float r = c.r / 255f, g = c.g / 255f, b = c.b / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        // Grey sky, fog and the darkest shadow say nothing about a kind.
        if (max < 0.12f || max - min < 0.3f * max) return null;
        float d = max - min;
        float hue = max == r ? 60f * ((g - b) / d) : max == g ? 60f * ((b - r) / d + 2f) : 60f * ((r - g) / d + 4f);
        if (hue < 0) hue += 360f;
        foreach (var (kind, from, to) in Kinds)
            if (from <= to ? hue >= from && hue <= to : hue >= from || hue <= to) return kind;
        return null;
    }

    [NeedsXvfbFact]
    [InlineData("low")]
    [InlineData("high")]
    public void Preset_DrawsEveryKindThatMediumDraws(string quality)
    {
        var medium = Medium.Value;
        var other = Census(quality);
        var table = string.Join("\n", Kinds.Select(k => $"  {k.kind}: {medium[k.kind]} at Medium, {other[k.kind]} at {quality}"));
        // The view is built so that each kind fills a fair patch of the picture at Medium.
        Assert.True(Kinds.All(k => medium[k.kind] > 300), "a kind hardly shows at Medium:\n" + table);
        var lost = Kinds.Where(k => other[k.kind] <= medium[k.kind] / 2).Select(k => k.kind).ToList();
        Assert.True(lost.Count == 0, $"at {quality} these draw less than half as much as at Medium: {string.Join(", ", lost)}\n" + table);
    }

    /// <summary>
    /// High draws the sun's shadows from a map kept between frames: the things of the view must throw shadows on
    /// the ground, and only there (a map never filled from its kept part shades all the ground, an empty one
    /// none, and inside the map's square no soft patch stands in for them).
    /// </summary>
    [NeedsXvfbFact]
    [InlineData(30)]
    [InlineData(90)]
    public void High_ThingsThrowShadowsOnTheGround(int frames)
    {
        var frame = WindowRun.LastFrame(frames, "--scene", "PresetCheck", "--quality", "high");
        var ground = new List<float>();
        for (int y = 0; y < frame.height; y += 2)
            for (int x = 0; x < frame.width; x += 2)
                if (KindOf(frame[x, y]) == "ground") ground.Add(Value(frame[x, y]));
        ground.Sort();
        float lit = ground[(int)(ground.Count * 0.9f)];
        int shaded = ground.Count(v => v < lit * 0.75f);
        // The posts, cones and trees throw narrow shadows: some of the ground, far from all of it.
        Assert.True(shaded > 300 && shaded < ground.Count / 10, $"{shaded} of {ground.Count} ground points lie in shadow (lit ground {lit:F2})");
    }

    static float Value((byte r, byte g, byte b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) / 255f;
}

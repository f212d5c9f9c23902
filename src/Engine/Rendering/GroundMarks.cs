using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Marks pressed into the ground — wheel ruts in mud and snow — as flat strips that stay for
/// <see cref="lifetime"/> seconds and then fade. The oldest go first when there are too many.
/// </summary>
public sealed class GroundMarks : Component
{
    public float lifetime = 45f;
    public int maxSegments = 3000;
    public Color color = new(0.16f, 0.11f, 0.07f, 0.6f);

    internal struct Segment
    {
        public Vector3 a, b;
        public float width, born;
        public Color color;
    }

    internal readonly List<Segment> segments = new();
    internal static DrawList<GroundMarks> enabledMarks => Runtime.Part(static r => r.Registry<DrawList<GroundMarks>>());

    public int count => segments.Count;

    public override void OnEnable() => enabledMarks.Add(this);
    public override void OnDisable() => enabledMarks.Remove(this);
    public override void OnDestroyed() => enabledMarks.Remove(this);

    /// <summary>Adds a strip from a to b, just above the ground they lie on.</summary>
    public void Add(Vector3 a, Vector3 b, float width, Color? tint = null)
    {
        if (segments.Count >= maxSegments) segments.RemoveRange(0, Math.Max(1, maxSegments / 10));
        segments.Add(new Segment { a = a, b = b, width = width, born = Time.time, color = tint ?? color });
    }

    public override void OnFrame()
    {
        // Strips are added in time order: the expired ones are at the front.
        int gone = 0;
        while (gone < segments.Count && Time.time - segments[gone].born > lifetime) gone++;
        if (gone > 0) segments.RemoveRange(0, gone);
    }

    /// <summary>How strongly a strip still shows, 1 when new, fading over the last quarter of its life.</summary>
    internal float Fade(in Segment s)
    {
        float age = Time.time - s.born;
        return Math.Clamp((lifetime - age) / (lifetime * 0.25f), 0f, 1f);
    }
}

using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// A soft dark patch on the ground under the object, the sun's shadow on a budget: darkest in the middle,
/// fading out at <see cref="radius"/>, laid over the terrain's slope. Fades with the sun at night.
/// </summary>
public sealed class BlobShadow : Component
{
    public const int Sides = 12;

    public float radius = 2f;
    /// <summary>Darkness in the middle, 0 to 1.</summary>
    public float strength = 0.45f;

    internal static DrawList<BlobShadow> enabledShadows => Runtime.Part(static r => r.Registry<DrawList<BlobShadow>>());

    // The patch's points on the ground (the middle, then the rim), kept until the object or the ground moves.
    readonly Vector3[] points = new Vector3[Sides + 1];
    int pointsVersion = -1, terrainVersion = -1;
    Terrain? ground;

    public override void OnEnable() => enabledShadows.Add(this);
    public override void OnDisable() => enabledShadows.Remove(this);
    public override void OnDestroyed() => enabledShadows.Remove(this);

    /// <summary>The middle and rim of the patch on the ground, or null when there is no ground under it.</summary>
    internal Vector3[]? GroundPoints()
    {
        var t = transform;
        if (ground != null && ground.isActiveAndEnabled && t.version == pointsVersion && ground.version == terrainVersion) return points;
        var p = t.position;
        ground = null;
        var terrains = Terrain.enabledTerrains;
        for (int i = 0; i < terrains.Count && ground == null; i++)
            if (terrains[i].isActiveAndEnabled && terrains[i].Contains(p.X, p.Z)) ground = terrains[i];
        if (ground == null) return null;
        float r = radius * MathF.Max(t.lossyScale.X, t.lossyScale.Z);
        // Just above the ground so it wins the depth test against the surface it lies on.
        const float lift = 0.06f;
        points[0] = new Vector3(p.X, ground.SampleHeight(p.X, p.Z) + lift, p.Z);
        for (int i = 0; i < Sides; i++)
        {
            float a = i * MathF.Tau / Sides;
            float x = p.X + MathF.Cos(a) * r, z = p.Z + MathF.Sin(a) * r;
            points[i + 1] = new Vector3(x, (ground.Contains(x, z) ? ground.SampleHeight(x, z) : points[0].Y) + lift, z);
        }
        pointsVersion = t.version;
        terrainVersion = ground.version;
        return points;
    }
}

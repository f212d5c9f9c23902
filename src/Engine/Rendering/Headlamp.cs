using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// A car's pair of headlights as one beam from between them: when on, it lights what lies ahead along the
/// object's forward, tilted down a little. The first lamp switched on is the one drawn.
/// </summary>
public sealed class Headlamp : Component
{
    public bool on;
    public Color color = new(1f, 0.93f, 0.78f);
    /// <summary>Brightness at the lamp; it falls off to nothing at <see cref="range"/>.</summary>
    public float intensity = 2.4f;
    public float range = 70f;
    /// <summary>Where the beam starts, in the object's own space.</summary>
    public Vector3 offset = new(0, 0.9f, 2f);
    /// <summary>How far the beam points below straight ahead, in degrees.</summary>
    public float tilt = 3f;

    static List<Headlamp> lamps => Runtime.Part(static r => r.Registry<List<Headlamp>>());

    public override void OnEnable() { if (!lamps.Contains(this)) lamps.Add(this); }
    public override void OnDisable() => lamps.Remove(this);
    public override void OnDestroyed() => lamps.Remove(this);

    /// <summary>The lamp drawn this frame, if any is on.</summary>
    public static Headlamp? active
    {
        get
        {
            foreach (var l in lamps)
                if (l.on && l.isActiveAndEnabled) return l;
            return null;
        }
    }

    public Vector3 worldPosition => transform.TransformPoint(offset);

    public Vector3 worldDirection
    {
        get
        {
            var f = transform.forward;
            var down = MathF.Tan(tilt * MathX.Deg2Rad);
            return Vector3.Normalize(f - transform.up * down);
        }
    }
}

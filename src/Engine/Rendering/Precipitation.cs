using System.Numerics;

namespace TaigaEngine;

public enum PrecipitationKind { Rain, Snow }

/// <summary>
/// Falling rain or snow in a box around the main camera: drops wrap round the box as the camera moves, so
/// the weather is everywhere while only a few hundred drops exist. Thinned by the graphics particle amount.
/// </summary>
public sealed class Precipitation : Component
{
    public PrecipitationKind kind = PrecipitationKind.Rain;
    public int count = 700;
    /// <summary>Half the box's width and depth round the camera, and its height.</summary>
    public float radius = 22f, height = 18f;
    public Vector3 wind = new(1.2f, 0, 0.6f);

    internal Vector3[] drops = [];
    internal static DrawList<Precipitation> enabledFields => Runtime.Part(static r => r.Registry<DrawList<Precipitation>>());
    Random random = new(5);
    Vector3 centre;

    public float fallSpeed => kind == PrecipitationKind.Rain ? 16f : 1.6f;

    public override void OnEnable()
    {
        enabledFields.Add(this);
        if (drops.Length != count) Scatter();
    }

    public override void OnDisable() => enabledFields.Remove(this);
    public override void OnDestroyed() => enabledFields.Remove(this);

    void Scatter()
    {
        random = new Random(5);
        centre = Camera.main?.transform.position ?? transform.position;
        drops = new Vector3[Math.Clamp(count, 0, 20000)];
        for (int i = 0; i < drops.Length; i++)
            drops[i] = centre + new Vector3((random.NextSingle() * 2 - 1) * radius, (random.NextSingle() - 0.3f) * height, (random.NextSingle() * 2 - 1) * radius);
    }

    public override void OnFrame() => Simulate(Time.deltaTime, Camera.main?.transform.position ?? transform.position);

    /// <summary>Moves the drops on by dt and keeps them in the box round <paramref name="around"/>.</summary>
    public void Simulate(float dt, Vector3 around)
    {
        if (drops.Length != Math.Clamp(count, 0, 20000)) Scatter();
        centre = around;
        var fall = new Vector3(wind.X, -fallSpeed, wind.Z);
        float t = Time.time;
        for (int i = 0; i < drops.Length; i++)
        {
            var d = drops[i] + fall * dt;
            // Snow drifts from side to side as it falls.
            if (kind == PrecipitationKind.Snow) d.X += MathF.Sin(t * 1.3f + i) * 0.4f * dt;
            d.X = Wrap(d.X, around.X - radius, around.X + radius);
            d.Z = Wrap(d.Z, around.Z - radius, around.Z + radius);
            d.Y = Wrap(d.Y, around.Y - height * 0.3f, around.Y + height * 0.7f);
            drops[i] = d;
        }
    }

    static float Wrap(float v, float lo, float hi)
    {
        float span = hi - lo;
        if (span <= 0) return lo;
        if (v < lo) v += span * MathF.Ceiling((lo - v) / span);
        else if (v > hi) v -= span * MathF.Ceiling((v - hi) / span);
        return v;
    }

    /// <summary>Where the falling drops are (the window host draws them).</summary>
    public IReadOnlyList<Vector3> positions => drops;
}

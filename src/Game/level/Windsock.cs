using System.Numerics;
using TaigaEngine;

/// <summary>
/// The striped sock on a pole at a finish: it streams the way the level's wind blows (the rain's or the snow's,
/// or a light breeze in dry weather), droops when the wind is weak and flutters harder in rain and snow.
/// </summary>
public class Windsock : Component
{
    /// <summary>The part that turns: its mesh is made here, the mouth at its origin and the tail along its +Z.</summary>
    [Required] public MeshRenderer? sock;
    /// <summary>The air in dry weather, metres a second, where no rain or snow brings a wind of its own.</summary>
    public Vector3 breeze = new(0.8f, 0, -0.5f);
    /// <summary>How fast the sock swings round to a new wind, per second.</summary>
    public float swing = 1.5f;

    Precipitation? weather;
    Vector3 aim = Vector3.UnitZ;
    float phase;

    /// <summary>The wind the sock follows now: the weather's where it rains or snows, else the breeze.</summary>
    public Vector3 wind => weather != null && weather.isActiveAndEnabled ? weather.wind : breeze;

    /// <summary>True while rain or snow is falling, which makes the sock flutter harder.</summary>
    public bool stormy => weather != null && weather.isActiveAndEnabled;

    public override void OnCreate()
    {
        if (sock == null) return;
        sock.shape = MeshShape.Custom;
        sock.mesh = SockMesh();
    }

    // The level's weather is made by its game manager as the scene is created, so it is there by now.
    public override void OnFirstFrame()
    {
        weather = SceneObject.FindComponent<Precipitation>();
        aim = Downwind(wind, aim);
        // Socks side by side should not flap in step.
        phase = transform.position.X * 0.37f + transform.position.Z * 0.61f;
        if (sock != null) sock.transform.rotation = MathX.LookRotation(Pointing(wind, aim, 0f, stormy), Vector3.UnitY);
    }

    public override void OnFrame()
    {
        if (sock == null) return;
        float dt = Math.Min(Time.deltaTime, 0.1f);
        var target = Downwind(wind, aim);
        aim = Vector3.Normalize(Vector3.Lerp(aim, target, 1f - MathF.Exp(-swing * dt)) + target * 1e-4f);
        phase += dt;
        sock.transform.rotation = MathX.LookRotation(Pointing(wind, aim, phase, stormy), Vector3.UnitY);
    }

    /// <summary>The flat direction the wind blows towards; a calm keeps the last one.</summary>
    public static Vector3 Downwind(Vector3 wind, Vector3 last)
    {
        var flat = new Vector3(wind.X, 0, wind.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : last;
    }

    /// <summary>
    /// Where the sock's tail points at time <paramref name="t"/>: along <paramref name="aim"/>, dropped towards the
    /// pole as the wind weakens (a full sock from 1.2 m/s), swaying a few degrees, more and faster in a storm.
    /// </summary>
    public static Vector3 Pointing(Vector3 wind, Vector3 aim, float t, bool storm)
    {
        float speed = new Vector2(wind.X, wind.Z).Length();
        float droop = 75f * (1f - MathX.Clamp01(speed / 1.2f));
        float sway = storm ? 11f : 3f, rate = storm ? 7f : 2.5f;
        float yaw = sway * (MathF.Sin(t * rate) + 0.4f * MathF.Sin(t * rate * 2.3f + 1f));
        float lift = 0.5f * sway * MathF.Sin(t * rate * 1.7f + 2f);
        float down = Math.Clamp(droop - lift, 0f, 85f) * MathX.Deg2Rad;
        var side = Vector3.Transform(aim, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad));
        return Vector3.Normalize(side * MathF.Cos(down) - Vector3.UnitY * MathF.Sin(down));
    }

    /// <summary>A tapering tube of orange and white bands, a few dozen triangles.</summary>
    static Mesh SockMesh()
    {
        const int bands = 4, sides = 8;
        const float length = 1.8f, mouth = 0.32f, tail = 0.14f;
        var b = new MeshBuilder();
        float step = length / bands;
        for (int i = 0; i < bands; i++)
        {
            float r0 = mouth + (tail - mouth) * i / bands, r1 = mouth + (tail - mouth) * (i + 1) / bands;
            b.color = i % 2 == 0 ? new Color(0.95f, 0.42f, 0.1f) : new Color(0.96f, 0.95f, 0.92f);
            // The band's cut cone stands on Y; turned so it runs along +Z from the mouth.
            var place = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, step * (i + 0.5f));
            b.Add(MeshBuilder.Frustum(r0, r1, step, sides, "Band", caps: false), place);
        }
        return b.Build("Windsock");
    }
}

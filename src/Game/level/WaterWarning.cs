using System.Numerics;
using TaigaEngine;

/// <summary>
/// Warns before the car drives into water deeper than it can ford, with a lamp and a short message, and once the
/// car is in it counts down to the game-over screen. Its panel stands apart from the driving controls, which the
/// game over hides.
/// </summary>
public class WaterWarning : Component
{
    public SceneObject? panel;
    public Image? lamp;
    /// <summary>The dashboard's water lamp, blinking with the panel's; added to the dashboard when not set.</summary>
    public DashboardLamp? dashLamp;
    public Text? message;
    /// <summary>Metres ahead that are looked at when standing; more with speed (a second and a half of driving).</summary>
    public float lookAhead = 10f;
    /// <summary>A surface this far above a deep volume's top still counts as too deep: the car's body would reach the volume.</summary>
    public float margin = 0.3f;
    public string aheadText = "Deep water ahead!\nToo deep to drive through: turn back.";
    public string sinkingText = "The car is sinking!  {0}";
    public Color warnColor = new(0.88f, 0.65f, 0.25f);
    public Color sinkColor = new(0.85f, 0.33f, 0.23f);

    BoxCollider[] deep = [];
    Terrain? ground;

    /// <summary>What is shown now: nothing, the warning ahead, or the sinking countdown.</summary>
    public enum State { None, Ahead, Sinking }

    public State Shown { get; private set; }

    public override void OnFirstFrame()
    {
        deep = SceneObject.FindComponents<GameOver>().Select(c => c.GetComponent<BoxCollider>())
            .Concat(SceneObject.FindComponents<LoseTrigger>().Select(c => c.GetComponent<BoxCollider>()))
            .OfType<BoxCollider>().ToArray();
        ground = Terrain.activeTerrain;
        dashLamp ??= Dashboard.instance?.AddLamp("WaterLamp", "WATER", warnColor);
        Show(State.None, "");
    }

    public override void OnFrame()
    {
        var gm = GameManager.instance;
        var car = gm?.playerTransform;
        if (gm == null || car == null || gm.lose_screen is { activeSelf: true })
        {
            Show(State.None, "");
            return;
        }
        if (gm.GameOverIn > 0f && gm.GameOverCause == CauseOfDeath.drowning)
            Show(State.Sinking, string.Format(System.Globalization.CultureInfo.InvariantCulture, sinkingText, (int)MathF.Ceiling(gm.GameOverIn)));
        else if (gm.GameOverIn < 0f && DeepAhead(car)) Show(State.Ahead, aheadText);
        else Show(State.None, "");
        // The lamps blink, faster when sinking.
        var c = Shown == State.Sinking ? sinkColor : warnColor;
        bool on = Shown != State.None && MathF.Sin(Time.unscaledTime * (Shown == State.Sinking ? 6f : 3f) * MathF.PI) > 0f;
        if (lamp != null && Shown != State.None) lamp.color = on ? c : c * 0.45f;
        if (dashLamp != null)
        {
            dashLamp.litColor = c;
            dashLamp.lit = on;
        }
    }

    void Show(State state, string text)
    {
        if (state != Shown && state != State.None) Log.Info(state == State.Ahead ? "Deep water warning" : "Sinking countdown");
        Shown = state;
        panel?.SetActive(state != State.None);
        if (message != null && message.text != text) message.text = text;
    }

    /// <summary>Deep water where the car is heading: along its movement, or its nose when it stands.</summary>
    bool DeepAhead(Transform car)
    {
        if (deep.Length == 0) return false;
        var body = car.GetComponent<Rigidbody>();
        var v = body != null ? body.velocity : Vector3.Zero;
        var flatV = new Vector3(v.X, 0f, v.Z);
        var dir = flatV.Length() > 1f ? Vector3.Normalize(flatV) : MathX.SafeNormalize(new Vector3(car.forward.X, 0f, car.forward.Z));
        float reach = lookAhead + flatV.Length() * 1.5f;
        for (float d = 0f; d <= reach; d += 2f)
            if (IsDeep(car.position + dir * d)) return true;
        return false;
    }

    /// <summary>What a car would stand on there: a pier or a slab of ice over the water, or else the ground.</summary>
    float SurfaceAt(Vector3 p, float top)
    {
        var body = GameManager.instance?.playerTransform?.GetComponent<Rigidbody>();
        var from = new Vector3(p.X, top + 30f, p.Z);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f, LayerMask.DefaultRaycastLayers, body)) return hit.point.Y;
        return ground != null ? ground.SampleHeight(p) : float.NegativeInfinity;
    }

    /// <summary>Over a deep volume, where the ground lies low enough for the car's body to reach it.</summary>
    public bool IsDeep(Vector3 p)
    {
        foreach (var box in deep)
        {
            if (box == null) continue;
            var local = box.transform.InverseTransformPoint(p) - box.center;
            var half = box.size / 2f;
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z) continue;
            float top = box.transform.TransformPoint(box.center + new Vector3(0f, half.Y, 0f)).Y;
            if (SurfaceAt(p, top) < top + margin) return true;
        }
        return false;
    }
}

using System.Numerics;
using TaigaEngine;

/// <summary>
/// The player's car lamps: headlights that light the road ahead and red tail lights, on from dusk to dawn.
/// Fitted to the car's own size when it is created.
/// </summary>
public class CarLights : Component
{
    /// <summary>Lamps come on when the night has gone this far (see <see cref="Light.nightAmount"/>).</summary>
    public float onAtNight = 0.2f;
    public Color headOn = new(1f, 0.97f, 0.82f);
    public Color headOff = new(0.62f, 0.63f, 0.6f);
    public Color tailOn = new(1f, 0.12f, 0.08f);
    public Color tailOff = new(0.45f, 0.08f, 0.06f);

    [NotSceneData] public Headlamp? lamp;
    readonly List<MeshRenderer> heads = new(), tails = new();
    bool? shown;

    public bool lit => lamp != null && lamp.on;

    public override void OnCreate()
    {
        // The car's own lamp parts ("Headlight…", "Taillight…") light up; a car without them gets small lenses.
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            var n = r.sceneObject.name;
            if (n.StartsWith("Headlight", StringComparison.OrdinalIgnoreCase)) heads.Add(r);
            else if (n.StartsWith("Taillight", StringComparison.OrdinalIgnoreCase)) tails.Add(r);
        }
        var (min, max) = LocalBox();
        float front = max.Z, rear = min.Z, half = (max.X - min.X) * 0.5f, mid = (min.X + max.X) * 0.5f;
        float y = min.Y + (max.Y - min.Y) * 0.42f;
        var at = new Vector3(mid, y, front);
        if (heads.Count > 0)
            at = heads.Aggregate(Vector3.Zero, (a, h) => a + transform.InverseTransformPoint(h.bounds.center)) / heads.Count + new Vector3(0, 0, 0.1f);
        else
            foreach (var side in new[] { -1f, 1f })
                heads.Add(Lens("Headlight", new Vector3(mid + side * half * 0.62f, y, front + 0.02f), new Vector3(0.32f, 0.2f, 0.06f)));
        if (tails.Count == 0)
            foreach (var side in new[] { -1f, 1f })
                tails.Add(Lens("Taillight", new Vector3(mid + side * half * 0.78f, y, rear - 0.02f), new Vector3(0.22f, 0.16f, 0.06f)));
        foreach (var r in heads.Concat(tails)) r.material.unlit = true;
        lamp = sceneObject.AddComponent<Headlamp>();
        lamp.offset = at;
        Refresh();
    }

    public override void OnFrame() => Refresh();

    void Refresh()
    {
        bool on = Light.nightAmount >= onAtNight;
        if (lamp != null) lamp.on = on;
        if (shown == on) return;
        shown = on;
        foreach (var h in heads) h.color = on ? headOn : headOff;
        foreach (var t in tails) t.color = on ? tailOn : tailOff;
    }

    MeshRenderer Lens(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name) { layer = sceneObject.layer };
        o.transform.SetParent(transform, false);
        o.transform.localPosition = at;
        o.transform.localScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.material.unlit = true;
        r.castShadows = false;
        return r;
    }

    /// <summary>The box round the car's drawn parts in its own space (a plain car-sized box when it has none).</summary>
    (Vector3 min, Vector3 max) LocalBox()
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var p = transform.InverseTransformPoint(corner);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                any = true;
            }
        }
        return any ? (min, max) : (new Vector3(-0.9f, 0f, -2f), new Vector3(0.9f, 1.6f, 2f));
    }
}

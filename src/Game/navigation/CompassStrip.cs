using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// A compass strip across the top of the screen: the directions scroll past as the view turns, the car's mark
/// sits in the middle, and the next route point and the finish show where they lie (held at the strip's ends
/// while behind), the next point with how far it is.
/// </summary>
public class CompassStrip : Component
{
    DrivingLevelRef level;
    NavigationController? navigation;
    public RectTransform? strip;
    public RectTransform? waypointMark, finishMark;
    public Text? waypointDistance;
    public Transform? finish;
    /// <summary>Degrees of view the strip's width spans.</summary>
    public float span = 180f;
    public int letterSize = 15;
    public Color letterColor = new(0.95f, 0.9f, 0.78f);
    public Color minorColor = new(0.56f, 0.66f, 0.6f);
    /// <summary>The letters run along the upper half, the marks along the lower.</summary>
    public float letterY = -7f;

    static readonly string[] names = ["N", "NE", "E", "SE", "S", "SW", "W", "NW"];
    readonly List<RectTransform> letters = new();
    int shownMetres = -1;

    public override void OnFirstFrame()
    {
        if (strip == null) return;
        for (int i = 0; i < names.Length; i++)
        {
            var o = new SceneObject("Dir" + names[i]);
            var rt = o.AddComponent<RectTransform>();
            o.transform.SetParent(strip.transform, false);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(34, 24);
            var t = o.AddComponent<Text>();
            t.text = names[i];
            t.fontSize = i % 2 == 0 ? letterSize : letterSize - 3;
            t.bold = i % 2 == 0;
            t.color = i % 2 == 0 ? letterColor : minorColor;
            t.alignment = TextAnchor.MiddleCenter;
            letters.Add(rt);
        }
        // The marks go over the letters.
        waypointMark?.transform.SetAsLastSibling();
        finishMark?.transform.SetAsLastSibling();
    }

    /// <summary>Compass bearing of a level direction: 0 along +z (north), 90 along +x (east).</summary>
    public static float Bearing(Vector3 d) => MathX.Wrap360(MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg);

    /// <summary>How far right of the view's middle a bearing lies, in degrees (-180..180).</summary>
    public static float Offset(float bearing, float viewBearing) => MathF.IEEERemainder(bearing - viewBearing, 360f);

    public override void OnFrame()
    {
        if (strip == null) return;
        var cam = Camera.main;
        if (cam == null) return;
        var view = MathX.ProjectOnPlane(cam.transform.forward, Vector3.UnitY);
        if (view.LengthSquared() < 1e-6f) view = MathX.ProjectOnPlane(cam.transform.up, Vector3.UnitY);
        float viewBearing = Bearing(view);
        float half = strip.rect.width * 0.5f;
        float perDegree = strip.rect.width / span;
        for (int i = 0; i < letters.Count; i++)
        {
            float x = Offset(i * 45f, viewBearing) * perDegree;
            bool inside = MathF.Abs(x) <= half - 12f;
            if (letters[i].sceneObject.activeSelf != inside) letters[i].sceneObject.SetActive(inside);
            if (inside) letters[i].anchoredPosition = new Vector2(x, letterY);
        }
        var eye = cam.transform.position;
        navigation ??= SceneObject.FindComponent<NavigationController>();
        var next = navigation?.currentPath is { Count: > 0 } path ? path[0]?.transform : null;
        Place(waypointMark, next, eye, viewBearing, perDegree, half);
        KeepDistanceOnStrip(half);
        Place(finishMark, finish != null && finish.position != Vector3.Zero ? finish : null, eye, viewBearing, perDegree, half);
        if (waypointDistance != null && next != null && level.Get()?.CarTransform is { } car)
        {
            int metres = (int)MathF.Round(Vector3.Distance(car.position, next.position) / 10f) * 10;
            if (metres != shownMetres)
            {
                shownMetres = metres;
                waypointDistance.text = metres.ToString(CultureInfo.InvariantCulture) + " m";
            }
        }
    }

    /// <summary>The distance reads beside the next point's mark; near the strip's right end it goes to the mark's left so it stays on the strip.</summary>
    void KeepDistanceOnStrip(float half)
    {
        if (waypointMark == null || waypointDistance?.sceneObject.GetComponent<RectTransform>() is not { } label) return;
        float room = half - waypointMark.anchoredPosition.X - waypointMark.rect.width * 0.5f;
        bool left = room < label.sizeDelta.X + 6f;
        float side = left ? 0f : 1f;
        if (label.pivot.X == 1f - side) return;
        label.anchorMin = label.anchorMax = new Vector2(side, 0.5f);
        label.pivot = new Vector2(1f - side, 0.5f);
        label.anchoredPosition = new Vector2(left ? -6f : 6f, label.anchoredPosition.Y);
        waypointDistance.alignment = left ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
    }

    static void Place(RectTransform? mark, Transform? target, Vector3 eye, float viewBearing, float perDegree, float half)
    {
        if (mark == null) return;
        bool on = target != null;
        if (mark.sceneObject.activeSelf != on) mark.sceneObject.SetActive(on);
        if (!on) return;
        float x = Offset(Bearing(target!.position - eye), viewBearing) * perDegree;
        mark.anchoredPosition = new Vector2(Math.Clamp(x, -half + 8f, half - 8f), mark.anchoredPosition.Y);
    }
}

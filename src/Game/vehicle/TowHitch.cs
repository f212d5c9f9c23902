using System.Numerics;
using TaigaEngine;

/// <summary>
/// The car's tow hitch: the ball a trailer's drawbar eye sits on, at <see cref="point"/> in the car's own space. A
/// car template may carry a "TowHitch" child to place it; otherwise it goes just behind the middle of the rear of
/// the car's solid box, a little above its floor, which suits every car of the catalogue.
/// </summary>
public class TowHitch : Component
{
    /// <summary>Behind the rear of the body, metres.</summary>
    public const float Overhang = 0.2f;
    /// <summary>Above the bottom of the body, metres.</summary>
    public const float Rise = 0.1f;

    public Vector3 point;

    public Rigidbody? body => GetComponent<Rigidbody>();
    public Vector3 WorldPoint => transform.TransformPoint(point);

    /// <summary>The car's hitch, placed once from its template.</summary>
    public static TowHitch Fit(SceneObject car)
    {
        var hitch = car.GetComponent<TowHitch>() ?? car.AddComponent<TowHitch>();
        hitch.point = PointOf(car);
        return hitch;
    }

    internal static Vector3 PointOf(SceneObject car)
    {
        var t = car.transform;
        foreach (var c in t.Children)
            if (c.sceneObject.name == "TowHitch") return t.InverseTransformPoint(c.position);
        BoxCollider? hull = null;
        foreach (var box in car.GetComponents<BoxCollider>())
            if (!box.isTrigger && (hull == null || box.size.Z > hull.size.Z)) hull = box;
        if (hull == null) return new Vector3(0f, 0f, -2.5f);
        return hull.center + new Vector3(0f, -hull.size.Y / 2 + Rise, -hull.size.Z / 2 - Overhang);
    }
}

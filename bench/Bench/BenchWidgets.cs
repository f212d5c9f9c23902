using System.Numerics;
using TaigaEngine;

namespace Bench;

/// <summary>Interface objects placed by their top-left corner, for the benchmarks' screens.</summary>
internal static class BenchWidgets
{
    public static SceneObject Widget(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = topLeft;
        rt.sizeDelta = size;
        return o;
    }
}

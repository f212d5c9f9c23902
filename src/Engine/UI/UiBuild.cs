using System.Numerics;

namespace TaigaEngine;

/// <summary>Interface objects made in code, for the screens and panels that build themselves.</summary>
public static class UiBuild
{
    /// <summary>A child with its pivot on the anchor point, placed <paramref name="at"/> from it.</summary>
    public static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return o;
    }

    /// <summary>A text that fills its parent.</summary>
    public static Text FillLabel(SceneObject parent, string name, string text, int fontSize, TextAnchor align, bool bold = true)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.AddComponent<RectTransform>().Stretch();
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.bold = bold;
        return t;
    }
}

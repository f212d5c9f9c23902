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

    /// <summary>Makes the object a button of that colour with the usual tints, and a bold label over it, 8 px in from each side.</summary>
    public static (Button button, Text label) Button(SceneObject o, string label, Color color, Action act, int fontSize)
    {
        o.AddComponent<Image>().color = color;
        var b = o.AddComponent<Button>();
        b.colors.normalColor = new Color(0.86f, 0.86f, 0.86f);
        b.colors.highlightedColor = Color.white;
        b.colors.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        b.onClick.AddListener(act);
        var rt = Widget(o, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, 0)).GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = label;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.bold = true;
        return (b, t);
    }
}

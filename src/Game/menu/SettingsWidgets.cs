/*
 * Builds the buttons, labels and sliders of panels made in code, so that they share one palette
 * and text style. Each maker gets its objects through UiBuild and then sets the colours;
 * MakeSlider also joins its fill and handle to a Slider and tints it. Only the fixed colours are
 * kept here: the caller holds on to what is returned and adds its own listeners, as SoundSettings
 * does for each volume row.
 */
using System.Numerics;
using TaigaEngine;

/// <summary>The settings screen's panels built in code: their buttons, labels and sliders look like the scene's.</summary>
public static class SettingsWidgets
{
    public static readonly Color Selected = new(0.91f, 0.54f, 0.17f);
    public static readonly Color Normal = new(0.54f, 0.36f, 0.22f);
    public static readonly Color TextColor = new(1f, 0.95f, 0.87f);

    static void Tints(ColorBlock c)
    {
        c.normalColor = new Color(0.86f, 0.86f, 0.86f);
        c.highlightedColor = Color.white;
        c.pressedColor = new Color(0.7f, 0.7f, 0.7f);
    }

    public static Button MakeButton(SceneObject o, string label, Color color, Action act)
    {
        var (b, t) = UiBuild.Button(o, label, color, act, 22);
        t.color = TextColor;
        return b;
    }

    public static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string text, int fontSize, TextAnchor align)
    {
        var t = UiBuild.Widget(parent, name, anchor, at, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.color = TextColor;
        t.bold = true;
        return t;
    }

    /// <summary>A 0-to-1 slider with a fill and a handle, as the volume row's.</summary>
    public static Slider MakeSlider(SceneObject o, float value)
    {
        o.AddComponent<Image>().color = new Color(0.12f, 0.08f, 0.05f, 1f);
        // The fill is anchored across the whole track with its pivot on the left edge, so it
        // belongs to the track's width and not to a fixed size.
        var fill = UiBuild.Widget(o, "Fill", new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var frt = fill.GetComponent<RectTransform>()!;
        frt.anchorMin = Vector2.Zero;
        frt.anchorMax = Vector2.One;
        frt.pivot = new Vector2(0, 0.5f);
        fill.AddComponent<Image>().color = Selected;
        var handle = UiBuild.Widget(o, "Handle", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(24, 40));
        handle.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        handle.AddComponent<Image>().color = TextColor;
        var s = o.AddComponent<Slider>();
        s.minValue = 0f;
        s.maxValue = 1f;
        s.fillRect = frt;
        s.handleRect = handle.GetComponent<RectTransform>();
        Tints(s.colors);
        // Set once the range and both parts are in place, and without notifying: showing a stored
        // value is not a change made by the player.
        s.SetValueWithoutNotify(value);
        return s;
    }
}

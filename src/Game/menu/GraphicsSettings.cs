using System.Numerics;
using TaigaEngine;

/// <summary>
/// The graphics part of the settings screen: a "GRAPHICS" button beside the others that opens a panel with the
/// preset (Low, Medium, High, Custom) and the custom choices (shadows, draw distance, particles, antialiasing,
/// resolution scale). Built in code on the settings screen; every choice is saved at once.
/// </summary>
public class GraphicsSettings : Component
{
    public Color selectedColor = SettingsWidgets.Selected;
    public Color normalColor = SettingsWidgets.Normal;
    public Color textColor = SettingsWidgets.TextColor;

    [NotSceneData] public SceneObject? panel;
    [NotSceneData] public Button? openButton;
    readonly List<(Button button, Func<bool> selected)> choices = new();
    Text? note;

    static readonly (string label, float value)[] Distances = [("NEAR", 0.7f), ("NORMAL", 1f), ("FAR", 1.25f)];
    static readonly (string label, float value)[] ParticleAmounts = [("FEW", 0.4f), ("SOME", 0.7f), ("ALL", 1f)];
    static readonly (string label, float value)[] Scales = [("50%", 0.5f), ("75%", 0.75f), ("100%", 1f)];

    public override void OnCreate()
    {
        var open = UiBuild.Widget(sceneObject, "GraphicsButton", Vector2.Zero, new Vector2(40, 30), new Vector2(240, 60));
        openButton = MakeButton(open, "GRAPHICS", normalColor, () => Show(true));

        panel = UiBuild.Widget(sceneObject, "GraphicsPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var rt = panel.GetComponent<RectTransform>()!;
        rt.anchorMax = Vector2.One;
        panel.AddComponent<Image>().color = new Color(0.13f, 0.09f, 0.06f, 1f);
        Label(panel, "Title", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 60), "GRAPHICS", 40, TextAnchor.MiddleCenter);

        float y = 120;
        Row("QUALITY", ref y, [
            ("LOW", () => Pick(QualityPreset.Low), () => GraphicsQuality.preset == QualityPreset.Low),
            ("MEDIUM", () => Pick(QualityPreset.Medium), () => GraphicsQuality.preset == QualityPreset.Medium),
            ("HIGH", () => Pick(QualityPreset.High), () => GraphicsQuality.preset == QualityPreset.High),
            ("CUSTOM", () => Pick(QualityPreset.Custom), () => GraphicsQuality.preset == QualityPreset.Custom)]);
        Row("SHADOWS", ref y, [
            ("OFF", () => Custom(m => m with { shadows = ShadowQuality.Off }), () => GraphicsQuality.shadows == ShadowQuality.Off),
            ("SOFT", () => Custom(m => m with { shadows = ShadowQuality.Blob }), () => GraphicsQuality.shadows == ShadowQuality.Blob),
            ("SUN MAP", () => Custom(m => m with { shadows = ShadowQuality.Map }), () => GraphicsQuality.shadows == ShadowQuality.Map)]);
        Row("DRAW DISTANCE", ref y, Distances.Select(d => Choice(d.label, d.value, m => m with { drawDistance = d.value }, () => GraphicsQuality.drawDistance)).ToArray());
        Row("PARTICLES", ref y, ParticleAmounts.Select(d => Choice(d.label, d.value, m => m with { particles = d.value }, () => GraphicsQuality.particles)).ToArray());
        Row("ANTIALIASING", ref y, [
            ("OFF", () => Custom(m => m with { antialiasing = false }), () => !GraphicsQuality.antialiasing),
            ("ON", () => Custom(m => m with { antialiasing = true }), () => GraphicsQuality.antialiasing)]);
        Row("RESOLUTION", ref y, Scales.Select(d => Choice(d.label, d.value, m => m with { resolutionScale = d.value }, () => GraphicsQuality.resolutionScale)).ToArray());
        note = Label(panel, "Note", new Vector2(0.5f, 0), new Vector2(0, y + 4), new Vector2(1040, 40), "", 20, TextAnchor.MiddleCenter);

        var close = UiBuild.Widget(panel, "GraphicsBackButton", new Vector2(0, 1), new Vector2(40, -30), new Vector2(200, 60));
        MakeButton(close, "BACK", normalColor, () => Show(false));
        panel.SetActive(false);
        Refresh();
    }

    public void Show(bool on)
    {
        if (panel == null) return;
        panel.SetActive(on);
        if (on) Refresh();
    }

    public void Pick(QualityPreset p)
    {
        // Custom keeps what is set and lets the rows below change it.
        GraphicsQuality.Use(p);
        Saved();
    }

    void Custom(Func<GraphicsQuality.Mix, GraphicsQuality.Mix> change)
    {
        GraphicsQuality.UseCustom(change(GraphicsQuality.current));
        Saved();
    }

    void Saved()
    {
        GraphicsQuality.Save();
        Log.Info("Graphics set to {0}", GraphicsQuality.Describe());
        Refresh();
    }

    (string, Action, Func<bool>) Choice(string label, float value, Func<GraphicsQuality.Mix, GraphicsQuality.Mix> change, Func<float> now) =>
        (label, () => Custom(change), () => MathF.Abs(now() - value) < 0.01f);

    void Refresh()
    {
        foreach (var (b, selected) in choices)
            if (b.graphic is { } g) g.color = selected() ? selectedColor : normalColor;
        if (note != null)
            note.text = GraphicsQuality.antialiasing != WindowAntialiased ? "Antialiasing changes when the game is started again." : "";
    }

    /// <summary>Whether the window was opened with antialiasing (it cannot change while open).</summary>
    static readonly bool WindowAntialiased = GraphicsQuality.antialiasing;

    void Row(string caption, ref float y, (string label, Action act, Func<bool> selected)[] options)
    {
        var row = UiBuild.Widget(panel!, caption, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(1040, 56));
        Label(row, "Caption", Vector2.Zero, Vector2.Zero, new Vector2(260, 56), caption, 24, TextAnchor.MiddleLeft);
        float x = 280;
        foreach (var (label, act, selected) in options)
        {
            var o = UiBuild.Widget(row, caption + ":" + label, Vector2.Zero, new Vector2(x, 4), new Vector2(176, 48));
            choices.Add((MakeButton(o, label, normalColor, act), selected));
            x += 186;
        }
        y += 70;
    }

    Button MakeButton(SceneObject o, string label, Color color, Action act) => SettingsWidgets.MakeButton(o, label, color, act);

    Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string text, int fontSize, TextAnchor align)
    {
        var t = SettingsWidgets.Label(parent, name, anchor, at, size, text, fontSize, align);
        t.color = textColor;
        return t;
    }
}

using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// The graphics part of the settings screen: a "GRAPHICS" button beside the others that opens a panel of two pages.
/// PICTURE has the preset (Low, Medium, High, Custom) and the custom choices (shadows, draw distance, particles,
/// antialiasing, resolution scale); DISPLAY has vsync, the frame cap, the interface size, pausing when the window
/// goes to the back, and the unit of speed. Built in code on the settings screen, which also gets the game's
/// version in a corner; every choice is saved at once.
/// </summary>
public class GraphicsSettings : Component
{
    public Color selectedColor = SettingsWidgets.Selected;
    public Color normalColor = SettingsWidgets.Normal;
    public Color textColor = SettingsWidgets.TextColor;

    [NotSceneData] public SceneObject? panel;
    [NotSceneData] public Button? openButton;
    [NotSceneData] public SceneObject? picturePage, displayPage;
    readonly List<(Button button, Func<bool> selected)> choices = new();
    Text? note;
    SceneObject? page;
    readonly List<SceneObject> hidden = new();

    /// <summary>
    /// In this list and the two below, values lie at least 0.25 apart, well over the 0.01 tolerance
    /// in Choice, so at most one button in a row lights up.
    /// </summary>
    static readonly (string label, float value)[] Distances = [("NEAR", 0.7f), ("NORMAL", 1f), ("FAR", 1.25f)];
    static readonly (string label, float value)[] ParticleAmounts = [("FEW", 0.4f), ("SOME", 0.7f), ("ALL", 1f)];
    static readonly (string label, float value)[] Scales = [("50%", 0.5f), ("75%", 0.75f), ("100%", 1f)];

    public override void OnCreate()
    {
        var open = UiBuild.Widget(sceneObject, "GraphicsButton", Vector2.Zero, new Vector2(40, 104), new Vector2(240, 52));
        openButton = MakeButton(open, "GRAPHICS", normalColor, () => Show(true));

        var version = Label(sceneObject, "VersionText", new Vector2(1, 1), new Vector2(-16, -4), new Vector2(300, 26),
            GameDefinition.Current.ProductName + " " + GameDefinition.Current.Version, 14, TextAnchor.LowerRight);
        version.bold = false;
        version.color = textColor with { a = 0.6f };

        panel = UiBuild.Widget(sceneObject, "GraphicsPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.anchorMax = Vector2.One;
        // Over the whole menu, the gold box too; its own backdrop hides what lies beneath.
        panel.AddComponent<ModalPanel>().dim = new Color(0f, 0f, 0f, 0f);
        // The backdrop is a child of its own, as on the settings screen: what lies on it is then laid out and
        // checked like any screen's rows.
        var backdrop = UiBuild.Widget(panel, "GraphicsBackdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        backdrop.GetComponent<RectTransform>()!.anchorMax = Vector2.One;
        backdrop.AddComponent<Image>().color = new Color(0.13f, 0.09f, 0.06f, 1f);
        Label(panel, "Title", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1000, 80), "GRAPHICS", 40, TextAnchor.MiddleCenter);

        page = picturePage = Page("PicturePage");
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
        note = Label(picturePage, "Note", new Vector2(0.5f, 0), new Vector2(0, y + 4), new Vector2(1040, 40), "", 20, TextAnchor.MiddleCenter);

        page = displayPage = Page("DisplayPage");
        y = 120;
        Row("VSYNC", ref y, [
            ("OFF", () => Display(() => DisplaySettings.SetVSync(false)), () => !DisplaySettings.vsync),
            ("ON", () => Display(() => DisplaySettings.SetVSync(true)), () => DisplaySettings.vsync)]);
        Row("FRAME CAP", ref y, DisplaySettings.FrameCaps.Select(fps => (
            fps > 0 ? fps.ToString(CultureInfo.InvariantCulture) : "NONE",
            (Action)(() => Display(() => DisplaySettings.SetFrameCap(fps))),
            (Func<bool>)(() => DisplaySettings.frameCap == fps))).ToArray());
        Row("INTERFACE SIZE", ref y, DisplaySettings.InterfaceSizes.Select(share => (
            (int)MathF.Round(share * 100f) + "%",
            (Action)(() => Display(() => DisplaySettings.SetInterfaceSize(share))),
            (Func<bool>)(() => MathF.Abs(DisplaySettings.interfaceSize - share) < 0.01f))).ToArray());
        Row("BACKGROUND", ref y, [
            ("PAUSE", () => Display(() => FocusPause.SetEnabled(true)), () => FocusPause.Enabled),
            ("PLAY ON", () => Display(() => FocusPause.SetEnabled(false)), () => !FocusPause.Enabled)]);
        Row("SPEED", ref y, [
            ("KM/H", () => Display(() => SpeedUnits.Set(false)), () => !SpeedUnits.Miles),
            ("MPH", () => Display(() => SpeedUnits.Set(true)), () => SpeedUnits.Miles)]);

        var close = UiBuild.Widget(panel, "GraphicsBackButton", new Vector2(0, 1), new Vector2(40, -30), new Vector2(200, 60));
        var backButton = MakeButton(close, "BACK", normalColor, () => Show(false));
        var toPicture = UiBuild.Widget(panel, "PictureTab", new Vector2(1, 1), new Vector2(-250, -30), new Vector2(200, 60));
        choices.Add((MakeButton(toPicture, "PICTURE", normalColor, () => ShowPage(picturePage)), () => picturePage.activeSelf));
        var toDisplay = UiBuild.Widget(panel, "DisplayTab", new Vector2(1, 1), new Vector2(-40, -30), new Vector2(200, 60));
        choices.Add((MakeButton(toDisplay, "DISPLAY", normalColor, () => ShowPage(displayPage)), () => displayPage.activeSelf));
        displayPage.SetActive(false);
        panel.SetActive(false);
        // Escape or B closes the panel back to the settings screen, and the focus starts on its first row.
        var back = panel.AddComponent<MenuBack>();
        back.overlay = true;
        back.backButton = backButton;
        back.firstSelected = choices[0].button;

        Refresh();
    }

    public void Show(bool on)
    {
        if (panel == null) return;
        // The settings screen's own rows step aside while the panel is open, so neither the pointer nor the
        // arrows reach them beneath it.
        if (on && !panel.activeSelf)
        {
            hidden.Clear();
            foreach (var t in transform.Children.ToArray())
                if (t.sceneObject != panel && t.sceneObject.activeSelf)
                {
                    hidden.Add(t.sceneObject);
                    t.sceneObject.SetActive(false);
                }
        }
        panel.SetActive(on);
        if (!on)
        {
            foreach (var o in hidden) if (o.Alive) o.SetActive(true);
            hidden.Clear();
            // Back on the settings screen, the focus is where the player left it: on the GRAPHICS button.
            if (openButton != null) EventSystem.current?.SetSelectedGameObjectQuietly(openButton.sceneObject);
        }
        if (on) Refresh();
    }

    /// <summary>Shows one page of the panel (<see cref="picturePage"/> or <see cref="displayPage"/>).</summary>
    public void ShowPage(SceneObject? which)
    {
        picturePage?.SetActive(which == picturePage);
        displayPage?.SetActive(which == displayPage);
        Refresh();
    }

    void Display(Action change)
    {
        change();
        Refresh();
    }

    SceneObject Page(string name)
    {
        var o = UiBuild.Widget(panel!, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        o.GetComponent<RectTransform>()!.anchorMax = Vector2.One;
        return o;
    }

    public void Pick(QualityPreset p)
    {
        // Custom keeps what is set and lets the rows below change it.
        GraphicsQuality.Use(p);
        Saved();
    }

    void Custom(Func<GraphicsQuality.Mix, GraphicsQuality.Mix> change)
    {
        // Starts from the current mix and replaces one value, so after the Low preset a click on
        // SOFT keeps Low's other values.
        GraphicsQuality.UseCustom(change(GraphicsQuality.current));
        Saved();
    }

    void Saved()
    {
        GraphicsQuality.Save();
        Log.Info("Graphics set to {0}", GraphicsQuality.Describe());
        // One click can change several rows, as a preset does, so all option buttons are
        // recoloured.
        Refresh();
    }

    (string, Action, Func<bool>) Choice(string label, float value, Func<GraphicsQuality.Mix, GraphicsQuality.Mix> change, Func<float> now) =>
        (label, () => Custom(change), () => MathF.Abs(now() - value) < 0.01f);

    void Refresh()
    {
        // Only option buttons are in choices; GRAPHICS and BACK keep the colour they got in
        // MakeButton.
        foreach (var (b, selected) in choices)
            if (b.graphic is { } g) g.color = selected() ? selectedColor : normalColor;
        // WindowAntialiased is read once, when the class is initialised, and stays fixed. The note
        // therefore shows while the setting differs from that first value and clears when it is
        // switched back.
        if (note != null)
            note.text = GraphicsQuality.antialiasing != WindowAntialiased ? "Antialiasing changes when the game is started again." : "";
    }

    /// <summary>Whether the window was opened with antialiasing (it cannot change while open).</summary>
    static readonly bool WindowAntialiased = GraphicsQuality.antialiasing;

    void Row(string caption, ref float y, (string label, Action act, Func<bool> selected)[] options)
    {
        var row = UiBuild.Widget(page!, caption, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(1040, 56));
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

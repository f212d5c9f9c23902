using System.Numerics;
using TaigaEngine;

/// <summary>
/// The sound mixer of the settings screen: a "MIXER" button beside "GRAPHICS" (up from the sound row's
/// slider, which takes left and right itself) opens a panel with a volume row for the master, the engine, effects,
/// the interface, the ambience and the music, each kept in the preferences at once. Built in code on the settings
/// screen; arrows, Tab and the pad move through it like the other rows.
/// </summary>
public class SoundSettings : Component
{
    [NotSceneData] public SceneObject? panel;
    MenuBack? nav;
    readonly List<(Slider slider, Text value, SoundChannel? channel)> rows = new();

    public override void OnCreate()
    {
        var open = UiBuild.Widget(sceneObject, "SoundMixButton", Vector2.Zero, new Vector2(296, 104), new Vector2(180, 52));
        SettingsWidgets.MakeButton(open, "MIXER", SettingsWidgets.Normal, () => Show(true));

        panel = UiBuild.Widget(sceneObject, "SoundPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.SetActive(false);
        panel.GetComponent<RectTransform>()!.anchorMax = Vector2.One;
        panel.AddComponent<Image>().color = new Color(0.13f, 0.09f, 0.06f, 1f);
        panel.AddComponent<ModalPanel>().dim = new Color(0f, 0f, 0f, 0f);
        SettingsWidgets.Label(panel, "Title", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1000, 80), "SOUND", 40, TextAnchor.MiddleCenter);

        float y = 130;
        foreach (var (label, _, channel) in SoundVolumes.Rows)
        {
            var line = UiBuild.Widget(panel, label, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(1040, 56));
            SettingsWidgets.Label(line, "Caption", Vector2.Zero, Vector2.Zero, new Vector2(260, 56), label, 24, TextAnchor.MiddleLeft);
            var slider = SettingsWidgets.MakeSlider(UiBuild.Widget(line, label + ":VOLUME", Vector2.Zero, new Vector2(280, 14), new Vector2(520, 28)), SoundVolumes.Get(channel));
            var value = SettingsWidgets.Label(line, label + ":VALUE", Vector2.Zero, new Vector2(830, 0), new Vector2(140, 56), "", 24, TextAnchor.MiddleLeft);
            value.color = new Color(0.95f, 0.76f, 0.31f);
            var ch = channel;
            slider.onValueChanged.AddListener(v => Changed(ch, v));
            rows.Add((slider, value, channel));
            y += 74;
        }
        SettingsWidgets.Label(panel, "Note", new Vector2(0.5f, 0), new Vector2(0, y + 4), new Vector2(1040, 40),
            "Each step of the slider sounds the same: half way is about half as loud.", 20, TextAnchor.MiddleCenter);

        var close = UiBuild.Widget(panel, "SoundBackButton", new Vector2(0, 1), new Vector2(40, -30), new Vector2(200, 60));
        var back = SettingsWidgets.MakeButton(close, "BACK", SettingsWidgets.Normal, () => Show(false));
        nav = panel.AddComponent<MenuBack>();
        nav.overlay = true;
        nav.backButton = back;
        nav.firstSelected = rows.Count > 0 ? rows[0].slider : null;
        Refresh();
    }

    public void Show(bool on)
    {
        if (panel == null) return;
        if (on) Refresh();
        panel.SetActive(on);
        // The panel's rows wake after the panel itself: the focus goes to the first row once they have.
        if (on) nav?.Focus();
        else
        {
            Preferences.Save();
            GetComponent<SettingsMenu>()?.ShowVolume();
        }
    }

    void Changed(SoundChannel? channel, float v)
    {
        SoundVolumes.Set(channel, v);
        Refresh();
    }

    void Refresh()
    {
        foreach (var (slider, value, channel) in rows)
        {
            float v = SoundVolumes.Get(channel);
            slider.SetValueWithoutNotify(v);
            value.text = SettingsMenu.Percent(v);
        }
    }
}

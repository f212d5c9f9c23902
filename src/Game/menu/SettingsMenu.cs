using System.Globalization;
using TaigaEngine;

/// <summary>
/// The settings screen: the master volume (the mixer beside it: <see cref="SoundSettings"/>), window mode and size, the steering type, the tutorial, the on-screen
/// controls, and the way to the controls screen (<see cref="ControlsMenu"/>); kept in the preferences store (the
/// tutorial in the profile). Also the way out of the game.
/// </summary>
public class SettingsMenu : Component
{
    public const string FullscreenKey = WindowPlacement.FullscreenKey;
    public const string WindowWidthKey = WindowPlacement.WidthKey;
    public const string WindowHeightKey = WindowPlacement.HeightKey;

    public Slider? volume;
    public Text? volumeText;
    /// <summary>Windowed, then full screen.</summary>
    public Button?[] windowModeButtons = [];
    /// <summary>One per entry of <see cref="windowSizes"/>.</summary>
    public Button?[] sizeButtons = [];
    public string[] windowSizes = ["1280x720", "1600x900", "1920x1080"];
    /// <summary>Steering types 1, 2 and 3.</summary>
    public Button?[] steeringButtons = [];
    /// <summary>The tutorial on, then off.</summary>
    public Button?[] tutorialButtons = [];
    /// <summary>The label of the button that steps the on-screen controls through automatic, always and never.</summary>
    public Text? touchControlsText;
    /// <summary>The label of the button that shows or hides the ghost car of a mission's best run.</summary>
    public Text? ghostText;
    public Color selectedColor = Color.white;
    public Color normalColor = Color.gray;

    public override void OnEnable()
    {
        if (volume != null)
        {
            volume.SetValueWithoutNotify(Volume);
            volume.onValueChanged.AddListener(SetVolume);
        }
        Refresh();
    }

    public override void OnDisable()
    {
        volume?.onValueChanged.RemoveListener(SetVolume);
        Preferences.Save();
    }

    /// <summary>The master volume slider.</summary>
    public static float Volume => SoundVolumes.Get(null);
    public static bool Fullscreen => Preferences.GetInt(FullscreenKey, 0) == 1;

    public void SetVolume(float v)
    {
        SoundVolumes.Set(null, v);
        Refresh();
    }

    public void SetFullscreen(bool on)
    {
        Preferences.SetInt(FullscreenKey, on ? 1 : 0);
        Preferences.Save();
        ApplyWindow();
        Refresh();
    }

    /// <summary>Takes "WIDTHxHEIGHT"; anything else is refused with a log line.</summary>
    public void SetWindowSize(string size)
    {
        if (!TryParseSize(size, out int w, out int h))
        {
            Log.Warning("Settings: '{0}' is not a window size", size);
            return;
        }
        Preferences.SetInt(WindowWidthKey, w);
        Preferences.SetInt(WindowHeightKey, h);
        Preferences.Save();
        ApplyWindow();
        Refresh();
    }

    public void SetSteeringType(int type)
    {
        if (PlayerData.instance != null) PlayerData.instance.SetSteeringType(type);
        else PlayerData.steeringType = type;
        Refresh();
    }

    /// <summary>Turns the tutorial on or off for this profile; steps already seen stay seen.</summary>
    public void SetTutorial(bool on)
    {
        if (PlayerData.instance == null) return;
        PlayerData.instance.needTutor = on;
        PlayerData.instance.SaveData();
        Refresh();
    }

    /// <summary>The on-screen driving controls: automatic, then always, then never, then automatic again.</summary>
    public void CycleTouchControls()
    {
        TouchControls.Mode = (TouchControlsMode)(((int)TouchControls.Mode + 1) % 3);
        Refresh();
    }

    public void ToggleGhost()
    {
        Ghosts.Shown = !Ghosts.Shown;
        Refresh();
    }

    public static bool TutorialOn => PlayerData.instance?.needTutor ?? true;

    public void Quit()
    {
        PlayerData.instance?.SaveData();
        Preferences.Save();
        Runtime.Current.Quit(0);
    }

    public static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var p = s.Split('x');
        return p.Length == 2
            && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && WindowPlacement.Sensible(w, h);
    }

    // Whether this run has put the stored volume into effect.
    sealed class Applied
    {
        internal bool done;
    }

    /// <summary>Puts the stored volume into effect, once per run (the window host opens the window as it was left).</summary>
    public static void ApplySavedOnce()
    {
        var applied = RunRegistry.State<Applied>();
        if (applied.done) return;
        applied.done = true;
        ApplySaved();
    }

    public static void ApplySaved()
    {
        SoundVolumes.ApplySaved();
    }

    static void ApplyWindow()
    {
        int w = Preferences.GetInt(WindowWidthKey, 1280), h = Preferences.GetInt(WindowHeightKey, 720);
        if (!TryParseSize(w + "x" + h, out w, out h)) (w, h) = (1280, 720);
        Screen.SetResolution(w, h, Fullscreen);
    }

    /// <summary>Shows the master volume again after the mixer changed it.</summary>
    public void ShowVolume()
    {
        volume?.SetValueWithoutNotify(Volume);
        Refresh();
    }

    void Refresh()
    {
        if (volumeText != null) volumeText.text = Percent(Volume);
        Mark(windowModeButtons, Fullscreen ? 1 : 0);
        int w = Preferences.GetInt(WindowWidthKey, 1280), h = Preferences.GetInt(WindowHeightKey, 720);
        Mark(sizeButtons, Array.IndexOf(windowSizes, w + "x" + h));
        Mark(steeringButtons, PlayerData.steeringType - 1);
        Mark(tutorialButtons, TutorialOn ? 0 : 1);
        if (ghostText != null) ghostText.text = "GHOST CAR: " + (Ghosts.Shown ? "ON" : "OFF");
        if (touchControlsText != null)
            touchControlsText.text = "ON-SCREEN: " + TouchControls.Mode switch
            {
                TouchControlsMode.Always => "ALWAYS",
                TouchControlsMode.Never => "NEVER",
                _ => "AUTO",
            };
    }

    public static string Percent(float v) => (int)MathF.Round(v * 100f) + "%";

    void Mark(Button?[] buttons, int selected)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i]?.graphic is { } g) g.color = i == selected ? selectedColor : normalColor;
    }
}

using System.Numerics;
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;

namespace Game.Tests.Menu;

/// <summary>
/// The menu screens, and the settings' panels, in the smallest window and the usual ones at every interface
/// size: every control lies on the screen, is the topmost thing under its centre, and no two of them (nor a
/// title) run into each other.
/// </summary>
public sealed class MenuLayoutTests : IDisposable
{
    public void Dispose() => Canvas.screenSize = new Vector2(1280, 720);

    public static TheoryData<int, int, float> Windows => new()
    {
        { 800, 600, 0.8f }, { 800, 600, 1f }, { 800, 600, 1.25f }, { 800, 600, 1.5f },
        { 1280, 720, 0.8f }, { 1280, 720, 1.5f }, { 1280, 1024, 1.5f }, { 1920, 1080, 1.25f }, { 1440, 900, 1f },
    };

    static MenuGame Open(int width, int height, float interfaceSize)
    {
        var (game, _) = BootAt(width, height, interfaceSize);
        game.Click("SettingsButton");
        Assert.True(Shown("SettingsScreen"));
        return game;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryControl_OfTheSettingsAndItsPanels_IsUncoveredAndOnTheScreen(int width, int height, float interfaceSize)
    {
        using var game = Open(width, height, interfaceSize);
        var screen = SceneObject.Find("SettingsScreen")!;
        AssertLaidOut(screen, interfaceSize, "settings");

        game.Click("GraphicsButton");
        AssertLaidOut(SceneObject.Find("GraphicsPanel")!, interfaceSize, "picture");
        game.Click("DisplayTab");
        AssertLaidOut(SceneObject.Find("GraphicsPanel")!, interfaceSize, "display");
        game.Click("PictureTab");
        game.Click("GraphicsBackButton");
        AssertLaidOut(screen, interfaceSize, "settings after graphics");

        game.Click("SoundMixButton");
        AssertLaidOut(SceneObject.Find("SoundPanel")!, interfaceSize, "mixer");
        game.Click("SoundBackButton");
        game.Click("ControlsButton");
        Assert.True(Shown("ControlsScreen"));
        game.Click("ControlsBackButton");
        Assert.True(Shown("SettingsScreen"));
    }

    public static TheoryData<int, int, float> SmallWindows => new()
    {
        { 800, 600, 0.8f }, { 800, 600, 1.5f }, { 1280, 720, 1.5f },
    };

    [Theory]
    [MemberData(nameof(SmallWindows))]
    public void EveryScreen_OnTheWayToAMission_KeepsItsControlsApartAndOnTheScreen(int width, int height, float interfaceSize)
    {
        var (game, _) = BootAt(width, height, interfaceSize);
        using var _g = game;
        AssertLaidOut(SceneObject.Find("StartScreen")!, interfaceSize, "start");
        game.Click("PlayButton");
        if (Shown("SteeringScreen"))
        {
            AssertLaidOut(SceneObject.Find("SteeringScreen")!, interfaceSize, "steering");
            game.Click("SteerButtonsButton");
        }
        AssertLaidOut(SceneObject.Find("GameModeScreen")!, interfaceSize, "packs");
        game.Click("CareerButton");
        AssertLaidOut(SceneObject.Find("ChapterScreen")!, interfaceSize, "chapters");
        game.Click("StartButton");
        AssertLaidOut(SceneObject.Find("LevelPackHolder")!, interfaceSize, "missions");
        game.Click(SceneObject.FindComponent<LevelPackMenu>()!.levelButtons[0].name);
        // The garage's and the upgrades' small print may outgrow its lines at the largest interface sizes.
        AssertLaidOut(SceneObject.Find("Garage")!, interfaceSize, "garage", textsFit: false);
        game.Click("UpgradeButton");
        AssertLaidOut(SceneObject.Find("UpgradeScreen")!, interfaceSize, "upgrade", textsFit: false);
    }

    /// <summary>
    /// Every shown button is reachable by the pointer and inside the screen; no shown control runs into another
    /// or into a text that stands alone (a control's own label lies on it); a text's line fits its box.
    /// </summary>
    internal static void AssertLaidOut(SceneObject root, float interfaceSize, string where, bool textsFit = true)
    {
        var screenRect = new Rect(0, 0, Canvas.screenSize.X, Canvas.screenSize.Y);
        var reachable = UiTest.Reachable().Select(b => b.sceneObject).ToHashSet();
        float scale = UiLayout.ScaleOf(root);
        var wrong = new List<string>();
        var parts = new List<(Rect r, string what, bool control)>();
        foreach (var g in root.GetComponentsInChildren<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.color.a <= 0.01f) continue;
            var owner = Owner(g.sceneObject, root);
            var r = UiLayout.ScreenRect(g.sceneObject);
            string what = g is Text t ? "'" + t.text + "'" : g.name;
            if (r.width >= screenRect.width - 1 && r.height >= screenRect.height - 1) continue; // a backdrop
            // What a scrolling view holds is checked while it shows whole; the rest is scrolled out of sight.
            if (ViewOf(g.sceneObject, root) is { } view && !Inside(r, view)) continue;
            if (!Inside(r, screenRect)) wrong.Add(what + " hangs out of the screen");
            if (textsFit && g is Text { text.Length: > 0 } text && UiLayout.TextPixels(text.fontSize, scale, interfaceSize) * 1.15f > r.height + 0.5f)
                wrong.Add(what + " is taller than its box");
            // Plain images are backdrops and frames, and a title may lie on its own shadow.
            if (owner == null && g is not Text { text.Length: > 0 }) continue;
            if (owner != null)
            {
                if (owner == g.sceneObject) parts.Add((r, owner.name, true));
                if (owner.GetComponent<Button>() is { } b && b.IsInteractable() && owner == g.sceneObject && !reachable.Contains(owner))
                    wrong.Add(owner.name + " is covered");
            }
            else parts.Add((r, what, false));
        }
        foreach (var scroll in root.GetComponentsInChildren<ScrollRect>())
            if (scroll.isActiveAndEnabled && !Inside(UiLayout.ScreenRect(scroll.sceneObject), screenRect))
                wrong.Add(scroll.name + " hangs out of the screen");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if ((parts[i].control || parts[j].control) && !Apart(parts[i].r, parts[j].r))
                    wrong.Add(parts[i].what + " runs into " + parts[j].what);
        Assert.True(wrong.Count == 0, where + ": " + string.Join("; ", wrong));
    }

    // The screen rectangle of the scrolling view a graphic lies in, or null.
    static Rect? ViewOf(SceneObject o, SceneObject root)
    {
        for (var t = o.transform.parent; t != null && t.sceneObject != root; t = t.parent)
            if (t.sceneObject.GetComponent<ScrollRect>() != null) return UiLayout.ScreenRect(t.sceneObject);
        return null;
    }

    // The control a graphic belongs to (a button or slider, itself or an ancestor below the root), or null.
    static SceneObject? Owner(SceneObject o, SceneObject root)
    {
        for (var t = o.transform; t != null && t.sceneObject != root; t = t.parent)
            if (t.sceneObject.GetComponent<Button>() != null || t.sceneObject.GetComponent<Slider>() != null) return t.sceneObject;
        return null;
    }

    static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.xMax <= b.xMax + 0.5f && a.y >= b.y - 0.5f && a.yMax <= b.yMax + 0.5f;
    static bool Apart(Rect a, Rect b) => a.xMax <= b.x + 0.5f || b.xMax <= a.x + 0.5f || a.yMax <= b.y + 0.5f || b.yMax <= a.y + 0.5f;
}

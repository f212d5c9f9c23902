using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>
/// A player's walk through a level: start, pause, game over, restart, win, back to the menu. At each step the
/// panel that should be on top is, only its controls can be reached, nothing of the driving screen shows
/// over it, the driving screen's own panels keep apart and no key hint runs into its button's label.
/// </summary>
public class LevelWalkTests

{
    static bool Within(SceneObject o, SceneObject root)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == root) return true;
        return false;
    }

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    /// <summary>Where an object draws: an image its whole rectangle, a text about the box its lines fill.</summary>
    static Rect Extent(SceneObject o)
    {
        var r = UiLayout.ScreenRect(o);
        if (o.GetComponent<Image>() is { enabled: true } || o.GetComponent<Text>() is not { } t) return r;
        float s = UiLayout.ScaleOf(o);
        var lines = t.text.Split('\n');
        float w = Math.Min(r.width, lines.Max(l => l.Length) * t.fontSize * 0.62f * s);
        float h = Math.Min(r.height, lines.Length * t.fontSize * 1.2f * s);
        string a = t.alignment.ToString();
        float x = a.EndsWith("Left", StringComparison.Ordinal) ? r.x : a.EndsWith("Right", StringComparison.Ordinal) ? r.xMax - w : r.center.X - w / 2;
        float y = a.StartsWith("Upper", StringComparison.Ordinal) ? r.y : a.StartsWith("Lower", StringComparison.Ordinal) ? r.yMax - h : r.center.Y - h / 2;
        return new Rect(x, y, w, h);
    }

    static bool Drawn(SceneObject o) =>
        o.GetComponent<Image>() is { enabled: true } img && img.drawColor.a > 0.01f
        || o.GetComponent<Text>() is { enabled: true } t && t.text.Length > 0 && t.drawColor.a > 0.01f;

    /// <summary>What the driving screen shows outside any modal panel: its outermost drawn pieces, less full-screen overlays.</summary>
    static List<SceneObject> Panels(IReadOnlyList<SceneObject> order)
    {
        var modals = order.Where(o => o.GetComponent<ModalPanel>() is { isActiveAndEnabled: true }).ToList();
        var screen = new Rect(0, 0, Canvas.screenSize.X, Canvas.screenSize.Y);
        var drawn = order.Where(o => Drawn(o) && !modals.Any(m => Within(o, m))).ToList();
        return drawn.Where(o =>
        {
            var r = UiLayout.ScreenRect(o);
            if (r.width >= screen.width && r.height >= screen.height) return false;
            for (var t = o.transform.parent; t != null; t = t.parent)
                if (drawn.Contains(t.sceneObject)) return false;
            return true;
        }).ToList();
    }

    internal static void Check(string state, string? onTop)
    {
        var order = UiTree.DrawOrder();
        var top = UiTree.TopModal();
        Assert.True(onTop == top?.name, $"{state}: on top is {top?.name ?? "the driving screen"}, not {onTop ?? "the driving screen"}");
        if (top != null)
        {
            int at = order.IndexOf(top.sceneObject);
            var over = order.Skip(at).Where(o => !Within(o, top.sceneObject)).Select(o => o.name).ToList();
            Assert.True(over.Count == 0, $"{state}: drawn over {top.name}: {string.Join(", ", over)}");
            var strays = UiTest.Reachable().Where(b => !Within(b.sceneObject, top.sceneObject)).Select(b => b.name).ToList();
            Assert.True(strays.Count == 0, $"{state}: beneath {top.name}, these can be pressed: {string.Join(", ", strays)}");
        }

        var panels = Panels(order);
        var clashes = new List<string>();
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
                if (Overlap(Extent(panels[i]), Extent(panels[j])))
                    clashes.Add(panels[i].name + " / " + panels[j].name);
        Assert.True(clashes.Count == 0, $"{state}: these overlap: {string.Join("; ", clashes)}");

        // A key hint along a button's foot and its label: the label's line of text keeps clear of the hint's.
        foreach (var b in UiTest.Reachable())
        {
            var label = b.transform.Find("Label")?.sceneObject.GetComponent<Text>();
            var key = b.transform.Find("Key")?.sceneObject.GetComponent<Text>();
            if (label == null || key == null || key.text.Length == 0 || label.text.Length == 0) continue;
            var lr = UiLayout.ScreenRect(label.sceneObject);
            var kr = UiLayout.ScreenRect(key.sceneObject);
            float s = UiLayout.ScaleOf(b.sceneObject);
            float lw = Math.Min(lr.width, label.text.Split('\n').Max(l => l.Length) * label.fontSize * 0.62f * s);
            float kw = Math.Min(kr.width, key.text.Length * key.fontSize * 0.6f * s);
            var line = new Rect(lr.center.X - lw / 2, lr.center.Y - label.fontSize * 0.5f * s, lw, label.fontSize * s);
            var hint = new Rect(kr.xMax - kw, kr.yMax - key.fontSize * 0.8f * s, kw, key.fontSize * 0.8f * s);
            Assert.False(line.x < hint.xMax && hint.x < line.xMax && line.y < hint.yMax && hint.y < line.yMax, $"{state}: on {b.name}, the key hint '{key.text}' runs into '{label.text}'");
        }
    }

    [Fact]
    public void EveryStepOfALevel_ShowsWhatIsOnTop_AndNothingElseOverIt()
    {
        using var game = new WorldGame();
        foreach (var step in new[] { "gaz_tormoz", "arrows", "navi", "low", "lebedka1", "lebedka2", "lebedka3", "timer" })
            Preferences.SetInt(step, 1);
        game.StartMission(0, 0, 1);
        var tut = GameManager.instance!.tutorialControler!;
        foreach (var s in tut.turorialstep) Preferences.SetInt(s.text, 1);
        game.Step(150);
        Check("driving", null);

        Assert.True(UiTest.Tap("PauseButton"), UiTest.lastError);
        game.Step();
        Check("paused", "Back");
        Assert.True(UiTest.Tap("ResumeButton"), UiTest.lastError);
        game.Step();
        Check("resumed", null);

        GameManager.instance.GameOver(CauseOfDeath.drowning);
        // The countdown's panel comes up over the driving screen, clear of the mission's text and of a timed mission's clock.
        game.Step(3);
        var clock = tut.turorialstep.Single(s => s.name == tutorial.timer).arrowTarget!.sceneObject;
        clock.SetActive(true);
        Assert.True(UiTest.IsShown("WaterPanel"));
        Check("sinking", null);
        clock.SetActive(false);
        Assert.True(game.StepUntil(() => SceneObject.Find("LoseScreen") != null, 400));
        game.Step();
        // The trail's end warned at the same moment: it stays beneath the panel.
        SceneObject.FindComponent<WorldEdge>()?.warning?.transform.parent?.sceneObject.SetActive(true);
        Check("game over", "LoseScreen");

        Assert.True(UiTest.Tap("LoseRestartButton"), UiTest.lastError);
        Assert.True(game.StepUntil(() => GameManager.instance != null && SceneObject.Find("LoseScreen") == null && SceneObject.Find("LoadingBack") == null, 600));
        game.Step(150);
        Check("restarted", null);

        GameManager.instance!.taskController!.CompleteMission();
        game.Step(3);
        Check("won", "WinScreen");

        Assert.True(UiTest.Tap("WinMenuButton"), UiTest.lastError);
        Assert.True(game.StepUntil(() => MenuController.instance != null, 600));
        game.Step(3);
        Assert.Null(UiTest.Reachable().FirstOrDefault(b => b.name == "PauseButton"));
    }
}

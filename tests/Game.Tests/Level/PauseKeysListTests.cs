/*
 * Opens the pause panel in a running forest level and checks its two-column key list, both in
 * content and in screen geometry. Paused does the shared setup: it hands over the actions before
 * the level loads, then sets the window and interface size, lets the level run and presses Escape.
 * Longer lists are made by adding invented names to the real bindable actions.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;
using Forest = Game.Tests.Level.ForestLevelTests.Forest;

namespace Game.Tests.Level;

/// <summary>The pause panel's list of keys holds every action inside its box, however many, in any window.</summary>
public sealed class PauseKeysListTests : IDisposable
{
    public void Dispose()
    {
        Canvas.screenSize = new Vector2(1280, 720);
    }

    static readonly string[] Columns = ["ControlsText", "ControlsText2"];

    /// <summary>
    /// Null leaves the list to the real bindable actions. The caller owns the returned level and
    /// must dispose it.
    /// </summary>
    static Forest Paused(int width, int height, float interfaceSize, IReadOnlyList<string>? actions)
    {
        var forest = new Forest(beforeLoad: () => ControlsList.actionsForTest = actions);
        forest.Input.screenSize = Canvas.screenSize = new Vector2(width, height);
        DisplaySettings.SetInterfaceSize(interfaceSize);
        forest.Game.Step(130);
        forest.Input.Tap(Key.Escape);
        forest.Game.Step(3);
        Assert.True(UiTest.IsShown("ResumeButton"));
        return forest;
    }

    [Theory]
    [InlineData(1280, 720, 0.8f, 30)]
    [InlineData(1280, 720, 1.5f, 30)]
    [InlineData(800, 600, 0.8f, 26)]
    [InlineData(800, 600, 1.5f, 30)]
    [InlineData(640, 360, 1f, 30)]
    [InlineData(1280, 720, 1.5f, 0)]
    public void EveryAction_IsListedOnce_AndEveryLineStaysInsideThePanel(int width, int height, float interfaceSize, int actionCount)
    {
        // Zero stands for the real list. Any other count is the total, so it must not be below the
        // number of bindable actions, or Enumerable.Range throws on a negative count.
        List<string>? actions = actionCount == 0 ? null
            : [.. InputActions.Bindable, .. Enumerable.Range(1, actionCount - InputActions.Bindable.Count).Select(i => "Extra" + i)];
        using var forest = Paused(width, height, interfaceSize, actions);
        var lines = Columns.SelectMany(c => UiTest.GetText(c)!.Split('\n')).ToList();
        // The label is the part of a line before its first double space. Both columns are joined
        // left then right and compared in order, so a missing, repeated or misplaced action fails,
        // and so does a line without the double space.
        Assert.Equal((actions ?? InputActions.Bindable).Select(InputActions.Label), lines.Select(l => l[..l.IndexOf("  ", StringComparison.Ordinal)]));

        static Rect R(string name) => UiLayout.ScreenRect(SceneObject.Find(name)!);
        static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.xMax <= b.xMax + 0.5f && a.y >= b.y - 0.5f && a.yMax <= b.yMax + 0.5f;
        // Two boxes are apart when one ends before the other begins on either axis. Touching edges
        // count as apart, and there is no half-pixel allowance as in Inside.
        static bool Apart(Rect a, Rect b) => a.xMax <= b.x || b.xMax <= a.x || a.yMax <= b.y || b.yMax <= a.y;
        var box = R("Controls");
        var panel = UiLayout.ScreenRect(SceneObject.Find("ResumeButton")!.transform.parent!.sceneObject);
        Assert.True(Inside(panel, new Rect(0, 0, width, height)), "the pause panel hangs out of the window");
        Assert.True(Inside(box, panel), "the list's box hangs out of the pause panel");
        Assert.True(Apart(box, R("SteeringRow")) && Apart(box, R("PauseMenuButton")), "the list's box runs into the buttons above it");
        foreach (var c in Columns)
        {
            var o = SceneObject.Find(c)!;
            var text = o.GetComponent<Text>()!;
            var r = UiLayout.ScreenRect(o);
            Assert.True(Inside(r, box), c + " hangs out of the list's box");
            int n = text.text.Split('\n').Length;
            // The height comes from the font size the list actually chose, so a list that shrank
            // its lettering to fit is measured at the smaller size.
            float tall = n * ControlsList.LineHeight(text.fontSize, UiLayout.ScaleOf(o), interfaceSize, text.lineSpacing);
            Assert.True(tall <= r.height + 0.5f, $"{c}: {n} lines at size {text.fontSize} take {tall} of {r.height} pixels");
        }
        Assert.True(Apart(R(Columns[0]), R(Columns[1])), "the columns lie over each other");
    }

    [Fact]
    public void TheRealList_KeepsItsOwnSize_WhereItFits()
    {
        using var forest = Paused(1280, 720, 1f, null);
        // At this size the real actions need no shrinking, so both columns must keep font size 15.
        foreach (var c in Columns) Assert.Equal(15, SceneObject.Find(c)!.GetComponent<Text>()!.fontSize);
    }
}

using System.Numerics;
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;
using MenuGame = Game.Tests.Menu.MenuGame;

namespace Game.Tests.Controls;

/// <summary>
/// The controls screen with more actions than fit at once: every row is reached and pressed by the wheel, the
/// scroll bar, the keys and the pad, in the largest and the smallest window at every interface size, and nothing
/// hangs out of the screen or runs into the rows' view.
/// </summary>
public sealed class ControlsRowsTests : IDisposable
{
    static readonly BindingSlot[] Slots = [BindingSlot.Key, BindingSlot.AltKey, BindingSlot.Pad];

    public void Dispose()
    {
        Canvas.screenSize = new Vector2(1280, 720);
    }

    /// <summary>The real actions and made-up ones after them, 30 in all.</summary>
    static List<string> ThirtyActions() =>
        [.. InputActions.Bindable, .. Enumerable.Range(1, 30 - InputActions.Bindable.Count).Select(i => "Extra" + i)];

    static (MenuGame game, ScriptedInput input, ControlsMenu menu) Open(int width, int height, float interfaceSize, IReadOnlyList<string>? actions)
    {
        var (game, input) = MenuGame.BootAt(width, height, interfaceSize, () => ControlsMenu.actionsForTest = actions);
        game.Click("SettingsButton");
        game.Click("ControlsButton");
        Assert.True(Shown("ControlsScreen"));
        return (game, input, SceneObject.FindComponents<ControlsMenu>().Single());
    }

    static bool Reachable(string button) => UiTest.Reachable().Any(b => b.name == button);

    static IEnumerable<string> ShownOrder(IReadOnlyList<string> actions) => ControlsMenu.Grouped(actions).SelectMany(g => g.actions);

    public static TheoryData<int, int, float> Windows => new()
    {
        { 1280, 720, 0.8f }, { 1280, 720, 1.5f }, { 800, 600, 0.8f }, { 800, 600, 1.5f }, { 640, 360, 1f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryRow_IsReachedByTheWheel_AndTakesAKey_AndNothingLiesOutsideItsPlace(int width, int height, float interfaceSize)
    {
        var actions = ThirtyActions();
        var (game, input, menu) = Open(width, height, interfaceSize, actions);
        using var _ = game;
        var view = UiLayout.ScreenRect(menu.rows!.sceneObject);
        AssertLaidOut(menu, view, interfaceSize);

        int notches = 0;
        foreach (var action in ShownOrder(actions))
            foreach (var slot in Slots)
            {
                string name = action + slot;
                // Down the list as a player reads it: the wheel over the rows until the cell shows whole.
                for (int i = 0; i < 40 && !Reachable(name); i++)
                {
                    input.mousePosition = view.center;
                    input.Scroll(-1);
                    game.Step();
                    notches++;
                }
                Assert.True(Reachable(name), name + " is never shown uncovered");
                Assert.True(UiTest.Tap(name), UiTest.lastError);
                game.Step();
                Assert.Equal("press...", TextOf(name));
                input.Tap(Key.Escape);
                game.Step(2);
                Assert.True(Shown("ControlsScreen"), "Esc on " + name + " left the screen");
            }
        Assert.True(notches > 0, "thirty actions fit without scrolling, so this proves nothing");
        AssertLaidOut(menu, view, interfaceSize);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheScrollBar_TakesTheRowsToTheEndAndBack(int width, int height, float interfaceSize)
    {
        var actions = ThirtyActions();
        var (game, input, menu) = Open(width, height, interfaceSize, actions);
        using var _ = game;
        string first = ShownOrder(actions).First() + BindingSlot.Key, last = ShownOrder(actions).Last() + BindingSlot.Pad;
        var bar = UiLayout.ScreenRect(menu.rowsBar!.sceneObject);
        Assert.True(Reachable(first));
        Assert.False(Reachable(last));
        input.Click(new Vector2(bar.center.X, bar.yMax - 2));
        game.Step(3);
        Assert.True(Reachable(last), "the bar's foot does not show the last row");
        Assert.False(Reachable(first));
        input.Click(new Vector2(bar.center.X, bar.y + 2));
        game.Step(3);
        Assert.True(Reachable(first), "the bar's head does not show the first row");
    }

    public static TheoryData<bool, BindingSlot, int, int> Hands => new()
    {
        { false, BindingSlot.Key, 1280, 720 }, { false, BindingSlot.AltKey, 800, 600 },
        { true, BindingSlot.Pad, 1280, 720 }, { true, BindingSlot.Key, 800, 600 },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void TheLastRow_IsRebound_WithTheArrowsOrThePadAlone(bool pad, BindingSlot slot, int width, int height)
    {
        var (game, input, menu) = Open(width, height, 1.5f, null);
        using var _ = game;
        string action = ShownOrder(InputActions.Bindable).Last();
        string target = action + slot;
        void Push(Key key, GamepadButton button)
        {
            if (pad) input.SetGamepadButton(button, true);
            else input.SetKey(key, true);
            game.Step();
            if (pad) input.SetGamepadButton(button, false);
            else input.SetKey(key, false);
            game.Step();
        }
        Assert.False(Reachable(target), "the last row shows without scrolling, so this proves nothing");
        // Up and left into the first row, then down and across until the last row's cell has the focus.
        var firstCell = ShownOrder(InputActions.Bindable).First() + BindingSlot.Key;
        for (int i = 0; i < 40; i++) Push(Key.UpArrow, GamepadButton.DpadUp);
        for (int i = 0; i < 6 && UiInput.focused?.name != firstCell; i++) Push(Key.LeftArrow, GamepadButton.DpadLeft);
        Assert.Equal(firstCell, UiInput.focused?.name);
        for (int i = 0; i < 60 && UiInput.focused?.name != target; i++)
        {
            bool sameRow = UiInput.focused is { } f && f.name.StartsWith(action, StringComparison.Ordinal);
            if (sameRow) Push(Key.RightArrow, GamepadButton.DpadRight);
            else Push(Key.DownArrow, GamepadButton.DpadDown);
            // Rows remain below: the arrows must not leave the list for the feel settings under it.
            Assert.True(UiInput.focused?.transform.IsChildOf(menu.rows!.content!.transform), "focus left the rows for " + UiInput.focused?.name);
        }
        Assert.Equal(target, UiInput.focused?.name);
        Assert.True(Reachable(target), "the focused row is not scrolled into view");
        Assert.True(menu.rows!.verticalNormalizedPosition < 0.5f, "the rows did not follow the focus down");

        Push(Key.Enter, GamepadButton.A);
        Assert.Equal("press...", TextOf(target));
        // The new binding itself: a pad button for the pad's cell, a key for a key's, however the cell was reached.
        pad = slot == BindingSlot.Pad;
        Push(Key.N, GamepadButton.RightStick);
        var b = InputBindings.Get(action);
        if (slot == BindingSlot.Pad) Assert.Equal(PadControl.Of(GamepadButton.RightStick), b.pad);
        else Assert.Equal(Key.N, slot == BindingSlot.Key ? b.key : b.altKey);
        Assert.NotEqual("press...", TextOf(target));
    }

    // Everything of the screen lies on the screen; the rows stay inside their view across, the rest keeps out of
    // it; a label's line is as tall as its box at the interface size.
    static void AssertLaidOut(ControlsMenu menu, Rect view, float interfaceSize)
    {
        var screen = new Rect(0, 0, Canvas.screenSize.X, Canvas.screenSize.Y);
        static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.xMax <= b.xMax + 0.5f && a.y >= b.y - 0.5f && a.yMax <= b.yMax + 0.5f;
        static bool Apart(Rect a, Rect b) => a.xMax <= b.x || b.xMax <= a.x || a.yMax <= b.y || b.yMax <= a.y;
        Assert.True(Inside(view, screen), "the rows' view hangs out of the screen");
        var content = menu.rows!.content!.sceneObject;
        float scale = UiLayout.ScaleOf(menu.sceneObject);
        var wrong = new List<string>();
        foreach (var g in menu.sceneObject.GetComponentsInChildren<Graphic>())
        {
            if (g.sceneObject == menu.sceneObject || g.sceneObject == menu.rows.sceneObject) continue;
            var r = UiLayout.ScreenRect(g.sceneObject);
            string what = g is Text t ? "'" + t.text + "'" : g.name;
            if (g.transform.IsChildOf(content.transform))
            {
                if (r.x < view.x - 0.5f || r.xMax > view.xMax + 0.5f) wrong.Add(what + " runs past the rows' sides");
            }
            else if (!Inside(r, screen)) wrong.Add(what + " hangs out of the screen");
            else if (!Apart(r, view) && g.sceneObject != menu.rowsBar!.sceneObject) wrong.Add(what + " lies over the rows");
            if (g is Text { text.Length: > 0 } text && UiLayout.TextPixels(text.fontSize, scale, interfaceSize) * 1.15f > r.height + 0.5f)
                wrong.Add(what + " is taller than its box");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}

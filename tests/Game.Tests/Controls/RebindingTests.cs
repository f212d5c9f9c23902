/*
 * Drives the controls screen with clicks and simulated input, then checks the stored bindings as
 * well as the text on the cells. The screen tests start in OpenControls, click a cell named action
 * plus slot (such as "GasKey"), send a key and read InputBindings back. The conflict rules and the
 * reading of saved bindings need no screen, so they run against InputBindings in a TestGame.
 * Bindings and preferences are reached through static classes, so a test must hold a live game
 * while it reads them and dispose it at its end.
 */
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;
using MenuGame = Game.Tests.Menu.MenuGame;

namespace Game.Tests.Controls;

/// <summary>The controls screen as a player uses it: click a key, press the new one; conflicts; a restart; a reset.</summary>
public class RebindingTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The scripted input is installed after
    /// the boot and before the first click, and the assert stops a test early if the menu path to
    /// the screen breaks.
    /// </summary>
    static (MenuGame game, ScriptedInput input) OpenControls()
    {
        var game = new MenuGame().Boot();
        var input = ScriptedInput.Install();
        game.Click("SettingsButton");
        game.Click("ControlsButton");
        Assert.True(Shown("ControlsScreen"));
        return (game, input);
    }

    /// <summary>
    /// The two steps let the screen take the key and redraw its texts before the caller asserts;
    /// without a step the tap would not have been seen yet.
    /// </summary>
    static void Press(MenuGame game, ScriptedInput input, Key key)
    {
        input.Tap(key);
        game.Step(2);
    }

    /// <summary>
    /// Picks the first text on the screen holding "now" or "used", case-sensitive, and gives null
    /// when there is none. The result line is found by its wording alone, so a label added ahead of
    /// it with either word in it would be returned instead.
    /// </summary>
    static string? Message => SceneObject.Find("ControlsScreen")!.GetComponentsInChildren<Text>().Select(t => t.text).FirstOrDefault(t => t.Contains("now", StringComparison.Ordinal) || t.Contains("used", StringComparison.Ordinal));

    [Fact]
    public void ClickedKey_TakesTheNextKeyPressed_AndKeepsItAcrossARestart()
    {
        var (game, input) = OpenControls();
        using var _ = game;
        game.Click("GasKey");
        Assert.Equal("press...", TextOf("GasKey"));
        Press(game, input, Key.I);
        Assert.Equal(Key.I, InputBindings.Get(InputActions.Gas).key);
        Assert.Equal("I", TextOf("GasKey"));
        // Esc while waiting cancels, and does not leave the screen.
        game.Click("BrakeKey");
        Press(game, input, Key.Escape);
        Assert.Equal(Key.S, InputBindings.Get(InputActions.Brake).key);
        Assert.True(Shown("ControlsScreen"));
        // A pad control: a button, then a trigger pulled.
        game.Click("DiffLockPad");
        // The button is down for two frames and no frame runs after its release, so the binding
        // has to be taken while the button is held.
        input.SetGamepadButton(GamepadButton.A, true);
        game.Step(2);
        input.SetGamepadButton(GamepadButton.A, false);
        Assert.Equal(PadControl.Of(GamepadButton.A), InputBindings.Get(InputActions.DiffLock).pad);
        Assert.Equal("A", TextOf("DiffLockPad"));

        game.Restart();
        Assert.Equal(Key.I, InputBindings.Get(InputActions.Gas).key);
        Assert.Equal(PadControl.Of(GamepadButton.A), InputBindings.Get(InputActions.DiffLock).pad);
        game.Click("SettingsButton");
        game.Click("ControlsButton");
        game.Click("ResetControlsButton");
        Assert.Equal(Key.W, InputBindings.Get(InputActions.Gas).key);
        Assert.Equal(PadControl.Of(GamepadButton.X), InputBindings.Get(InputActions.DiffLock).pad);
        // The reset has to remove the saved entry, not store the defaults under it.
        Assert.False(Preferences.HasKey(InputBindings.PreferenceKey));
    }

    /// <summary>
    /// Each row gives the action, the slot, the keys pressed in order and the key the slot must end
    /// with, where Key.None means an emptied slot. The cell is clicked anew before each key. For
    /// Brake's second key, the first Delete binds it, and the second matches what is already there
    /// and empties the slot.
    /// </summary>
    public static TheoryData<string, BindingSlot, Key[], Key> Presses => new()
    {
        // Rewind's own key as another action's second key: it is bound (Rewind takes the old one), not a clear.
        { InputActions.Gas, BindingSlot.AltKey, [Key.Backspace], Key.Backspace },
        { InputActions.Brake, BindingSlot.AltKey, [Key.Delete], Key.Delete },
        // Rewind moved away, then put back on Backspace.
        { InputActions.Rewind, BindingSlot.Key, [Key.N, Key.Backspace], Key.Backspace },
        // The second key pressed again clears it; a first key pressed again stays.
        { InputActions.Gas, BindingSlot.AltKey, [Key.UpArrow], Key.None },
        { InputActions.Brake, BindingSlot.AltKey, [Key.Delete, Key.Delete], Key.None },
        { InputActions.Gas, BindingSlot.Key, [Key.W], Key.W },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void AnyKey_CanBeBoundThroughTheScreen_AndTheSecondKeyIsClearedByItself(string action, BindingSlot slot, Key[] presses, Key bound)
    {
        var (game, input) = OpenControls();
        using var _ = game;
        foreach (var key in presses)
        {
            // The wheel over the rows until the cell shows, as a player scrolls to it.
            var view = UiLayout.ScreenRect(SceneObject.FindComponents<ControlsMenu>().Single().rows!.sceneObject);
            // Forty notches bound the search, so a cell that never shows cannot hang the test.
            // Each notch needs its own frame before the reachable buttons are looked up again.
            for (int i = 0; i < 40 && !UiTest.Reachable().Any(b => b.name == action + slot); i++)
            {
                input.mousePosition = view.center;
                input.Scroll(-1);
                game.Step();
            }
            game.Click(action + slot);
            Assert.Equal("press...", TextOf(action + slot));
            Press(game, input, key);
            // Checked after each key, since Backspace could also be taken as a way out of the
            // screen.
            Assert.True(Shown("ControlsScreen"), key + " left the controls screen");
        }
        var b = InputBindings.Get(action);
        Assert.Equal(bound, slot == BindingSlot.Key ? b.key : b.altKey);
        // An empty slot shows a dash, where KeyName gives the text for a bound one.
        Assert.Equal(bound == Key.None ? "–" : InputBindings.KeyName(bound), TextOf(action + slot));
        if (bound == Key.None)
            Assert.Contains(SceneObject.Find("ControlsScreen")!.GetComponentsInChildren<Text>(), t => t.text == InputActions.Label(action) + " has no second key now.");
        // Backspace starts as Rewind's key, so giving it to Gas must take it from Rewind. The rows
        // that rebind Rewind itself are left out, as there Backspace is the wanted result.
        if (bound == Key.Backspace && action != InputActions.Rewind)
            Assert.NotEqual(Key.Backspace, InputBindings.Get(InputActions.Rewind).key);
    }

    /// <summary>
    /// Up is Gas's second key by default, hence its name in the hint. Clicking GasKey while the
    /// other cell still waits moves the wait there, and the hint must go, because pressing a first
    /// key again keeps it.
    /// </summary>
    [Fact]
    public void TheWaitingLine_SaysHowASecondKeyIsCleared()
    {
        var (game, _) = OpenControls();
        using var __ = game;
        game.Click("GasAltKey");
        Assert.Contains(SceneObject.Find("ControlsScreen")!.GetComponentsInChildren<Text>(), t => t.text.Contains("Up again clears it", StringComparison.Ordinal));
        game.Click("GasKey");
        Assert.DoesNotContain(SceneObject.Find("ControlsScreen")!.GetComponentsInChildren<Text>(), t => t.text.Contains("clears", StringComparison.Ordinal));
    }

    /// <summary>
    /// Swapping is the mode the screen opens in, and one click on ConflictModeButton turns it to
    /// refusing. D belongs to Steer right: a swap gives Gas D and Steer right Gas's old W, while a
    /// refusal leaves W and D where they were.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KeyOfAnotherAction_IsSwappedOrRefused(bool swap)
    {
        var (game, input) = OpenControls();
        using var _ = game;
        if (!swap) game.Click("ConflictModeButton");
        game.Click("GasKey");
        Press(game, input, Key.D);
        if (swap)
        {
            Assert.Equal(Key.D, InputBindings.Get(InputActions.Gas).key);
            Assert.Equal(Key.W, InputBindings.Get(InputActions.SteerRight).key);
            Assert.Contains("Steer right took the old one", Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(Key.W, InputBindings.Get(InputActions.Gas).key);
            Assert.Equal(Key.D, InputBindings.Get(InputActions.SteerRight).key);
            Assert.Contains("D is already used by Steer right", Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    // Actions live at the same time clash; retry and the menu work while driving too.
    [InlineData(InputActions.Gas, Key.L, InputActions.DiffLock)]
    [InlineData(InputActions.Retry, Key.Escape, InputActions.Pause)]
    [InlineData(InputActions.Retry, Key.W, InputActions.Gas)]
    [InlineData(InputActions.Screenshot, Key.M, InputActions.Menu)]
    [InlineData(InputActions.Gas, Key.UpArrow, null)]
    public void Conflicts_AreBetweenActionsLiveTogether(string action, Key key, string? conflict)
    {
        using var game = new TestGame();
        // The expected value is the action already holding the key, or null for no clash. Up with
        // Gas gives null because it is Gas's own second key, and an action does not clash with
        // itself.
        Assert.Equal(conflict, InputBindings.KeyConflict(action, key));
    }

    /// <summary>
    /// An entry reads action=key,second key,pad and ends at a semicolon. Each entry stands or falls
    /// alone: Banana is no key, so Brake keeps its default S, and Flying is skipped, yet Gas before
    /// them and DiffLock after them still load. The log capture has to be open before the bindings
    /// are read.
    /// </summary>
    [Fact]
    public void MalformedSavedBindings_AreReported_AndTheDefaultsKept()
    {
        using var game = new TestGame();
        using var log = Log.Capture();
        Preferences.SetString(InputBindings.PreferenceKey, "Gas=I,,RightTrigger;Brake=Banana,,;Flying=Z,,;DiffLock=L,,A");
        Assert.Equal(Key.I, InputBindings.Get(InputActions.Gas).key);
        Assert.Equal(Key.S, InputBindings.Get(InputActions.Brake).key);
        Assert.Equal(PadControl.Of(GamepadButton.A), InputBindings.Get(InputActions.DiffLock).pad);
        Assert.True(log.Contains("'Brake=Banana,,' is malformed"));
        Assert.True(log.Contains("unknown action 'Flying'"));
    }

    // What was saved, then what the hitch and the screenshot are bound to once it is read.
    [Theory]
    [InlineData("", "H", "RightStick", "F12", "")]
    [InlineData("Screenshot=F12,,RightStick;", "H", "", "F12", "RightStick")]
    [InlineData("Screenshot=F10,,RightStick;Gas=H,,RightTrigger;", "", "", "F10", "RightStick")]
    [InlineData("Hitch=N,,DpadUp;", "N", "DpadUp", "F12", "")]
    public void SavedBindings_FromBeforeTheHitch_StillLoad_AndTheHitchMakesWay(string saved, string hitchKey, string hitchPad, string shotKey, string shotPad)
    {
        // A saved choice wins over the hitch's default. With the screenshot saved on RightStick,
        // the screenshot keeps that button and the hitch keeps only H, while a saved hitch entry
        // such as N with DpadUp is taken as it stands.
        using var game = new TestGame();
        Preferences.SetString(InputBindings.PreferenceKey, saved);
        // Turns Key.None into empty text so the rows can write an unbound key that way. The
        // function hides the enum's short name in expressions here, which is why the code below
        // spells out TaigaEngine.Key.
        static string Key(Key k) => k == TaigaEngine.Key.None ? "" : k.ToString();
        var hitch = InputBindings.Get(InputActions.Hitch);
        var shot = InputBindings.Get(InputActions.Screenshot);
        Assert.Equal((hitchKey, hitchPad), (Key(hitch.key), hitch.pad.ToString()));
        Assert.Equal((shotKey, shotPad), (Key(shot.key), shot.pad.ToString()));
        // Whatever was saved, no two live actions answer the same key or button.
        foreach (var a in InputActions.Bindable)
            foreach (var b in InputActions.Bindable)
            {
                // The loops also pair each action with itself, so Overlap has to be false for that
                // pair, or its own pad control would count as shared.
                if (!InputBindings.Overlap(a, b)) continue;
                var (x, y) = (InputBindings.Get(a), InputBindings.Get(b));
                Assert.False(!x.pad.isNone && x.pad == y.pad, $"{a} and {b} share {x.pad}");
                // Every pair comes up in both orders, so testing x's first key against both of y's
                // also covers y's first key against x's second. Unbound slots are skipped, since
                // two of them would compare equal.
                Assert.False(x.key != TaigaEngine.Key.None && (x.key == y.key || x.key == y.altKey), $"{a} and {b} share {x.key}");
            }
    }
}

using TaigaEngine;
using Xunit;

namespace Engine.Tests.UI;

public class FocusTests
{
    [Fact]
    public void Keys_MoveFocusAmongUsableButtonsOfTopCanvas_AndPressTheFocusedOne()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        var menu = Ui.Canvas("Menu");
        var pressed = new List<string>();
        // Each button appends its own name when clicked, so the shared list holds both which
        // buttons were pressed and in what order.
        Button Make(Canvas c, string name, float x, float y)
        {
            var b = Ui.Button(c, name, x, y);
            b.onClick.AddListener(() => pressed.Add(name));
            return b;
        }
        var play = Make(menu, "Play", 100, 100);
        var shop = Make(menu, "Shop", 300, 100);
        var off = Make(menu, "Locked", 500, 100);
        // Locked shares a row with Play and Shop and lies right of Shop, so it would be the next
        // stop for the right arrow if it were usable.
        off.interactable = false;
        var quit = Make(menu, "Quit", 100, 300);

        input.Tap(Key.Tab);
        e.Step();
        Assert.True(play.isFocused);
        Assert.Equal(SelectionState.Highlighted, play.currentState);
        input.Tap(Key.RightArrow);
        e.Step();
        Assert.True(shop.isFocused);
        input.Tap(Key.RightArrow); // nothing usable further right
        e.Step();
        Assert.True(shop.isFocused);
        input.Tap(Key.Tab);
        e.Step();
        Assert.True(quit.isFocused); // the locked one is skipped
        input.Tap(Key.Enter);
        e.Step();
        // Quit is at (100, 300), so moving up picks Play at (100, 100), directly above, over Shop
        // at (300, 100).
        input.Tap(Key.UpArrow);
        e.Step();
        Assert.True(play.isFocused);
        input.Tap(Key.Space);
        e.Step();
        Assert.Equal(["Quit", "Play"], pressed);

        // A popup canvas on top takes the focus; the gamepad presses too.
        var popup = Ui.Canvas("Popup", order: 10);
        Make(popup, "Ok", 600, 400);
        input.Tap(Key.Enter); // the focused button now sits under the popup: nothing is pressed
        e.Step();
        Assert.Equal(["Quit", "Play"], pressed);
        input.Tap(Key.Tab);
        e.Step();
        Assert.Equal("Ok", UiInput.focused?.name);
        input.SetGamepadButton(GamepadButton.A, true);
        e.Step();
        Assert.Equal(["Quit", "Play", "Ok"], pressed);
    }

    [Fact]
    public void Keys_ReachControlsScrolledOutOfSight_AndTheViewFollowsThem()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        var menu = Ui.Canvas("Menu");
        var view = Ui.Image(menu, "View", 100, 100, 200, 200);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        view.sceneObject.AddComponent<RectMask>();
        scroll.horizontal = false;
        var content = Ui.Box(view, "List", 0, 0, 200, 500);
        scroll.content = content;
        // Ten buttons 50 high fill the 500 high list, and the 200 high view shows four of them at
        // a time.
        var items = Enumerable.Range(0, 10).Select(i => Ui.Button(content, "Car" + i, 0, i * 50, 200, 50)).ToArray();

        input.Tap(Key.Tab);
        e.Step();
        Assert.True(items[0].isFocused);
        for (int i = 1; i < items.Length; i++)
        {
            input.Tap(Key.DownArrow);
            e.Step(2);
            Assert.True(items[i].isFocused, $"Car{i} should take focus");
            var r = items[i].GetComponent<RectTransform>()!.screenRect;
            // The view covers y 100 to 300, so a fully visible 50 high item has its top between
            // 100 and 250.
            Assert.InRange(r.y, 100f, 300f - r.height);
        }
        Assert.Equal(100f + 200f - 500f, content.screenRect.y, 3); // scrolled to the end, not past it

        // Going back up scrolls only as far as the control needs.
        for (int i = 0; i < 4; i++) { input.Tap(Key.UpArrow); e.Step(2); }
        Assert.True(items[5].isFocused);
        // From the end, Car8, Car7 and Car6 sit at 200, 150 and 100 and need no scrolling. Car5
        // would be at 50, so the list moves by 50 and stops with it at 100.
        Assert.Equal(100f, items[5].GetComponent<RectTransform>()!.screenRect.y, 3);

        // A panel over the view hides its controls, scrolled ones included.
        Ui.Image(menu, "Cover", 0, 0, 1280, 720);
        var ok = Ui.Button(menu, "Ok", 600, 400);
        // Ok is created after Cover on the same canvas, so it lies above the panel and remains the
        // sole candidate.
        Assert.Equal([ok], UiInput.FocusCandidates());
    }

    // A window reports the cursor's place a few frames in: that first report is no move of the player's and
    // must not hide the focus a screen gave its one button, so Enter still presses it.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(900f, 650f)]
    public void FocusGivenInCode_SurvivesTheWindowsFirstCursorReport(float cursorX, float cursorY)
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        int presses = 0;
        MessageScreen.Show("ALREADY RUNNING", "Close the other copy first.", "QUIT", () => presses++);
        e.Step(2);
        input.mousePosition = new System.Numerics.Vector2(cursorX, cursorY);
        e.Step(2);
        Assert.True(UiInput.focusVisible);
        input.Tap(Key.Enter);
        e.Step();
        Assert.Equal(1, presses);

        // Real moves of the mouse afterwards hand the interface to the pointer.
        for (int i = 1; i <= 2; i++)
        {
            input.mousePosition = new System.Numerics.Vector2(cursorX + 40 * i, cursorY + 10 * i);
            e.Step();
        }
        Assert.False(UiInput.focusVisible);
    }
}

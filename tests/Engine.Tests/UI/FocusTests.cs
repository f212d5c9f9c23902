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
        Button Make(Canvas c, string name, float x, float y)
        {
            var b = Ui.Button(c, name, x, y);
            b.onClick.AddListener(() => pressed.Add(name));
            return b;
        }
        var play = Make(menu, "Play", 100, 100);
        var shop = Make(menu, "Shop", 300, 100);
        var off = Make(menu, "Locked", 500, 100);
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
}

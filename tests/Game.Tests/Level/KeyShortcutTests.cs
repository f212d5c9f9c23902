using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>A panel button's fixed key against the keys the player bound to the actions live on every panel.</summary>
public class KeyShortcutTests
{
    [Theory]
    // Nobody else has B: the fixed key works its button.
    [InlineData(null, BindingSlot.Key, true, false)]
    // The player gave B to the menu (its second key) or to retry: the press is theirs alone.
    [InlineData(InputActions.Menu, BindingSlot.AltKey, false, true)]
    [InlineData(InputActions.Retry, BindingSlot.Key, false, false)]
    // A driving action is not live on a paused panel: the fixed key keeps working.
    [InlineData(InputActions.Direction, BindingSlot.Key, true, false)]
    public void FixedKey_GivesWay_ToAnActionThePlayerBoundToIt(string? boundTo, BindingSlot slot, bool fixedWorks, bool menuWorks)
    {
        using var game = new TestGame();
        var input = ScriptedInput.Install();
        if (boundTo != null) Assert.False(InputBindings.RebindKey(boundTo, slot, Key.B, swap: true).refused);
        int watched = 0, menu = 0;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject Button(string name, Action press, KeyShortcut keys)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(canvas.transform);
            o.AddComponent<RectTransform>();
            o.AddComponent<Button>().onClick.AddListener(press);
            o.AddComponent(keys);
            return o;
        }
        Button("WatchReplayButton", () => watched++, new KeyShortcut { key = Key.B, whilePaused = true });
        Button("WinMenuButton", () => menu++, new KeyShortcut { action = InputActions.Menu, whilePaused = true });
        Time.timeScale = 0f;
        game.Step(2);
        input.Tap(Key.B);
        game.Step(2);
        Assert.Equal(fixedWorks ? 1 : 0, watched);
        Assert.Equal(menuWorks ? 1 : 0, menu);
    }

    [Fact]
    public void FixedKey_SharedByTheDefaults_StillWorks()
    {
        // Esc closes a panel and pauses by default: that sharing is designed and stays.
        using var game = new TestGame();
        var input = ScriptedInput.Install();
        int closed = 0;
        var o = new SceneObject("CloseButton");
        o.AddComponent<RectTransform>();
        o.AddComponent<Button>().onClick.AddListener(() => closed++);
        o.AddComponent(new KeyShortcut { key = Key.Escape, whilePaused = true });
        game.Step(2);
        input.Tap(Key.Escape);
        game.Step(2);
        Assert.Equal(1, closed);
    }
}

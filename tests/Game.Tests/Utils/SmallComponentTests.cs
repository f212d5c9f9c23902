/*
 * Tests small components that need only a scene object or two: the time scale cheat, an animator
 * state that calls its character, the lock overlay of a level button, and the screenshot path.
 * Each test builds its objects by hand and steps frames until the component has acted.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Utils;

/// <summary>
/// Stands in for a character. Game code cannot know this type, so the attack behaviour must reach
/// Method1 by its name, and renaming it would leave hits at zero.
/// </summary>
public class AttackTarget : Component
{
    public int hits;
    public void Method1() => hits++;
}

public class SmallComponentTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CheatTimeScale_ShowsOnlyInDevelopmentBuilds(bool dev, bool shown)
    {
        using var g = new TestGame(dev);
        var o = new SceneObject("cheat");
        var c = o.AddComponent<CheatTimeScale>();
        g.Step();
        Assert.Equal(shown, o.activeSelf);
        c.timeScale = 3f;
        // Called directly, so the scale changes even in the case where the object has been hidden.
        c.SetTime();
        Assert.Equal(3f, Time.timeScale);
    }

    [Fact]
    public void AttackState_CallsTheCharacter_AndClearsTheHitTriggerOnLeaving()
    {
        using var g = new TestGame();
        var npc = new SceneObject("npc");
        var target = npc.AddComponent<AttackTarget>();
        var anim = (Animator)npc.AddComponent(new Animator
        {
            states = [new AnimatorState { name = "Idle" }, new AnimatorState { name = "Attack", behaviours = ["NPCAttackSMB"] }],
            transitions = [new AnimatorTransition { from = "Idle", to = "Attack", trigger = "Attack" }, new AnimatorTransition { from = "Attack", to = "Idle", trigger = "Calm" }],
        });
        g.Step();
        anim.SetTrigger("Attack");
        g.Step();
        Assert.Equal(("Attack", 1), (anim.currentState, target.hits));
        // No transition uses this trigger, so it would stay set unless leaving the Attack state
        // clears it.
        anim.SetTrigger("DamageTaken");
        anim.SetTrigger("Calm");
        g.Step();
        Assert.Equal("Idle", anim.currentState);
        Assert.False(anim.IsTriggerSet("DamageTaken"));
    }
}

public class LockOverlayAndCaptureTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)] // just back from a level: left as it was
    public void LockOverlay_ShowsOverAClosedButton_AfterItsDelay(bool interactable, bool fromLevel, bool shown)
    {
        using var g = new TestGame();
        // Set before the first frame, because the overlay takes it into account when deciding
        // whether to hide.
        PlayerData.isLoadedFromGame = fromLevel;
        var button = new SceneObject("Level");
        button.AddComponent<Button>().interactable = interactable;
        var overlay = new SceneObject("Lock");
        overlay.transform.SetParent(button.transform);
        overlay.AddComponent<SetActiveOnStart>();
        g.Step(3);
        Assert.True(overlay.activeSelf); // not yet: 0.1 s
        // Eight frames in all make about 0.13 seconds, just past the delay.
        g.Step(5);
        Assert.Equal(shown, overlay.activeSelf);
        // The flag is static and would otherwise carry over into other tests.
        PlayerData.isLoadedFromGame = false;
    }

    [Fact]
    public void Screenshoter_NamesItsFileByFormat()
    {
        using var g = new TestGame();
        var s = new SceneObject("cam").AddComponent<Screenshoter>();
        s.Format = Screenshoter.FormatImage.png;
        Assert.Equal("Assets/Screenshot.png", s.TargetPath);
        using var log = Log.Capture();
        s.Screenshot(); // headless: nothing to capture, said so
        Assert.True(log.Contains("Screenshot.png", LogLevel.Warning));
    }
}

/*
 * Plays the opening of a level headless, tapping controls by name and reading back the step shown,
 * its text and the time scale. The pedals step comes up by itself about two seconds in, a tap on
 * TutorialBack leads to the steering step, and a second tap ends that chain. Later steps start
 * when the car enters a TutorialCollider volume. An open step holds the time scale at 0, and a
 * step once seen is remembered in the preferences, which is what the tests of later starts and
 * volumes rest on.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>A new player in the first level: the tutorial steps come up, freeze the game and go on a tap.</summary>
public class TutorialWalkthroughTests
{
    /// <summary>
    /// Looked up through GameManager on each use, so after a second StartMission it gives the new
    /// level's tutorial. It needs a mission to be loaded first.
    /// </summary>
    static TutorialControler Tutorial => GameManager.instance!.tutorialControler!;

    [Fact]
    public void NewPlayer_IsWalkedThroughThePedalsAndArrows_ThenPlaysOn()
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        Assert.True(Tutorial.isActiveAndEnabled, "the tutorial must be awake at the start for its first step to come");
        Assert.False(UiTest.IsShown("TutorialBack"));

        // At 60 frames a second this is just over two seconds, enough for the first step to open.
        game.Step(125);
        Assert.True(Tutorial.IsShowing);
        Assert.Equal(tutorial.gaz_tormoz, Tutorial.CurrentStep!.name);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(UiTest.IsShown("TutorialBack") && UiTest.IsShown("Arrow") && UiTest.IsShown("TextBox"));
        Assert.Equal("Hold GAS (W) to drive and BRAKE (S)\nto slow down or back up.", UiTest.GetText("TutorialText"));
        // Compared exactly after 60 more frames: with time frozen the car may not even settle on
        // its springs.
        var carAt = GameManager.instance!.playerTransform!.position;
        game.Step(60);
        Assert.Equal(carAt, GameManager.instance!.playerTransform!.position);

        UiTest.TapOrThrow("TutorialBack");
        game.Step();
        Assert.Equal(tutorial.arrows, Tutorial.CurrentStep!.name);
        Assert.Contains("Steer", UiTest.GetText("TutorialText"), StringComparison.Ordinal);
        Assert.Equal(0f, Time.timeScale);

        UiTest.TapOrThrow("TutorialBack");
        game.Step();
        Assert.False(Tutorial.IsShowing);
        Assert.False(UiTest.IsShown("TutorialBack"));
        Assert.Equal(1f, Time.timeScale);
        // Only that chain is over: the later steps still come when their moment does.
        Assert.True(PlayerData.instance!.needTutor);
        // A seen step is stored as 1 under its own text as the key; the default of 0 means not
        // seen.
        Assert.Equal(1, Preferences.GetInt(Tutorial.turorialstep[0].text, 0));
    }

    [Fact]
    public void StepsSeenOnce_AreNotShownAgain_OnTheNextStart()
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        game.Step(125);
        UiTest.TapOrThrow("TutorialBack");
        game.Step();
        UiTest.TapOrThrow("TutorialBack");

        game.StartMission(0, 0, 1);
        // Nearly twice the 125 frames after which a new player gets the first step, so its absence
        // is not just a matter of looking too early.
        game.Step(240);
        Assert.False(Tutorial.IsShowing);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void EveryStep_PointsAtARealControl_AndEachVolumeTeachesItsStepOnce()
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        var steps = Tutorial.turorialstep;
        // Several entries may share a name, one for each steering type, so duplicates are dropped
        // first. The order counts as well: first appearances must follow the enum's values.
        Assert.Equal(Enum.GetValues<tutorial>().Where(t => t != tutorial.offtutor), steps.Select(s => s.name).Distinct());
        // The && binds before the ||, so a step passes with an active target, with no arrow in
        // use, or by being timer or arrows, whose targets need not be active at this point.
        Assert.All(steps, s => Assert.True(s.arrowTarget != null && s.arrowTarget.sceneObject.activeInHierarchy || !s.useArrow || s.name is tutorial.timer or tutorial.arrows,
            $"{s.name} points at nothing the player sees"));
        var volumes = SceneObject.FindComponents<TutorialCollider>().Select(c => c.activateStep).ToArray();
        // Compares order as well as content, so a volume added, removed or moved in the scene's
        // order fails here.
        Assert.Equal([tutorial.navi, tutorial.low, tutorial.lebedka1], volumes);
        game.Step(125);
        UiTest.TapOrThrow("TutorialBack");
        // No frame runs between the two taps, so the first has to bring up the steering step at
        // once for this one to close it.
        UiTest.TapOrThrow("TutorialBack");

        // Closing the first chain leaves the tutorial on: a volume met later still starts its step.
        DriveInto(game, tutorial.navi);
        Assert.Equal(tutorial.navi, Tutorial.CurrentStep!.name);
        Assert.Contains("MAP (Tab)", UiTest.GetText("TutorialText"), StringComparison.Ordinal);
        // Closing it only closes it: the map it pointed at stays shut until the player opens it.
        UiTest.TapOrThrow("TutorialBack");
        game.Step();
        Assert.False(UiTest.IsShown("MapBack"));
        Assert.Equal(1f, Time.timeScale);
        DriveInto(game, tutorial.low);
        Assert.Equal(tutorial.low, Tutorial.CurrentStep!.name);
        Assert.Contains("DIFF (L)", UiTest.GetText("TutorialText"), StringComparison.Ordinal);
        Assert.Contains("LOW GEAR (G)", UiTest.GetText("TutorialText"), StringComparison.Ordinal);
        UiTest.TapOrThrow("TutorialBack");

        // A seen step's volume stays quiet.
        game.Step(10);
        var navi = SceneObject.FindComponents<TutorialCollider>().First(c => c.activateStep == tutorial.navi);
        // Moved by hand because DriveInto would fail here: it insists that a step appears.
        GameManager.instance!.playerTransform!.position = navi.transform.position;
        game.Step(30);
        Assert.False(Tutorial.IsShowing);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(1, "SteeringWheel", "Drag the wheel")]
    [InlineData(2, "ScreenMiddle", "Tilt to steer")]
    [InlineData(3, "Arrows", "arrow buttons")]
    public void SteeringStep_PointsAtTheControlsOfTheChosenSteering(int steering, string? target, string says)
    {
        using var game = new WorldGame();
        // Set while the menu is still open, before the level scene loads.
        PlayerData.instance!.SetSteeringType(steering);
        game.StartMission(0, 0, 0);
        game.Step(125);
        UiTest.TapOrThrow("TutorialBack");
        game.Step();
        Assert.Equal(tutorial.arrows, Tutorial.CurrentStep!.name);
        Assert.Contains(says, UiTest.GetText("TutorialText"), StringComparison.Ordinal);
        Assert.Contains("A and D", UiTest.GetText("TutorialText"), StringComparison.Ordinal);
        // An unused arrow counts as a null target. All three rows name one, so each expects
        // useArrow to be set and, on the next line, the arrow to be drawn.
        Assert.Equal(target, Tutorial.CurrentStep.useArrow ? Tutorial.CurrentStep.arrowTarget!.name : null);
        Assert.Equal(target != null, UiTest.IsShown("Arrow"));
        // Whichever form was shown, the step is seen under its one key.
        UiTest.TapOrThrow("TutorialBack");
        Assert.True(Tutorial.Seen(tutorial.arrows));
    }

    [Fact]
    public void KeyboardPlayer_WhoseTouchControlsAreHidden_GetsTheTextWithoutAnArrowAtNothing()
    {
        using var game = new WorldGame();
        var keys = ScriptedInput.Install();
        game.StartMission(0, 0, 0);
        // The key press has to come before the step opens: it marks the player as using the
        // keyboard, which hides the touch pedals the arrow would point at.
        keys.Tap(Key.W);
        game.Step(125);
        Assert.True(Tutorial.IsShowing);
        Assert.True(UiTest.IsShown("TextBox"));
        Assert.False(UiTest.IsShown("Arrow"), "the arrow points at a pedal that is not drawn");
    }

    [Fact]
    public void TutorialTurnedOffInTheSettings_ShowsNoStep()
    {
        using var game = new WorldGame();
        // WorldGame's constructor returns with the menu open, so the settings can be reached
        // before any mission starts.
        Assert.True(UiTest.Tap("SettingsButton"), UiTest.lastError);
        game.Step();
        Assert.True(UiTest.Tap("TutorialOffButton"), UiTest.lastError);
        game.Step();
        Assert.False(PlayerData.instance!.needTutor);

        game.StartMission(0, 0, 0);
        game.Step(240);
        Assert.False(Tutorial.IsShowing);
        var navi = SceneObject.FindComponents<TutorialCollider>().First(c => c.activateStep == tutorial.navi);
        // The time-driven first step has stayed away by now; this checks that a volume is silenced
        // by the setting too.
        GameManager.instance!.playerTransform!.position = navi.transform.position;
        game.Step(30);
        Assert.False(Tutorial.IsShowing);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Places the car at the volume's centre and runs up to 60 frames until a step shows. Call it
    /// with no step open: it only asks whether some step is showing, so a leftover one would
    /// satisfy it, and callers check CurrentStep for the right one.
    /// </summary>
    static void DriveInto(WorldGame game, tutorial step)
    {
        var volume = SceneObject.FindComponents<TutorialCollider>().First(c => c.activateStep == step);
        GameManager.instance!.playerTransform!.position = volume.transform.position;
        Assert.True(game.StepUntil(() => Tutorial.IsShowing, 60), $"the {step} volume showed nothing");
    }
}

using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>A new player in the first level: the tutorial steps come up, freeze the game and go on a tap.</summary>
public class TutorialWalkthroughTests
{
    static TutorialControler Tutorial => GameManager.instance!.tutorialControler!;

    [Fact]
    public void NewPlayer_IsWalkedThroughThePedalsAndArrows_ThenPlaysOn()
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        Assert.True(Tutorial.isActiveAndEnabled, "the tutorial must be awake at the start for its first step to come");
        Assert.False(UiTest.IsShown("TutorialBack"));

        game.Step(125);
        Assert.True(Tutorial.IsShowing);
        Assert.Equal(tutorial.gaz_tormoz, Tutorial.CurrentStep!.name);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(UiTest.IsShown("TutorialBack") && UiTest.IsShown("Arrow") && UiTest.IsShown("TextBox"));
        Assert.Contains("GAS", UiTest.GetText("TutorialText"), StringComparison.Ordinal);
        var carAt = GameManager.instance!.playerTransform!.position;
        game.Step(60);
        Assert.Equal(carAt, GameManager.instance!.playerTransform!.position);

        UiTest.ClickOrThrow("TutorialBack");
        game.Step();
        Assert.Equal(tutorial.arrows, Tutorial.CurrentStep!.name);
        Assert.Contains("Steer", UiTest.GetText("TutorialText"), StringComparison.Ordinal);
        Assert.Equal(0f, Time.timeScale);

        UiTest.ClickOrThrow("TutorialBack");
        game.Step();
        Assert.False(Tutorial.IsShowing);
        Assert.False(UiTest.IsShown("TutorialBack"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(PlayerData.instance!.needTutor);
        Assert.Equal(1, Preferences.GetInt(Tutorial.turorialstep[0].text, 0));
    }

    [Fact]
    public void StepsSeenOnce_AreNotShownAgain_OnTheNextStart()
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        game.Step(125);
        UiTest.ClickOrThrow("TutorialBack");
        game.Step();
        UiTest.ClickOrThrow("TutorialBack");

        game.StartMission(0, 0, 1);
        game.Step(240);
        Assert.False(Tutorial.IsShowing);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void EveryStep_PointsAtARealControl_AndVolumesStartTheLaterSteps()
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        var steps = Tutorial.turorialstep;
        Assert.Equal(Enum.GetValues<tutorial>().Where(t => t != tutorial.offtutor), steps.Select(s => s.name));
        Assert.All(steps, s => Assert.True(s.arrowTarget != null && s.arrowTarget.sceneObject.activeInHierarchy || s.name is tutorial.timer or tutorial.arrows,
            $"{s.name} points at nothing the player sees"));
        var volumes = SceneObject.FindComponents<TutorialCollider>().Select(c => c.activateStep).ToArray();
        Assert.Equal([tutorial.navi, tutorial.low, tutorial.lebedka1, tutorial.timer], volumes);

        // A fresh player who drives into a volume before closing any step gets that step.
        Tutorial.needTutor = true;
        var navi = SceneObject.FindComponents<TutorialCollider>().First(c => c.activateStep == tutorial.navi);
        GameManager.instance!.playerTransform!.position = navi.transform.position;
        Assert.True(game.StepUntil(() => Tutorial.IsShowing, 60));
        Assert.Equal(tutorial.navi, Tutorial.CurrentStep!.name);

        // Closing it presses the control it pointed at: the map opens. Once a step has been closed the volumes stay quiet.
        UiTest.ClickOrThrow("TutorialBack");
        game.Step();
        Assert.True(UiTest.IsShown("MapBack"));
        UiTest.ClickOrThrow("MapBack");
        var low = SceneObject.FindComponents<TutorialCollider>().First(c => c.activateStep == tutorial.low);
        GameManager.instance!.playerTransform!.position = low.transform.position;
        game.Step(30);
        Assert.False(Tutorial.IsShowing);
        Assert.Equal(1f, Time.timeScale);
    }
}

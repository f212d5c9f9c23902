using Game.Tests.World;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Tutorial;

/// <summary>The straps are taught at the first mission with a load, naming the key as bound.</summary>
public class StrapStepTests
{
    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void StrapStep_ShowsWithALoad_NamingTheKey(int mission, bool shown)
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, mission);
        var tut = GameManager.instance!.tutorialControler!;
        bool strap = false;
        string text = "";
        // Earlier steps are closed as they come, as a player taps them away.
        game.StepUntil(() =>
        {
            if (!tut.IsShowing) return false;
            if (tut.CurrentStep!.name == tutorial.strap)
            {
                strap = true;
                text = tut.tutorialText!.text;
                return true;
            }
            tut.ExitTutorial();
            return false;
        }, 60 * 8);
        Assert.Equal(shown, strap);
        if (shown) Assert.Contains("STRAP (T)", text);
    }
}

using Game.Tests.World;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Tutorial;

/// <summary>The straps, and the hitch where the load rides a trailer, are taught at the first such mission, naming the keys as bound.</summary>
public class StrapStepTests
{
    [Theory]
    [InlineData(0, 6, "STRAP (T)", "HITCH (H)")]
    [InlineData(1, 6, "STRAP (T)", null)]
    [InlineData(0, 5, null, null)]
    public void LoadSteps_ShowWithALoad_NamingTheKeys(int chapter, int mission, string? strap, string? hitch)
    {
        using var game = new WorldGame();
        game.StartMission(0, chapter, mission);
        var tut = GameManager.instance!.tutorialControler!;
        var shown = new Dictionary<tutorial, string>();
        // Every step is closed as it comes, as a player taps them away.
        game.StepUntil(() =>
        {
            if (tut.IsShowing)
            {
                shown[tut.CurrentStep!.name] = tut.tutorialText!.text;
                tut.ExitTutorial();
            }
            return false;
        }, 60 * 8);
        Assert.Equal(strap != null, shown.ContainsKey(tutorial.strap));
        Assert.Equal(hitch != null, shown.ContainsKey(tutorial.hitch));
        if (strap != null) Assert.Contains(strap, shown[tutorial.strap]);
        if (hitch != null) Assert.Contains(hitch, shown[tutorial.hitch]);
    }
}

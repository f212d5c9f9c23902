/*
 * Pays gold inside a running mission by one of three routes, restarts the level through
 * GameManager, and checks that the total is unchanged once the new scene has loaded.
 */
using Game.Tests.World;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Data;

/// <summary>Gold paid in a level survives the level's Restart, which reads the stored gold back.</summary>
public class GoldAcrossRestartTests
{
    [Theory]
    [InlineData("daily reward")]
    [InlineData("double reward")]
    [InlineData("earn button")]
    public void GoldPaidInALevel_IsStillThereAfterRestart(string source)
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        int before = PlayerData.Gold;
        switch (source)
        {
            case "daily reward":
                SceneObject.FindComponent<Tarn.Plugins.DailyReward.DailyRewardScript>()!.AddMoney(200);
                break;
            case "double reward":
                var d = new SceneObject("Double").AddComponent<DoubleReward>();
                d.reward = 350;
                d.GiveReward();
                break;
            default:
                new SceneObject("Earn").AddComponent<EarnButton>().GiveReward();
                break;
        }
        // The total is read back instead of being worked out, so the test does not depend on how
        // much each source pays. The check against before matters: if nothing were paid, the final
        // comparison would pass for no reason.
        int paid = PlayerData.Gold;
        Assert.True(paid > before);
        var level = SceneManager.GetActiveScene();
        GameManager.instance!.Restart();
        // The old scene may stay active for a while after Restart, so this waits for a different
        // scene that has its GameManager.
        Assert.True(game.StepUntil(() => SceneManager.GetActiveScene() != level && GameManager.instance != null, 60));
        game.Step(2);
        Assert.Equal(paid, PlayerData.Gold);
    }
}

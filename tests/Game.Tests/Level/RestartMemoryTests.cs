using Game.Tests.World;
using TaigaEngine;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Level;

/// <summary>Restarting a mission gives back what the game's side of the level held (the window's share is tested with the window).</summary>
// It weighs the whole process's heap, which runs beside it would fill.
[Collection(OneAtATime.Name)]
public class RestartMemoryTests(ITestOutputHelper output)
{
    const int Restarts = 10;
    const long Slack = 1024 * 1024;

    static void Restart(WorldGame game)
    {
        var level = SceneManager.GetActiveScene();
        GameManager.instance!.Restart();
        Assert.True(game.StepUntil(() => SceneManager.GetActiveScene() != level && !SceneManager.isLoading, 600), "the level never came back");
        // The car drives a little, as a player's restart follows some play.
        game.Step(120);
    }

    [Fact]
    public void TenRestartsOfTheForest_KeepTheLiveHeapWithinAMegabyte()
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        game.Step(120);
        // The first restart warms what every later one shares (templates, primitives, shaders' data).
        Restart(game);
        long first = RestartDrill.LiveHeap();
        var sizes = new List<long>();
        for (int i = 0; i < Restarts; i++)
        {
            Restart(game);
            sizes.Add(RestartDrill.LiveHeap());
        }
        output.WriteLine($"live heap after the first restart {first / 1048576.0:F2} MB; after each further one: {string.Join(", ", sizes.Select(s => (s / 1048576.0).ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} MB");
        Assert.True(sizes[^1] - first < Slack, $"the live heap grew by {(sizes[^1] - first) / 1048576.0:F2} MB over {Restarts} restarts");
    }
}

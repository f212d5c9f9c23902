/*
 * Feeds damaged copies of shipped content to SceneLoader and checks how it refuses them. Each case
 * loads the text of one file, lets Mutator change it, and sends it to the reader that suits its
 * folder: scene, template or record. A case passes if the text is read or if SceneFormatException
 * names the file; another exception fails the test and prints the mutated text.
 */
using Engine.Tests;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Fuzz;

/// <summary>
/// The game's own scene, template and record files, mutated from a fixed seed and read through the loader:
/// every fault is a scene-format error naming the file, never another exception.
/// </summary>
public class SceneFileFuzzTests
{
    [Theory]
    [InlineData("Scenes/Boot", 150)]
    [InlineData("Scenes/RenderCheck", 80)]
    [InlineData("Cars/Ford", 120)]
    [InlineData("Data/CarInfo", 120)]
    public void MutatedContentFiles_GiveOnlySceneFormatErrors(string path, int cases)
    {
        using var g = new TestGame();
        var text = Resources.LoadText(path)!;
        // The seed depends only on the case's arguments, so a failing index can be replayed:
        // Scenes/Boot with 150 cases gives 11 * 31 + 150 = 491. Changing a count changes the
        // mutations too.
        var m = new Mutator(path.Length * 31 + cases);
        int refused = 0;
        for (int i = 0; i < cases; i++)
        {
            var mutated = m.Json(text);
            var file = path + ".json";
            try
            {
                if (path.StartsWith("Scenes/", StringComparison.Ordinal))
                {
                    var scene = new Scene("fuzz", file);
                    SceneLoader.BuildScene(mutated, file, scene);
                    scene.DestroyRoots();
                }
                else if (path.StartsWith("Cars/", StringComparison.Ordinal))
                {
                    SceneLoader.ReadTemplate(mutated, file).DestroyNow();
                }
                else SceneLoader.ReadRecord(typeof(CarInformation), mutated, file);
            }
            catch (SceneFormatException e)
            {
                refused++;
                Assert.Contains(file, e.Message, StringComparison.Ordinal);
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} of {path}: {e.GetType().Name}: {e.Message}\n{mutated}");
            }
        }
        // Guards against mutations too mild to test anything. The division is whole, so 150 cases
        // need at least 38 refusals.
        Assert.True(refused > cases / 4, $"only {refused} of {cases} mutations were refused");
    }
}

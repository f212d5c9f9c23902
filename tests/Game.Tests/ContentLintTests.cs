/*
 * Loads the game's JSON content file by file and checks that an unknown input action is rejected
 * with a helpful message. Files lists paths relative to the content root, and the first folder in
 * a path decides which loader is used.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests;

/// <summary>Every scene and template the game ships must load: no unknown component, field, reference or input action.</summary>
public class ContentLintTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var root = Resources.ContentRoot;
        // Scenes is read without subfolders and has to exist, or the enumeration throws. Cars and
        // Templates are searched in depth and skipped when absent.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(root, "Scenes"), "*.json"))
            data.Add(Path.GetRelativePath(root, f));
        foreach (var dir in new[] { "Cars", "Templates" })
        {
            var d = Path.Combine(root, dir);
            if (!Directory.Exists(d)) continue;
            foreach (var f in Directory.EnumerateFiles(d, "*.json", SearchOption.AllDirectories))
                data.Add(Path.GetRelativePath(root, f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ContentFile_Loads(string file)
    {
        using var g = new TestGame();
        var text = File.ReadAllText(Path.Combine(Resources.ContentRoot, file));
        // A scene passes if building it does not throw; other files must also yield a template.
        if (file.StartsWith("Scenes", StringComparison.Ordinal))
            SceneLoader.BuildScene(text, file, new Scene(Path.GetFileNameWithoutExtension(file), file));
        else
            Assert.NotNull(SceneLoader.ReadTemplate(text, file));
    }

    [Theory]
    [InlineData("Gass", false)]
    [InlineData("gas", false)]
    [InlineData("SteerRight", true)]
    public void APedalNamingAnUnknownInputAction_FailsToLoad_NamingTheFieldAndTheKnownOnes(string action, bool loads)
    {
        using var g = new TestGame();
        // With three dollar signs, three braces mark the inserted value and the shorter runs of
        // JSON braces stay literal.
        var text = $$$"""{"objects": [{"name": "GasPedal", "components": [{"type": "PedalButton", "fields": {"button": "{{{action}}}"}}]}]}""";
        void Build() => SceneLoader.BuildScene(text, "Scenes/Pedals.json", new Scene("Pedals", "Scenes/Pedals.json"));
        if (loads)
        {
            Build();
            return;
        }
        var e = Assert.Throws<SceneFormatException>(Build);
        Assert.Contains("Scenes/Pedals.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("GasPedal", e.Message, StringComparison.Ordinal);
        // The message has to give the field, the rejected value and the start of the list of
        // accepted names.
        Assert.Contains($"button: unknown input action '{action}' (known: Gas, Brake, SteerLeft, SteerRight,", e.Message, StringComparison.Ordinal);
    }
}

using TaigaEngine;
using Xunit;

namespace Game.Tests;

/// <summary>Every scene and template the game ships must load: no unknown component, field or reference.</summary>
public class ContentLintTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var root = Resources.ContentRoot;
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
        if (file.StartsWith("Scenes", StringComparison.Ordinal))
            SceneLoader.BuildScene(text, file, new Scene(Path.GetFileNameWithoutExtension(file), file));
        else
            Assert.NotNull(SceneLoader.ReadTemplate(text, file));
    }
}

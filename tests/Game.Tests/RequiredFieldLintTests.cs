/*
 * Builds each content file into live objects and reports what their components lack, using
 * reflection over the Required, NeedsSibling and NeedsInScene attributes. Files supplies the
 * names, the theory loads each one as a scene or a template, and Faults turns the object tree into
 * readable messages. An empty list means the file passes. The last test feeds Faults a
 * deliberately incomplete scene, to prove that the check does notice gaps.
 */
using System.Reflection;
using TaigaEngine;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Every shipped scene and template, and the downloadable pack's scene, sets every field its components mark as
/// required, and holds what its components need beside them or in their scene.
/// </summary>
public class RequiredFieldLintTests
{
    /// <summary>
    /// Climbs from the folder the tests run in until a folder holds the solution file, and throws
    /// once there is no parent left.
    /// </summary>
    static string Repo()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>
    /// Pack scenes lie outside the content root, so they carry the prefix "dlc:" and a path
    /// relative to the repository; the theory uses the prefix to choose the base folder. The
    /// separators on both sides of Scenes make it match a whole folder name only.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (string f in ContentLintTests.Files()) data.Add(f);
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Repo(), "content-dlc"), "*.json", SearchOption.AllDirectories))
            if (f.Contains(Path.DirectorySeparatorChar + "Scenes" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                data.Add("dlc:" + Path.GetRelativePath(Repo(), f));
        return data;
    }

    /// <summary>
    /// Yields the object itself before its descendants, depth first.
    /// </summary>
    static IEnumerable<SceneObject> Tree(SceneObject o)
    {
        yield return o;
        foreach (var c in o.transform.Children)
            foreach (var d in Tree(c.sceneObject)) yield return d;
    }

    /// <summary>
    /// Recurses up to the root, so an object Sounds under Level gives "Level/Sounds".
    /// </summary>
    static string PathOf(SceneObject o) => o.transform.parent == null ? o.name : PathOf(o.transform.parent.sceneObject) + "/" + o.name;

    /// <summary>
    /// Reflection does not return a base class's private fields when asked about the derived type,
    /// so each level up to Component is read on its own. DeclaredOnly keeps inherited public fields
    /// from being reported twice.
    /// </summary>
    static IEnumerable<FieldInfo> RequiredFields(Type t)
    {
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<RequiredAttribute>() != null) yield return f;
    }

    /// <summary>What a file's objects leave out: unset required fields, missing siblings and, for a scene, missing single instances.</summary>
    public static List<string> Faults(IReadOnlyList<SceneObject> roots, string file, bool isScene)
    {
        var faults = new List<string>();
        var all = roots.SelectMany(Tree).ToList();
        var components = all.SelectMany(o => o.AllComponents).ToList();
        foreach (var c in components)
        {
            var type = c.GetType();
            string where = $"{file}: {PathOf(c.sceneObject)}: {type.Name}";
            foreach (var f in RequiredFields(type))
            {
                var v = f.GetValue(c);
                // The value is typed as object, so the null test compares plain references; a
                // component or scene object that is no longer alive needs the separate Alive
                // tests.
                if (v == null || (v is Component comp && !comp.Alive) || (v is SceneObject so && !so.Alive)) faults.Add($"{where}.{f.Name} is not set");
                else if (v is Array a && a.Length == 0) faults.Add($"{where}.{f.Name} is empty");
            }
            // IsInstanceOfType also accepts a subclass of the needed type.
            foreach (var need in type.GetCustomAttributes<NeedsSiblingAttribute>())
                if (!c.sceneObject.AllComponents.Any(need.Type.IsInstanceOfType)) faults.Add($"{where} needs a {need.Type.Name} on the same object");
            // A template is only part of a scene, so what it needs elsewhere in the scene cannot
            // be judged here.
            if (!isScene) continue;
            foreach (var need in type.GetCustomAttributes<NeedsInSceneAttribute>())
                if (!components.Any(need.Type.IsInstanceOfType)) faults.Add($"{where} needs a {need.Type.Name} in the scene");
        }
        return faults;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ShippedFile_SetsEveryRequiredField_AndHoldsWhatItsComponentsNeed(string file)
    {
        using var g = new TestGame();
        bool dlc = file.StartsWith("dlc:", StringComparison.Ordinal);
        // The range [4..] cuts off the four characters of "dlc:".
        var path = dlc ? Path.Combine(Repo(), file[4..]) : Path.Combine(Resources.ContentRoot, file);
        var text = File.ReadAllText(path);
        List<SceneObject> roots;
        // A pack file is known to be a scene because Files takes only those under a Scenes folder.
        bool isScene = dlc || file.StartsWith("Scenes", StringComparison.Ordinal);
        if (isScene)
        {
            var scene = new Scene(Path.GetFileNameWithoutExtension(file), file);
            SceneLoader.BuildScene(text, file, scene);
            roots = scene.GetRootObjects().ToList();
        }
        else roots = [SceneLoader.ReadTemplate(text, file)];
        var faults = Faults(roots, file, isScene);
        // The joined list is the failure message, so one run shows all faults of the file.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void AnUnsetRequiredField_IsNamedWithItsFileObjectAndField()
    {
        using var g = new TestGame();
        // AudioManager has an empty clips array and no source, and MapPopup stands alone with no
        // fields. This covers both the "is empty" and "is not set" messages, as well as a missing
        // sibling.
        const string text = """{"objects": [{"name": "Level", "children": [{"name": "Sounds", "components": [{"type": "AudioManager", "fields": {"clips": []}}]}]}, {"name": "Map", "components": [{"type": "MapPopup"}]}]}""";
        var scene = new Scene("Broken", "Scenes/Broken.json");
        SceneLoader.BuildScene(text, "Scenes/Broken.json", scene);
        var faults = Faults(scene.GetRootObjects(), "Scenes/Broken.json", isScene: true);
        Assert.Contains("Scenes/Broken.json: Level/Sounds: AudioManager.source is not set", faults);
        Assert.Contains("Scenes/Broken.json: Level/Sounds: AudioManager.clips is empty", faults);
        Assert.Contains("Scenes/Broken.json: Map: MapPopup needs a Popup on the same object", faults);
        Assert.Contains("Scenes/Broken.json: Map: MapPopup.MapCamera is not set", faults);
    }
}

/*
 * Feeds hand-made scene and template JSON to the scene loader and checks that bad input ends as an
 * error text on a finished load. Load registers a provider for a scene named Hostile, starts the
 * load and steps the engine; templates come from a TemplateFolder, which adds a temporary folder
 * to Resources for as long as it lives. The expected texts pin down the file, the object and often
 * the template chain or path, so a change of wording in the loader shows up here. Scene providers
 * and resource sources are static, hence the fresh engine in each test and the folder's Dispose.
 */
using System.Text;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Scene and template files made to hurt: cycles, huge counts, values of the wrong kind.</summary>
// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public class HostileSceneTests
{
    /// <summary>
    /// The JSON below refers to this component by its type name and sets its fields by theirs, so
    /// renaming either breaks the cases. The prefab field gives them a template reference that does
    /// not go through children.
    /// </summary>
    public sealed class Spawner : Component
    {
        public SceneObject? prefab;
        public float speed;
    }

    /// <summary>A folder of template files that resources read from while the test runs.</summary>
    sealed class TemplateFolder : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "hostile-" + Guid.NewGuid().ToString("N"));
        readonly FolderSource source;

        public TemplateFolder(Dictionary<string, string> files)
        {
            // Keys are resource paths without an extension: Hx/A becomes Hx/A.json under the
            // temporary folder, with the subfolder made first.
            foreach (var (path, json) in files)
            {
                var full = Path.Combine(dir, path + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, json);
            }
            source = new FolderSource(dir);
            Resources.AddSource(source);
            // The tests reuse names such as Hx/A with different content, so a template cached
            // earlier must not be served in place of this one.
            Resources.ClearCache();
        }

        public void Dispose()
        {
            // The source goes first, so Resources is not left pointing at a folder that no longer
            // exists.
            Resources.RemoveSource(source);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Loads the text as a scene and returns the finished operation, whose error the caller
    /// inspects. Some tests call this several times on one engine and expect the newest text each
    /// time, so a later provider has to win over an earlier one.
    /// </summary>
    static SceneLoad Load(TestEngine e, string json)
    {
        // The second value is the file name that appears in error messages; null for any other
        // name means this provider does not have the scene.
        SceneManager.AddProvider(n => n == "Hostile" ? (json, "Hostile.json") : null);
        var op = SceneManager.LoadSceneAsync("Hostile");
        // A fixed number of steps turns a load that never ends into a failed assertion instead of
        // a hang.
        e.Step(4);
        Assert.True(op.isDone);
        return op;
    }

    const string UsesA = """{ "objects": [ { "name": "Car", "template": "Hx/A" } ] }""";

    /// <summary>
    /// Each row holds a label, the template files and the chain expected in the message, which
    /// starts and ends with the same file. The last row goes through component fields and uses both
    /// ways to write a reference, a plain path and an object with a template key.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, string> Cycles => new()
    {
        { "itself", new() { ["Hx/A"] = """{ "name": "A", "children": [ { "template": "Hx/A" } ] }""" }, "Hx/A.json -> Hx/A.json" },
        { "through two others", new()
            {
                ["Hx/A"] = """{ "name": "A", "children": [ { "template": "Hx/B" } ] }""",
                ["Hx/B"] = """{ "name": "B", "children": [ { "template": "Hx/C" } ] }""",
                ["Hx/C"] = """{ "name": "C", "children": [ { "template": "Hx/A" } ] }""",
            }, "Hx/A.json -> Hx/B.json -> Hx/C.json -> Hx/A.json" },
        { "through a field", new()
            {
                ["Hx/A"] = """{ "name": "A", "components": [ { "type": "Spawner", "fields": { "prefab": "Hx/B" } } ] }""",
                ["Hx/B"] = """{ "name": "B", "components": [ { "type": "Spawner", "fields": { "prefab": { "template": "Hx/A" } } } ] }""",
            }, "Hx/A.json -> Hx/B.json -> Hx/A.json" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void TemplateCycle_RefusesTheScene_NamingFileAndChain(string how, Dictionary<string, string> files, string chain)
    {
        // The label only tells the cases apart in the test's name.
        _ = how;
        using var e = new TestEngine();
        using var folder = new TemplateFolder(files);
        using var log = Log.Capture();
        var op = Load(e, UsesA);
        Assert.Contains("Hostile.json: object 'Car'", op.error);
        Assert.Contains("template cycle: " + chain, op.error);
        // Asked for directly, the template is refused the same way and the game goes on.
        Assert.Null(Resources.LoadTemplate("Hx/A"));
        // A direct request has no scene operation to carry the message, so the result is null and
        // the reason goes to the log.
        Assert.True(log.Contains("template cycle", LogLevel.Error));
    }

    [Fact]
    public void TemplatesNestedBeyondTheLimit_AreRefused()
    {
        using var e = new TestEngine();
        // A straight chain without a cycle: A uses T0, T0 uses T1, and so on to T199, which uses
        // nothing. Only the depth limit can stop it.
        var files = Enumerable.Range(0, 200).ToDictionary(i => $"Hx/T{i}", i => i == 199
            ? """{ "name": "Last" }"""
            : $$"""{ "name": "T{{i}}", "children": [ { "template": "Hx/T{{i + 1}}" } ] }""");
        files["Hx/A"] = """{ "name": "A", "children": [ { "template": "Hx/T0" } ] }""";
        using var folder = new TemplateFolder(files);
        var op = Load(e, UsesA);
        Assert.Contains("Hostile.json: object 'Car'", op.error);
        Assert.Contains($"nested more than {SceneLimits.Default.MaxTemplateDepth} deep", op.error);
    }

    [Fact]
    public void ScenesBeyondTheLimits_AreRefusedBeforeBuilding()
    {
        using var e = new TestEngine();
        var limits = SceneLimits.Default;
        var many = new StringBuilder("""{ "objects": [""");
        // Empty objects are enough, since the count alone is tested. The first goes in without a
        // comma to keep the list valid JSON.
        for (int i = 0; i < 200_000; i++) many.Append(i == 0 ? "{}" : ",{}");
        many.Append("] }");
        Assert.Contains($"200000 objects, more than the limit of {limits.MaxObjects}", Load(e, many.ToString()).error);

        // A few bytes that ask for 30,000 x 30,000 points, 900 million in all, so the range has to
        // be checked before anything is allocated.
        var huge = """{ "objects": [ { "name": "Ground", "components": [ { "type": "Terrain", "fields": { "resolution": 30000 } } ] } ] }""";
        var op = Load(e, huge);
        Assert.Contains("object 'Ground' Terrain.resolution: 30000 is outside 2 to 1025", op.error);

        // One element over the limit, the smallest list that must be refused.
        var longList = """{ "objects": [ { "name": "Ground", "components": [ { "type": "Terrain", "fields": { "heights": [""" +
                       string.Join(",", Enumerable.Repeat("0", limits.MaxListLength + 1)) + "] } } ] } ] }";
        Assert.Contains("more than the limit of " + limits.MaxListLength, Load(e, longList).error);

        // A small file can still ask for a lot through a template it instances many times.
        var wide = "{ \"name\": \"Wide\", \"children\": [" + string.Join(",", Enumerable.Repeat("{}", 1000)) + "] }";
        using var folder = new TemplateFolder(new() { ["Hx/Wide"] = wide });
        // The scene lists just 60 objects, but each brings in 1000 children, which makes over
        // 60,000, so the limit must count what templates add.
        var copies = "{ \"objects\": [" + string.Join(",", Enumerable.Repeat("""{ "template": "Hx/Wide" }""", 60)) + "] }";
        Assert.Contains("objects, more than the limit of " + limits.MaxObjects, Load(e, copies).error);
    }

    /// <summary>
    /// Every text is well-formed JSON, so the parser accepts it and the scene reader has to notice
    /// the wrong kind. Even 1e400 is a valid JSON number, only too large for a double.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Car", "components": 5 }""", "\"components\" must be a list")]
    [InlineData("""{ "name": "Car", "children": "x" }""", "\"children\" must be a list")]
    [InlineData("""{ "name": "Car", "components": [ 5 ] }""", "a component must be a JSON object")]
    [InlineData("""{ "name": "Car", "components": [ { "type": 5 } ] }""", "\"type\" must be text")]
    [InlineData("""{ "name": "Car", "tag": 3 }""", "\"tag\" must be text")]
    [InlineData("""{ "name": "Car", "id": true }""", "an id must be a number or text")]
    [InlineData("""{ "name": "Car", "active": "yes" }""", "\"active\" must be true or false")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "Spawner", "enabled": 0 } ] }""", "\"enabled\" must be true or false")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "Spawner", "fields": [] } ] }""", "fields must be a JSON object")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "Spawner", "fields": { "speed": 1e400 } } ] }""", "expected a number")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "Spawner", "fields": { "prefab": { "ref": [] } } } ] }""", "an id must be")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "Spawner", "fields": { "prefab": { "template": 4 } } } ] }""", "Spawner.prefab")]
    [InlineData("""{ "name": "Car", "template": 7 }""", "\"template\" must be a resource path")]
    [InlineData("""{ "name": "Car", "children": [ { "name": "Wheel", "layer": "top" } ] }""", "object 'Car/Wheel' layer: expected a whole number")]
    public void WrongJsonKinds_AreSceneFormatErrors_NamingFileAndObject(string obj, string expected)
    {
        using var e = new TestEngine();
        var op = Load(e, """{ "objects": [ """ + obj + " ] }");
        Assert.Contains(expected, op.error);
        Assert.Contains("Hostile.json", op.error);
        // The object must be named as well as the file, also where the fault lies in a component
        // or a child.
        Assert.Contains("Car", op.error);
    }

    [Theory]
    [InlineData("""{ "name": "Car", "template": "Cars/\u0000x" }""", "object 'Car': template 'Cars/\\u0000x': a resource path may not hold control characters")]
    [InlineData("""{ "name": "Car", "template": "\u0000" }""", "object 'Car': template '\\u0000'")]
    [InlineData("""{ "name": "Car", "children": [ { "name": "Trailer", "template": "Hx/A\u001b" } ] }""", "object 'Car/Trailer': template 'Hx/A\\u001B'")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "Spawner", "fields": { "prefab": "Cars/\u0000x" } } ] }""", "object 'Car' Spawner.prefab: template 'Cars/\\u0000x'")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "MeshRenderer", "fields": { "shape": "Custom", "mesh": "Meshes/Cars/\u0000x" } } ] }""", "object 'Car' MeshRenderer.mesh: mesh 'Meshes/Cars/\\u0000x' not found")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "Image", "fields": { "sprite": "Images/\u0000/../x" } } ] }""", "object 'Car' Image.sprite: resource path 'Images/\\u0000/../x' holds a control character")]
    [InlineData("""{ "name": "Car", "components": [ { "type": "SoundSource", "fields": { "clip": "Sounds/\u0000engine" } } ] }""", "object 'Car' SoundSource.clip: resource path")]
    public void PathsWithControlCharacters_AreSceneFormatErrors_NamingFileObjectAndPath(string obj, string expected)
    {
        using var e = new TestEngine();
        var op = Load(e, """{ "objects": [ """ + obj + " ] }");
        Assert.NotNull(op.error);
        // Joining the file name to the expected text also fixes their order: file, object, then
        // path.
        Assert.Contains("Hostile.json: " + expected, op.error);
        // The message quotes the path, so a NUL copied into it unescaped would be caught here.
        Assert.DoesNotContain('\0', op.error);
    }

    [Fact]
    public void WrongJsonKinds_InATemplate_NameTheTemplateFile()
    {
        using var e = new TestEngine();
        // Two values have the wrong kind, a number for overrides and an object for components. The
        // assertion checks only the location, so it does not matter which is reported first.
        using var folder = new TemplateFolder(new() { ["Hx/A"] = """{ "name": "A", "overrides": 3, "components": { "type": "Spawner" } }""" });
        var op = Load(e, UsesA);
        // The message runs from the outside in: scene file, object, the template it asked for,
        // then the template's own file and object.
        Assert.Contains("Hostile.json: object 'Car': template 'Hx/A': Hx/A: object 'A'", op.error);
    }
}

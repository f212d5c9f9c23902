/*
 * Checks that a content pack is refused when its files, each within the limits for one file, add
 * up to too much. The helpers build the entries of such packs in memory, TestBundles.Raw writes
 * them to a temporary folder, and ContentBundle checks or opens them. Each kind of content is
 * tried with one pack over its budget and one under it. Two more tests show that scenes built
 * directly have no such budget, and that a check leaves the game's resources as they were.
 */
using System.Text;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Packs whose every file keeps within its own limits but which together would build far too much.</summary>
// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public sealed class ContentBudgetTests : IDisposable
{
    readonly TestEngine game = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-budget-").FullName;

    public void Dispose()
    {
        // Packs are closed while the engine still exists and before the folder holding their files
        // is deleted.
        ContentBundle.UnloadAll();
        game.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Names the scenes S0, S1 and so on, which must match the Scenes/S0.json entries that the
    /// helpers add.
    /// </summary>
    static string Manifest(int scenes) =>
        "{\"format\": 1, \"name\": \"bomb\", \"scenes\": [" + string.Join(", ", Enumerable.Range(0, scenes).Select(i => $"\"S{i}\"")) + "]}";

    static string Zeros(int n) => string.Join(",", Enumerable.Repeat("0", n));

    /// <summary>Many mesh files, each well under the list limit, drawn by as many objects.</summary>
    static (string, byte[])[] Meshes(int count, int corners)
    {
        // The new array is all zeros, so each corner points at the single vertex. The file has one
        // position but a full-length corner list, and the corners are what the budget counts.
        var mesh = MeshFile.Write("bomb", [System.Numerics.Vector3.Zero], [new Color(0.5f, 0.5f, 0.5f)], new int[corners]);
        // With three dollar signs, three braces in a row insert a value, and one or two are plain
        // JSON.
        var objects = Enumerable.Range(0, count).Select(i => $$$"""{"name": "M{{{i}}}", "components": [{"type": "MeshRenderer", "fields": {"shape": "Custom", "mesh": "Bomb/M{{{i}}}"}}]}""");
        return [("bundle.json", Text(Manifest(1))), ("Scenes/S0.json", Text("{\"objects\": [" + string.Join(",", objects) + "]}")),
            .. Enumerable.Range(0, count).Select(i => ($"Bomb/M{i}.glb", mesh))];
    }

    static (string, byte[])[] AsBytes((string path, string text)[] files) => files.Select(f => (f.path, Text(f.text))).ToArray();
    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// One scene with a large terrain on each object. Four are accepted and five refused, so the
    /// budget lies between those totals.
    /// </summary>
    static (string, string)[] Terrains(int count) =>
        [("bundle.json", Manifest(1)), ("Scenes/S0.json", "{\"objects\": [" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            $$$"""{"name": "G{{{i}}}", "components": [{"type": "Terrain", "fields": {"resolution": 1025}}]}""")) + "]}")];

    /// <summary>Scenes each just under the object limit of a file.</summary>
    static (string, string)[] Crowds(int scenes) =>
        [("bundle.json", Manifest(scenes)), .. Enumerable.Range(0, scenes).Select(i =>
            ($"Scenes/S{i}.json", "{\"objects\": [" + string.Join(",", Enumerable.Repeat("{}", SceneLimits.Default.MaxObjects - 1)) + "]}"))];

    /// <summary>Collider triangle lists, each a tenth of the list limit, on many objects of one scene.</summary>
    static (string, string)[] Colliders(int count)
    {
        // Dividing by 3 and multiplying again rounds down to whole triangles; a limit of 1000
        // would give 100, then 99. Index 0 is valid because three vertices are listed.
        var tris = Zeros(SceneLimits.Default.MaxListLength / 10 / 3 * 3);
        return [("bundle.json", Manifest(1)), ("Scenes/S0.json", "{\"objects\": [" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            $$$"""{"name": "C{{{i}}}", "components": [{"type": "MeshCollider", "fields": {"vertices": [[0,0,0],[1,0,0],[0,0,1]], "triangles": [{{{tris}}}]}}]}""")) + "]}")];
    }

    /// <summary>
    /// The kind picks the packs in the test's switch, and the text is the part of the error that
    /// names the budget.
    /// </summary>
    public static TheoryData<string, string> Bombs => new()
    {
        { "meshes", "mesh corners in all, over its budget of" },
        { "terrains", "terrain points in all, over its budget of" },
        { "crowds", "objects in all, over its budget of" },
        { "colliders", "triangles in all, over its budget of" },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void PackOverItsBudget_IsRefused_SayingWhichBudget_EvenThoughEachFileIsWithinItsLimits(string kind, string expected)
    {
        // Twelve meshes make 8,399,988 corners and two make 1,399,998. Colliders take the default
        // arm, so a new kind without an arm of its own would silently test colliders.
        var (over, under) = kind switch
        {
            "meshes" => (Meshes(12, 699_999), Meshes(2, 699_999)),
            "terrains" => (AsBytes(Terrains(5)), AsBytes(Terrains(4))),
            "crowds" => (AsBytes(Crowds(3)), AsBytes(Crowds(2))),
            _ => (AsBytes(Colliders(16)), AsBytes(Colliders(4))),
        };
        var bomb = TestBundles.Raw(dir, "over", over);
        var fine = TestBundles.Raw(dir, "under", under);

        var error = ContentBundle.Check(bomb);

        Assert.NotNull(error);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // The error opens with the pack's full path and an exclamation mark, so it tells which
        // pack was refused.
        Assert.StartsWith(Path.GetFullPath(bomb) + "!", error, StringComparison.Ordinal);
        Assert.Null(ContentBundle.LoadFromFile(bomb));
        // Each pack has a budget of its own: what one used is not charged to the next.
        Assert.Null(ContentBundle.Check(fine));
        Assert.Null(ContentBundle.Check(fine));
    }

    /// <summary>
    /// Five terrains of this size are refused in a pack, yet build here, where SceneLoader is given
    /// the JSON directly.
    /// </summary>
    [Fact]
    public void TheGamesOwnContent_HasNoBudget()
    {
        var big = "{\"objects\": [" + string.Join(",", Enumerable.Range(0, 5).Select(i =>
            $$$"""{"name": "G{{{i}}}", "components": [{"type": "Terrain", "fields": {"resolution": 1025}}]}""")) + "]}";
        var scene = new Scene("Big", "Big.json");
        SceneLoader.BuildScene(big, "Big.json", scene);
        Assert.Equal(5, scene.GetRootObjects().Count);
        scene.DestroyRoots();
    }

    [Fact]
    public async Task ACheckOnAWorkerThread_LeavesTheGamesResourcesAlone()
    {
        // The scene refers to a template within the pack, so the check has to read the pack's own
        // files on the worker.
        var file = TestBundles.Raw(dir, "adds", ("bundle.json", Manifest(1)), ("Scenes/S0.json", """{"objects": [{"template": "Budget/Rock"}]}"""),
            ("Budget/Rock.json", """{"name": "Rock"}"""));

        Assert.Null(await ContentBundle.CheckAsync(file));

        // Checked, not opened: its files and scenes are not the game's.
        Assert.Null(Resources.LoadBytes("Budget/Rock"));
        Assert.Null(SceneManager.LoadSceneNow("S0"));
        // Opening the same file makes the resource appear, which proves that the null above came
        // from the pack being closed and not from a wrong path.
        Assert.NotNull(ContentBundle.LoadFromFile(file));
        Assert.NotNull(Resources.LoadBytes("Budget/Rock"));
    }
}

/*
 * Tests the life of a content bundle: writing, checking, opening, serving scenes and files, and
 * unloading. TestBundles makes the archives in a temporary folder, through BundleArchive for good
 * ones and straight through the zip library for those its rules should refuse. Opening puts a
 * bundle's scenes and files among the process's resources, so the tests look for them through
 * SceneManager and Resources before and after. Failures are checked by their messages: in the log
 * for a refused open, in the returned text for Check, and in the exception for BundleArchive.Read.
 */
using System.IO.Compression;
using System.Text;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Writes bundle files for tests, valid ones through the engine's writer and broken ones by hand.</summary>
public static class TestBundles
{
    /// <summary>
    /// Has one object written in place and one from a template in the same bundle, so building it
    /// needs both the scene and the Rock file.
    /// </summary>
    public const string Scene = """{"objects": [{"name": "CanyonRoot", "components": [{"type": "Slider"}]}, {"template": "TestBundle/Rock", "name": "Rock"}]}""";
    public const string Rock = """{"name": "Rock", "components": [{"type": "Slider", "fields": {"maxValue": 5}}]}""";

    /// <summary>
    /// The name serves as both file name and manifest name, so asking for another name when opening
    /// the result gives a mismatch.
    /// </summary>
    public static string Valid(string dir, string name = "canyon_pack", string scene = "Test_Canyon")
    {
        var file = Path.Combine(dir, name);
        BundleArchive.Write(file, new BundleManifest(1, name, [scene]), new Dictionary<string, byte[]>
        {
            [BundleArchive.ScenePath(scene)] = Encoding.UTF8.GetBytes(Scene),
            ["TestBundle/Rock.json"] = Encoding.UTF8.GetBytes(Rock),
            ["TestBundle/note.txt"] = Encoding.UTF8.GetBytes("from the bundle"),
        });
        return file;
    }

    public static string Raw(string dir, string fileName, params (string path, string text)[] entries) =>
        Raw(dir, fileName, entries.Select(e => (e.path, Encoding.UTF8.GetBytes(e.text))).ToArray());

    /// <summary>
    /// Entry paths go into the zip as given, which lets tests store paths that climb out of the
    /// folder or are absolute. Create mode refuses a file that already exists, so a name can be
    /// used once in each folder.
    /// </summary>
    public static string Raw(string dir, string fileName, params (string path, byte[] bytes)[] entries)
    {
        var file = Path.Combine(dir, fileName);
        // The zip's directory is written when this is disposed on return, so the caller gets the
        // path of a finished file.
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        foreach (var (path, bytes) in entries)
        {
            // Closed at the end of each pass, because a zip being created can have only one entry
            // open for writing at a time.
            using var s = zip.CreateEntry(path).Open();
            s.Write(bytes);
        }
        return file;
    }

    public static string Manifest(string scene = "S") => $$"""{"format": 1, "name": "bad_pack", "scenes": ["{{scene}}"]}""";
}

// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public sealed class ContentBundleTests : IDisposable
{
    readonly TestEngine game = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-bundle-").FullName;

    public void Dispose()
    {
        // Bundles are closed before the engine goes away and before the folder with their files is
        // deleted.
        ContentBundle.UnloadAll();
        game.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void OpenedBundle_ServesItsScenesAndFiles_UntilUnloaded()
    {
        var b = ContentBundle.LoadFromFile(TestBundles.Valid(dir));

        Assert.NotNull(b);
        Assert.Equal(["Test_Canyon"], b!.GetAllScenePaths());
        Assert.Equal("from the bundle", Resources.LoadText("TestBundle/note"));
        Assert.NotNull(SceneManager.LoadSceneNow("Test_Canyon"));
        // The 5 comes from the template file, so this shows that the scene was built with a
        // template read out of the bundle.
        Assert.Equal(5f, SceneObject.Find("Rock")!.GetComponent<Slider>()!.maxValue);

        b.Unload(true);

        Assert.False(b.isOpen);
        Assert.Empty(b.GetAllScenePaths());
        Assert.False(SceneManager.SceneExists("Test_Canyon"));
        Assert.Null(Resources.LoadText("TestBundle/note"));
    }

    /// <summary>
    /// With false, the scene can no longer be loaded from that moment, but objects already built
    /// stay and may still need their files. Those are let go once another scene has loaded.
    /// </summary>
    [Fact]
    public void UnloadKeepingObjects_LeavesItsFilesReadableUntilTheNextSceneHasLoaded()
    {
        var b = ContentBundle.LoadFromFile(TestBundles.Valid(dir))!;
        SceneManager.LoadSceneNow("Test_Canyon");

        b.Unload(false);

        Assert.NotNull(SceneObject.Find("Rock"));
        Assert.False(SceneManager.SceneExists("Test_Canyon"));
        Assert.Equal("from the bundle", Resources.LoadText("TestBundle/note"));
        // A scene of the test's own: the game's scenes need the game's components.
        SceneManager.AddProvider(name => name == "Plain" ? ("{\"objects\": [{\"name\": \"Plain\"}]}", "Plain.json") : null);
        Assert.NotNull(SceneManager.LoadSceneNow("Plain"));
        Assert.Null(Resources.LoadText("TestBundle/note"));
    }

    [Fact]
    public void AsyncOpen_ReportsProgress_AndFinishesInAFrame_ThenReopeningReplacesTheEarlierCopy()
    {
        var file = TestBundles.Valid(dir);
        var req = ContentBundle.LoadFromFileAsync(file);
        game.Host.StepUntilReal(() => req.isDone, 60); // a worker reads the file; a loaded machine may start it late

        Assert.True(req.isDone);
        Assert.Equal(1f, req.progress);
        var first = Assert.IsType<ContentBundle>(req.assetBundle);

        // Opening the same file again closes the first copy, and the scene must still exist
        // because the second now serves it.
        var second = ContentBundle.LoadFromFileAsync(file).Wait();

        Assert.NotNull(second);
        Assert.False(first.isOpen);
        Assert.True(SceneManager.SceneExists("Test_Canyon"));
    }

    /// <summary>
    /// Each row pairs a kind of damage, built in the switch below, with a piece of the error it
    /// must log. A kind with no arm there falls to the default, which writes a valid bundle under
    /// another name.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "escape", "leaves its folder" },
        { "absolute", "absolute path" },
        { "backslash", "not allowed in a path" },
        { "code", "is not content" },
        { "no manifest", "no manifest" },
        { "future format", "format 2 is not supported" },
        { "bad name", "letters, digits" },
        { "scene missing", "'Scenes/S.json' is missing" },
        { "unknown component", "unknown component 'NoSuchThing'" },
        { "missing template", "template 'TestBundle/None' not found" },
        { "cut mesh", "TestBundle/Crate.glb: says it is" },
        { "old-format mesh", "TestBundle/Crate.json: not a glTF binary (.glb) file" },
        { "replaces game file", "would replace a file of the game's own content" },
        { "not a zip", "not a bundle archive" },
        { "wrong name", "not 'canyon_pack'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void InvalidBundle_OpensAsNone_WithAClearError(string kind, string expected)
    {
        var m = TestBundles.Manifest();
        var okScene = """{"objects": [{"name": "A"}]}""";
        // Each archive is kept sound apart from its one fault, so that the expected message is the
        // one reached. The future format, for example, has a proper name and its scene present.
        string file = kind switch
        {
            "escape" => TestBundles.Raw(dir, "f", ("bundle.json", m), ("Scenes/S.json", okScene), ("../evil.json", "{}")),
            "absolute" => TestBundles.Raw(dir, "f", ("bundle.json", m), ("Scenes/S.json", okScene), ("/tmp/evil.json", "{}")),
            "backslash" => TestBundles.Raw(dir, "f", ("bundle.json", m), ("Scenes/S.json", okScene), ("Scenes\\..\\..\\evil.json", "{}")),
            "code" => TestBundles.Raw(dir, "f", ("bundle.json", m), ("Scenes/S.json", okScene), ("Plugin.dll", "MZ")),
            "no manifest" => TestBundles.Raw(dir, "f", ("Scenes/S.json", okScene)),
            "future format" => TestBundles.Raw(dir, "f", ("bundle.json", """{"format": 2, "name": "x", "scenes": ["S"]}"""), ("Scenes/S.json", okScene)),
            "bad name" => TestBundles.Raw(dir, "f", ("bundle.json", """{"format": 1, "name": "../x", "scenes": ["S"]}"""), ("Scenes/S.json", okScene)),
            "scene missing" => TestBundles.Raw(dir, "f", ("bundle.json", m)),
            "unknown component" => TestBundles.Raw(dir, "f", ("bundle.json", m), ("Scenes/S.json", """{"objects": [{"name": "A", "components": [{"type": "NoSuchThing"}]}]}""")),
            "missing template" => TestBundles.Raw(dir, "f", ("bundle.json", m), ("Scenes/S.json", """{"objects": [{"template": "TestBundle/None"}]}""")),
            "cut mesh" => TestBundles.Raw(dir, "f", ("bundle.json", Bytes(m)), ("Scenes/S.json", Bytes(CrateScene)), ("TestBundle/Crate.glb", Crate()[..^40])),
            "old-format mesh" => TestBundles.Raw(dir, "f", ("bundle.json", m), ("Scenes/S.json", CrateScene),
                ("TestBundle/Crate.json", """{"palette": ["#FF0000"], "positions": [0,0,0], "triangles": [0,0,0], "faces": [0]}""")),
            "replaces game file" => TestBundles.Raw(dir, "f", ("bundle.json", TestBundles.Manifest("Menu")), ("Scenes/Menu.json", okScene)),
            "not a zip" => WriteBytes("f", "this is a web page, not a bundle"),
            _ => TestBundles.Valid(dir, "other_pack"),
        };
        using var log = Log.Capture();

        // Only the wrong-name case asks for a particular name; with null, the name in the manifest
        // is not compared with one from the caller.
        var b = ContentBundle.LoadFromFile(file, kind == "wrong name" ? "canyon_pack" : null);

        Assert.Null(b);
        Assert.True(log.Contains(expected, LogLevel.Error), string.Join("\n", log.Entries));
        // A refused bundle must leave nothing half open: no entry among the loaded ones and no
        // scene that can be found.
        Assert.Empty(ContentBundle.GetAllLoadedAssetBundles());
        Assert.False(SceneManager.SceneExists("S"));
    }

    /// <summary>
    /// Gives the mesh path without an extension, so the same scene serves the cut .glb and the old
    /// .json.
    /// </summary>
    const string CrateScene = """{"objects": [{"name": "Crate", "components": [{"type": "MeshRenderer", "fields": {"shape": "Custom", "mesh": "TestBundle/Crate"}}]}]}""";

    /// <summary>
    /// The smallest useful mesh: three corners, one colour each, forming one triangle.
    /// </summary>
    static byte[] Crate() => MeshFile.Write("crate", [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [Color.white, Color.white, Color.white], [0, 1, 2]);

    static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    string WriteBytes(string name, string text)
    {
        var f = Path.Combine(dir, name);
        File.WriteAllText(f, text);
        return f;
    }

    /// <summary>
    /// Runs of 5000 zeros pack down to very little, so limits on the packed size would not catch
    /// them. One entry breaks 4000 bytes; two make 10,000 and break 8000 in total although neither
    /// does alone; four entries break a count of 3.
    /// </summary>
    [Fact]
    public void SizeLimits_AreCheckedOnTheInflatedBytes_PerEntryAndInTotal()
    {
        var zeros = new string('0', 5000);
        var file = TestBundles.Raw(dir, "big", ("bundle.json", TestBundles.Manifest()), ("Scenes/S.json", """{"objects": []}"""), ("a.txt", zeros), ("b.txt", zeros));

        var perEntry = Assert.Throws<BundleFormatException>(() => BundleArchive.Read(file, new BundleLimits(MaxEntryBytes: 4000)));
        var total = Assert.Throws<BundleFormatException>(() => BundleArchive.Read(file, new BundleLimits(MaxTotalBytes: 8000)));
        var count = Assert.Throws<BundleFormatException>(() => BundleArchive.Read(file, new BundleLimits(MaxEntries: 3)));

        Assert.Contains("more than the limit", perEntry.Message, StringComparison.Ordinal);
        Assert.Contains("beyond the size limit", total.Message, StringComparison.Ordinal);
        Assert.Contains("4 entries", count.Message, StringComparison.Ordinal);
        // The same file reads in full under the default limits, so the refusals came from the
        // limits passed in.
        Assert.Equal(4, BundleArchive.Read(file).entries.Count);
    }

    /// <summary>
    /// Null means that the bundle is valid, and otherwise the text is the reason. Either way the
    /// bundle's scene and files must stay out of the game's reach.
    /// </summary>
    [Fact]
    public void Check_ValidatesWithoutLeavingTheBundleOpen()
    {
        var file = TestBundles.Valid(dir);

        Assert.Null(ContentBundle.Check(file, "canyon_pack"));
        Assert.Contains("not 'other'", ContentBundle.Check(file, "other"), StringComparison.Ordinal);
        Assert.Empty(ContentBundle.GetAllLoadedAssetBundles());
        Assert.Null(Resources.LoadText("TestBundle/note"));
        Assert.False(SceneManager.SceneExists("Test_Canyon"));
    }
}

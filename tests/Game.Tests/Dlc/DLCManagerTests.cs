/*
 * Tests how DLCManager names, finds, opens and refuses downloaded packs. Each test gets its own
 * TestGame with a data folder, sets up the manager through Manager, and usually writes a bundle
 * with DlcTestBundles to the path the manager reports. LoadSceneFromDLC then only starts the work,
 * so the tests step frames with StepUntilReal until a scene object appears or onLoadFailed is
 * raised. A pack that fails, on opening or later in its level, must end up renamed to ".bad" and
 * count as not downloaded.
 */
using DLCSystem;
using TaigaEngine;
using Xunit;

namespace Game.Tests;

// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public sealed class DLCManagerTests : IDisposable
{
    readonly TestGame game = new();

    /// <summary>
    /// Runs after each test, failed ones too, so a bundle that a test left open does not go on
    /// serving its resources to the next one.
    /// </summary>
    public void Dispose()
    {
        ContentBundle.UnloadAll();
        game.Dispose();
    }

    /// <summary>
    /// Init is called by hand here, so dlcContent is already filled from dlcConfig.json when this
    /// returns and no frame has to pass first.
    /// </summary>
    DLCManager Manager(bool debug = false, string url = "http://127.0.0.1:8765")
    {
        var m = DLCManager.Instance;
        m.CopyParams(url, "taiga-trail", InitMode.Other, debug);
        m.Init();
        return m;
    }

    /// <summary>
    /// The second case has a trailing slash on the server address and must give the same url as the
    /// first, with no double slash. In debug the server, the project and the "_Android" ending all
    /// drop out.
    /// </summary>
    [Theory]
    [InlineData(false, "http://127.0.0.1:8765", "http://127.0.0.1:8765/taiga-trail/Level_Canyon_Android")]
    [InlineData(false, "http://127.0.0.1:8765/", "http://127.0.0.1:8765/taiga-trail/Level_Canyon_Android")]
    [InlineData(true, "http://127.0.0.1:8765", "file://{cwd}/AssetBundles_Editor/Level_Canyon")]
    public void Url_IsTheServerProjectAndPlatformName_OrTheLocalFolderInDebug(bool debug, string baseUrl, string expected)
    {
        var m = Manager(debug, baseUrl);

        // Attribute arguments must be constants, so the working folder is filled in for {cwd} only
        // here.
        Assert.Equal(expected.Replace("{cwd}", Directory.GetCurrentDirectory(), StringComparison.Ordinal), m.GetDLCUrl("Level_Canyon"));
    }

    [Fact]
    public void Paths_AreUnderTheDataFolder_ForListedNamesOnly()
    {
        var m = Manager();

        Assert.Equal(Path.Combine(game.DataDir, "dlc", "Level_Canyon"), m.GetDLCPath("Level_Canyon"));
        Assert.Equal("", m.GetDLCPath("Level_Nowhere"));
        Assert.Null(m.FoundDLC("Level_Nowhere"));
        // The name is listed but nothing was written to its path, so being listed does not count
        // as downloaded.
        Assert.False(m.IsDLCDownloaded("Level_Canyon"));
        // An unlisted name is refused at once with false. A listed name whose file is missing
        // returns true and fails later through onLoadFailed.
        Assert.False(m.LoadSceneFromDLC("Level_Nowhere", null));
    }

    [Fact]
    public void Init_LeavesOutNamesThatCouldLeaveTheFolder_AndRebuildsTheList()
    {
        var m = Manager();
        var old = m.FoundDLC("Level_Canyon");
        using var log = Log.Capture();
        // The replacement list is served only during this one Init. Two names carry a slash and
        // are dropped, while letters, digits, a hyphen and an underscore pass.
        using (new ResourceOverride("dlcConfig.json", """{"dlcList": [{"name": "../../evil"}, {"name": "a/b"}, {"name": "Good-Pack_2"}]}"""))
            m.Init();

        Assert.Equal(["Good-Pack_2"], m.dlcContent.Keys);
        // The new list has no Level_Canyon, so the lookup gives null. The check also fails if the
        // first Init had not listed the pack.
        Assert.NotSame(old, m.FoundDLC("Level_Canyon"));
        Assert.True(log.Contains("'../../evil' is left out", LogLevel.Error));
    }

    [Fact]
    public void DownloadedPack_LoadsItsFirstScene_ClosesTheBundle_AndLoadsAgainLater()
    {
        var m = Manager();
        DlcTestBundles.WriteTo(m.GetDLCPath("Level_Canyon"), "Level_Canyon");
        using var log = Log.Capture();

        Assert.True(m.IsDLCDownloaded("Level_Canyon"));
        Assert.True(m.LoadSceneFromDLC("Level_Canyon", null));
        Assert.True(game.StepUntilReal(() => SceneObject.Find("CanyonStart") != null));
        // One more frame after the object appears, before checking that the bundle is closed and
        // the load is logged.
        game.Step();

        Assert.Equal("Dlc_Test_Scene", SceneManager.GetActiveScene().name);
        Assert.False(m.IsDLCLoaded("Level_Canyon"));
        Assert.True(log.Contains("Scene from bundle is loaded!"));
        Assert.Same(m, DLCManager.Instance);

        game.Load("Menu");
        // The first load closed its bundle, so this one has to open the file again.
        Assert.True(m.LoadSceneFromDLC("Level_Canyon", null));
        Assert.True(game.StepUntilReal(() => SceneObject.Find("CanyonStart") != null));
    }

    [Fact]
    public void OpenPack_ForwardsTheSceneLoadProgress()
    {
        var m = Manager();
        DlcTestBundles.WriteTo(m.GetDLCPath("Level_Canyon"), "Level_Canyon");
        // Opening the bundle here and handing it to the entry makes IsDLCLoaded true beforehand,
        // so the load starts from an open pack instead of a closed one.
        m.FoundDLC("Level_Canyon")!.bundle = ContentBundle.LoadFromFile(m.GetDLCPath("Level_Canyon"));
        var seen = new List<float>();

        Assert.True(m.IsDLCLoaded("Level_Canyon"));
        Assert.True(m.LoadSceneFromDLC("Level_Canyon", seen.Add));
        Assert.True(game.StepUntilReal(() => SceneObject.Find("CanyonStart") != null));

        // Assert.All passes on an empty list, so this is what proves that progress was reported.
        Assert.NotEmpty(seen);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("another pack")]
    public void PackThatCannotBeOpened_LoadsNothing_SaysWhy_AndCanBeDownloadedAgain(string kind)
    {
        var m = Manager();
        var path = m.GetDLCPath("Level_Canyon");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "damaged") File.WriteAllText(path, "<html>not found</html>");
        // A readable bundle, but its manifest names Level_Other while it lies at Level_Canyon's
        // path.
        if (kind == "another pack") DlcTestBundles.WriteTo(path, "Level_Other");
        int failed = 0;
        m.onLoadFailed += () => failed++;

        Assert.True(m.LoadSceneFromDLC("Level_Canyon", null));
        Assert.True(game.StepUntilReal(() => failed > 0));
        // The extra frames give a repeated onLoadFailed time to show up in the count.
        game.Step(3);

        Assert.Equal(1, failed);
        Assert.Contains("Level_Canyon could not be opened", m.lastError, StringComparison.Ordinal);
        Assert.False(m.IsDLCDownloaded("Level_Canyon"));
        Assert.Null(SceneObject.Find("CanyonStart"));
        // With "missing" there was no file to set aside, so no ".bad" may appear.
        Assert.Equal(kind != "missing", File.Exists(path + ".bad"));
    }

    /// <summary>A pack stored by an older game, whose body the physics cannot take: refused when opened, set aside.</summary>
    [Fact]
    public void StoredPackWithABodyThePhysicsCannotTake_IsRefusedWhenOpened_AndSetAside()
    {
        var m = Manager();
        var path = m.GetDLCPath("Level_Canyon");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 3e38 is still a finite float, the largest being about 3.4e38, so the number itself can
        // be read. Its square overflows.
        File.WriteAllBytes(path, DlcTestBundles.Bytes("Level_Canyon", sceneJson:
            """{"objects": [{"name": "CanyonStart", "components": [{"type": "Rigidbody"}, {"type": "BoxCollider", "fields": {"size": [3e38, 1, 1]}}]}]}"""));
        int failed = 0;
        m.onLoadFailed += () => failed++;

        Assert.True(m.LoadSceneFromDLC("Level_Canyon", null));
        Assert.True(game.StepUntilReal(() => failed > 0));
        game.Step(3);

        Assert.Contains("'CanyonStart' BoxCollider", m.lastError, StringComparison.Ordinal);
        Assert.Null(SceneObject.Find("CanyonStart"));
        Assert.True(File.Exists(path + ".bad"));
        Assert.False(m.IsDLCDownloaded("Level_Canyon"));
    }

    [Fact]
    public void PhysicsFailureInAPacksLevel_EndsTheLevel_SaysWhyOnTheMenu_AndSetsThePackAside()
    {
        new SceneObject("Profile").AddComponent<PlayerData>();
        var m = Manager();
        var path = m.GetDLCPath("Level_Canyon");
        DlcTestBundles.WriteTo(path, "Level_Canyon");
        Assert.True(m.LoadSceneFromDLC("Level_Canyon", null));
        Assert.True(game.StepUntilReal(() => SceneObject.Find("CanyonStart") != null));
        game.Step();

        // What no check of the data can see: a body made in code with a box past any size.
        var bad = new SceneObject("Bad");
        bad.AddComponent<Rigidbody>();
        bad.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(3e38f, 1, 1);
        using var log = Log.Capture();
        // Waits for both the menu scene and the notice panel, as the text checks below need the
        // panel to exist.
        Assert.True(game.StepUntilReal(() => SceneManager.GetActiveScene().name == "Menu" && SceneObject.Find("NoticePanel") != null));
        game.Step(3);

        Assert.True(log.Contains("the physics stopped", LogLevel.Error));
        Assert.True(UiTest.IsShown("NoticePanel"));
        Assert.Contains("pack Level_Canyon", UiTest.GetText("NoticeText"), StringComparison.Ordinal);
        Assert.Equal(PhysicsFailureWatch.Title, UiTest.GetText("NoticeTitle"));
        // This pack opened and ran, yet a failure during its level sets it aside like one that
        // could not be opened.
        Assert.True(File.Exists(path + ".bad"));
        Assert.False(m.IsDLCDownloaded("Level_Canyon"));
        Assert.Null(TaigaEngine.Physics.failure);
    }

    [Fact]
    public void Creator_MakesOneManagerThatSurvivesLoads_WithItsSettings_AndBuildsTheListInTheFirstFrame()
    {
        var o = new SceneObject("Creator");
        var c = new DLCManagerCreator { isDebug = false, initMode = InitMode.On_Start };
        // The object stays inactive until the component is in place, and the manager is checked
        // only after it is switched on.
        o.SetActive(false);
        o.AddComponent(c);
        o.SetActive(true);

        Assert.True(DLCManager.IsAwake);
        var m = DLCManager.Instance;
        Assert.False(m.isDebug);
        Assert.Equal("http://127.0.0.1:8765", m.dlcUrl);
        // With On_Start the list is still empty at this point. The next frame builds it.
        Assert.Empty(m.dlcContent);
        game.Step();
        Assert.NotNull(m.FoundDLC("Level_Canyon"));

        // A second creator with another project name must neither replace the manager nor change
        // its settings.
        new SceneObject("Second").AddComponent(new DLCManagerCreator { projectName = "other" });
        game.Load("Menu");

        Assert.Same(m, DLCManager.Instance);
        Assert.Equal("taiga-trail", m.projectName);
    }
}

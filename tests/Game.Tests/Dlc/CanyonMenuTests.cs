/*
 * Drives the menu by its buttons through download, play, restart, escape and a missing server. The
 * constructor points the game's settings at a local test server and boots it. Serve puts a freshly
 * built pack on that server, and OpenCanyonChapter clicks through to the chapter. Tests that need
 * a download call Serve first, and those about a missing server dispose it before the step that
 * must do without it.
 */
using DLCSystem;
using Engine.Tests;
using Game.Tests.Menu;
using TaigaEngine;
using Xunit;

namespace Game.Tests;

/// <summary>The downloadable pack through the menu, as a player meets it: with and without the content server.</summary>
// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public sealed class CanyonMenuTests : IDisposable
{
    const string Pack = "Level_Canyon";
    readonly TestHttpServer server = new();
    readonly MenuGame game = new();

    /// <summary>
    /// The server field is already initialised here, so its address can be written to the settings.
    /// They are loaded before Boot so that the menu starts with that address.
    /// </summary>
    public CanyonMenuTests()
    {
        File.WriteAllText(Path.Combine(game.DataDir, "settings.json"), $$"""{ "dlcUrl": "{{server.BaseUrl}}" }""");
        Settings.Load(game.DataDir);
        game.Boot();
    }

    /// <summary>
    /// Opened packs are released before the game they were opened in. Two tests have closed the
    /// server by then, so its Dispose runs a second time for them.
    /// </summary>
    public void Dispose()
    {
        ContentBundle.UnloadAll();
        game.Dispose();
        server.Dispose();
    }

    bool StepUntilReal(Func<bool> condition, double seconds = DlcTestGameExtensions.RealWaitSeconds) => game.Host.StepUntilReal(condition, seconds);

    /// <summary>
    /// The pack is made available first so that its button can be used; index 3 in the list is
    /// Pack4Button. The steering choice is clicked only when it is shown, so the same path works on
    /// a first start and after a restart.
    /// </summary>
    void OpenCanyonChapter()
    {
        PlayerData.levelPackInformation.levelPackInfo[3].isAvailable = true;
        game.Click("PlayButton");
        if (MenuGame.Shown("SteeringScreen")) game.Click("SteerWheelButton");
        game.Click("CareerButton");
        game.Click("Pack4Button");
        game.Click("StartButton");
    }

    /// <summary>
    /// The archive is written to a scratch file, read into memory for the server and deleted, so
    /// the data folder holds no copy that could be mistaken for a download.
    /// </summary>
    void Serve()
    {
        var (manifest, files) = BundleBuilder.FromFolder(CanyonSource());
        var built = Path.Combine(game.DataDir, "built");
        BundleArchive.Write(built, manifest, files);
        server.MapBytes("/taiga-trail/" + BundleBuilder.ServerFileName(Pack), File.ReadAllBytes(built));
        File.Delete(built);
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder that contains content-dlc, so it does
    /// not depend on the working directory. It throws when the root is reached without finding one.
    /// </summary>
    static string CanyonSource()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content-dlc"))) return Path.Combine(d.FullName, "content-dlc", Pack);
        throw new DirectoryNotFoundException("content-dlc");
    }

    [Fact]
    public void Player_DownloadsThePack_PlaysItsFirstMission_AndAfterARestartItNeedsNoDownload()
    {
        Serve();
        OpenCanyonChapter();
        Assert.True(MenuGame.Shown("DownloadPanel"));
        game.Click("DownloadButton");
        Assert.True(StepUntilReal(() => MenuGame.Shown("DoneButton")), UiTest.GetText("Status"));
        Assert.Equal("Download complete", UiTest.GetText("Status"));
        // Play starts the pack's first mission at once, behind the loading backdrop.
        game.Click("DoneButton");
        Assert.False(MenuGame.Shown("DownloadPanel"));
        Assert.True(MenuGame.Shown("LoadingBack"));
        // Loading goes on over several frames, so the test waits until the pack's scene is active
        // and its game manager exists.
        Assert.True(StepUntilReal(() => GameManager.instance != null && SceneManager.GetActiveScene().name == Pack));
        game.Step(3);
        Assert.StartsWith("Welcome to Canyon Pass!", GameManager.instance!.taskController!.currentTask!.description, StringComparison.Ordinal);

        // With the server gone before the restart, the pack can only come from the disk.
        server.Dispose();
        game.Restart();
        OpenCanyonChapter();
        Assert.False(MenuGame.Shown("DownloadPanel"));
        Assert.True(DLCManager.Instance.IsDLCDownloaded(Pack));
    }

    [Fact]
    public void Escape_OnTheDownloadPanel_GoesBackAsItsCloseButtonDoes()
    {
        var input = ScriptedInput.Install();
        OpenCanyonChapter();
        Assert.True(MenuGame.Shown("DownloadPanel"));
        // Frames are stepped on both sides of the tap, because the key takes effect as the game
        // runs.
        game.Step(2);
        input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(MenuGame.Shown("DownloadPanel"));
    }

    [Fact]
    public void WithoutTheServer_ThePanelSaysWhy_AndTheOtherPacksStillStart()
    {
        // The settings still hold the address of the closed server, so the download is tried and
        // fails to connect.
        server.Dispose();
        OpenCanyonChapter();
        game.Click("DownloadButton");
        Assert.True(StepUntilReal(() => (UiTest.GetText("Status") ?? "").StartsWith("Download failed", StringComparison.Ordinal)));
        Assert.Contains("cannot reach the content server", UiTest.GetText("Status"), StringComparison.Ordinal);
        Assert.True(MenuGame.Shown("DownloadButton"));
        // Nothing is left to cancel: only the retry and the way back are there to press.
        Assert.False(MenuGame.Shown("CancelButton"));
        // A folder that was not created counts as empty.
        Assert.Empty(Directory.Exists(Path.Combine(game.DataDir, "dlc")) ? Directory.GetFiles(Path.Combine(game.DataDir, "dlc")) : []);

        game.Click("DownloadCloseButton");
        game.Click("Pack1Button");
        game.Click("StartButton");
        // Level buttons in the list show that another pack opened after the failed download.
        Assert.NotEmpty(SceneObject.FindComponent<LevelPackMenu>()!.levelButtons);
    }
}

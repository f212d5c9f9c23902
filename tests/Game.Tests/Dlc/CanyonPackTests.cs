/*
 * Follows the pack from its source folder to a finished mission. The tests compare the scene with
 * its generator, run the bundle tool as a process, download through the panel, check the archive
 * on worker threads, and drive each mission with the autopilot. Most build the archive themselves
 * with BundleBuilder and BundleArchive, then either serve it or write it to the installed path.
 * Profile, manager and mission choice are set up before a scene is loaded, since loading relies on
 * them.
 */
using DLCSystem;
using Engine.Tests;
using TaigaEngine;
using Xunit;

namespace Game.Tests;

/// <summary>The downloadable pack as a player gets it: built from its source, served, downloaded, played.</summary>
// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public sealed class CanyonPackTests : IDisposable
{
    const string Pack = "Level_Canyon";
    readonly TestGame game = new();
    readonly TestHttpServer server = new();

    public void Dispose()
    {
        ContentBundle.UnloadAll();
        server.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Joins a path to the nearest content-dlc folder above the test binaries, so Source(Pack) is
    /// the pack's own folder whatever the working directory is.
    /// </summary>
    static string Source(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content-dlc"))) return Path.Combine(d.FullName, "content-dlc", relative);
        throw new DirectoryNotFoundException("content-dlc not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Scene_IsInSyncWithItsDescription_AndKeepsOutOfTheShippedContent()
    {
        var level = LevelGen.LevelDescription.Parse(File.ReadAllText(Source("levels/Level_Canyon.json")), "Level_Canyon");

        // The scene is generated again and compared as text, so editing either the description or
        // the scene alone fails here.
        Assert.Equal(LevelGen.Generator.Generate(level), File.ReadAllText(Source("Level_Canyon/Scenes/Level_Canyon.json")));
        // Eight missions in the first chapter are what the driving test below needs for its cases
        // 0 to 7.
        Assert.True(level.chapters.Length >= 1 && level.chapters[0].missions.Length >= 8);
        // The scene must come from the download, so a copy among the shipped scenes counts as a
        // failure.
        Assert.False(File.Exists(Path.Combine(Resources.ContentRoot, "Scenes", Pack + ".json")));
    }

    [Fact]
    public void TheBundleTool_BuildsThePackForTheServer_AsTheGameOpensIt()
    {
        // The tool as a maintainer runs it: its own process, with no run of the game around it.
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        // Five levels up from tests/Game.Tests/bin/configuration/framework is the repository root.
        // The last two folder names are used again for the tool, so it has to be built with the
        // same configuration and framework as the tests.
        var root = bin.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var tool = Path.Combine(root, "tools", "bundle", "bin", bin.Parent!.Name, bin.Name, "bundle.dll");
        var outDir = Path.Combine(Path.GetTempPath(), "tt-bundletool-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { tool, "build", Source(Pack), "--out", outDir }) psi.ArgumentList.Add(a);
            var err = new System.Text.StringBuilder();
            using var p = new System.Diagnostics.Process { StartInfo = psi };
            // Output lines arrive on other threads, so appending to the shared builder is locked.
            p.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
            // Standard output is redirected and must be read even though it is not used, or a full
            // pipe would block the tool.
            p.OutputDataReceived += (_, _) => { };
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            Assert.True(p.WaitForExit(120_000), "the bundle tool did not finish");
            // The wait with a timeout can return before the last output lines are delivered. This
            // second wait lets the readers finish, so the failure message is complete.
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "bundle build failed: " + err);

            var built = Path.Combine(outDir, "taiga-trail", BundleBuilder.ServerFileName(Pack));
            Assert.True(File.Exists(built));
            // Check returns the problem it found, so null means that the game accepts the archive.
            Assert.Null(ContentBundle.Check(built, Pack));
        }
        finally
        {
            // The folder may not exist if the tool failed early, and deleting it then would hide
            // the real failure.
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        }
    }

    [Fact]
    public void DownloadedFromTheServer_ItsSceneLoads_WithTheFirstMissionSetUp()
    {
        var (manifest, files) = BundleBuilder.FromFolder(Source(Pack));
        var built = Path.Combine(game.DataDir, "built");
        BundleArchive.Write(built, manifest, files);
        server.MapBytes("/taiga-trail/" + BundleBuilder.ServerFileName(Pack), File.ReadAllBytes(built));

        // The profile object is added and stepped once first, because the pack list and the
        // mission choice below are reached through PlayerData.
        new SceneObject("Profile").AddComponent<PlayerData>();
        game.Step();
        var manager = DLCManager.Instance;
        manager.CopyParams(server.BaseUrl, "taiga-trail", InitMode.Other, false);
        manager.Init();
        // The pack is found by scene name, so reordering the list does not break the test. If it
        // is missing, the index is -1 and the next line throws.
        var pack = PlayerData.levelPackInformation.levelPackInfo.FindIndex(p => p.SceneName == Pack);
        Assert.True(PlayerData.levelPackInformation.levelPackInfo[pack].isDLC);
        PlayerData.missionPack = pack;
        PlayerData.missionSubpack = 0;
        PlayerData.missionLevel = 0;

        SceneObject.Instantiate("Templates/DLC/DownloadPanel");
        game.Step();
        Assert.True(UiTest.Tap("DownloadButton"));
        Assert.True(game.StepUntilReal(() => manager.IsDLCDownloaded(Pack)), UiTest.GetText("Status"));

        // A true result means that loading was accepted; the scene itself appears over the
        // following frames.
        Assert.True(manager.LoadSceneFromDLC(Pack, null));
        Assert.True(game.StepUntilReal(() => GameManager.instance != null && SceneManager.GetActiveScene().name == Pack));
        game.Step(3);

        var tasks = GameManager.instance!.taskController!;
        Assert.StartsWith("Welcome to Canyon Pass!", tasks.currentTask!.description, StringComparison.Ordinal);
        // The menu takes its level count from the profile's pack list and the missions come from
        // the scene, so the two must agree.
        Assert.Equal(PlayerData.levelPackInformation.levelPackInfo[pack].levelSubpackInfo[0].highestLevel, tasks.holder[0].career.Length);
        // The bundle no longer counts as loaded once its scene is running.
        Assert.False(manager.IsDLCLoaded(Pack));
    }

    [Fact]
    public async System.Threading.Tasks.Task ThePack_PassesItsCheckWithRoomToSpare_OnWorkerThreads_WhileTheMenuRuns()
    {
        var (manifest, files) = BundleBuilder.FromFolder(Source(Pack));
        var built = Path.Combine(game.DataDir, "built");
        BundleArchive.Write(built, manifest, files);
        game.Load("Menu");
        var limits = ContentLimits.Current;
        // A quarter of every budget is still enough.
        ContentLimits.Current = new ContentLimits(limits.Objects / 4, limits.Components / 4, limits.MeshCorners / 4, limits.Triangles / 4,
            limits.TerrainPoints / 4, limits.ListEntries / 4);
        try
        {
            using var log = Log.Capture();
            // Three checks of one archive run at the same time while this thread keeps stepping
            // the menu. They are awaited after completion, so the await just collects each result.
            var checks = Enumerable.Range(0, 3).Select(_ => ContentBundle.CheckAsync(built, Pack)).ToArray();
            Assert.True(game.StepUntilReal(() => checks.All(c => c.IsCompleted)));
            foreach (var c in checks) Assert.Null(await c);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            // Checking a pack must not load its scene in place of the one being shown.
            Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        }
        finally { ContentLimits.Current = limits; }
    }

    /// <summary>
    /// Each case is a mission index in the first chapter. The archive is written straight to the
    /// installed path, which leaves the download out and keeps the test about driving.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void EveryMission_CanBeDrivenToTheFinish_FromTheInstalledPack(int mission)
    {
        new SceneObject("Profile").AddComponent<PlayerData>();
        game.Step();
        var manager = DLCManager.Instance;
        manager.CopyParams(server.BaseUrl, "taiga-trail", InitMode.Other, false);
        manager.Init();
        var (manifest, files) = BundleBuilder.FromFolder(Source(Pack));
        BundleArchive.Write(manager.GetDLCPath(Pack), manifest, files);
        PlayerData.missionPack = PlayerData.levelPackInformation.levelPackInfo.FindIndex(p => p.SceneName == Pack);
        PlayerData.missionSubpack = 0;
        PlayerData.missionLevel = mission;

        Assert.True(manager.LoadSceneFromDLC(Pack, null));
        Assert.True(game.StepUntilReal(() => GameManager.instance != null));
        var gm = GameManager.instance!;
        bool done = false;
        // The listener is attached before the autopilot is switched on, so that completion cannot
        // be missed.
        gm.taskController!.MissionCompleted += () => done = true;
        SceneObject.FindComponent<Autopilot>()!.drive = true;
        // The limit is 60 * 300 = 18000 steps. Waiting also ends when the lose screen appears, so
        // a lost mission is reported by the next assertion instead of using up the limit.
        Assert.True(game.StepUntil(() => done || gm.lose_screen!.activeSelf, 60 * 300), $"mission {mission + 1} was not finished; the car is at {gm.playerTransform?.position}");

        Assert.True(done, $"mission {mission + 1} was lost at {gm.playerTransform?.position}");
        World.BuiltInMissions.AutopilotEarnedSilverOrGold(gm);
    }
}

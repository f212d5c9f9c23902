/*
 * Exercises the download component against a local server, with a hand-built panel for exact texts
 * and event counts and the real template for the buttons. The constructor points the shared
 * manager at that server. A test then maps a response to Route, makes a panel, starts the download
 * and steps the game until an event count or text changes. Failures are checked for three things
 * together: the message, an empty pack folder and a working retry. Run records passing texts that
 * would be gone by the time a test looks.
 */
using System.IO.Compression;
using System.Text;
using DLCSystem;
using Engine.Tests;
using TaigaEngine;
using Xunit;

namespace Game.Tests;

// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public sealed class DLCDownloaderTests : IDisposable
{
    const string Pack = "Level_Canyon";
    /// <summary>
    /// Has to match the address the manager builds from its folder setting and the pack name. A
    /// path with no mapping is answered with 404, which the template test uses.
    /// </summary>
    const string Route = "/taiga-trail/Level_Canyon_Android";
    readonly TestGame game = new();
    readonly TestHttpServer server = new();
    readonly DLCManager manager;

    public DLCDownloaderTests()
    {
        manager = DLCManager.Instance;
        manager.CopyParams(server.BaseUrl, "taiga-trail", InitMode.Other, false);
        manager.Init();
    }

    public void Dispose()
    {
        ContentBundle.UnloadAll();
        server.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Holds the controls given to the component and counts how often each event fires, so a test
    /// can tell one report from two.
    /// </summary>
    sealed class Panel
    {
        public DLCDownloader d = null!;
        public SceneObject button = null!, frame = null!, finished = null!;
        public Text progressText = null!, bytesText = null!;
        public Slider bar = null!;
        public int errors, downloaded, loaded;
        public readonly List<string> bytesSeen = new();
    }

    /// <summary>
    /// The root stays inactive while the children are made, the fields are filled and the listeners
    /// attached, so the component does not become active half set up. The step after activation
    /// lets it start. Settings that affect the address must be made before this call, because the
    /// panel keeps its own uri.
    /// </summary>
    Panel MakePanel(bool loadBundle = false)
    {
        var p = new Panel();
        var root = new SceneObject("DownloadPanel");
        root.SetActive(false);
        SceneObject Child(string name)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(root.transform, false);
            return o;
        }
        p.bar = Child("Progress").AddComponent<Slider>();
        p.progressText = Child("Percent").AddComponent<Text>();
        p.bytesText = Child("Bytes").AddComponent<Text>();
        p.button = Child("DownloadButton");
        p.frame = Child("DownloadFrame");
        p.frame.SetActive(false);
        p.finished = Child("PlayButton");
        p.finished.SetActive(false);
        p.d = new DLCDownloader
        {
            bundleName = Pack, loadBundle = loadBundle, progressBar = p.bar, progressText = p.progressText, bytesText = p.bytesText,
            downloadButton = p.button, downloadFrame = p.frame, finishedButton = p.finished,
        };
        p.d.onError.AddListener(() => p.errors++);
        p.d.onDownloaded.AddListener(() => p.downloaded++);
        p.d.onBundleLoaded.AddListener(() => p.loaded++);
        root.AddComponent(p.d);
        root.SetActive(true);
        game.Step();
        return p;
    }

    /// <summary>
    /// Steps the game until the condition holds and notes the status line each time it changes. The
    /// text is noted before the condition is tested, so the one shown at the final check is
    /// included. A text that comes back later is listed again.
    /// </summary>
    bool Run(Panel p, Func<bool> until)
    {
        return game.StepUntilReal(() =>
        {
            if (p.bytesSeen.Count == 0 || p.bytesSeen[^1] != p.bytesText.text) p.bytesSeen.Add(p.bytesText.text);
            return until();
        });
    }

    /// <summary>
    /// The folder may not exist before a first download, which counts as no files.
    /// </summary>
    string[] FilesInDlcFolder() => Directory.Exists(manager.dlcDir) ? Directory.GetFiles(manager.dlcDir).Select(f => Path.GetFileName(f)).ToArray() : [];

    /// <summary>
    /// 2500 of 10000 is 25 percent, and kilobytes are 1000 bytes with the remainder dropped, so
    /// 2500 shows as 2 and 999 as 0. A total of 0 gives 0 percent without a division, and -1 stands
    /// for an unknown length, shown as a question mark.
    /// </summary>
    [Theory]
    [InlineData(2500, 10000, 25f, "25% ", "Received: 2 / 10 kb")]
    [InlineData(999, 0, 0f, "0% ", "Received: 0 / 0 kb")]
    [InlineData(1500, -1, 0f, "0% ", "Received: 1 / ? kb")]
    public void Progress_ShowsWholePercentAndKilobytes(long received, long total, float slider, string percent, string bytesLine)
    {
        var p = MakePanel();
        // No transfer is running, so the flag is set by hand and the progress handler is called
        // directly. The controls are read after one more step.
        p.d.downloading = true;

        p.d.client_DownloadProgressChanged(p.d.client, new DownloadProgressChangedEventArgs(received, total));
        game.Step();

        Assert.Equal(slider, p.bar.value);
        Assert.Equal(percent, p.progressText.text);
        Assert.Equal(bytesLine, p.bytesText.text);
    }

    [Fact]
    public void Download_FromTheServer_StoresThePack_ShowsCompletion_AndItsSceneLoads()
    {
        server.MapBytes(Route, DlcTestBundles.Bytes(Pack, "Level_Canyon"));
        var p = MakePanel();
        // The bar runs to 100, so its value is the percentage itself and not a fraction.
        Assert.Equal(100, p.bar.maxValue);

        p.d.DownloadFile();
        // The button gives way to the progress frame inside the call, before another frame is
        // stepped.
        Assert.False(p.button.activeSelf);
        Assert.True(p.frame.activeSelf);
        Assert.True(Run(p, () => p.downloaded > 0));
        game.Step();

        Assert.Equal(1, p.downloaded);
        Assert.Equal(0, p.errors);
        Assert.Equal("Download complete", p.bytesText.text);
        Assert.Equal("100 %", p.progressText.text);
        Assert.True(p.finished.activeSelf);
        Assert.False(p.button.activeSelf);
        Assert.False(p.frame.activeSelf);
        // Exactly one file, named after the pack, shows that no temporary file from the transfer
        // remains.
        Assert.Equal([Pack], FilesInDlcFolder());
        Assert.True(manager.IsDLCDownloaded(Pack));
        // The progress line has been replaced by the completion text by now, so it is looked for
        // among the recorded texts.
        Assert.Contains(p.bytesSeen, t => t.StartsWith("Received: ", StringComparison.Ordinal) && t.EndsWith(" kb", StringComparison.Ordinal));

        Assert.True(manager.LoadSceneFromDLC(Pack, null));
        Assert.True(game.StepUntilReal(() => SceneObject.Find("CanyonStart") != null));
        Assert.Equal("Level_Canyon", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Download_WithLoadBundle_ShowsUnpacking_ThenOpensTheBundle()
    {
        // The server announces no length here, so the download has to finish without knowing its
        // total.
        server.MapBytes(Route, DlcTestBundles.Bytes(Pack), announcedLength: -1);
        var p = MakePanel(loadBundle: true);

        p.d.DownloadFile();
        Assert.True(Run(p, () => p.loaded > 0));

        // This text appears only in passing between the download and the opened bundle, so the
        // recorded list is searched.
        Assert.Contains("Unpacking...", p.bytesSeen);
        Assert.Equal("Completed!", p.bytesText.text);
        // With loadBundle the final percentage has the same form as during progress, "100% ",
        // while a plain download ends with "100 %". The texts are compared exactly, so the space
        // matters.
        Assert.Equal("100% ", p.progressText.text);
        Assert.Equal(100f, p.bar.value);
        Assert.True(p.finished.activeSelf);
        Assert.True(manager.IsDLCLoaded(Pack));
        Assert.Equal(1, p.downloaded);
    }

    /// <summary>
    /// Builds an archive with a valid manifest and scene plus one entry whose path climbs out of
    /// the target folder, so that the path is what gets it refused. The zip is disposed before the
    /// bytes are taken because its directory is written at that moment; the memory stream is left
    /// open for this.
    /// </summary>
    static byte[] Escaping()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (path, text) in new[] { ("bundle.json", """{"format": 1, "name": "Level_Canyon", "scenes": ["S"]}"""), ("Scenes/S.json", """{"objects": []}"""), ("../../../../.bashrc.json", "{}") })
            {
                using var s = zip.CreateEntry(path).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return ms.ToArray();
    }

    /// <summary>
    /// Pairs a failure with a part of the message it must show. Each name needs a case in the
    /// switch below, since a name without one would map nothing and get a 404 answer instead.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "server error", "answered 500" },
        { "short body", "broke off" },
        { "not a bundle", "not a valid pack: not a bundle archive" },
        { "another pack", "not 'Level_Canyon'" },
        { "escaping entry", "leaves its folder" },
        { "body beyond the world", "not a valid pack: Scenes/Dlc_Test_Scene.json: object 'CanyonStart' BoxCollider: it reaches" },
        { "oversized", "more than the limit" },
        { "no server", "cannot reach" },
        { "trickle", "took longer than the 1 seconds allowed for it; try again" },
        { "redirect to a file", "redirected to a file address" },
        { "malformed redirect", "malformed address" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedDownload_SaysWhy_LeavesNoFile_AndRetryWorks(string kind, string expected)
    {
        var good = DlcTestBundles.Bytes(Pack);
        // The failure is arranged before the panel is made, because the panel takes its address
        // from the manager at that time.
        switch (kind)
        {
            case "server error": server.MapBytes(Route, good, status: 500); break;
            // Half of the body is sent, so the transfer ends before the pack is complete.
            case "short body": server.MapBytes(Route, good, sendBytes: good.Length / 2); break;
            case "not a bundle": server.MapBytes(Route, Encoding.UTF8.GetBytes("<html>Welcome to the hotel wifi</html>")); break;
            case "another pack": server.MapBytes(Route, DlcTestBundles.Bytes("Level_Other")); break;
            case "escaping entry": server.MapBytes(Route, Escaping()); break;
            case "body beyond the world":
                // 3e38 still fits a float, whose largest value is about 3.4e38, so the number is
                // read normally and the box is refused for its reach.
                server.MapBytes(Route, DlcTestBundles.Bytes(Pack, sceneJson: """{"objects": [{"name": "CanyonStart", "components": [{"type": "Rigidbody"}, {"type": "BoxCollider", "fields": {"size": [3e38, 1, 1]}}]}]}"""));
                break;
            case "oversized":
                // The limit is lowered to one megabyte, and 1,200,000 bytes is above it whether a
                // megabyte is counted as 1,000,000 or 1,048,576 bytes.
                Settings.Set("dlcMaxMegabytes", 1);
                server.MapBytes(Route, new byte[1_200_000]);
                break;
            case "no server": manager.CopyParams("http://127.0.0.1:1", "taiga-trail", InitMode.Other, false); break;
            case "trickle":
                // The allowed time is cut to one second while the body keeps arriving in small
                // pieces, so the transfer is stopped for its duration and not for silence.
                Settings.Set("dlcMinSeconds", 1);
                server.MapTrickle(Route, -1, TimeSpan.FromMilliseconds(100));
                break;
            case "redirect to a file": server.MapRedirect(Route, "file:///etc/hostname"); break;
            case "malformed redirect": server.MapRedirect(Route, "http://[::1"); break;
        }
        var p = MakePanel();

        p.d.DownloadFile();
        Assert.True(Run(p, () => p.errors > 0));
        // A few more frames give a second error report the chance to appear before the count is
        // checked.
        game.Step(3);

        Assert.Equal(1, p.errors);
        Assert.Equal(0, p.downloaded);
        Assert.StartsWith("Download failed: ", p.bytesText.text, StringComparison.Ordinal);
        Assert.Contains(expected, p.bytesText.text, StringComparison.Ordinal);
        Assert.True(p.button.activeSelf);
        Assert.Empty(FilesInDlcFolder());
        Assert.False(manager.IsDLCDownloaded(Pack));

        // The limits changed by two of the cases are raised again for every case, so that the
        // retry differs from the first attempt only in what was broken.
        Settings.Set("dlcMaxMegabytes", 256);
        Settings.Set("dlcMinSeconds", 60);
        manager.CopyParams(server.BaseUrl, "taiga-trail", InitMode.Other, false);
        // The panel still holds the address it was made with, so changing the manager is not
        // enough; this matters for the case with no server.
        p.d.uri = manager.GetDLCUrl(Pack);
        server.MapBytes(Route, good);
        p.d.DownloadFile();
        Assert.True(Run(p, () => p.downloaded > 0));
        Assert.True(manager.IsDLCDownloaded(Pack));
    }

    [Fact]
    public void Cancel_Midway_ShowsCanceled_LeavesNoFile_AndShowsTheDownloadControl()
    {
        // The server holds the rest of the body until this completes, which keeps the transfer
        // unfinished while it is cancelled.
        var gate = new TaskCompletionSource();
        var body = new byte[600_000];
        server.MapStalling(Route, body, gate.Task);
        var p = MakePanel();

        p.d.DownloadFile();
        // Progress above zero shows that part of the body has arrived, so the cancel falls in the
        // middle of the transfer.
        Assert.True(Run(p, () => p.d.progress > 0));
        p.d.CancelDownload();
        // The button is back as soon as the call returns, while the status text changes after
        // further frames.
        Assert.True(p.button.activeSelf);
        Assert.True(Run(p, () => p.bytesText.text == "Canceled"));
        gate.SetResult();

        Assert.Equal("0 %", p.progressText.text);
        Assert.False(p.d.downloading);
        // Neither count can be negative, so a sum of zero means that a cancel is reported neither
        // as an error nor as a completed download.
        Assert.Equal(0, p.errors + p.downloaded);
        Assert.Empty(FilesInDlcFolder());
        Assert.False(manager.IsDLCDownloaded(Pack));
    }

    [Fact]
    public void DebugSource_DownloadsFromTheLocalFolder()
    {
        // The path is relative to the working directory and lies outside the game's own folder, so
        // the test deletes the file itself at the end.
        var local = Path.GetFullPath(Path.Combine("AssetBundles_Editor", Pack));
        DlcTestBundles.WriteTo(local, Pack);
        try
        {
            // Must be set before the panel is made, as the panel then takes a file address instead
            // of the server's.
            manager.isDebug = true;
            var p = MakePanel();
            Assert.StartsWith("file://", p.d.uri, StringComparison.Ordinal);

            // A release build never reads a file address, whatever the manager is set to.
            p.d.DownloadFile();
            Assert.True(Run(p, () => p.downloaded > 0 || p.errors > 0));
            Assert.Equal((0, 1), (p.downloaded, p.errors));
            Assert.Contains("not allowed", p.d.lastError, StringComparison.Ordinal);

            // The same panel is tried again with this flag as the one difference. Its error count
            // is still 1, so the wait below looks at completed downloads alone.
            Platform.IsDevelopmentBuild = true;
            p.d.DownloadFile();
            Assert.True(Run(p, () => p.downloaded > 0));

            Assert.Equal(1, p.downloaded);
            Assert.True(manager.IsDLCDownloaded(Pack));
        }
        finally
        {
            File.Delete(local);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CheckForDownloadDlc_ShowsTheControlsOnlyWhileThePackIsMissing(bool downloaded)
    {
        if (downloaded) DlcTestBundles.WriteTo(manager.GetDLCPath(Pack), Pack);
        var o = new SceneObject("Check");
        o.SetActive(false);
        var frame = new SceneObject("Frame");
        var button = new SceneObject("Button");
        // The frame starts in the state expected at the end and the button in the opposite one, so
        // the component has to leave the first as it is and switch the second.
        frame.SetActive(!downloaded);
        button.SetActive(downloaded);
        o.AddComponent(new CheckForDownloadDlc { bundleName = Pack, downloadFrame = frame, downloadButton = button });
        o.SetActive(true);
        game.Step();

        Assert.Equal(!downloaded, frame.activeSelf);
        Assert.Equal(!downloaded, button.activeSelf);
    }

    [Fact]
    public void PanelTemplate_DownloadsByItsButtons_SaysWhyItFailed_AndRetries()
    {
        // Nothing is mapped on the server yet, so the first tap gets the 404 that the test
        // expects; the pack is mapped before the second tap.
        var panel = SceneObject.Instantiate("Templates/DLC/DownloadPanel");
        game.Step();
        // Reads the text again on each call, so the waits see it change. A missing text counts as
        // empty instead of throwing.
        string Status() => UiTest.GetText("Status") ?? "";

        Assert.True(UiTest.Tap("DownloadButton"));
        Assert.True(game.StepUntilReal(() => Status().StartsWith("Download failed", StringComparison.Ordinal)));
        Assert.Contains("answered 404", Status(), StringComparison.Ordinal);
        Assert.True(UiTest.IsShown("DownloadButton"));
        Assert.True(MenuShown("RetryLabel"));

        server.MapBytes(Route, DlcTestBundles.Bytes(Pack));
        Assert.True(UiTest.Tap("DownloadButton"));
        Assert.True(game.StepUntilReal(() => UiTest.IsShown("DoneButton")));

        Assert.Equal("Download complete", Status());
        // The label is found by its path inside the template, so renaming or moving those objects
        // breaks this line.
        Assert.Equal("100 %", panel.transform.Find("Window/DownloadFrame/Percent")!.sceneObject.GetComponent<Text>()!.text);
        Assert.False(UiTest.IsShown("DownloadButton"));
        Assert.True(manager.IsDLCDownloaded(Pack));
        Assert.True(UiTest.Tap("DoneButton"));
        Assert.False(panel.activeSelf);
    }

    /// <summary>
    /// An object that is missing or lies under a hidden parent counts as not shown.
    /// </summary>
    static bool MenuShown(string name) => SceneObject.Find(name) is { } o && o.activeInHierarchy;
}

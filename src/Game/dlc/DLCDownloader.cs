using System.Collections;
using AsyncCompletedEventArgs = System.ComponentModel.AsyncCompletedEventArgs;
using System.Globalization;
using TaigaEngine;

namespace DLCSystem;

/// <summary>
/// Downloads one bundle into its file, showing progress in a slider and two texts, and can open it afterwards.
/// The transfer goes into a temporary file beside the bundle's and is moved into place only once it is
/// complete and opens as the right bundle, so a cancelled, broken or wrong download never counts as downloaded.
/// The client reports from its own threads; those reports are only stored, and the frame acts on them.
/// </summary>
[NeedsInScene(typeof(Loading))]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A component's life ends in OnDestroyed, which disposes the client.")]
public class DLCDownloader : Component
{
    public const string PartialSuffix = ".download";

    public string bundleName = "";
    public bool showBytes = true;
    public bool onStart;
    public bool loadBundle;
    public Slider? progressBar;
    public Text? progressText;
    public Text? bytesText;
    public SceneObject? finishedButton;
    public SceneObject? downloadButton;
    public SceneObject? downloadFrame;
    /// <summary>The panel's one way back; Escape presses it too where the panel is a menu screen.</summary>
    public Button? closeButton;
    public UiEvent onBundleLoaded = new();
    public UiEvent onError = new();
    public UiEvent onDownloaded = new();

    [NotSceneData] public string uri = "";
    [NotSceneData] public float progress;
    [NotSceneData] public string bytes = "";
    [NotSceneData] public bool downloading;
    [NotSceneData] public bool finished;
    [NotSceneData] public bool loadingBundle;
    [NotSceneData] public string savePath = "";
    [NotSceneData] public string fileName = "";
    [NotSceneData] public DLCContent? currentDLC;
    [NotSceneData] public BundleOpenRequest? bundleRequest;
    [NotSceneData] public HttpDownloadClient? client;
    [NotSceneData] public bool cancelled;
    /// <summary>Why the last download failed, as shown to the player; empty otherwise.</summary>
    [NotSceneData] public string lastError = "";

    // Handed over from the client's threads: progress and bytes as one value, and the completion.
    readonly object gate = new();
    (float progress, string bytes)? reported;
    (HttpDownloadClient client, AsyncCompletedEventArgs args)? completed;

    // Each transfer writes its own partial file, so a replaced transfer that is still winding down cannot touch the next.
    string partialPath = "";
    // The check of a finished transfer, on a worker thread: a large pack must not stop the frames.
    (Task<string?> task, string file)? checking;

    string FilePath => Path.Combine(savePath, fileName);

    public override void OnFirstFrame()
    {
        Log.Info("DLCDownloader start");
        if (progressBar != null)
        {
            if (progressBar.maxValue != 100) progressBar.maxValue = 100;
            progressBar.value = 0;
        }
        var manager = DLCManager.Instance;
        currentDLC = manager.FoundDLC(bundleName);
        uri = manager.GetDLCUrl(bundleName);
        var path = manager.GetDLCPath(bundleName);
        fileName = Path.GetFileName(path);
        savePath = Path.GetDirectoryName(path) ?? "";
        if (currentDLC == null) Log.Error("DLCDownloader: '{0}' is not a known downloadable pack", bundleName);
        if (savePath.Length > 0 && !Directory.Exists(savePath)) Directory.CreateDirectory(savePath);
        // What a killed run left half-way is of no use.
        if (fileName.Length > 0 && Directory.Exists(savePath))
            foreach (var f in Directory.EnumerateFiles(savePath, fileName + ".*" + PartialSuffix)) TryDelete(f);
        if (onStart) DownloadFile();
    }

    public void DownloadFile()
    {
        if (downloadButton != null) downloadButton.SetActive(false);
        if (downloadFrame != null) downloadFrame.SetActive(true);
        cancelled = false;
        lastError = "";
        progress = 0;
        bytes = "0 / 0";
        client?.CancelAsync();
        DropCheck();
        partialPath = "";
        client = new HttpDownloadClient
        {
            MaxBytes = Settings.GetInt("dlcMaxMegabytes", 256) * (1L << 20),
            // However slowly a server sends, a transfer ends: this long at least, more for a larger pack.
            DeadlineFloor = TimeSpan.FromSeconds(Math.Clamp(Settings.GetInt("dlcMinSeconds", 60), 1, 3600)),
            // The local pack folder is a development aid; a release build downloads over http(s) only.
            AllowFileAddresses = Platform.IsDevelopmentBuild && DLCManager.Instance.isDebug,
        };
        client.DownloadProgressChanged += client_DownloadProgressChanged;
        client.DownloadFileCompleted += DownloadFileCompleted;
        downloading = true;
        if (currentDLC == null || fileName.Length == 0)
        {
            Failed("this pack is not in the list of downloadable packs");
            return;
        }
        partialPath = FilePath + "." + Guid.NewGuid().ToString("N")[..8] + PartialSuffix;
        client.DownloadFileAsync(uri, partialPath);
    }

    public void CancelDownload()
    {
        cancelled = true;
        client?.CancelAsync();
        if (checking != null) CancelChecked();
        if (downloadButton != null) downloadButton.SetActive(true);
    }

    public override void OnDisable()
    {
        cancelled = true;
        client?.CancelAsync();
        if (checking != null) CancelChecked();
    }

    void CancelChecked()
    {
        DropCheck();
        Log.Info("Canceled");
        TryDelete(partialPath);
        downloading = false;
        finished = true;
    }

    // A check still running is left to finish on its own; its file is no longer wanted.
    void DropCheck()
    {
        if (checking is { } c) c.task.ContinueWith(_ => TryDelete(c.file), TaskScheduler.Default);
        checking = null;
    }

    public override void OnDestroyed()
    {
        client?.Dispose();
        client = null;
    }

    public void client_DownloadProgressChanged(object? sender, DownloadProgressChangedEventArgs e)
    {
        long received = e.BytesReceived, total = e.TotalBytesToReceive;
        float p = total > 0 ? received * 100 / total : 0;
        var b = (received / 1000).ToString(CultureInfo.InvariantCulture) + " / "
            + (total < 0 ? "?" : (total / 1000).ToString(CultureInfo.InvariantCulture));
        lock (gate)
        {
            if (sender == client) reported = (p, b);
        }
    }

    public void DownloadFileCompleted(object? sender, AsyncCompletedEventArgs e)
    {
        lock (gate)
        {
            if (sender is HttpDownloadClient c) completed = (c, e);
        }
    }

    public override void OnFrame()
    {
        TakeReports();
        if (checking is { task.IsCompleted: true } done)
        {
            checking = null;
            Checked(done.task.Result);
        }
        if (downloading && checking == null)
        {
            if (progressBar != null) progressBar.value = progress;
            if (progressText != null) progressText.text = progress.ToString(CultureInfo.InvariantCulture) + "% ";
            if (showBytes && bytesText != null) bytesText.text = "Received: " + bytes + " kb";
        }
        if (finished)
        {
            if (cancelled)
            {
                if (bytesText != null) bytesText.text = "Canceled";
                if (progressText != null) progressText.text = "0 %";
                finished = false;
            }
            else
            {
                if (!loadBundle && finishedButton != null && !finishedButton.activeSelf)
                {
                    finishedButton.SetActive(true);
                    if (downloadButton != null) downloadButton.SetActive(false);
                    if (downloadFrame != null) downloadFrame.SetActive(false);
                }
                if (bytesText != null) bytesText.text = "Download complete";
                if (progressText != null) progressText.text = "100 %";
                finished = false;
                if (loadBundle && currentDLC != null && File.Exists(currentDLC.path)) StartSequence(LoadCurrentBundle());
            }
        }
        if (loadingBundle && bundleRequest != null)
        {
            var v = bundleRequest.progress * 100;
            if (progressBar != null) progressBar.value = v;
            if (progressText != null) progressText.text = ((int)v).ToString(CultureInfo.InvariantCulture) + "% ";
            if (showBytes && bytesText != null) bytesText.text = "Unpacking...";
        }
    }

    void TakeReports()
    {
        (float progress, string bytes)? r;
        (HttpDownloadClient client, AsyncCompletedEventArgs args)? done;
        lock (gate)
        {
            r = reported;
            reported = null;
            done = completed;
            completed = null;
        }
        if (r != null) (progress, bytes) = r.Value;
        // A completion from an earlier, replaced client says nothing about the current download.
        if (done != null && done.Value.client == client) Complete(done.Value.args);
    }

    void Complete(AsyncCompletedEventArgs e)
    {
        if (cancelled || e.Cancelled)
        {
            Log.Info("Canceled");
            TryDelete(partialPath);
            downloading = false;
            finished = true;
            cancelled = true;
            return;
        }
        if (e.Error != null)
        {
            Failed(e.Error.Message);
            return;
        }
        // Only a file that opens as this very bundle takes the bundle's place.
        if (bytesText != null) bytesText.text = "Checking the pack...";
        checking = (ContentBundle.CheckAsync(partialPath, bundleName), partialPath);
    }

    void Checked(string? wrong)
    {
        if (wrong != null)
        {
            // The player is told the place inside the pack; the temporary file's name is for the log.
            var inside = wrong.Replace(Path.GetFullPath(partialPath) + "!", "", StringComparison.Ordinal);
            Failed("the downloaded file is not a valid pack: " + wrong, "the downloaded file is not a valid pack: " + inside);
            return;
        }
        try
        {
            File.Move(partialPath, FilePath, true);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Failed("cannot store the pack: " + x.Message);
            return;
        }
        Log.Info("Completed");
        downloading = false;
        finished = true;
        onDownloaded.Invoke();
    }

    void Failed(string why, string? shown = null)
    {
        Log.Error("Download error! Info: {0}", why);
        why = shown ?? why;
        TryDelete(partialPath);
        // The transfer is over: the display stops following it and says what went wrong, so a retry makes sense.
        downloading = false;
        lastError = why;
        if (bytesText != null) bytesText.text = "Download failed: " + why;
        if (progressText != null) progressText.text = "0 %";
        if (progressBar != null) progressBar.value = 0;
        // Only what can act stays: the retry; there is no transfer left to cancel.
        if (downloadFrame != null) downloadFrame.SetActive(false);
        if (downloadButton != null) downloadButton.SetActive(true);
        onError.Invoke();
    }

    /// <summary>The panel's Play once the pack is here: its first mission starts with the current car.</summary>
    public void PlayPack()
    {
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        int pack = packs.FindIndex(p => p.SceneName == bundleName);
        if (pack < 0 || !MissionStarter.Select(pack, 0, 0))
        {
            Log.Error("The downloaded pack {0} is not in the catalogue", bundleName);
            return;
        }
        PlayerData.instance?.SaveData();
        LevelStarter.StartSelected(message => { if (bytesText != null) bytesText.text = message; });
    }

    public IEnumerator LoadCurrentBundle()
    {
        var dlc = currentDLC!;
        bundleRequest = ContentBundle.LoadFromFileAsync(dlc.path, dlc.name);
        loadingBundle = true;
        yield return bundleRequest;
        dlc.bundle = bundleRequest.assetBundle;
        loadingBundle = false;
        if (dlc.bundle != null) FinishLoading();
        else Log.Error("Failed to load bundle " + dlc.name);
    }

    public void FinishLoading()
    {
        if (progressBar != null) progressBar.value = 100;
        if (progressText != null) progressText.text = "100% ";
        if (showBytes && bytesText != null) bytesText.text = "Completed!";
        if (finishedButton != null) finishedButton.SetActive(true);
        if (downloadButton != null) downloadButton.SetActive(false);
        if (downloadFrame != null) downloadFrame.SetActive(false);
        onBundleLoaded.Invoke();
    }

    static void TryDelete(string file)
    {
        if (file.Length == 0) return;
        try { if (File.Exists(file)) File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

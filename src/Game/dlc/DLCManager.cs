using System.Collections;
using TaigaEngine;

namespace DLCSystem;

/// <summary>
/// Knows the downloadable bundles: where each is fetched from, where its file lives, whether it is downloaded
/// and open, and loads a bundle's first scene (opening the bundle first, closing it after the load).
/// </summary>
public class DLCManager : Singleton<DLCManager>
{
    public const string DefaultUrl = "http://127.0.0.1:8765";
    public const string DefaultProject = "taiga-trail";

    public string dlcUrl = Settings.GetString("dlcUrl", DefaultUrl);
    public string projectName = Settings.GetString("projectName", DefaultProject);
    public bool isDebug = true;
    public InitMode initMode = InitMode.On_Start;
    [NotSceneData] public Dictionary<string, DLCContent> dlcContent = new();
    [NotSceneData] public string dlcDir = "";
    [NotSceneData] public SceneLoad? asyncLoader;
    public Action<float>? progressAction;

    /// <summary>Raised when a bundle cannot be opened for a load, so a waiting screen can give up and say why.</summary>
    public event Action? onLoadFailed;
    /// <summary>Why the last load could not start or open its bundle; empty after a good one.</summary>
    [NotSceneData] public string lastError = "";
    // The scene last loaded from a pack, and that pack: a level failure there sets the pack aside.
    (string scene, DLCContent pack)? playing;

    public override void OnCreate()
    {
        Log.Info("DLCManager start");
        SceneObject.KeepAcrossLoads(sceneObject);
    }

    // Replaces the base's activation notifications.
    public override void OnEnable()
    {
        if (initMode == InitMode.ON_Enable) Init();
    }

    public override void OnDisable() { }

    public override void OnFirstFrame()
    {
        if (initMode == InitMode.On_Start) Init();
    }

    public override void OnFrame()
    {
        if (asyncLoader != null && progressAction != null) progressAction(asyncLoader.progress);
    }

    public void Init()
    {
        dlcDir = Path.Combine(Platform.DataFolder, "dlc");
        var config = Resources.Load<DLCConfig>("dlcConfig");
        if (config == null) return;
        dlcContent.Clear();
        foreach (var d in config.dlcList)
        {
            // The name becomes a file name and part of an address.
            if (!BundleArchive.IsValidName(d?.name))
            {
                Log.Error("dlcConfig: bundle name '{0}' is left out: only letters, digits, '_' and '-' are allowed", d?.name);
                continue;
            }
            if (dlcContent.ContainsKey(d!.name)) Log.Warning("dlcConfig: bundle '{0}' is listed twice", d.name);
            dlcContent[d.name] = new DLCContent(d.name, Path.Combine(dlcDir, d.name));
        }
    }

    public void CopyParams(string dlcUrl, string projectName, InitMode initMode, bool isDebug)
    {
        this.dlcUrl = dlcUrl;
        this.projectName = projectName;
        this.initMode = initMode;
        this.isDebug = isDebug;
    }

    public DLCContent? FoundDLC(string bundleName) =>
        bundleName != null && dlcContent.TryGetValue(bundleName, out var c) ? c : null;

    public bool IsDLCDownloaded(string bundleName) => FoundDLC(bundleName)?.IsDownloaded ?? false;

    public bool IsDLCLoaded(string bundleName) => FoundDLC(bundleName)?.IsLoaded ?? false;

    public string GetDLCUrl(string bundleName)
    {
        if (isDebug) return "file://" + Path.GetFullPath(Path.Combine("AssetBundles_Editor", bundleName));
        // A base address written with its trailing slash must not give "//" in the path.
        return dlcUrl.TrimEnd('/') + "/" + projectName + "/" + bundleName + "_" + "Android";
    }

    public string GetDLCPath(string bundleName) => FoundDLC(bundleName)?.path ?? "";

    public bool LoadSceneFromDLC(string dlcName, Action<float>? progressAction)
    {
        var found = FoundDLC(dlcName);
        if (found == null)
        {
            lastError = "Unknown downloadable pack " + dlcName;
            return false;
        }
        this.progressAction = progressAction;
        if (found.IsLoaded)
        {
            var scenes = found.bundle!.GetAllScenePaths();
            if (scenes.Length == 0)
            {
                lastError = $"The pack {dlcName} holds no scene";
                Log.Error("{0}", lastError);
                return false;
            }
            lastError = "";
            StartSequence(asyncLoadDLCScene(scenes[0], found));
            return true;
        }
        StartSequence(asyncLoadDLCBundle(found, ok =>
        {
            // Whatever stops the load after the bundle opened is reported as well, so nobody waits for it.
            if (ok && !LoadSceneFromDLC(dlcName, progressAction)) onLoadFailed?.Invoke();
        }));
        return true;
    }

    public IEnumerator asyncLoadDLCBundle(DLCContent foundDlc, Action<bool> onFinish)
    {
        var request = ContentBundle.LoadFromFileAsync(foundDlc.path, foundDlc.name);
        yield return request;
        foundDlc.bundle = request.assetBundle;
        if (foundDlc.bundle == null) Failed(foundDlc, request.error ?? "it cannot be opened");
        onFinish(foundDlc.bundle != null);
    }

    public IEnumerator asyncLoadDLCScene(string scenePath, DLCContent foundDlc)
    {
        var load = asyncLoader = SceneManager.LoadSceneAsync(scenePath);
        yield return asyncLoader;
        asyncLoader = null;
        foundDlc.bundle?.Unload(false);
        if (load.error != null)
        {
            lastError = $"The pack {foundDlc.name} could not be opened: {load.error}";
            onLoadFailed?.Invoke();
            yield break;
        }
        playing = (scenePath, foundDlc);
        PhysicsFailureWatch.Ensure();
        Log.Info("Scene from bundle is loaded!");
    }

    /// <summary>The pack whose scene <paramref name="scene"/> was loaded last; null when the scene is not a pack's.</summary>
    public DLCContent? PackPlaying(string scene) => playing is { } p && p.scene == scene ? p.pack : null;

    void Failed(DLCContent dlc, string why)
    {
        lastError = $"The pack {dlc.name} could not be opened: {why}";
        Log.Error("{0}", lastError);
        SetAside(dlc, why);
        onLoadFailed?.Invoke();
    }

    /// <summary>A pack file that cannot be played is moved aside (kept as ".bad"), so the pack can be downloaded again.</summary>
    public void SetAside(DLCContent dlc, string why)
    {
        dlc.bundle?.Unload(true);
        dlc.bundle = null;
        if (playing?.pack == dlc) playing = null;
        // A damaged file would count as downloaded for ever.
        if (File.Exists(dlc.path))
        {
            try
            {
                File.Move(dlc.path, dlc.path + ".bad", true);
                Log.Warning("The damaged file is kept as {0}; the pack can be downloaded again", dlc.path + ".bad");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not set the damaged file aside: {0}", e.Message);
            }
        }
        Log.Info("Pack {0} set aside: {1}", dlc.name, why);
    }
}

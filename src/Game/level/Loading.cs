using System.Collections;
using TaigaEngine;

/// <summary>Switches scenes behind a loading backdrop with a progress bar.</summary>
public class Loading : Component
{
    [Required] public SceneObject? Back;
    [Required] public Slider? Progress;
    /// <summary>The backdrop's line: "LOADING...", or why a level could not be started.</summary>
    public Text? Status;
    /// <summary>Real seconds a failure's message stays on the backdrop before the scene underneath comes back.</summary>
    public float failShowSeconds = 2.5f;
    /// <summary>
    /// Frames at the start of this scene drawn behind the backdrop: the first ones upload the world's meshes and
    /// warm up the driver and are slow, so the player goes on seeing the backdrop instead of a stalled world.
    /// </summary>
    public int coverFirstFrames;
    bool loading;
    static Loading? instance { get => RunRegistry.Instance<Loading>(); set => RunRegistry.SetInstance(value); }

    // The start being watched for a failure; one at a time, a newer start replaces it.
    string? watchedScene;
    DLCSystem.DLCManager? watchedPack;
    string playerMessage = "";
    Action<string>? onFailed;
    /// <summary>
    /// Text the status line had at the first ShowBackdrop, kept so that it can replace a failure
    /// message again.
    /// </summary>
    string? loadingText;

    /// <summary>
    /// Finds the scene's loader on first use or creates a bare one, whose Back, Progress and Status
    /// are unset; hence the null checks around them despite Required.
    /// </summary>
    public static Loading Instance
    {
        get
        {
            if (instance == null)
            {
                instance = SceneObject.FindComponent<Loading>();
                instance ??= new SceneObject("Loading").AddComponent<Loading>();
            }
            return instance;
        }
    }

    public static void LoadLevel(string LevelName)
    {
        var loader = Instance;
        loader.ShowBackdrop();
        loader.StartSequence(loader.LoadSequence(LevelName));
    }

    IEnumerator LoadSequence(string levelName)
    {
        yield return WaitEndOfFrame.Instance;
        var op = SceneManager.LoadSceneAsync(levelName);
        while (!op.isDone)
        {
            if (Progress != null) Progress.value = op.progress;
            yield return null;
        }
        yield return null;
        op.allowSceneActivation = true;
    }

    public override void OnFirstFrame()
    {
        // Only a window draws: with nothing drawn there is nothing slow to hide.
        if (coverFirstFrames <= 0 || Back == null || Back.activeSelf || !Runtime.Current.Draws) return;
        Show();
        // The load itself is over: the bar stands full, as the one before the scene left it.
        if (Progress != null) Progress.value = 1f;
        StartSequence(Uncover());
    }

    IEnumerator Uncover()
    {
        for (int i = 0; i < coverFirstFrames; i++) yield return null;
        if (!loading && Back != null) Back.SetActive(false);
    }

    internal void ShowBackdrop()
    {
        loading = true;
        Show();
    }

    void Show()
    {
        if (Status != null)
        {
            loadingText ??= Status.text;
            Status.text = loadingText;
        }
        if (Progress != null) Progress.sceneObject.SetActive(true);
        if (Back != null) Back.SetActive(true);
    }

    internal void ShowProgress(float p)
    {
        if (Progress != null) Progress.value = p;
    }

    internal void Watch(string scene, string message, Action<string>? failed)
    {
        // Dropping the earlier watch first keeps the handler subscribed once, so one failure is
        // reported once.
        StopWatching();
        watchedScene = scene;
        playerMessage = message;
        onFailed = failed;
        SceneManager.loadFailed += SceneFailed;
    }

    internal void WatchPack(DLCSystem.DLCManager dlc, string message, Action<string>? failed)
    {
        StopWatching();
        watchedPack = dlc;
        playerMessage = message;
        onFailed = failed;
        dlc.onLoadFailed += PackFailed;
    }

    void SceneFailed(string scene, string why)
    {
        if (scene != watchedScene) return;
        // StopWatching clears onFailed, so the callback is copied first.
        var callback = onFailed;
        StopWatching();
        Fail("The level " + scene + " could not be loaded: " + why, playerMessage, callback);
    }

    void PackFailed()
    {
        var callback = onFailed;
        // Read before StopWatching sets watchedPack to null, or the manager's reason would be
        // lost.
        var why = watchedPack?.lastError ?? "";
        StopWatching();
        Fail(why.Length > 0 ? why : "The downloadable pack could not be opened", playerMessage, callback);
    }

    void StopWatching()
    {
        SceneManager.loadFailed -= SceneFailed;
        if (watchedPack != null) watchedPack.onLoadFailed -= PackFailed;
        watchedPack = null;
        watchedScene = null;
        onFailed = null;
    }

    /// <summary>The one failure path of a level start: logged, said on the backdrop, then the scene underneath is back.</summary>
    internal void Fail(string logMessage, string message, Action<string>? failed)
    {
        Log.Error("{0}", logMessage);
        // Ends a running load sequence and an earlier message's timer. It must precede
        // StartSequence below, or the new timer would be stopped too.
        StopAllSequences();
        if (Status != null && Back != null)
        {
            Status.text = message;
            if (Progress != null) Progress.sceneObject.SetActive(false);
            StartSequence(HideAfterMessage());
        }
        else if (Back != null) Back.SetActive(false);
        failed?.Invoke(message);
    }

    IEnumerator HideAfterMessage()
    {
        yield return new WaitRealSeconds(failShowSeconds);
        if (Back != null) Back.SetActive(false);
        if (Status != null && loadingText != null) Status.text = loadingText;
    }

    /// <summary>
    /// The failure event holds a reference to this component, so the watch ends with it; clearing
    /// instance makes the next use look for a loader again.
    /// </summary>
    public override void OnDestroyed()
    {
        StopWatching();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

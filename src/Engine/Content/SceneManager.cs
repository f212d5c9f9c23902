namespace TaigaEngine;

/// <summary>An asynchronous scene load: progress 0..1, done once the scene is active (or the load failed).</summary>
public sealed class SceneLoad
{
    internal int stage;
    internal string? json;
    internal string? file;
    internal Scene? built;
    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load waits, ready, at 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public string? error { get; internal set; }
    internal SceneLoad(string name) => sceneName = name;
}

/// <summary>Where scene files come from: content/Scenes, plus providers such as opened bundles.</summary>
public delegate (string json, string file)? SceneProvider(string sceneName);

public sealed class SceneManagerCore
{
    readonly Runtime runtime;
    readonly List<SceneLoad> pending = new();
    internal readonly List<SceneProvider> providers = new();

    internal SceneManagerCore(Runtime r) => runtime = r;

    /// <summary>A scene is being read or built.</summary>
    public bool Loading => pending.Count > 0;

    internal SceneLoad Begin(string name)
    {
        // A newer request replaces one that has not been shown yet.
        foreach (var p in pending) { p.error = "replaced by a later load"; p.isDone = true; }
        pending.Clear();
        var op = new SceneLoad(name);
        pending.Add(op);
        return op;
    }

    internal (string json, string file)? Find(string name)
    {
        for (int i = providers.Count - 1; i >= 0; i--)
        {
            var r = providers[i](name);
            if (r != null) return r;
        }
        if (name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal)) return null;
        var path = "Scenes/" + name + ".json";
        var bytes = Resources.Find(path, out _, out var src);
        return bytes == null ? null : (System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), src!.Describe(path));
    }

    /// <summary>Advanced once per frame: read, then build, then activate when allowed.</summary>
    internal void Update()
    {
        if (pending.Count == 0) return;
        var op = pending[0];
        try
        {
            switch (op.stage)
            {
                case 0:
                    var found = Find(op.sceneName);
                    if (found == null)
                    {
                        Fail(op, $"Scene '{op.sceneName}' couldn't be loaded: it is not in the game's content");
                        return;
                    }
                    (op.json, op.file) = found.Value;
                    op.progress = 0.3f;
                    op.stage = 1;
                    break;
                case 1:
                    var scene = new Scene(op.sceneName, op.file);
                    SceneLoader.BuildScene(op.json!, op.file!, scene);
                    op.built = scene;
                    op.json = null;
                    op.progress = 0.9f;
                    op.stage = 2;
                    break;
                case 2:
                    if (!op.allowSceneActivation) return;
                    pending.RemoveAt(0);
                    runtime.ReplaceScenes(op.built!);
                    runtime.Physics.ClearFailure();
                    op.progress = 1f;
                    op.isDone = true;
                    Log.Info("Scene loaded: {0}", op.sceneName);
                    runtime.sceneEvents.loaded?.Invoke(op.built!);
                    break;
            }
        }
        catch (SceneFormatException e)
        {
            Fail(op, "Scene '" + op.sceneName + "' couldn't be loaded: " + e.Message);
        }
    }

    void Fail(SceneLoad op, string message)
    {
        pending.Remove(op);
        op.error = message;
        op.isDone = true;
        Log.Error("{0}", message);
        runtime.sceneEvents.failed?.Invoke(op.sceneName, message);
    }
}

/// <summary>Scene loading for the game: by name, replacing all open scenes.</summary>
public static class SceneManager
{
    // The listeners are the current runtime's; between runs there is none to hear.
    static SceneEvents Events => Runtime.Part(static r => r.sceneEvents);

    public static event Action<Scene>? sceneLoaded { add => Events.loaded += value; remove => Events.loaded -= value; }
    /// <summary>A load failed (scene name, message). The running scene stays.</summary>
    public static event Action<string, string>? loadFailed { add => Events.failed += value; remove => Events.failed -= value; }

    public static SceneLoad LoadSceneAsync(string name) => Runtime.Current.Scenes.Begin(name);

    /// <summary>Loads at the start of the next frame.</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>Builds and activates a scene at once (tests and the first scene).</summary>
    public static Scene? LoadSceneNow(string name)
    {
        var op = LoadSceneAsync(name);
        var core = Runtime.Current.Scenes;
        for (int i = 0; i < 3 && !op.isDone; i++) core.Update();
        return op.error == null ? Runtime.Current.ActiveScene : null;
    }

    /// <summary>A scene is being read or built (a screen that waits for it should keep drawing at full rate).</summary>
    public static bool isLoading => Runtime.Current.Scenes.Loading;

    public static Scene GetActiveScene() => Runtime.Current.ActiveScene;

    public static bool SceneExists(string name) => Runtime.Current.Scenes.Find(name) != null;

    public static void AddProvider(SceneProvider p) => Runtime.Current.Scenes.providers.Add(p);
    public static void RemoveProvider(SceneProvider p) => Runtime.Current.Scenes.providers.Remove(p);

}

/// <summary>One runtime's listeners behind <see cref="SceneManager"/>'s events.</summary>
internal sealed class SceneEvents
{
    internal Action<Scene>? loaded;
    internal Action<string, string>? failed;
}

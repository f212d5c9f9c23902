using System.Text;

namespace TaigaEngine;

/// <summary>
/// An opened content bundle: its scenes load by name through the scene manager and its files are resources,
/// exactly like the built-in content. Opening checks the whole file first; an invalid bundle opens as none.
/// </summary>
public sealed class ContentBundle : IResourceSource
{
    static readonly List<ContentBundle> opened = new();
    static readonly List<ContentBundle> residents = new();
    readonly Dictionary<string, byte[]> entries;
    readonly string[] scenes;
    readonly SceneProvider provider;
    Runtime? providerRuntime;
    bool resident;

    public string name { get; }
    /// <summary>The file it was opened from.</summary>
    public string file { get; }
    public bool isOpen { get; private set; }
    public BundleManifest manifest { get; }

    ContentBundle(string file, BundleManifest manifest, Dictionary<string, byte[]> entries)
    {
        this.file = file;
        this.manifest = manifest;
        this.entries = entries;
        name = manifest.name;
        scenes = manifest.scenes.ToArray();
        provider = FindScene;
    }

    /// <summary>The bundle's scene names in manifest order; each loads with SceneManager.LoadSceneAsync(name).</summary>
    public string[] GetAllScenePaths() => isOpen ? (string[])scenes.Clone() : [];

    public bool Contains(string path) => entries.ContainsKey(path);

    public string Describe(string path) => file + "!" + path;

    // A closed bundle's scenes are gone even while its other files stay readable.
    public byte[]? TryRead(string pathWithExtension) =>
        (isOpen || (resident && !pathWithExtension.StartsWith("Scenes/", StringComparison.Ordinal)))
        && entries.TryGetValue(pathWithExtension, out var b) ? b : null;

    (string json, string file)? FindScene(string sceneName)
    {
        if (!isOpen || !scenes.Contains(sceneName)) return null;
        var path = BundleArchive.ScenePath(sceneName);
        return (Encoding.UTF8.GetString(entries[path]).TrimStart('\uFEFF'), Describe(path));
    }

    /// <summary>Opens a bundle file at once; null (with an error in the log) when it is missing or invalid.</summary>
    public static ContentBundle? LoadFromFile(string path, string? expectedName = null)
    {
        var (b, error) = TryOpen(path, expectedName, null);
        if (b == null) Log.Error("Content bundle {0} could not be opened: {1}", path, error);
        return b;
    }

    /// <summary>Opens a bundle file: the archive is read on a worker thread, its scenes checked on the main thread.</summary>
    public static BundleOpenRequest LoadFromFileAsync(string path, string? expectedName = null) => new(path, expectedName);

    /// <summary>Whether a file is a valid bundle (by the given name, when one is given); the reason when it is not.</summary>
    public static string? Check(string path, string? expectedName = null)
    {
        var (_, error) = TryOpen(path, expectedName, null, register: false);
        return error;
    }

    internal static (ContentBundle? bundle, string? error) TryOpen(string path, string? expectedName, (BundleManifest, Dictionary<string, byte[]>)? read, bool register = true)
    {
        try
        {
            if (!File.Exists(path)) return (null, "the file does not exist");
            var (manifest, entries) = read ?? BundleArchive.Read(path);
            return Finish(path, expectedName, manifest, entries, register);
        }
        catch (BundleFormatException e) { return (null, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, e.Message); }
    }

    /// <summary>Main-thread part of opening: name and shadowing checks, then every scene is built once to prove it loads.</summary>
    static (ContentBundle? bundle, string? error) Finish(string path, string? expectedName, BundleManifest manifest, Dictionary<string, byte[]> entries, bool register)
    {
        if (expectedName != null && manifest.name != expectedName)
            return (null, $"it holds bundle '{manifest.name}', not '{expectedName}'");
        // A bundle adds content; it may not replace the game's own scenes or files.
        foreach (var entry in entries.Keys)
            if (entry != BundleManifest.EntryName && Resources.IsOwnResourceName(entry))
                return (null, $"entry '{entry}' would replace a file of the game's own content");
        foreach (var old in register ? opened.Where(o => o.name == manifest.name).ToArray() : [])
        {
            Log.Info("Content bundle {0} was open already; the earlier copy is closed", old.name);
            old.Unload(true);
        }
        var b = new ContentBundle(Path.GetFullPath(path), manifest, entries);
        b.isOpen = true;
        Resources.AddSource(b);
        Resources.ClearCache();
        try
        {
            foreach (var s in b.scenes)
            {
                var scene = new Scene("check:" + s, b.Describe(BundleArchive.ScenePath(s)));
                var (json, file) = b.FindScene(s)!.Value;
                SceneLoader.BuildScene(json, file, scene);
                scene.DestroyRoots();
            }
        }
        catch (Exception e)
        {
            b.isOpen = false;
            Resources.RemoveSource(b);
            return (null, e is SceneFormatException ? e.Message : $"a scene cannot be built: {e.GetType().Name}: {e.Message}");
        }
        if (!register)
        {
            b.isOpen = false;
            Resources.RemoveSource(b);
            return (null, null);
        }
        if (Runtime.HasCurrent)
        {
            b.providerRuntime = Runtime.Current;
            SceneManager.AddProvider(b.provider);
        }
        opened.Add(b);
        Log.Info("Content bundle {0} opened: {1} scene(s), {2} file(s)", b.name, b.scenes.Length, entries.Count);
        return (b, null);
    }

    /// <summary>
    /// Closes the bundle: its scenes no longer load. With <paramref name="unloadAllLoadedObjects"/> false the
    /// objects already built from it stay, and its files stay readable until the next scene has loaded, so a
    /// picture or sound that is read late still finds its data.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!isOpen) return;
        isOpen = false;
        opened.Remove(this);
        if (providerRuntime != null && Runtime.HasCurrent && Runtime.Current == providerRuntime) SceneManager.RemoveProvider(provider);
        providerRuntime = null;
        if (unloadAllLoadedObjects)
        {
            Resources.RemoveSource(this);
            return;
        }
        resident = true;
        residents.Add(this);
        SceneManager.sceneLoaded += DropOnNextScene;
    }

    void DropOnNextScene(Scene _) => DropResident();

    void DropResident()
    {
        SceneManager.sceneLoaded -= DropOnNextScene;
        residents.Remove(this);
        if (isOpen || !resident) return;
        resident = false;
        Resources.RemoveSource(this);
    }

    /// <summary>Closes every bundle (a new run in the same process, tests).</summary>
    public static void UnloadAll()
    {
        foreach (var b in opened.ToArray()) b.Unload(true);
        foreach (var b in residents.ToArray()) b.DropResident();
    }

    public static IReadOnlyList<ContentBundle> GetAllLoadedAssetBundles() => opened.ToArray();

    public override string ToString() => "bundle " + name;
}

/// <summary>An asynchronous bundle open: progress 0..1, then the bundle (or none). A timed sequence may yield it.</summary>
public sealed class BundleOpenRequest : SequenceWait
{
    readonly string path;
    readonly string? expectedName;
    readonly Task<(BundleManifest, Dictionary<string, byte[]>)?> reading;
    volatile float readProgress;
    string? readError;
    Runtime? runtime;

    public float progress { get; private set; }
    public bool isDone { get; private set; }
    public ContentBundle? assetBundle { get; private set; }
    public string? error { get; private set; }

    internal BundleOpenRequest(string path, string? expectedName)
    {
        this.path = path;
        this.expectedName = expectedName;
        reading = Task.Run(Read);
        if (Runtime.HasCurrent)
        {
            runtime = Runtime.Current;
            runtime.BeforeFrame += Poll;
        }
    }

    (BundleManifest, Dictionary<string, byte[]>)? Read()
    {
        try
        {
            if (!File.Exists(path)) { readError = "the file does not exist"; return null; }
            return BundleArchive.Read(path, null, p => readProgress = p * 0.8f);
        }
        catch (BundleFormatException e) { readError = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { readError = e.Message; }
        return null;
    }

    /// <summary>Finishes on the main thread: runs once the worker has read the archive.</summary>
    internal void Poll()
    {
        if (isDone) return;
        progress = readProgress;
        if (!reading.IsCompleted) return;
        if (runtime != null) runtime.BeforeFrame -= Poll;
        runtime = null;
        var read = reading.Result;
        if (read == null) error = readError;
        else (assetBundle, error) = ContentBundle.TryOpen(path, expectedName, read);
        if (assetBundle == null) Log.Error("Content bundle {0} could not be opened: {1}", path, error);
        progress = 1f;
        isDone = true;
    }

    internal override bool Ready(SequenceWake phase)
    {
        if (runtime == null && !isDone) Poll();
        return phase == SequenceWake.Frame && isDone;
    }

    /// <summary>Blocks until done (tools and tests without a frame loop).</summary>
    public ContentBundle? Wait()
    {
        reading.Wait();
        Poll();
        return assetBundle;
    }
}

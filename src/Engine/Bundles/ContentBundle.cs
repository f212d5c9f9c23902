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
        var (b, error) = TryOpen(path, expectedName);
        if (b == null) Log.Error("Content bundle {0} could not be opened: {1}", path, error);
        return b;
    }

    /// <summary>Opens a bundle file: the archive is read and its scenes checked on a worker thread; it opens on the main thread.</summary>
    public static BundleOpenRequest LoadFromFileAsync(string path, string? expectedName = null) => new(path, expectedName);

    /// <summary>
    /// Whether a file is a valid bundle (by the given name, when one is given); the reason when it is not. Touches
    /// nothing the running game uses, so it may run on a worker thread (see <see cref="CheckAsync"/>).
    /// </summary>
    public static string? Check(string path, string? expectedName = null) => Verify(path, expectedName).error;

    /// <summary><see cref="Check"/> on a worker thread: a large pack's check does not hold up the frames.</summary>
    public static Task<string?> CheckAsync(string path, string? expectedName = null) => Task.Run(() => Check(path, expectedName));

    internal static (ContentBundle? bundle, string? error) TryOpen(string path, string? expectedName)
    {
        var (read, error) = Verify(path, expectedName);
        return read == null ? (null, error) : Register(path, read.Value.manifest, read.Value.entries);
    }

    /// <summary>Reads the archive and checks it whole; on any thread.</summary>
    internal static ((BundleManifest manifest, Dictionary<string, byte[]> entries)? read, string? error) Verify(
        string path, string? expectedName, Action<float>? progress = null)
    {
        try
        {
            if (!File.Exists(path)) return (null, "the file does not exist");
            var (manifest, entries) = BundleArchive.Read(path, null, progress);
            var error = CheckContent(path, expectedName, manifest, entries);
            return error == null ? ((manifest, entries), null) : (null, error);
        }
        catch (BundleFormatException e) { return (null, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, e.Message); }
    }

    /// <summary>
    /// Name and shadowing checks, then every scene is built once, within the whole bundle's budget, to prove it
    /// loads. Built in a resource scope of its own, it sees the bundle's files without opening it to the game.
    /// </summary>
    static string? CheckContent(string path, string? expectedName, BundleManifest manifest, Dictionary<string, byte[]> entries)
    {
        if (expectedName != null && manifest.name != expectedName)
            return $"it holds bundle '{manifest.name}', not '{expectedName}'";
        // A bundle adds content; it may not replace the game's own scenes or files.
        foreach (var entry in entries.Keys)
            if (entry != BundleManifest.EntryName && Resources.IsOwnResourceName(entry))
                return $"entry '{entry}' would replace a file of the game's own content";
        var files = new PackFiles(Path.GetFullPath(path), entries);
        return Resources.InScope(new ResourceScope(files, new ContentBudget()), () =>
        {
            try
            {
                foreach (var s in manifest.scenes)
                {
                    var file = files.Describe(BundleArchive.ScenePath(s));
                    var scene = new Scene("check:" + s, file);
                    SceneLoader.BuildScene(Encoding.UTF8.GetString(entries[BundleArchive.ScenePath(s)]).TrimStart('\uFEFF'), file, scene);
                    scene.DestroyRoots();
                }
                return null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return e is SceneFormatException ? e.Message : $"a scene cannot be built: {e.GetType().Name}: {e.Message}";
            }
        });
    }

    /// <summary>A checked bundle's files as its check reads them.</summary>
    sealed class PackFiles(string file, Dictionary<string, byte[]> entries) : IResourceSource
    {
        public string Describe(string path) => file + "!" + path;
        public byte[]? TryRead(string pathWithExtension) => entries.GetValueOrDefault(pathWithExtension);
    }

    /// <summary>Main-thread part of opening a checked bundle: its files and scenes join the game's.</summary>
    internal static (ContentBundle? bundle, string? error) Register(string path, BundleManifest manifest, Dictionary<string, byte[]> entries)
    {
        foreach (var old in opened.Where(o => o.name == manifest.name).ToArray())
        {
            Log.Info("Content bundle {0} was open already; the earlier copy is closed", old.name);
            old.Unload(true);
        }
        var b = new ContentBundle(Path.GetFullPath(path), manifest, entries);
        b.isOpen = true;
        Resources.AddSource(b);
        Resources.ClearCache();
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
    readonly Task<((BundleManifest manifest, Dictionary<string, byte[]> entries)? read, string? error)> reading;
    volatile float readProgress;
    Runtime? runtime;

    public float progress { get; private set; }
    public bool isDone { get; private set; }
    public ContentBundle? assetBundle { get; private set; }
    public string? error { get; private set; }

    internal BundleOpenRequest(string path, string? expectedName)
    {
        this.path = path;
        this.expectedName = expectedName;
        // Reading and checking, the slow part, stay off the main thread.
        reading = Task.Run(() => ContentBundle.Verify(path, expectedName, p => readProgress = p * 0.8f));
        if (Runtime.HasCurrent)
        {
            runtime = Runtime.Current;
            runtime.BeforeFrame += Poll;
        }
    }

    /// <summary>Finishes on the main thread: runs once the worker has read and checked the archive.</summary>
    internal void Poll()
    {
        if (isDone) return;
        progress = readProgress;
        if (!reading.IsCompleted) return;
        if (runtime != null) runtime.BeforeFrame -= Poll;
        runtime = null;
        var (read, why) = reading.Result;
        if (read == null) error = why;
        else (assetBundle, error) = ContentBundle.Register(path, read.Value.manifest, read.Value.entries);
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

using System.Text;

namespace TaigaEngine;

/// <summary>A place resources are read from: the content folder, or an opened content bundle.</summary>
public interface IResourceSource
{
    string Describe(string path);
    byte[]? TryRead(string pathWithExtension);
}

public sealed class FolderSource(string root) : IResourceSource
{
    public string Root { get; } = Path.GetFullPath(root);

    public string Describe(string path) => Path.Combine(Root, path);

    public byte[]? TryRead(string pathWithExtension)
    {
        if (!Resources.IsPlainPath(pathWithExtension)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, pathWithExtension));
        // Inside the folder itself: "content-old/x" begins with "content" too.
        if (!full.StartsWith(Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }
}

/// <summary>
/// What a bundle's check reads through: the bundle's files after the game's own, with caches and a budget of its
/// own, so the check touches nothing the running game uses and may run on a worker thread.
/// </summary>
public sealed class ResourceScope(IResourceSource pack, ContentBudget budget)
{
    internal readonly IResourceSource Pack = pack;
    public ContentBudget Budget { get; } = budget;
    internal readonly Dictionary<string, SceneObject> Templates = new();
    internal readonly Dictionary<string, Mesh> Meshes = new();
}

/// <summary>Resources by path ("Data/CarInfo", "Cars/UAZ_stock") from the content folder and opened bundles.</summary>
public static class Resources
{
    static readonly AsyncLocal<ResourceScope?> scope = new();

    /// <summary>The bundle check this flow of work runs in; null in the game itself.</summary>
    public static ResourceScope? Scope => scope.Value;

    /// <summary>Runs <paramref name="work"/> inside <paramref name="s"/>: lookups see its pack, its caches and its budget.</summary>
    public static T InScope<T>(ResourceScope s, Func<T> work)
    {
        var before = scope.Value;
        scope.Value = s;
        try { return work(); }
        finally { scope.Value = before; }
    }

    static readonly List<IResourceSource> sources = new();
    // Built templates and meshes are the runtime's that built them: another run builds its own.
    static Dictionary<string, SceneObject> templates => Runtime.Part(static r => r.templates);
    static Dictionary<string, Mesh> meshes => Runtime.Part(static r => r.meshes);
    static readonly string[] extensions = ["", ".json", ".glb", ".png", ".jpg", ".wav", ".ogg", ".txt", ".ttf"];

    /// <summary>The content folder: beside the executable, or the repository's content/ when run from a build tree.</summary>
    public static string ContentRoot { get; } = FindContentRoot();

    static Resources() => sources.Add(new FolderSource(ContentRoot));

    static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && Directory.Exists(Path.Combine(d.FullName, "src"))) return c;
        }
        return beside;
    }

    public static void AddSource(IResourceSource s)
    {
        lock (sources)
            if (!sources.Contains(s)) sources.Add(s);
    }

    public static void RemoveSource(IResourceSource s)
    {
        lock (sources) sources.Remove(s);
        templates.Clear();
        meshes.Clear();
    }

    /// <summary>Reads a resource's bytes, trying the usual extensions; null when no source has it.</summary>
    public static byte[]? LoadBytes(string path) => Find(path, out _, out _);

    /// <summary>Whether a resource path holds no control character (a NUL ends a path for the file system).</summary>
    public static bool IsPlainPath(string path) => !path.Any(char.IsControl);

    /// <summary>A path as a message shows it: control characters written out as \uXXXX.</summary>
    public static string Printable(string path) =>
        IsPlainPath(path) ? path : string.Concat(path.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    public static byte[]? Find(string path, out string? foundAs, out IResourceSource? source)
    {
        if (!IsPlainPath(path))
        {
            foundAs = null;
            source = null;
            return null;
        }
        path = path.Replace('\\', '/').TrimStart('/');
        IResourceSource[] list;
        lock (sources) list = sources.ToArray();
        var inScope = Scope;
        if (inScope != null) list = [.. list, inScope.Pack];
        // The game's own files first, whatever the extension: a pack may add resources but never stand in for one.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = list.Length - 1; i >= 0; i--)
            {
                if ((list[i] is ContentBundle || list[i] == inScope?.Pack) != (pass == 1)) continue;
                foreach (var ext in extensions)
                {
                    if (ext.Length == 0 && !Path.HasExtension(path)) continue;
                    var bytes = list[i].TryRead(path + ext);
                    if (bytes != null)
                    {
                        foundAs = path + ext;
                        source = list[i];
                        return bytes;
                    }
                }
            }
        }
        foundAs = null;
        source = null;
        return null;
    }

    // Read once: the installed content does not change while the game runs.
    static readonly Lazy<HashSet<string>> ownNames = new(static () =>
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (Directory.Exists(ContentRoot))
            foreach (var f in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(ContentRoot, f).Replace('\\', '/');
                names.Add(rel);
                names.Add(StripExtension(rel));
            }
        return names;
    });

    /// <summary>
    /// Whether a path names one of the game's own resources: the same path, or the same path with any of the
    /// extensions a lookup tries, taken off or put on, in any letter case.
    /// </summary>
    public static bool IsOwnResourceName(string path)
    {
        path = path.Replace('\\', '/').TrimStart('/');
        var names = ownNames.Value;
        return names.Contains(path) || names.Contains(StripExtension(path));
    }

    static string StripExtension(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Length > 0 && extensions.Contains(ext, StringComparer.OrdinalIgnoreCase) ? path[..^ext.Length] : path;
    }

    public static string? LoadText(string path)
    {
        var b = LoadBytes(path);
        return b == null ? null : Encoding.UTF8.GetString(b).TrimStart('\uFEFF');
    }

    public static bool Exists(string path) => LoadBytes(path) != null;

    /// <summary>Reads a JSON record into T with the scene format's value rules; null (logged) when missing or bad.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var text = LoadText(path);
        if (text == null)
        {
            Log.Error("Resource not found: {0}", path);
            return null;
        }
        try
        {
            return (T?)SceneLoader.ReadRecord(typeof(T), text, path);
        }
        catch (SceneFormatException e)
        {
            Log.Error("{0}", e.Message);
            return null;
        }
    }

    /// <summary>The template object at a path (not in any scene); null when missing or bad (logged).</summary>
    public static SceneObject? LoadTemplate(string path)
    {
        try
        {
            return LoadTemplateChecked(path);
        }
        catch (SceneFormatException e)
        {
            Log.Error("{0}", e.Message);
            return null;
        }
    }

    // The templates being built on this thread, outermost first: a template that includes itself, directly or
    // through others, would otherwise recurse until the stack overflows.
    [ThreadStatic] static List<string>? building;

    /// <summary>How many templates are being built around the caller (0 outside every template).</summary>
    internal static int TemplateDepth => building?.Count ?? 0;

    /// <summary>Like <see cref="LoadTemplate"/>, but a missing, bad or self-including template throws.</summary>
    internal static SceneObject LoadTemplateChecked(string path)
    {
        var templates = Scope?.Templates ?? Resources.templates;
        if (templates.TryGetValue(path, out var t) && t.Alive) return t;
        if (!IsPlainPath(path)) throw new SceneFormatException($"template '{Printable(path)}': a resource path may not hold control characters");
        var bytes = Find(path, out var foundAs, out _) ?? throw new SceneFormatException($"template '{path}' not found");
        building ??= new List<string>();
        if (building.Contains(foundAs!, StringComparer.Ordinal))
            throw new SceneFormatException("template cycle: " + string.Join(" -> ", building.SkipWhile(b => b != foundAs).Append(foundAs!)));
        if (building.Count >= SceneLimits.Current.MaxTemplateDepth)
            throw new SceneFormatException($"templates nested more than {SceneLimits.Current.MaxTemplateDepth} deep: " + string.Join(" -> ", building.Append(foundAs!)));
        building.Add(foundAs!);
        try
        {
            t = SceneLoader.ReadTemplate(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), path);
        }
        finally
        {
            building.RemoveAt(building.Count - 1);
        }
        templates[path] = t;
        return t;
    }

    /// <summary>
    /// A mesh file ("Meshes/Cars/Ford_Body"), shared by everyone who asks; null when missing or bad (logged). Inside
    /// a pack's check a bad one throws, so the check's message says why.
    /// </summary>
    public static Mesh? LoadMesh(string path)
    {
        var meshes = Scope?.Meshes ?? Resources.meshes;
        if (meshes.TryGetValue(path, out var m)) return m;
        // Meshes are .glb: a mesh file of the old format left beside one in an install must not stand in for it,
        // and one found alone is read so that its refusal says why.
        var bytes = Find(Path.HasExtension(path) ? path : path + ".glb", out var foundAs, out var source) ?? Find(path, out foundAs, out source);
        if (bytes == null)
        {
            Log.Error("Mesh not found: {0}", Printable(path));
            return null;
        }
        try
        {
            // A pack's mesh is named with its pack file, as its scenes are.
            m = MeshFile.Read(bytes, source is FolderSource ? path : source!.Describe(foundAs!));
        }
        // A pack's check reports why, a budget gone over for one, in the pack's own message.
        catch (SceneFormatException e) when (Scope == null)
        {
            Log.Error("{0}", e.Message);
            return null;
        }
        meshes[path] = m;
        return m;
    }

    public static SceneObject Instantiate(string path, Transform? parent = null)
    {
        var t = LoadTemplate(path) ?? throw new InvalidOperationException("Template not found or invalid: " + path);
        return SceneCloner.Clone(t, parent);
    }

    /// <summary>Forgets this runtime's cached templates (tests, bundle changes).</summary>
    public static void ClearCache()
    {
        templates.Clear();
        meshes.Clear();
    }

    public static IAsset? LoadAsset(Type t, string path) => AssetLoaders.Load(t, path);
}

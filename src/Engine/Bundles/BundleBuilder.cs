namespace TaigaEngine;

/// <summary>Gathers a bundle's files: a folder laid out like content/ (Scenes/*.json and the files they use), or one scene file and its resource folder.</summary>
public static class BundleBuilder
{
    /// <summary>
    /// The bundle of a source folder: every scene in its Scenes/ folder (the one named like the bundle first, the
    /// rest by name) and every other content file in it.
    /// </summary>
    public static (BundleManifest manifest, Dictionary<string, byte[]> files) FromFolder(string folder, string? name = null)
    {
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder)) throw new BundleFormatException($"there is no folder {folder}");
        name ??= Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar));
        if (!BundleArchive.IsValidName(name)) throw new BundleFormatException($"bundle name '{name}' must be letters, digits, '_' or '-'");
        var files = Collect(folder);
        var scenes = files.Keys
            .Where(k => k.StartsWith("Scenes/", StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal) && k.Count(c => c == '/') == 1)
            .Select(k => k["Scenes/".Length..^".json".Length])
            .OrderBy(s => s == name ? 0 : 1).ThenBy(s => s, StringComparer.Ordinal)
            .ToList();
        if (scenes.Count == 0) throw new BundleFormatException($"{folder} has no scene in Scenes/");
        return (new BundleManifest(BundleManifest.CurrentFormat, name, scenes), files);
    }

    /// <summary>The bundle of one scene file and, optionally, a folder of the resources it uses.</summary>
    public static (BundleManifest manifest, Dictionary<string, byte[]> files) FromSceneFile(string sceneFile, string? resourceFolder, string? name = null, string? sceneName = null)
    {
        if (!File.Exists(sceneFile)) throw new BundleFormatException($"there is no scene file {sceneFile}");
        sceneName ??= Path.GetFileNameWithoutExtension(sceneFile);
        name ??= sceneName;
        if (!BundleArchive.IsValidName(name)) throw new BundleFormatException($"bundle name '{name}' must be letters, digits, '_' or '-'");
        if (!BundleArchive.IsValidName(sceneName)) throw new BundleFormatException($"scene name '{sceneName}' must be letters, digits, '_' or '-'");
        var files = resourceFolder == null ? new Dictionary<string, byte[]>() : Collect(Path.GetFullPath(resourceFolder));
        foreach (var k in files.Keys.Where(k => k.StartsWith("Scenes/", StringComparison.Ordinal)).ToArray()) files.Remove(k);
        files[BundleArchive.ScenePath(sceneName)] = File.ReadAllBytes(sceneFile);
        return (new BundleManifest(BundleManifest.CurrentFormat, name, [sceneName]), files);
    }

    static Dictionary<string, byte[]> Collect(string folder)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, f).Replace('\\', '/');
            if (rel == BundleManifest.EntryName || BundleArchive.CheckEntryName(rel) != null) continue;
            files[rel] = File.ReadAllBytes(f);
        }
        return files;
    }

    /// <summary>The file name on the content server: the bundle name and the platform, as the game asks for it.</summary>
    public static string ServerFileName(string bundleName, string platform = "Android") => bundleName + "_" + platform;
}

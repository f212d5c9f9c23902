using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace TaigaEngine;

/// <summary>A bundle file's content that failed a check; the message says which entry and why.</summary>
public sealed class BundleFormatException(string message) : Exception(message);

/// <summary>How large a bundle may be; anything beyond is refused before it is read into memory.</summary>
public sealed record BundleLimits(int MaxEntries = 4096, long MaxEntryBytes = 64L << 20, long MaxTotalBytes = 256L << 20)
{
    public static readonly BundleLimits Default = new();
}

/// <summary>The manifest "bundle.json": format version, bundle name, its scenes in order (the first is loaded).</summary>
public sealed record BundleManifest(int format, string name, IReadOnlyList<string> scenes)
{
    public const string EntryName = "bundle.json";
    public const int CurrentFormat = 1;

    static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(new { format, name, scenes }, indented);
}

/// <summary>
/// Reads and checks a bundle file (a zip archive) without touching the running engine, so it can run off the
/// main thread. Only data entries are accepted: scenes, templates, records, pictures, sounds and fonts.
/// </summary>
public static partial class BundleArchive
{
    static readonly string[] dataExtensions = [".json", ".glb", ".png", ".jpg", ".wav", ".ogg", ".txt", ".ttf"];

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex NamePattern();

    /// <summary>Bundle and scene names end up in file paths and addresses: letters, digits, "_" and "-" only.</summary>
    public static bool IsValidName(string? name) => name != null && NamePattern().IsMatch(name);

    public static string ScenePath(string scene) => "Scenes/" + scene + ".json";

    /// <summary>Why an entry name is refused, or null when it is a plain relative path inside the archive.</summary>
    public static string? CheckEntryName(string entry)
    {
        if (entry.Length == 0) return "an empty entry name";
        foreach (var ch in entry)
            if (char.IsControl(ch) || ch is '\\' or ':') return $"entry '{Printable(entry)}' has a character not allowed in a path";
        if (entry.StartsWith('/')) return $"entry '{entry}' is an absolute path";
        var parts = entry.Split('/');
        foreach (var p in parts)
            if (p.Length == 0 || p == "." || p == "..") return $"entry '{entry}' leaves its folder or has an empty part";
        var ext = Path.GetExtension(entry).ToLowerInvariant();
        if (!dataExtensions.Contains(ext)) return $"entry '{entry}' is not content (allowed: {string.Join(" ", dataExtensions)})";
        return null;
    }

    static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>Reads every entry within the limits and parses the manifest. Throws BundleFormatException or IOException.</summary>
    public static (BundleManifest manifest, Dictionary<string, byte[]> entries) Read(string file, BundleLimits? limits = null, Action<float>? progress = null)
    {
        limits ??= BundleLimits.Default;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        var listed = ZipDirectory.Read(stream, limits);
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var lowerNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long total = 0, declared = listed.Sum(e => e.Size);
        foreach (var e in listed)
        {
            if (e.Name.EndsWith('/') && e.Size == 0) continue; // a folder
            var bad = CheckEntryName(e.Name);
            if (bad != null) throw new BundleFormatException(bad);
            if (!lowerNames.Add(e.Name)) throw new BundleFormatException($"entry '{e.Name}' appears twice");
            var data = ZipDirectory.Inflate(stream, e);
            total += data.Length;
            entries[e.Name] = data;
            progress?.Invoke(declared > 0 ? Math.Min(1f, (float)total / declared) : 1f);
        }
        if (!entries.TryGetValue(BundleManifest.EntryName, out var mbytes)) throw new BundleFormatException("no manifest '" + BundleManifest.EntryName + "'");
        var manifest = ParseManifest(mbytes);
        foreach (var sc in manifest.scenes)
            if (!entries.ContainsKey(ScenePath(sc))) throw new BundleFormatException($"scene '{sc}' is listed in the manifest but '{ScenePath(sc)}' is missing");
        return (manifest, entries);
    }

    public static BundleManifest ParseManifest(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new BundleFormatException("the manifest is not valid JSON: " + e.Message); }
        using (doc)
        {
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new BundleFormatException("the manifest must be a JSON object");
            if (!r.TryGetProperty("format", out var f) || !f.TryGetInt32(out var format))
                throw new BundleFormatException("the manifest has no whole-number \"format\"");
            if (format != BundleManifest.CurrentFormat)
                throw new BundleFormatException($"manifest format {format} is not supported (this game reads format {BundleManifest.CurrentFormat})");
            var name = r.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            if (!IsValidName(name)) throw new BundleFormatException("the manifest's \"name\" must be letters, digits, '_' or '-'");
            if (!r.TryGetProperty("scenes", out var sc) || sc.ValueKind != JsonValueKind.Array || sc.GetArrayLength() == 0)
                throw new BundleFormatException("the manifest needs a non-empty \"scenes\" array");
            var scenes = new List<string>();
            foreach (var s in sc.EnumerateArray())
            {
                var sn = s.ValueKind == JsonValueKind.String ? s.GetString() : null;
                if (!IsValidName(sn)) throw new BundleFormatException($"scene name {s.GetRawText()} must be letters, digits, '_' or '-'");
                if (scenes.Contains(sn!)) throw new BundleFormatException($"scene '{sn}' is listed twice");
                scenes.Add(sn!);
            }
            return new BundleManifest(format, name!, scenes);
        }
    }

    /// <summary>Writes a bundle file (through a temporary file, so a half-written bundle never exists).</summary>
    public static void Write(string file, BundleManifest manifest, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(dir);
        var tmp = AtomicFile.TempName(file);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(fs, ZipArchiveMode.Create))
        {
            Add(zip, BundleManifest.EntryName, System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()));
            foreach (var (path, data) in files.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (path == BundleManifest.EntryName) continue;
                var bad = CheckEntryName(path);
                if (bad != null) throw new BundleFormatException(bad);
                Add(zip, path, data);
            }
        }
        File.Move(tmp, file, true);
    }

    static void Add(ZipArchive zip, string path, byte[] data)
    {
        // A fixed time keeps the same input producing the same file.
        var e = zip.CreateEntry(path, CompressionLevel.Optimal);
        e.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var s = e.Open();
        s.Write(data);
    }
}

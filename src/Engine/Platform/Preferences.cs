using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TaigaEngine;

/// <summary>
/// The preferences store: ints, floats and texts by key, in one file of the data folder. A flush writes a
/// temporary file and renames it over the old one, so a crash mid-write leaves the previous file intact.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";
    enum Kind { Int, Float, Text }
    static readonly Dictionary<string, (Kind kind, object value)> values = new(StringComparer.Ordinal);
    static string? path;
    static bool dirty;

    /// <summary>Test hook: runs between writing the temporary file and the rename.</summary>
    internal static Action? BeforeRename;

    /// <summary>Opens the store file in the folder, setting a damaged file aside.</summary>
    public static void Open(string folder)
    {
        values.Clear();
        dirty = false;
        RecoveredFromDamage = false;
        path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry["t"] is not JsonValue tv || entry["v"] is not JsonValue vv)
                    throw new JsonException($"bad entry '{key}'");
                switch (tv.GetValue<string>())
                {
                    case "i": values[key] = (Kind.Int, vv.GetValue<int>()); break;
                    case "f": values[key] = (Kind.Float, vv.GetValue<float>()); break;
                    case "s": values[key] = (Kind.Text, vv.GetValue<string>()); break;
                    default: throw new JsonException($"bad type for '{key}'");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            values.Clear();
            RecoveredFromDamage = true;
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, true); } catch (IOException) { }
            Log.Error("The preferences file was damaged ({0}); it was kept as {1} and the game starts with empty preferences", e.Message, Path.GetFileName(aside));
        }
    }

    /// <summary>True when the last Open found the file damaged and started empty: the keys are gone, not new.</summary>
    public static bool RecoveredFromDamage { get; private set; }

    /// <summary>Closes without a file (tests that need no disk).</summary>
    public static void OpenInMemory()
    {
        RecoveredFromDamage = false;
        values.Clear();
        path = null;
        dirty = false;
    }

    public static string? FilePath => path;

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)v.value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Float ? (float)v.value : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Text ? (string)v.value : defaultValue;

    public static void SetInt(string key, int value) => Put(key, Kind.Int, value);
    public static void SetFloat(string key, float value) => Put(key, Kind.Float, value);
    public static void SetString(string key, string value) => Put(key, Kind.Text, value ?? "");

    static void Put(string key, Kind k, object v)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = (k, v);
        dirty = true;
    }

    public static void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    public static IEnumerable<string> Keys => values.Keys;

    /// <summary>Writes the store to disk if anything changed.</summary>
    public static void Save()
    {
        if (path == null || (!dirty && File.Exists(path))) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values)
        {
            root[key] = kind switch
            {
                Kind.Int => new JsonObject { ["t"] = "i", ["v"] = (int)value },
                Kind.Float => new JsonObject { ["t"] = "f", ["v"] = (float)value },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), BeforeRename);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not save preferences to {0}: {1}", path, e.Message);
        }
    }
}

/// <summary>Writes a file through a flushed temporary file and a rename.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, Action? beforeRename = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(true);
        }
        beforeRename?.Invoke();
        File.Move(tmp, path, true);
    }

    public static void WriteAllText(string path, string text, Action? beforeRename = null) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), beforeRename);
}

using System.Text.Json;
using System.Text.Json.Nodes;

namespace TaigaEngine;

/// <summary>
/// Settings an operator or player may change without rebuilding: defaults in content/settings.json,
/// overridden by settings.json in the data folder. Unknown or malformed entries are reported and the default kept.
/// </summary>
public static class Settings
{
    /// <summary>The content's defaults and this player's changes, as one run read them.</summary>
    internal sealed class State
    {
        internal JsonObject defaults = new(), overrides = new();
    }

    // Between runs nothing is loaded: every setting reads as its fallback.
    static State Now => RunContext.Current?.settings ?? new State();

    public static void Load(string? dataFolder)
    {
        var state = RunContext.Require("load settings").settings;
        var defaults = state.defaults = Parse(Resources.LoadText("settings"), "content settings") ?? new JsonObject();
        var overrides = state.overrides = new JsonObject();
        if (dataFolder == null) return;
        var file = Path.Combine(dataFolder, "settings.json");
        var o = ReadOverrides(file);
        if (o == null) return;
        foreach (var (k, v) in o)
        {
            if (!defaults.ContainsKey(k))
            {
                Log.Warning("Unknown setting '{0}' in {1} is ignored", k, file);
                continue;
            }
            overrides[k] = v?.DeepClone();
        }
    }

    /// <summary>A settings file no larger than anyone writes by hand is plenty.</summary>
    public const int MaxFileBytes = 256 << 10;

    // A file the game cannot use is set aside with a message, so the next start does not meet it again.
    static JsonObject? ReadOverrides(string file)
    {
        // A non-null problem, a failed read included, sends the file to the set-aside step below;
        // a missing file returns early without a message.
        string? problem = null;
        JsonObject? o = null;
        try
        {
            if (Directory.Exists(file)) problem = "a folder stands where the file belongs";
            else if (!File.Exists(file)) return null;
            else if (new FileInfo(file).Length > MaxFileBytes) problem = $"the file is {new FileInfo(file).Length} bytes long, more than the limit of {MaxFileBytes}";
            else
            {
                var text = File.ReadAllText(file);
                // Runs before Parse so the message can name the repeated setting, and so a root
                // that is not an object counts as a problem.
                problem = DuplicateKey(text);
                if (problem == null)
                {
                    o = Parse(text, file, quiet: true, out var parseProblem);
                    problem = parseProblem;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        if (problem == null) return o;
        var aside = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(file)) Directory.Move(file, aside);
            else File.Move(file, aside);
            Log.Error("Settings file {0} cannot be used ({1}); it was kept as {2} and the defaults are used", file, problem, Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings file {0} cannot be used ({1}) nor set aside ({2}); the defaults are used", file, problem, e.Message);
        }
        return null;
    }

    /// <summary>
    /// Returns null when the text passes. Only top-level names are compared, by ordinal, so "Speed"
    /// and "speed" are two settings.
    /// </summary>
    static string? DuplicateKey(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (!seen.Add(p.Name)) return $"the setting '{p.Name}' appears twice";
            return null;
        }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
    }

    static JsonObject? Parse(string? text, string where) => Parse(text, where, quiet: false, out _);

    /// <summary>
    /// A null result with a null problem means there was no text or the root is not an object.
    /// Quiet leaves the logging to ReadOverrides, which reports the problem together with the
    /// file's new name.
    /// </summary>
    static JsonObject? Parse(string? text, string where, bool quiet, out string? problem)
    {
        problem = null;
        if (text == null) return null;
        try
        {
            var o = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject;
            // Reading every key now makes a duplicate deep inside fail here rather than at first use.
            if (o != null) _ = o.Count;
            return o;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = "not valid JSON: " + e.Message;
            if (!quiet) Log.Error("Settings file {0} is not valid JSON ({1}); the defaults are used", where, e.Message);
            return null;
        }
    }

    /// <summary>Sets a value for this run only (tests, command line).</summary>
    public static void Set(string key, JsonNode? value) => RunContext.Require("change a setting").settings.overrides[key] = value;

    static T Get<T>(string key, T fallback)
    {
        var now = Now;
        foreach (var src in new[] { now.overrides, now.defaults })
        {
            if (!src.TryGetPropertyValue(key, out var node) || node == null) continue;
            try
            {
                // A number set from code may be held as another numeric type than the one asked for.
                if (node is JsonValue v && (typeof(T) == typeof(float) || typeof(T) == typeof(double)) && v.TryGetValue<double>(out var d))
                    return (T)Convert.ChangeType(d, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
                return node.GetValue<T>();
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or InvalidCastException)
            {
                Log.Warning("Setting '{0}' has a malformed value {1}; the default is kept", key, node.ToJsonString());
            }
        }
        return fallback;
    }

    public static string GetString(string key, string fallback) => Get(key, fallback);
    public static float GetFloat(string key, float fallback) => Get(key, fallback);
    public static int GetInt(string key, int fallback) => Get(key, fallback);
    public static bool GetBool(string key, bool fallback) => Get(key, fallback);
}

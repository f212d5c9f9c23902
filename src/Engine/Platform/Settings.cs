using System.Text.Json;
using System.Text.Json.Nodes;

namespace TaigaEngine;

/// <summary>
/// Settings an operator or player may change without rebuilding: defaults in content/settings.json,
/// overridden by settings.json in the data folder. Unknown or malformed entries are reported and the default kept.
/// </summary>
public static class Settings
{
    static JsonObject defaults = new();
    static JsonObject overrides = new();

    public static void Load(string? dataFolder)
    {
        defaults = Parse(Resources.LoadText("settings"), "content settings") ?? new JsonObject();
        overrides = new JsonObject();
        if (dataFolder == null) return;
        var file = Path.Combine(dataFolder, "settings.json");
        if (!File.Exists(file)) return;
        var o = Parse(File.ReadAllText(file), file);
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

    static JsonObject? Parse(string? text, string where)
    {
        if (text == null) return null;
        try { return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject; }
        catch (JsonException e)
        {
            Log.Error("Settings file {0} is not valid JSON ({1}); the defaults are used", where, e.Message);
            return null;
        }
    }

    /// <summary>Sets a value for this run only (tests, command line).</summary>
    public static void Set(string key, JsonNode? value) => overrides[key] = value;

    static T Get<T>(string key, T fallback)
    {
        foreach (var src in new[] { overrides, defaults })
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

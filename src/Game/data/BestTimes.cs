using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TaigaEngine;

/// <summary>
/// The player's best time and medal of each mission, kept beside the save in <c>besttimes.json</c> so the save's
/// own layout stays as it is: <c>{"format": "taiga-trail-besttimes", "version": 1, "missions": {"P:C:M":
/// {"seconds": 35.3, "medal": "gold"}}}</c>. Written through a temporary file and a rename; a damaged file is set
/// aside and the table starts empty, the save untouched.
/// </summary>
public static class BestTimes
{
    public const string FileName = "besttimes.json";
    public const string Format = "taiga-trail-besttimes";
    const int MaxBytes = 1024 * 1024;
    // Far more missions than any set of packs holds.
    const int MaxMissions = 10_000;
    // A run longer than a replay can be is no best anyone drove.
    const float MaxSeconds = 3600f;

    public readonly record struct Best(float seconds, Medal medal);

    /// <summary>The table as this run read it from its data folder, and how its last write went.</summary>
    internal sealed class Kept
    {
        public Dictionary<string, Best>? table;
        public string? file;
        public string? saveProblem;
    }

    static Kept Run => RunOwned.Get<Kept>();

    public static string FilePath => Path.Combine(Platform.DataFolder, FileName);

    /// <summary>Why the last win's time could not be written, or null when it was (or nothing needed writing).</summary>
    public static string? SaveProblem { get => Run.saveProblem; private set => Run.saveProblem = value; }

    static Dictionary<string, Best> Table
    {
        get
        {
            var kept = Run;
            var file = FilePath;
            if (kept.table == null || kept.file != file)
            {
                kept.table = Load(file);
                kept.file = file;
            }
            return kept.table;
        }
    }

    public static string Key(int pack, int chapter, int mission) =>
        string.Create(CultureInfo.InvariantCulture, $"{pack}:{chapter}:{mission}");

    public static Best? Get(int pack, int chapter, int mission) =>
        Table.TryGetValue(Key(pack, chapter, mission), out var b) ? b : null;

    /// <summary>Keeps a won run's time and medal; true when the time beats the mission's best (or is its first).</summary>
    public static bool Record(int pack, int chapter, int mission, float seconds, Medal medal)
    {
        SaveProblem = null;
        var key = Key(pack, chapter, mission);
        var t = Table;
        bool newBest = !t.TryGetValue(key, out var old) || seconds < old.seconds;
        // The better medal stays even when a later time is slower (the medal times may have moved since).
        var kept = new Best(newBest ? seconds : old.seconds, (Medal)Math.Max((int)medal, (int)(t.ContainsKey(key) ? old.medal : Medal.None)));
        if (t.ContainsKey(key) && kept == old) return false;
        t[key] = kept;
        Save(t);
        return newBest;
    }

    public static string Name(Medal m) => m.ToString().ToLowerInvariant();

    static void Save(Dictionary<string, Best> t)
    {
        var missions = new JsonObject();
        foreach (var (k, b) in t.OrderBy(p => p.Key, StringComparer.Ordinal))
            missions[k] = new JsonObject { ["seconds"] = MathF.Round(b.seconds, 2), ["medal"] = Name(b.medal) };
        var o = new JsonObject { ["format"] = Format, ["version"] = 1, ["missions"] = missions };
        try { AtomicFile.WriteAllText(FilePath, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The best stays in memory for this run and is written with the next win.
            SaveProblem = e.Message;
            Log.Error("The best times could not be saved ({0})", e.Message);
        }
    }

    static Dictionary<string, Best> Load(string file)
    {
        var t = new Dictionary<string, Best>(StringComparer.Ordinal);
        if (!File.Exists(file)) return t;
        string? problem;
        try { problem = Read(file, t); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        if (problem == null) return t;
        t.Clear();
        if (SaveFile.SetAside(file) is { } aside)
            Log.Error("The best times file was damaged ({0}); it was kept as {1} and the best times start afresh", problem, aside);
        else Log.Error("The best times file was damaged ({0}) and could not be set aside; the best times start afresh", problem);
        return t;
    }

    /// <summary>Fills the table from the file; the reason when the file cannot be right.</summary>
    static string? Read(string file, Dictionary<string, Best> t)
    {
        if (new FileInfo(file).Length > MaxBytes) return "larger than " + MaxBytes / 1024 + " KB";
        try
        {
            var text = File.ReadAllText(file);
            using (JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 4 })) { }
            if (JsonNode.Parse(text) is not JsonObject o || o["format"]?.GetValue<string>() != Format) return "not a best times file";
            if (o["version"]?.GetValue<int>() != 1) return "a version this game does not know";
            if (o["missions"] is not JsonObject missions) return "no missions";
            if (missions.Count > MaxMissions) return missions.Count + " missions";
            foreach (var (key, node) in missions)
            {
                var p = key.Split(':');
                if (p.Length != 3 || !p.All(s => s.Length is > 0 and < 6 && s.All(char.IsAsciiDigit))) return "a mission named '" + key[..Math.Min(key.Length, 20)] + "'";
                float seconds = node?["seconds"]?.GetValue<float>() ?? float.NaN;
                if (!(seconds > 0f && seconds <= MaxSeconds)) return "a time of " + seconds.ToString(CultureInfo.InvariantCulture) + " s at " + key;
                var name = node?["medal"]?.GetValue<string>() ?? "";
                if (!Enum.GetValues<Medal>().Any(m => Name(m) == name)) return "the medal '" + name[..Math.Min(name.Length, 20)] + "' at " + key;
                t[key] = new Best(seconds, Enum.GetValues<Medal>().First(m => Name(m) == name));
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return e.Message;
        }
    }
}

using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TaigaEngine;

/// <summary>
/// A recorded level run: what shapes the drive (mission, pack, car and its upgrades, the settings) and the input
/// that drove the car, one entry per physics step, with the level's actions (diff lock, low gear, direction,
/// rescue, the winch's hook point, reeling and letting go) at the frame they happened. One JSON object:
/// <c>format</c> "taiga-trail-replay", <c>version</c> (of the format), <c>game</c> (the game's version),
/// <c>mission</c> "P:C:M", <c>pack</c> (the level's scene), <c>car</c>, <c>upgrades</c> {engine, brake, steer},
/// <c>settings</c> {steeringType, ...}, <c>outcome</c>, <c>end</c> [x, y, z], <c>frames</c>, <c>stepCount</c>,
/// <c>events</c> [[frame, action], ...], <c>steps</c> (base64 of the gzipped steps: throttle, brake and steer as
/// little-endian float32 and a flags byte, 1 = reverse) and <c>check</c>, the SHA-256 of the file with an empty check.
/// </summary>
public sealed class ReplayFile
{
    public const string Format = "taiga-trail-replay";
    public const int FormatVersion = 1;
    const int StepBytes = 13;
    /// <summary>An hour of physics steps: no mission takes nearly as long, and a run past it is not kept.</summary>
    public const int MaxSteps = 50 * 3600;
    /// <summary>Frames of such an hour, at up to 240 a second.</summary>
    public const int MaxFrames = 240 * 3600;
    /// <summary>Level actions (aids, winch, rescue) a run may hold: far more than a player could press in that hour.</summary>
    public const int MaxEvents = 100_000;

    /// <summary>The version of the game that plays or records: replays only reproduce on the physics they were made with.</summary>
    public static string GameVersion => typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    public string game = GameVersion;
    public int pack, chapter, mission;
    public string scene = "";
    public CarType car;
    public int engineUpgrade, brakeUpgrade, steerUpgrade;
    public int steeringType;
    public Dictionary<string, float> settings = new(StringComparer.Ordinal);
    public string outcome = "";
    public Vector3 end;
    public int frames;
    public readonly List<ReplayStep> steps = new();
    public readonly List<(int frame, string action)> events = new();
    /// <summary>
    /// The game time of each frame of a run driven at the host's own pace (kept in memory for the win screen's
    /// replay); null when every frame was <see cref="Replays.FrameTime"/> long, as in every file.
    /// </summary>
    public List<float>? frameTimes;
    /// <summary>The win screen's bonus was paid for this run: watching it again does not offer it twice.</summary>
    public bool rewardDoubled;

    public string MissionText => pack + ":" + chapter + ":" + mission;

    public string ToJson()
    {
        var ev = new JsonArray();
        foreach (var (frame, action) in events) ev.Add(new JsonArray(frame, action));
        var set = new JsonObject();
        foreach (var (k, v) in settings.OrderBy(p => p.Key, StringComparer.Ordinal)) set[k] = v;
        set["steeringType"] = steeringType;
        var o = new JsonObject
        {
            ["format"] = Format,
            ["version"] = FormatVersion,
            ["game"] = game,
            ["mission"] = MissionText,
            ["pack"] = scene,
            ["car"] = car.ToString(),
            ["upgrades"] = new JsonObject { ["engine"] = engineUpgrade, ["brake"] = brakeUpgrade, ["steer"] = steerUpgrade },
            ["settings"] = set,
            ["outcome"] = outcome,
            ["end"] = new JsonArray(end.X, end.Y, end.Z),
            ["frames"] = frames,
            ["stepCount"] = steps.Count,
            ["events"] = ev,
            ["steps"] = Convert.ToBase64String(PackSteps()),
            ["check"] = "",
        };
        var text = o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        return text.Replace("\"check\": \"\"", "\"check\": \"" + Hash(text) + "\"", StringComparison.Ordinal);
    }

    public void Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllText(path, ToJson());
    }

    byte[] PackSteps()
    {
        var raw = new byte[steps.Count * StepBytes];
        var span = raw.AsSpan();
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            var at = span.Slice(i * StepBytes, StepBytes);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(at, s.throttle);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(at[4..], s.brake);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(at[8..], s.steer);
            at[12] = s.reverse ? (byte)1 : (byte)0;
        }
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) gz.Write(raw);
        return ms.ToArray();
    }

    static string Hash(string textWithEmptyCheck) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(textWithEmptyCheck.ReplaceLineEndings("\n"))));

    /// <summary>Reads a replay; a missing, damaged or foreign file throws <see cref="ReplayException"/> saying which.</summary>
    public static ReplayFile Read(string path)
    {
        if (!File.Exists(path)) throw new ReplayException("there is no replay file " + path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ReplayException("the replay file " + path + " cannot be read (" + e.Message + ")"); }
        return Parse(text, path);
    }

    public static ReplayFile Parse(string text, string where)
    {
        JsonObject o;
        try { o = JsonNode.Parse(text) as JsonObject ?? throw new ReplayException(where + " is damaged: it is not a replay"); }
        catch (JsonException e) { throw new ReplayException(where + " is damaged (" + e.Message + ")"); }
        try
        {
            if (o["format"]?.GetValue<string>() != Format) throw new ReplayException(where + " is not a replay of this game");
            int version = o["version"]?.GetValue<int>() ?? -1;
            string game = o["game"]?.GetValue<string>() ?? "?";
            if (version != FormatVersion || game != GameVersion)
                throw new ReplayException($"{where} was recorded by another version of the game ({game}, replay format {version}); this is {GameVersion}, format {FormatVersion}");
            var check = o["check"]?.GetValue<string>() ?? "";
            var blank = text.Replace("\"check\": \"" + check + "\"", "\"check\": \"\"", StringComparison.Ordinal);
            if (check.Length == 0 || blank == text || Hash(blank) != check) throw new ReplayException(where + " is damaged: its check does not match its contents");

            var r = new ReplayFile { game = game };
            var m = (o["mission"]?.GetValue<string>() ?? "").Split(':');
            if (m.Length != 3 || !int.TryParse(m[0], NumberStyles.None, CultureInfo.InvariantCulture, out r.pack)
                || !int.TryParse(m[1], NumberStyles.None, CultureInfo.InvariantCulture, out r.chapter)
                || !int.TryParse(m[2], NumberStyles.None, CultureInfo.InvariantCulture, out r.mission))
                throw new ReplayException(where + " is damaged: its mission is not P:C:M");
            r.scene = o["pack"]?.GetValue<string>() ?? "";
            if (!Enum.TryParse(o["car"]?.GetValue<string>(), out r.car) || !Enum.IsDefined(r.car))
                throw new ReplayException(where + " needs the car '" + o["car"] + "', which this game does not have");
            var up = o["upgrades"] as JsonObject;
            r.engineUpgrade = up?["engine"]?.GetValue<int>() ?? 0;
            r.brakeUpgrade = up?["brake"]?.GetValue<int>() ?? 0;
            r.steerUpgrade = up?["steer"]?.GetValue<int>() ?? 0;
            if (o["settings"] is JsonObject set)
                foreach (var (k, v) in set)
                {
                    if (k == "steeringType") r.steeringType = v?.GetValue<int>() ?? 0;
                    else if (v != null) r.settings[k] = v.GetValue<float>();
                }
            r.outcome = o["outcome"]?.GetValue<string>() ?? "";
            if (o["end"] is JsonArray e && e.Count == 3) r.end = new Vector3(e[0]!.GetValue<float>(), e[1]!.GetValue<float>(), e[2]!.GetValue<float>());
            r.frames = o["frames"]?.GetValue<int>() ?? 0;
            if (o["events"] is JsonArray ev)
                foreach (var item in ev)
                    if (item is JsonArray pair && pair.Count == 2) r.events.Add((pair[0]!.GetValue<int>(), pair[1]!.GetValue<string>()));
            int count = o["stepCount"]?.GetValue<int>() ?? -1;
            r.UnpackSteps(Convert.FromBase64String(o["steps"]?.GetValue<string>() ?? ""), count, where);
            return r;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidDataException or NullReferenceException)
        {
            throw new ReplayException(where + " is damaged (" + e.Message + ")");
        }
    }

    void UnpackSteps(byte[] packed, int count, string where)
    {
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        gz.CopyTo(raw);
        var data = raw.ToArray();
        if (count < 0 || data.Length != count * StepBytes) throw new ReplayException(where + " is damaged: its steps are cut short");
        for (int i = 0; i < count; i++)
        {
            var at = data.AsSpan(i * StepBytes, StepBytes);
            steps.Add(new ReplayStep(
                System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(at),
                System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(at[4..]),
                System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(at[8..]),
                at[12] != 0));
        }
    }
}

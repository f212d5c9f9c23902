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
/// rescue, recover, rewind, the winch's hook point, reeling and letting go) at the frame they happened. One JSON object:
/// <c>format</c> "taiga-trail-replay", <c>version</c> (of the format), <c>game</c> (the game's version),
/// <c>mission</c> "P:C:M", <c>pack</c> (the level's scene), <c>car</c>, <c>upgrades</c> {engine, brake, steer},
/// <c>settings</c> {steeringType, ...}, <c>outcome</c>, <c>end</c> [x, y, z], <c>frames</c>, <c>stepCount</c>,
/// <c>events</c> [[frame, action], ...], <c>steps</c> (base64 of the gzipped steps: throttle, brake and steer as
/// little-endian float32 and a flags byte, 1 = reverse), <c>poses</c> (optional, base64 of the gzipped pose of the
/// car before each step: position and rotation as seven little-endian float32; what a ghost drives by) and
/// <c>check</c>, the SHA-256 of the file with an empty check.
/// </summary>
public sealed class ReplayFile
{
    public const string Format = "taiga-trail-replay";
    public const int FormatVersion = 1;
    const int StepBytes = 13;
    const int PoseBytes = 28;
    /// <summary>An hour of physics steps: no mission takes nearly as long, and a run past it is not kept.</summary>
    public const int MaxSteps = 50 * 3600;
    /// <summary>Frames of such an hour, at up to 240 a second.</summary>
    public const int MaxFrames = 240 * 3600;
    /// <summary>Level actions (aids, winch, rescue) a run may hold: far more than a player could press in that hour.</summary>
    public const int MaxEvents = 100_000;

    /// <summary>The version of the game that plays or records: replays only reproduce on the physics they were made with.</summary>
    public static string GameVersion => GameBuild.Version;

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
    /// <summary>The car's pose before each step, one per step; empty in a file written before ghosts were kept.</summary>
    public readonly List<GhostPose> poses = new();
    public readonly List<(int frame, string action)> events = new();
    /// <summary>
    /// The game time of each frame of a run driven at the host's own pace (kept in memory for the win screen's
    /// replay); null when every frame was <see cref="Replays.FrameTime"/> long, as in every file.
    /// </summary>
    public List<float>? frameTimes;
    /// <summary>The win screen's bonus was paid for this run: watching it again does not offer it twice.</summary>
    public bool rewardDoubled;
    /// <summary>The trailer the run started with when it was not the mission's own (<c>--trailer</c>); null for none.</summary>
    public string? trailer;
    public bool trailerHitched;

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
        // A track that does not match the steps one for one is no track of this run.
        if (poses.Count > 0 && poses.Count == steps.Count) o.Insert(o.Count - 1, "poses", Convert.ToBase64String(PackPoses()));
        if (trailer != null)
        {
            o["trailer"] = trailer;
            o["trailerHitched"] = trailerHitched;
        }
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
        return Gzip(raw);
    }

    byte[] PackPoses()
    {
        var raw = new byte[poses.Count * PoseBytes];
        for (int i = 0; i < poses.Count; i++)
        {
            var at = raw.AsSpan(i * PoseBytes, PoseBytes);
            var (p, q) = (poses[i].position, poses[i].rotation);
            ReadOnlySpan<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
            for (int k = 0; k < values.Length; k++) System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(at[(4 * k)..], values[k]);
        }
        return Gzip(raw);
    }

    static byte[] Gzip(byte[] raw)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) gz.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// Line endings are normalised to LF first, so a file converted between CRLF and LF still
    /// matches its check. The result is 64 lowercase hex digits.
    /// </summary>
    static string Hash(string textWithEmptyCheck) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(textWithEmptyCheck.ReplaceLineEndings("\n"))));

    /// <summary>The largest replay file read: an hour of steps and a full list of events, with room to spare.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    // The brake the level holds a settling car with (10 000) is the largest pedal value a drive records.
    const float MaxPedal = 10_000f;
    // Farther than any level reaches from its middle.
    const float MaxCoordinate = 100_000f;
    const int MaxSettings = 64;

    /// <summary>Reads a replay; a missing, damaged, foreign or hostile file throws <see cref="ReplayException"/> saying which.</summary>
    /// <param name="anyGameVersion">A ghost drives by its track of poses, which no change of the physics moves: any version of the game reads it.</param>
    public static ReplayFile Read(string path, bool anyGameVersion = false)
    {
        if (!File.Exists(path)) throw new ReplayException("there is no replay file " + path);
        string text;
        try { text = ReadCapped(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ReplayException("the replay file " + path + " cannot be read (" + e.Message + ")"); }
        return Parse(text, path, anyGameVersion);
    }

    // Read in pieces up to the cap, so a device or a huge file costs no more than the cap to refuse.
    static string ReadCapped(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[64 * 1024];
        using var bytes = new MemoryStream();
        int n;
        while ((n = f.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + n > MaxFileBytes) throw new ReplayException($"the replay file {path} is larger than a replay can be ({MaxFileBytes / (1024 * 1024)} MB)");
            bytes.Write(buffer, 0, n);
        }
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.GetBuffer(), 0, (int)bytes.Length); }
        catch (DecoderFallbackException) { throw new ReplayException(path + " is damaged: it is not text"); }
    }

    public static ReplayFile Parse(string text, string where, bool anyGameVersion = false)
    {
        if (text.Length > MaxFileBytes) throw new ReplayException(where + " is larger than a replay can be");
        JsonObject o;
        try
        {
            // A key given twice is a file made by hand, not by the game: which of the two counts is anyone's guess.
            using (JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 8 })) { }
            o = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject ?? throw new ReplayException(where + " is damaged: it is not a replay");
        }
        catch (JsonException e) { throw new ReplayException(where + " is damaged (" + e.Message + ")"); }
        try
        {
            if (o["format"]?.GetValue<string>() != Format) throw new ReplayException(where + " is not a replay of this game");
            int version = o["version"]?.GetValue<int>() ?? -1;
            string game = o["game"]?.GetValue<string>() ?? "?";
            if (version != FormatVersion || (game != GameVersion && !anyGameVersion))
                throw new ReplayException($"{where} was recorded by another version of the game ({Shorten(game)}, replay format {version}); this is {GameVersion}, format {FormatVersion}");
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
                throw new ReplayException(where + " needs the car '" + Shorten(o["car"]?.ToString() ?? "") + "', which this game does not have");
            var up = o["upgrades"] as JsonObject;
            r.engineUpgrade = Upgrade(up?["engine"], "engine", where);
            r.brakeUpgrade = Upgrade(up?["brake"], "brake", where);
            r.steerUpgrade = Upgrade(up?["steer"], "steering", where);
            if (o["settings"] is JsonObject set)
            {
                if (set.Count > MaxSettings) throw new ReplayException(where + " is damaged: it holds " + set.Count + " settings");
                foreach (var (k, v) in set)
                {
                    if (k == "steeringType") r.steeringType = v?.GetValue<int>() ?? 0;
                    else if (v != null) r.settings[k] = Finite(v.GetValue<float>(), "setting " + Shorten(k), where);
                }
                if (r.steeringType is < 0 or > 3) throw new ReplayException(where + " is damaged: it names no steering type (" + r.steeringType + ")");
            }
            r.outcome = o["outcome"]?.GetValue<string>() ?? "";
            if (o["end"] is JsonArray e && e.Count == 3) r.end = new Vector3(Coordinate(e[0], where), Coordinate(e[1], where), Coordinate(e[2], where));
            r.frames = o["frames"]?.GetValue<int>() ?? 0;
            if (r.frames is < 0 or > MaxFrames) throw new ReplayException($"{where} is longer than a replay can be ({r.frames} frames; at most {MaxFrames})");
            int count = o["stepCount"]?.GetValue<int>() ?? -1;
            // Checked before anything is unpacked: an hour of steps at most, never a size that wraps.
            if (count is < 0 or > MaxSteps) throw new ReplayException($"{where} is damaged or longer than a replay can be ({count} steps; at most {MaxSteps}, an hour)");
            if (o["events"] is JsonArray ev)
            {
                if (ev.Count > MaxEvents) throw new ReplayException($"{where} holds too many actions ({ev.Count}; at most {MaxEvents})");
                foreach (var item in ev)
                {
                    if (item is not JsonArray { Count: 2 } pair) throw new ReplayException(where + " is damaged: an action is not [frame, action]");
                    int frame = pair[0]!.GetValue<int>();
                    var action = pair[1]!.GetValue<string>();
                    if (frame < 0 || frame > r.frames) throw new ReplayException($"{where} is damaged: an action at frame {frame} of {r.frames}");
                    CheckAction(action, where);
                    r.events.Add((frame, action));
                }
            }
            if (o["trailer"] is { } towed)
            {
                r.trailer = towed.GetValue<string>();
                if (!TrailerHitch.Templates.Contains(r.trailer)) throw new ReplayException(where + " needs the trailer '" + Shorten(r.trailer) + "', which this game does not have");
                r.trailerHitched = o["trailerHitched"]?.GetValue<bool>() ?? false;
            }
            r.UnpackSteps(Convert.FromBase64String(o["steps"]?.GetValue<string>() ?? ""), count, where);
            if (o["poses"]?.GetValue<string>() is { } poses) r.UnpackPoses(Convert.FromBase64String(poses), count, where);
            return r;
        }
        catch (ReplayException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidDataException or NullReferenceException
                                      or ArgumentException or OverflowException or IndexOutOfRangeException or JsonException)
        {
            throw new ReplayException(where + " is damaged (" + Shorten(e.Message) + ")");
        }
    }

    static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "...";

    static int Upgrade(JsonNode? node, string name, string where)
    {
        int v = node?.GetValue<int>() ?? 0;
        if (v is < 0 or > CarInfo.MaxUpgradeLevel) throw new ReplayException($"{where} is damaged: its {name} upgrade is {v} (0 to {CarInfo.MaxUpgradeLevel})");
        return v;
    }

    static float Finite(float v, string what, string where) =>
        float.IsFinite(v) && MathF.Abs(v) <= MaxPedal ? v : throw new ReplayException($"{where} is damaged: its {what} is {v.ToString(CultureInfo.InvariantCulture)}");

    static float Coordinate(JsonNode? node, string where)
    {
        float v = node!.GetValue<float>();
        return float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate ? v : throw new ReplayException($"{where} is damaged: a point at {v.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Refuses an action the game never records, or one with a bad point or pause.</summary>
    static void CheckAction(string action, string where)
    {
        if (action.Length > 200) throw new ReplayException(where + " is damaged: an action of " + action.Length + " characters");
        if (action is InputActions.DiffLock or InputActions.LowGear or InputActions.Direction or InputActions.Rescue
            or InputActions.Recover or InputActions.Rewind or InputActions.WinchReel or InputActions.WinchRelease
            or InputActions.Strap or TrailerHitch.HitchEvent or TrailerHitch.UnhitchEvent || action == InputActions.WinchReel + " off") return;
        var parts = action.Split(' ');
        var c = CultureInfo.InvariantCulture;
        if (parts[0] == InputActions.WinchHook && parts.Length == 4)
        {
            foreach (var p in parts.AsSpan(1))
                if (!float.TryParse(p, NumberStyles.Float, c, out var v) || !float.IsFinite(v) || MathF.Abs(v) > MaxCoordinate)
                    throw new ReplayException(where + " is damaged: the winch hooks at '" + Shorten(action) + "'");
            return;
        }
        if (parts[0] == InputActions.Pause && parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, c, out var frames) && frames is > 0 and <= MaxFrames)
            return;
        throw new ReplayException(where + " is damaged: it holds the action '" + Shorten(action) + "', which the game never records");
    }

    /// <summary>Inflates exactly <paramref name="count"/> records; more or fewer is damage.</summary>
    static byte[] Inflate(byte[] packed, int count, int recordBytes, string what, string where)
    {
        int expected = count * recordBytes; // count is at most MaxSteps: no wrap
        var data = new byte[expected];
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        int got = 0, n;
        while (got < expected && (n = gz.Read(data, got, expected - got)) > 0) got += n;
        if (got < expected) throw new ReplayException(where + " is damaged: its " + what + " are cut short");
        // Records beyond the count (a bomb that inflates to gigabytes) are not read, only noticed.
        if (gz.Read(new byte[1], 0, 1) > 0) throw new ReplayException(where + " is damaged: it holds more " + what + " than its step count");
        return data;
    }

    void UnpackPoses(byte[] packed, int count, string where)
    {
        var data = Inflate(packed, count, PoseBytes, "poses", where);
        poses.Capacity = count;
        Span<float> v = stackalloc float[7];
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < 7; k++) v[k] = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(i * PoseBytes + 4 * k));
            var pose = new GhostPose(new Vector3(v[0], v[1], v[2]), new Quaternion(v[3], v[4], v[5], v[6]));
            if (!Sane(pose)) throw new ReplayException($"{where} is damaged: pose {i} is at {pose.position} turned {pose.rotation}");
            poses.Add(pose);
        }
    }

    // Inside the world's reach, and a rotation (a quaternion of length one, give or take rounding).
    static bool Sane(GhostPose p)
    {
        var (v, q) = (p.position, p.rotation);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || MathF.Abs(v.X) > MaxCoordinate || MathF.Abs(v.Y) > MaxCoordinate || MathF.Abs(v.Z) > MaxCoordinate) return false;
        float length = q.Length();
        return float.IsFinite(length) && MathF.Abs(length - 1f) < 0.01f;
    }

    void UnpackSteps(byte[] packed, int count, string where)
    {
        var data = Inflate(packed, count, StepBytes, "steps", where);
        steps.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            var at = data.AsSpan(i * StepBytes, StepBytes);
            var step = new ReplayStep(
                System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(at),
                System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(at[4..]),
                System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(at[8..]),
                at[12] != 0);
            if (!Sane(step)) throw new ReplayException($"{where} is damaged: step {i} drives with {step.throttle.ToString(CultureInfo.InvariantCulture)}, {step.brake.ToString(CultureInfo.InvariantCulture)}, {step.steer.ToString(CultureInfo.InvariantCulture)}");
            steps.Add(step);
        }
    }

    // Pedals from nothing to the level's settling hold, steering from full left to full right.
    static bool Sane(ReplayStep s) =>
        float.IsFinite(s.throttle) && float.IsFinite(s.brake) && float.IsFinite(s.steer)
        && MathF.Abs(s.throttle) <= MaxPedal && MathF.Abs(s.brake) <= MaxPedal && MathF.Abs(s.steer) <= 1f;
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TaigaEngine;

/// <summary>
/// The preferences store: ints, floats and texts by key, in one file of the data folder. A flush writes a
/// temporary file and renames it over the old one, so a crash mid-write leaves the previous file intact; the
/// file it replaces is kept as the backup, which is read when the file itself is lost or damaged. Each run has
/// its own store; between runs every key reads as its default and nothing is kept.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    /// <summary>A store of a few keys is a few hundred bytes; a file beyond this is not read.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>The longest text a key may hold, so the whole file stays within <see cref="MaxFileBytes"/>.</summary>
    public const int MaxTextLength = 64 << 10;
    public const int MaxKeys = 1000;
    internal enum Kind { Int, Float, Text }

    /// <summary>One run's store behind the façade.</summary>
    internal sealed class State
    {
        internal readonly Dictionary<string, (Kind kind, object value)> values = new(StringComparer.Ordinal);
        internal string? path;
        internal bool dirty;
        // Whether the file now at the path read well or was written here: only such a file becomes the backup.
        internal bool fileIsGood;
        internal bool frozen, recovered, erased;
        internal Action? beforeRename;
        // The writer's side, under the gate: the texts to write in order, a write refused, the writer at work.
        internal readonly object gate = new();
        internal readonly Queue<(string path, string text)> pending = new();
        internal bool failed, draining;
        internal Task writer = Task.CompletedTask;
    }

    static State Now => RunContext.Current?.preferences ?? new State();

    /// <summary>Test hook: runs between writing the temporary file and the rename.</summary>
    internal static Action? BeforeRename { get => Now.beforeRename; set => Now.beforeRename = value; }

    /// <summary>Opens the store file in the folder, setting a damaged file aside and falling back on the backup.</summary>
    public static void Open(string folder)
    {
        var s = RunContext.Require("open the preferences").preferences;
        // A write still under way lands before the file is read.
        WaitForWrites(s);
        Clear(s);
        s.path = Path.Combine(folder, FileName);
        var path = s.path;
        var backup = path + BackupSuffix;
        var problem = TryLoad(s, path);
        s.fileIsGood = problem == null;
        if (problem == null) return;
        bool missing = problem.Length == 0;
        if (!missing && !SetAside(path, problem, "preferences file")) s.fileIsGood = false;
        var backupProblem = File.Exists(backup) ? TryLoad(s, backup) : "";
        if (backupProblem == null)
        {
            s.recovered = true;
            Log.Error("The preferences were {0}; the backup {1} was read instead", missing ? "missing" : "damaged", Path.GetFileName(backup));
            // Put a whole file in place at once, so the next start reads it.
            s.dirty = true;
            Save(s);
            WaitForWrites(s);
            return;
        }
        s.values.Clear();
        bool backupDamaged = backupProblem.Length > 0;
        // A damaged backup would be met again at every start: it is set aside like the file itself.
        if (backupDamaged) SetAside(backup, backupProblem, "preferences backup");
        if (missing && !backupDamaged) return;
        s.recovered = true;
        Log.Error("The game starts with empty preferences (the file was {0}; the backup {1})", missing ? "missing" : "damaged",
            backupDamaged ? "is damaged: " + backupProblem : "does not exist");
    }

    static void Clear(State s)
    {
        s.frozen = s.recovered = s.erased = s.dirty = s.fileIsGood = false;
        s.values.Clear();
        s.path = null;
    }

    /// <summary>Reads one store file into the values: null when it read, "" when there is none, else what is wrong.</summary>
    static string? TryLoad(State s, string file)
    {
        var values = s.values;
        values.Clear();
        try
        {
            if (Directory.Exists(file)) return "a folder stands where the file belongs";
            if (!File.Exists(file)) return "";
            var length = new FileInfo(file).Length;
            if (length > MaxFileBytes) return $"the file is {length} bytes long, more than the limit of {MaxFileBytes}";
            var bytes = File.ReadAllBytes(file);
            // The JSON reader accepts a stray byte inside a text and throws only when the text is read.
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) return $"not valid UTF-8 text (a bad byte at offset {FirstBadByte(bytes)})";
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var key = entry.Name;
                if (values.ContainsKey(key)) return $"the key '{Printable(key)}' appears twice";
                if (values.Count >= MaxKeys) return $"more than {MaxKeys} keys";
                var e = entry.Value;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String || !e.TryGetProperty("v", out var v))
                    return $"bad entry '{Printable(key)}'";
                switch (t.GetString())
                {
                    case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue:
                        values[key] = (Kind.Int, (int)d);
                        break;
                    case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var f) && float.IsFinite((float)f):
                        values[key] = (Kind.Float, (float)f);
                        break;
                    case "s" when v.ValueKind == JsonValueKind.String:
                        values[key] = (Kind.Text, v.GetString()!);
                        break;
                    default: return $"bad value for '{Printable(key)}'";
                }
            }
            return null;
        }
        catch (JsonException e) { return e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    static int FirstBadByte(byte[] bytes)
    {
        System.Text.Unicode.Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
        return read;
    }

    static bool SetAside(string file, string problem, string what)
    {
        var aside = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(file)) Directory.Move(file, aside);
            else File.Move(file, aside, true);
            Log.Error("The {0} was damaged ({1}); it was kept as {2}", what, problem, Path.GetFileName(aside));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The {0} was damaged ({1}) and could not be set aside: {2}", what, problem, e.Message);
            return false;
        }
    }

    static string Printable(string s)
    {
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 60 ? clean : clean[..60] + "...";
    }

    /// <summary>True when the last Open found the file damaged or lost and had to fall back: keys may be gone, not new.</summary>
    public static bool RecoveredFromDamage => Now.recovered;

    /// <summary>True once the store was erased in this run (a first start follows, not a lost file).</summary>
    public static bool Erased => Now.erased;

    /// <summary>Closes without a file (tests that need no disk).</summary>
    public static void OpenInMemory() => Clear(Now);

    public static string? FilePath => Now.path;

    public static bool HasKey(string key) => Now.values.ContainsKey(key);

    /// <summary>A whole number, whichever numeric kind it was stored as (a float is rounded).</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Now.values.TryGetValue(key, out var v) ? v.kind switch
        {
            Kind.Int => (int)v.value,
            Kind.Float => (float)v.value is var f && f >= int.MinValue && f <= int.MaxValue ? (int)MathF.Round(f) : defaultValue,
            _ => defaultValue,
        } : defaultValue;

    /// <summary>A number, whichever numeric kind it was stored as.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        Now.values.TryGetValue(key, out var v) ? v.kind switch
        {
            Kind.Float => (float)v.value,
            Kind.Int => (int)v.value,
            _ => defaultValue,
        } : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Now.values.TryGetValue(key, out var v) && v.kind == Kind.Text ? (string)v.value : defaultValue;

    public static void SetInt(string key, int value) => Put(key, Kind.Int, value);
    public static void SetFloat(string key, float value) => Put(key, Kind.Float, value);

    /// <summary>Stores a text; one longer than <see cref="MaxTextLength"/> is refused (logged), the old value kept.</summary>
    public static void SetString(string key, string value)
    {
        value ??= "";
        if (value.Length > MaxTextLength)
        {
            Log.Error("Preference '{0}' was not stored: {1} characters, more than the limit of {2}", Printable(key), value.Length, MaxTextLength);
            return;
        }
        Put(key, Kind.Text, value);
    }

    static void Put(string key, Kind k, object v)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = Now;
        if (key.Length > 256 || (!s.values.ContainsKey(key) && s.values.Count >= MaxKeys))
        {
            Log.Error("Preference '{0}' was not stored: the key is too long or the store is full", Printable(key));
            return;
        }
        s.values[key] = (k, v);
        s.dirty = true;
    }

    public static void DeleteKey(string key)
    {
        var s = Now;
        if (s.values.Remove(key)) s.dirty = true;
    }

    public static void DeleteAll()
    {
        var s = Now;
        s.values.Clear();
        s.dirty = true;
        s.erased = true;
    }

    public static IEnumerable<string> Keys => Now.values.Keys;

    /// <summary>While set, nothing is written: a watched replay changes values in memory only.</summary>
    public static bool Frozen { get => Now.frozen; set => Now.frozen = value; }

    /// <summary>
    /// Writes the store to disk if anything changed; a failure is logged, never thrown. The values are taken at
    /// once, the disk is written by a writer of its own in the order saved (each write keeps the one before as the
    /// backup), so a change during a drive costs the frame nothing. <see cref="WaitForWrites()"/> waits for them.
    /// </summary>
    public static void Save() => Save(Now);

    /// <summary>Waits until every save asked for so far is on disk (or was refused and logged): the quit path.</summary>
    public static void WaitForWrites() => WaitForWrites(Now);

    internal static void WaitForWrites(State s)
    {
        Task writer;
        lock (s.gate) writer = s.writer;
        writer.Wait();
    }

    static void Save(State s)
    {
        var path = s.path;
        bool failed;
        lock (s.gate) failed = s.failed;
        if (s.frozen || path == null || (!s.dirty && !failed && File.Exists(path))) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in s.values)
        {
            root[key] = kind switch
            {
                Kind.Int => new JsonObject { ["t"] = "i", ["v"] = (int)value },
                Kind.Float => new JsonObject { ["t"] = "f", ["v"] = (float)value },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        var text = root.ToJsonString(Indented);
        s.dirty = false;
        lock (s.gate)
        {
            s.failed = false;
            s.pending.Enqueue((path, text));
            if (s.draining) return;
            s.draining = true;
            // The run's context goes with the writer, so its log lines are the run's.
            s.writer = Task.Run(() => Drain(s));
        }
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    static void Drain(State s)
    {
        while (true)
        {
            (string path, string text) job;
            lock (s.gate)
            {
                if (!s.pending.TryDequeue(out job))
                {
                    s.draining = false;
                    return;
                }
            }
            Write(s, job.path, job.text);
        }
    }

    static void Write(State s, string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text, () =>
            {
                s.beforeRename?.Invoke();
                if (s.fileIsGood) KeepBackup(path);
            });
            s.fileIsGood = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not save preferences to {0}: {1}", path, e.Message);
            // The next save tries again, even with nothing changed since.
            lock (s.gate) s.failed = true;
        }
    }

    // The file about to be replaced read well when it was opened or was written by us: it becomes the backup,
    // itself through a rename, so a crash while copying leaves the old backup whole.
    static void KeepBackup(string file)
    {
        if (!File.Exists(file)) return;
        var bak = file + BackupSuffix;
        var bakTmp = AtomicFile.TempName(bak);
        File.Copy(file, bakTmp, true);
        using (var fs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(true);
        File.Move(bakTmp, bak, true);
    }
}

/// <summary>Writes a file through a flushed temporary file and a rename.</summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";

    /// <summary>The temporary name a write of this process uses: two processes never write the same one.</summary>
    public static string TempName(string path) =>
        path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, Action? beforeRename = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempName(path);
        try
        {
            FileLayer.WriteFlushed(tmp, data);
            beforeRename?.Invoke();
            File.Move(tmp, path, true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of killed runs left in the folder; only while this run holds the
    /// folder's lock, as then no other copy is writing one.
    /// </summary>
    public static void RemoveLeftovers(string folder)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                var stem = Path.GetFileName(f)[..^TempSuffix.Length];
                var dot = stem.LastIndexOf('.');
                if (dot > 0 && stem.Length > dot + 1 && stem[(dot + 1)..].All(char.IsAsciiDigit)) TryDelete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void WriteAllText(string path, string text, Action? beforeRename = null) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), beforeRename);
}

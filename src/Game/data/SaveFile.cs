using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using TaigaEngine;

/// <summary>
/// The save file on disk. A write goes to a flushed temporary file first; the file it replaces is copied to the
/// backup, then the temporary file is renamed over it, so at every moment a complete save is on disk.
/// Beside it lives a check file ("playerDatav0_1.dat.sum") naming the checksums of the last few files written,
/// with the gold each was written with: a file whose bytes changed on disk without a write of ours (bit rot)
/// counts as damaged, while a file written later by another tool, without a check, still loads.
/// </summary>
internal static class SaveFile
{
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".damaged-";
    public const string CheckSuffix = ".sum";
    // A profile is a few kilobytes; anything this large is not ours and is not read into memory.
    public const long MaxSize = 16 << 20;
    const int MaxCheckBytes = 64 << 10;
    const int GenerationsKept = 4;

    /// <summary>One file written by the game: its checksum and the gold (with the gold's serial) written with it.</summary>
    public sealed record Generation(string sha256, int gold, int serial);

    /// <summary>The hooks a test or a drill sets on its own run; the next run has none.</summary>
    sealed class Hooks
    {
        public Func<Stream, Stream>? wrapWriteStream;
        public Action<string>? atStep;
    }

    /// <summary>Test hook: wraps the stream the temporary file is written through (a full disk, a dying writer).</summary>
    internal static Func<Stream, Stream>? WrapWriteStream
    {
        get => RunOwned.Find<Hooks>()?.wrapWriteStream;
        set => RunOwned.Get<Hooks>().wrapWriteStream = value;
    }

    /// <summary>Test and drill hook: runs at each step of a write, by name, so a kill can land between any two.</summary>
    internal static Action<string>? AtStep
    {
        get => RunOwned.Find<Hooks>()?.atStep;
        set => RunOwned.Get<Hooks>().atStep = value;
    }

    public static void Write(string path, byte[] data, int gold, int serial)
    {
        // Named for this process: two copies of the game never write the same temporary file.
        var tmp = AtomicFile.TempName(path);
        var hooks = RunOwned.Find<Hooks>();
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var s = hooks?.wrapWriteStream?.Invoke(fs) ?? fs;
                s.Write(data);
                s.Flush();
                fs.Flush(true);
            }
            hooks?.atStep?.Invoke("written");
            // The check names the new file before it takes its place, and still names the files on disk: the one
            // it replaces and the backup keep their entries however many writes before failed short of their rename.
            var gens = ReadCheck(path) ?? [];
            var known = new List<Generation> { new(Sha(data), gold, serial) };
            foreach (var file in new[] { path, path + BackupSuffix })
                if (File.Exists(file) && TryHash(file) is { } onDisk && known.All(k => k.sha256 != onDisk))
                    known.Add(gens.FirstOrDefault(g => g.sha256 == onDisk) ?? new Generation(onDisk, 0, -1));
            known.AddRange(gens.Where(g => known.All(k => k.sha256 != g.sha256)));
            AtomicFile.WriteAllText(path + CheckSuffix, JsonSerializer.Serialize(new { generations = known.Take(GenerationsKept) }));
            hooks?.atStep?.Invoke("checked");
            if (File.Exists(path)) KeepBackup(path);
            hooks?.atStep?.Invoke("backed up");
            File.Move(tmp, path, true);
            hooks?.atStep?.Invoke("replaced");
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    // The backup is itself written through a rename, so a crash while copying leaves the old backup whole. It
    // keeps the file's time, so its check works the same way as the file's.
    static void KeepBackup(string path)
    {
        var bak = path + BackupSuffix;
        var bakTmp = AtomicFile.TempName(bak);
        File.Copy(path, bakTmp, true);
        using (var fs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(true);
        File.SetLastWriteTimeUtc(bakTmp, File.GetLastWriteTimeUtc(path));
        File.Move(bakTmp, bak, true);
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string Sha(ReadOnlySpan<byte> data) => Convert.ToHexString(SHA256.HashData(data));

    static string? TryHash(string file)
    {
        try { return new FileInfo(file).Length <= MaxSize ? Sha(File.ReadAllBytes(file)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The generations named beside a save file; null when there is no usable check file.</summary>
    static List<Generation>? ReadCheck(string path)
    {
        var file = path.EndsWith(BackupSuffix, StringComparison.Ordinal) ? path[..^BackupSuffix.Length] + CheckSuffix : path + CheckSuffix;
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length > MaxCheckBytes) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var list = new List<Generation>();
            // Hex digits in either case name the same bytes.
            foreach (var g in doc.RootElement.GetProperty("generations").EnumerateArray())
                list.Add(new Generation((g.GetProperty("sha256").GetString() ?? "").ToUpperInvariant(), g.GetProperty("gold").GetInt32(), g.GetProperty("serial").GetInt32()));
            if (list.Count > 0) return list;
            // A check that names nothing cannot tell a good file from a rotten one.
            Log.Warning("The save file's check {0} names no file; the save is read without it", Path.GetFileName(file));
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The save file's check {0} cannot be read ({1}); the save is read without it", Path.GetFileName(file), e.Message);
            return null;
        }
    }

    static DateTime CheckTime(string path)
    {
        var file = path.EndsWith(BackupSuffix, StringComparison.Ordinal) ? path[..^BackupSuffix.Length] + CheckSuffix : path + CheckSuffix;
        return File.GetLastWriteTimeUtc(file);
    }

    /// <summary>
    /// Reads, checks and decodes a save file; false with a description of the fault when it cannot be used.
    /// <paramref name="written"/> is the generation the check file names for it, or null when it has no check.
    /// Without <paramref name="checksum"/> the check file is not consulted (the last resort before a reset).
    /// </summary>
    public static bool TryRead(string path, out GameData? data, out string problem, out Generation? written, Func<GameData, string?>? plausible = null, bool checksum = true)
    {
        data = null;
        written = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxSize) throw new InvalidDataException($"the file is {length} bytes long, far too large for a save");
            var bytes = File.ReadAllBytes(path);
            var gens = checksum ? ReadCheck(path) : null;
            if (gens != null)
            {
                var sha = Sha(bytes);
                written = gens.FirstOrDefault(g => g.sha256 == sha);
                // Changed since the game wrote it, yet not written since: the bytes rotted on disk.
                if (written == null && File.GetLastWriteTimeUtc(path) <= CheckTime(path))
                    throw new InvalidDataException("its checksum matches none the game wrote: the file changed on disk");
            }
            data = GameDataFormat.Read(bytes);
            var wrong = plausible?.Invoke(data);
            if (wrong != null)
            {
                data = null;
                throw new InvalidDataException("it holds values that cannot be right: " + wrong);
            }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e is InvalidDataException ? e.Message : e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    public static bool TryRead(string path, out GameData? data, out string problem) => TryRead(path, out data, out problem, out _);

    /// <summary>Renames a damaged file out of the way; returns the name it now has, or null when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var aside = path + DamagedSuffix + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, false);
            return Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not set the damaged file {0} aside: {1}", path, e.Message);
            return null;
        }
    }
}

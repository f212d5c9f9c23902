using System.Globalization;
using TaigaEngine;

/// <summary>
/// The save file on disk. A write goes to a flushed temporary file first; the file it replaces is copied to the
/// backup, then the temporary file is renamed over it, so at every moment a complete save is on disk.
/// </summary>
internal static class SaveFile
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged-";
    // A profile is a few kilobytes; anything this large is not ours and is not read into memory.
    public const long MaxSize = 16 << 20;

    /// <summary>Test hook: wraps the stream the temporary file is written through (a full disk, a dying writer).</summary>
    internal static Func<Stream, Stream>? WrapWriteStream;

    public static void Write(string path, byte[] data)
    {
        var tmp = path + TempSuffix;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var s = WrapWriteStream?.Invoke(fs) ?? fs;
                s.Write(data);
                s.Flush();
                fs.Flush(true);
            }
            if (File.Exists(path)) KeepBackup(path);
            File.Move(tmp, path, true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    // The backup is itself written through a rename, so a crash while copying leaves the old backup whole.
    static void KeepBackup(string path)
    {
        var bak = path + BackupSuffix;
        var bakTmp = bak + TempSuffix;
        File.Copy(path, bakTmp, true);
        using (var fs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(true);
        File.Move(bakTmp, bak, true);
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads and decodes a save file; false with a description of the fault when it cannot.</summary>
    public static bool TryRead(string path, out GameData? data, out string problem)
    {
        data = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxSize) throw new InvalidDataException($"the file is {length} bytes long, far too large for a save");
            data = GameDataFormat.Read(File.ReadAllBytes(path));
            problem = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e is InvalidDataException ? e.Message : e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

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
            Log.Error("Could not set the damaged save file {0} aside: {1}", path, e.Message);
            return null;
        }
    }
}

namespace TaigaEngine;

/// <summary>
/// Where the engine opens the game's own files for writing (the log, and whole files written through
/// <see cref="AtomicFile"/>), so a test can stand a full or failing disk in: no test may fill a real one.
/// </summary>
public static class FileLayer
{
    /// <summary>
    /// Test hook: wraps each stream this run opens for writing, given its path; null writes straight to the disk.
    /// It goes with the run; between runs there is nothing to wrap.
    /// </summary>
    public static Func<string, Stream, Stream>? WrapWrite
    {
        get => RunContext.Current?.wrapWrite;
        set => RunContext.SetHook(value, static (r, v) => r.wrapWrite = v, "stand a disk in");
    }

    /// <summary>
    /// Opens a file for writing, others may read it. Unbuffered by default: bytes a full disk refused are not kept
    /// to be written again when the file is closed, or by the finaliser.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "the stream returned owns the file; a wrapper disposes what it wraps")]
    public static Stream OpenWrite(string path, FileMode mode, int bufferSize = 0) =>
        Wrap(path, new FileStream(path, mode, FileAccess.Write, FileShare.Read, bufferSize));

    /// <summary>Writes the bytes as a new file and flushes them through to the disk.</summary>
    public static void WriteFlushed(string path, ReadOnlySpan<byte> data)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        using var s = Wrap(path, fs);
        s.Write(data);
        s.Flush();
        fs.Flush(true);
    }

    static Stream Wrap(string path, FileStream fs)
    {
        if (WrapWrite is not { } wrap) return fs;
        try { return wrap(path, fs); }
        catch
        {
            fs.Dispose();
            throw;
        }
    }
}

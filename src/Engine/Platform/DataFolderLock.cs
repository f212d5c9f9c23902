namespace TaigaEngine;

/// <summary>
/// One copy of the game per data folder: the copy that starts first holds an exclusive lock on a file there for
/// its whole run, and the system lets go of it when the process ends, however it ends. Two copies on one folder
/// would undo each other's progress at every save.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";
    readonly FileStream? stream;

    /// <summary>Why the folder is used without a lock (a read-only folder), or null when it is locked.</summary>
    public string? Problem { get; }
    public bool Held => stream != null;

    DataFolderLock(FileStream? stream, string? problem)
    {
        this.stream = stream;
        Problem = problem;
    }

    /// <summary>
    /// Locks the folder; throws <see cref="DataFolderInUseException"/> when another copy holds it. A folder where
    /// no lock file can be made is used unlocked, with <see cref="Problem"/> saying why.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try { return new(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), null); }
        catch (IOException e) when (HeldElsewhere(e)) { throw new DataFolderInUseException(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder still locks through a lock file an earlier run left there.
            try { return new(Open(path, FileMode.Open, FileAccess.Read), null); }
            catch (IOException e2) when (HeldElsewhere(e2)) { throw new DataFolderInUseException(folder); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                return new(null, e.Message);
            }
        }
    }

    static FileStream Open(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None);

    // The lock is taken with the file's opening: a refusal for that reason, not a missing or unwritable file.
    static bool HeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose() => stream?.Dispose();
}

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder) : IOException(
    $"{GameDefinition.Current.ProductName} is already running on the data folder {folder}. Close that copy first, or start this one with another --data-dir.")
{
    public string Folder { get; } = folder;
}

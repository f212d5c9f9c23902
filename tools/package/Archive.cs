using System.Formats.Tar;
using System.IO.Compression;

namespace PackageTool;

/// <summary>Packs a staged folder under one root folder, so an archive extracts into a folder of its own.</summary>
public static class Archive
{
    /// <summary>A tar.gz that keeps the program runnable even when the folder was staged without execute bits.</summary>
    public static void WriteTarGz(string stage, string root, string program, string outFile)
    {
        using var file = File.Create(outFile);
        using var gz = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, root + "/") { Mode = Dir });
        foreach (var (full, rel) in Files(stage))
        {
            if (rel.EndsWith('/'))
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, root + "/" + rel) { Mode = Dir });
                continue;
            }
            using var data = File.OpenRead(full);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, root + "/" + rel)
            {
                Mode = rel == program || Executable(full) ? Dir : Plain,
                ModificationTime = File.GetLastWriteTimeUtc(full),
                DataStream = data,
            });
        }
    }

    public static void WriteZip(string stage, string root, string outFile)
    {
        using var file = File.Create(outFile);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (full, rel) in Files(stage))
        {
            if (rel.EndsWith('/')) continue;
            zip.CreateEntryFromFile(full, root + "/" + rel, CompressionLevel.Optimal);
        }
    }

    const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    const UnixFileMode Dir = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    static bool Executable(string file) => !OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0;

    /// <summary>Every folder (with a trailing /) and file under the stage, in a fixed order, with paths using /.</summary>
    static IEnumerable<(string full, string rel)> Files(string stage)
    {
        var all = Directory.GetDirectories(stage, "*", SearchOption.AllDirectories).Select(d => (d, Rel(stage, d) + "/"))
            .Concat(Directory.GetFiles(stage, "*", SearchOption.AllDirectories).Select(f => (f, Rel(stage, f))));
        return all.OrderBy(e => e.Item2, StringComparer.Ordinal);
    }

    static string Rel(string stage, string path) => Path.GetRelativePath(stage, path).Replace('\\', '/');
}

namespace PackageTool;

/// <summary>
/// A platform the game is packaged for: its runtime identifier, the archive it ships in, its program file, and
/// whether the runtime rides inside that one file or lies beside it.
/// </summary>
public sealed record Target(string Rid, bool Zip, string Program, bool SingleFile)
{
    public static readonly Target LinuxX64 = new("linux-x64", false, "TaigaTrail", SingleFile: true);
    // A folder of libraries: a single-file program does not start under Wine, the Windows we can check on.
    public static readonly Target WinX64 = new("win-x64", true, "TaigaTrail.exe", SingleFile: false);
    public static readonly IReadOnlyList<Target> All = [LinuxX64, WinX64];

    public string ArchiveName(string version) => $"taiga-trail-{version}-{Rid}" + (Zip ? ".zip" : ".tar.gz");
    public string RootFolder(string version) => $"taiga-trail-{version}-{Rid}";

    /// <summary>The target for a runtime identifier; a platform the game cannot run on is refused with the reason.</summary>
    public static Target For(string rid) => All.FirstOrDefault(t => t.Rid == rid) ?? throw new ArgumentException(rid switch
    {
        "linux-arm64" or "linux-arm" or "linux-musl-x64" or "linux-musl-arm64" =>
            $"{rid} is not packaged: Raylib-cs ships no native raylib library for it, so the game would not open a window",
        _ => $"unknown target '{rid}'; packaged are {string.Join(" and ", All.Select(t => t.Rid))}",
    });

    /// <summary>Files of the repository that go into the archive beside the published program: (source, path in the archive).</summary>
    public IEnumerable<(string source, string path)> Extras()
    {
        yield return ("LICENSE", "LICENSE");
        yield return ("README.md", "README.md");
        if (Zip) yield break;
        // The freedesktop files, laid out as under /usr/share, so a packager copies share/ as it is.
        var desktop = Icons.AppId + ".desktop";
        var metainfo = Icons.AppId + ".metainfo.xml";
        yield return (Path.Combine("packaging", "linux", desktop), $"share/applications/{desktop}");
        yield return (Path.Combine("packaging", "linux", metainfo), $"share/metainfo/{metainfo}");
        foreach (var size in IconArt.Sizes)
            yield return (Icons.PngPath(size), $"share/icons/hicolor/{size}x{size}/apps/{Icons.AppId}.png");
    }
}

/*
 * Stages four small files, packs them with Archive and reads the result back through .NET's own
 * tar and zip readers, so names, order, modes and text are judged independently of the code that
 * wrote them. xUnit builds a new instance for each test case, so the constructor stages a fresh
 * folder and Dispose removes it every time, even for cases that never touch it. The remaining
 * tests check Target's names, refusals and extra files, and the version Publisher reads, against
 * the repository and the game's definition.
 */
using System.Formats.Tar;
using System.IO.Compression;
using PackageTool;
using Xunit;

namespace Game.Tests.Packaging;

/// <summary>The pieces of tools/package: what each platform gets and how the archive is laid out.</summary>
public sealed class ArchiveTests : IDisposable
{
    /// <summary>
    /// The random name keeps cases from sharing a folder. Archives are written here, beside the
    /// stage folder and not inside it, so an archive cannot pack itself.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tt-archive-" + Guid.NewGuid().ToString("N"));
    readonly string stage;

    public ArchiveTests()
    {
        stage = Path.Combine(dir, "stage");
        // Two files sit in nested folders so that the archive needs folder entries as well as
        // files.
        foreach (var (file, text) in new[] { ("TaigaTrail", "program"), ("libraylib.so", "native"), ("content/Scenes/Menu.json", "{}"), ("share/applications/a.desktop", "[Desktop Entry]") })
        {
            var full = Path.Combine(stage, file);
            // WriteAllText makes no folders; this call also creates dir and stage on the first
            // pass.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            // Staged from a folder that keeps no execute bits (a Windows share, a zip).
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(full, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TarGz_ExtractsIntoOneFolder_WithARunnableProgram()
    {
        var archive = Path.Combine(dir, "a.tar.gz");
        // The third argument names the staged file that must come out executable; on Unix none of
        // them carries an execute bit at this point.
        Archive.WriteTarGz(stage, "tt-1.0-linux-x64", "TaigaTrail", archive);

        using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        // Keyed by the path below the archive's top folder; folders are left out and go to
        // seenDirs.
        var entries = new Dictionary<string, (UnixFileMode mode, string? text)>();
        var seenDirs = new HashSet<string>();
        while (tar.GetNextEntry() is { } e)
        {
            Assert.StartsWith("tt-1.0-linux-x64/", e.Name, StringComparison.Ordinal);
            // The parent keeps its trailing slash to match the folder names in seenDirs:
            // "tt-1.0-linux-x64/content/Scenes/" gives "tt-1.0-linux-x64/content/". The top folder
            // has no slash left after trimming, so LastIndexOf gives -1, the range is empty and no
            // parent is demanded.
            var parent = e.Name.TrimEnd('/')[..(e.Name.TrimEnd('/').LastIndexOf('/') + 1)];
            Assert.True(parent.Length == 0 || seenDirs.Contains(parent), $"{e.Name} comes before its folder");
            if (e.EntryType == TarEntryType.Directory) { seenDirs.Add(e.Name); continue; }
            // The text is read here, before the next GetNextEntry, because the gzip stream cannot
            // seek back to an entry already passed.
            using var text = new StreamReader(e.DataStream!);
            entries[e.Name[("tt-1.0-linux-x64/".Length)..]] = (e.Mode, text.ReadToEnd());
        }
        // Ordinal order puts the capital T first. Comparing the whole list also fails on a file
        // that was not staged.
        Assert.Equal(["TaigaTrail", "content/Scenes/Menu.json", "libraylib.so", "share/applications/a.desktop"], entries.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("program", entries["TaigaTrail"].text);
        Assert.Equal("{}", entries["content/Scenes/Menu.json"].text);
        // HasFlag on a combined value needs both bits, so the owner and everyone else must be able
        // to run it.
        Assert.True(entries["TaigaTrail"].mode.HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), "the program is not executable");
        Assert.False(entries["content/Scenes/Menu.json"].mode.HasFlag(UnixFileMode.UserExecute));
        Assert.True(entries["content/Scenes/Menu.json"].mode.HasFlag(UnixFileMode.OtherRead));
    }

    [Fact]
    public void Zip_ExtractsIntoOneFolder_WithForwardSlashes()
    {
        var archive = Path.Combine(dir, "a.zip");
        Archive.WriteZip(stage, "tt-1.0-win-x64", archive);
        using var zip = ZipFile.OpenRead(archive);
        // FullName is the stored name, so a backslash would show up here. Unlike the tar, the zip
        // may hold no separate folder entries, as these four names must be the whole list.
        Assert.Equal(
            ["tt-1.0-win-x64/TaigaTrail", "tt-1.0-win-x64/content/Scenes/Menu.json", "tt-1.0-win-x64/libraylib.so", "tt-1.0-win-x64/share/applications/a.desktop"],
            zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        using var menu = new StreamReader(zip.GetEntry("tt-1.0-win-x64/content/Scenes/Menu.json")!.Open());
        Assert.Equal("{}", menu.ReadToEnd());
    }

    [Theory]
    [InlineData("linux-x64", "taiga-trail-1.2.3-linux-x64.tar.gz", "TaigaTrail")]
    [InlineData("win-x64", "taiga-trail-1.2.3-win-x64.zip", "TaigaTrail.exe")]
    public void Targets_NameTheirArchiveAndProgram(string rid, string archive, string program)
    {
        var t = Target.For(rid);
        Assert.Equal(archive, t.ArchiveName("1.2.3"));
        Assert.Equal(program, t.Program);
    }

    [Theory]
    [InlineData("linux-arm64", "Raylib-cs ships no native raylib library")]
    [InlineData("linux-musl-x64", "Raylib-cs ships no native raylib library")]
    [InlineData("amiga-m68k", "unknown target 'amiga-m68k'; packaged are linux-x64 and win-x64")]
    public void TargetsTheGameCannotRunOn_AreRefusedWithTheReason(string rid, string reason)
    {
        // Throws accepts exactly ArgumentException; a derived type would fail the test.
        var e = Assert.Throws<ArgumentException>(() => Target.For(rid));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryFileAnArchiveTakes_IsInTheRepository_AndLinuxGetsTheDesktopFiles()
    {
        // Each extra pairs a source path, relative to the repository root, with its path inside
        // the archive.
        foreach (var t in Target.All)
            Assert.All(t.Extras(), x => Assert.True(File.Exists(Path.Combine(Repo.Root(), x.source)), $"{t.Rid} packs {x.source}, which is missing"));
        var linux = Target.LinuxX64.Extras().Select(x => x.path).ToList();
        Assert.Contains("share/applications/com.taigatrail.game.desktop", linux);
        Assert.Contains("share/metainfo/com.taigatrail.game.metainfo.xml", linux);
        Assert.Contains("share/icons/hicolor/512x512/apps/com.taigatrail.game.png", linux);
        Assert.Contains("LICENSE", Target.WinX64.Extras().Select(x => x.path));
    }

    [Fact]
    public void Version_IsReadFromTheBuildProps_AsTheGameReportsIt()
    {
        Assert.Equal(TaigaTrailGame.Definition.Version, Publisher.Version(File.ReadAllText(Path.Combine(Repo.Root(), "Directory.Build.props"))));
        // Well-formed XML without a Version element must raise an error that says so, not yield an
        // empty version.
        var e = Assert.Throws<InvalidDataException>(() => Publisher.Version("<Project><PropertyGroup /></Project>"));
        Assert.Contains("no <Version>", e.Message, StringComparison.Ordinal);
    }
}

/*
 * Reads the Linux desktop entry and the AppStream metainfo from the repository and compares them
 * with the game's definition and the icon constants, so a renamed program or a new version cannot
 * leave them behind. Two further tests hand the same files to the external validators through
 * Validates, and are skipped where the validator is not on PATH.
 */
using System.Diagnostics;
using System.Xml.Linq;
using PackageTool;
using Xunit;

namespace Game.Tests.Packaging;

/// <summary>Runs only where the named program is on PATH.</summary>
public sealed class NeedsProgramFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xUnit report the test as skipped; left null, the test
    /// runs as a normal fact.
    /// </summary>
    public NeedsProgramFactAttribute(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // Empty PATH entries are passed over, since combining one with the program name would look
        // in the current folder.
        if (!path.Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program))))
            Skip = $"{program} is not installed here";
    }
}

/// <summary>The desktop entry, the AppStream metainfo and the licence describe the game as it is built.</summary>
public class DesktopFilesTests
{
    static string Linux(string file) => Path.Combine(Repo.Root(), "packaging", "linux", file);
    static readonly string Metainfo = Linux(Icons.AppId + ".metainfo.xml");

    /// <summary>
    /// Collects the keys of the [Desktop Entry] group only, so keys of other groups cannot stand in
    /// for them. A key repeated within the group makes Add throw and fails the test.
    /// </summary>
    static Dictionary<string, string> DesktopEntry()
    {
        var keys = new Dictionary<string, string>();
        var group = "";
        foreach (var line in File.ReadAllLines(Linux(Icons.AppId + ".desktop")))
        {
            if (line.StartsWith('[')) { group = line; continue; }
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            // Splitting at the first equals sign keeps later ones in the value; blank lines give
            // -1 and are dropped.
            if (group == "[Desktop Entry]" && eq > 0) keys.Add(line[..eq], line[(eq + 1)..]);
        }
        return keys;
    }

    [Fact]
    public void DesktopEntry_StartsTheProgram_WithItsNameAndIcon()
    {
        var e = DesktopEntry();
        var game = TaigaTrailGame.Definition;
        Assert.Equal("Application", e["Type"]);
        Assert.Equal(game.ProductName, e["Name"]);
        // Only the first word of Exec is the program; arguments may follow it.
        Assert.Equal(game.ProgramName, e["Exec"].Split(' ')[0]);
        Assert.Equal("false", e["Terminal"]);
        // The window's class is its title; the desktop matches the running window to this entry by it.
        Assert.Equal(game.ProductName, e["StartupWMClass"]);
        Assert.Contains("Game", e["Categories"].Split(';'));
        Assert.Equal(Icons.AppId, e["Icon"]);
        Assert.All(IconArt.Sizes, s => Assert.True(File.Exists(Path.Combine(Repo.Root(), Icons.PngPath(s))), $"no {s} px icon"));
    }

    [Fact]
    public void Metainfo_NamesTheGame_ItsDesktopEntry_ItsLicence_AndThisVersion()
    {
        var root = XDocument.Load(Metainfo).Root!;
        // Ties the packaging id to the game's own, so the comparisons with AppId below hold for
        // the game too.
        Assert.Equal(Icons.AppId, TaigaTrailGame.Definition.PackageId);
        // A missing element gives null through the ?. and fails the comparison instead of
        // throwing.
        Assert.Equal(Icons.AppId, root.Element("id")?.Value);
        Assert.Equal(TaigaTrailGame.Definition.ProductName, root.Element("name")?.Value);
        Assert.Equal(Icons.AppId + ".desktop", root.Element("launchable")?.Value);
        Assert.Equal("MIT", root.Element("project_license")?.Value);
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(Repo.Root(), "LICENSE")), StringComparison.Ordinal);
        // A version bump needs its release entry, newest first.
        var newest = root.Element("releases")?.Elements("release").FirstOrDefault()?.Attribute("version")?.Value;
        Assert.Equal(TaigaTrailGame.Definition.Version, newest);
    }

    [NeedsProgramFact("appstreamcli")]
    public void Metainfo_PassesAppstreamValidation() => Validates("appstreamcli", "validate", "--no-net", Metainfo);

    [NeedsProgramFact("desktop-file-validate")]
    public void DesktopEntry_PassesDesktopFileValidation() => Validates("desktop-file-validate", Linux(Icons.AppId + ".desktop"));

    static void Validates(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read. Reading them
        // one after the other could hang once the validator filled the pipe nobody was reading.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed:\n{output.Result}{errors}");
    }
}

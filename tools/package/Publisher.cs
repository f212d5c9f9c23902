/*
 * Turns the repository into one archive per call to Make, which returns the archive's path. The
 * version is read first, since it names both the archive and its root folder. Then dotnet publish
 * fills a stage folder of the target's own, the extra files are copied in, and the whole folder is
 * packed. A failure at any step throws, so packing starts only from a complete stage.
 */
using System.Diagnostics;
using System.Xml.Linq;

namespace PackageTool;

/// <summary>Publishes the game self-contained for a target and packs it with the desktop files into out/package.</summary>
public static class Publisher
{
    /// <summary>The game's version as Directory.Build.props sets it.</summary>
    public static string Version(string propsXml)
    {
        var v = XDocument.Parse(propsXml).Descendants("Version").FirstOrDefault()?.Value.Trim();
        if (string.IsNullOrEmpty(v)) throw new InvalidDataException("Directory.Build.props sets no <Version>");
        return v;
    }

    public static string Make(string repo, Target target)
    {
        var version = Version(File.ReadAllText(Path.Combine(repo, "Directory.Build.props")));
        var outDir = Path.Combine(repo, "out", "package");
        var stage = Path.Combine(outDir, "stage", target.Rid);
        // Start from an empty stage: the whole folder is packed, so leftovers of an earlier
        // publish would ship too.
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        Directory.CreateDirectory(stage);

        Run("dotnet", "publish", Path.Combine(repo, "src", "App", "App.csproj"), "-c", "Release", "-r", target.Rid,
            "--self-contained", "true", $"-p:PublishSingleFile={(target.SingleFile ? "true" : "false")}", "-p:DebugType=embedded", "-o", stage);
        foreach (var (source, path) in target.Extras())
        {
            var to = Path.Combine(stage, path);
            // Extras may sit in nested folders, such as share/applications, which File.Copy does
            // not create.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(repo, source), to, overwrite: true);
        }
        if (!File.Exists(Path.Combine(stage, target.Program)))
            throw new InvalidOperationException($"dotnet publish left no {target.Program} in {stage}");

        var archive = Path.Combine(outDir, target.ArchiveName(version));
        if (target.Zip) Archive.WriteZip(stage, target.RootFolder(version), archive);
        else Archive.WriteTarGz(stage, target.RootFolder(version), target.Program, archive);
        return archive;
    }

    /// <summary>
    /// Waits for the program to end and throws on a nonzero exit code. The message quotes args[0],
    /// so pass at least one argument.
    /// </summary>
    static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {args[0]} failed with exit code {p.ExitCode}");
    }
}

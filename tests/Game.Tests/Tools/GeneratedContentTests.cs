/*
 * Runs the two content generators in memory and compares what they produce, byte for byte, with
 * the files committed in the repository. Each generated path becomes its own theory case, so a
 * failure names the file and the command that rewrites it. A last check goes the other way and
 * looks for car and mesh files on disk that the car generator does not produce.
 */
using Xunit;

namespace Game.Tests.Tools;

/// <summary>The cars, their meshes, the test track, the gear pictures and the sample promotion site are generated; the committed files must match their tools.</summary>
public class GeneratedContentTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the nearest parent holding the solution file, so
    /// the build output may lie at any depth inside the repository.
    /// </summary>
    static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Lazy, so the generator runs once and the case list and the comparisons share its result.
    /// </summary>
    static readonly Lazy<Dictionary<string, byte[]>> CarFiles = new(() => CarGen.Generator.Files().ToDictionary(f => f.path, f => f.bytes));
    static readonly Lazy<Dictionary<string, byte[]>> SiteFiles = new(() => SiteMaker.Site.Files().ToDictionary(f => f.path, f => f.bytes));

    public static TheoryData<string> CarGenFiles() => new(CarFiles.Value.Keys.Order(StringComparer.Ordinal));
    public static TheoryData<string> SiteMakerFiles() => new(SiteFiles.Value.Keys.Order(StringComparer.Ordinal));

    static void AssertCommitted(string file, byte[] expected, string command)
    {
        Assert.True(File.Exists(file), $"{file} is missing: run {command}");
        Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(expected), $"{file} is out of date: run {command}");
    }

    [Theory]
    [MemberData(nameof(CarGenFiles))]
    public void CarGenOutput_MatchesTheCommittedFile(string path) =>
        AssertCommitted(Path.Combine(Repo(), "content", path), CarFiles.Value[path], "dotnet run --project tools/cargen");

    [Theory]
    [MemberData(nameof(SiteMakerFiles))]
    public void SiteMakerOutput_MatchesTheCommittedFile(string path) =>
        AssertCommitted(Path.Combine(Repo(), "tools", "crosspromo", "site", path), SiteFiles.Value[path], "dotnet run --project tools/crosspromo/SiteMaker.csproj");

    [Fact]
    public void EveryCarTemplate_AndMesh_IsWrittenByTheTool()
    {
        // A car or mesh added by hand (or left behind by a renamed car) would be checked by nothing.
        var content = Path.Combine(Repo(), "content");
        // Paths are made relative to content, with forward slashes, so they compare with the
        // generator's keys on every platform.
        var onDisk = Directory.GetFiles(Path.Combine(content, "Cars"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(content, "Meshes"), "*", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'));
        Assert.Empty(onDisk.Except(CarFiles.Value.Keys));
    }
}

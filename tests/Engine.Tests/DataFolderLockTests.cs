/*
 * Exercises the exclusive hold on a data folder: a run started with RunContext.Start keeps it
 * until disposed, and a second holder gets DataFolderInUseException. It also covers which
 * leftovers a start removes from the folder and what AtomicFile leaves behind when a write fails.
 * RunContext.Current is static, so Dispose ends a run that a test left open before it deletes the
 * folder.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tt-lock").FullName;

    public void Dispose()
    {
        RunContext.Current?.Dispose();
        Directory.Delete(dir, true);
    }

    static RunContext StartOn(string folder)
    {
        Log.ToConsole = false;
        return RunContext.Start(new LaunchOptions { Headless = true, DataDir = folder }, GameDefinition.None);
    }

    [Fact]
    public void AFolderHeldByARun_RefusesASecondHolder_UntilTheRunEnds()
    {
        var run = StartOn(dir);
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(dir));
        Assert.Contains("already running on the data folder " + dir, e.Message);

        run.Dispose();
        // Taking the folder again in the same process works as soon as the run is disposed.
        using var again = DataFolderLock.Take(dir);
        Assert.True(again.Held);
        Assert.Null(again.Problem);
    }

    [Fact]
    public void ARunOnAFolderInUse_FailsBeforeItReadsOrWritesAnything()
    {
        // Text that is not valid JSON would be set aside by a start that read it, so finding it
        // untouched shows the lock is taken before the preferences are opened.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), "{ torn");
        using var other = DataFolderLock.Take(dir);

        Assert.Throws<DataFolderInUseException>(() => StartOn(dir));

        Assert.Equal("{ torn", File.ReadAllText(Path.Combine(dir, Preferences.FileName))); // not set aside
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        // A start that fails must not leave a half-made run as the current one.
        Assert.Null(RunContext.Current);
    }

    /// <summary>
    /// Removal needs the whole pattern: a preferences file name, a number and .tmp. The part x1 is
    /// not a number, so that file stays.
    /// </summary>
    [Theory]
    [InlineData("preferences.json.4242.tmp", false)] // left by a killed run
    [InlineData("preferences.json.bak.17.tmp", false)]
    [InlineData("notes.txt", true)]
    [InlineData("notes.tmp", true)] // not one of ours
    [InlineData("preferences.json.x1.tmp", true)]
    public void AStartRemovesOnlyTheTemporaryFilesOfKilledWrites(string name, bool kept)
    {
        File.WriteAllText(Path.Combine(dir, name), "x");
        // The body is empty because starting the run is what does the cleaning.
        using (StartOn(dir)) { }
        Assert.Equal(kept, File.Exists(Path.Combine(dir, name)));
    }

    [Fact]
    public void TemporaryNames_AreThisProcesssOwn_AndAFailedWriteLeavesNone()
    {
        var file = Path.Combine(dir, "f.json");
        Assert.Contains("." + Environment.ProcessId + ".", AtomicFile.TempName(file));
        AtomicFile.WriteAllText(file, "old");
        // The callback fails the write before the new text takes the old file's place, so the old
        // text must survive and the temporary file must be gone.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(file, "new", () => throw new IOException("power cut")));
        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal(["f.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}

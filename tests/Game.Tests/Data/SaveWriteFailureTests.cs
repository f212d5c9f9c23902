/*
 * Makes the save fail in two ways and checks that the earlier files survive, the player is told
 * and the game still starts. Break sets up one failure and Mend clears either, so a test breaks
 * the save, acts, and mends it before expecting a write to succeed. The last test covers a
 * different case, a cut-off temporary file found at the next start.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Data;

/// <summary>A save that cannot be written leaves the previous one readable and says so.</summary>
public class SaveWriteFailureTests
{
    public static TheoryData<string> Failures => new() { "full disk", "file cannot be created" };

    static void Break(ProfileGame g, string failure) => Break(g.SaveFile, failure);

    /// <summary>
    /// Any name other than "full disk" selects the second failure, so a new entry in Failures needs
    /// its own branch here.
    /// </summary>
    internal static void Break(string saveFile, string failure)
    {
        if (failure == "full disk") SaveFile.WrapWriteStream = s => new FullDiskStream(s, 300);
        // Running as root ignores permission bits, so the temporary file's name is taken by a folder instead.
        else Directory.CreateDirectory(AtomicFile.TempName(saveFile));
    }

    /// <summary>
    /// Undoes both failures without being told which was used, so it can follow either one.
    /// </summary>
    internal static void Mend(string saveFile)
    {
        SaveFile.WrapWriteStream = null;
        if (Directory.Exists(AtomicFile.TempName(saveFile))) Directory.Delete(AtomicFile.TempName(saveFile));
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedSave_KeepsThePreviousFileAndBackup_AndReportsTheError(string failure)
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        PlayerData.carInformation.carInfo[1].Bougth = true;
        // This save gives both the main file and its backup known contents. Reading them would
        // throw if either were missing.
        p.SaveData();
        var good = File.ReadAllBytes(g.SaveFile);
        var backup = File.ReadAllBytes(g.Backup);
        Break(g, failure);
        PlayerData.carInformation.carInfo[2].Bougth = true;
        using var log = Log.Capture();

        p.SaveData();

        Assert.True(PlayerData.Unsaved);
        Assert.Equal(good, File.ReadAllBytes(g.SaveFile));
        Assert.Equal(backup, File.ReadAllBytes(g.Backup));
        Assert.True(log.Contains("Could not write the save file", LogLevel.Error));
        Assert.NotNull(PlayerData.RecoveryMessage);
        // In the other case the name is taken by a folder, for which File.Exists is false anyway,
        // so the check would show nothing.
        if (failure == "full disk") Assert.False(File.Exists(AtomicFile.TempName(g.SaveFile)));

        // Mending has to come before the restart, because the quit save is what carries the
        // purchase of car 2 to disk.
        Mend(g.SaveFile);
        g.Restart();
        Assert.True(PlayerData.carInformation.carInfo[2].Bougth, "the quit save went through once the disk had room");
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void FirstStart_ThatCannotSave_StillStartsTheGame(string failure)
    {
        using var g = new ProfileGame();
        Break(g, failure);
        var p = g.StartProfile();
        Assert.Same(p, PlayerData.instance);
        // The car list is complete even though nothing could be written.
        Assert.Equal(10, PlayerData.carInformation.carInfo.Count);
        Assert.NotNull(PlayerData.RecoveryMessage);
        Assert.False(File.Exists(g.SaveFile));
    }

    [Fact]
    public void PartTemporaryFileLeftByACrash_DoesNotDisturbTheNextStart()
    {
        using var g = new ProfileGame();
        g.StartProfile();
        PlayerData.carInformation.carInfo[3].Bougth = true;
        // The leftover is the first 100 bytes of a real save, under the name that the next save
        // will use for its temporary file.
        g.Restart(() => File.WriteAllBytes(AtomicFile.TempName(g.SaveFile), File.ReadAllBytes(g.SaveFile)[..100]));
        Assert.True(PlayerData.carInformation.carInfo[3].Bougth);
        Assert.Null(PlayerData.RecoveryMessage);
        // A further save must cope with the existing leftover and clear the name again.
        PlayerData.instance!.SaveData();
        Assert.False(File.Exists(AtomicFile.TempName(g.SaveFile)));
    }
}

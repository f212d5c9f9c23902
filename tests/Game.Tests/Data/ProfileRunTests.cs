using TaigaEngine;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The profile belongs to its run: the next run reads its own data folder, whatever the last one held.</summary>
public class ProfileRunTests
{
    [Fact]
    public void NextRun_StartsFromItsDisk_NotFromTheLastRunsMemory()
    {
        using var other = new ProfileGame();
        other.StartProfile();
        PlayerData.Gold = 1234;
        other.Stop();

        using var g = new ProfileGame();
        g.StartProfile();
        PlayerData.Gold = 700;
        int heard = 0;
        PlayerData.OnGoldChanged += () => heard++;
        PlayerData.missionPicked = true;
        PlayerData.steeringType = 2;
        // The disk refuses this run's purchase: it is owed, told and retried, all in this run's memory.
        SaveFile.WrapWriteStream = _ => throw new IOException("No space left on device");
        PlayerData.Commit(() => { PlayerData.Gold -= 100; PlayerData.carInformation.carInfo[4].Bougth = true; });
        Assert.True(PlayerData.Unsaved);
        Assert.NotNull(PlayerData.RecoveryMessage);
        var aSave = File.ReadAllBytes(g.SaveFile);
        heard = 0;

        // Killed without its quit moment; the next run opens the other folder.
        RunContext.End(g.Runtime);
        var next = TestGame.StartRun(other.DataDir, false);
        try { SeesOnlyItsOwn(other, g.SaveFile, aSave, () => heard); }
        finally { RunContext.End(next); }
    }

    static void SeesOnlyItsOwn(ProfileGame other, string lastRunsSave, byte[] lastRunsBytes, Func<int> lastRunHeard)
    {
        var p = other.StartProfile();

        Assert.Equal((1234, false, 0, false, null), (PlayerData.Gold, PlayerData.missionPicked, PlayerData.steeringType, PlayerData.Unsaved, PlayerData.RecoveryMessage));
        Assert.False(PlayerData.carInformation.carInfo[4].Bougth);
        Assert.Same(p, PlayerData.instance);
        PlayerData.Commit(() => { PlayerData.Gold += 1; PlayerData.carInformation.carInfo[5].Bougth = true; });
        Assert.Equal(0, lastRunHeard());
        Assert.False(PlayerData.Unsaved, "the last run's refusing disk is not this run's");
        Assert.Equal(lastRunsBytes, File.ReadAllBytes(lastRunsSave));
        Assert.True(SaveFile.TryRead(other.SaveFile, out var saved, out _));
        Assert.True(saved!.cars[5].Bougth);
        Assert.Equal(1235, Preferences.GetInt(PlayerData.GoldKey));
    }
}

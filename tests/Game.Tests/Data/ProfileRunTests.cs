/*
 * Runs several game profiles in one process and checks that state held in memory stays with its
 * own run. Two tests first fill a folder and stop cleanly, then open a second folder, dirty its
 * state, end that run through RunContext.End, and start a run on the first folder again. The third
 * test overlaps two runs on two threads, kept in step by a barrier. PlayerData, SaveFile, BestRuns
 * and Replays are reached through static members, so the order in which runs start and end decides
 * whose state each call sees.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The profile belongs to its run: the next run reads its own data folder, whatever the last one held.</summary>
public class ProfileRunTests
{
    [Fact]
    public void NextRun_StartsFromItsDisk_NotFromTheLastRunsMemory()
    {
        // This folder is left with 1234 gold on disk, a figure the second run does not reach, so a
        // later reading tells disk from leftover memory.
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
        // The change is applied in memory even though the write throws, which leaves the profile
        // unsaved with a message for the player. Car 4 is the purchase that must not appear in the
        // next run.
        PlayerData.Commit(() => { PlayerData.Gold -= 100; PlayerData.carInformation.carInfo[4].Bougth = true; });
        Assert.True(PlayerData.Unsaved);
        Assert.NotNull(PlayerData.RecoveryMessage);
        // These bytes are compared again after the next run has saved, to show that the purchase
        // still owed is not written late into this folder.
        var aSave = File.ReadAllBytes(g.SaveFile);
        // The commit above may already have raised the event, so counting restarts here and a
        // later non-zero value can come only from after this point.
        heard = 0;

        // Killed without its quit moment; the next run opens the other folder.
        RunContext.End(g.Runtime);
        // The stopped game object still supplies its folder, and its StartProfile is called again
        // inside this new run.
        var next = TestGame.StartRun(other.DataDir, false);
        try { SeesOnlyItsOwn(other, g.SaveFile, aSave, () => heard); }
        finally { RunContext.End(next); }
    }

    /// <summary>
    /// Must be called while the run on the other folder is in force. The counter comes as a
    /// function so that it is read after the commit below, not when the arguments are evaluated.
    /// </summary>
    static void SeesOnlyItsOwn(ProfileGame other, string lastRunsSave, byte[] lastRunsBytes, Func<int> lastRunHeard)
    {
        var p = other.StartProfile();

        // Each expected value differs from what the last run held, which was 600 gold, true, 2,
        // true and a message, so one leaked field fails the comparison.
        Assert.Equal((1234, false, 0, false, null), (PlayerData.Gold, PlayerData.missionPicked, PlayerData.steeringType, PlayerData.Unsaved, PlayerData.RecoveryMessage));
        Assert.False(PlayerData.carInformation.carInfo[4].Bougth);
        Assert.Same(p, PlayerData.instance);
        // A different car from the owed one is bought, so the two purchases can be told apart.
        // Gold goes from 1234 to 1235, the figure read back from the preferences below.
        PlayerData.Commit(() => { PlayerData.Gold += 1; PlayerData.carInformation.carInfo[5].Bougth = true; });
        // Gold has just changed, so zero means that the last run's subscription no longer receives
        // the event.
        Assert.Equal(0, lastRunHeard());
        Assert.False(PlayerData.Unsaved, "the last run's refusing disk is not this run's");
        Assert.Equal(lastRunsBytes, File.ReadAllBytes(lastRunsSave));
        Assert.True(SaveFile.TryRead(other.SaveFile, out var saved, out _));
        Assert.True(saved!.cars[5].Bougth);
        Assert.Equal(1235, Preferences.GetInt(PlayerData.GoldKey));
    }

    /// <summary>
    /// Builds a small winning replay that differs between calls only in its mission. Step i has a
    /// pose at (i, 20, -i), so step 3 lies at (3, 20, -3).
    /// </summary>
    static ReplayFile Won(int mission)
    {
        var r = new ReplayFile { pack = 0, chapter = 0, mission = mission, scene = "Level_Forest", car = CarType.UAZ_stock, outcome = "won", frames = 12 };
        for (int i = 0; i < 10; i++)
        {
            r.steps.Add(new ReplayStep(1f, 0f, 0f, false));
            r.poses.Add(new GhostPose(new Vector3(i, 20f, -i), Quaternion.Identity));
        }
        return r;
    }

    [Fact]
    public void NextRun_KeepsNoneOfTheLastRunsWinsBestsGhostsOrWatch()
    {
        // With these limits a time of 45 misses 40 but is within 50, which gives the bronze
        // expected at the end.
        var medals = new Task { medals = [30f, 40f, 50f] };
        using var other = new ProfileGame();
        BestRuns.Won(Won(1), 45f, medals, watched: false);
        other.Stop();

        using var g = new ProfileGame();
        g.StartProfile();
        // This run's ghosts are refused by its disk: they are held in its memory and still raced.
        FileLayer.WrapWrite = (path, s) => path.Contains(Ghosts.Folder, StringComparison.Ordinal) ? throw new IOException("No space left on device") : s;
        // 20 beats the 45 stored in the other folder, so a best carried over would replace it.
        // Mission 2 has no win in that folder, so a best or ghost found for it there could come
        // only from this run.
        BestRuns.Won(Won(1), 20f, medals, watched: false);
        BestRuns.Won(Won(2), 25f, medals, watched: false);
        Replays.LastFinished = Won(2);
        Assert.NotNull(BestRuns.LastWin);
        Assert.NotNull(Ghosts.ForStart(0, 0, 2));
        // Watching is started to leave playback state behind as well. The second argument shows
        // the returned problem if the replay is refused.
        Assert.True(Replays.Watch(Won(2), out var problem), problem);
        Assert.NotNull(Replays.Watching);

        RunContext.End(g.Runtime);
        var next = TestGame.StartRun(other.DataDir, false);
        try
        {
            other.StartProfile();
            Assert.Equal((null, null, null), (BestRuns.LastWin, Replays.LastFinished, Replays.Watching));
            // Both values belong to replay playback, and a watch cut off by the end of its run
            // must not leave the next one frozen or part way through.
            Assert.Equal((false, 0), (Preferences.Frozen, Replays.FramesPlayed));
            Assert.Equal(new BestTimes.Best(45f, Medal.Bronze), BestTimes.Get(0, 0, 1));
            Assert.Null(BestTimes.Get(0, 0, 2));
            Assert.Null(Ghosts.ForStart(0, 0, 2));
            // This folder's own ghost of its own best, not the one the last run held.
            Assert.StartsWith("Ghost: best run of 0:0:1", Ghosts.ForStart(0, 0, 1)?.line, StringComparison.Ordinal);
        }
        finally { RunContext.End(next); }
    }

    [Fact]
    public void TwoRuns_OnTwoThreads_EachLoadAndSaveOnlyTheirOwnProfile()
    {
        // Two profiles on disk, 100 and 200 gold, each in its own folder.
        var folders = new List<ProfileGame>();
        // Creating the folders is inside the try, so those already in the list are disposed even
        // if the second one fails.
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var f = new ProfileGame();
                folders.Add(f);
                f.StartProfile();
                PlayerData.Gold = 100 * (i + 1);
                f.Stop();
            }
            // Each thread writes just its own slot, and the slots are read after both threads have
            // been joined.
            var seen = new (int gold, bool ownCar, bool otherCar, int steps, bool unsaved)[2];
            var errors = new Exception?[2];
            // The barrier is met four times by each thread: once run 0 has started, once both
            // profiles are loaded, once both commits are done, and once run 0 has ended. Adding or
            // dropping a wait on one side alone breaks this pairing.
            using var together = new Barrier(2);
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                try
                {
                    // Started one after the other and ended in the same order, so each ends while the other still runs.
                    if (i == 1) together.SignalAndWait();
                    var rt = TestGame.StartRun(folders[i].DataDir, false);
                    if (i == 0) together.SignalAndWait();
                    try
                    {
                        folders[i].StartProfile();
                        int steps = 0;
                        // Only the first run counts its save's steps; the second's hook stays unset.
                        if (i == 0) SaveFile.AtStep = _ => steps++;
                        together.SignalAndWait();
                        PlayerData.Commit(() => { PlayerData.Gold += 10; PlayerData.carInformation.carInfo[1 + i].Bougth = true; });
                        together.SignalAndWait();
                        // Indexes 1 + i and 2 - i swap between the threads: run 0 buys car 1 and
                        // looks for car 2, run 1 buys car 2 and looks for car 1.
                        var cars = PlayerData.carInformation.carInfo;
                        seen[i] = (PlayerData.Gold, cars[1 + i].Bougth, cars[2 - i].Bougth, steps, PlayerData.Unsaved);
                        if (i == 1) together.SignalAndWait();
                    }
                    finally { RunContext.End(rt); }
                    if (i == 0) together.SignalAndWait();
                }
                catch (Exception e) { errors[i] = e; together.RemoveParticipant(); }
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a run's thread did not finish");
            Assert.All(errors, e => Assert.Null(e));

            // 100 + 10 and 200 + 10 gold. The step hook set by run 0 counts four steps of its own
            // save, and run 1 counts none although it saved at the same time.
            Assert.Equal((110, true, false, 4, false), seen[0]);
            Assert.Equal((210, true, false, 0, false), seen[1]);
            for (int i = 0; i < 2; i++)
            {
                // The files are read back as well, because correct values in memory would not show
                // that each save reached its own folder.
                Assert.True(global::SaveFile.TryRead(folders[i].SaveFile, out var saved, out var problem, out var written), problem);
                Assert.Equal((true, false, 100 * (i + 1) + 10), (saved!.cars[1 + i].Bougth, saved.cars[2 - i].Bougth, written!.gold));
            }
        }
        finally { foreach (var f in folders) f.Dispose(); }
    }
}

/*
 * Checks the coach, which turns a recorded track of per-moment car states into bands for a strip
 * and a single hint. The first tests build tracks by hand with Track and pass them to Coach.Read,
 * so each expected time is a sum of the durations given. The later ones drive a real level and
 * read the track its CoachRecorder filled, then compare it with what the lose screen and the
 * replay timeline show. Each test opens its own game or play before it reads a track. Step counts
 * in the driven tests are frames, 60 to the second.
 */
using TaigaEngine;
using Xunit;
using S = CoachState;

namespace Game.Tests.Level;

/// <summary>The coach reads a run's states into bands and one hint; the states come from the run itself, driven or watched.</summary>
public class CoachTests
{
    /// <summary>
    /// The parts are laid end to end in the order given, so a part starts at the sum of the seconds
    /// before it: in (Gas, 3), (Spin, 2) the spin begins at 3 s.
    /// </summary>
    static CoachTrack Track(params (S state, float seconds)[] parts)
    {
        var t = new CoachTrack();
        foreach (var (s, seconds) in parts) t.Add(s, seconds);
        return t;
    }

    /// <summary>
    /// Both keep the gas flag, as wheels spin here only under throttle; a row adds Climb, Mud or an
    /// aid to say where it happens and what was engaged.
    /// </summary>
    const S Spin = S.Gas | S.Slip, StuckSpin = Spin | S.Stuck;

    /// <summary>
    /// Each row is a name for the failure message, the track, the cause of the loss (null when
    /// there is none) and the hint wanted. The rows come in near pairs that differ in one thing, so
    /// a changed rule shows which side of it moved: half a second of mud gives no hint while 4 s of
    /// snow does, and of two faults the longer wins (5 s of climb over 1.5 s of mud, and the
    /// reverse).
    /// </summary>
    public static TheoryData<string, CoachTrack, CauseOfDeath?, CoachHintKind> Runs => new()
    {
        { "a clean drive", Track((S.Gas, 30f)), null, CoachHintKind.None },
        { "a clean drive into deep water", Track((S.Gas, 30f)), CauseOfDeath.drowning, CoachHintKind.DeepWater },
        { "a clean drive out of time", Track((S.Gas, 30f)), CauseOfDeath.timer, CoachHintKind.Clock },
        { "out of time in the mud without an aid", Track((S.Gas, 5f), (S.Mud | S.Gas, 10f)), CauseOfDeath.timer, CoachHintKind.DiffLockInMud },
        { "low gear off on a climb, the wheels spinning", Track((S.Gas, 5f), (Spin | S.Climb, 4f), (StuckSpin | S.Climb, 3f)), null, CoachHintKind.LowGearOnClimb },
        { "the same climb in low gear", Track((S.Gas, 5f), (S.LowGear | Spin | S.Climb, 0.5f), (S.LowGear | S.Gas | S.Climb, 6f)), null, CoachHintKind.None },
        { "mud without an aid", Track((S.Gas, 5f), (S.Mud | Spin, 2f), (S.Mud | StuckSpin, 6f)), null, CoachHintKind.DiffLockInMud },
        { "snow without an aid", Track((S.Snow | S.Gas, 4f)), null, CoachHintKind.DiffLockInMud },
        { "mud with the diff lock", Track((S.DiffLock | S.Mud | S.Gas, 10f)), null, CoachHintKind.None },
        { "mud in low gear", Track((S.LowGear | S.Mud | S.Gas, 10f)), null, CoachHintKind.None },
        { "a moment's mud is no fault", Track((S.Gas, 5f), (S.Mud | S.Gas, 0.5f), (S.Gas, 5f)), null, CoachHintKind.None },
        { "a longer spinning climb outweighs a short mud", Track((S.Mud | S.Gas, 1.5f), (Spin | S.Climb, 5f)), null, CoachHintKind.LowGearOnClimb },
        { "a longer mud outweighs a short spinning climb", Track((Spin | S.Climb, 1.5f), (S.Mud | S.Gas, 5f)), null, CoachHintKind.DiffLockInMud },
        { "stuck with every aid on: the winch", Track((S.DiffLock | S.LowGear | S.Mud | S.Stuck | S.Gas, 8f)), null, CoachHintKind.Stuck },
        { "spinning on the flat without the diff lock", Track((S.Gas, 3f), (Spin, 2f)), null, CoachHintKind.Spin },
        { "spinning on the flat with the diff lock", Track((S.DiffLock | Spin, 2f)), null, CoachHintKind.None },
        { "an empty run", new CoachTrack(), null, CoachHintKind.None },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Track_GivesTheHintItsStatesCallFor(string run, CoachTrack track, CauseOfDeath? lost, CoachHintKind hint)
    {
        // The run is opened before the read because a hint's text names keys as they are bound.
        using var game = new TestGame();
        var report = Coach.Read(track, lost);
        Assert.True(hint == report.kind, $"{run}: {report.kind} ({report.hint})");
        // Only a fault in the driving has a moment to point at. A clean run, deep water and the
        // clock must leave hintAt null, and the other kinds must set it.
        Assert.Equal(hint is CoachHintKind.None or CoachHintKind.DeepWater or CoachHintKind.Clock, report.hintAt == null);
    }

    [Fact]
    public void Hint_NamesTheKeysAsBoundNow_AndWhenInTheRunItBegan()
    {
        using var game = new TestGame();
        // A moment's spin early on; the hint points at the long one.
        var climb = Track((S.Gas, 3f), (Spin | S.Climb, 0.3f), (S.Gas, 61.7f), (Spin | S.Climb, 4f));
        // The long spin begins at 3 + 0.3 + 61.7 = 65 s, which the text gives as 1:05. Had the
        // short spin been chosen, it would say 0:03.
        var hint = Coach.Read(climb).hint;
        Assert.Equal("Low gear (G) was off on the climb where the wheels spun (at 1:05): engage it at the foot of the hill.", hint);
        Assert.Equal(65f, Coach.Read(climb).hintAt!.Value, 2);

        // The same track is read again after the rebinding, so the new letter can only come from
        // the text being made at the read. The snow hint below then names N as well, beside the
        // untouched L.
        InputBindings.RebindKey(InputActions.LowGear, BindingSlot.Key, Key.N, swap: false);
        Assert.Contains("Low gear (N) was off", Coach.Read(climb).hint, StringComparison.Ordinal);
        var snow = Coach.Read(Track((S.Snow | S.Gas, 4f))).hint;
        Assert.Equal("The diff lock (L) was off in the snow (at 0:00): engage it, or low gear (N), before the snow.", snow);
    }

    [Fact]
    public void Bands_ShowEachStretch_WithoutTheWheelsFlicker()
    {
        using var game = new TestGame();
        // Added up, the lock and mud run from 2 to 5 s, the spins from 6 to 6.1, 7.1 to 8.1 and
        // 8.2 to 9.2, and low gear for the last 0.04 s, to 9.24 s in all.
        var track = Track((S.Gas, 2f), (S.DiffLock | S.Mud, 3f), (S.Gas, 1f), (Spin, 0.1f), (S.Gas, 1f), (Spin, 1f), (S.Gas, 0.1f), (Spin, 1f), (S.LowGear, 0.04f));
        var bands = Coach.Read(track).bands;
        Assert.Equal(9.24f, Coach.Read(track).seconds, 2);

        // Assert.Single fails on a missing band and also on one cut in two, so it checks the
        // joining as well as the presence.
        var lockBand = Assert.Single(bands, b => b.row == CoachRow.DiffLock);
        Assert.Equal((2f, 5f), (lockBand.start, lockBand.end), Close);
        var mud = Assert.Single(bands, b => b.row == CoachRow.Ground);
        Assert.Equal(S.Mud, mud.ground);
        // A tenth of a second's spin is no band; two spins a tenth apart are one.
        var slip = Assert.Single(bands, b => b.row == CoachRow.Slip);
        Assert.Equal((7.1f, 9.2f), (slip.start, slip.end), Close);
        // An aid switched on for a moment still shows.
        Assert.Single(bands, b => b.row == CoachRow.LowGear);
    }

    /// <summary>
    /// The band ends are float sums, which exact tuple equality would reject; each end may be off
    /// by less than 0.03 s.
    /// </summary>
    static readonly Comparer Close = new();

    sealed class Comparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.03f && MathF.Abs(a.Item2 - b.Item2) < 0.03f;
        /// <summary>
        /// Pairs that count as equal must share a hash code, and two near values could hash apart,
        /// so one constant serves for all pairs.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    [Fact]
    public void FullTrack_KeepsTheWholeRun_AtHalfTheDetail()
    {
        // 250 samples of 0.02 s make 5 s but only 100 may be kept, so neighbours have to be
        // merged. The lock is on for samples 10 and 11 alone, 0.04 s, which a merge that simply
        // dropped samples could lose.
        var track = new CoachTrack(0.02f, capacity: 100);
        for (int i = 0; i < 250; i++) track.Add(i is >= 10 and < 12 ? S.DiffLock : S.Gas);
        Assert.True(track.Count <= 100, $"{track.Count} samples");
        Assert.Equal(5f, track.Seconds, 1);
        // The short switch is still in it.
        Assert.Contains(Enumerable.Range(0, track.Count), i => track[i].HasFlag(S.DiffLock));
    }

    /// <summary>The test track's mud hill, driven with the gas held: without an aid the car bogs down and the coach says why.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MudHill_DrivenWithoutAnAid_GetsTheDiffLockHint_FromTheRecordedStates(bool lowGearFirst)
    {
        using var g = new TestGame(dev: true);
        g.Load("TestTrack");
        // 130 frames are about 2.2 s, enough to outlast the two seconds for which the car is held
        // at the start.
        g.Step(130);
        var gm = GameManager.instance!;
        var car = gm.Vehicle!;
        car.brakeInput = 0f;
        car.externalInput = true;
        if (lowGearFirst) gm.LowGear();
        car.throttleInput = 1f;
        // 40 s with the gas held throughout and no steering, long enough to reach the hill and
        // either cross it or stay bogged down.
        g.Step(40 * 60);

        var report = Coach.Read(gm.GetComponent<CoachRecorder>()!.Track);
        Assert.Contains(report.bands, b => b.row == CoachRow.Ground && b.ground == S.Mud);
        Assert.Contains(report.bands, b => b.row == CoachRow.Ground && b.ground == S.Climb);
        if (lowGearFirst)
        {
            Assert.NotEqual(CoachHintKind.DiffLockInMud, report.kind);
            // Low gear goes on at about 2.2 s, hence a start below 2.5; an end past 30 s shows it
            // stayed on for the drive.
            Assert.Contains(report.bands, b => b.row == CoachRow.LowGear && b.start < 2.5f && b.end > 30f);
            // Up and over the hill: whatever stops the car comes after the mud and the climb.
            var mudEnd = report.bands.Where(b => b.row == CoachRow.Ground).Max(b => b.end);
            // The latest end of any ground band, mud or climb, marks the hill as passed, and a
            // stop that begins earlier fails the test.
            Assert.DoesNotContain(report.bands, b => b.row == CoachRow.Stuck && b.start < mudEnd);
        }
        else
        {
            Assert.Equal(CoachHintKind.DiffLockInMud, report.kind);
            Assert.Contains(report.bands, b => b.row == CoachRow.Slip);
            Assert.Contains(report.bands, b => b.row == CoachRow.Stuck && b.end - b.start > 10f);
            // No aid was touched on this drive, so a band in either row would mean the recorder
            // had invented one.
            Assert.DoesNotContain(report.bands, b => b.row is CoachRow.LowGear or CoachRow.DiffLock);
        }
    }

    [Fact]
    public void LostRun_ShowsTheCoachUnderTheLoseScreen_AndTryAgainStillWorks()
    {
        using var play = new ForestPlay();
        using var log = Log.Capture();
        var gm = GameManager.instance!;
        play.Input.Tap(Key.G);
        play.Input.SetKey(Key.W, true);
        play.Game.Step(300);
        play.Input.SetKey(Key.W, false);
        // The loss is called directly, without waiting for the clock to run out; the same cause
        // goes into the expected reading below, since the cause can change the hint.
        gm.GameOver(CauseOfDeath.timer);
        Assert.True(play.Game.StepUntil(() => gm.lose_screen!.activeSelf, 300), "no lose screen");
        play.Game.Step();

        Assert.True(UiTest.IsShown("Coach"), "no coach on the lose screen");
        var strip = gm.lose_screen!.GetComponentInChildren<CoachStrip>()!;
        // Read afresh from the recorder's track, so the strip is held to the coach's own answer
        // and not to a sentence that would change with the car's handling.
        var expected = Coach.Read(gm.GetComponent<CoachRecorder>()!.Track, CauseOfDeath.timer);
        Assert.Equal(expected.hint, strip.hintText!.text);
        // Pressed as the car's settling hold ended, some 2.2 s into the run.
        Assert.Contains(strip.Report!.bands, b => b.row == CoachRow.LowGear && MathF.Abs(b.start - 2.2f) < 0.2f);
        Assert.True(log.Contains("Coach: " + expected.hint, LogLevel.Info));
        // The strip covers none of the screen's buttons.
        Assert.True(UiTest.Tap("LoseRestartButton"), UiTest.lastError);
    }

    [Fact]
    public void WatchedRun_RedrawsItsStates_OnTheReplaysTimeline()
    {
        using var play = new ForestPlay();
        var gm = GameManager.instance!;
        play.Input.SetKey(Key.W, true);
        play.Game.Step(120);
        play.Input.Tap(Key.L);
        play.Game.Step(240);
        play.Input.SetKey(Key.W, false);
        gm.GameOver(CauseOfDeath.timer);
        play.Game.Step(150);
        // Both are taken before the watch starts, because GameManager.instance is asked again
        // afterwards for the recorder that the watch filled.
        var driven = gm.GetComponent<CoachRecorder>()!.Track;
        var run = gm.GetComponent<RunRecorder>()!.Run;

        Assert.True(Replays.Watch(run, out var problem), problem);
        Assert.True(play.Game.StepUntil(() => SceneObject.FindComponent<ReplayTimeline>() != null, 600), "no timeline");
        var timeline = SceneObject.FindComponent<ReplayTimeline>()!;
        Assert.Equal(run.steps.Count * Time.fixedDeltaTime, timeline.Seconds, 3);
        Assert.True(play.Game.StepUntil(() => Replays.WatchEnded, 1200), "the watch did not end");
        // Asked for once the watch has ended, so the bands checked below do not depend on when the
        // timeline last redrew itself.
        timeline.Refresh();

        // The watch drove the run again: the same states, step for step.
        var watched = GameManager.instance!.GetComponent<CoachRecorder>()!.Track;
        // The two recordings may stop at different moments, so only their common length is
        // compared. The count is checked first, as two empty tracks would match as well.
        int n = Math.Min(driven.Count, watched.Count);
        Assert.True(n > 300, $"{n} steps");
        Assert.Equal(Enumerable.Range(0, n).Select(i => driven[i]), Enumerable.Range(0, n).Select(i => watched[i]));
        var bands = timeline.strip!.Report!.bands;
        // L was tapped 120 frames, 2 s, after the play was handed over at about 2.2 s, which makes
        // 4.2 s.
        Assert.Contains(bands, b => b.row == CoachRow.DiffLock && MathF.Abs(b.start - 4.2f) < 0.2f);
        // The standing start is no stop.
        Assert.DoesNotContain(bands, b => b.row == CoachRow.Stuck);
    }

    /// <summary>
    /// One track serves both outcomes: the spin from 3 to 5 s earns a hint when the run was lost,
    /// while a won run keeps the slip band but gets WonText and no time.
    /// </summary>
    [Theory]
    [InlineData("won", false)]
    [InlineData("lost", true)]
    public void ReplayTimeline_OfAWonRun_ShowsItsStrip_WithoutALosersHint(string outcome, bool fault)
    {
        using var game = new TestGame();
        var coach = new SceneObject("Car").AddComponent<CoachRecorder>();
        // The recorder sits on a bare object with no level behind it, so the track holds only what
        // is added here.
        coach.Track.Add(S.Gas, 3f).Add(Spin, 2f).Add(S.Gas, 10f);

        var strip = ReplayTimeline.Show(new ReplayFile { outcome = outcome }, coach).strip!;

        Assert.Contains(strip.Report!.bands, b => b.row == CoachRow.Slip);
        Assert.Equal(fault, strip.Report.kind == CoachHintKind.Spin);
        Assert.Equal(fault, strip.Report.hintAt != null);
        if (fault) Assert.StartsWith("The wheels spun (at 0:03)", strip.hintText!.text, StringComparison.Ordinal);
        else Assert.Equal(Coach.WonText, strip.hintText!.text);
    }
}

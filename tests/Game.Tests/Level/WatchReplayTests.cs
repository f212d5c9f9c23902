using Game.Tests.Menu;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>
/// Watching in the window: the win screen's replay goes through the run just won at the pace it was driven and
/// ends back on that win screen; a replay file ends on a panel with the ways on. Esc ends a watch early.
/// </summary>
public class WatchReplayTests
{
    const int FrameCap = 60 * 300;

    // A window's frames are never quite alike: between 1/100 s and 1/28 s, the same sequence every run.
    static float Jittered(int i, int salt) => 0.01f + 0.026f * ((i * 7919 + salt * 104729) % 97) / 96f;

    static bool StepUntil(MenuGame game, Func<bool> done, int salt)
    {
        for (int i = 0; i < FrameCap; i++)
        {
            if (done()) return true;
            // While a level loads the window's frames run long, then short.
            game.Host.DeltaTime = GameManager.instance?.playerTransform != null ? Jittered(i, salt) : i % 2 == 0 ? 0.1f : 0.02f;
            game.Step();
        }
        return done();
    }

    static bool WinShown() => UiTest.IsShown("WinScreen");

    /// <summary>Drives mission 0:0:4 with the autopilot at a window's uneven pace, bodies drawn between steps, to the win screen.</summary>
    static string? WinAtTheWindowsPace(MenuGame game, LogCapture log, out ScriptedInput keys)
    {
        keys = ScriptedInput.Install();
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir }.With(Autopilot.AutopilotOption);
        Runtime.Current.Physics.interpolate = true;
        Assert.True(MissionStarter.Select(0, 0, 4));
        LevelStarter.StartSelected();
        Assert.True(StepUntil(game, WinShown, salt: 1), "the mission was not won");
        return ReplayTests.EndLine(log);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void WatchReplay_OnTheWinScreen_RepeatsTheRunJustWon_ThenTheWinScreenIsBack(bool escape, bool doubled, bool byKey)
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        var won = WinAtTheWindowsPace(game, log, out var keys);
        Assert.StartsWith("Run ended: won at 0:0:4, ", won, StringComparison.Ordinal);
        // The day's reward may come up over the win screen: taken first, as a player would.
        if (UiTest.IsShown("CollectButton"))
        {
            UiTest.TapOrThrow("CollectButton");
            game.Step(30);
        }
        // The advert's bonus taken before the watch: the panel that comes back shows what the win paid.
        if (doubled) SceneObject.FindComponent<DoubleReward>()!.GiveReward();
        int gold = PlayerData.Gold;

        // The button names its key, and the key works it as the click does.
        Assert.Equal("B", SceneObject.Find("WatchReplayButton")!.transform.Find("Key")!.sceneObject.GetComponent<Text>()!.text);
        if (byKey) keys.Tap(Key.B);
        else UiTest.TapOrThrow("WatchReplayButton");
        // Another pace now: the recorded frame lengths rule the watch, not the window's.
        Assert.True(StepUntil(game, () => Replays.Watching != null && !WinShown(), salt: 2), "the watch did not start");
        FramePacing.TakeDriven();
        game.Step();
        Assert.True(FramePacing.TakeDriven(), "a replay being watched did not count as moving");
        if (escape)
        {
            Assert.True(StepUntil(game, () => Replays.FramesPlayed > 120, salt: 3));
            // Photo mode waits for the watch's end, and says so; the watch goes on.
            keys.Tap(InputBindings.Get(InputActions.PhotoMode).key);
            game.Step(2);
            Assert.True(log.Contains("Photo mode is not available: a replay is being watched", LogLevel.Info));
            Assert.False(GameManager.instance!.GetComponent<PhotoMode>()!.Active);
            Assert.NotNull(Replays.Watching);
            keys.Tap(Key.Escape);
            game.Step();
        }
        Assert.True(StepUntil(game, () => Replays.Watching == null, salt: 3), "the watch did not end");

        Assert.False(log.Contains("did not end as recorded", LogLevel.Warning));
        if (!escape) Assert.Equal(won, ReplayTests.EndLine(log));
        Assert.True(WinShown(), "the win screen is not back");
        Assert.Equal(gold, PlayerData.Gold);
        Assert.Equal(0, Time.timeScale);
        string paid = ((doubled ? 2 : 1) * MissionReward.For(4)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        StepUntil(game, () => UiTest.GetText("Money") == paid, salt: 5);
        Assert.Equal(paid, UiTest.GetText("Money"));
        Assert.Equal(!doubled, UiTest.IsShown("DoubleRewardButton"));
        // The win screen's ways on are the player's again: Next goes to the next mission.
        UiTest.TapOrThrow("NextButton");
        Assert.True(StepUntil(game, () => GameManager.instance?.playerTransform != null && !WinShown(), salt: 4));
        Assert.Equal(5, PlayerData.missionLevel);
        Assert.Null(Replays.Watching);
    }

    [Fact]
    public void RunPausedForLong_IsWatchedWithoutTheWait_AndStillEndsWhereItDid()
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        var keys = ScriptedInput.Install();
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir }.With(Autopilot.AutopilotOption);
        Assert.True(MissionStarter.Select(0, 0, 4));
        LevelStarter.StartSelected();
        Assert.True(StepUntil(game, () => GameManager.instance?.playerTransform != null, salt: 5));
        game.Step(400);
        // Five seconds in the pause menu, then on.
        keys.Tap(Key.Escape);
        game.Step(300);
        Assert.Equal(0, Time.timeScale);
        UiTest.TapOrThrow("ResumeButton");
        int driven = 0;
        Assert.True(StepUntil(game, () => { driven++; return WinShown(); }, salt: 6), "the mission was not won");
        var won = ReplayTests.EndLine(log);
        if (UiTest.IsShown("CollectButton")) UiTest.TapOrThrow("CollectButton");
        game.Step(2);

        UiTest.TapOrThrow("WatchReplayButton");
        int watched = 0;
        Assert.True(StepUntil(game, () => { watched++; return Replays.Watching == null; }, salt: 7), "the watch did not end");
        Assert.Equal(won, ReplayTests.EndLine(log));
        Assert.True(watched < driven + 400 + 300 - 250, $"the watch took {watched} frames, the drive {driven + 700}");
    }

    [Fact]
    public void ReplayFile_WatchedInTheWindow_EndsOnAPanel_ThatWatchesAgain_OrGoesToTheMenu()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-replay").FullName, "run.replay");
        var recorded = ReplayTests.RecordAutopilotRun(0, 0, 4, file, FrameCap);

        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir }.With(Replays.ReplayOption, file);
        Assert.True(Replays.WatchFile(file, out var problem), problem);
        Assert.True(game.StepUntil(() => UiTest.IsShown("ReplayEndPanel"), FrameCap), "no panel at the end of the replay");
        Assert.Equal(recorded, ReplayTests.EndLine(log));
        Assert.False(Runtime.Current.QuitRequested);
        // A watched win pays nothing and offers nothing: no day's reward pops up under the panel.
        Assert.False(UiTest.IsShown("CollectButton"));
        Assert.Contains("won", UiTest.GetText("Summary"), StringComparison.Ordinal);
        var reachable = UiTest.Reachable().Select(b => b.sceneObject.name).ToList();
        Assert.Equal(["WatchAgainButton", "ReplayMenuButton", "ReplayQuitButton"], reachable);

        UiTest.TapOrThrow("WatchAgainButton");
        Assert.True(game.StepUntil(() => !UiTest.IsShown("ReplayEndPanel") && GameManager.instance?.playerTransform != null, 600));
        Assert.True(game.StepUntil(() => UiTest.IsShown("ReplayEndPanel"), FrameCap), "no panel after watching again");
        Assert.True(2 == log.Entries.Count(e => e.Message == recorded), string.Join("\n", log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Run ended", StringComparison.Ordinal) || m.StartsWith("Watching", StringComparison.Ordinal) || m.StartsWith("Scene loaded", StringComparison.Ordinal))));

        UiTest.TapOrThrow("ReplayMenuButton");
        Assert.True(game.StepUntil(() => SceneManager.GetActiveScene().name == "Menu", 600), "not back in the menu");
        Assert.Null(Replays.Watching);
        Assert.False(Preferences.Frozen);
    }
}

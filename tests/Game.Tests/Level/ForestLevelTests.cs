using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The first pack's level played on the headless host with its real car, driven by the autopilot.</summary>
public class ForestLevelTests
{
    sealed class Forest : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly LogCapture Log = TaigaEngine.Log.Capture();

        public Forest(int mission = 0, int chapter = 0, bool start = true)
        {
            PlayerData.ResetStatics();
            new SceneObject("Profile").AddComponent<PlayerData>();
            if (!start) return;
            PlayerData.missionLevel = mission;
            PlayerData.missionSubpack = chapter;
            Game.Load("Level_Forest");
        }

        public GameManager Manager => GameManager.instance!;
        public bool Won => SceneObject.Find("WinScreen") != null;
        public bool Lost => Manager.lose_screen != null && Manager.lose_screen.activeSelf;

        public void Autopilot() => SceneObject.FindComponent<Autopilot>()!.drive = true;

        public bool DriveUntil(Func<bool> done, int frames) => Game.StepUntil(done, frames);

        public void Dispose()
        {
            Log.Dispose();
            Time.timeScale = 1f;
            Game.Dispose();
            PlayerData.ResetStatics();
        }
    }

    [Fact]
    public void FirstMission_DrivenByTheAutopilot_PaysUnlocksAndSaves()
    {
        using var forest = new Forest();
        int gold = PlayerData.Gold;
        Assert.Equal("Good morning, driver!\nThe village elder is waiting for you.\nFollow the arrow to the village square.", UiTest.GetText("MissionPanelText"));
        forest.Autopilot();

        Assert.True(forest.DriveUntil(() => forest.Won, 4000), "the autopilot did not reach the finish");

        Assert.Equal(gold + 350, PlayerData.Gold);
        Assert.Equal(0f, Time.timeScale);
        forest.Game.Step(90);
        Assert.Equal("350", UiTest.GetText("Money"));
        // What is on disk, not what is in memory.
        PlayerData.levelPackInformation = new();
        PlayerData.instance!.LoadBinaryFile();
        Assert.Equal(2, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        Assert.Equal(gold + 350, Preferences.GetInt("GoldCurrent"));

        UiTest.ClickOrThrow("NextButton");
        Assert.True(forest.DriveUntil(() => forest.Log.Contains("(SetMission) ID OF MISSION == PlayerData.missionLevel == 1"), 60));
        forest.Game.Step();
        Assert.Equal(1, PlayerData.missionLevel);
        Assert.Equal(1f, Time.timeScale);
        Assert.StartsWith("The sawmill is short of hands.", UiTest.GetText("MissionPanelText"), StringComparison.Ordinal);
    }

    [Fact]
    public void DrivingIntoTheLake_SinksTheCar()
    {
        using var forest = new Forest();
        forest.Game.Step(150);
        var lake = SceneObject.Find("Lake")!.transform.position;
        var car = forest.Manager.playerTransform!;
        car.position = lake + new Vector3(0, 2, 0);

        Assert.True(forest.DriveUntil(() => forest.Lost, 400), "the car did not sink");

        Assert.Equal("You sunk!", forest.Manager.loseText!.text);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(forest.Won);
        Assert.Equal(1, PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo.currentHighestLevel);
    }

    [Fact]
    public void TimedMission_RunningOut_EndsOnTheGameOverScreen()
    {
        using var forest = new Forest(mission: 2);
        var timer = SceneObject.FindComponent<StoryTimer>()!;
        Assert.True(timer.timerActive);
        Assert.Equal("02:00", timer.timerText!.text);
        timer.AddTime(-115);

        Assert.True(forest.DriveUntil(() => forest.Lost, 10 * 60), "time did not run out");

        Assert.Equal("Time's up!", forest.Manager.loseText!.text);
        UiTest.ClickOrThrow("LoseRestartButton");
        Assert.True(forest.DriveUntil(() => SceneObject.FindComponent<StoryTimer>() is { } t && t != timer && t.timerText!.text == "02:00", 60));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void MissionOption_WithAutopilot_FinishesTheFirstMissionFromBoot()
    {
        using var forest = new Forest(start: false);
        SceneObject.Destroy(PlayerData.instance!.sceneObject);
        forest.Game.Step();
        PlayerData.ResetStatics();
        LaunchOptions.Current = new LaunchOptions { Mission = "0:0:0", Autopilot = true, Headless = true, DataDir = forest.Game.DataDir };

        forest.Game.Load("Boot");

        Assert.True(forest.DriveUntil(() => forest.Won, 4500), "the mission was not finished");
        Assert.Contains(forest.Log.Entries, e => e.Message == "Scene loaded: Level_Forest");
    }

    public static TheoryData<int, int> Missions()
    {
        var data = new TheoryData<int, int>();
        for (int c = 0; c < 2; c++)
            for (int m = 0; m < 8; m++) data.Add(c, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void EveryMission_CanBeFinished(int chapter, int mission)
    {
        using var forest = new Forest(mission, chapter);
        forest.Autopilot();
        var timer = SceneObject.FindComponent<StoryTimer>()!;
        float clock = timer.timerActive ? timer.residualTime : float.PositiveInfinity;

        Assert.True(forest.DriveUntil(() => forest.Won || forest.Lost, 12000), "neither finished nor lost");

        Assert.True(forest.Won, "lost: " + forest.Manager.loseText?.text);
        if (timer.timerActive)
            Assert.True(timer.residualTime > clock * 0.25f, $"only {timer.residualTime} s of {clock} s left for a driver who never errs");
    }
}

/*
 * Follows a mission from its selection to its end: the text, route and marker set at the start,
 * the finish that pays, unlocks and opens the win screen, the water that loses the mission, and
 * the move to the next mission or the menu. Contacts are raised by calling OnTriggerEnter directly
 * with a tagged collider, so no car has to be driven. Tests that need certain progress set it and
 * save the profile between creating the MiniLevel and calling Start. Several read the profile back
 * with LoadData to show that a change reached the disk and not just memory.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

public class MissionFlowTests
{
    sealed class Probe : Collider;

    /// <summary>
    /// The triggers tell the car by its tag, so a bare collider will do; another tag gives a body
    /// they must ignore.
    /// </summary>
    static Probe Car(string tag = "Player") => new SceneObject("CarBody") { tag = tag }.AddComponent<Probe>();

    [Fact]
    public void SetMission_ShowsText_TracksRoute_AndPlacesTheMarker()
    {
        // Both numbers count from 0 while the text counts from 1, hence "Chapter 3 mission 4".
        // Mission 3 has the route A, B, C.
        using var level = new MiniLevel().Start(mission: 3, chapter: 2, chapters: 3);

        Assert.Equal("Chapter 3 mission 4\nGo!", level.MissionText.text);
        Assert.Equal("Chapter 3 mission 4\nGo!", level.PauseText.text);
        Assert.Equal(["A", "B", "C"], level.Tasks.currentTask!.pathPoints.Select(p => p.name));
        Assert.Equal(3, level.Manager.navigationController!.currentPath!.Count);
        var marker = level.Marker.transform;
        // The route ends at C, which is 40 by 40 in the plan, and the marker is expected at height
        // -3. Positions are compared with a small tolerance for rounding.
        Assert.True(Vector3.Distance(new Vector3(40, -3, 40), marker.position) < 1e-3f);
        // Level, facing B (due south of C).
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), marker.forward) < 1e-3f, marker.forward.ToString());
    }

    [Fact]
    public void SetMission_OutsideTheScenesMissions_DoesNothingHarmful()
    {
        // Opened before the level is built, because the error is logged during Start. Index 9 lies
        // past the eight missions, and the message counts from 1, so it names mission 10.
        using var capture = Log.Capture();
        using var level = new MiniLevel().Start(mission: 9);
        Assert.Null(level.Tasks.currentTask);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no mission 10", StringComparison.Ordinal));
    }

    [Fact]
    public void DevelopmentTeleport_ThroughTheProfile_PutsTheCarTenMetresShortOfTheFinish()
    {
        using var level = new MiniLevel().Start(mission: 0);
        var car = new SceneObject("Car").transform;
        // MiniLevel builds no car, so the manager is given a bare transform to move.
        level.Manager.playerTransform = car;

        level.Manager.TeleportToFinish();

        var finish = level.Tasks.currentTask!.pathPoints[^1].transform.position;
        // The car's forward direction is read after the move, so the check holds whichever way the
        // teleport turned it.
        Assert.True(Vector3.Distance(finish - 10f * car.forward, car.position) < 1e-3f, car.position.ToString());
    }

    [Theory]
    [InlineData(4, 4, 8, 5)]
    [InlineData(2, 4, 8, 4)]
    [InlineData(7, 7, 8, 8)]
    [InlineData(7, 8, 8, 8)]
    public void CompleteMission_UnlocksOnlyTheFrontierMission(int mission, int unlocked, int total, int expected)
    {
        using var level = new MiniLevel();
        level.Chapter.highestLevel = total;
        level.Chapter.currentHighestLevel = unlocked;
        level.Profile.SaveData();
        level.Start(mission: mission);
        PlayerData.missionLevel = mission;

        level.Tasks.CompleteMission();

        // The count rises by one, from 4 to 5 or from 7 to 8, but stays at 4 after a replay of
        // mission 2 and never passes the total of 8.
        Assert.Equal(expected, level.Chapter.currentHighestLevel);
    }

    [Fact]
    public void FinishTrigger_PaysUnlocks_AndOpensTheWinScreen()
    {
        using var level = new MiniLevel().Start(mission: 0);
        int gold = PlayerData.Gold;
        // A body that is not the player's goes in first and must leave the win screen shut.
        level.Marker.GetComponent<FinishMission>()!.OnTriggerEnter(Car("Untagged"));
        Assert.False(level.Win.sceneObject.activeSelf);

        level.Marker.GetComponent<FinishMission>()!.OnTriggerEnter(Car());

        Assert.Equal(gold + 350, PlayerData.Gold);
        Assert.Equal(2, level.Chapter.currentHighestLevel);
        Assert.True(level.Win.sceneObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(level.CommonGui.activeSelf);
        Assert.Equal(Vector3.Zero, level.Marker.transform.position);
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(0, 3, 3)]
    [InlineData(2, 3, 4)]
    [InlineData(5, 8, 8)]
    public void FinishTrigger_OpensAtMostTheMissionAfterIt(int mission, int open, int openAfter)
    {
        using var level = new MiniLevel();
        level.Chapter.currentHighestLevel = open;
        level.Profile.SaveData();
        level.Start(mission: mission);
        level.Marker.GetComponent<FinishMission>()!.OnTriggerEnter(Car());
        // Winning mission 2 with 3 open gives 4. Winning mission 0 with 3 open changes nothing,
        // since mission 1 was open already.
        Assert.Equal(openAfter, level.Chapter.currentHighestLevel);
        level.Profile.LoadData();
        Assert.Equal(openAfter, PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo.currentHighestLevel);
    }

    [Theory]
    [InlineData(0, 7, true)]
    [InlineData(0, 6, false)]
    [InlineData(3, 7, true)]
    public void FinishTrigger_OnAChaptersLastMission_OpensTheNextPack(int pack, int mission, bool opens)
    {
        using var level = new MiniLevel();
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        // The pack is selected before Chapter is used below, because Chapter looks up the selected
        // pack.
        PlayerData.missionPack = pack;
        // With every pack closed at first, the count of open ones further down shows that the win
        // opened one pack and no other.
        foreach (var p in packs) p.isAvailable = false;
        level.Chapter.currentHighestLevel = mission + 1;
        level.Profile.SaveData();
        level.Start(mission: mission);

        level.Marker.GetComponent<FinishMission>()!.OnTriggerEnter(Car());

        // The last pack has none after it, so the index is held there and the pack checked is the
        // last one itself.
        int next = Math.Min(pack + 1, packs.Count - 1);
        var now = PlayerData.levelPackInformation.levelPackInfo;
        Assert.Equal(opens, now[next].isAvailable);
        Assert.Equal(opens ? 1 : 0, now.Count(p => p.isAvailable));
        // Missions count from 0 and the open count from 1, so the mission after number 6 makes it
        // 8; after number 7 it would be 9 and is held at 8.
        Assert.Equal(Math.Min(mission + 2, 8), level.Chapter.currentHighestLevel);
        // The opened pack is on disk at once.
        level.Profile.LoadData();
        Assert.Equal(opens, PlayerData.levelPackInformation.levelPackInfo[next].isAvailable);
    }

    [Fact]
    public void WinScreen_CountsUpOnRealTime_WhilePaused()
    {
        using var level = new MiniLevel().Start(mission: 0);
        var seen = new List<int>();

        level.Win.Show(500, false);
        for (int i = 0; i < 80; i++)
        {
            // Read before the frame is stepped, so the first value is what the screen shows on
            // opening, which must be 0.
            seen.Add(int.Parse(level.Money.text, System.Globalization.CultureInfo.InvariantCulture));
            level.Game.Step();
        }

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, seen[0]);
        // Comparing the values with their own sorted order shows that the sum never runs
        // backwards.
        Assert.Equal(seen.Order(), seen);
        // A value in between proves that the sum counts up instead of jumping to 500.
        Assert.Contains(seen, v => v is > 100 and < 400);
        Assert.Equal("500", level.Money.text);
    }

    [Fact]
    public void WaterVolume_SinksTheCar_WithTheDrowningText()
    {
        using var level = new MiniLevel().Start(mission: 0);
        var water = new SceneObject("Lake").AddComponent<GameOver>();

        water.OnTriggerEnter(Car("Untagged"));
        // Longer than the 130 frames that are enough for the car below, so a delayed loss would
        // have shown by now.
        level.Game.Step(150);
        Assert.False(level.LoseScreen.activeSelf);

        water.OnTriggerEnter(Car());
        // The loss comes with a delay: not yet after 60 frames, but there after 70 more.
        level.Game.Step(60);
        Assert.False(level.LoseScreen.activeSelf);
        level.Game.Step(70);

        Assert.True(level.LoseScreen.activeSelf);
        Assert.Equal("You sank!", level.LoseText.text);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(level.CommonGui.activeSelf);
    }

    [Fact]
    public void NextLevel_OnTheChaptersLastMission_GoesToTheMenu()
    {
        using var level = new MiniLevel();
        level.Start(mission: 7);
        // Opened after Start, so the scene message waited for below can only come from NextLevel.
        using var capture = Log.Capture();

        level.Manager.NextLevel();

        // The selection stays on the last mission instead of moving to an index that has no
        // mission.
        Assert.Equal(7, PlayerData.missionLevel);
        Assert.True(PlayerData.isLoadedFromGame);
        Assert.True(level.Game.StepUntil(() => capture.Contains("Scene loaded: Menu"), 30));
    }

    [Fact]
    public void NextLevel_MovesToTheNextMission_AndSaves()
    {
        using var capture = Log.Capture();
        using var level = new MiniLevel().Start(mission: 1);
        level.Manager.NextLevel();
        Assert.Equal(2, PlayerData.missionLevel);
        Assert.Contains(capture.Entries, e => e.Message == "PlayerData.missionLevel = 2");
    }

    [Fact]
    public void SetStereringType_StoresAnyValue_AndSaves()
    {
        using var level = new MiniLevel().Start(mission: 0);
        level.Manager.SetStereringType(0);
        // Changed in memory without a save, so the 0 read back below can only have come from the
        // save made by SetStereringType.
        PlayerData.steeringType = 2;
        level.Profile.LoadData();
        Assert.Equal(0, PlayerData.steeringType);
    }
}

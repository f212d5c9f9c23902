/*
 * Wins the first mission by autopilot while the log's stream is limited to 2000 bytes, then opens
 * the preferences from the data folder again, so the gold compared is the stored amount and not
 * just the one in memory.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

public class FullDiskLogTests
{
    [Fact]
    public void WithTheLogOnADiskThatFillsUp_AMissionIsStillWon_AndItsGoldStored()
    {
        using var game = new WorldGame();
        // The run's log on a disk with 2 KB left; the other files have room.
        FileLayer.WrapWrite = FullDiskStream.For("log.txt", 2000);
        Log.OpenFile(game.DataDir);
        try
        {
            game.StartMission(0, 0, 0);
            var gm = GameManager.instance!;
            gm.GetComponent<Autopilot>()!.drive = true;
            bool done = false;
            gm.taskController!.MissionCompleted += () => done = true;
            // A loss ends the wait too, leaving done false, so it fails below without running all
            // 18000 frames.
            game.StepUntil(() => done || gm.lose_screen!.activeSelf, 60 * 300);

            Assert.True(done, "the mission was not won");
            Assert.True(new FileInfo(Path.Combine(game.DataDir, "log.txt")).Length <= 2000);
            int gold = PlayerData.Gold;
            Assert.True(gold > 0);
            Preferences.Open(game.DataDir);
            Assert.Equal(gold, Preferences.GetInt(PlayerData.GoldKey));
        }
        finally { Log.CloseFile(); }
    }
}

/*
 * Drives two hauls in the forest level from start to finish through scripted keys and checks how
 * they end. Each test opens a Forest for one mission, steps it until the car has settled, then
 * lets a KeyDriver work the keys from inside the DriveUntil condition. Gold lives in the static
 * PlayerData, so each test reads or sets it before the part that changes it.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;
using Forest = Game.Tests.Level.ForestLevelTests.Forest;

namespace Game.Tests.Level;

/// <summary>The camber on the old road below the sawmill, driven at the keys as a player drives it.</summary>
public class HaulingDriveTests
{
    /// <summary>
    /// Y is zero because FromCamber flattens the other point too, so distances are measured on the
    /// map and the height of the road does not count.
    /// </summary>
    static readonly Vector3 Camber = new(152.4f, 0f, 128.9f);

    static float FromCamber(Vector3 p) => Vector3.Distance(p with { Y = 0f }, Camber);

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void LogHaul_AtACarefulTrot_LosesALooseLogOnTheCamber_AndIsPaidForTheRest(bool strapWithT, int arrived)
    {
        using var forest = new Forest(mission: 7);
        // The trailer goes on the hitch and the load settles before the car may move.
        forest.Game.Step(200);
        if (strapWithT)
        {
            forest.Input.Tap(Key.T);
            forest.Game.Step(2);
            Assert.True(forest.Log.Contains("Load strapped"));
        }
        int gold = PlayerData.Gold;
        var load = CargoHold.Current!;
        Vector3? fellAt = null;
        // The assignment keeps only the first fall, and it records where the car was, not the log.
        load.PieceFell += () => fellAt ??= forest.Manager.playerTransform!.position;
        var driver = new KeyDriver(forest.Input, 38f);

        // The condition also does the driving: each call sets that frame's keys before it looks at
        // the result.
        Assert.True(forest.DriveUntil(() => { driver.Frame(); return forest.Won || forest.Lost; }, 60 * 180), "the haul never ended");

        Assert.True(forest.Won, "the haul was lost");
        Assert.True(forest.Log.Contains($"Cargo delivered: {arrived} of 3"));
        Assert.Equal(gold + MissionReward.ForDelivery(7, arrived, 3), PlayerData.Gold);
        if (arrived < 3) Assert.True(fellAt is { } at && FromCamber(at) < 20f, $"the log fell at {fellAt}, not on the camber");
        else Assert.Null(fellAt);
    }

    [Fact]
    public void CarThrownAcrossTheCamberFlatOut_Rolls_AndRecoverPutsItBackForItsPrice()
    {
        using var forest = new Forest(mission: 1);
        forest.Game.Step(130);
        PlayerData.Gold = 500;
        var car = forest.Manager.playerTransform!;
        var driver = new KeyDriver(forest.Input, 90f);
        int downFor = 0;
        // Flat out up the old road, and the wheel thrown to the low side on the camber.
        forest.DriveUntil(() =>
        {
            driver.Frame();
            // This must follow driver.Frame(), which sets A and D itself and would otherwise steer
            // the car back to the route.
            if (FromCamber(car.position) < 8f)
            {
                forest.Input.SetKey(Key.D, true);
                forest.Input.SetKey(Key.A, false);
            }
            // Counts frames in a row with the car tipped more than 60° (up.Y below 0.5). One frame
            // nearer upright starts the count again, so a brief lean does not pass for a roll.
            downFor = car.up.Y < 0.5f ? downFor + 1 : 0;
            return downFor > 120 || forest.Won;
        }, 60 * 40);
        driver.Release();
        Assert.True(downFor > 120, $"the car stayed on its wheels (up {car.up})");
        Assert.Equal("RECOVER  100", UiTest.GetText("RecoverButton"));

        forest.Input.Tap(Key.V);
        forest.Game.Step(2);
        Assert.Equal("Put the car back on its wheels\nfor 100 gold?", UiTest.GetText("ConfirmText"));
        // Asking costs nothing: the 100 gold goes only after Enter confirms, taking 500 to 400.
        Assert.Equal(500, PlayerData.Gold);
        forest.Input.Tap(Key.Enter);
        forest.Game.Step(180);

        Assert.Equal(400, PlayerData.Gold);
        Assert.True(car.up.Y > 0.95f, $"the car's up is {car.up}");
        Assert.True(forest.Log.Contains("Recovered: the car is back on its wheels"));
    }
}

/*
 * Damages a tyre in a running forest level and checks that the tyre lamp lights, then restarts the
 * mission with F5 and checks that wear and lamp start clean.
 */
using TaigaEngine;
using Xunit;
using Forest = Game.Tests.Level.ForestLevelTests.Forest;

namespace Game.Tests.Level;

public class WearInLevelTests
{
    [Fact]
    public void Damage_LightsItsLamp_AndIsGoneWhenTheMissionStartsAgain()
    {
        using var forest = new Forest();
        forest.Game.Step(130);
        var lamps = SceneObject.FindComponent<DamageLamps>()!;
        Assert.False(lamps.tyreLamp!.lit || lamps.suspensionLamp!.lit || lamps.engineLamp!.lit);
        forest.Manager.playerTransform!.GetComponent<CarWear>()!.Damage(CarModule.Tyre, null, 40f);
        forest.Game.Step(2);
        Assert.True(lamps.tyreLamp.lit);
        Assert.False(lamps.engineLamp.lit);

        // Kept so the wait below can tell the new manager from this one; without the comparison it
        // could end on the old mission, before the restart.
        var first = forest.Manager;
        forest.Input.Tap(Key.F5);
        Assert.True(forest.Game.StepUntil(() => GameManager.instance is { } gm && gm != first && gm.playerTransform != null, 600), "the mission did not start again");
        forest.Game.Step(2);
        Assert.False(GameManager.instance!.playerTransform!.GetComponent<CarWear>()!.AnyDamage);
        Assert.False(SceneObject.FindComponent<DamageLamps>()!.tyreLamp!.lit);
    }
}

/*
 * Drives a car from z = -20 through a bush at the origin and checks the bush's pose while it is
 * pressed down and after it recovers.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class BushTests
{
    [Theory]
    [InlineData("Templates/Level/Bush")]
    [InlineData("Templates/Level/SnowBush")]
    public void ACarDrivesThroughABush_ItBowsAwayAndFlattens_ThenSpringsBackUp_WithoutStoppingTheCar(string template)
    {
        using var rig = new CarRig();
        rig.Spawn(z: -20);
        // Manager takes over the rig's current car, so it must follow Spawn.
        rig.Manager();
        var bush = SceneObject.Instantiate(template).GetComponent<Bush>()!;
        bush.transform.position = Vector3.Zero;
        var shrub = bush.transform.Find("Shrub")!;
        rig.Rcc.throttleInput = 0.6f;

        Assert.True(rig.Game.StepUntil(() => bush.bent > 0.9f, 900));
        Assert.True(shrub.localScale.Y < 0.7f);
        // Bowed away from the car, which comes from behind it (-z): the top leans towards +z.
        Assert.True(Vector3.Transform(Vector3.UnitY, shrub.localRotation).Z > 0.5f);

        Assert.True(rig.Game.StepUntil(() => rig.Car.transform.position.Z > 15f, 900), "the bush stopped the car");
        // Waiting for exactly zero, not merely a small bend, is what lets the rotation and scale
        // below be compared without a tolerance.
        Assert.True(rig.Game.StepUntil(() => bush.bent == 0f, 600));
        Assert.Equal(Quaternion.Identity, shrub.localRotation);
        Assert.Equal(Vector3.One, shrub.localScale);
    }
}

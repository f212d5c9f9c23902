using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

/// <summary>A dead tree the car runs into falls as a body of its own: one the car pushes past and drives on from.</summary>
public class FelledTreeTests
{
    // Head-on and off to either side of the nose, at a crawl and at speed.
    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(0f, 35f)]
    [InlineData(0.7f, 25f)]
    [InlineData(-0.7f, 35f)]
    public void CarThatFellsATree_IsFreeToDriveOn_WithinSeconds(float aside, float kmh)
    {
        using var rig = new CarRig().Spawn(z: -200);
        var start = rig.Car.transform.position;
        var tree = SceneObject.Instantiate("Templates/Level/DeadTree");
        var at = start + new Vector3(aside, 0, 9f);
        tree.transform.position = at with { Y = rig.Ground.SampleHeight(at.X, at.Z) };
        rig.Game.Step();
        var trunk = tree.transform.Find("Trunk")!.sceneObject;
        rig.Body.velocity = rig.Car.transform.forward * (kmh / 3.6f);
        rig.Rcc.throttleInput = 1f;
        Assert.True(rig.Game.StepUntil(() => trunk.GetComponent<Rigidbody>() != null, 120), "the car did not fell the tree");
        // A nine-metre dead trunk: a few hundred kilograms, well under the car's weight.
        Assert.InRange(trunk.GetComponent<Rigidbody>()!.mass, 250f, 700f);
        var hit = rig.Car.transform.position;

        // On at full throttle: moving again at once, pushing the falling tree, and soon well on.
        rig.Drive(2f);
        Assert.True(rig.Car.transform.position.Z - hit.Z > 1f, $"the car is held where it hit the tree: {rig.Car.transform.position}");
        rig.Drive(2f);
        Assert.True(rig.Car.transform.position.Z - hit.Z > 3f, $"the car is pinned at {rig.Car.transform.position}, {rig.Car.transform.position.Z - hit.Z:0.0} m on from the hit");
        rig.Drive(2f);
        // A glancing hit leaves the trunk under a front wheel for a moment: the car climbs off it rather than speeding away.
        Assert.True(rig.Car.transform.position.Z - hit.Z > 5f, $"the car is still by the tree at {rig.Car.transform.position}");
        Assert.True(rig.Car.transform.up.Y > 0.7f, $"the car rolled over the tree: up {rig.Car.transform.up}");
    }
}

using Xunit;

namespace Game.Tests.Vehicle;

/// <summary>A car can be rolled by driving too fast across a steep camber, and is not by driving it gently.</summary>
public class RollOverTests
{
    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Flat ground with a 30 m stretch (z 0 to 30) leaning 28° across a 9 m width, its low side to the east, and
    /// its lean coming in over a couple of metres, as a road's steep camber would.
    /// </summary>
    static float Camber(float x, float z) =>
        -x * MathF.Tan(28f * MathF.PI / 180f) * (1 - Smooth(-1.5f, 1f, MathF.Abs(x) - 4.5f)) * (1 - Smooth(-1.5f, 1f, MathF.Abs(z - 15f) - 15f));

    [Theory]
    [InlineData(38f, false)]
    [InlineData(55f, false)]
    [InlineData(70f, true)]
    public void DrivenAcrossASteepCamber_RollsOnlyWhenTakenFast(float kmh, bool rolls)
    {
        using var rig = new CarRig(Camber, cell: 1f).Spawn(z: -110);
        float lowest = 1f;
        for (int frame = 0; frame < 60 * 30 && rig.Car.transform.position.Z < 60f; frame++)
        {
            rig.Rcc.throttleInput = rig.Rcc.speed < kmh ? 1f : 0f;
            rig.Game.Step();
            if (rig.Car.transform.position.Z > -5f) lowest = MathF.Min(lowest, rig.Car.transform.up.Y);
        }
        rig.Seconds(2f);
        if (rolls) Assert.True(lowest < 0f, $"taken at {kmh} km/h the car leant to an up of {lowest:F2} and came back");
        else Assert.True(lowest > 0.5f && rig.Car.transform.up.Y > 0.9f, $"taken at {kmh} km/h the car leant to an up of {lowest:F2}");
    }
}

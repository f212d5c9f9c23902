using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

/// <summary>The car templates draw their generated meshes: body, lamps the lights look for, and round wheels.</summary>
public class CarModelTests
{
    public static TheoryData<CarType> Cars() => new(Enum.GetValues<CarType>());

    static MeshRenderer Drawn(Transform root, string path)
    {
        var t = root.Find(path);
        Assert.True(t != null, "no " + path);
        var r = t.sceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshShape.Custom, r.shape);
        Assert.NotNull(r.mesh);
        Assert.Null(r.mesh.Validate());
        return r;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void CarTemplate_HasBodyLampsAndTreadedWheels(CarType type)
    {
        using var g = new TestGame();
        using var log = Log.Capture();
        var car = Resources.LoadTemplate("Cars/" + type)!.transform;
        var body = Drawn(car, "Body/Shell").mesh!;
        Assert.InRange(body.triangles.Length / 3, 200, 2500);
        Assert.True(car.Find("Body/Headlight")!.forward.Z > 0.99f);
        Assert.True(car.Find("Body/TailLight")!.forward.Z < -0.99f);
        Drawn(car, "Body/Headlight");
        Drawn(car, "Body/TailLight");
        foreach (var w in new[] { "FL", "FR", "RL", "RR" })
        {
            var wheel = Drawn(car, w + "_Model/Wheel");
            // The rim faces outwards on both sides of the car.
            float side = MathF.Sign(car.Find(w + "_Model")!.localPosition.X);
            Assert.True(wheel.transform.right.X * side > 0.99f, w + " rim faces inwards");
            var m = wheel.mesh!;
            // Round enough: the tread's outermost corners lie on the tyre's circle at 24 or more angles.
            var r = m.bounds.extents.Y;
            var angles = m.vertices.Where(v => MathF.Abs(MathF.Sqrt(v.Y * v.Y + v.Z * v.Z) - r) < 0.005f)
                .Select(v => MathF.Round(MathF.Atan2(v.Z, v.Y) * 100)).Distinct().Count();
            Assert.True(angles >= 24, $"{type} {w}: {angles} tread corners");
        }
        Assert.False(log.Contains("", LogLevel.Error));
    }
}

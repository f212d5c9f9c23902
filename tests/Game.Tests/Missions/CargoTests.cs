using System.Numerics;
using Game.Tests.Vehicle;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

/// <summary>A load on a real car: what keeps it on the bed and what throws it off.</summary>
public class CargoTests
{
    /// <summary>The pieces of those templates on the rig's car, loose, just loaded.</summary>
    static CargoHold Loaded(CarRig rig, params string[] templates)
    {
        var hold = new SceneObject("Cargo").AddComponent<CargoHold>();
        hold.pieces = templates.Select(t => SceneObject.Instantiate("Templates/Level/" + t).GetComponent<CargoPiece>()).ToArray();
        hold.Load(rig.Car.GetComponent<CargoBed>()!);
        return hold;
    }

    static CargoHold LoadOn(CarRig rig, params string[] templates)
    {
        var hold = Loaded(rig, templates);
        // The bed holds the load while the car settles.
        rig.Seconds(2.5f);
        Assert.Equal(templates.Length, hold.OnBoard);
        return hold;
    }

    /// <summary>Drives at about the given speed (km/h) for a while, steering as given.</summary>
    static void Cruise(CarRig rig, float kmh, float seconds, float steer = 0f)
    {
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            rig.Rcc.throttleInput = rig.Rcc.speed < kmh - 2f ? 1f : rig.Rcc.speed < kmh ? 0.3f : 0f;
            rig.Rcc.steerInput = steer;
            rig.Game.Step();
        }
    }

    [Theory]
    [InlineData("UAZ_stock")]
    [InlineData("uaz_pickup_1")]
    [InlineData("Uaz_buxanka_3")]
    public void LooseLoad_At40KmhOnFlatGround_StaysOn(string car)
    {
        using var rig = new CarRig().Spawn(car, z: -400);
        var hold = LoadOn(rig, "CargoCrate", "CargoCrate", "CargoBarrel", "CargoHay");
        Cruise(rig, 40f, 12f);
        Assert.InRange(rig.Rcc.speed, 34f, 46f);
        // And through a long bend.
        Cruise(rig, 40f, 4f, steer: 0.05f);
        Assert.Equal(4, hold.OnBoard);
        Assert.False(hold.AnyLoose && hold.pieces.Any(p => p!.slide.Length() > 0.5f), "the load is still sliding");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_WhenTheCarRolls_FallsOff_StrappedOrNot(bool strapped)
    {
        using var rig = new CarRig().Spawn();
        var hold = LoadOn(rig, "CargoCrate", "CargoLog", "CargoCrate");
        if (strapped) hold.Strap();
        Assert.Equal(strapped, !hold.AnyLoose);
        int fell = 0;
        hold.PieceFell += () => fell++;
        // Tipped over onto its roof.
        var t = rig.Car.transform;
        t.SetPositionAndRotation(t.position + new Vector3(0, 2.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 3.0f));
        rig.Body.velocity = Vector3.Zero;
        rig.Seconds(3f);
        Assert.True(rig.Car.transform.up.Y < 0.5f, $"the car did not roll: up {rig.Car.transform.up}");
        Assert.Equal(0, hold.OnBoard);
        Assert.Equal(3, fell);
        // On the ground, clear of the car, not under it.
        foreach (var p in hold.pieces)
            Assert.True(p!.transform.position.Y > rig.Ground.SampleHeight(p.transform.position.X, p.transform.position.Z) - 0.3f, p.kind + " went into the ground");
    }

    // Ground that falls away across the car's way at the given angle: the car faces +Z and leans to its right.
    static Func<float, float, float> SideSlope(float degrees) => (x, _) => -x * MathF.Tan(degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void OnASteepSideSlope_ALooseLoadSlidesOff_AndAStrappedOneStays(bool strapped, int staysOn)
    {
        using var rig = new CarRig(SideSlope(27f)).Spawn(z: -300);
        var hold = Loaded(rig, "CargoCrate", "CargoCrate", "CargoBarrel");
        if (strapped) hold.Strap();
        rig.Rcc.brakeInput = 1f;
        rig.Seconds(8f);
        Assert.InRange(MathF.Abs(rig.Car.transform.right.Y), 0.3f, 0.7f);
        Assert.Equal(staysOn, hold.OnBoard);
        // Those that slid went off on the low side.
        foreach (var p in hold.pieces.Where(p => !p!.onBoard))
            Assert.True(p!.transform.position.X > rig.Car.transform.position.X, p.kind + " fell off uphill");
    }

    [Fact]
    public void OnAGentleSideSlope_ALooseLoadStaysOn()
    {
        using var rig = new CarRig(SideSlope(12f)).Spawn(z: -300);
        var hold = LoadOn(rig, "CargoCrate", "CargoCrate", "CargoBarrel");
        rig.Rcc.brakeInput = 1f;
        rig.Seconds(6f);
        Assert.Equal(3, hold.OnBoard);
    }

    [Fact]
    public void Strap_WhileMoving_IsRefused_AndStandingTogglesIt()
    {
        using var rig = new CarRig().Spawn(z: -400);
        var hold = LoadOn(rig, "CargoCrate", "CargoCrate");
        Cruise(rig, 20f, 4f);
        hold.Strap();
        Assert.True(hold.AnyLoose);
        rig.Rcc.throttleInput = 0f;
        rig.Rcc.brakeInput = 1f;
        rig.Seconds(5f);
        hold.Strap();
        Assert.False(hold.AnyLoose);
        hold.Strap();
        Assert.True(hold.AnyLoose);
    }

    // A piece that fell beside the car is loaded back by the strap key while the car stands; one that went into
    // deep water is gone.
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void FallenPiece_IsLoadedBackByTheStrapKey_UnlessItSankInDeepWater(bool water, int afterStrap)
    {
        using var rig = new CarRig().Spawn(z: -400);
        var hold = LoadOn(rig, "CargoCrate", "CargoBarrel");
        if (water)
        {
            // Deep water all round the car, below the roof: what falls off lands in it.
            var pond = new SceneObject("Pond");
            pond.transform.position = rig.Car.transform.position + new Vector3(0, -0.5f, 0);
            var box = pond.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(20, 2, 20);
            pond.AddComponent<GameOver>();
        }
        var barrel = hold.pieces[1]!;
        hold.Unload(barrel);
        Assert.Equal(1, hold.OnBoard);
        rig.Seconds(2f);
        Assert.True(water == barrel.lost, $"barrel at {barrel.transform.position}, car at {rig.Car.transform.position}, body {barrel.GetComponent<Rigidbody>() != null}");
        Assert.Equal(water ? 1 : 0, hold.Lost);
        hold.Strap();
        Assert.Equal(afterStrap, hold.OnBoard);
        Assert.False(hold.AnyLoose);
    }
}

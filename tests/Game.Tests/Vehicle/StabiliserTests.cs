/*
 * Checks how KostilBody corrects a rigid body's sudden changes of speed and its spin, and that
 * CarWheelRotator turns a model at its wheel's rate. Floating builds a body free of gravity and
 * drag, so a change of velocity can be put down to the component. Each frame is one physics step,
 * and the tests count frames to land on the component's alternating samples and checks.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class StabiliserTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    static (TestGame g, Rigidbody rb, KostilBody k) Floating(Vector3 velocity)
    {
        var g = new TestGame();
        g.Host.DeltaTime = Time.fixedDeltaTime; // one physics step a frame
        var o = new SceneObject("Crate");
        // Kept inactive while it is put together, so the component first wakes with the body and
        // the old velocity already in place.
        o.SetActive(false);
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0;
        rb.angularDrag = 0;
        var k = o.AddComponent<KostilBody>();
        k.oldVelosVector3 = velocity;
        o.SetActive(true);
        rb.velocity = velocity;
        // Start again from a sample of the moving body; the kept velocity stays.
        k.enabled = false;
        k.enabled = true;
        return (g, rb, k);
    }

    /// <summary>
    /// Starting from 10, a jump of 0.4 is kept, one of 0.7 ends at 9 (0.9 of the old speed) and one
    /// of 2 ends at 8.1 (0.9 of 9).
    /// </summary>
    [Theory]
    [InlineData(10.4f, 10.4f)]
    [InlineData(10.7f, 9f)]
    [InlineData(12f, 8.1f)]
    public void VelocityJumps_AreKeptOrDamped(float jumpTo, float expected)
    {
        var (g, rb, _) = Floating(new Vector3(10, 0, 0));
        using var _g = g;
        g.Step(); // the check after the first sample: no jump
        rb.velocity = new Vector3(jumpTo, 0, 0);
        g.Step(); // sample
        g.Step(); // check
        Assert.Equal(expected, rb.velocity.X, 2);
    }

    [Fact]
    public void SpinAboutTheVerticalAxis_IsCutToTheLimit_OtherAxesUntouched()
    {
        var (g, rb, k) = Floating(Vector3.Zero);
        using var _g = g;
        rb.angularVelocity = new Vector3(0.2f, 0.3f, -0.25f);
        g.Step(2);
        var w = rb.angularVelocity;
        Assert.Equal(k.angularChange, w.Y, 3);
        Assert.InRange(w.X, 0.19f, 0.2f);
        Assert.InRange(w.Z, -0.25f, -0.24f);
    }

    [Fact]
    public void Trailer_FreezesWhileItsCarStandsStill()
    {
        var (g, rb, k) = Floating(Vector3.Zero);
        using var _g = g;
        var car = new SceneObject("Car").AddComponent<Rigidbody>();
        car.useGravity = false;
        k.isTrailer = true;
        k.carRigidbody = car;
        rb.angularVelocity = new Vector3(0.05f, 0.05f, 0);
        g.Step(2);
        Assert.True(rb.freezeRotation);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        // A moving car must release the freeze; the two steps again cover a sample and a check.
        car.velocity = new Vector3(0, 0, 2);
        g.Step(2);
        Assert.False(rb.freezeRotation);
    }

    [Fact]
    public void WheelRotator_TurnsAModelOneTurnASecondAtSixtyRpm()
    {
        using var rig = new CarRig().Spawn();
        var model = new SceneObject("Model").transform;
        var wheel = rig.Rcc.RearLeftWheel!.wheelCollider;
        var rot = new SceneObject("Rotator").AddComponent<CarWheelRotator>();
        rot.WheelsWithoutSteer.Add(model);
        rot.wheelColliders.Add(wheel);
        // Roll the car at one wheel circumference a second.
        float v = 2 * MathF.PI * wheel.radius;
        rig.Body.velocity = rig.Car.transform.forward * v;
        rig.Game.Step(2);
        Assert.InRange(wheel.rpm, 55f, 62f);
        float perFrame = wheel.rpm / 60f * 360f * Time.deltaTime;
        var before = model.localRotation;
        rig.Game.Step();
        // The dot product of two unit quaternions is the cosine of half the angle between them.
        // Abs is needed because q and -q are the same rotation, and Clamp keeps rounding just
        // above 1 from making Acos return NaN.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, model.localRotation)), 0, 1)) * MathX.Rad2Deg;
        Assert.InRange(turned, perFrame * 0.9f, perFrame * 1.1f);
    }
}

using System.Numerics;
using Engine.Tests.Physics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Vehicle;

public class CarInputTests
{
    sealed class Rig : IDisposable
    {
        public readonly TestEngine Engine = new();
        public readonly ScriptedInput Input = ScriptedInput.Install();
        public readonly CarController Car;

        public Rig()
        {
            PhysicsTests.FlatGround(n: 64, cell: 4f);
            Car = TestCar.Build(new Vector3(0, 1, 0));
            Car.externalInput = false;
            Engine.Step(60);
        }

        public void Dispose()
        {
            TaigaEngine.Input.UseDevice(null);
            Engine.Dispose();
        }
    }

    [Fact]
    public void Keyboard_DrivesBrakesReversesAndSteers()
    {
        using var r = new Rig();
        r.Input.SetKey(Key.W, true);
        r.Input.SetKey(Key.D, true);
        r.Engine.Step(60);
        Assert.Equal(1f, r.Car.throttleInput);
        Assert.Equal(1f, r.Car.steerInput);
        Assert.True(r.Car.forwardSpeed > 5f);
        Assert.True(r.Car.FrontLeftWheel!.wheelCollider.steerAngle > 5f);
        r.Input.SetKey(Key.W, false);
        r.Input.SetKey(Key.D, false);
        // The back key brakes a moving car, then backs it up from a standstill.
        r.Input.SetKey(Key.S, true);
        r.Engine.Step();
        Assert.False(r.Car.reverse);
        Assert.Equal(1f, r.Car.brakeInput);
        r.Engine.Step(240);
        Assert.True(r.Car.reverse);
        Assert.True(r.Car.forwardSpeed < -2f);
    }

    [Fact]
    public void Gamepad_TriggersAndStick_DriveTheCar()
    {
        using var r = new Rig();
        r.Input.gamepadConnected = true;
        r.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        r.Input.SetGamepadAxis(GamepadAxis.LeftX, -0.6f);
        r.Engine.Step(60);
        Assert.Equal(0.8f, r.Car.throttleInput, 3);
        Assert.Equal(-0.6f, r.Car.steerInput, 3);
        Assert.True(r.Car.forwardSpeed > 3f);
    }

    [Fact]
    public void TiltSteering_FollowsTheDevice_WhenSwitchedOn()
    {
        using var r = new Rig();
        r.Input.acceleration = new Vector3(0.4f, 0, -1);
        r.Engine.Step();
        Assert.Equal(0f, r.Car.steerInput);
        r.Car.useAccelerometerForSteering = true;
        r.Engine.Step();
        Assert.True(r.Car.steerInput > 0.5f);
    }
}

/*
 * Checks how keys, gamepad, stick settings and device tilt become throttle, brake and steering on
 * a simulated car. A test creates a Rig, which starts the engine, installs scripted input and lets
 * a car settle on flat ground. It then changes the input or ControlSettings, steps the engine and
 * reads the controller's inputs or its speed. Disposing the Rig detaches the scripted device
 * before the engine goes away.
 */
using System.Numerics;
using Engine.Tests.Physics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Vehicle;

public class CarInputTests
{
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run in this order, so the engine exists before the scripted device is
        /// installed.
        /// </summary>
        public readonly TestEngine Engine = new();
        public readonly ScriptedInput Input = ScriptedInput.Install();
        public readonly CarController Car;

        public Rig()
        {
            PhysicsTests.FlatGround(n: 64, cell: 4f);
            Car = TestCar.Build(new Vector3(0, 1, 0));
            // TestCar turns external input on; with it off, the controller takes its values from
            // the input device.
            Car.externalInput = false;
            // The car is placed at height 1, and these steps let it drop and come to rest before a
            // test begins.
            Engine.Step(60);
        }

        public void Dispose()
        {
            // Written in full because the field named Input hides the engine's class here.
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
        // One step is too short to stop the car, so the back key must still mean brake and not
        // reverse.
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
        // Past the dead zone the stick's travel is spread over the whole range: no jump at its edge.
        float dz = ControlSettings.StickDeadZone;
        // The push beyond the dead zone is divided by the travel that remains, which gives 0 at
        // the zone's edge and 1 at full push. The minus sign keeps the direction to the left.
        Assert.Equal(-(0.6f - dz) / (1f - dz), r.Car.steerInput, 3);
        Assert.True(r.Car.forwardSpeed > 3f);
    }

    [Theory]
    [InlineData(0.1f, 0.15f, 1f, 0f)]   // inside the dead zone
    [InlineData(0.6f, 0f, 1f, 0.6f)]    // no dead zone: as pushed
    [InlineData(0.6f, 0.2f, 1f, 0.5f)]  // (0.6 - 0.2) / 0.8
    [InlineData(0.6f, 0.2f, 2f, 1f)]    // twice as sensitive, capped at full lock
    [InlineData(0.3f, 0f, 0.5f, 0.15f)]
    public void StickSteering_FollowsDeadZoneAndSensitivity(float stick, float deadZone, float sensitivity, float steer)
    {
        using var r = new Rig();
        ControlSettings.DeadZone.value = deadZone;
        ControlSettings.Sensitivity.value = sensitivity;
        r.Input.SetGamepadAxis(GamepadAxis.LeftX, stick);
        r.Engine.Step(2);
        Assert.Equal(steer, r.Car.steerInput, 3);
    }

    [Fact]
    public void KeySteering_EasesToFullLock_AndBack_AtTheChosenSpeeds()
    {
        using var r = new Rig();
        ControlSettings.KeySteerSpeed.value = 2f;   // full lock in half a second
        ControlSettings.KeySteerReturn.value = 4f;  // straight again in a quarter
        r.Input.SetKey(Key.D, true);
        r.Engine.Step(15);
        // With steps of 1/60 second, 15 of them at rate 2 give 0.5; the range leaves room for a
        // step or two.
        Assert.InRange(r.Car.steerInput, 0.4f, 0.6f);
        r.Engine.Step(30);
        Assert.Equal(1f, r.Car.steerInput);
        r.Input.SetKey(Key.D, false);
        r.Engine.Step(8);
        // On the same reckoning, 8 steps at rate 4 take off about 0.53 and leave about 0.47.
        Assert.InRange(r.Car.steerInput, 0.3f, 0.6f);
        // Ten more steps are enough to pass zero, so the exact check shows that the return stops
        // at centre without swinging left.
        r.Engine.Step(10);
        Assert.Equal(0f, r.Car.steerInput);
    }

    [Fact]
    public void TiltSteering_FollowsTheDevice_WhenSwitchedOn()
    {
        using var r = new Rig();
        r.Input.acceleration = new Vector3(0.4f, 0, -1);
        r.Engine.Step();
        // The tilt is already present but must have no effect until the option is switched on.
        Assert.Equal(0f, r.Car.steerInput);
        r.Car.useAccelerometerForSteering = true;
        r.Engine.Step();
        // A tilt of 0.4 must steer by more than 0.5, so the reading is amplified rather than
        // passed straight through.
        Assert.True(r.Car.steerInput > 0.5f);
    }
}

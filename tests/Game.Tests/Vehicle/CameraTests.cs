/*
 * Checks the orbit camera's angles, drag and zoom, the shake and rotation helpers, and the follow
 * camera and view switching around a real car. The orbit tests share OrbitRig, which builds a
 * target and a main camera and feeds scripted input; the car tests build on CarRig instead. Input
 * set between steps is read on the next Game.Step, so the number of steps is part of what each
 * test asserts.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class CameraTests
{
    /// <summary>
    /// A minimal orbit scene: an empty object as target, and a main camera whose starting angles
    /// are pitch 10 and yaw 30.
    /// </summary>
    sealed class OrbitRig : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly OrbitCamera Orbit;
        /// <summary>
        /// Field initializers run in written order before the constructor body, so the game exists
        /// first and the scripted input is in place before the scene is built.
        /// </summary>
        public readonly ScriptedInput Input = ScriptedInput.Install();

        public OrbitRig()
        {
            var target = new SceneObject("Car");
            var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.rotation = MathX.Euler(10, 30, 0);
            Orbit = cam.AddComponent<OrbitCamera>();
            // The target and the camera's rotation are set before Init, which takes its starting
            // angles from the main camera.
            Orbit.target = target.transform;
            Orbit.Init();
            Game.Step();
        }

        public void Dispose()
        {
            // The input device is set through a static class and so is not tied to this rig's
            // lifetime. The namespace is spelled out because the rig's own Input field hides the
            // class name here.
            TaigaEngine.Input.UseDevice(null);
            Game.Dispose();
        }
    }

    [Fact]
    public void Init_StartsFromTheMainCamerasAngles()
    {
        using var r = new OrbitRig();
        Assert.Equal(30f, r.Orbit.yaw, 2);
        // Yaw is taken over as it is, but pitch starts 2 × 8 degrees above the camera's own 10, at
        // 26.
        Assert.Equal(10f + 2f * 8f, r.Orbit.pitch, 2);
        Assert.NotNull(r.Orbit.transform.Find("CamStartPosition"));
    }

    [Fact]
    public void Drag_IgnoresItsFirstFrame_ThenTurnsByTheFixedStep()
    {
        using var r = new OrbitRig();
        r.Input.SetAxis("HorizontalTouch", 1f);
        r.Input.SetMouseButton(0, true);
        r.Game.Step();
        // The frame in which the button goes down only starts the drag, so yaw is still 30
        // although the axis is already at 1.
        Assert.Equal(30f, r.Orbit.yaw, 3);
        r.Game.Step();
        Assert.Equal(35f, r.Orbit.yaw, 3);
    }

    [Theory]
    [InlineData(1f, false, 5f, 0.6f)]
    [InlineData(2f, false, 10f, 1.2f)]
    [InlineData(0.5f, true, 2.5f, -0.3f)]
    public void Turning_FollowsTheCameraSensitivity_AndInvertY(float sensitivity, bool invert, float yawStep, float pitchStep)
    {
        using var r = new OrbitRig();
        ControlSettings.CameraSpeed.value = sensitivity;
        ControlSettings.CameraInvert.value = invert ? 1f : 0f;
        r.Input.SetAxis("HorizontalTouch", 1f);
        r.Input.SetMouseButton(0, true);
        // Frame one starts the drag and frame two turns by 5 degrees times the sensitivity: 2
        // gives 10, and 0.5 gives 2.5. Inversion leaves yaw alone.
        r.Game.Step(2);
        Assert.Equal(30f + yawStep, r.Orbit.yaw, 3);
        // Clears the axis and releases the button for a frame, so the next press starts a new drag
        // that only the mouse moves.
        r.Input.ClearAxis("HorizontalTouch");
        r.Input.SetMouseButton(0, false);
        r.Game.Step();
        // A mouse drag of two pixels up the screen (the press itself only starts it).
        float pitch = r.Orbit.pitch;
        r.Input.SetMouseButton(0, true);
        r.Game.Step();
        // Pitch changes by 0.3 degrees per pixel times the sensitivity: two pixels give 0.6 at 1,
        // 1.2 at 2, and -0.3 at 0.5 with inversion.
        r.Input.mousePosition += new Vector2(0, 2);
        r.Game.Step();
        Assert.Equal(pitch + pitchStep, r.Orbit.pitch, 3);
    }

    /// <summary>
    /// A negative vertical axis raises the pitch to its upper limit of 80, a positive one lowers it
    /// to -5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 80f)]
    [InlineData(1f, -5f)]
    public void Pitch_StaysWithinItsLimits(float axis, float limit)
    {
        using var r = new OrbitRig();
        r.Input.SetAxis("VerticalTouch", axis);
        r.Input.SetMouseButton(0, true);
        // Two seconds of holding is long enough to run from the starting 26 degrees into either
        // limit, so the result shows the clamp and not the turning rate.
        r.Game.Step(120);
        Assert.Equal(limit, r.Orbit.pitch, 3);
    }

    [Fact]
    public void Pinch_HundredPixelsCloser_MovesFiftyUnitsOut_WithinTheZoomLimits()
    {
        using var r = new OrbitRig();
        // Lifts the far limit out of the way, so the first half measures the zoom step without
        // clamping.
        r.Orbit.maxDist = 1000;
        r.Input.mousePosition = new Vector2(640, 360);
        r.Input.SetMouseButton(1, true);
        r.Game.Step(); // the pinch's first frame starts it
        r.Input.mousePosition = new Vector2(640, 410);
        r.Game.Step();
        // The 50-pixel mouse move with button 1 held adds fifty units to a starting distance of
        // 10.
        Assert.Equal(60f, r.Orbit.distance, 2);
        // Lowering the limit below the current distance must pull the camera in from 60 to 50
        // without any further mouse movement.
        r.Orbit.maxDist = 50;
        r.Game.Step(2);
        Assert.Equal(50f, r.Orbit.distance, 2);
    }

    [Fact]
    public void CameraShakeWithoutRadius_StaysPut_AndRotationTurnsAtItsSpeed()
    {
        using var g = new TestGame();
        var o = new SceneObject("Shaker");
        o.transform.position = new Vector3(1, 2, 3);
        var shake = o.AddComponent<CameraShake>();
        // With both radii at zero the shake has no room to move, so the position must match
        // exactly.
        shake.bigRadius = shake.smallRadius = 0;
        var turn = new SceneObject("Turner").AddComponent<CameraRotation>();
        turn.InGarage(false);
        g.Step(60);
        Assert.Equal(new Vector3(1, 2, 3), o.transform.position);
        // Sixty steps are one second, so outside the garage the turn runs at 30 degrees per
        // second; precision 0 compares whole degrees.
        Assert.Equal(30f, turn.transform.eulerAngles.Y, 0);
        turn.InGarage(true);
        Assert.Equal(70f, turn.speed);
        g.Step(300);
        // The angle is read back in the 0 to 360 range, so -75 degrees appears as 285.
        Assert.Equal(360f - 75f, turn.transform.eulerAngles.Y, 0);
    }

    [Fact]
    public void CameraManager_CyclesViews_AndACounterPastTheEndReturnsToTheFollowView()
    {
        using var rig = new CarRig().Spawn();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CarCamera>();
        follow.playerCar = rig.Car.transform;
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.target = rig.Car.transform;
        // Only the follow view is left running, to match the manager's starting counter of 0.
        orbit.enabled = false;
        var manager = cam.AddComponent<CarCameraManager>();
        rig.Game.Step(30);
        // The follow view sits behind and above the car, over the ground.
        var back = rig.Car.transform.InverseTransformPoint(cam.transform.position);
        // Measured in the car's own axes, where +Z is ahead: the camera is more than four units
        // behind and more than one above.
        Assert.True(back.Z < -4 && back.Y > 1);

        manager.ChangeCamera();
        rig.Game.Step();
        Assert.Equal(1, manager.cameraChangeCount);
        var mount = rig.Car.transform.Find("CockpitCamera")!;
        // In view 1 the camera sits on the car's CockpitCamera mount, within a centimetre after a
        // single frame.
        Assert.True(Vector3.Distance(mount.position, cam.transform.position) < 0.01f);
        manager.ChangeCamera();
        manager.ChangeCamera();
        Assert.Equal(3, manager.cameraChangeCount);
        Assert.True(orbit.enabled);
        Assert.False(follow.enabled);

        // Forces the counter beyond the existing views; the next change must wrap it to 0 and swap
        // the enabled components back.
        manager.cameraChangeCount = 10;
        manager.ChangeCamera();
        Assert.Equal(0, manager.cameraChangeCount);
        Assert.True(follow.enabled);
        Assert.False(orbit.enabled);
    }

    [Fact]
    public void FollowCamera_NeverSinksUnderTheGround()
    {
        // The ground is flat ahead of the origin and climbs behind it at 0.6 per unit, so at z =
        // -5 it is 3 units high. The car at z = 3 looks away from the slope, which puts the
        // trailing camera over rising ground.
        using var rig = new CarRig((x, z) => z > 0 ? 0f : -z * 0.6f).Spawn(z: 3);
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CarCamera>();
        follow.playerCar = rig.Car.transform;
        // A low camera height makes the terrain, not the normal offset, decide where the camera
        // ends up.
        follow.height = 0.5f;
        rig.Game.Step(60);
        var p = cam.transform.position;
        Assert.True(p.Y >= rig.Ground.SampleHeight(p) + follow.groundClearance - 0.01f);
    }

    [Theory]
    [InlineData(0f, 180f)]
    [InlineData(0f, 90f)]
    [InlineData(-25f, 100f)]
    [InlineData(25f, 135f)]
    public void FollowCamera_StaysOutOfATippedCar_EvenPulledInFrontOfATree(float pitch, float roll)
    {
        using var rig = new CarRig().Spawn();
        // Kinematic, so physics neither drops the car nor rolls it out of the pose set below.
        rig.Body.isKinematic = true;
        rig.Car.transform.rotation = MathX.Euler(pitch, 0, roll);
        rig.Car.transform.position += new Vector3(0, 1.5f, 0);
        // A trunk right behind the car: the view pulls in as far as it goes.
        var tree = new SceneObject("Tree");
        tree.transform.position = rig.Car.transform.position + new Vector3(0, 0, -2.6f);
        tree.AddComponent<BoxCollider>().size = new Vector3(1, 20, 1);
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CarCamera>();
        follow.playerCar = rig.Car.transform;
        rig.Game.Step(30);

        var p = cam.transform.position;
        // Merges the world bounds of all the car's mesh renderers into one axis-aligned box. For a
        // tipped car that box is larger than the body itself, which makes the check stricter.
        // Aggregate throws if there are no renderers.
        var box = rig.Car.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds)
            .Aggregate((a, b) => Bounds.FromMinMax(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)));
        Assert.False(box.Contains(p), $"the camera at {p} is inside the car's box {box.min}..{box.max}");
    }
}

/*
 * Plays the forest level with simulated keys, pointer and gamepad, and checks what the player
 * sees: the dashboard's readouts and lamps, the touch controls, the arrow and the compass. Each
 * test opens its own Forest, changes the input, steps the game some frames and then reads the
 * interface. Input alone changes nothing on screen, so the steps must come between the two. Tests
 * that drive first step 130 frames, because the car is held for the first two seconds.
 */
using System.Globalization;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The dashboard and the on-screen controls of a level, played with keys and the pointer.</summary>
public class DashboardTests
{
    /// <summary>
    /// int.Parse throws on a blank or non-numeric text, so each use also checks that the readout
    /// holds a whole number.
    /// </summary>
    static int Speed(Dashboard d) => int.Parse(d.speedText!.text, CultureInfo.InvariantCulture);

    [Fact]
    public void Dashboard_ShowsSpeedGearDirectionAndTheAidsLamps()
    {
        using var forest = new ForestLevelTests.Forest();
        // The car is held at the start for two seconds.
        forest.Game.Step(130);
        var dash = Dashboard.instance!;
        Assert.Equal(0, Speed(dash));
        Assert.Equal("1", dash.gearText!.text);
        Assert.True(dash.driveLamp!.lit);
        Assert.False(dash.diffLamp!.lit || dash.lowLamp!.lit || dash.winchLamp!.lit);
        // Each lamp names the keys that work it, as they are bound.
        var hint = dash.diffLamp.transform.Find("Key")!.sceneObject.GetComponent<Text>()!.text;
        Assert.Equal(InputBindings.Hint(InputActions.DiffLock), hint);
        // Without this, a lamp with no key text would pass the line above whenever the hint was
        // empty too.
        Assert.NotEqual("", hint);

        forest.Input.SetKey(Key.W, true);
        forest.Game.Step(150);
        forest.Input.SetKey(Key.W, false);
        // No frame has passed since W was let go, so this is still the speed of the drive.
        Assert.InRange(Speed(dash), 8, 120);

        forest.Input.Tap(Key.L);
        forest.Input.Tap(Key.G);
        forest.Game.Step(2);
        Assert.True(dash.diffLamp.lit);
        Assert.True(dash.lowLamp!.lit);
        Assert.Equal(dash.diffLamp.litColor, dash.diffLamp.plate!.color);
        forest.Input.Tap(Key.Q);
        forest.Game.Step(2);
        Assert.True(dash.winchLamp!.lit);

        // In low gear the box is the driver's: R puts it into reverse.
        forest.Input.Tap(Key.R);
        // The car has just been driven forward, so the change to reverse is waited for, up to 300
        // frames or 5 s, and not expected at once.
        Assert.True(forest.Game.StepUntil(() => forest.Manager.Vehicle!.reverse, 300), "the car never went into reverse");
        forest.Game.Step(2);
        Assert.Equal("R", dash.gearText.text);
        Assert.True(dash.reverseLamp!.lit);
        Assert.False(dash.driveLamp.lit);
    }

    [Theory]
    [InlineData(false, "km/h", 1f)]
    [InlineData(true, "mph", SpeedUnits.MilesPerKilometre)]
    public void Speed_IsShownInTheChosenUnit(bool miles, string unit, float perKmh)
    {
        using var forest = new ForestLevelTests.Forest();
        // Chosen before the drive, so the whole readout, number and unit name, is made with it.
        SpeedUnits.Set(miles);
        forest.Game.Step(130);
        forest.Input.SetKey(Key.W, true);
        forest.Game.Step(150);
        var dash = Dashboard.instance!;
        var kmh = MathF.Abs(forest.Manager.Vehicle!.forwardSpeed);
        // At a standstill both units read 0 and the comparison below would prove nothing.
        Assert.True(kmh > 10, $"the car only reached {kmh} km/h");
        // The expected number is worked out from the car's own speed, without its sign: 40 km/h
        // shows as 40, or as 25 at about 0.62 miles to the kilometre.
        Assert.Equal((int)MathF.Round(kmh * perKmh), Speed(dash));
        Assert.Equal(unit, dash.unitText!.text);
    }

    [Fact]
    public void GearReadout_ShowsAGear_AllTheWayUpToTopSpeed_OnTheRoughRoad()
    {
        using var forest = new ForestLevelTests.Forest();
        forest.Game.Step(130);
        var dash = Dashboard.instance!;
        var car = forest.Manager.Vehicle!;
        forest.Input.SetKey(Key.W, true);
        int fast = 0, changes = 0;
        // Twelve seconds at full gas, checked on every frame, as a gap in the readout may last
        // only as long as one gear change.
        for (int i = 0; i < 60 * 12; i++)
        {
            forest.Game.Step();
            if (car.changingGear) changes++;
            var shown = dash.gearText!.text;
            // NumberStyles.None takes digits only, so a blank, a sign or a letter fails here as
            // surely as a gear out of range.
            Assert.True(int.TryParse(shown, NumberStyles.None, CultureInfo.InvariantCulture, out int gear) && gear >= 1 && gear <= car.totalGears,
                $"the readout shows '{shown}' at {car.forwardSpeed:F0} km/h");
            // nextGear counts from 0 and the readout from 1, so 0 shows as 1. During a change the
            // readout already gives the gear being engaged.
            Assert.Equal(car.nextGear + 1, gear);
            if (car.forwardSpeed is > 55f and < 85f) fast++;
        }
        // The drive reached the speeds and went through gear changes, where the readout used to go blank.
        Assert.True(fast > 60, $"only {fast} frames between 55 and 85 km/h");
        Assert.True(changes > 0);
    }

    [Fact]
    public void AddedLamp_LinesUpAfterTheOthers_AndLightsWhenSet()
    {
        using var forest = new ForestLevelTests.Forest();
        forest.Game.Step(2);
        var dash = Dashboard.instance!;
        var lamp = dash.AddLamp("WaterLamp", "WATER", new Color(0.3f, 0.5f, 0.9f));
        forest.Game.Step(2);
        var winch = UiLayout.ScreenRect(dash.winchLamp!.sceneObject);
        var water = UiLayout.ScreenRect(lamp.sceneObject);
        Assert.Equal(winch.y, water.y, 1);
        // One pixel of slack allows for rounding in the layout; beyond that the new lamp must
        // start where the winch lamp ends.
        Assert.True(water.x > winch.x + winch.width - 1, $"water lamp at {water.x}, winch lamp ends at {winch.x + winch.width}");
        Assert.Equal(lamp.offColor, lamp.plate!.color);
        lamp.lit = true;
        // Read with no step in between, so setting lit has to recolour the plate at once.
        Assert.Equal(new Color(0.3f, 0.5f, 0.9f), lamp.plate.color);
        Assert.Equal("WATER", lamp.label!.text);
    }

    /// <summary>
    /// Asks what a pointer would really hit at the middle of the pedal. The hit may be a child of
    /// the pedal, so its parents are climbed until the pedal is met; no hit at all gives false.
    /// </summary>
    static bool GasPedalUnderPointer()
    {
        var pedal = SceneObject.Find("GasPedal")!;
        var hit = UiTree.Raycast(UiLayout.ScreenRect(pedal).center)?.sceneObject;
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.sceneObject == pedal) return true;
        return false;
    }

    [Fact]
    public void TouchControls_HideWhileKeysDrive_ComeBackWithThePointer_AndTheKeysKeepWorking()
    {
        using var forest = new ForestLevelTests.Forest();
        forest.Game.Step(130);
        var controls = SceneObject.FindComponent<TouchControls>()!;
        Assert.True(controls.visible);
        Assert.True(GasPedalUnderPointer());

        forest.Input.SetKey(Key.W, true);
        forest.Game.Step(120);
        Assert.False(controls.visible);
        Assert.False(GasPedalUnderPointer());
        // Shows that W was really driving the car while the controls were hidden, and the next
        // line that the dashboard did not go with them.
        Assert.True(forest.Manager.Vehicle!.forwardSpeed > 5f);
        Assert.True(Dashboard.instance!.isActiveAndEnabled);
        forest.Input.SetKey(Key.W, false);
        // The aid keys still work with their buttons out of sight.
        forest.Input.Tap(Key.L);
        forest.Game.Step(2);
        Assert.True(forest.Manager.carController!.isDiffLocked);

        forest.Input.Click(new System.Numerics.Vector2(640, 360));
        forest.Game.Step(2);
        Assert.True(controls.visible);
        Assert.True(GasPedalUnderPointer());

        // A key pressed while the mouse is held on a control leaves them up.
        forest.Input.mousePosition = new System.Numerics.Vector2(640, 360);
        forest.Input.SetMouseButton(0, true);
        forest.Input.Tap(Key.W);
        forest.Game.Step(3);
        Assert.True(controls.visible);
        // Released and stepped once, so that the held button cannot keep the controls up in the
        // gamepad part that follows.
        forest.Input.SetMouseButton(0, false);
        forest.Game.Step(1);

        // A gamepad driving puts them away again; a stick at rest does not.
        forest.Input.gamepadConnected = true;
        // A stick at rest rarely reads exactly 0, and 0.05 stands for that drift; only the full
        // trigger below counts as driving.
        forest.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.05f);
        forest.Game.Step(5);
        Assert.True(controls.visible);
        forest.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        forest.Game.Step(5);
        Assert.False(controls.visible);
    }

    /// <summary>
    /// By the devices alone, keys hide the controls and a click brings them back. So the telling
    /// checks are Always after a key and Never after a click, where the setting must win.
    /// </summary>
    [Theory]
    [InlineData(TouchControlsMode.Always, true, true)]
    [InlineData(TouchControlsMode.Never, false, false)]
    public void TouchControlsSetting_OverridesTheDevices(TouchControlsMode mode, bool afterKeys, bool afterPointer)
    {
        using var forest = new ForestLevelTests.Forest();
        TouchControls.Mode = mode;
        forest.Game.Step(2);
        var controls = SceneObject.FindComponent<TouchControls>()!;
        forest.Input.Tap(Key.W);
        forest.Game.Step(2);
        Assert.Equal(afterKeys, controls.visible);
        forest.Input.Click(new System.Numerics.Vector2(640, 360));
        forest.Game.Step(2);
        Assert.Equal(afterPointer, controls.visible);
    }
}

/// <summary>The way to the next point: the arrow over the car and the compass strip.</summary>
public class WayFindingTests
{
    [Fact]
    public void Arrow_PointsAtTheNextPoint_WithItsFaceTurnedToTheCamera()
    {
        using var forest = new ForestLevelTests.Forest();
        forest.Game.Step(200);
        var nav = forest.Manager.navigationController!;
        var arrow = nav.arrow!.GetComponent<NavigationArrow>()!;
        var next = nav.currentPath![0].transform.position;
        var t = arrow.transform;
        // The height difference is dropped, because only the level direction counts. A dot product
        // above 0.99 allows about 8 degrees of error.
        var toNext = MathX.SafeNormalize(MathX.ProjectOnPlane(next - t.position, System.Numerics.Vector3.UnitY));
        Assert.True(System.Numerics.Vector3.Dot(arrow.Heading, toNext) > 0.99f, $"heading {arrow.Heading}, next point along {toNext}");
        // Lying flat, its face would be edge-on to a camera just behind and below it.
        var toCam = System.Numerics.Vector3.Normalize(Camera.main!.transform.position - t.position);
        Assert.True(System.Numerics.Vector3.Dot(t.up, toCam) > 0.4f, $"face {t.up}, camera along {toCam}");
    }

    [Fact]
    public void Compass_ShowsTheNextPointAhead_AndHoldsTheFinishAtAnEndWhenItIsBehind()
    {
        using var forest = new ForestLevelTests.Forest();
        forest.Game.Step(200);
        var compass = SceneObject.FindComponent<CompassStrip>()!;
        float half = compass.strip!.rect.width / 2;
        var waypoint = compass.waypointMark!;
        Assert.True(waypoint.sceneObject.activeSelf);
        // A point ahead must sit in the middle of the strip, within 40% of the way from the centre
        // to either end.
        Assert.InRange(MathF.Abs(waypoint.anchoredPosition.X), 0f, half * 0.4f);
        Assert.EndsWith(" m", compass.waypointDistance!.text, StringComparison.Ordinal);

        var cam = Camera.main!.transform;
        // Placed behind the camera and a little to the right, since a point exactly behind would
        // have no nearer side.
        compass.finish!.position = cam.position - MathX.ProjectOnPlane(cam.forward, System.Numerics.Vector3.UnitY) * 50f + cam.right * 5f;
        forest.Game.Step(2);
        // The mark stops 8 units short of the end: on a strip 400 wide that is 192 from the
        // centre. The sign is dropped, so either end will do.
        Assert.Equal(half - 8f, MathF.Abs(compass.finishMark!.anchoredPosition.X), 1);
    }

    /// <summary>Next point's direction from the camera: degrees right of the view.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(85f)]
    [InlineData(150f)]
    [InlineData(-85f)]
    [InlineData(-150f)]
    public void Compass_KeepsTheNextPointsDistanceOnTheStrip_WhereverThePointLies(float degreesRight)
    {
        using var forest = new ForestLevelTests.Forest();
        forest.Game.Step(200);
        var compass = SceneObject.FindComponent<CompassStrip>()!;
        var cam = Camera.main!.transform;
        var ahead = MathX.ProjectOnPlane(cam.forward, System.Numerics.Vector3.UnitY);
        var turn = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, degreesRight * MathX.Deg2Rad);
        var next = forest.Manager.navigationController!.currentPath![0].transform;
        // The view direction is flattened and normalised before use, so the point lies 60 units
        // away at the camera's height however the camera is tilted.
        next.position = cam.position + System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Transform(ahead, turn)) * 60f;
        forest.Game.Step(2);

        var strip = compass.strip!.screenRect;
        var label = compass.waypointDistance!.sceneObject.GetComponent<RectTransform>()!.screenRect;
        // Both edges of the label are checked, because near an end of the strip its middle can be
        // inside while the text hangs over.
        Assert.True(label.x >= strip.x && label.xMax <= strip.xMax, $"the distance at {label.x}..{label.xMax}, the strip {strip.x}..{strip.xMax}");
    }
}

/*
 * Drives scripted keys, sticks, mouse and wheel through engine frames and checks what the static
 * Input class then reports. A test creates a TestEngine, installs a ScriptedInput, changes the
 * script and calls Step before it asserts, so the readings belong to a finished frame. Input is
 * static, so state could pass from one engine to the next; the axes test starts a second engine to
 * show that it does not.
 */
using System.Numerics;
using Engine.Tests.UI;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.InputTests;

public class InputTests
{
    /// <summary>Records what a component sees of a key during its frame.</summary>
    sealed class KeyWatcher : Component
    {
        /// <summary>
        /// Gains one entry per frame. The three words are joined without a separator, so a key that
        /// went down this frame gives "downheld" and an idle frame gives an empty string.
        /// </summary>
        public readonly List<string> seen = new();
        public override void OnFrame() =>
            seen.Add($"{(Input.GetKeyDown(Key.Space) ? "down" : "")}{(Input.GetKey(Key.Space) ? "held" : "")}{(Input.GetKeyUp(Key.Space) ? "up" : "")}");
    }

    [Fact]
    public void ScriptedKeys_GiveDownAndUpEdgesForOneFrame()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        var w = new SceneObject("w").AddComponent<KeyWatcher>();
        e.Step();
        input.SetKey(Key.Space, true);
        e.Step(2);
        input.SetKey(Key.Space, false);
        e.Step(2);
        // A tap is spread over two frames: the first reads "downheld" and the next "up", with no
        // frame of plain "held" between them.
        input.Tap(Key.Space);
        e.Step(2);
        Assert.Equal(["", "downheld", "held", "up", "", "downheld", "up"], w.seen);
    }

    [Fact]
    public void NamedAxes_ComeFromKeysStickAndScript_AndWithoutDeviceReadZero()
    {
        using (var e = new TestEngine())
        {
            var input = ScriptedInput.Install();
            input.SetKey(Key.A, true);
            input.SetGamepadAxis(GamepadAxis.LeftY, 0.6f);
            e.Step();
            Assert.Equal(-1f, Input.GetAxis("Horizontal"));
            Assert.Equal(0.6f, Input.GetAxis("Vertical"), 3);
            // Key A is still down and gave -1 a frame earlier, so reading 0.25 shows that a
            // scripted axis wins over the keys.
            input.SetAxis("Horizontal", 0.25f);
            e.Step();
            Assert.Equal(0.25f, Input.GetAxis("Horizontal"));
            Assert.Equal(-1f, Input.acceleration.X); // the stick is not pushed sideways: the mouse at x 0 tilts fully left
            input.SetGamepadAxis(GamepadAxis.LeftX, 0.5f);
            e.Step();
            Assert.Equal(0.5f, Input.acceleration.X);
        }
        using (new TestEngine())
        {
            // A new engine starts without the old one's device.
            Assert.Equal(0f, Input.GetAxis("Horizontal"));
            Assert.False(Input.GetKey(Key.A));
        }
    }

    [Fact]
    public void TouchPad_ReportsDragAsAxes_OnlyWhileMoving()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        var canvas = Ui.Canvas();
        var pad = Ui.Box(canvas, "Pad", 0, 0, 640, 720).sceneObject.AddComponent<TouchPad>();
        pad.sensitivity = 0.1f;

        input.mousePosition = new Vector2(300, 300);
        input.SetMouseButton(0, true);
        e.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        input.mousePosition = new Vector2(320, 290);
        e.Step();
        // The pointer moved 20 to the right, and 20 * 0.1 sensitivity gives 2. It also moved by
        // -10 in y, which the pad turns round to +1.
        Assert.Equal(2f, Input.GetAxis("HorizontalTouch"), 3);
        Assert.Equal(1f, Input.GetAxis("VerticalTouch"), 3); // up is positive
        Assert.Equal(new Vector2(20, -10), Input.GetTouch(0).deltaPosition);
        e.Step();
        Assert.Equal(0f, Input.GetAxis("HorizontalTouch"));
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        // A drag that starts outside the pad does not move it.
        input.SetMouseButton(0, false);
        e.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        input.mousePosition = new Vector2(900, 300);
        // The press lands at x 900, beyond the pad's width of 640, so moving back over the pad
        // must not start a drag.
        input.SetMouseButton(0, true);
        e.Step();
        input.mousePosition = new Vector2(300, 300);
        e.Step();
        Assert.Equal(0f, Input.GetAxis("HorizontalTouch"));
    }

    [Fact]
    public void Wheel_IsATwoFingerPinch()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        input.mousePosition = new Vector2(640, 360);
        input.Scroll(1);
        e.Step();
        Assert.Equal(2, Input.touchCount);
        var (a, b) = (Input.GetTouch(0), Input.GetTouch(1));
        // Taking each finger's delta from its position gives where it was a frame ago, so the
        // growth of the gap can be compared with pinchDelta: 40 for one scroll step.
        float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        float now = Vector2.Distance(a.position, b.position);
        Assert.Equal(40f, now - before, 3);
        Assert.Equal(40f, Input.pinchDelta, 3);
        e.Step();
        Assert.Equal(0, Input.touchCount);
    }
}

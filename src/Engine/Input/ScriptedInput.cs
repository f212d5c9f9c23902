using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Input set by code: tests and the autopilot hold keys, move the pointer, click, turn axes. What is set
/// stays until changed, except the one-frame actions (Tap, Click, Scroll), which release on the next frame.
/// Works on the headless host.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    readonly InputSnapshot state = new();
    readonly List<Action> afterPoll = new();

    /// <summary>Makes a scripted source the running engine's input and returns it.</summary>
    public static ScriptedInput Install()
    {
        var s = new ScriptedInput();
        Input.UseDevice(s);
        return s;
    }

    public void Poll(InputSnapshot state)
    {
        this.state.CopyTo(state);
        // One-frame actions end once a frame has seen them.
        foreach (var a in afterPoll.ToArray()) a();
        afterPoll.Clear();
    }

    /// <summary>The window size to report; zero leaves the screen's size alone.</summary>
    public Vector2 screenSize { get => state.screenSize; set => state.screenSize = value; }

    public void SetKey(Key k, bool down) => state.keys[(int)k] = down;

    /// <summary>Down for the next frame only.</summary>
    public void Tap(Key k)
    {
        SetKey(k, true);
        afterPoll.Add(() => SetKey(k, false));
    }

    public Vector2 mousePosition { get => state.mousePosition; set => state.mousePosition = value; }

    public void SetMouseButton(int button, bool down) => state.mouseButtons[button] = down;

    /// <summary>Moves the pointer there and presses the left button for one frame.</summary>
    public void Click(Vector2 position)
    {
        mousePosition = position;
        SetMouseButton(0, true);
        afterPoll.Add(() => SetMouseButton(0, false));
    }

    /// <summary>Wheel notches for the next frame.</summary>
    public void Scroll(float notches)
    {
        state.mouseWheel = new Vector2(0, notches);
        afterPoll.Add(() => state.mouseWheel = Vector2.Zero);
    }

    public bool gamepadConnected { get => state.gamepadConnected; set => state.gamepadConnected = value; }

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        state.gamepadConnected = true;
        state.gamepadButtons[(int)b] = down;
    }

    public void SetGamepadAxis(GamepadAxis a, float value)
    {
        state.gamepadConnected = true;
        state.gamepadAxes[(int)a] = value;
    }

    /// <summary>Forces a named axis until <see cref="ClearAxis"/>.</summary>
    public void SetAxis(string name, float value) => state.axes[name] = value;
    public void ClearAxis(string name) => state.axes.Remove(name);

    public void SetButton(string name, bool down)
    {
        if (down) state.buttons.Add(name);
        else state.buttons.Remove(name);
    }

    /// <summary>Forces the tilt (null: derive it from the mouse or stick).</summary>
    public Vector3? acceleration { get => state.acceleration; set => state.acceleration = value; }

    /// <summary>Releases everything.</summary>
    public void ReleaseAll()
    {
        var size = state.screenSize;
        var pos = state.mousePosition;
        state.Clear();
        state.screenSize = size;
        state.mousePosition = pos;
        afterPoll.Clear();
    }
}

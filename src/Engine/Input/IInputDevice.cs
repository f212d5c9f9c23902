using System.Numerics;

namespace TaigaEngine;

/// <summary>Where input comes from: the window's keyboard, mouse and gamepad, or a script.</summary>
public interface IInputDevice
{
    /// <summary>Writes the state of this moment into a cleared snapshot; called once at the start of every frame.</summary>
    void Poll(InputSnapshot state);
}

/// <summary>The whole input state of one frame. Screen positions in pixels, top-left origin.</summary>
public sealed class InputSnapshot
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    public readonly bool[] keys = new bool[KeyCount];
    public Vector2 mousePosition;
    /// <summary>Left, right, middle.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>Wheel notches this frame; y positive is away from the player.</summary>
    public Vector2 mouseWheel;
    public bool mousePresent = true;
    public bool gamepadConnected;
    public readonly bool[] gamepadButtons = new bool[GamepadButtonCount];
    public readonly float[] gamepadAxes = new float[GamepadAxisCount];
    /// <summary>The window's size; zero keeps the last known size.</summary>
    public Vector2 screenSize;
    /// <summary>Set by a script to override the tilt the desktop derives from the mouse or stick.</summary>
    public Vector3? acceleration;
    /// <summary>Named axes and buttons a script forces (they win over keys and touch pads).</summary>
    public readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    public readonly HashSet<string> buttons = new(StringComparer.Ordinal);

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(gamepadButtons);
        Array.Clear(gamepadAxes);
        mouseWheel = Vector2.Zero;
        mousePresent = true;
        gamepadConnected = false;
        screenSize = Vector2.Zero;
        acceleration = null;
        axes.Clear();
        buttons.Clear();
        // The pointer stays where it was unless the device says otherwise.
    }

    public void CopyTo(InputSnapshot o)
    {
        Array.Copy(keys, o.keys, keys.Length);
        Array.Copy(mouseButtons, o.mouseButtons, mouseButtons.Length);
        Array.Copy(gamepadButtons, o.gamepadButtons, gamepadButtons.Length);
        Array.Copy(gamepadAxes, o.gamepadAxes, gamepadAxes.Length);
        o.mousePosition = mousePosition;
        o.mouseWheel = mouseWheel;
        o.mousePresent = mousePresent;
        o.gamepadConnected = gamepadConnected;
        o.screenSize = screenSize;
        o.acceleration = acceleration;
        o.axes.Clear();
        foreach (var kv in axes) o.axes[kv.Key] = kv.Value;
        o.buttons.Clear();
        o.buttons.UnionWith(buttons);
    }
}

/*
 * Fills an InputSnapshot from Raylib's polled state, translating Raylib's key and gamepad codes
 * into the engine's own through two static tables. Creating the device makes the press latches and
 * tries to hook the window's mouse button callback, so the window must already be open. After
 * that, Poll does the work: it drains Raylib's queue of key presses into the key latch, then
 * combines latch and current state for each mapped key and mouse button. Mouse presses reach their
 * latch from the hook's callback, outside Poll. The gamepad has no latch and shows only its state
 * at the poll.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using Raylib_cs;
using RK = Raylib_cs.KeyboardKey;

namespace TaigaEngine;

/// <summary>
/// The window's keyboard, mouse and first gamepad, read through Raylib. Only the window host creates it
/// (Raylib crashes without a window): <c>Input.UseDevice(new RaylibInputDevice())</c> once the window is open.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    static readonly (Key key, RK rl)[] keyMap = BuildKeyMap();
    static readonly (GamepadButton ours, Raylib_cs.GamepadButton rl)[] padMap =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// A key left out of this table is unknown to the device: Poll neither writes its state nor
    /// latches its press.
    /// </summary>
    static (Key, RK)[] BuildKeyMap()
    {
        var list = new List<(Key, RK)>();
        // The four loops need both enums to number each run in the same order without gaps: Key.C
        // is Key.A + 2, so it pairs with RK.A + 2, which is RK.C. Keys outside such runs are
        // paired by hand below.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, RK.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, RK.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, RK.F1 + (k - Key.F1)));
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) list.Add((k, RK.Kp0 + (k - Key.Keypad0)));
        list.AddRange([
            (Key.Space, RK.Space), (Key.Enter, RK.Enter), (Key.Escape, RK.Escape), (Key.Tab, RK.Tab),
            (Key.Backspace, RK.Backspace), (Key.Delete, RK.Delete), (Key.Insert, RK.Insert), (Key.Home, RK.Home),
            (Key.End, RK.End), (Key.PageUp, RK.PageUp), (Key.PageDown, RK.PageDown),
            (Key.UpArrow, RK.Up), (Key.DownArrow, RK.Down), (Key.LeftArrow, RK.Left), (Key.RightArrow, RK.Right),
            (Key.LeftShift, RK.LeftShift), (Key.RightShift, RK.RightShift), (Key.LeftControl, RK.LeftControl),
            (Key.RightControl, RK.RightControl), (Key.LeftAlt, RK.LeftAlt), (Key.RightAlt, RK.RightAlt),
            (Key.Minus, RK.Minus), (Key.Equals, RK.Equal), (Key.Comma, RK.Comma), (Key.Period, RK.Period),
            (Key.Slash, RK.Slash), (Key.Backslash, RK.Backslash), (Key.Semicolon, RK.Semicolon), (Key.Quote, RK.Apostrophe),
            (Key.LeftBracket, RK.LeftBracket), (Key.RightBracket, RK.RightBracket), (Key.BackQuote, RK.Grave),
            (Key.KeypadPlus, RK.KpAdd), (Key.KeypadMinus, RK.KpSubtract), (Key.KeypadEnter, RK.KpEnter),
        ]);
        return list.ToArray();
    }

    /// <summary>
    /// The reverse of keyMap, for turning queued key codes into engine keys. Static fields
    /// initialise in textual order, so it must stay below keyMap. ToDictionary throws on a repeated
    /// key, so two entries may not share one Raylib key.
    /// </summary>
    static readonly ReadOnlyDictionary<int, Key> keyOf = keyMap.ToDictionary(m => (int)m.rl, m => m.key).AsReadOnly();

    // A press let go before the frame polled is held for one frame, so a quick click or key tap is not lost.
    readonly PressLatch keyPresses = new(InputSnapshot.KeyCount);
    /// <summary>
    /// Indexed by Raylib's button number: 0 left, 1 right, 2 middle, the same order as the
    /// snapshot's mouseButtons.
    /// </summary>
    readonly PressLatch mousePresses = new(3);
    readonly bool mouseHooked;

    public RaylibInputDevice()
    {
        // The hook keeps this same latch and counts presses into it, while MouseHeld reads it.
        mouseHooked = MouseButtonHook.Install(mousePresses, out var why);
        if (!mouseHooked) Log.Warning("Input: a click pressed and released within one frame may be missed ({0})", why);
    }

    public void Poll(InputSnapshot state)
    {
        // Raylib queues every key press of the last frame, even one already let go.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (keyOf.TryGetValue(k, out var pressed)) keyPresses.Pressed((int)pressed);
        // Runs after the queue is drained, so a key tapped and already up again still reads as
        // held in this poll.
        foreach (var (key, rl) in keyMap)
            state.keys[(int)key] = keyPresses.Held((int)key, Raylib.IsKeyDown(rl));
        state.mousePosition = Raylib.GetMousePosition();
        state.mouseButtons[0] = MouseHeld(MouseButton.Left);
        state.mouseButtons[1] = MouseHeld(MouseButton.Right);
        state.mouseButtons[2] = MouseHeld(MouseButton.Middle);
        state.mouseWheel = Raylib.GetMouseWheelMoveV();
        state.mousePresent = Raylib.IsCursorOnScreen();
        state.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.gamepadConnected = Raylib.IsGamepadAvailable(0);
        // Without a gamepad the poll ends here, and the snapshot's gamepad buttons and axes keep
        // what they held before.
        if (!state.gamepadConnected) return;
        foreach (var (ours, rl) in padMap) state.gamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(0, rl);
        state.gamepadAxes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
        // Raylib gives a stick pushed up as negative; the sign is turned so that up is positive,
        // -0.5 becoming 0.5.
        state.gamepadAxes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
        state.gamepadAxes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
        state.gamepadAxes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
        // Raylib reports triggers as -1 (released) .. 1 (pressed).
        state.gamepadAxes[(int)GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f;
        // Moves -1..1 onto 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1.
        state.gamepadAxes[(int)GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f;
    }

    /// <summary>
    /// Without the hook nothing feeds mousePresses, so the answer rests on Raylib's polled state
    /// alone.
    /// </summary>
    bool MouseHeld(MouseButton b) =>
        mousePresses.Held((int)b, Raylib.IsMouseButtonDown(b) || (!mouseHooked && Raylib.IsMouseButtonPressed(b)));
}

using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// What the player presses, read by the game. A device fills one snapshot at the start of every frame
/// (the runtime's BeforeFrame, hooked by <see cref="UseDevice"/>); the "Down" and "Up" questions compare it
/// with the previous frame's, so they hold for the whole frame the change was seen in. Right after polling,
/// the interface's pointer and focus events run (<see cref="UiInput.Process"/>).
/// The mouse stands in for touches: a held left button is one finger; the wheel, or a drag with the right
/// button, is a two-finger pinch around the pointer. Without a device everything reads as released.
/// </summary>
public static class Input
{
    const float PinchBase = 200f;

    static InputState S => Runtime.Part(static r => r.input);

    /// <summary>Installs the input source for the running engine and hooks its frame; null removes it.</summary>
    public static void UseDevice(IInputDevice? d)
    {
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        if (!rt.input.hooked)
        {
            UiInput.Reset();
            rt.BeforeFrame += () => { if (Runtime.HasCurrent && Runtime.Current == rt) Poll(); };
            rt.input.hooked = true;
        }
        rt.input.device = d;
    }

    public static IInputDevice? currentDevice => Live ? S.device : null;

    static bool Live => S.hooked;

    /// <summary>One frame's reading; normally called by the runtime's BeforeFrame.</summary>
    public static void Poll()
    {
        (S.prev, S.cur) = (S.cur, S.prev);
        S.cur.Clear();
        S.cur.mousePosition = S.prev.mousePosition;
        try { S.device?.Poll(S.cur); }
        catch (Exception e) { Log.Error("Input device failed: {0}", e.Message); }
        if (S.cur.screenSize.X > 0 && S.cur.screenSize.Y > 0) Canvas.screenSize = S.cur.screenSize;
        S.mouseDelta = S.cur.mousePosition - S.prev.mousePosition;
        S.virtualAxes.Clear();
        BuildTouches();
        UiInput.Process();
    }

    // Keyboard
    public static bool GetKey(Key k) => Live && S.cur.keys[(int)k];
    public static bool GetKeyDown(Key k) => Live && S.cur.keys[(int)k] && !S.prev.keys[(int)k];
    public static bool GetKeyUp(Key k) => Live && !S.cur.keys[(int)k] && S.prev.keys[(int)k];
    public static bool anyKey => Live && (Array.IndexOf(S.cur.keys, true) >= 0 || Array.IndexOf(S.cur.mouseButtons, true) >= 0);
    public static bool anyKeyDown
    {
        get
        {
            if (!Live) return false;
            for (int i = 0; i < S.cur.keys.Length; i++) if (S.cur.keys[i] && !S.prev.keys[i]) return true;
            for (int i = 0; i < 3; i++) if (GetMouseButtonDown(i)) return true;
            return false;
        }
    }

    /// <summary>The player did something this frame: a key, button or pad button held, the pointer or wheel moved, a stick off centre.</summary>
    public static bool Active
    {
        get
        {
            if (!Live) return false;
            if (anyKey || S.mouseDelta != Vector2.Zero || S.cur.mouseWheel != Vector2.Zero || S.touchList.Length > 0) return true;
            if (!S.cur.gamepadConnected) return false;
            if (Array.IndexOf(S.cur.gamepadButtons, true) >= 0) return true;
            foreach (var a in S.cur.gamepadAxes) if (MathF.Abs(a) > 0.25f) return true;
            return false;
        }
    }

    // Mouse
    public static Vector2 mousePosition => Live ? S.cur.mousePosition : Vector2.Zero;
    public static Vector2 mousePositionDelta => Live ? S.mouseDelta : Vector2.Zero;
    public static Vector2 mouseScrollDelta => Live ? S.cur.mouseWheel : Vector2.Zero;
    public static bool mousePresent => Live && S.cur.mousePresent;
    public static bool GetMouseButton(int b) => Live && b is >= 0 and < 3 && S.cur.mouseButtons[b];
    public static bool GetMouseButtonDown(int b) => Live && b is >= 0 and < 3 && S.cur.mouseButtons[b] && !S.prev.mouseButtons[b];
    public static bool GetMouseButtonUp(int b) => Live && b is >= 0 and < 3 && !S.cur.mouseButtons[b] && S.prev.mouseButtons[b];

    // Gamepad
    public static bool gamepadConnected => Live && S.cur.gamepadConnected;
    public static bool GetGamepadButton(GamepadButton b) => Live && S.cur.gamepadButtons[(int)b];
    public static bool GetGamepadButtonDown(GamepadButton b) => Live && S.cur.gamepadButtons[(int)b] && !S.prev.gamepadButtons[(int)b];
    public static bool GetGamepadButtonUp(GamepadButton b) => Live && !S.cur.gamepadButtons[(int)b] && S.prev.gamepadButtons[(int)b];
    public static float GetGamepadAxis(GamepadAxis a) => Live ? S.cur.gamepadAxes[(int)a] : 0f;
    /// <summary>The axis in the frame before, to tell when a trigger or stick was pushed past a point.</summary>
    public static float GetGamepadAxisPrevious(GamepadAxis a) => Live && S.prev.gamepadConnected ? S.prev.gamepadAxes[(int)a] : 0f;

    public static Vector2 screenSize => Canvas.screenSize;

    // Touches
    public static int touchCount => Live ? S.touchList.Length : 0;
    public static Touch[] touches => Live ? S.touchList : [];
    public static Touch GetTouch(int i) => touches[i];
    /// <summary>Change this frame of the distance between two fingers, in pixels (positive: spreading, zooming in).</summary>
    public static float pinchDelta => Live && S.touchList.Length == 2 ? S.pinchSpread - S.pinchPrevSpread : 0f;

    /// <summary>
    /// A phone's tilt: x is -1 (left) .. 1 (right). On the desktop it comes from the gamepad's left stick when
    /// that is pushed, otherwise from the mouse's horizontal place relative to the window's centre.
    /// </summary>
    public static Vector3 acceleration
    {
        get
        {
            if (!Live) return new Vector3(0, 0, -1);
            if (S.cur.acceleration.HasValue) return S.cur.acceleration.Value;
            float x;
            float stick = S.cur.gamepadConnected ? S.cur.gamepadAxes[(int)GamepadAxis.LeftX] : 0f;
            if (MathF.Abs(stick) > Deadzone) x = stick;
            else
            {
                float half = Canvas.screenSize.X / 2f;
                x = half > 0 && S.cur.mousePresent ? Math.Clamp((S.cur.mousePosition.X - half) / half, -1f, 1f) : 0f;
            }
            return new Vector3(x, 0, -1);
        }
    }

    const float Deadzone = 0.15f;

    /// <summary>
    /// Named axes: "Horizontal" and "Vertical" (arrows, WASD, the left stick; right and up positive),
    /// "Mouse X", "Mouse Y", "Mouse ScrollWheel", and those touch pads report ("HorizontalTouch", "VerticalTouch").
    /// </summary>
    public static float GetAxis(string name) => GetAxisRaw(name);

    /// <summary>An axis a script forces this frame (the autopilot's pedal and steering), if any.</summary>
    public static bool TryGetForcedAxis(string name, out float value)
    {
        value = 0f;
        return Live && S.cur.axes.TryGetValue(name, out value);
    }

    public static float GetAxisRaw(string name)
    {
        if (!Live) return 0f;
        if (S.cur.axes.TryGetValue(name, out var forced)) return forced;
        switch (name)
        {
            case "Horizontal": return KeysOrStick(Key.LeftArrow, Key.A, Key.RightArrow, Key.D, GamepadAxis.LeftX);
            case "Vertical": return KeysOrStick(Key.DownArrow, Key.S, Key.UpArrow, Key.W, GamepadAxis.LeftY);
            case "Mouse X": return S.mouseDelta.X * 0.1f;
            case "Mouse Y": return -S.mouseDelta.Y * 0.1f;
            case "Mouse ScrollWheel": return S.cur.mouseWheel.Y * 0.1f;
        }
        if (S.virtualAxes.TryGetValue(name, out var v)) return v;
        if (TouchPad.IsKnownAxis(name)) return 0f;
        if (S.unknownAxes.Add(name)) Log.Warning("Input axis {0} is not defined", name);
        return 0f;
    }

    static float KeysOrStick(Key neg1, Key neg2, Key pos1, Key pos2, GamepadAxis axis)
    {
        float k = 0;
        if (S.cur.keys[(int)neg1] || S.cur.keys[(int)neg2]) k -= 1;
        if (S.cur.keys[(int)pos1] || S.cur.keys[(int)pos2]) k += 1;
        if (k != 0) return k;
        float s = S.cur.gamepadConnected ? S.cur.gamepadAxes[(int)axis] : 0f;
        return MathF.Abs(s) > Deadzone ? Math.Clamp(s, -1f, 1f) : 0f;
    }

    /// <summary>Named buttons: "Submit" (Enter, Space, A), "Cancel" (Escape, B), "Jump" (Space, A), "Fire1" (Ctrl, left mouse).</summary>
    public static bool GetButton(string name) => Live && Button(S.cur, name);
    public static bool GetButtonDown(string name) => Live && Button(S.cur, name) && !Button(S.prev, name);
    public static bool GetButtonUp(string name) => Live && !Button(S.cur, name) && Button(S.prev, name);

    static bool Button(InputSnapshot s, string name)
    {
        if (s.buttons.Contains(name)) return true;
        bool pad(GamepadButton b) => s.gamepadConnected && s.gamepadButtons[(int)b];
        return name switch
        {
            "Submit" => s.keys[(int)Key.Enter] || s.keys[(int)Key.KeypadEnter] || s.keys[(int)Key.Space] || pad(GamepadButton.A),
            "Cancel" => s.keys[(int)Key.Escape] || pad(GamepadButton.B),
            "Jump" => s.keys[(int)Key.Space] || pad(GamepadButton.A),
            "Fire1" => s.keys[(int)Key.LeftControl] || s.mouseButtons[0],
            _ => false,
        };
    }

    /// <summary>Touch pads report their drag here for the current frame.</summary>
    internal static void SetVirtualAxis(string name, float value) => S.virtualAxes[name] = value;

    static void BuildTouches()
    {
        var list = new List<Touch>(2);
        bool right = S.cur.mouseButtons[1], wasRight = S.prev.mouseButtons[1];
        var pos = S.cur.mousePosition;
        S.pinchPrevSpread = S.pinchSpread;
        if (right || wasRight)
        {
            // Right-drag: two fingers either side of where the press began; dragging up spreads them.
            if (right && !wasRight) { S.pinchPress = pos; S.pinchPrevSpread = S.pinchSpread = PinchBase; }
            else if (right) S.pinchSpread = Math.Max(10f, PinchBase + (S.pinchPress.Y - pos.Y) * 2f);
            var phase = right && !wasRight ? TouchPhase.Began : !right ? TouchPhase.Ended
                : S.pinchSpread != S.pinchPrevSpread ? TouchPhase.Moved : TouchPhase.Stationary;
            AddPinch(list, S.pinchPress, phase);
        }
        else if (S.cur.mouseWheel.Y != 0)
        {
            // One wheel notch spreads or closes two fingers around the pointer by 40 pixels.
            S.pinchPrevSpread = PinchBase;
            S.pinchSpread = Math.Max(10f, PinchBase + S.cur.mouseWheel.Y * 40f);
            AddPinch(list, pos, TouchPhase.Moved);
        }
        else
        {
            bool down = S.cur.mouseButtons[0], was = S.prev.mouseButtons[0];
            if (down || was)
            {
                var phase = down && !was ? TouchPhase.Began : !down ? TouchPhase.Ended
                    : S.mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                list.Add(new Touch(0, pos, phase == TouchPhase.Began ? Vector2.Zero : S.mouseDelta, phase));
            }
        }
        S.touchList = list.ToArray();
    }

    static void AddPinch(List<Touch> list, Vector2 centre, TouchPhase phase)
    {
        float h = S.pinchSpread / 2f, hp = S.pinchPrevSpread / 2f;
        var d = phase == TouchPhase.Began ? Vector2.Zero : new Vector2(h - hp, 0);
        list.Add(new Touch(0, centre - new Vector2(h, 0), -d, phase));
        list.Add(new Touch(1, centre + new Vector2(h, 0), d, phase));
    }
}

/// <summary>One runtime's input behind <see cref="Input"/>: its device, this frame's and the last frame's reading.</summary>
internal sealed class InputState
{
    internal IInputDevice? device;
    /// <summary>Whether the runtime's frames poll the device.</summary>
    internal bool hooked;
    internal InputSnapshot cur = new(), prev = new();
    internal readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    internal readonly HashSet<string> unknownAxes = new(StringComparer.Ordinal);
    internal Touch[] touchList = [];
    internal Vector2 mouseDelta;
    internal Vector2 pinchPress;
    internal float pinchSpread, pinchPrevSpread;
}

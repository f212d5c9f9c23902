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
    static IInputDevice? device;
    static Runtime? hooked;
    static InputSnapshot cur = new(), prev = new();
    static readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    static readonly HashSet<string> unknownAxes = new(StringComparer.Ordinal);
    static Touch[] touchList = [];
    static Vector2 mouseDelta;
    static Vector2 pinchPress;
    static float pinchSpread, pinchPrevSpread;
    const float PinchBase = 200f;

    /// <summary>Installs the input source for the running engine and hooks its frame; null removes it.</summary>
    public static void UseDevice(IInputDevice? d)
    {
        var rt = Runtime.HasCurrent ? Runtime.Current : null;
        if (rt != hooked)
        {
            Reset();
            if (rt != null) rt.BeforeFrame += () => { if (hooked == rt) Poll(); };
            hooked = rt;
        }
        device = d;
    }

    public static IInputDevice? currentDevice => Live ? device : null;

    static bool Live => hooked != null && Runtime.HasCurrent && hooked == Runtime.Current;

    static void Reset()
    {
        cur = new InputSnapshot();
        prev = new InputSnapshot();
        virtualAxes.Clear();
        touchList = [];
        mouseDelta = Vector2.Zero;
        pinchSpread = pinchPrevSpread = 0;
        UiInput.Reset();
    }

    /// <summary>One frame's reading; normally called by the runtime's BeforeFrame.</summary>
    public static void Poll()
    {
        (prev, cur) = (cur, prev);
        cur.Clear();
        cur.mousePosition = prev.mousePosition;
        try { device?.Poll(cur); }
        catch (Exception e) { Log.Error("Input device failed: {0}", e.Message); }
        if (cur.screenSize.X > 0 && cur.screenSize.Y > 0) Canvas.screenSize = cur.screenSize;
        mouseDelta = cur.mousePosition - prev.mousePosition;
        virtualAxes.Clear();
        BuildTouches();
        UiInput.Process();
    }

    // Keyboard
    public static bool GetKey(Key k) => Live && cur.keys[(int)k];
    public static bool GetKeyDown(Key k) => Live && cur.keys[(int)k] && !prev.keys[(int)k];
    public static bool GetKeyUp(Key k) => Live && !cur.keys[(int)k] && prev.keys[(int)k];
    public static bool anyKey => Live && (Array.IndexOf(cur.keys, true) >= 0 || Array.IndexOf(cur.mouseButtons, true) >= 0);
    public static bool anyKeyDown
    {
        get
        {
            if (!Live) return false;
            for (int i = 0; i < cur.keys.Length; i++) if (cur.keys[i] && !prev.keys[i]) return true;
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
            if (anyKey || mouseDelta != Vector2.Zero || cur.mouseWheel != Vector2.Zero || touchList.Length > 0) return true;
            if (!cur.gamepadConnected) return false;
            if (Array.IndexOf(cur.gamepadButtons, true) >= 0) return true;
            foreach (var a in cur.gamepadAxes) if (MathF.Abs(a) > 0.25f) return true;
            return false;
        }
    }

    // Mouse
    public static Vector2 mousePosition => Live ? cur.mousePosition : Vector2.Zero;
    public static Vector2 mousePositionDelta => Live ? mouseDelta : Vector2.Zero;
    public static Vector2 mouseScrollDelta => Live ? cur.mouseWheel : Vector2.Zero;
    public static bool mousePresent => Live && cur.mousePresent;
    public static bool GetMouseButton(int b) => Live && b is >= 0 and < 3 && cur.mouseButtons[b];
    public static bool GetMouseButtonDown(int b) => Live && b is >= 0 and < 3 && cur.mouseButtons[b] && !prev.mouseButtons[b];
    public static bool GetMouseButtonUp(int b) => Live && b is >= 0 and < 3 && !cur.mouseButtons[b] && prev.mouseButtons[b];

    // Gamepad
    public static bool gamepadConnected => Live && cur.gamepadConnected;
    public static bool GetGamepadButton(GamepadButton b) => Live && cur.gamepadButtons[(int)b];
    public static bool GetGamepadButtonDown(GamepadButton b) => Live && cur.gamepadButtons[(int)b] && !prev.gamepadButtons[(int)b];
    public static bool GetGamepadButtonUp(GamepadButton b) => Live && !cur.gamepadButtons[(int)b] && prev.gamepadButtons[(int)b];
    public static float GetGamepadAxis(GamepadAxis a) => Live ? cur.gamepadAxes[(int)a] : 0f;
    /// <summary>The axis in the frame before, to tell when a trigger or stick was pushed past a point.</summary>
    public static float GetGamepadAxisPrevious(GamepadAxis a) => Live && prev.gamepadConnected ? prev.gamepadAxes[(int)a] : 0f;

    public static Vector2 screenSize => Canvas.screenSize;

    // Touches
    public static int touchCount => Live ? touchList.Length : 0;
    public static Touch[] touches => Live ? touchList : [];
    public static Touch GetTouch(int i) => touches[i];
    /// <summary>Change this frame of the distance between two fingers, in pixels (positive: spreading, zooming in).</summary>
    public static float pinchDelta => Live && touchList.Length == 2 ? pinchSpread - pinchPrevSpread : 0f;

    /// <summary>
    /// A phone's tilt: x is -1 (left) .. 1 (right). On the desktop it comes from the gamepad's left stick when
    /// that is pushed, otherwise from the mouse's horizontal place relative to the window's centre.
    /// </summary>
    public static Vector3 acceleration
    {
        get
        {
            if (!Live) return new Vector3(0, 0, -1);
            if (cur.acceleration.HasValue) return cur.acceleration.Value;
            float x;
            float stick = cur.gamepadConnected ? cur.gamepadAxes[(int)GamepadAxis.LeftX] : 0f;
            if (MathF.Abs(stick) > Deadzone) x = stick;
            else
            {
                float half = Canvas.screenSize.X / 2f;
                x = half > 0 && cur.mousePresent ? Math.Clamp((cur.mousePosition.X - half) / half, -1f, 1f) : 0f;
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
        return Live && cur.axes.TryGetValue(name, out value);
    }

    public static float GetAxisRaw(string name)
    {
        if (!Live) return 0f;
        if (cur.axes.TryGetValue(name, out var forced)) return forced;
        switch (name)
        {
            case "Horizontal": return KeysOrStick(Key.LeftArrow, Key.A, Key.RightArrow, Key.D, GamepadAxis.LeftX);
            case "Vertical": return KeysOrStick(Key.DownArrow, Key.S, Key.UpArrow, Key.W, GamepadAxis.LeftY);
            case "Mouse X": return mouseDelta.X * 0.1f;
            case "Mouse Y": return -mouseDelta.Y * 0.1f;
            case "Mouse ScrollWheel": return cur.mouseWheel.Y * 0.1f;
        }
        if (virtualAxes.TryGetValue(name, out var v)) return v;
        if (TouchPad.IsKnownAxis(name)) return 0f;
        if (unknownAxes.Add(name)) Log.Warning("Input axis {0} is not defined", name);
        return 0f;
    }

    static float KeysOrStick(Key neg1, Key neg2, Key pos1, Key pos2, GamepadAxis axis)
    {
        float k = 0;
        if (cur.keys[(int)neg1] || cur.keys[(int)neg2]) k -= 1;
        if (cur.keys[(int)pos1] || cur.keys[(int)pos2]) k += 1;
        if (k != 0) return k;
        float s = cur.gamepadConnected ? cur.gamepadAxes[(int)axis] : 0f;
        return MathF.Abs(s) > Deadzone ? Math.Clamp(s, -1f, 1f) : 0f;
    }

    /// <summary>Named buttons: "Submit" (Enter, Space, A), "Cancel" (Escape, B), "Jump" (Space, A), "Fire1" (Ctrl, left mouse).</summary>
    public static bool GetButton(string name) => Live && Button(cur, name);
    public static bool GetButtonDown(string name) => Live && Button(cur, name) && !Button(prev, name);
    public static bool GetButtonUp(string name) => Live && !Button(cur, name) && Button(prev, name);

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
    internal static void SetVirtualAxis(string name, float value) => virtualAxes[name] = value;

    static void BuildTouches()
    {
        var list = new List<Touch>(2);
        bool right = cur.mouseButtons[1], wasRight = prev.mouseButtons[1];
        var pos = cur.mousePosition;
        pinchPrevSpread = pinchSpread;
        if (right || wasRight)
        {
            // Right-drag: two fingers either side of where the press began; dragging up spreads them.
            if (right && !wasRight) { pinchPress = pos; pinchPrevSpread = pinchSpread = PinchBase; }
            else if (right) pinchSpread = Math.Max(10f, PinchBase + (pinchPress.Y - pos.Y) * 2f);
            var phase = right && !wasRight ? TouchPhase.Began : !right ? TouchPhase.Ended
                : pinchSpread != pinchPrevSpread ? TouchPhase.Moved : TouchPhase.Stationary;
            AddPinch(list, pinchPress, phase);
        }
        else if (cur.mouseWheel.Y != 0)
        {
            // One wheel notch spreads or closes two fingers around the pointer by 40 pixels.
            pinchPrevSpread = PinchBase;
            pinchSpread = Math.Max(10f, PinchBase + cur.mouseWheel.Y * 40f);
            AddPinch(list, pos, TouchPhase.Moved);
        }
        else
        {
            bool down = cur.mouseButtons[0], was = prev.mouseButtons[0];
            if (down || was)
            {
                var phase = down && !was ? TouchPhase.Began : !down ? TouchPhase.Ended
                    : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                list.Add(new Touch(0, pos, phase == TouchPhase.Began ? Vector2.Zero : mouseDelta, phase));
            }
        }
        touchList = list.ToArray();
    }

    static void AddPinch(List<Touch> list, Vector2 centre, TouchPhase phase)
    {
        float h = pinchSpread / 2f, hp = pinchPrevSpread / 2f;
        var d = phase == TouchPhase.Began ? Vector2.Zero : new Vector2(h - hp, 0);
        list.Add(new Touch(0, centre - new Vector2(h, 0), -d, phase));
        list.Add(new Touch(1, centre + new Vector2(h, 0), d, phase));
    }
}

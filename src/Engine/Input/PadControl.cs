namespace TaigaEngine;

/// <summary>
/// One gamepad control an action can be bound to: a button, or one direction of an axis (a trigger pulled, a stick
/// pushed one way). <see cref="None"/> leaves the action without a pad control.
/// </summary>
public readonly record struct PadControl(GamepadButton? button, GamepadAxis? axis, bool negative = false)
{
    public static readonly PadControl None;

    public static PadControl Of(GamepadButton b) => new(b, null);
    public static PadControl Of(GamepadAxis a, bool negative = false) => new(null, a, negative);

    public bool isNone => button == null && axis == null;

    /// <summary>How far it is pressed, 0..1, before any dead zone.</summary>
    public float Read()
    {
        if (button is { } b) return Input.GetGamepadButton(b) ? 1f : 0f;
        if (axis is { } a) return Math.Clamp(negative ? -Input.GetGamepadAxis(a) : Input.GetGamepadAxis(a), 0f, 1f);
        return 0f;
    }

    public float ReadPrevious()
    {
        if (axis is { } a) return Math.Clamp(negative ? -Input.GetGamepadAxisPrevious(a) : Input.GetGamepadAxisPrevious(a), 0f, 1f);
        return 0f;
    }

    public bool isStick => axis is GamepadAxis.LeftX or GamepadAxis.LeftY or GamepadAxis.RightX or GamepadAxis.RightY;

    /// <summary>The stored form: "A", "RightTrigger", "LeftX-"; empty for none.</summary>
    public override string ToString() =>
        button is { } b ? b.ToString() : axis is { } a ? a + (IsTrigger(a) ? "" : negative ? "-" : "+") : "";

    public static bool TryParse(string s, out PadControl control)
    {
        control = None;
        s = s.Trim();
        if (s.Length == 0) return true;
        if (Enum.TryParse<GamepadButton>(s, out var b) && Enum.IsDefined(b) && !char.IsDigit(s[0])) { control = Of(b); return true; }
        bool neg = s.EndsWith('-'), pos = s.EndsWith('+');
        var name = neg || pos ? s[..^1] : s;
        if (!Enum.TryParse<GamepadAxis>(name, out var a) || !Enum.IsDefined(a) || char.IsDigit(name[0])) return false;
        if (!IsTrigger(a) && !neg && !pos) return false;
        control = Of(a, neg);
        return true;
    }

    static bool IsTrigger(GamepadAxis a) => a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;

    /// <summary>The short name the hints print; short enough for a button's corner.</summary>
    public string label => button switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D\u2191",
        GamepadButton.DpadDown => "D\u2193",
        GamepadButton.DpadLeft => "D\u2190",
        GamepadButton.DpadRight => "D\u2192",
        { } b => b.ToString(),
        null => axis switch
        {
            GamepadAxis.LeftTrigger => "LT",
            GamepadAxis.RightTrigger => "RT",
            GamepadAxis.LeftX => negative ? "LS \u2190" : "LS \u2192",
            GamepadAxis.LeftY => negative ? "LS \u2193" : "LS \u2191",
            GamepadAxis.RightX => negative ? "RS \u2190" : "RS \u2192",
            GamepadAxis.RightY => negative ? "RS \u2193" : "RS \u2191",
            _ => "",
        },
    };
}

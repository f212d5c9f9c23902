using TaigaEngine;

/// <summary>
/// The name of the key, or of the pad button while a gamepad is connected, that works one of the level's actions,
/// for texts that tell the player what to press. The names come from the level's own bindings: the key shortcuts
/// on its controls, and the driving keys the input's axes read.
/// </summary>
public static class ControlNames
{
    /// <summary>Actions worked by a control of the level interface, and that control's object.</summary>
    static readonly Dictionary<string, string> controls = new(StringComparer.Ordinal)
    {
        ["diffLock"] = "DiffLockOff",
        ["lowGear"] = "LowGearOff",
        ["direction"] = "GearButton",
        ["winchHook"] = "WinchButton",
        ["winchReel"] = "ReelButton",
        ["winchRelease"] = "WinchStopButton",
        ["map"] = "MapButton",
        ["rescue"] = "RescueButton",
        ["skip"] = "SkipButton",
        ["pause"] = "PauseButton",
    };

    /// <summary>The display name for an action ("gas", "brake", "steer", "lowGear", "winchHook", ...); an unknown action names itself.</summary>
    public static string Of(string action) => Of(action, Input.gamepadConnected);

    public static string Of(string action, bool pad)
    {
        switch (action)
        {
            // The driving keys are the input's axes, not shortcuts.
            case "gas": return pad ? "RT" : "W";
            case "brake": return pad ? "LT" : "S";
            case "steer": return pad ? "the left stick" : "A and D";
            case "camera": return pad ? "Y" : "C";
        }
        if (!controls.TryGetValue(action, out var control)) return action;
        foreach (var s in SceneObject.FindComponents<KeyShortcut>(true))
        {
            if (s.sceneObject.name != control) continue;
            if (pad && s.usePad) return PadName(s.pad);
            return KeyName(s.key);
        }
        return action;
    }

    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    };

    /// <summary>Puts the bound names into a text: each {action} becomes the name of what works it; {0} and the like stay.</summary>
    public static string Fill(string text)
    {
        if (text.IndexOf('{', StringComparison.Ordinal) < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            // Format places ({0}) are left for the caller.
            var mark = text.Substring(open + 1, close - open - 1);
            sb.Append(mark.Length > 0 && char.IsLetter(mark[0]) ? Of(mark) : "{" + mark + "}");
            i = close + 1;
        }
        return sb.ToString();
    }
}

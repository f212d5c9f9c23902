using System.Collections.ObjectModel;
using TaigaEngine;

/// <summary>
/// The name of the key, or of the pad control while a gamepad is connected, bound to one of the level's actions,
/// for texts that tell the player what to press. The names come from <see cref="InputBindings"/>, so a rebound key
/// is named as it is bound now.
/// </summary>
public static class ControlNames
{
    /// <summary>The texts' action words and the input actions they stand for.</summary>
    static readonly ReadOnlyDictionary<string, string> actions = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["gas"] = InputActions.Gas,
        ["brake"] = InputActions.Brake,
        ["camera"] = InputActions.Camera,
        ["diffLock"] = InputActions.DiffLock,
        ["lowGear"] = InputActions.LowGear,
        ["direction"] = InputActions.Direction,
        ["winchHook"] = InputActions.WinchHook,
        ["winchReel"] = InputActions.WinchReel,
        ["winchRelease"] = InputActions.WinchRelease,
        ["map"] = InputActions.Map,
        ["rescue"] = InputActions.Rescue,
        ["recover"] = InputActions.Recover,
        ["rewind"] = InputActions.Rewind,
        ["skip"] = InputActions.Skip,
        ["pause"] = InputActions.Pause,
        ["retry"] = InputActions.Retry,
        ["strap"] = InputActions.Strap,
    }.AsReadOnly();

    /// <summary>The display name for an action ("gas", "brake", "steer", "lowGear", "winchHook", ...); an unknown action names itself.</summary>
    public static string Of(string action) => Of(action, Input.gamepadConnected);

    public static string Of(string action, bool pad)
    {
        if (action == "steer")
        {
            var left = InputBindings.Get(InputActions.SteerLeft).pad;
            var right = InputBindings.Get(InputActions.SteerRight).pad;
            if (pad && left.axis == GamepadAxis.LeftX && right.axis == GamepadAxis.LeftX) return "the left stick";
            return pad ? PadOrKey(InputActions.SteerLeft) + " and " + PadOrKey(InputActions.SteerRight)
                : InputBindings.KeyName(InputActions.SteerLeft) + " and " + InputBindings.KeyName(InputActions.SteerRight);
        }
        if (InputActions.IsKnown(action)) return pad ? PadOrKey(action) : InputBindings.KeyName(action);
        if (!actions.TryGetValue(action, out var bound)) return action;
        return pad ? PadOrKey(bound) : KeyOrPad(bound);
    }

    // An action without a pad control is named by its key, and the other way round.
    static string PadOrKey(string action) => InputBindings.PadName(action) is { Length: > 0 } p ? p : InputBindings.KeyName(action);
    static string KeyOrPad(string action) => InputBindings.KeyName(action) is { Length: > 0 } k ? k : InputBindings.PadName(action);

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

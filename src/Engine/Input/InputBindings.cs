using System.Collections.ObjectModel;
using System.Text;

namespace TaigaEngine;

/// <summary>Which slot of an action a new key or pad control goes to.</summary>
public enum BindingSlot { Key, AltKey, Pad }

/// <summary>When actions can be pressed: two driving actions, or any with an always-live one, must not share a key.</summary>
public enum ActionGroup { Driving, Always }

/// <summary>What a rebind did: done, done by giving the other action the old key, or refused because another action holds it.</summary>
public readonly record struct RebindResult(bool changed, string? conflict)
{
    public bool swapped => changed && conflict != null;
    public bool refused => !changed && conflict != null;
}

/// <summary>
/// The keys and gamepad controls of every action of <see cref="InputActions"/>: two keys and one pad control each,
/// rebindable, kept in the preferences store under <see cref="PreferenceKey"/> and read back whenever that entry
/// changes (a new run, a new data folder, a reset). Everything that asks whether an action is pressed, and every
/// hint that names its key, comes through here, so a rebound key works and reads the same everywhere.
/// </summary>
public static class InputBindings
{
    public const string PreferenceKey = "InputBindings";

    public sealed record Binding(Key key, Key altKey, PadControl pad);

    static readonly ReadOnlyDictionary<string, (ActionGroup group, Binding binding)> defaults = new Dictionary<string, (ActionGroup group, Binding binding)>(StringComparer.Ordinal)
    {
        [InputActions.Gas] = (ActionGroup.Driving, new(Key.W, Key.UpArrow, PadControl.Of(GamepadAxis.RightTrigger))),
        [InputActions.Brake] = (ActionGroup.Driving, new(Key.S, Key.DownArrow, PadControl.Of(GamepadAxis.LeftTrigger))),
        [InputActions.SteerLeft] = (ActionGroup.Driving, new(Key.A, Key.LeftArrow, PadControl.Of(GamepadAxis.LeftX, true))),
        [InputActions.SteerRight] = (ActionGroup.Driving, new(Key.D, Key.RightArrow, PadControl.Of(GamepadAxis.LeftX))),
        [InputActions.DiffLock] = (ActionGroup.Driving, new(Key.L, Key.None, PadControl.Of(GamepadButton.X))),
        [InputActions.LowGear] = (ActionGroup.Driving, new(Key.G, Key.None, PadControl.Of(GamepadButton.B))),
        [InputActions.Direction] = (ActionGroup.Driving, new(Key.R, Key.None, PadControl.Of(GamepadButton.LeftBumper))),
        [InputActions.WinchHook] = (ActionGroup.Driving, new(Key.Q, Key.None, PadControl.Of(GamepadButton.RightBumper))),
        [InputActions.WinchReel] = (ActionGroup.Driving, new(Key.E, Key.None, PadControl.Of(GamepadButton.DpadUp))),
        [InputActions.WinchRelease] = (ActionGroup.Driving, new(Key.X, Key.None, PadControl.Of(GamepadButton.DpadDown))),
        [InputActions.Camera] = (ActionGroup.Driving, new(Key.C, Key.None, PadControl.Of(GamepadButton.A))),
        [InputActions.Map] = (ActionGroup.Driving, new(Key.Tab, Key.None, PadControl.Of(GamepadButton.DpadLeft))),
        [InputActions.Rescue] = (ActionGroup.Driving, new(Key.F, Key.None, PadControl.Of(GamepadButton.DpadRight))),
        // Putting a rolled car back and stepping back in time have no pad control of their own to spare.
        [InputActions.Recover] = (ActionGroup.Driving, new(Key.V, Key.None, PadControl.None)),
        [InputActions.Rewind] = (ActionGroup.Driving, new(Key.Backspace, Key.None, PadControl.None)),
        [InputActions.Skip] = (ActionGroup.Driving, new(Key.K, Key.None, PadControl.Of(GamepadButton.LeftStick))),
        [InputActions.Hitch] = (ActionGroup.Driving, new(Key.H, Key.None, PadControl.Of(GamepadButton.RightStick))),
        [InputActions.Pause] = (ActionGroup.Always, new(Key.Escape, Key.P, PadControl.Of(GamepadButton.Start))),
        // Retry and the menu work while driving as well as on the level's panels.
        [InputActions.Retry] = (ActionGroup.Always, new(Key.F5, Key.None, PadControl.Of(GamepadButton.Y))),
        [InputActions.Menu] = (ActionGroup.Always, new(Key.M, Key.None, PadControl.Of(GamepadButton.Back))),
        // The pad's right stick button went to the hitch; F12 still takes pictures.
        [InputActions.Screenshot] = (ActionGroup.Always, new(Key.F12, Key.None, PadControl.None)),
        [InputActions.Ghost] = (ActionGroup.Driving, new(Key.J, Key.None, PadControl.None)),
        // From the road and from the level's panels alike.
        [InputActions.PhotoMode] = (ActionGroup.Always, new(Key.F9, Key.None, PadControl.None)),
        [InputActions.Strap] = (ActionGroup.Driving, new(Key.T, Key.None, PadControl.None)),
    }.AsReadOnly();

    /// <summary>One runtime's bindings, as last read from its preferences, and who listens for a change.</summary>
    internal sealed class State
    {
        internal readonly Dictionary<string, Binding> current = new(StringComparer.Ordinal);
        internal string? loadedText;
        internal bool loaded;
        internal Action? changed;
    }

    static State Now => Runtime.Part(static r => r.bindings);
    static Dictionary<string, Binding> current => Now.current;

    /// <summary>Raised after any binding changed, so hints can rewrite themselves.</summary>
    public static event Action? Changed { add => Now.changed += value; remove => Now.changed -= value; }

    public static Binding Default(string action) => defaults.TryGetValue(action, out var d) ? d.binding : new(Key.None, Key.None, PadControl.None);

    public static ActionGroup GroupOf(string action) => defaults.TryGetValue(action, out var d) ? d.group : ActionGroup.Driving;

    public static Binding Get(string action)
    {
        Sync();
        return current.TryGetValue(action, out var b) ? b : Default(action);
    }

    // The preference entry is the truth: read it again whenever it is not the text last read.
    static void Sync()
    {
        var text = Preferences.GetString(PreferenceKey, "");
        var s = Now;
        if (s.loaded && (ReferenceEquals(text, s.loadedText) || text == s.loadedText)) return;
        s.loaded = true;
        s.loadedText = text;
        var current = s.current;
        current.Clear();
        foreach (var (name, d) in defaults) current[name] = d.binding;
        if (text.Length == 0) return;
        var stored = new List<string>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = entry.IndexOf('=');
            var name = eq > 0 ? entry[..eq] : entry;
            var parts = eq > 0 ? entry[(eq + 1)..].Split(',') : [];
            if (!defaults.ContainsKey(name))
            {
                Log.Warning("Controls: unknown action '{0}' in the saved bindings is ignored", name);
                continue;
            }
            if (parts.Length != 3 || !TryParseKey(parts[0], out var k) || !TryParseKey(parts[1], out var alt) || !PadControl.TryParse(parts[2], out var pad))
            {
                Log.Warning("Controls: the saved binding '{0}' is malformed; {1} keeps its default", entry, name);
                continue;
            }
            current[name] = new Binding(k, alt, pad);
            stored.Add(name);
        }
        // A control the player chose (R3 kept for pictures from before the hitch had it) stays theirs: an action on
        // its default that would share it with a live action lets that control go.
        foreach (var name in InputActions.Bindable)
        {
            if (stored.Contains(name)) continue;
            var b = current[name];
            foreach (var other in stored)
            {
                if (!Overlap(name, other)) continue;
                var o = current[other];
                var before = b;
                if (!b.pad.isNone && o.pad == b.pad) b = b with { pad = PadControl.None };
                if (b.key != Key.None && (o.key == b.key || o.altKey == b.key)) b = b with { key = Key.None };
                if (b.altKey != Key.None && (o.key == b.altKey || o.altKey == b.altKey)) b = b with { altKey = Key.None };
                if (b != before) Log.Info("Controls: {0} leaves to the saved {1} what they shared", name, other);
            }
            current[name] = b;
        }
    }

    static bool TryParseKey(string s, out Key key)
    {
        s = s.Trim();
        key = Key.None;
        if (s.Length == 0) return true;
        return Enum.TryParse(s, out key) && Enum.IsDefined(key) && !char.IsDigit(s[0]);
    }

    static void Store()
    {
        var sb = new StringBuilder();
        foreach (var name in InputActions.Bindable)
        {
            var b = current[name];
            if (b == Default(name)) continue;
            sb.Append(name).Append('=').Append(b.key == Key.None ? "" : b.key.ToString()).Append(',')
              .Append(b.altKey == Key.None ? "" : b.altKey.ToString()).Append(',').Append(b.pad).Append(';');
        }
        var text = sb.ToString();
        if (text.Length == 0) Preferences.DeleteKey(PreferenceKey);
        else Preferences.SetString(PreferenceKey, text);
        var s = Now;
        s.loadedText = text;
        Preferences.Save();
        s.changed?.Invoke();
    }

    /// <summary>Two actions that can be live at the same moment.</summary>
    public static bool Overlap(string a, string b)
    {
        if (a == b) return false;
        var ga = GroupOf(a); var gb = GroupOf(b);
        return ga == gb || ga == ActionGroup.Always || gb == ActionGroup.Always;
    }

    /// <summary>The action that already has this key and would clash with <paramref name="action"/>, or null.</summary>
    public static string? KeyConflict(string action, Key key)
    {
        if (key == Key.None) return null;
        foreach (var name in InputActions.Bindable)
            if (Overlap(action, name) && (Get(name).key == key || Get(name).altKey == key)) return name;
        return null;
    }

    public static string? PadConflict(string action, PadControl pad)
    {
        if (pad.isNone) return null;
        foreach (var name in InputActions.Bindable)
            if (Overlap(action, name) && Get(name).pad == pad) return name;
        return null;
    }

    /// <summary>
    /// Puts a key in one of the action's key slots. When another live action has it, <paramref name="swap"/> gives
    /// that action this slot's old key; otherwise the change is refused. A key in the action's other slot moves.
    /// </summary>
    public static RebindResult RebindKey(string action, BindingSlot slot, Key key, bool swap)
    {
        if (!defaults.ContainsKey(action)) throw new ArgumentException("unknown action " + action, nameof(action));
        if (slot == BindingSlot.Pad) throw new ArgumentException("a key goes in a key slot", nameof(slot));
        var b = Get(action);
        var old = slot == BindingSlot.Key ? b.key : b.altKey;
        var other = KeyConflict(action, key);
        if (other != null && !swap) return new(false, other);
        if (other != null)
        {
            var o = Get(other);
            current[other] = o.key == key ? o with { key = old } : o with { altKey = old };
        }
        b = slot == BindingSlot.Key ? b with { key = key } : b with { altKey = key };
        if (key != Key.None && b.key == b.altKey) b = slot == BindingSlot.Key ? b with { altKey = old } : b with { key = old };
        current[action] = b;
        Store();
        return new(true, other);
    }

    public static RebindResult RebindPad(string action, PadControl pad, bool swap)
    {
        if (!defaults.ContainsKey(action)) throw new ArgumentException("unknown action " + action, nameof(action));
        var b = Get(action);
        var other = PadConflict(action, pad);
        if (other != null && !swap) return new(false, other);
        if (other != null) current[other] = Get(other) with { pad = b.pad };
        current[action] = b with { pad = pad };
        Store();
        return new(true, other);
    }

    public static void ResetToDefaults()
    {
        Sync();
        foreach (var (name, d) in defaults) current[name] = d.binding;
        Store();
    }

    // Asking

    /// <summary>Held: a bound key, the pad control past half way, or the on-screen control of that name.</summary>
    public static bool Held(string action)
    {
        var b = Get(action);
        return KeyHeld(b) || PadValue(b.pad, false) > 0.5f || Input.GetButton(action);
    }

    /// <summary>Pressed in this frame.</summary>
    public static bool Down(string action)
    {
        var b = Get(action);
        if ((b.key != Key.None && Input.GetKeyDown(b.key)) || (b.altKey != Key.None && Input.GetKeyDown(b.altKey))) return true;
        if (b.pad.button is { } pb && Input.GetGamepadButtonDown(pb)) return true;
        if (b.pad.axis != null && PadValue(b.pad, false) > 0.5f && PadValue(b.pad, true) <= 0.5f) return true;
        return Input.GetButtonDown(action);
    }

    /// <summary>How far it is pressed, 0..1: keys and on-screen controls are all or nothing, a stick or trigger is graded.</summary>
    public static float Value(string action)
    {
        var b = Get(action);
        if (KeyHeld(b) || Input.GetButton(action)) return 1f;
        return PadValue(b.pad, false);
    }

    /// <summary>Keys (and on-screen controls) only: the part of the input that keyboard steering eases.</summary>
    public static bool KeyOrButtonHeld(string action) => KeyHeld(Get(action)) || Input.GetButton(action);

    /// <summary>The pad control alone, after the dead zone and sensitivity.</summary>
    public static float PadOnly(string action) => PadValue(Get(action).pad, false);

    static bool KeyHeld(Binding b) => (b.key != Key.None && Input.GetKey(b.key)) || (b.altKey != Key.None && Input.GetKey(b.altKey));

    static float PadValue(PadControl pad, bool previous)
    {
        if (pad.isNone || !Input.gamepadConnected) return 0f;
        float raw = previous ? pad.ReadPrevious() : pad.Read();
        if (!pad.isStick) return raw > 0.05f ? raw : 0f;
        float dz = ControlSettings.StickDeadZone;
        if (raw <= dz) return 0f;
        return Math.Clamp((raw - dz) / (1f - dz) * ControlSettings.StickSensitivity, 0f, 1f);
    }

    // Naming

    /// <summary>The name of the action's first key ("W", "Up", "Esc"), or empty when it has none.</summary>
    public static string KeyName(string action) => KeyName(Get(action).key);

    /// <summary>The name of the action's pad control ("RT", "X", "D↑"), or empty.</summary>
    public static string PadName(string action) => Get(action).pad.label;

    /// <summary>What a button's corner shows: "W / RT", or one of them when the other is unbound.</summary>
    public static string Hint(string action)
    {
        string k = KeyName(action), p = PadName(action);
        return k.Length > 0 && p.Length > 0 ? k + " / " + p : k + p;
    }

    /// <summary>Both keys: "W or Up".</summary>
    public static string KeysText(string action)
    {
        var b = Get(action);
        string k = KeyName(b.key), a = KeyName(b.altKey);
        return k.Length > 0 && a.Length > 0 ? k + " or " + a : k + a;
    }

    public static string KeyName(Key k) => k switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (int)(k - Key.Keypad0),
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Backspace => "Backspace",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Quote => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.BackQuote => "`",
        Key.KeypadPlus => "Num +",
        Key.KeypadMinus => "Num -",
        Key.KeypadEnter => "Num Enter",
        _ => k.ToString(),
    };

    /// <summary>One line per action: "Gas  W or Up  (RT)".</summary>
    public static string ControlsList(IReadOnlyList<string>? actions = null)
    {
        var sb = new StringBuilder();
        foreach (var name in actions ?? InputActions.Bindable)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(InputActions.Label(name)).Append("  ").Append(KeysText(name));
            var p = PadName(name);
            if (p.Length > 0) sb.Append("  (").Append(p).Append(')');
        }
        return sb.ToString();
    }

    /// <summary>The README's controls table, as the defaults give it.</summary>
    public static string DefaultsTable()
    {
        var sb = new StringBuilder("| Action | Keys | Gamepad |\n|---|---|---|\n");
        foreach (var name in InputActions.Bindable)
        {
            var b = Default(name);
            string k = KeyName(b.key), a = KeyName(b.altKey);
            sb.Append("| ").Append(InputActions.Label(name)).Append(" | ").Append(k.Length > 0 && a.Length > 0 ? k + " or " + a : k + a)
              .Append(" | ").Append(b.pad.label).Append(" |\n");
        }
        return sb.ToString();
    }
}

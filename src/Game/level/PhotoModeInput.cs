using System.Numerics;
using TaigaEngine;

/// <summary>
/// Photo mode's hold on the input: while it flies, the run sees no key, button or stick at all and photo mode reads
/// them here; once it ends, what was still held stays hidden from the run until it is let go.
/// </summary>
sealed class PhotoModeInput(IInputDevice? inner) : IInputDevice
{
    public readonly IInputDevice? Inner = inner;
    public InputSnapshot now = new(), before = new();
    public bool taking = true;
    bool first = true;
    // Held when photo mode ended: kept from the run until let go, so Esc does not pause it as well.
    readonly bool[] keys = new bool[InputSnapshot.KeyCount], buttons = new bool[InputSnapshot.GamepadButtonCount], mouse = new bool[3];
    public bool Releasing { get; private set; }

    public void Poll(InputSnapshot state)
    {
        (before, now) = (now, before);
        now.Clear();
        now.mousePosition = before.mousePosition;
        Inner?.Poll(now);
        // What was held as photo mode began is not a press inside it.
        if (first) now.CopyTo(before);
        first = false;
        if (taking)
        {
            state.screenSize = now.screenSize;
            state.mousePosition = now.mousePosition;
            return;
        }
        now.CopyTo(state);
        bool held = Mask(keys, state.keys) | Mask(buttons, state.gamepadButtons) | Mask(mouse, state.mouseButtons);
        Releasing = held;
    }

    public void GiveBack()
    {
        taking = false;
        Releasing = true;
        Array.Copy(now.keys, keys, keys.Length);
        Array.Copy(now.gamepadButtons, buttons, buttons.Length);
        Array.Copy(now.mouseButtons, mouse, mouse.Length);
    }

    static bool Mask(bool[] held, bool[] state)
    {
        bool any = false;
        for (int i = 0; i < held.Length; i++)
        {
            if (!held[i]) continue;
            if (state[i]) { state[i] = false; any = true; }
            else held[i] = false;
        }
        return any;
    }

    /// <summary>Anything held, moved or pushed this frame.</summary>
    public bool Acting
    {
        get
        {
            if (Array.IndexOf(now.keys, true) >= 0 || Array.IndexOf(now.mouseButtons, true) >= 0 || now.mouseWheel != Vector2.Zero
                || now.mousePosition != before.mousePosition) return true;
            if (!now.gamepadConnected) return false;
            if (Array.IndexOf(now.gamepadButtons, true) >= 0) return true;
            foreach (var a in now.gamepadAxes) if (MathF.Abs(a) > 0.25f) return true;
            return false;
        }
    }

    public bool Key(Key k) => now.keys[(int)k];
    public bool Down(Key k) => now.keys[(int)k] && !before.keys[(int)k];
    public bool Pad(GamepadButton b) => now.gamepadConnected && now.gamepadButtons[(int)b];
    public bool PadDown(GamepadButton b) => Pad(b) && !before.gamepadButtons[(int)b];
    public float Axis(GamepadAxis a)
    {
        float v = now.gamepadConnected ? now.gamepadAxes[(int)a] : 0f;
        return MathF.Abs(v) > 0.15f ? v : 0f;
    }
}

using TaigaEngine;

/// <summary>
/// A keyboard key and a gamepad button for an on-screen control, those bound to <see cref="action"/> (or, for the
/// few controls that are not rebindable, the fixed <see cref="key"/>, <see cref="altKey"/> and <see cref="pad"/>):
/// a tap presses the button on this object; with
/// <see cref="hold"/> the key is held like a finger on the control (its pointer enter and exit, as the winch's reel
/// button wants). Only shown controls answer, and not in the frame they appeared, so one key can open and close.
/// </summary>
public class KeyShortcut : Component
{
    /// <summary>One of <see cref="InputActions"/>; empty uses the fixed keys below.</summary>
    [InputAction] public string action = "";
    public Key key = Key.None;
    public Key altKey = Key.None;
    public bool usePad;
    public GamepadButton pad = GamepadButton.Start;
    public bool hold;
    /// <summary>Menu buttons answer while the game is paused; driving controls do not.</summary>
    public bool whilePaused;
    int shownFrame = -1;
    // One key press works one control: Escape that resumes must not pause again in the same frame.
    sealed class Consumed
    {
        internal int frame = -1;
        internal readonly HashSet<string> keys = new(StringComparer.Ordinal);
    }
    bool holding;

    public override void OnEnable() => shownFrame = Time.frameCount;

    public override void OnDisable()
    {
        if (holding) Release();
    }

    bool Bound => action.Length > 0;
    bool Down() => Bound ? InputBindings.Down(action)
        : (Input.GetKeyDown(key) && Free(key)) || (altKey != Key.None && Input.GetKeyDown(altKey) && Free(altKey))
            || (usePad && Input.GetGamepadButtonDown(pad) && Free(PadControl.Of(pad)));

    // A fixed key the player has given to an action live on every panel (retry, the menu) is that action's now:
    // one press must not also work this control. The defaults are laid out to share keys with care, and stay.
    static bool Free(Key k) => !InputActions.Bindable.Any(a => InputBindings.GroupOf(a) == ActionGroup.Always
        && Holds(InputBindings.Get(a), k) && !Holds(InputBindings.Default(a), k));

    static bool Holds(InputBindings.Binding b, Key k) => b.key == k || b.altKey == k;

    static bool Free(PadControl p) => !InputActions.Bindable.Any(a => InputBindings.GroupOf(a) == ActionGroup.Always
        && InputBindings.Get(a).pad == p && InputBindings.Default(a).pad != p);
    bool Pressed() => Bound ? InputBindings.Held(action) : Input.GetKey(key) || (altKey != Key.None && Input.GetKey(altKey)) || (usePad && Input.GetGamepadButton(pad));
    // What one press is known by, so that it works one control only.
    string PressName => Bound ? action : key.ToString();

    public override void OnFrame()
    {
        if (Time.frameCount == shownFrame) return;
        if (Time.timeScale == 0f && !whilePaused)
        {
            if (holding) Release();
            return;
        }
        if (hold)
        {
            bool now = Pressed();
            if (now && !holding)
            {
                holding = true;
                foreach (var h in GetComponents<IPointerEnterHandler>()) h.OnPointerEnter(new PointerEventData());
                foreach (var h in GetComponents<IPointerDownHandler>()) h.OnPointerDown(new PointerEventData());
            }
            else if (!now && holding) Release();
            return;
        }
        if (Down()) Press(click: true);
    }

    /// <summary>A driving control's key went down this frame while the game stood still (a tutorial step is up).</summary>
    internal bool DownWhileFrozen => !whilePaused && !hold && isActiveAndEnabled && Time.frameCount != shownFrame && Down();

    /// <summary>Works the control for this frame's press, once; without <paramref name="click"/> the press is only used up.</summary>
    internal void Press(bool click)
    {
        if (Used(PressName)) return;
        var button = GetComponent<Button>();
        if (button == null || !button.IsInteractable()) return;
        RunRegistry.State<Consumed>().keys.Add(PressName);
        if (click) button.Press();
    }

    /// <summary>Takes this frame's press of an action for a key that has no control of its own; false when a control already took it.</summary>
    public static bool Claim(string action)
    {
        if (Used(action)) return false;
        RunRegistry.State<Consumed>().keys.Add(action);
        return true;
    }

    static bool Used(string pressName)
    {
        var consumed = RunRegistry.State<Consumed>();
        if (consumed.frame != Time.frameCount)
        {
            consumed.frame = Time.frameCount;
            consumed.keys.Clear();
        }
        return consumed.keys.Contains(pressName);
    }

    void Release()
    {
        holding = false;
        foreach (var h in GetComponents<IPointerUpHandler>()) h.OnPointerUp(new PointerEventData());
        foreach (var h in GetComponents<IPointerExitHandler>()) h.OnPointerExit(new PointerEventData());
    }
}

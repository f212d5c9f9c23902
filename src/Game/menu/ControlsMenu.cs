/*
 * Runs a capture over a grid of binding buttons: a click calls Listen, which sets the waiting
 * cell, and OnFrame then polls the input on later frames until Esc cancels or a press is sent to
 * InputBindings and its result to Apply. Build creates the widgets once and has to come before
 * anything is shown, since the cells, value labels and message line are made there. Refresh
 * redraws the bindings and settings from their current values, both when InputBindings reports a
 * change and after changes made here. The static capture state lets other menus ask whether a key
 * press is already taken.
 */
using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// The controls screen, opened from the settings: every action with its two keys and its pad control, each a
/// button that waits for the next key (or pad button, stick or trigger) pressed and binds it; Esc cancels. A key
/// another action holds is swapped or refused, as <see cref="swapOnConflict"/> says, and the line at the bottom
/// tells which. Below the bindings, the feel of the controls (<see cref="ControlSettings"/>) with − and + buttons,
/// and a reset of both to their defaults. Built in code: its rows follow the list of actions.
/// </summary>
public class ControlsMenu : Component
{
    public bool swapOnConflict = true;
    public Color buttonColor = new(0.54f, 0.36f, 0.22f);
    public Color waitingColor = new(0.91f, 0.54f, 0.17f);
    public Color conflictColor = new(0.77f, 0.32f, 0.18f);
    public Color inkColor = new(1f, 0.95f, 0.87f);

    /// <summary>A capture is under way: the menus' own keys (Esc back, Enter press) stand aside.</summary>
    public static bool Capturing => capturing != null || Time.frameCount == endedFrame;
    /// <summary>
    /// The screen that holds the capture, null when there is none; Listen sets it and StopWaiting
    /// clears it.
    /// </summary>
    static ControlsMenu? capturing;
    // The key that ended a capture is spent: nothing else may act on it in that frame.
    static int endedFrame = -1;

    [RunReset]
    static void ResetCapture()
    {
        capturing = null;
        endedFrame = -1;
    }

    sealed record Cell(string action, BindingSlot slot, Button button, Text text);
    readonly List<Cell> cells = new();
    readonly Dictionary<string, Text> values = new(StringComparer.Ordinal);
    Cell? waiting;
    /// <summary>
    /// Frame in which the capture began. OnFrame skips it, so the press that chose the cell is not
    /// taken as the new binding.
    /// </summary>
    int waitFrom;
    /// <summary>
    /// Action that clashed in the last rebind, or null; its cells keep the conflict colour until
    /// the next rebind or a reset.
    /// </summary>
    string? conflict;
    Text? message, conflictMode;
    Button? back;
    bool built;

    public Button? backButton => back;

    public override void OnCreate() => Build();

    public override void OnEnable()
    {
        // Runs before Say and Refresh because the message line and cells must exist by then; the
        // built flag makes a repeated call harmless.
        Build();
        Say("Click a key to change it.");
        InputBindings.Changed += Refresh;
        Refresh();
    }

    public override void OnDisable()
    {
        // Paired with the subscription in OnEnable, so a hidden screen is not redrawn and
        // reopening does not subscribe twice. The capture is dropped too, or Capturing would stay
        // true with no screen to end it.
        InputBindings.Changed -= Refresh;
        StopWaiting();
        Preferences.Save();
    }

    public void Close()
    {
        // Opened from the settings, which it replaced: back leads there, not to an empty menu.
        if (GetComponent<MenuBack>() is { } menuBack) menuBack.Return();
        else sceneObject.SetActive(false);
    }

    /// <summary>Starts waiting for the key or pad control of one cell (what a click on it does).</summary>
    public void Listen(string action, BindingSlot slot)
    {
        // An action and slot without a cell leave everything as it was. Calling this during a
        // capture moves the wait to the new cell.
        var cell = cells.Find(c => c.action == action && c.slot == slot);
        if (cell == null) return;
        waiting = cell;
        capturing = this;
        waitFrom = Time.frameCount;
        // No focused control, so the key pressed is not also a press of a button.
        EventSystem.current?.SetSelectedGameObject(null);
        Say(slot == BindingSlot.Pad
            ? "Press a pad button, or push a stick or trigger, for " + InputActions.Label(action) + "  (Esc cancels)"
            : "Press a key for " + InputActions.Label(action) + "  (Esc cancels, Backspace clears)");
        Refresh();
    }

    public void ToggleConflictMode()
    {
        swapOnConflict = !swapOnConflict;
        Refresh();
    }

    public void ResetAll()
    {
        StopWaiting();
        InputBindings.ResetToDefaults();
        ControlSettings.ResetToDefaults();
        conflict = null;
        Say("All controls are back to their defaults.");
        Refresh();
    }

    public void Change(ControlSettings.Setting setting, int steps)
    {
        // Rounding to a whole number of steps stops float error from building up over many clicks:
        // with a step of 0.1, 0.7 plus one step rounds to 8 steps, which is 0.8.
        setting.value = MathF.Round((setting.value + steps * setting.step) / setting.step) * setting.step;
        Refresh();
    }

    public override void OnFrame()
    {
        if (waiting == null || Time.frameCount == waitFrom) return;
        // Tested before the slots are told apart, so Esc cancels a pad capture as well and cannot
        // itself be bound here.
        if (Input.GetKeyDown(Key.Escape))
        {
            StopWaiting();
            Say("Nothing changed.");
            Refresh();
            return;
        }
        if (waiting.slot == BindingSlot.Pad)
        {
            var pad = PressedPad();
            if (pad is { } p) Apply(waiting, InputBindings.RebindPad(waiting.action, p, swapOnConflict), p.label);
            return;
        }
        if (waiting.slot == BindingSlot.AltKey && (Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete)))
        {
            Apply(waiting, InputBindings.RebindKey(waiting.action, waiting.slot, Key.None, swapOnConflict), "nothing");
            return;
        }
        // Tries the keys in enum order and takes the first one that went down, so of two keys
        // pressed in the same frame the lower value wins.
        for (var k = Key.A; k <= Key.KeypadEnter; k++)
            if (Input.GetKeyDown(k))
            {
                Apply(waiting, InputBindings.RebindKey(waiting.action, waiting.slot, k, swapOnConflict), InputBindings.KeyName(k));
                return;
            }
    }

    static PadControl? PressedPad()
    {
        if (!Input.gamepadConnected) return null;
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (Input.GetGamepadButtonDown(b)) return PadControl.Of(b);
        foreach (var a in Enum.GetValues<GamepadAxis>())
        {
            float v = Input.GetGamepadAxis(a), was = Input.GetGamepadAxisPrevious(a);
            // Only crossing the threshold in this frame counts: 0.5 to 0.7 is a push, 0.7 to 0.9
            // is not. A stick already held over when the capture starts must therefore ease back
            // before it can be bound. Triggers are left out of the negative test below.
            if (v > 0.6f && was <= 0.6f) return PadControl.Of(a);
            if (v < -0.6f && was >= -0.6f && a is not (GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)) return PadControl.Of(a, true);
        }
        return null;
    }

    void Apply(Cell cell, RebindResult r, string name)
    {
        // Ends the wait before the redraw, so that the cell shows its binding again instead of the
        // prompt. The closing Refresh is needed even after a refusal, to colour the conflicting
        // action.
        StopWaiting();
        conflict = r.conflict;
        string label = InputActions.Label(cell.action);
        if (r.refused) Say(name + " is already used by " + InputActions.Label(r.conflict!) + ": not changed. Switch to swapping, or free it there first.");
        else if (r.swapped) Say(label + " is now " + name + "; " + InputActions.Label(r.conflict!) + " took the old one.");
        else Say(label + " is now " + name + ".");
        Refresh();
    }

    void Say(string s)
    {
        if (message != null) message.text = s;
    }

    void StopWaiting()
    {
        // Marked only if a capture was really running; otherwise merely closing the screen would
        // block the menus' keys for that frame.
        if (waiting != null) endedFrame = Time.frameCount;
        waiting = null;
        if (ReferenceEquals(capturing, this)) capturing = null;
    }

    void Refresh()
    {
        foreach (var c in cells)
        {
            var b = InputBindings.Get(c.action);
            string name = c.slot switch
            {
                BindingSlot.Key => InputBindings.KeyName(b.key),
                BindingSlot.AltKey => InputBindings.KeyName(b.altKey),
                _ => b.pad.label,
            };
            bool isWaiting = ReferenceEquals(c, waiting);
            c.text.text = isWaiting ? "press..." : name.Length > 0 ? name : "–";
            // Waiting outranks conflict. The conflict test compares the action alone, so its key,
            // alternative key and pad cells are all coloured.
            if (c.button.graphic is { } g)
                g.color = isWaiting ? waitingColor : conflict == c.action ? conflictColor : buttonColor;
        }
        // A setting with a step of at least 1 and a maximum of at most 1 is shown as a switch, on
        // from 0.5 up. Others get one or two decimals: 1 reads 1.0 and 0.25 reads 0.25.
        foreach (var s in ControlSettings.All)
            if (values.TryGetValue(s.key, out var t))
                t.text = s.step >= 1f && s.max <= 1f ? (s.value >= 0.5f ? "on" : "off") : s.value.ToString("0.0#", CultureInfo.InvariantCulture);
        if (conflictMode != null) conflictMode.text = swapOnConflict ? "KEY IN USE: SWAP" : "KEY IN USE: REFUSE";
    }

    // Layout, in the menu canvas's 1280x720 units from the top-left of this screen.

    void Build()
    {
        if (built) return;
        built = true;
        var root = sceneObject.transform;
        Label(root, "CONTROLS", new Vector2(640, 34), new Vector2(600, 50), 38, TextAnchor.MiddleCenter, true, new Color(0.95f, 0.76f, 0.31f));
        // Rounds up, so an odd action goes in the left column: 17 actions split into 9 and 8.
        int perColumn = (InputActions.Bindable.Count + 1) / 2;
        for (int i = 0; i < InputActions.Bindable.Count; i++)
        {
            var action = InputActions.Bindable[i];
            float x = i < perColumn ? 40 : 660, y = 76 + (i % perColumn) * 44;
            Label(root, InputActions.Label(action), new Vector2(x, y), new Vector2(170, 40), 17, TextAnchor.MiddleLeft, false, inkColor, centre: false);
            AddCell(root, action, BindingSlot.Key, new Vector2(x + 172, y), 100);
            AddCell(root, action, BindingSlot.AltKey, new Vector2(x + 276, y), 100);
            AddCell(root, action, BindingSlot.Pad, new Vector2(x + 380, y), 200);
        }
        float fy = 76 + perColumn * 44 + 14;
        for (int i = 0; i < ControlSettings.All.Length; i++)
        {
            var s = ControlSettings.All[i];
            float x = 40 + (i % 3) * 410, y = fy + (i / 3) * 44;
            Label(root, s.label, new Vector2(x, y), new Vector2(210, 40), 17, TextAnchor.MiddleLeft, false, inkColor, centre: false);
            MakeButton(root, "Less" + s.key, "-", new Vector2(x + 212, y), new Vector2(44, 40), () => Change(s, -1));
            values[s.key] = Label(root, "", new Vector2(x + 260, y), new Vector2(70, 40), 18, TextAnchor.MiddleCenter, true, inkColor, centre: false);
            MakeButton(root, "More" + s.key, "+", new Vector2(x + 334, y), new Vector2(44, 40), () => Change(s, 1));
        }
        // Leaves room for two rows of three settings. A seventh would start at fy + 88 and run
        // into the message line at fy + 96, so more settings need a larger factor here.
        float by = fy + 2 * 44 + 8;
        message = Label(root, "", new Vector2(40, by), new Vector2(1200, 30), 17, TextAnchor.MiddleLeft, false, new Color(0.95f, 0.76f, 0.31f), centre: false);
        back = MakeButton(root, "ControlsBackButton", "BACK", new Vector2(40, by + 36), new Vector2(200, 48), Close).button;
        // Left blank because Refresh writes the caption from swapOnConflict.
        conflictMode = MakeButton(root, "ConflictModeButton", "", new Vector2(420, by + 36), new Vector2(300, 48), ToggleConflictMode).text;
        MakeButton(root, "ResetControlsButton", "RESET TO DEFAULTS", new Vector2(1000, by + 36), new Vector2(240, 48), ResetAll);
        var menuBack = GetComponent<MenuBack>();
        if (menuBack != null) menuBack.backButton = back;
    }

    void AddCell(Transform root, string action, BindingSlot slot, Vector2 at, float width)
    {
        var (button, text) = MakeButton(root, action + slot, "", at, new Vector2(width, 40), () => Listen(action, slot), 16);
        cells.Add(new Cell(action, slot, button, text));
    }

    (Button button, Text text) MakeButton(Transform root, string name, string label, Vector2 at, Vector2 size, Action onClick, int fontSize = 18)
    {
        var o = UiBuild.Widget(root.sceneObject, name, Vector2.Zero, at, size);
        var image = o.AddComponent<Image>();
        image.color = buttonColor;
        var button = o.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = Label(o.transform, label, Vector2.Zero, size, fontSize, TextAnchor.MiddleCenter, true, inkColor, centre: false);
        return (button, text);
    }

    /// <summary>
    /// With centre set, the position is the middle of the label, otherwise its top-left corner: the
    /// title at (640, 34), sized 600 by 50, starts at (340, 9).
    /// </summary>
    static Text Label(Transform parent, string s, Vector2 at, Vector2 size, int fontSize, TextAnchor align, bool bold, Color color, bool centre = true)
    {
        var o = UiBuild.Widget(parent.sceneObject, "Label", Vector2.Zero, centre ? at - size / 2 : at, size);
        var t = o.AddComponent<Text>();
        t.text = s;
        t.fontSize = fontSize;
        t.alignment = align;
        t.bold = bold;
        t.color = color;
        return t;
    }
}

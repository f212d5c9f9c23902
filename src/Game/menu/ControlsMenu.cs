using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// The controls screen, opened from the settings: every action with its two keys and its pad control, each a
/// button that waits for the next key (or pad button, stick or trigger) pressed and binds it; Esc cancels, and a
/// second key pressed again clears it. A key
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
    public static bool Capturing => Run.capturing != null || Time.frameCount == Run.endedFrame;

    sealed class Capture
    {
        internal ControlsMenu? capturing;
        // The key that ended a capture is spent: nothing else may act on it in that frame.
        internal int endedFrame = -1;
    }

    static Capture Run => RunRegistry.State<Capture>();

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
        var cell = cells.Find(c => c.action == action && c.slot == slot);
        if (cell == null) return;
        waiting = cell;
        Run.capturing = this;
        waitFrom = Time.frameCount;
        // No focused control, so the key pressed is not also a press of a button.
        EventSystem.current?.SetSelectedGameObject(null);
        Say(slot == BindingSlot.Pad
            ? "Press a pad button, or push a stick or trigger, for " + InputActions.Label(action) + "  (Esc cancels)"
            : slot == BindingSlot.AltKey && InputBindings.Get(action).altKey != Key.None
                ? "Press a key for " + InputActions.Label(action) + "  (Esc cancels; " + InputBindings.KeyName(InputBindings.Get(action).altKey) + " again clears it)"
                : "Press a key for " + InputActions.Label(action) + "  (Esc cancels)");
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
        for (var k = Key.A; k <= Key.KeypadEnter; k++)
            if (Input.GetKeyDown(k))
            {
                // The second key is cleared by pressing it again, so every key (Backspace and Delete too) stays bindable.
                if (waiting.slot == BindingSlot.AltKey && k == InputBindings.Get(waiting.action).altKey)
                    Apply(waiting, InputBindings.RebindKey(waiting.action, waiting.slot, Key.None, swapOnConflict), null);
                else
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

    /// <summary>Ends the wait with what the rebind did; a null name is a cleared second key.</summary>
    void Apply(Cell cell, RebindResult r, string? name)
    {
        StopWaiting();
        conflict = r.conflict;
        string label = InputActions.Label(cell.action);
        if (name == null) Say(label + " has no second key now.");
        else if (r.refused) Say(name + " is already used by " + InputActions.Label(r.conflict!) + ": not changed. Switch to swapping, or free it there first.");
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
        if (waiting != null) Run.endedFrame = Time.frameCount;
        waiting = null;
        if (ReferenceEquals(Run.capturing, this)) Run.capturing = null;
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

    // Layout, in the menu canvas's units: a block 1036 wide in the middle of the screen, the title at the top, the feel
    // and the buttons at the bottom, and the rows scrolling between them, so any number of actions fits any window.
    const float RowsTop = 74, FootHeight = 180, Margin = 12, RowsWidth = 1036, RowHeight = 44, HeadingHeight = 36;
    const float ColumnWidth = 508, ColumnGap = RowsWidth - 2 * ColumnWidth;

    /// <summary>The rows' scroll view, its content and its bar.</summary>
    public ScrollRect? rows;
    public Scrollbar? rowsBar;

    /// <summary>A longer or shorter list of actions than the real one, set by a test of the layout on its run; null is the real list.</summary>
    internal static IReadOnlyList<string>? actionsForTest { get => RunRegistry.State<ForTest>().actions; set => RunRegistry.State<ForTest>().actions = value; }

    sealed class ForTest
    {
        internal IReadOnlyList<string>? actions;
    }

    // Where the player looks for a key; an action none of these name joins the last.
    static readonly (string heading, string[] actions)[] Groups =
    [
        ("DRIVING", [InputActions.Gas, InputActions.Brake, InputActions.SteerLeft, InputActions.SteerRight,
            InputActions.DiffLock, InputActions.LowGear, InputActions.Direction]),
        ("WINCH AND HAULING", [InputActions.WinchHook, InputActions.WinchReel, InputActions.WinchRelease, InputActions.Hitch, InputActions.Strap]),
        ("CAMERA AND VIEW", [InputActions.Camera, InputActions.Map, InputActions.Ghost, InputActions.Screenshot, InputActions.PhotoMode]),
        ("MISSION", []),
    ];

    /// <summary>The actions under each heading, in the order of the list given; empty headings are left out.</summary>
    internal static List<(string heading, List<string> actions)> Grouped(IReadOnlyList<string> actions)
    {
        var groups = Groups.Select(g => (g.heading, actions: new List<string>())).ToList();
        foreach (var a in actions)
        {
            int i = Array.FindIndex(Groups, g => g.actions.Contains(a, StringComparer.Ordinal));
            groups[i < 0 ? groups.Count - 1 : i].actions.Add(a);
        }
        return groups.Where(g => g.actions.Count > 0).ToList();
    }

    void Build()
    {
        if (built) return;
        built = true;
        var root = sceneObject.transform;
        var gold = new Color(0.95f, 0.76f, 0.31f);
        var title = Label(root, "CONTROLS", new Vector2(0, 38), new Vector2(600, 68), 38, TextAnchor.MiddleCenter, true, gold);
        Anchor(title.sceneObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f));
        title.sceneObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 38);

        // The rows: a view from under the title down to the feel settings, with its bar on the right.
        var view = UiBuild.Widget(root.sceneObject, "ControlsRows", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Anchor(view, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0));
        var viewRt = view.GetComponent<RectTransform>()!;
        viewRt.anchoredPosition = new Vector2(0, RowsTop);
        viewRt.sizeDelta = new Vector2(RowsWidth, -(RowsTop + FootHeight + 2 * Margin));
        // Faint, but it catches the wheel between the rows.
        view.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.12f);
        var content = UiBuild.Widget(view, "Rows", Vector2.Zero, Vector2.Zero, new Vector2(RowsWidth, 0)).transform;
        float y = 0;
        foreach (var (heading, actions) in Grouped(actionsForTest ?? InputActions.Bindable))
        {
            Label(content, heading, new Vector2(4, y), new Vector2(RowsWidth - 8, HeadingHeight - 2), 18, TextAnchor.MiddleLeft, true, gold, centre: false);
            y += HeadingHeight;
            for (int i = 0; i < actions.Count; i++)
            {
                var action = actions[i];
                float x = i % 2 * (ColumnWidth + ColumnGap), ry = y + i / 2 * RowHeight;
                Label(content, InputActions.Label(action), new Vector2(x, ry), new Vector2(170, 40), 17, TextAnchor.MiddleLeft, false, inkColor, centre: false);
                AddCell(content, action, BindingSlot.Key, new Vector2(x + 174, ry), 88);
                AddCell(content, action, BindingSlot.AltKey, new Vector2(x + 266, ry), 88);
                AddCell(content, action, BindingSlot.Pad, new Vector2(x + 358, ry), 150);
            }
            y += (actions.Count + 1) / 2 * RowHeight + 6;
        }
        content.sceneObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(RowsWidth, y);
        rows = view.AddComponent<ScrollRect>();
        rows.content = content.sceneObject.GetComponent<RectTransform>();
        rows.horizontal = false;
        var bar = UiBuild.Widget(root.sceneObject, "ControlsScrollbar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Anchor(bar, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 0));
        var barRt = bar.GetComponent<RectTransform>()!;
        barRt.anchoredPosition = new Vector2(RowsWidth / 2 + 8, RowsTop);
        barRt.sizeDelta = new Vector2(18, -(RowsTop + FootHeight + 2 * Margin));
        bar.AddComponent<Image>().color = new Color(0.3f, 0.22f, 0.15f, 0.9f);
        rowsBar = bar.AddComponent<Scrollbar>();
        rowsBar.direction = ScrollbarDirection.BottomToTop;
        rowsBar.value = 1f;
        rows.verticalScrollbar = rowsBar;

        // The feel of the controls, the message line and the buttons keep to the bottom edge.
        var foot = UiBuild.Widget(root.sceneObject, "ControlsFoot", Vector2.Zero, Vector2.Zero, new Vector2(RowsWidth, FootHeight));
        Anchor(foot, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        foot.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -Margin);
        var f = foot.transform;
        for (int i = 0; i < ControlSettings.All.Length; i++)
        {
            var s = ControlSettings.All[i];
            float x = i % 3 * 350, fy = i / 3 * RowHeight;
            Label(f, s.label, new Vector2(x, fy), new Vector2(190, 40), 17, TextAnchor.MiddleLeft, false, inkColor, centre: false);
            MakeButton(f, "Less" + s.key, "-", new Vector2(x + 192, fy), new Vector2(40, 40), () => Change(s, -1));
            values[s.key] = Label(f, "", new Vector2(x + 234, fy), new Vector2(54, 40), 18, TextAnchor.MiddleCenter, true, inkColor, centre: false);
            MakeButton(f, "More" + s.key, "+", new Vector2(x + 290, fy), new Vector2(40, 40), () => Change(s, 1));
        }
        message = Label(f, "", new Vector2(0, 94), new Vector2(RowsWidth, 30), 17, TextAnchor.MiddleLeft, false, gold, centre: false);
        back = MakeButton(f, "ControlsBackButton", "BACK", new Vector2(0, FootHeight - 48), new Vector2(200, 48), Close).button;
        conflictMode = MakeButton(f, "ConflictModeButton", "", new Vector2(RowsWidth / 2 - 150, FootHeight - 48), new Vector2(300, 48), ToggleConflictMode).text;
        MakeButton(f, "ResetControlsButton", "RESET TO DEFAULTS", new Vector2(RowsWidth - 240, FootHeight - 48), new Vector2(240, 48), ResetAll);
        var menuBack = GetComponent<MenuBack>();
        if (menuBack != null) menuBack.backButton = back;
    }

    static void Anchor(SceneObject o, Vector2 min, Vector2 max, Vector2 pivot)
    {
        var rt = o.GetComponent<RectTransform>()!;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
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

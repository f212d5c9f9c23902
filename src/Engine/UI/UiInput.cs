using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Turns the frame's input into interface events, run by <see cref="Input.Poll"/> at the start of each frame.
/// The pointer is the mouse (or a script) and behaves like one finger: pressing sends enter then down to the
/// topmost raycast target (handlers are looked up from the hit object towards the root), moving while held
/// sends exit and enter as it crosses objects and drag to the pressed control once it moved a few pixels,
/// releasing sends up, click (when released over the control that was pressed, without dragging something
/// else) and exit. Hovering without a press only highlights buttons. The wheel scrolls the view under it.
/// Keyboard (arrows, Tab, Enter, Space) and gamepad (d-pad, left stick, A) move focus among the usable
/// controls of the topmost canvas that allows navigation, and press the focused one; a scroll view brings the
/// control focused that way into sight.
/// </summary>
public static class UiInput
{
    const float DragThreshold = 6f;
    const float RepeatDelay = 0.4f, RepeatRate = 0.12f;

    static UiInputState S => Runtime.Part(static r => r.uiInput);

    /// <summary>The control with keyboard/gamepad focus.</summary>
    public static SceneObject? focused => S._focused != null && S._focused.activeInHierarchy ? S._focused : null;
    /// <summary>Whether focus was last moved by keys or gamepad (and so is shown).</summary>
    public static bool focusVisible { get => S.focusVisible; private set => S.focusVisible = value; }
    /// <summary>The player's last hand on the interface was the mouse (moved or clicked), not keys or a pad.</summary>
    public static bool pointerInUse { get => S.pointerInUse; private set => S.pointerInUse = value; }
    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public static SceneObject? hovered => S.data.hovered;

    internal static void Reset()
    {
        S.entered.Clear();
        S.held = false;
        S.hoveredControl = null;
        S._focused = null;
        focusVisible = false;
        pointerInUse = false;
        S.pointerSeen = false;
        S.navHeld = (0, 0);
    }

    public static void Select(SceneObject? o, bool fromPointer)
    {
        S._focused = o;
        focusVisible = o != null && !fromPointer;
        pointerInUse = fromPointer;
        // Keys and gamepad reach controls scrolled out of sight: the views around them follow.
        if (o == null || fromPointer) return;
        for (var s = ScrollRect.Around(o); s != null; s = ScrollRect.Around(s.sceneObject))
            s.BringIntoView(o);
    }

    public static void Process()
    {
        if (!Runtime.HasCurrent) return;
        Pointer();
        Navigate();
    }

    static void Pointer()
    {
        var pos = Input.mousePosition;
        S.data.delta = pos - S.data.position;
        S.data.position = pos;
        var hit = UiTree.Raycast(pos)?.sceneObject;
        S.data.hovered = hit;
        // Only a move after the first report is the player's: focus given in code stays shown until then.
        bool moved = S.pointerSeen && Input.mousePositionDelta != Vector2.Zero;
        if (moved) focusVisible = false;
        pointerInUse |= moved;
        S.pointerSeen |= pos != Vector2.Zero;

        // Hover highlight (a mouse has no fingers when nothing is held).
        var hc = HandlerOfSelectable(hit);
        if (hc != S.hoveredControl)
        {
            if (S.hoveredControl != null) S.hoveredControl.hovered = false;
            S.hoveredControl = hc;
        }
        if (S.hoveredControl != null) S.hoveredControl.hovered = true;

        bool down = Input.GetMouseButton(0);
        if (down && !S.held) Press(hit);
        else if (down && S.held) Move(hit);
        else if (!down && S.held) Release(hit);

        var wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.Zero && !S.held)
        {
            S.data.scrollDelta = wheel;
            UiTree.Send<IScrollHandler>(UiTree.HandlerOf<IScrollHandler>(hit), h => h.OnScroll(S.data));
        }
    }

    static Selectable? HandlerOfSelectable(SceneObject? hit) =>
        UiTree.HandlerOf<Selectable>(hit)?.GetComponent<Selectable>();

    static void Press(SceneObject? hit)
    {
        S.held = true;
        S.data.pressPosition = S.data.position;
        S.data.delta = Vector2.Zero;
        S.data.eligibleForClick = true;
        S.data.dragging = false;
        Enter(hit);
        var press = UiTree.HandlerOf<IPointerDownHandler>(hit) ?? UiTree.HandlerOf<IPointerClickHandler>(hit);
        S.data.pointerPress = press;
        UiTree.Send<IPointerDownHandler>(press, h => h.OnPointerDown(S.data));
        S.data.pointerDrag = UiTree.HandlerOf<IDragHandler>(hit);
    }

    static void Move(SceneObject? hit)
    {
        Enter(hit);
        if (S.data.pointerDrag != null && !S.data.dragging && Vector2.Distance(S.data.position, S.data.pressPosition) >= DragThreshold)
        {
            S.data.dragging = true;
            UiTree.Send<IBeginDragHandler>(S.data.pointerDrag, h => h.OnBeginDrag(S.data));
            if (S.data.pointerPress != S.data.pointerDrag)
            {
                // Dragging something else (a scroll view under a button) cancels the press.
                UiTree.Send<IPointerUpHandler>(S.data.pointerPress, h => h.OnPointerUp(S.data));
                S.data.eligibleForClick = false;
                S.data.pointerPress = null;
            }
        }
        if (S.data.dragging && S.data.delta != Vector2.Zero)
            UiTree.Send<IDragHandler>(S.data.pointerDrag, h => h.OnDrag(S.data));
    }

    static void Release(SceneObject? hit)
    {
        S.held = false;
        var press = S.data.pointerPress;
        UiTree.Send<IPointerUpHandler>(press, h => h.OnPointerUp(S.data));
        var click = UiTree.HandlerOf<IPointerClickHandler>(hit);
        if (S.data.eligibleForClick && click != null && click == UiTree.HandlerOf<IPointerClickHandler>(press))
            UiTree.Send<IPointerClickHandler>(click, h => h.OnPointerClick(S.data));
        if (S.data.dragging) UiTree.Send<IEndDragHandler>(S.data.pointerDrag, h => h.OnEndDrag(S.data));
        S.data.dragging = false;
        S.data.pointerPress = S.data.pointerDrag = null;
        Enter(null);
    }

    // Sends exit to the objects the finger left and enter to those it came onto, from the hit object up.
    static void Enter(SceneObject? hit)
    {
        var now = new List<SceneObject>();
        for (var t = hit?.transform; t != null; t = t.parent) now.Add(t.sceneObject);
        foreach (var o in S.entered.ToArray())
            if (!now.Contains(o)) UiTree.Send<IPointerExitHandler>(o, h => h.OnPointerExit(S.data));
        for (int i = now.Count - 1; i >= 0; i--)
            if (!S.entered.Contains(now[i])) UiTree.Send<IPointerEnterHandler>(now[i], h => h.OnPointerEnter(S.data));
        S.entered.Clear();
        S.entered.AddRange(now);
        S.data.pointerEnter = hit;
    }

    // Focus

    /// <summary>The usable controls focus moves among: on the topmost navigable canvas, not hidden under something.</summary>
    public static List<Selectable> FocusCandidates()
    {
        // An open modal panel keeps focus among its own controls.
        if (NavigableModal() is { } modal)
            return modal.GetComponentsInChildren<Selectable>().Where(s => s.IsInteractable()).ToList();
        var canvases = UiTree.Canvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            if (!canvases[ci].navigation) continue;
            var all = new List<Selectable>();
            foreach (var o in UiTree.Objects(canvases[ci]))
                foreach (var s in o.GetComponents<Selectable>())
                    if (s.IsInteractable()) all.Add(s);
            if (all.Count == 0) continue;
            var seen = all.Where(Visible).ToList();
            return seen.Count > 0 ? seen : all;
        }
        return new List<Selectable>();
    }

    // A control scrolled out of its view counts as seen when the view itself is.
    static bool Visible(Selectable s) => Reached(s.sceneObject);

    static bool Reached(SceneObject o)
    {
        var hit = UiTree.Raycast(UiLayout.ScreenRect(o).center)?.sceneObject;
        if (hit != null && ScrollRect.IsWithin(hit, o)) return true;
        var view = ScrollRect.Around(o);
        return view != null && Reached(view.viewObject);
    }

    /// <summary>The open modal panel on top, when its canvas takes keyboard navigation.</summary>
    static ModalPanel? NavigableModal() =>
        UiTree.TopModal() is { } m && Canvas.RootOf(m.sceneObject) is { navigation: true } ? m : null;

    static void Navigate()
    {
        var f = focused;
        var fs = f?.GetComponent<Selectable>();
        if (fs != null && !fs.IsInteractable()) { S._focused = null; fs = null; }
        // A panel opened over the focus takes it: the keys then act on what the player sees on top.
        if (NavigableModal() is { } modal && (fs == null || !fs.transform.IsChildOf(modal.transform))
            && FocusCandidates().FirstOrDefault() is { } first)
        {
            Select(first.sceneObject, fromPointer: false);
            fs = first;
        }

        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Tab)) { Step(fs, shift ? -1 : 1); return; }

        var dir = NavDirection();
        bool fire = false;
        if (dir != (0, 0))
        {
            if (dir != S.navHeld) { fire = true; S.navTimer = RepeatDelay; }
            else
            {
                S.navTimer -= Time.unscaledDeltaTime;
                if (S.navTimer <= 0) { fire = true; S.navTimer = RepeatRate; }
            }
        }
        S.navHeld = dir;
        if (fire) MoveFocus(fs, dir.x, dir.y);

        bool submit = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space)
            || Input.GetGamepadButtonDown(GamepadButton.A);
        // Only a control the player can still see and reach takes the press (not one a popup now covers).
        if (submit && fs != null && focusVisible && FocusCandidates().Contains(fs))
        {
            try { fs.OnSubmit(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static (int x, int y) NavDirection()
    {
        int x = 0, y = 0;
        if (Input.GetKey(Key.LeftArrow) || Input.GetGamepadButton(GamepadButton.DpadLeft)) x -= 1;
        if (Input.GetKey(Key.RightArrow) || Input.GetGamepadButton(GamepadButton.DpadRight)) x += 1;
        if (Input.GetKey(Key.UpArrow) || Input.GetGamepadButton(GamepadButton.DpadUp)) y -= 1;
        if (Input.GetKey(Key.DownArrow) || Input.GetGamepadButton(GamepadButton.DpadDown)) y += 1;
        if (x == 0 && y == 0 && Input.gamepadConnected)
        {
            float sx = Input.GetGamepadAxis(GamepadAxis.LeftX), sy = Input.GetGamepadAxis(GamepadAxis.LeftY);
            if (MathF.Abs(sx) > 0.5f && MathF.Abs(sx) >= MathF.Abs(sy)) x = Math.Sign(sx);
            else if (MathF.Abs(sy) > 0.5f) y = -Math.Sign(sy);
        }
        return (x, y);
    }

    static void Step(Selectable? from, int by)
    {
        var list = FocusCandidates();
        if (list.Count == 0) return;
        int i = from == null ? -1 : list.IndexOf(from);
        int next = i < 0 ? (by > 0 ? 0 : list.Count - 1) : ((i + by) % list.Count + list.Count) % list.Count;
        Select(list[next].sceneObject, fromPointer: false);
    }

    static void MoveFocus(Selectable? from, int dx, int dy)
    {
        // A focused value control takes the arrows along its own direction.
        if (from != null && focusVisible && from.OnMove(dx, dy)) return;
        var list = FocusCandidates();
        if (list.Count == 0) return;
        if (from == null || !list.Contains(from) || !focusVisible)
        {
            Select((from != null && list.Contains(from) ? from : list[0]).sceneObject, fromPointer: false);
            return;
        }
        var here = UiLayout.ScreenRect(from.sceneObject).center;
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        // Within a scroll view the arrows walk its list to the end before leaving it for what lies beside the view.
        var view = ScrollRect.Around(from.sceneObject);
        var best = view == null ? null : Nearest(list.Where(s => ScrollRect.Around(s.sceneObject) == view), from, here, dir);
        best ??= Nearest(list, from, here, dir);
        if (best != null) Select(best.sceneObject, fromPointer: false);
    }

    static Selectable? Nearest(IEnumerable<Selectable> list, Selectable from, Vector2 here, Vector2 dir)
    {
        Selectable? best = null;
        float bestScore = 0;
        foreach (var s in list)
        {
            if (s == from) continue;
            var v = UiLayout.ScreenRect(s.sceneObject).center - here;
            float dot = Vector2.Dot(dir, v);
            if (dot <= 0) continue;
            // Prefers near controls straight ahead over far or sideways ones.
            float score = dot / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}

/// <summary>One runtime's interface input behind <see cref="UiInput"/>: the pointer, what it presses and the focus.</summary>
internal sealed class UiInputState
{
    internal readonly PointerEventData data = new();
    internal readonly List<SceneObject> entered = new();
    internal bool held;
    internal Selectable? hoveredControl;
    internal SceneObject? _focused;
    internal (int x, int y) navHeld;
    internal float navTimer;
    internal bool focusVisible, pointerInUse;
    // The window reports the cursor's place some frames in: that first jump from (0, 0) is no move of the player's.
    internal bool pointerSeen;
}

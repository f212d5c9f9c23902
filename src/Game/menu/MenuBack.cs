using TaigaEngine;

/// <summary>
/// A menu screen's way back and first focus: Escape or the gamepad's B presses <see cref="backButton"/> of the
/// screen opened last, and opening a screen puts the keyboard focus on <see cref="firstSelected"/>. A screen
/// shows alone: opening one closes the other screens beside it, unless it is an overlay drawn over one.
/// </summary>
public class MenuBack : Component
{
    public Button? backButton;
    public Selectable? firstSelected;
    /// <summary>Shown over the screen beside it (a dimmed panel), which stays open underneath.</summary>
    public bool overlay;

    // The screens of this run in the order they opened, and whether one is being gone back to.
    sealed class Screens
    {
        internal readonly List<MenuBack> open = new();
        internal bool returning;
    }

    static Screens Run => RunRegistry.State<Screens>();
    static List<MenuBack> open => Run.open;
    static bool returning { get => Run.returning; set => Run.returning = value; }
    int openedAtFrame;
    // The screens this one closed when it opened: where its way back leads unless its back button says otherwise.
    readonly List<SceneObject> cameFrom = new();
    // Where the focus last rested on this screen: an advert or popup that took it gives it back there.
    Selectable? lastFocused;

    // The download screen's way back is its close button, unless the scene names another.
    public override void OnFirstFrame()
    {
        if (backButton == null && GetComponent<DLCSystem.DLCDownloader>() is { closeButton: { } close }) backButton = close;
    }

    public override void OnEnable()
    {
        if (!overlay) CloseScreensBeside();
        open.Remove(this);
        open.Add(this);
        openedAtFrame = Time.frameCount;
        // A screen gone back to keeps its focus where the player left it; one opened afresh starts at the top.
        if (!returning) lastFocused = null;
        Focus();
    }

    void CloseScreensBeside()
    {
        cameFrom.Clear();
        var parent = transform.parent;
        if (parent == null) return;
        foreach (var t in parent.Children.ToArray())
            if (t.sceneObject != sceneObject && t.sceneObject.activeSelf && t.GetComponent<MenuBack>() != null)
            {
                cameFrom.Add(t.sceneObject);
                t.sceneObject.SetActive(false);
            }
    }

    /// <summary>Closes this screen and opens again the one it replaced, so closing never leaves an empty menu.</summary>
    public void Return()
    {
        var back = cameFrom.ToArray();
        cameFrom.Clear();
        sceneObject.SetActive(false);
        returning = true;
        try
        {
            foreach (var o in back) o.SetActive(true);
        }
        finally
        {
            returning = false;
        }
    }

    public override void OnDisable()
    {
        open.Remove(this);
        // The screen underneath takes the focus back.
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i] != null && open[i].isActiveAndEnabled) { open[i].Focus(); break; }
    }

    public void Focus()
    {
        var target = lastFocused != null && lastFocused.IsInteractable() && lastFocused.sceneObject.activeInHierarchy ? lastFocused
            : firstSelected != null && firstSelected.IsInteractable() ? firstSelected : FirstInteractable();
        // A screen opened by a click starts on its main action without a focus frame; the first arrow press shows it there.
        if (target != null && EventSystem.current != null) EventSystem.current.SetSelectedGameObjectQuietly(target.sceneObject);
    }

    Selectable? FirstInteractable()
    {
        foreach (var s in GetComponentsInChildren<Selectable>())
            if (s.IsInteractable()) return s;
        return null;
    }

    public override void OnFrame()
    {
        // The one opened last answers; a screen opened by this very press must not close at once.
        if (open.Count == 0 || open[^1] != this || openedAtFrame == Time.frameCount) return;
        // The controls screen is waiting for a key: Esc is its cancel, not the way back.
        if (ControlsMenu.Capturing) return;
        // Focus can be lost (its control hidden, the input device changed); the screen on top takes it back.
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == null) Focus();
        else if (es?.currentSelectedGameObject is { } f && f.transform.IsChildOf(transform)) lastFocused = f.GetComponent<Selectable>() ?? lastFocused;
        if (Input.GetButtonDown(InputActions.Cancel) && backButton != null) backButton.Press();
    }
}

namespace TaigaEngine;

/// <summary>
/// Marks that the scene dispatches interface input, and holds which control has keyboard and gamepad focus.
/// Pointer and focus events run whether or not one exists (see <see cref="UiInput"/>); the game checks for
/// it and scenes carry one, as the design expects.
/// </summary>
public class EventSystem : Component
{
    /// <summary>The enabled dispatcher in the loaded scenes, or null.</summary>
    public static EventSystem? current
    {
        get
        {
            if (Runtime.OrNull is not { } rt) return null;
            if (rt.eventSystem is { isActiveAndEnabled: true } known) return known;
            return rt.eventSystem = SceneObject.FindComponent<EventSystem>();
        }
    }

    public override void OnEnable()
    {
        if (Runtime.OrNull is { } rt) rt.eventSystem ??= this;
    }

    public SceneObject? currentSelectedGameObject => UiInput.focused;
    public bool focusVisible => UiInput.focusVisible;

    public void SetSelectedGameObject(SceneObject? o) => UiInput.Select(o, fromPointer: false);

    /// <summary>
    /// Moves the focus, without showing it while the player is on the mouse: the next arrow or d-pad press shows
    /// it there instead of moving on from a control the player never saw focused.
    /// </summary>
    public void SetSelectedGameObjectQuietly(SceneObject? o) => UiInput.Select(o, fromPointer: UiInput.pointerInUse);

    /// <summary>Whether the pointer is over something of the interface that catches it (so a tap there is not meant for the world).</summary>
    public bool IsPointerOverGameObject() => UiInput.hovered != null;
    internal void Select(SceneObject o, bool fromPointer) => UiInput.Select(o, fromPointer);
}

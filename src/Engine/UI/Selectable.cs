namespace TaigaEngine;

/// <summary>The tints a control puts on its graphic in each state.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the player can use: it takes pointer presses (unless not interactable) and keyboard or gamepad
/// focus, and tints its <see cref="targetGraphic"/> (by default the graphic on its own object) by state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = new();

    internal bool pointerInside;
    internal bool pointerDown;
    /// <summary>The mouse hovers over it (without a press); set by the dispatcher.</summary>
    internal bool hovered;

    // The runtime's enabled controls.
    static List<Selectable> all => Runtime.Part(static r => r.selectables);
    internal static IReadOnlyList<Selectable> All => all;

    public override void OnEnable() => all.Add(this);

    public override void OnDisable()
    {
        all.Remove(this);
        pointerInside = pointerDown = hovered = false;
    }

    /// <summary>Whether the control reacts now: interactable, enabled, and no group above it forbids it.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.InteractableOf(sceneObject);

    public Graphic? graphic => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();
    public Image? image => graphic as Image;

    /// <summary>Has keyboard or gamepad focus (shown highlighted).</summary>
    public bool isFocused => UiInput.focusVisible && UiInput.focused == sceneObject;

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (hovered || pointerInside || isFocused) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public Color currentTint => currentState switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };

    /// <summary>The enabled control whose target graphic this is.</summary>
    internal static Selectable? TintingOf(Graphic g)
    {
        foreach (var s in all)
            if (s.graphic == g && s.isActiveAndEnabled) return s;
        return null;
    }

    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        pointerDown = true;
        if (IsInteractable()) UiInput.Select(sceneObject, fromPointer: true);
    }

    public virtual void OnPointerUp(PointerEventData e) => pointerDown = false;

    /// <summary>What a press of Enter, Space or the gamepad's A does while focused.</summary>
    public virtual void OnSubmit() { }

    /// <summary>What an arrow does to a focused value control (dy &gt; 0 is down); false lets focus move instead.</summary>
    public virtual bool OnMove(int dx, int dy) => false;
}

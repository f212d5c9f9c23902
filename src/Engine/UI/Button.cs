namespace TaigaEngine;

/// <summary>A push button: a press and release over it (or <see cref="Press"/>) runs <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    /// <summary>Runs the click as a press would, when the button is interactable; returns whether it ran.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData e) => Press();
    public override void OnSubmit() => Press();
}

/*
 * Clicks and submits both go through isOn, which stores the state, updates the checkmark and then
 * notifies listeners.
 */
namespace TaigaEngine;

/// <summary>An on/off switch; a click flips it. <see cref="checkmark"/> shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ICloneHook
{
    public Graphic? checkmark;
    public UiEvent<bool> onValueChanged = new();
    bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            // An unchanged value stops here, so a listener writing the same value back cannot
            // loop.
            if (_isOn == value) return;
            _isOn = value;
            ShowMark();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowMark();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Applies a state that was set before checkmark was assigned.
        ShowMark();
    }

    void ShowMark()
    {
        if (checkmark != null) checkmark.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) isOn = !isOn; }
    public override void OnSubmit() { if (IsInteractable()) isOn = !isOn; }

    /// <summary>
    /// Writes the field directly, so copying raises no event.
    /// </summary>
    void ICloneHook.AfterClone(Component copy) => ((Toggle)copy)._isOn = _isOn;
}

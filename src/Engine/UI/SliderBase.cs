using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// What a slider and a scroll bar share: a value kept in range and reported when it changes, a drag or press
/// along the control's own rectangle, the arrow keys stepping it while it has focus, and the value kept on copy.
/// </summary>
public abstract class SliderBase : Selectable, IDragHandler, IBeginDragHandler, ICloneHook
{
    public UiEvent<float> onValueChanged = new();
    float _value;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = Constrain(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>The value a wanted one becomes: clamped to the range, snapped to its steps.</summary>
    protected abstract float Constrain(float v);

    /// <summary>Places the control's parts for the current value.</summary>
    public abstract void UpdateVisuals();

    internal abstract bool vertical { get; }
    internal abstract bool reversed { get; }

    /// <summary>How far one arrow press moves the value.</summary>
    protected abstract float ArrowStep { get; }

    /// <summary>The pointer pressed or dragged to a screen point.</summary>
    protected abstract void PointAt(Vector2 position, bool press);

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) PointAt(e.position, true);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) PointAt(e.position, false);
    }

    public override bool OnMove(int dx, int dy)
    {
        if (!IsInteractable()) return false;
        int along = vertical ? dy : dx;
        if (along == 0) return false;
        if (reversed) along = -along;
        value += along * ArrowStep;
        return true;
    }

    /// <summary>Copies the state a scene copy must keep besides the value.</summary>
    protected virtual void CopyStateTo(SliderBase copy) { }

    void ICloneHook.AfterClone(Component copy)
    {
        var c = (SliderBase)copy;
        c._value = _value;
        CopyStateTo(c);
    }
}

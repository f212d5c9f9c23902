using System.Numerics;

namespace TaigaEngine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between min and max, shown by stretching <see cref="fillRect"/> and placing <see cref="handleRect"/>
/// along its own rectangle; a press or drag on it sets the value when interactable, and the arrow keys step it
/// while it has focus.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler, ICloneHook
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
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
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            (fillRect.anchorMin, fillRect.anchorMax) = direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(n, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), Vector2.One),
                SliderDirection.TopToBottom => (Vector2.Zero, new Vector2(1, n)),
                _ => (new Vector2(0, 1 - n), Vector2.One),
            };
            fillRect.sizeDelta = Vector2.Zero;
            fillRect.anchoredPosition = Vector2.Zero;
        }
        if (handleRect != null) PlaceHandle(handleRect, reversed ? 1 - n : n, vertical);
    }

    internal static void PlaceHandle(RectTransform h, float along, bool vertical)
    {
        h.anchorMin = vertical ? new Vector2(0, along) : new Vector2(along, 0);
        h.anchorMax = vertical ? new Vector2(1, along) : new Vector2(along, 1);
        h.anchoredPosition = Vector2.Zero;
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    internal bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    internal bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>The normalised value under a screen point along the slider's own rectangle.</summary>
    internal float NormalizedAt(Vector2 p)
    {
        var r = UiLayout.ScreenRect(sceneObject);
        float t = vertical ? (r.height > 0 ? (p.Y - r.y) / r.height : 0) : (r.width > 0 ? (p.X - r.x) / r.width : 0);
        t = Math.Clamp(t, 0f, 1f);
        return reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) normalizedValue = NormalizedAt(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) normalizedValue = NormalizedAt(e.position);
    }

    public override bool OnMove(int dx, int dy)
    {
        if (!IsInteractable()) return false;
        int along = vertical ? dy : dx;
        if (along == 0) return false;
        if (reversed) along = -along;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        value += along * step;
        return true;
    }

    void ICloneHook.AfterClone(Component copy) => ((Slider)copy)._value = _value;
}

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A position 0..1 with a handle whose length is <see cref="size"/> of the track; dragging the handle or
/// pressing the track moves it. With numberOfSteps above 1 the value snaps to that many stops.
/// </summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, ICloneHook
{
    public ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    public RectTransform? handleRect;
    public int numberOfSteps;
    public UiEvent<float> onValueChanged = new();
    float _value;
    float _size = 0.2f;
    float dragOffset;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Sizes and places the handle for the current value and size.</summary>
    public void UpdateVisuals()
    {
        if (handleRect == null) return;
        float a = _value * (1 - _size), b = a + _size;
        if (reversed) (a, b) = (1 - b, 1 - a);
        handleRect.anchorMin = vertical ? new Vector2(0, a) : new Vector2(a, 0);
        handleRect.anchorMax = vertical ? new Vector2(1, b) : new Vector2(b, 1);
        handleRect.sizeDelta = Vector2.Zero;
        handleRect.anchoredPosition = Vector2.Zero;
    }

    internal bool vertical => direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    internal bool reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.BottomToTop;

    /// <summary>Track position 0..1 of a screen point, in the value's sense.</summary>
    float TrackAt(Vector2 p)
    {
        var r = UiLayout.ScreenRect(sceneObject);
        float len = vertical ? r.height : r.width;
        float free = len * (1f - _size);
        if (free <= 0) return 0f;
        float along = vertical ? p.Y - r.y : p.X - r.x;
        float t = (along - len * _size / 2f) / free;
        return reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Grabbing the handle keeps the grab point; pressing the track jumps the handle there.
        float at = TrackAt(e.position);
        bool onHandle = handleRect != null && handleRect.sceneObject.activeInHierarchy && handleRect.ContainsScreenPoint(e.position);
        dragOffset = onHandle ? at - _value : 0f;
        if (!onHandle) value = at;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) value = TrackAt(e.position) - dragOffset;
    }

    public override bool OnMove(int dx, int dy)
    {
        if (!IsInteractable()) return false;
        int along = vertical ? dy : dx;
        if (along == 0) return false;
        if (reversed) along = -along;
        value += along * (numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f);
        return true;
    }

    void ICloneHook.AfterClone(Component copy)
    {
        var c = (Scrollbar)copy;
        c._value = _value;
        c._size = _size;
    }
}

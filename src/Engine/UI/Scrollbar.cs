using System.Numerics;

namespace TaigaEngine;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A position 0..1 with a handle whose length is <see cref="size"/> of the track; dragging the handle or
/// pressing the track moves it. With numberOfSteps above 1 the value snaps to that many stops.
/// </summary>
public class Scrollbar : SliderBase
{
    public ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    public RectTransform? handleRect;
    public int numberOfSteps;
    float _size = 0.2f;
    float dragOffset;

    public float size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    protected override float Constrain(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return numberOfSteps > 1 ? MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1) : v;
    }

    /// <summary>Sizes and places the handle for the current value and size.</summary>
    public override void UpdateVisuals()
    {
        if (handleRect == null) return;
        float a = value * (1 - _size), b = a + _size;
        if (reversed) (a, b) = (1 - b, 1 - a);
        handleRect.anchorMin = vertical ? new Vector2(0, a) : new Vector2(a, 0);
        handleRect.anchorMax = vertical ? new Vector2(1, b) : new Vector2(b, 1);
        handleRect.sizeDelta = Vector2.Zero;
        handleRect.anchoredPosition = Vector2.Zero;
    }

    internal override bool vertical => direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    internal override bool reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.BottomToTop;

    protected override float ArrowStep => numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;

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

    protected override void PointAt(Vector2 position, bool press)
    {
        float at = TrackAt(position);
        if (!press)
        {
            value = at - dragOffset;
            return;
        }
        // Grabbing the handle keeps the grab point; pressing the track jumps the handle there.
        bool onHandle = handleRect != null && handleRect.sceneObject.activeInHierarchy && handleRect.ContainsScreenPoint(position);
        dragOffset = onHandle ? at - value : 0f;
        if (!onHandle) value = at;
    }

    protected override void CopyStateTo(SliderBase copy) => ((Scrollbar)copy)._size = _size;
}

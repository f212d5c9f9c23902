using System.Numerics;

namespace TaigaEngine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between min and max, shown by stretching <see cref="fillRect"/> and placing <see cref="handleRect"/>
/// along its own rectangle; a press or drag on it sets the value when interactable, and the arrow keys step it
/// while it has focus.
/// </summary>
public class Slider : SliderBase
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    protected override float Constrain(float v)
    {
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public override void UpdateVisuals()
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

    internal override bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    internal override bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    protected override float ArrowStep => wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;

    /// <summary>The normalised value under a screen point along the slider's own rectangle.</summary>
    internal float NormalizedAt(Vector2 p)
    {
        var r = UiLayout.ScreenRect(sceneObject);
        float t = vertical ? (r.height > 0 ? (p.Y - r.y) / r.height : 0) : (r.width > 0 ? (p.X - r.x) / r.width : 0);
        t = Math.Clamp(t, 0f, 1f);
        return reversed ? 1f - t : t;
    }

    protected override void PointAt(Vector2 position, bool press) => normalizedValue = NormalizedAt(position);
}

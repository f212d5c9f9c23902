using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (its own rectangle when unset) by
/// dragging or the mouse wheel, kept so that it never leaves a gap at an edge; whatever lies outside the
/// viewport is clipped. The content's extent is its rectangle together with its children's.
/// Optional scroll bars follow the position and move it.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public UiEvent<Vector2> onValueChanged = new();
    float lastH = -1, lastV = -1;

    internal SceneObject viewObject => viewport != null ? viewport.sceneObject : sceneObject;

    /// <summary>The content's extent in screen pixels (before scale).</summary>
    internal Rect ContentBounds()
    {
        if (content == null) return default;
        var r = UiLayout.LayoutRect(content.sceneObject);
        float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.yMax;
        foreach (var c in content.transform.Children)
        {
            if (!c.sceneObject.activeSelf || c.sceneObject.GetComponent<RectTransform>() == null) continue;
            var cr = UiLayout.LayoutRect(c.sceneObject);
            x0 = Math.Min(x0, cr.x); y0 = Math.Min(y0, cr.y); x1 = Math.Max(x1, cr.xMax); y1 = Math.Max(y1, cr.yMax);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Moves the content by screen pixels, clamped to the viewport.</summary>
    public void ScrollBy(Vector2 px)
    {
        if (content == null) return;
        if (!horizontal) px.X = 0;
        if (!vertical) px.Y = 0;
        var view = UiLayout.LayoutRect(viewObject);
        var b = ContentBounds();
        px.X = Clamp(px.X, b.x, b.width, view.x, view.width);
        px.Y = Clamp(px.Y, b.y, b.height, view.y, view.height);
        if (px == Vector2.Zero) return;
        float s = UiLayout.ScaleOf(sceneObject);
        content.anchoredPosition += px / s;
        SyncBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Scrolls the least distance that shows the whole object (its start when it is larger than the view).</summary>
    public void BringIntoView(SceneObject o)
    {
        var view = UiLayout.LayoutRect(viewObject);
        var r = UiLayout.LayoutRect(o);
        ScrollBy(new Vector2(Shift(r.x, r.width, view.x, view.width), Shift(r.y, r.height, view.y, view.height)));
    }

    static float Shift(float r0, float rlen, float v0, float vlen) =>
        r0 < v0 || rlen > vlen ? v0 - r0 : r0 + rlen > v0 + vlen ? v0 + vlen - (r0 + rlen) : 0;

    /// <summary>The scroll view whose content holds the object (the innermost one), if any.</summary>
    internal static ScrollRect? Around(SceneObject o)
    {
        for (var t = o.transform.parent; t != null; t = t.parent)
        {
            var s = t.sceneObject.GetComponent<ScrollRect>();
            if (s != null && s.isActiveAndEnabled && s.content != null && IsWithin(o, s.content.sceneObject)) return s;
        }
        return null;
    }

    internal static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == root) return true;
        return false;
    }

    // Content larger than the view may move until its edge meets the view's edge; smaller content stays put.
    static float Clamp(float d, float c0, float clen, float v0, float vlen)
    {
        if (clen <= vlen) return 0;
        float lo = v0 + vlen - (c0 + clen), hi = v0 - c0;
        return Math.Clamp(d, Math.Min(lo, 0), Math.Max(hi, 0));
    }

    /// <summary>0 = left or top edge shown, 1 = right or bottom edge shown (per axis).</summary>
    public Vector2 scrollPosition
    {
        get
        {
            var view = UiLayout.LayoutRect(viewObject);
            var b = ContentBounds();
            float hx = b.width > view.width ? Math.Clamp((view.x - b.x) / (b.width - view.width), 0, 1) : 0;
            float hy = b.height > view.height ? Math.Clamp((view.y - b.y) / (b.height - view.height), 0, 1) : 0;
            return new Vector2(hx, hy);
        }
        set
        {
            var view = UiLayout.LayoutRect(viewObject);
            var b = ContentBounds();
            var now = scrollPosition;
            float dx = b.width > view.width ? -(Math.Clamp(value.X, 0, 1) - now.X) * (b.width - view.width) : 0;
            float dy = b.height > view.height ? -(Math.Clamp(value.Y, 0, 1) - now.Y) * (b.height - view.height) : 0;
            ScrollBy(new Vector2(dx, dy));
        }
    }

    /// <summary>Horizontal 0 = left edge, vertical 1 = top edge, as scroll bars read them.</summary>
    public Vector2 normalizedPosition
    {
        get { var p = scrollPosition; return new Vector2(p.X, 1f - p.Y); }
        set => scrollPosition = new Vector2(value.X, 1f - value.Y);
    }

    public float horizontalNormalizedPosition { get => normalizedPosition.X; set => normalizedPosition = new Vector2(value, normalizedPosition.Y); }
    public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = new Vector2(normalizedPosition.X, value); }

    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => ScrollBy(e.delta);
    public void OnEndDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e)
    {
        float s = UiLayout.ScaleOf(sceneObject);
        var d = e.scrollDelta * scrollSensitivity * s;
        // A plain wheel scrolls whichever way the view can move.
        if (!vertical && horizontal && d.X == 0) d = new Vector2(d.Y, 0);
        ScrollBy(new Vector2(-d.X, d.Y));
    }

    public override void OnFrame()
    {
        // A dragged scroll bar moves the content; otherwise the bars follow the content.
        var np = normalizedPosition;
        if (horizontalScrollbar != null && lastH >= 0 && horizontalScrollbar.value != lastH) np.X = horizontalScrollbar.value;
        if (verticalScrollbar != null && lastV >= 0 && verticalScrollbar.value != lastV) np.Y = verticalScrollbar.value;
        if (np != normalizedPosition) normalizedPosition = np;
        SyncBars();
    }

    void SyncBars()
    {
        var view = UiLayout.LayoutRect(viewObject);
        var b = ContentBounds();
        var np = normalizedPosition;
        if (horizontalScrollbar != null)
        {
            horizontalScrollbar.size = b.width > 0 ? Math.Min(1, view.width / b.width) : 1;
            horizontalScrollbar.SetValueWithoutNotify(np.X);
            lastH = horizontalScrollbar.value;
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.size = b.height > 0 ? Math.Min(1, view.height / b.height) : 1;
            verticalScrollbar.SetValueWithoutNotify(np.Y);
            lastV = verticalScrollbar.value;
        }
    }
}

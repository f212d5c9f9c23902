using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle (the canvas: the whole window).
/// Coordinates follow the screen: (0,0) is the parent's top-left corner and y grows downwards, for anchors,
/// pivot and anchoredPosition alike. Anchors are fractions of the parent's rectangle; anchoredPosition is
/// the pivot's offset from the anchor point, and sizeDelta is added to the anchors' span; both are in canvas
/// units (see <see cref="Canvas.scaleFactor"/>).
/// The object's ordinary Transform keeps the hierarchy and sibling order (which is drawing order) and adds
/// its localScale and its rotation about Z (degrees, counter-clockwise on screen), both about the pivot, to
/// the object and its children. Its localPosition is not used by the interface: move interface objects
/// through anchoredPosition or <see cref="position"/>. An interface object without a RectTransform fills
/// its parent's rectangle.
/// </summary>
public class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            float s = UiLayout.ScaleOf(sceneObject);
            var r = UiLayout.LayoutRect(sceneObject);
            return s > 0 ? new Vector2(r.width / s, r.height / s) : Vector2.Zero;
        }
    }

    /// <summary>The rectangle in canvas units around its own pivot (the pivot is at 0,0).</summary>
    public Rect rect
    {
        get
        {
            var sz = size;
            return new Rect(-pivot.X * sz.X, -pivot.Y * sz.Y, sz.X, sz.Y);
        }
    }

    /// <summary>The rectangle in screen pixels before scale and rotation of it and its parents.</summary>
    public Rect layoutRect => UiLayout.LayoutRect(sceneObject);

    /// <summary>Screen-pixel bounds of the rectangle as drawn (scale and rotation applied).</summary>
    public Rect screenRect => UiLayout.ScreenRect(sceneObject);

    /// <summary>The pivot in screen pixels as drawn. Setting it moves anchoredPosition.</summary>
    public Vector2 position
    {
        get
        {
            var r = layoutRect;
            var local = new Vector2(r.x + r.width * pivot.X, r.y + r.height * pivot.Y);
            return Vector2.Transform(local, UiLayout.ParentMatrix(sceneObject));
        }
        set
        {
            if (!Matrix3x2.Invert(UiLayout.ParentMatrix(sceneObject), out var inv)) return;
            var r = layoutRect;
            var now = new Vector2(r.x + r.width * pivot.X, r.y + r.height * pivot.Y);
            var want = Vector2.Transform(value, inv);
            float s = UiLayout.ScaleOf(sceneObject);
            if (s > 0) anchoredPosition += (want - now) / s;
        }
    }

    /// <summary>Sets the size in canvas units, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var now = this.size;
        sizeDelta += size - now;
    }

    public bool ContainsScreenPoint(Vector2 p) => UiLayout.Contains(sceneObject, p);
}

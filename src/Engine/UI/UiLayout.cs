using System.Numerics;

namespace TaigaEngine;

/// <summary>Rectangles of interface objects in screen pixels, computed from the canvas down on every ask.</summary>
public static class UiLayout
{
    /// <summary>Screen pixels per canvas unit for this object's canvas (1 outside every canvas).</summary>
    public static float ScaleOf(SceneObject o) => Canvas.RootOf(o)?.scaleFactor ?? 1f;

    /// <summary>Lettering is never drawn smaller than this many pixels, however small the window (unless its own size is smaller).</summary>
    public const float MinTextPixels = 9f;

    /// <summary>
    /// The pixel size a text of that font size is drawn at, on a canvas of that scale: grown by the player's interface
    /// size, and kept readable in a small window.
    /// </summary>
    public static float TextPixels(int fontSize, float scale, float interfaceSize)
    {
        float size = fontSize * scale * interfaceSize;
        return Math.Max(size, Math.Min(MinTextPixels, fontSize));
    }

    /// <summary>The rectangle before any scale or rotation, in screen pixels.</summary>
    public static Rect LayoutRect(SceneObject o)
    {
        var t = o.transform;
        var rt = o.GetComponent<RectTransform>();
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas) return canvas.pixelRect;
        if (t.parent == null) return rt == null ? new Rect(0, 0, Canvas.screenSize.X, Canvas.screenSize.Y) : Place(rt, new Rect(0, 0, Canvas.screenSize.X, Canvas.screenSize.Y), 1f);
        var parentObj = t.parent.sceneObject;
        var parentRect = LayoutRect(parentObj);
        if (rt == null) return parentRect;
        var grid = parentObj.GetComponent<GridLayoutGroup>();
        if (grid != null && grid.enabled && o.activeSelf)
        {
            var cell = grid.CellRectOf(o, parentRect, ScaleOf(o));
            if (cell.HasValue) return cell.Value;
        }
        return Place(rt, parentRect, ScaleOf(o));
    }

    internal static Rect Place(RectTransform rt, Rect p, float s)
    {
        float ax0 = p.x + rt.anchorMin.X * p.width, ax1 = p.x + rt.anchorMax.X * p.width;
        float ay0 = p.y + rt.anchorMin.Y * p.height, ay1 = p.y + rt.anchorMax.Y * p.height;
        float w = ax1 - ax0 + rt.sizeDelta.X * s, h = ay1 - ay0 + rt.sizeDelta.Y * s;
        float px = ax0 + (ax1 - ax0) * rt.pivot.X + rt.anchoredPosition.X * s;
        float py = ay0 + (ay1 - ay0) * rt.pivot.Y + rt.anchoredPosition.Y * s;
        return new Rect(px - w * rt.pivot.X, py - h * rt.pivot.Y, w, h);
    }

    /// <summary>Layout pixels to screen pixels for this object: its parents' and its own scale and Z rotation about their pivots.</summary>
    public static Matrix3x2 Matrix(SceneObject o) => Own(o) * ParentMatrix(o);

    public static Matrix3x2 ParentMatrix(SceneObject o)
    {
        var t = o.transform;
        if (t.parent == null || (o.GetComponent<Canvas>()?.isRootCanvas ?? false)) return Matrix3x2.Identity;
        return Matrix(t.parent.sceneObject);
    }

    static Matrix3x2 Own(SceneObject o)
    {
        if (o.GetComponent<Canvas>()?.isRootCanvas ?? false) return Matrix3x2.Identity;
        var t = o.transform;
        var sc = t.localScale;
        float angle = RotationZ(t);
        if (sc.X == 1f && sc.Y == 1f && angle == 0f) return Matrix3x2.Identity;
        var r = LayoutRect(o);
        var pv = o.GetComponent<RectTransform>()?.pivot ?? new Vector2(0.5f, 0.5f);
        var p = new Vector2(r.x + r.width * pv.X, r.y + r.height * pv.Y);
        // Counter-clockwise on a y-down screen is a negative angle.
        return Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(sc.X, sc.Y) * Matrix3x2.CreateRotation(-angle * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p);
    }

    /// <summary>The Z rotation in degrees of the object's own transform.</summary>
    public static float RotationZ(Transform t)
    {
        var q = t.localRotation;
        if (q.X == 0 && q.Y == 0 && q.Z == 0) return 0f;
        return MathX.ToEuler(q).Z;
    }

    /// <summary>Axis-aligned screen bounds of the object as drawn.</summary>
    public static Rect ScreenRect(SceneObject o)
    {
        var r = LayoutRect(o);
        var m = Matrix(o);
        if (m.IsIdentity) return r;
        Span<Vector2> c = [new(r.x, r.y), new(r.xMax, r.y), new(r.x, r.yMax), new(r.xMax, r.yMax)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            var q = Vector2.Transform(p, m);
            x0 = Math.Min(x0, q.X); y0 = Math.Min(y0, q.Y); x1 = Math.Max(x1, q.X); y1 = Math.Max(y1, q.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a screen point falls inside the object's drawn rectangle (rotation respected).</summary>
    public static bool Contains(SceneObject o, Vector2 screenPoint)
    {
        var m = Matrix(o);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return LayoutRect(o).Contains(Vector2.Transform(screenPoint, inv));
    }
}

using System.Numerics;

namespace TaigaEngine;

/// <summary>Walks what the interface shows: root canvases in drawing order and their objects in hierarchy order.</summary>
public static class UiTree
{
    /// <summary>Enabled root canvases, lowest sorting order first (drawn first); ties keep the order they were enabled in.</summary>
    public static List<Canvas> Canvases()
    {
        var list = new List<Canvas>();
        foreach (var c in Canvas.Enabled)
            if (c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        // A stable sort: List.Sort is not.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].sortingOrder > c.sortingOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
        return list;
    }

    /// <summary>The canvas's active objects in drawing order (parents before children, siblings in order).</summary>
    public static List<SceneObject> Objects(Canvas canvas)
    {
        var list = new List<SceneObject>();
        Collect(canvas.sceneObject, list);
        return list;
    }

    static void Collect(SceneObject o, List<SceneObject> list)
    {
        if (!o.activeInHierarchy) return;
        list.Add(o);
        foreach (var c in o.transform.Children) Collect(c.sceneObject, list);
    }

    /// <summary>The screen area an object may draw in and be hit in: its masks' and scroll views' rectangles.</summary>
    public static Rect? ClipOf(SceneObject o)
    {
        Rect? clip = null;
        for (var t = o.transform.parent; t != null; t = t.parent)
        {
            var so = t.sceneObject;
            SceneObject? by = null;
            if (so.GetComponent<RectMask>() is { } m && m.enabled) by = so;
            else if (so.GetComponent<ScrollRect>() is { } sr && sr.enabled) by = sr.viewObject;
            if (by == null) continue;
            var r = UiLayout.ScreenRect(by);
            clip = clip.HasValue ? clip.Value.Intersect(r) : r;
        }
        return clip;
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 p)
    {
        var canvases = Canvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var objs = Objects(canvases[ci]);
            for (int i = objs.Count - 1; i >= 0; i--)
            {
                var g = objs[i].GetComponent<Graphic>();
                if (g == null || !g.raycastTarget || !g.enabled) continue;
                if (!UiLayout.Contains(objs[i], p)) continue;
                var clip = ClipOf(objs[i]);
                if (clip.HasValue && !clip.Value.Contains(p)) continue;
                if (!CanvasGroup.BlocksRaycasts(objs[i])) continue;
                return g;
            }
        }
        return null;
    }

    /// <summary>The first object from <paramref name="o"/> up to its root that has a component of type T.</summary>
    public static SceneObject? HandlerOf<T>(SceneObject? o) where T : class
    {
        for (var t = o?.transform; t != null; t = t.parent)
            foreach (var c in t.sceneObject.AllComponents)
                if (c is T && c.isActiveAndEnabled) return t.sceneObject;
        return null;
    }

    /// <summary>Sends an event to every enabled handler of type T on one object.</summary>
    public static void Send<T>(SceneObject? o, Action<T> send) where T : class
    {
        if (o == null || !o.activeInHierarchy) return;
        foreach (var c in o.AllComponents.ToArray())
            if (c is T h && c.isActiveAndEnabled)
            {
                try { send(h); }
                catch (Exception e) { Log.Exception(e, "Error in " + c); }
            }
    }
}

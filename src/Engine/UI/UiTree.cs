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
        Collect(canvas.sceneObject, list, null);
        return list;
    }

    /// <summary>
    /// Every shown object of every canvas in drawing order: canvases by sorting order, each in hierarchy order,
    /// then the open modal panels, each with its own objects, a panel nested in another after it.
    /// </summary>
    public static List<SceneObject> DrawOrder() => DrawOrder(new List<SceneObject>(), new List<SceneObject>());

    /// <summary>The draw order into lists the caller keeps (cleared first), so a frame that walks it often allocates nothing.</summary>
    public static List<SceneObject> DrawOrder(List<SceneObject> list, List<SceneObject> modals)
    {
        list.Clear();
        modals.Clear();
        foreach (var canvas in Canvases()) Collect(canvas.sceneObject, list, modals);
        for (int i = 0; i < modals.Count; i++) Collect(modals[i], list, modals, root: true);
        return list;
    }

    // The look-ups below run several times a frame and call nothing that walks the tree again; one pair per thread,
    // as runs side by side each have their own.
    [ThreadStatic] static List<SceneObject>? scratch, scratchModals;

    static List<SceneObject> ScratchOrder() => DrawOrder(scratch ??= new(), scratchModals ??= new());

    /// <summary>The open modal panel drawn last, or null.</summary>
    public static ModalPanel? TopModal()
    {
        ModalPanel? top = null;
        foreach (var o in ScratchOrder())
            if (o.GetComponent<ModalPanel>() is { } m && m.isActiveAndEnabled) top = m;
        return top;
    }

    static void Collect(SceneObject o, List<SceneObject> list, List<SceneObject>? modals, bool root = false)
    {
        if (!o.activeInHierarchy) return;
        if (!root && modals != null && o.GetComponent<ModalPanel>() is { } m && m.isActiveAndEnabled)
        {
            modals.Add(o);
            return;
        }
        list.Add(o);
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].sceneObject, list, modals);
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
        var objs = ScratchOrder();
        for (int i = objs.Count - 1; i >= 0; i--)
        {
            var o = objs[i];
            var g = o.GetComponent<Graphic>();
            if (g != null && g.raycastTarget && g.enabled && UiLayout.Contains(o, p)
                && (ClipOf(o) is not { } clip || clip.Contains(p)) && CanvasGroup.BlocksRaycasts(o))
                return g;
            // Past the topmost modal panel everything lies under its dim.
            if (o.GetComponent<ModalPanel>() is { } m && m.isActiveAndEnabled) return null;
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

/*
 * Creates canvases, boxes, images and buttons in code for the interface tests, each builder adding
 * its component to the object made by the one below it.
 */
using System.Numerics;
using TaigaEngine;

namespace Engine.Tests.UI;

/// <summary>Small builders for interface fixtures on a 1280x720 canvas at scale 1.</summary>
static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        // The screen size is static, so setting it here undoes a size left by an earlier test. The
        // full name is needed because this method hides the type.
        TaigaEngine.Canvas.screenSize = new Vector2(1280, 720);
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>A fixed-size rectangle whose top-left corner sits at (x, y) of its parent.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors at one point, sizeDelta is the full size rather than an addition to
        // the parent's.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Image(Component parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).sceneObject.AddComponent<Image>();

    public static Button Button(Component parent, string name, float x, float y, float w = 100, float h = 40)
    {
        var img = Image(parent, name, x, y, w, h);
        return img.sceneObject.AddComponent<Button>();
    }
}

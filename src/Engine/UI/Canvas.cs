using System.Numerics;

namespace TaigaEngine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of an interface: its children with rectangle transforms are laid out over the whole window and
/// drawn after the 3D view, canvases in ascending <see cref="sortingOrder"/> (higher on top). A canvas inside
/// another canvas is just part of its parent. Disabling the component hides and mutes the whole interface.
/// With ScaleWithScreenSize, one canvas unit is one pixel at <see cref="referenceResolution"/>; the scale
/// follows the window's width (match 0), height (match 1) or a blend between them.
/// </summary>
public class Canvas : Component
{
    public int sortingOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Whether arrows, Tab and the gamepad move focus among its controls (off for a driving HUD).</summary>
    public bool navigation = true;

    /// <summary>The window size the interface lays out for (and <see cref="Screen"/> reports); the window host keeps it current, tests may set it.</summary>
    public static Vector2 screenSize { get => Runtime.Part(static r => r.screen).size; set => Runtime.Part(static r => r.screen).size = value; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
            // Blend in log space so that halving one side and doubling the other keeps the scale.
            float lw = MathF.Log2(screenSize.X / referenceResolution.X), lh = MathF.Log2(screenSize.Y / referenceResolution.Y);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    public Rect pixelRect => new(0, 0, screenSize.X, screenSize.Y);

    // Enabled canvases in the order they were enabled, so a frame need not walk the whole scene to find them.
    static List<Canvas> enabledCanvases => Runtime.Part(static r => r.canvases);
    internal static IReadOnlyList<Canvas> Enabled => enabledCanvases;
    public override void OnEnable() => enabledCanvases.Add(this);
    public override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>The outermost canvas this object belongs to, or null.</summary>
    public static Canvas? RootOf(SceneObject o)
    {
        Canvas? found = null;
        for (var t = o.transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }
}

namespace TaigaEngine;

/// <summary>
/// Something an interface draws. <see cref="raycastTarget"/> graphics catch the pointer: the topmost one
/// under it receives the pointer events, which go to the first handler on it or its parents.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The colour as drawn: its own times the tint of the control it shows, times the groups' alpha.</summary>
    public Color drawColor
    {
        get
        {
            var c = color;
            var s = Selectable.TintingOf(this);
            if (s != null) c *= s.currentTint;
            float a = CanvasGroup.AlphaOf(sceneObject);
            return a < 1f ? c with { a = c.a * a } : c;
        }
    }
}

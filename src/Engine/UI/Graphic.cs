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

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture or a plain coloured rectangle. Filled images show only <see cref="fillAmount"/> of themselves:
/// horizontally from the left (fillOrigin 0) or right (1), vertically from the bottom (0) or top (1), or
/// radially from the bottom (0), right (1), top (2) or left (3), clockwise unless <see cref="fillClockwise"/> is off.
/// </summary>
public class Image : Graphic, ICloneHook
{
    public Texture? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    float _fillAmount = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The drawn share: the fill amount for filled images, all of it otherwise.</summary>
    internal float shownFill => type == ImageType.Filled ? _fillAmount : 1f;

    void ICloneHook.AfterClone(Component copy) => ((Image)copy)._fillAmount = _fillAmount;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in the bundled font (Latin and Cyrillic). fontSize is in canvas units. Texts do not catch the
/// pointer unless raycastTarget is set, so a label never hides what lies under it.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at spaces to fit the width; otherwise only at line breaks.</summary>
    public bool wrapping = true;
    public bool bold;
    public float lineSpacing = 1f;

    public Text() => raycastTarget = false;
}

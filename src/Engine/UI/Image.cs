namespace TaigaEngine;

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

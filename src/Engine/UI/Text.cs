namespace TaigaEngine;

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
    /// <summary>Draws smaller rather than running past the width (a key hint in a small button's corner).</summary>
    public bool shrinkToFit;
    public bool bold;
    public float lineSpacing = 1f;

    public Text() => raycastTarget = false;
}

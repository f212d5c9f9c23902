using System.Numerics;
using TaigaEngine;

/// <summary>One tutorial step: its text (also the key that marks it seen), the control it points at, and what follows.</summary>
public class TutorialStep
{
    public tutorial name;
    public string text = "";
    public bool useArrow;
    public RectTransform? arrowTarget;
    /// <summary>Arrow position from the target, in canvas units times the arrow's scale; +y is up on screen.</summary>
    public Vector2 arrowOffset;
    /// <summary>Text box position from the arrow, in canvas units; +y is up on screen.</summary>
    public Vector2 textOffset;
    public tutorial nextStep = tutorial.offtutor;
}

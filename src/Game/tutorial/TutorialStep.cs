using System.Numerics;
using TaigaEngine;

/// <summary>One tutorial step: its text (also the key that marks it seen), the control it points at, and what follows.</summary>
public class TutorialStep
{
    public tutorial name;
    public string text = "";
    /// <summary>What the player reads, with {action} marks for the keys bound to actions; empty shows <see cref="text"/>. Kept apart from the text so the seen key does not change with the bindings.</summary>
    public string shownText = "";
    /// <summary>The steering type (1 wheel, 2 tilt, 3 buttons) this form of the step is for; 0 for every type.</summary>
    public int steeringType;
    public bool useArrow;
    public RectTransform? arrowTarget;
    /// <summary>Arrow position from the target, in canvas units times the arrow's scale; +y is up on screen.</summary>
    public Vector2 arrowOffset;
    /// <summary>Text box position from the arrow, in canvas units; +y is up on screen.</summary>
    public Vector2 textOffset;
    public tutorial nextStep = tutorial.offtutor;
}

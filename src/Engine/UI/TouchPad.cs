using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// A screen area that turns a finger's drag into two named axes (by default "HorizontalTouch" and
/// "VerticalTouch"): each frame the finger moves, the axes are its movement in canvas units times
/// <see cref="sensitivity"/> (right and up positive); frames without movement read 0. It catches the pointer
/// itself, so it needs no picture; give it a colour to show it.
/// </summary>
public class TouchPad : Graphic, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public string horizontalAxisName = "HorizontalTouch";
    public string verticalAxisName = "VerticalTouch";
    public float sensitivity = 0.05f;
    public bool isPressed { get; private set; }

    /// <summary>The axis names the run's touch pads report, behind <see cref="IsKnownAxis"/>.</summary>
    internal sealed class Axes
    {
        internal readonly HashSet<string> names = new(StringComparer.Ordinal) { "HorizontalTouch", "VerticalTouch" };
    }

    // A pad of one run names axes for that run only.
    static HashSet<string> known => Runtime.Part(static r => r.touchAxes).names;

    public TouchPad() => color = Color.clear;

    internal static bool IsKnownAxis(string name) => known.Contains(name);

    public override void OnEnable()
    {
        known.Add(horizontalAxisName);
        known.Add(verticalAxisName);
    }

    public override void OnDisable() => isPressed = false;

    public void OnPointerDown(PointerEventData e) => isPressed = true;
    public void OnPointerUp(PointerEventData e) => isPressed = false;
    public void OnBeginDrag(PointerEventData e) => Report(e.delta);
    public void OnDrag(PointerEventData e) => Report(e.delta);
    public void OnEndDrag(PointerEventData e) => isPressed = false;

    void Report(Vector2 deltaPx)
    {
        float s = UiLayout.ScaleOf(sceneObject);
        var d = deltaPx / (s > 0 ? s : 1f) * sensitivity;
        Input.SetVirtualAxis(horizontalAxisName, d.X);
        Input.SetVirtualAxis(verticalAxisName, -d.Y);
    }
}

using TaigaEngine;

/// <summary>
/// An on-screen control held down like a pedal: while a finger is on it, the named input button (one of
/// <see cref="InputActions.Car"/>) reads as pressed, as the car controller expects of keys and gamepad.
/// </summary>
public class PedalButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    [InputAction] public string button = InputActions.Gas;
    public Image? image;
    public Color pressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    bool held;
    Color normal;

    // How many of this run's controls hold each button down.
    sealed class Held
    {
        internal readonly Dictionary<string, int> count = new(StringComparer.Ordinal);
    }

    static Dictionary<string, int> heldCount => RunRegistry.State<Held>().count;

    public static bool IsHeld(string name) => heldCount.TryGetValue(name, out var n) && n > 0;

    public override void OnCreate()
    {
        image ??= GetComponent<Image>();
        if (image != null) normal = image.color;
    }

    public void OnPointerDown(PointerEventData e) => Set(true);
    public void OnPointerUp(PointerEventData e) => Set(false);
    public void OnPointerExit(PointerEventData e) => Set(false);

    public override void OnDisable() => Set(false);

    void Set(bool down)
    {
        if (held == down) return;
        held = down;
        heldCount[button] = Math.Max(0, heldCount.GetValueOrDefault(button) + (down ? 1 : -1));
        if (image != null) image.color = down ? normal * pressedTint : normal;
    }
}

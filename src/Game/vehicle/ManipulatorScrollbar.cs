using TaigaEngine;

/// <summary>A slider that springs back to its middle when let go; <see cref="value"/> keeps the last value read.</summary>
public class ManipulatorScrollbar : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool pressed;
    public float value = 0.5f;
    Scrollbar? scrollbar;

    Scrollbar? Bar => scrollbar ??= GetComponent<Scrollbar>();

    void Reset()
    {
        if (Bar != null) Bar.value = 0.5f;
        value = 0.5f;
        pressed = false;
    }

    public override void OnCreate() => Reset();
    public override void OnEnable() => Reset();
    public override void OnDisable() => Reset();

    public void OnPointerDown(PointerEventData e) => pressed = true;

    public void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        if (Bar != null) Bar.value = 0.5f;
    }

    public override void OnFrame()
    {
        if (pressed && Bar != null) value = Bar.value;
    }

    public SceneObject SelfGO() => sceneObject;
}

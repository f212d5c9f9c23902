using System.Numerics;
using TaigaEngine;

/// <summary>
/// A frame around the control that has the keyboard or gamepad focus, so a player without a mouse always
/// sees where they are. Hidden while the mouse is in use.
/// </summary>
public class FocusFrame : Component
{
    public Image?[] bars = [];
    public Color color = Color.white;
    public float margin = 4f;

    public override void OnAfterFrame()
    {
        var es = EventSystem.current;
        var target = es != null && es.focusVisible ? es.currentSelectedGameObject : null;
        var rt = GetComponent<RectTransform>();
        bool show = target != null && rt != null && target.GetComponent<RectTransform>() != null;
        foreach (var b in bars)
            if (b != null) b.enabled = show;
        if (!show) return;
        var r = target!.GetComponent<RectTransform>()!.screenRect;
        float s = UiLayout.ScaleOf(sceneObject);
        if (s <= 0) return;
        // The frame sits at the top-left of the canvas and is sized to the target in canvas units.
        rt!.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(r.x / s - margin, r.y / s - margin);
        rt.sizeDelta = new Vector2(r.width / s + 2 * margin, r.height / s + 2 * margin);
        foreach (var b in bars)
            if (b != null) b.color = color;
    }
}

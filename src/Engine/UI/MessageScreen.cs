/*
 * Builds a whole interface from code: a root object with its own canvas and event system, then
 * background, title, message and button as its children. Pressing the button only runs the
 * caller's callback; nothing here removes the screen.
 */
using System.Numerics;

namespace TaigaEngine;

/// <summary>A screen made in code with one message and one button, for a run that cannot start its game.</summary>
public static class MessageScreen
{
    public static Button Show(string title, string message, string buttonLabel, Action onPress)
    {
        var root = new SceneObject("MessageScreen");
        root.AddComponent<Canvas>();
        root.AddComponent<EventSystem>();
        // Sibling order is drawing order, so the background must be created first to lie beneath
        // the texts and button.
        var back = UiBuild.Widget(root, "Background", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        back.GetComponent<RectTransform>()!.anchorMax = Vector2.One;
        back.AddComponent<Image>().color = new Color(0.13f, 0.09f, 0.06f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        // Y grows downwards, so -170 lies above the centre and the button's 160 below it.
        UiBuild.FillLabel(UiBuild.Widget(root, "Title", centre, new Vector2(0, -170), new Vector2(1000, 60)), "Text", title, 40, TextAnchor.MiddleCenter);
        UiBuild.FillLabel(UiBuild.Widget(root, "Message", centre, new Vector2(0, -20), new Vector2(1000, 200)), "Text", message, 26, TextAnchor.MiddleCenter, bold: false);
        var b = UiBuild.Widget(root, "MessageButton", centre, new Vector2(0, 160), new Vector2(240, 64));
        b.AddComponent<Image>().color = new Color(0.85f, 0.55f, 0.15f, 1f);
        var button = b.AddComponent<Button>();
        button.onClick.AddListener(onPress);
        UiBuild.FillLabel(b, "Text", buttonLabel, 28, TextAnchor.MiddleCenter).color = new Color(0.1f, 0.07f, 0.04f, 1f);
        // Focusing the button as if not by pointer shows the focus, so keyboard or gamepad can
        // submit at once.
        UiInput.Select(b, fromPointer: false);
        return button;
    }
}

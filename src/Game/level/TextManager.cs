/*
 * Puts a message into the label under textObject and switches that object on; ShowText finds the
 * label itself, so it does not need OnFirstFrame to have run.
 */
using TaigaEngine;

/// <summary>Shows mission messages.</summary>
public class TextManager : Component
{
    public SceneObject? textObject;
    [NotSceneData] public Text? textMessage;

    public override void OnFirstFrame() => textMessage = textObject?.GetComponentInChildren<Text>(true);

    public void ShowText(string? text)
    {
        if (string.IsNullOrEmpty(text) || textObject == null) return;
        textObject.SetActive(true);
        var label = textObject.GetComponentInChildren<Text>(true);
        if (label != null) label.text = text;
    }
}

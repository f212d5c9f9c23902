using System.Numerics;
using TaigaEngine;

/// <summary>
/// Shows mission messages. The panel grows downwards to hold every line at the player's interface size, so a
/// larger lettering never runs out of its box.
/// </summary>
public class TextManager : Component
{
    public SceneObject? textObject;
    [NotSceneData] public Text? textMessage;

    // The panel's parts as the scene made them, and the interface size they were last fitted for.
    readonly List<(RectTransform part, Vector2 size)> heights = [];
    float labelHeight;
    float fittedFor = -1f;

    public override void OnFirstFrame() => textMessage = textObject?.GetComponentInChildren<Text>(true);

    public override void OnFrame()
    {
        // The interface size may change in the pause's settings while the panel shows.
        if (textObject is { activeSelf: true } && fittedFor != DisplaySettings.interfaceSize) Fit();
    }

    public void ShowText(string? text)
    {
        if (string.IsNullOrEmpty(text) || textObject == null) return;
        textObject.SetActive(true);
        var label = textObject.GetComponentInChildren<Text>(true);
        if (label != null) label.text = text;
        Fit();
    }

    void Fit()
    {
        var label = textObject?.GetComponentInChildren<Text>(true);
        var panel = textObject?.GetComponent<RectTransform>();
        var box = label?.GetComponent<RectTransform>();
        if (label == null || panel == null || box == null) return;
        if (heights.Count == 0)
        {
            labelHeight = box.sizeDelta.Y;
            // The panel and whatever runs its full height (the stripe) grow together.
            foreach (var part in textObject!.GetComponentsInChildren<RectTransform>(true))
                if (part == panel || part == box || part.sizeDelta.Y == panel.sizeDelta.Y) heights.Add((part, part.sizeDelta));
        }
        fittedFor = DisplaySettings.interfaceSize;
        float grow = MathF.Max(0f, LinesHeight(label, fittedFor) - labelHeight);
        foreach (var (part, size) in heights) part.sizeDelta = size with { Y = size.Y + grow };
    }

    /// <summary>The height in canvas units the text's lines take at that interface size.</summary>
    internal static float LinesHeight(Text label, float interfaceSize)
    {
        float scale = UiLayout.ScaleOf(label.sceneObject);
        int lines = 1 + label.text.Count(c => c == '\n');
        float spacing = label.lineSpacing > 0 ? label.lineSpacing : 1f;
        return lines * UiLayout.TextPixels(label.fontSize, scale, interfaceSize) * spacing * 1.15f / scale;
    }
}

using TaigaEngine;

/// <summary>
/// A list of actions with their bound keys and pad controls (the pause panel's key list), from the bindings as they
/// are now: column <see cref="column"/> of <see cref="columns"/>, the actions of <see cref="InputActions.Bindable"/>
/// shared evenly between them. However many actions there are, the lettering is drawn no larger than lets every
/// line fit the box's height at the window's size and the player's interface size (never above its own size).
/// </summary>
public class ControlsList : Component
{
    public int column;
    public int columns = 2;
    /// <summary>A longer or shorter list than the real one, set by a test of the layout on its run; null is the real list.</summary>
    internal static IReadOnlyList<string>? actionsForTest { get => RunRegistry.State<ForTest>().actions; set => RunRegistry.State<ForTest>().actions = value; }

    sealed class ForTest
    {
        internal IReadOnlyList<string>? actions;
    }
    Text? text;
    int designSize;
    (float height, float scale, float interfaceSize, int lines) laidOut;

    public override void OnEnable()
    {
        text ??= GetComponent<Text>();
        if (text != null && designSize == 0) designSize = text.fontSize;
        InputBindings.Changed += Refresh;
        Refresh();
    }

    public override void OnDisable() => InputBindings.Changed -= Refresh;

    // The window or the interface size may change while the panel is up.
    public override void OnFrame() => Fit();

    void Refresh()
    {
        if (text == null) return;
        var lines = InputBindings.ControlsList(actionsForTest).Split('\n');
        int per = (lines.Length + Math.Max(1, columns) - 1) / Math.Max(1, columns);
        int start = Math.Clamp(column * per, 0, lines.Length);
        text.text = string.Join('\n', lines, start, Math.Min(per, lines.Length - start));
        laidOut = default;
        Fit();
    }

    void Fit()
    {
        if (text == null || designSize <= 0) return;
        float height = UiLayout.LayoutRect(sceneObject).height, scale = UiLayout.ScaleOf(sceneObject), size = DisplaySettings.interfaceSize;
        int lines = text.text.Length == 0 ? 0 : text.text.Count(c => c == '\n') + 1;
        if (laidOut == (height, scale, size, lines)) return;
        laidOut = (height, scale, size, lines);
        text.fontSize = FontSizeFor(lines, height, scale, size, designSize, text.lineSpacing);
    }

    /// <summary>The largest font size up to <paramref name="most"/> whose lines all fit that many pixels of height.</summary>
    internal static int FontSizeFor(int lines, float heightPx, float scale, float interfaceSize, int most, float lineSpacing = 1f)
    {
        int f = most;
        while (f > 1 && lines * LineHeight(f, scale, interfaceSize, lineSpacing) > heightPx) f--;
        return f;
    }

    /// <summary>The pixels one line takes, as the interface draws it.</summary>
    internal static float LineHeight(int fontSize, float scale, float interfaceSize, float lineSpacing = 1f) =>
        UiLayout.TextPixels(fontSize, scale, interfaceSize) * (lineSpacing > 0 ? lineSpacing : 1f) * 1.15f;
}

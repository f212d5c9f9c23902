namespace TaigaEngine;

/// <summary>
/// The drawing surface's size in pixels. Screen points count pixels from the top-left corner, y down, as the
/// interface and the pointer do.
/// </summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static bool fullScreen { get; internal set; }
    /// <summary>Set by the window host when the window changes size.</summary>
    public static event Action? resized;

    internal static void SetSize(int w, int h)
    {
        if (w == width && h == height) return;
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        resized?.Invoke();
    }
}

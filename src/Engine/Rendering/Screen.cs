using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// The drawing surface's size in pixels (the same size the interface lays out for). Screen points count pixels
/// from the top-left corner, y down, as the interface and the pointer do.
/// </summary>
public static class Screen
{
    public static int width => Math.Max(1, (int)Canvas.screenSize.X);
    public static int height => Math.Max(1, (int)Canvas.screenSize.Y);
    public static bool fullScreen { get; internal set; }

    /// <summary>A window size and mode asked for by the game; the window host applies it at the next frame.</summary>
    internal static (int width, int height, bool fullScreen)? requested;

    /// <summary>Asks for a window of that size, or full screen. Without a window nothing happens.</summary>
    public static void SetResolution(int width, int height, bool fullscreen) =>
        requested = (Math.Max(1, width), Math.Max(1, height), fullscreen);

    internal static void SetSize(int w, int h)
    {
        var s = new Vector2(Math.Max(1, w), Math.Max(1, h));
        if (s != Canvas.screenSize) Canvas.screenSize = s;
    }
}

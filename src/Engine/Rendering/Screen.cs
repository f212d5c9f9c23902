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
    public static bool fullScreen { get => Now.fullScreen; internal set => Now.fullScreen = value; }

    static ScreenState Now => Runtime.Part(static r => r.screen);

    /// <summary>A window size and mode asked for by the game; the window host applies it at the next frame.</summary>
    internal static (int width, int height, bool fullScreen)? requested { get => Now.requested; set => Now.requested = value; }

    /// <summary>Asks for a window of that size, or full screen. Without a window nothing happens.</summary>
    public static void SetResolution(int width, int height, bool fullscreen) =>
        requested = (Math.Max(1, width), Math.Max(1, height), fullscreen);

    /// <summary>The largest window asked of a screen whose size is not known (the settings screen's largest).</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>
    /// The window size to open for one asked for: no larger than the screen (a side of 0 is not known), nor than
    /// the largest size, nor smaller than one pixel. A window past the screen cannot be seen whole, and the window
    /// system refuses or the driver fails on sizes far past it.
    /// </summary>
    public static (int width, int height) Fit(int width, int height, int screenWidth, int screenHeight) =>
        (Math.Clamp(width, 1, screenWidth > 0 ? Math.Min(screenWidth, MaxWidth) : MaxWidth),
         Math.Clamp(height, 1, screenHeight > 0 ? Math.Min(screenHeight, MaxHeight) : MaxHeight));

    internal static void SetSize(int w, int h)
    {
        var s = new Vector2(Math.Max(1, w), Math.Max(1, h));
        if (s != Canvas.screenSize) Canvas.screenSize = s;
    }
}

/// <summary>One runtime's window size and mode behind <see cref="Screen"/>; each runtime starts at 1280x720, windowed.</summary>
internal sealed class ScreenState
{
    internal Vector2 size = new(1280, 720);
    internal bool fullScreen;
    internal (int width, int height, bool fullScreen)? requested;
}

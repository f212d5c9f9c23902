using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Where the window was and how large, and whether it was full screen: kept in the preferences store when the game
/// quits (and when full screen is switched), so the next start opens the window the same way.
/// </summary>
public readonly record struct WindowPlacement(int width, int height, bool fullScreen, Vector2? position = null)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "Fullscreen";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>Whether that is a window size worth opening.</summary>
    public static bool Sensible(int width, int height) =>
        width >= MinWidth && height >= MinHeight && width <= Screen.MaxWidth && height <= Screen.MaxHeight;

    /// <summary>The stored placement, or null when none was stored; a stored size that makes no sense is reported and dropped.</summary>
    public static WindowPlacement? Stored()
    {
        if (!Preferences.HasKey(WidthKey) && !Preferences.HasKey(FullscreenKey)) return null;
        int w = Preferences.GetInt(WidthKey, 1280), h = Preferences.GetInt(HeightKey, 720);
        if (!Sensible(w, h))
        {
            Log.Warning("The stored window size {0}x{1} is not usable; 1280x720 is used", w, h);
            (w, h) = (1280, 720);
        }
        Vector2? at = Preferences.HasKey(XKey) && Preferences.HasKey(YKey)
            ? new Vector2(Preferences.GetInt(XKey), Preferences.GetInt(YKey)) : null;
        return new WindowPlacement(w, h, Preferences.GetInt(FullscreenKey, 0) == 1, at);
    }

    /// <summary>Keeps it in the preferences (saved with them).</summary>
    public void Store()
    {
        if (Sensible(width, height))
        {
            Preferences.SetInt(WidthKey, width);
            Preferences.SetInt(HeightKey, height);
        }
        Preferences.SetInt(FullscreenKey, fullScreen ? 1 : 0);
        if (position is { } p)
        {
            Preferences.SetInt(XKey, (int)p.X);
            Preferences.SetInt(YKey, (int)p.Y);
        }
    }

    /// <summary>
    /// Whether a window at that place would show its top strip (where it is dragged) on one of the screens: a
    /// screen unplugged since, or a changed layout, must not leave the window out of reach.
    /// </summary>
    public static bool Reachable(Vector2 at, int width, IEnumerable<Rect> screens)
    {
        var strip = new Rect(at.X, at.Y, Math.Max(1, width), 40);
        foreach (var s in screens)
        {
            float w = Math.Min(strip.xMax, s.xMax) - Math.Max(strip.x, s.x);
            float h = Math.Min(strip.yMax, s.yMax) - Math.Max(strip.y, s.y);
            if (w >= Math.Min(120, strip.width) && h >= 20) return true;
        }
        return false;
    }

    /// <summary>
    /// The first window's size on a screen that draws <paramref name="scale"/> pixels per point (a HiDPI monitor):
    /// the asked size grows with the scale, so the window looks as large as on a normal screen.
    /// </summary>
    public static (int width, int height) ForScale(int width, int height, float scale)
    {
        float s = float.IsFinite(scale) ? Math.Clamp(scale, 1f, 4f) : 1f;
        return ((int)MathF.Round(width * s), (int)MathF.Round(height * s));
    }
}

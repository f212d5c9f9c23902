using System.Globalization;

namespace TaigaEngine;

/// <summary>
/// The player's display choices kept in the preferences store: waiting for the screen's refresh, the frame cap
/// and the interface size. The settings file gives the first two their defaults; the window host follows every change.
/// </summary>
public static class DisplaySettings
{
    public const string VSyncKey = "Display.VSync";
    public const string FrameCapKey = "Display.FrameCap";
    public const string InterfaceSizeKey = "Display.InterfaceSize";

    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    /// <summary>The interface sizes offered, as a share of the normal size.</summary>
    public static readonly float[] InterfaceSizes = [0.8f, 1f, 1.25f, 1.5f];
    public const float MinInterfaceSize = 0.8f, MaxInterfaceSize = 1.5f;

    public static bool vsync => Preferences.GetInt(VSyncKey, Settings.GetBool("render.vsync", true) ? 1 : 0) == 1;

    /// <summary>Frames per second the window host holds to; 0 is no cap. Out of range values fall back to the settings file's.</summary>
    public static int frameCap
    {
        get
        {
            int fallback = Math.Max(0, Settings.GetInt("render.frameCap", 60));
            int v = Preferences.GetInt(FrameCapKey, fallback);
            return v is 0 or (>= 15 and <= 1000) ? v : fallback;
        }
    }

    /// <summary>How much larger than normal the interface's lettering is drawn (0.8 to 1.5).</summary>
    public static float interfaceSize
    {
        get
        {
            float v = Preferences.GetFloat(InterfaceSizeKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, MinInterfaceSize, MaxInterfaceSize) : 1f;
        }
    }

    public static void SetVSync(bool on) => Put(VSyncKey, on ? 1 : 0, "vsync " + (on ? "on" : "off"));

    public static void SetFrameCap(int fps) =>
        Put(FrameCapKey, Math.Max(0, fps), fps > 0 ? "frame cap " + fps.ToString(CultureInfo.InvariantCulture) : "no frame cap");

    public static void SetInterfaceSize(float share)
    {
        share = float.IsFinite(share) ? Math.Clamp(share, MinInterfaceSize, MaxInterfaceSize) : 1f;
        Preferences.SetFloat(InterfaceSizeKey, share);
        Preferences.Save();
        Log.Info("Display: interface size {0}%", (int)MathF.Round(share * 100f));
    }

    static void Put(string key, int value, string what)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
        Log.Info("Display: {0}", what);
    }
}

using System.Runtime.InteropServices;

namespace TaigaEngine;

/// <summary>
/// Looks for what a window needs before the window library is asked for one: without an X server, libX11 or
/// OpenGL it crashes the process instead of failing. Each problem is told in one sentence, with what to do.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XInitThreads")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>What stops a window from opening here, or null when nothing is known to.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        string wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
        if (display.Length == 0 && wayland.Length == 0)
            return "There is no display to open a window on (DISPLAY is not set): start the game from a desktop session, or run it with --headless.";
        // Loaded and left loaded: the window library opens the same ones, and unloading GL under it crashes.
        if (!NativeLibrary.TryLoad("libGL.so.1", out _) && !NativeLibrary.TryLoad("libGLX.so.0", out _))
            return "OpenGL is missing: install Mesa's OpenGL (on Debian and Ubuntu: sudo apt install libgl1 libglx-mesa0 libgl1-mesa-dri).";
        // The window library reaches Wayland through XWayland too, so X11 is what it needs either way.
        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
            return "The X11 client library is missing: install it (on Debian and Ubuntu: sudo apt install libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1).";
        if (display.Length > 0)
        {
            // The window library calls this first of all Xlib; after a display was opened it is unsafe.
            _ = XInitThreads();
            var d = XOpenDisplay(0);
            if (d == 0) return $"No X server answers on DISPLAY {display}: start one (or fix DISPLAY), or run the game with --headless.";
            _ = XCloseDisplay(d);
        }
        return null;
    }
}

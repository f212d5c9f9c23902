using System.Runtime.InteropServices;

namespace TaigaEngine;

/// <summary>
/// Looks for what a window needs before the window library is asked for one: without an X server, libX11 or
/// OpenGL it crashes the process instead of failing. Each problem is told in one sentence, with what to do.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XInitThreads")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", EntryPoint = "XSync")]
    private static partial int XSync(nint display, int discard);

    /// <summary>Connections tried before the X server counts as not there.</summary>
    internal const int Attempts = 8;

    /// <summary>The probe's own connection, open until the window library has one of its own.</summary>
    static nint held;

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
        if (display.Length > 0 && held == 0)
        {
            // The window library calls this first of all Xlib; after a display was opened it is unsafe.
            _ = XInitThreads();
            var (d, tries) = Reach(() => XOpenDisplay(display), c => _ = XSync(c, 0), ms => Thread.Sleep(ms));
            if (d == 0) return $"No X server answers on DISPLAY {display}: start one (or fix DISPLAY), or run the game with --headless.";
            if (tries > 1) Log.Info("The X server took {0} tries to answer", tries);
            held = d;
        }
        return null;
    }

    /// <summary>A connection of one's own to the named display (0 when refused), as the window library makes.</summary>
    internal static nint Open(string display) => XOpenDisplay(display);

    internal static void Close(nint display) => _ = XCloseDisplay(display);

    /// <summary>Closes the probe's connection: call once the window is open (or failed to).</summary>
    public static void Release()
    {
        if (held == 0) return;
        Close(held);
        held = 0;
    }

    /// <summary>
    /// Connects until the server answers a round trip, pausing a little longer after each refusal: the connection
    /// (0 when the server never answered) and the tries it took. An X server with no client left starts itself
    /// over, and a connection that comes meanwhile is refused; the window library, refused once, goes on to call
    /// OpenGL that was never loaded and kills the process. So the connection found here is kept open while the
    /// window library makes its own: the server is never without a client in between.
    /// </summary>
    internal static (nint display, int tries) Reach(Func<nint> open, Action<nint> roundTrip, Action<int> pause)
    {
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            var d = open();
            if (d != 0)
            {
                roundTrip(d);
                return (d, attempt);
            }
            if (attempt < Attempts) pause(25 * attempt);
        }
        return (0, 0);
    }
}

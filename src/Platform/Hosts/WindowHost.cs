using System.Diagnostics;
using Raylib_cs;
using TaigaEngine.Gpu;

namespace TaigaEngine;

/// <summary>
/// Runs the game in a native window: real frame times, the 3D view of every camera, the interface on top,
/// sound, focus and minimise moments, F11 for full screen. Made only when the game has a window.
/// </summary>
public sealed class WindowHost : Host, IDisposable
{
    /// <summary>Frames longer than this (a stall, a debugger) count as this long, so physics does not leap.</summary>
    public const float MaxFrameTime = 0.1f;

    readonly LaunchOptions options;
    readonly SceneRenderer renderer;
    readonly RaylibAudio? audio;
    readonly string captureDir;
    string? pendingCapture;
    bool focused = true, minimised, vsync;
    /// <summary>The window's size and place when last seen windowed: what the next start opens.</summary>
    WindowPlacement windowed;
    readonly FramePacing.RestClock rest = new();
    string? lastDrawError;
    bool released;

    /// <summary>The 3D drawing (the benchmark switches its optimisations).</summary>
    internal SceneRenderer Renderer => renderer;

    public WindowHost(Runtime runtime, LaunchOptions o) : base(runtime)
    {
        options = o;
        if (DisplayProbe.Problem() is { } problem) throw new NoDisplayException(problem);

        // Hidden until it has the size that fits the screen, which is known only once the window system is open.
        // Always running: left to itself the library stops the loop inside the frame's end as soon as the window is
        // minimised, before the game hears of it, so its pause and save would wait until the window came back.
        // The frame pacing keeps a minimised window cheap instead.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow;
        vsync = DisplaySettings.vsync;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (Settings.GetBool("render.msaa", false) || GraphicsQuality.antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // The library's own F12 screenshot writes into the working directory of this moment: point it at a
        // private folder whose files are removed, so the key does nothing the player sees.
        captureDir = Path.Combine(Path.GetTempPath(), GameDefinition.Current.DataFolderName + "-f12-" + Environment.ProcessId);
        Directory.CreateDirectory(captureDir);
        var cwd = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(captureDir);
        var (firstWidth, firstHeight) = Screen.Fit(o.WindowWidth, o.WindowHeight, 1280, 720);
        try { Raylib.InitWindow(firstWidth, firstHeight, GameDefinition.Current.ProductName); }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
            DisplayProbe.Release();
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (no usable display or OpenGL 3.3); run with --headless to play without a window");
        var stored = o.WindowGiven ? null : WindowPlacement.Stored();
        var dpi = Raylib.GetWindowScaleDPI();
        float scale = Math.Max(dpi.X, dpi.Y);
        // A size from the command line or the last run is in pixels already; the default grows on a HiDPI screen.
        var (askedWidth, askedHeight) = stored is { } p ? (p.width, p.height)
            : o.WindowGiven ? (o.WindowWidth, o.WindowHeight) : WindowPlacement.ForScale(o.WindowWidth, o.WindowHeight, scale);
        var (width, height) = FitToScreen(askedWidth, askedHeight);
        if ((width, height) != (askedWidth, askedHeight))
            Log.Warning("A window of {0}x{1} does not fit the screen; it opens at {2}x{3}", askedWidth, askedHeight, width, height);
        if ((width, height) != (firstWidth, firstHeight)) Raylib.SetWindowSize(width, height);
        SetWindowIcon(GameDefinition.Current.WindowIcon);
        if (stored?.position is { } at)
        {
            if (WindowPlacement.Reachable(at, width, Monitors())) Raylib.SetWindowPosition((int)at.X, (int)at.Y);
            else Log.Info("The window's last place is off every screen; it opens where the window system puts it");
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        bool full = o.Fullscreen || (stored?.fullScreen ?? false);
        windowed = new WindowPlacement(width, height, false, Raylib.GetWindowPosition());
        if (full) Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = full;
        Log.Info("Window {0}x{1}{2}, monitor scale {3:0.##}, {4}", Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), full ? " (full screen)" : "", scale, Rlgl.GetVersion());
        try
        {
            renderer = new SceneRenderer();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        Input.UseDevice(new RaylibInputDevice());
        audio = RaylibAudio.Open();
        ScreenCapture.backend = path => pendingCapture = path;
        runtime.Draw += Draw;
        // Frames and 50 Hz physics steps rarely line up: bodies are drawn between their last two steps.
        runtime.Physics.interpolate = true;
    }

    public override int Run(int maxFrames)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frames = 0;
        bool closing = false;
        var frameTimes = new List<float>(4096);
        var timeLog = options.FrameTimes != null ? new FrameTimeLog() : null;
        var graphics = new GraphicsUse();
        try
        {
            while (!Runtime.QuitRequested && Runtime.FatalError == null && (maxFrames < 0 || frames < maxFrames))
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)Math.Min(now - last, MaxFrameTime);
                if (frames > 0) frameTimes.Add((float)(now - last));
                if (timeLog != null) timeLog.Frame(frames > 0 ? now - last : 0);
                last = now;
                Devices();
                bool acted = FramePacing.TakeActed() | Input.Active || SceneManager.isLoading;
                if (Raylib.WindowShouldClose()) closing = true;

                Raylib.BeginDrawing();
                Runtime.Step(Runtime.FixedFrameTime ?? (frames == 0 ? 1f / 60f : dt));
                frames++;
                graphics.Frame(frames);
                bool lastFrame = closing || Runtime.QuitRequested || Runtime.FatalError != null || (maxFrames >= 0 && frames >= maxFrames);
                if (pendingCapture != null) { Capture(pendingCapture); pendingCapture = null; }
                if (lastFrame && options.Screenshot != null) Capture(Path.GetFullPath(options.Screenshot));
                Raylib.EndDrawing();
                if (Raylib.IsKeyPressed(KeyboardKey.F12)) ClearLibraryCaptures();
                audio?.Update();
                if (closing) break;
                bool paused = Time.timeScale == 0f;
                int cap = FramePacing.Target(DisplaySettings.frameCap, focused, minimised, paused,
                    FramePacing.restingScreen, rest.Seconds(clock.Elapsed.TotalSeconds, acted, paused || FramePacing.restingScreen), FramePacing.TakeDriven());
                if (cap > 0) HoldToCap(clock, last, cap);
            }
            Remember();
            double secs = clock.Elapsed.TotalSeconds;
            // The first frames load the scene and warm up the driver: they say nothing about the running game.
            var counted = frameTimes.Count > 240 ? frameTimes.GetRange(120, frameTimes.Count - 120) : frameTimes;
            var (median, p99) = FrameStats.MedianAndP99(counted);
            Log.Info("{0} frames in {1:F1} s ({2:F1} per second; median frame {3:F1} ms, p99 {4:F1} ms, max {5:F1} ms; graphics {6})",
                frames, secs, frames / Math.Max(secs, 1e-3), median * 1000, p99 * 1000, (counted.Count > 0 ? counted.Max() : 0) * 1000, graphics);
            timeLog?.Write(options.FrameTimes!);
            FinishQuit();
        }
        finally { Dispose(); }
        if (Runtime.FatalError != null)
        {
            Log.Error("Fatal: {0}", Runtime.FatalError);
            return 1;
        }
        return Runtime.ExitCode;
    }

    /// <summary>
    /// Waits out the rest of the frame when it came in faster than the cap (a driver that ignores vsync
    /// would spin the menu at hundreds of frames a second on every core). Sleeps most of it, spins the last bit.
    /// </summary>
    static void HoldToCap(Stopwatch clock, double frameStart, int cap)
    {
        double until = frameStart + 1.0 / cap;
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }

    /// <summary>Closes the window and its devices; the end of <see cref="Run"/> does, and so does a host that never ran.</summary>
    public void Dispose()
    {
        if (released) return;
        released = true;
        Runtime.Draw -= Draw;
        ScreenCapture.backend = null;
        audio?.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(captureDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Without it the task bar shows a blank window (Linux) or the default program icon (Windows).</summary>
    static unsafe void SetWindowIcon(string? path)
    {
        if (path == null) return;
        var data = Resources.LoadBytes(path);
        if (data == null)
        {
            Log.Warning("The window icon {0} is missing from content/; the window has the desktop's default icon", path);
            return;
        }
        var img = Raylib.LoadImageFromMemory(Path.GetExtension(path), data);
        if (img.Data == null)
        {
            Log.Warning("The window icon {0} could not be read; the window has the desktop's default icon", path);
            return;
        }
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    static IEnumerable<Rect> Monitors()
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            yield return new Rect(at.X, at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    /// <summary>Keeps the window's size, place and mode for the next start (saved with the preferences on quit).</summary>
    void Remember() => (windowed with { fullScreen = Screen.fullScreen }).Store();

    static (int width, int height) FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        return Screen.Fit(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    void Devices()
    {
        if (Screen.requested is { } want)
        {
            Screen.requested = null;
            if (want.fullScreen != Screen.fullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
                Screen.fullScreen = want.fullScreen;
            }
            if (!want.fullScreen)
            {
                var (w, h) = FitToScreen(want.width, want.height);
                Raylib.SetWindowSize(w, h);
            }
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            Screen.fullScreen = !Screen.fullScreen;
            Remember();
        }
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            Log.Info(f ? "Window focused" : "Window lost focus");
            FramePacing.Focus(Runtime, f);
        }
        bool m = Raylib.IsWindowMinimized();
        if (!m && !Screen.fullScreen)
            windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false, Raylib.GetWindowPosition());
        if (DisplaySettings.vsync != vsync)
        {
            vsync = !vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (m != minimised)
        {
            minimised = m;
            Log.Info(m ? "Window minimised" : "Window restored");
            Runtime.SendPause(m);
        }
    }

    void Draw()
    {
        // Nothing of a minimised window is seen: the frame only keeps sound, input and quitting going.
        if (minimised) return;
        try
        {
            // While the game's time stands still the world does not change: its last picture is shown again.
            renderer.holdStill = Time.timeScale == 0f;
            renderer.RenderAll(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            UiRenderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        catch (Exception e)
        {
            // Report each distinct failure once rather than every frame.
            if (e.Message != lastDrawError) Log.Exception(e, "Drawing failed");
            lastDrawError = e.Message;
        }
    }

    static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot write screenshot {0}: {1}", path, e.Message);
            return;
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) Log.Info("Screenshot written to {0}", path);
        else Log.Error("Cannot write screenshot {0}", path);
    }

    void ClearLibraryCaptures()
    {
        try
        {
            foreach (var f in Directory.GetFiles(captureDir)) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

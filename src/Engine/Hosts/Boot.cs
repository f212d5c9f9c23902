using System.Runtime.InteropServices;

namespace TaigaEngine;

/// <summary>Starts the engine for a run of the game: data folder, log, settings, preferences, runtime, first scene.</summary>
public static class Boot
{
    /// <summary>Builds the window host; set by the window layer so the headless path needs no native code.</summary>
    public static Func<Runtime, LaunchOptions, Host>? WindowHostFactory { get; set; }

    /// <summary>The exit code of a copy that found its data folder held by another.</summary>
    public const int ExitFolderInUse = 3;

    public static int Run(LaunchOptions o, GameDefinition game)
    {
        RunContext? run = null;
        try
        {
            try { run = RunContext.Start(o, game, boot: true); }
            catch (DataFolderInUseException e) { return AlreadyRunning(o, game, e.Message); }
            return Run(run, o, game);
        }
        finally { run?.Dispose(); }
    }

    /// <summary>Says so on the console and, in a window, on screen until the player closes it; the folder is left alone.</summary>
    static int AlreadyRunning(LaunchOptions o, GameDefinition game, string message)
    {
        Console.Error.WriteLine(game.ProgramName + ": " + message);
        if (o.Headless || WindowHostFactory == null) return ExitFolderInUse;
        // A run without a data folder: preferences in memory, no log file, nothing written.
        var shown = new LaunchOptions
        {
            WindowWidth = o.WindowWidth, WindowHeight = o.WindowHeight, Fullscreen = o.Fullscreen,
            Frames = o.Frames, Screenshot = o.Screenshot,
        };
        using var run = RunContext.Start(shown, game);
        try
        {
            var host = WindowHostFactory(run.Runtime, shown);
            using var window = host as IDisposable;
            MessageScreen.Show("ALREADY RUNNING", message, "QUIT", () => run.Runtime.Quit(ExitFolderInUse));
            host.Run(shown.Frames);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(game.ProgramName + ": " + e.Message);
        }
        return ExitFolderInUse;
    }

    static int Run(RunContext run, LaunchOptions o, GameDefinition game)
    {
        var rt = run.Runtime;
        Log.Info("{0} starting; data folder {1}{2}", game.ProductName, Platform.DataFolder, o.Dev ? " (development build)" : "");
        // Built-in content that fails to load is a broken install: stop with the loader's message.
        SceneManager.loadFailed += (_, message) => rt.FatalError ??= message;
        Host host;
        if (o.Headless) host = new HeadlessHost(rt);
        else if (WindowHostFactory != null) host = WindowHostFactory(rt, o);
        else
        {
            Log.Warning("No window host is available in this build; running headless");
            host = new HeadlessHost(rt);
        }
        // A window host that never runs (the first scene fails) still closes its window.
        using var window = host as IDisposable;
        var first = o.Scene ?? "Boot";
        if (SceneManager.LoadSceneNow(first) == null)
        {
            Console.Error.WriteLine(game.ProgramName + ": " + (rt.FatalError ?? "cannot load scene " + first));
            return 1;
        }
        // A desktop's TERM (log-out, a task manager) and a terminal's Ctrl+C quit as the game's own quit does:
        // the frame loop ends, the quit moment saves, and the exit code is 0.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => QuitOnSignal(c, rt));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => QuitOnSignal(c, rt));
        int code = host.Run(o.Frames);
        if (code != 0 && rt.FatalError != null) Console.Error.WriteLine(game.ProgramName + ": " + rt.FatalError);
        return code;
    }

    static void QuitOnSignal(PosixSignalContext context, Runtime rt)
    {
        // On the signal's own thread: only the flag the frame loop reads.
        context.Cancel = true;
        rt.Quit(0);
    }
}

using System.Runtime.InteropServices;

namespace TaigaEngine;

/// <summary>Starts the engine for a run of the game: data folder, log, settings, preferences, runtime, first scene.</summary>
public static class Boot
{
    /// <summary>Builds the window host; set by the window layer so the headless path needs no native code.</summary>
    public static Func<Runtime, LaunchOptions, Host>? WindowHostFactory { get; set; }

    public static int Run(LaunchOptions o, GameDefinition game)
    {
        using var run = RunContext.Start(o, game, boot: true);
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

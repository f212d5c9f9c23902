namespace TaigaEngine;

/// <summary>Starts the engine for a run of the game: data folder, log, settings, preferences, runtime, first scene.</summary>
public static class Boot
{
    /// <summary>Builds the window host; set by the window layer so the headless path needs no native code.</summary>
    public static Func<Runtime, LaunchOptions, Host>? WindowHostFactory { get; set; }

    public static Runtime Start(LaunchOptions o, GameDefinition game)
    {
        LaunchOptions.Current = o;
        game.Use();
        Platform.SetDataFolder(o.DataDir ?? Platform.DefaultDataFolder());
        Log.OpenFile(Platform.DataFolder);
        Platform.IsDevelopmentBuild = o.Dev;
        Settings.Load(Platform.DataFolder);
        Preferences.Open(Platform.DataFolder);
        GraphicsQuality.Load();
        if (o.Quality is { } q) GraphicsQuality.Use(q);
        SceneManager.ResetEvents();
        Resources.ClearCache();
        var rt = new Runtime();
        Log.Info("{0} starting; data folder {1}{2}", game.ProductName, Platform.DataFolder, o.Dev ? " (development build)" : "");
        return rt;
    }

    public static int Run(LaunchOptions o, GameDefinition game)
    {
        var rt = Start(o, game);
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
        var first = o.Scene ?? "Boot";
        if (SceneManager.LoadSceneNow(first) == null)
        {
            Console.Error.WriteLine("TaigaTrail: " + (rt.FatalError ?? "cannot load scene " + first));
            return 1;
        }
        int code = host.Run(o.Frames);
        if (code != 0 && rt.FatalError != null) Console.Error.WriteLine("TaigaTrail: " + rt.FatalError);
        rt.Shutdown();
        return code;
    }
}

namespace TaigaEngine;

/// <summary>
/// One run of a game: its options, the game, its data folder, preferences, settings and runtime. The host or a
/// test starts one and ends it; starting one ends the one this thread or task started before. Runs started on
/// two threads live side by side, each with its own data folder, preferences and runtime. Everything that lives for a run
/// is the run's or its runtime's, so each starts from a clean state by construction.
/// </summary>
public sealed class RunContext : IDisposable
{
    static readonly Ambient<RunContext> current = new(static r => !r.ended);

    /// <summary>
    /// The run in progress, or null between runs: the one this thread or task started, else the one of the runtime
    /// it made (none for a runtime made without a run, which must not read a run beside it), else the one started
    /// last (threads the host starts, such as the sound device's, start none).
    /// </summary>
    public static RunContext? Current =>
        current.Own ?? (Runtime.OfThisFlow is { } own ? own.run is { ended: false } r ? r : null : current.Value);

    /// <summary>The run this thread or task started itself (or was handed by the one that did), or null.</summary>
    internal static RunContext? OfThisThread => current.Own;

    /// <summary>The run in progress, for what only a run can hold.</summary>
    internal static RunContext Require(string what) =>
        current.Value ?? throw new InvalidOperationException($"No run is in progress to {what}: start one first");

    /// <summary>
    /// Sets a test hook of this run. Taking one away between runs does nothing, as there is none; setting one
    /// there is a mistake that would pass unnoticed, so it throws.
    /// </summary>
    internal static void SetHook<T>(T? value, Action<RunContext, T?> set, string what) where T : class
    {
        if (value == null && Current == null) return;
        set(Require(what), value);
    }

    /// <summary>The options of this run, behind <see cref="LaunchOptions.Current"/> (tests swap them mid-run).</summary>
    public LaunchOptions Options { get; internal set; }
    public GameDefinition Game { get; }
    public Runtime Runtime { get; }
    /// <summary>Behind <see cref="Platform.IsDevelopmentBuild"/>.</summary>
    internal bool developmentBuild;
    /// <summary>Behind <see cref="TaigaEngine.Settings"/>.</summary>
    internal readonly Settings.State settings = new();
    /// <summary>Behind <see cref="Platform.DataFolder"/>.</summary>
    internal string? dataFolder;
    /// <summary>Behind <see cref="TaigaEngine.Preferences"/>: in memory until the data folder's file is opened.</summary>
    internal readonly Preferences.State preferences = new();
    /// <summary>This run's test hooks, behind <see cref="FileLayer.WrapWrite"/> and <see cref="Platform.UrlOpenerOverride"/>.</summary>
    internal Func<string, Stream, Stream>? wrapWrite;
    internal Action<string>? urlOpener;
    bool ending, ended;
    readonly DataFolderLock? folderLock;

    /// <summary>
    /// The run's one <typeparamref name="T"/>, made the first time it is asked for: what the game keeps for a run
    /// (its profile, its replays) lives and ends with the run, so the next one starts from a fresh one. It is the
    /// same store as <see cref="RunRegistry.State{T}"/>: the run's runtime holds it.
    /// </summary>
    public T Own<T>() where T : class, new() => Runtime.registry.Get<T>();

    RunContext(LaunchOptions options, GameDefinition game, bool boot)
    {
        Options = options;
        Game = game;
        developmentBuild = options.Dev;
        // Current from the first step on: what the run sets up reads its options and its game.
        current.Set(this);
        try
        {
            game.Use();
            // A run without a data folder (the engine's tests) keeps its preferences in memory.
            if (boot || options.DataDir != null)
            {
                Platform.SetDataFolder(options.DataDir ?? Platform.DefaultDataFolder());
                // Before anything in the folder is touched: a second copy must not even turn the first one's log over.
                folderLock = DataFolderLock.Take(Platform.DataFolder);
                if (boot) Log.OpenFile(Platform.DataFolder);
                if (folderLock.Problem != null)
                    Log.Warning("The data folder cannot be locked ({0}): a second copy of the game on it would not be noticed", folderLock.Problem);
                else AtomicFile.RemoveLeftovers(Platform.DataFolder);
                Settings.Load(Platform.DataFolder);
                Preferences.Open(Platform.DataFolder);
            }
            else Settings.Load(null);
            Runtime = new Runtime { run = this };
            // The choice is the runtime's, read from the preferences once they are open.
            GraphicsQuality.Load();
            if (options.Quality is { } q) GraphicsQuality.Use(q);
        }
        catch
        {
            folderLock?.Dispose();
            current.Clear(this);
            throw;
        }
    }

    /// <summary>
    /// Ends the run this thread or task started, if it is still in progress, and starts a fresh one. <paramref name="boot"/> is the game's own start: the default
    /// data folder when none is given, and the log file there.
    /// </summary>
    public static RunContext Start(LaunchOptions options, GameDefinition game, bool boot = false)
    {
        current.Own?.Dispose();
        return new RunContext(options, game, boot);
    }

    /// <summary>Shuts the runtime down; the preferences go with the run, unsaved.</summary>
    public void Dispose()
    {
        if (ending) return;
        ending = true;
        using (current.Use(this))
        {
            Runtime.Shutdown();
            // A save already asked for is finished before the folder is let go.
            Preferences.WaitForWrites(preferences);
            ended = true;
        }
        folderLock?.Dispose();
        current.Clear(this);
    }

    /// <summary>Ends the run of that runtime if it is still in progress (a later run may have ended it already).</summary>
    public static void End(Runtime runtime) => runtime.run?.Dispose();
}

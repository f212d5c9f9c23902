using System.Globalization;

namespace TaigaEngine;

/// <summary>The command line of the game, parsed once; the game's components read what concerns them.</summary>
public sealed class LaunchOptions
{
    public string? DataDir;
    public bool Dev;
    public bool Headless;
    public bool Fullscreen;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    /// <summary>--window or --fullscreen was given: this run opens that way, not as the last run left the window.</summary>
    public bool WindowGiven;
    public int Frames = -1;
    public string? Screenshot;
    /// <summary>A file to write every frame's time into at quit, numbered from the start of each scene.</summary>
    public string? FrameTimes;
    public string? Scene;
    /// <summary>The graphics preset for this run (not saved), or null for the stored one.</summary>
    public QualityPreset? Quality;
    /// <summary>--help or --version: say it and quit, starting nothing.</summary>
    public bool ShowHelp, ShowVersion;
    /// <summary>The game's own options that were given, with their values ("" for a switch).</summary>
    readonly Dictionary<string, string> gameOptions = new(StringComparer.Ordinal);

    /// <summary>The options of the current run; between runs, defaults.</summary>
    public static LaunchOptions Current
    {
        get => RunContext.Current?.Options ?? new LaunchOptions();
        set => RunContext.Require("set launch options").Options = value;
    }

    static readonly (string option, string help)[] EngineUsage =
    [
        ("--data-dir DIR", "keep the save, preferences, bundles and log in DIR"),
        ("--dev", "development build (extra gold, all levels open, debug panels)"),
        ("--window WxH", "window size (default: as the last run left it, else 1280x720)"),
        ("--fullscreen", "start in full screen (F11 toggles)"),
        ("--headless", "run without a window (fixed frame time)"),
        ("--frames N", "quit after N frames, saving as on any quit"),
        ("--screenshot FILE", "capture the last frame before quitting"),
        ("--frame-times FILE", "write every frame's time (ms) to FILE at quit, counted from each scene's start"),
        ("--scene NAME", "start in the named scene"),
        ("--quality Q", "graphics preset for this run: low, medium or high"),
    ];

    static readonly (string option, string help)[] Closing = [("--version", "print the version and quit"), ("--help", "print this text and quit")];

    /// <summary>The usage text: the engine's options, then the game's, their descriptions in one column.</summary>
    public static string Usage(GameDefinition game)
    {
        var rows = EngineUsage.Concat(game.Options.Select(o => (o.Name + (o.Value != null ? " " + o.Value : ""), o.Help))).Concat(Closing).ToList();
        int width = rows.Max(r => r.Item1.Length) + 2;
        var s = new System.Text.StringBuilder();
        s.Append("Usage: ").Append(game.ProgramName).Append(" [options]");
        foreach (var (option, help) in rows) s.Append("\n  ").Append(option.PadRight(width)).Append(help);
        return s.ToString();
    }

    public static LaunchOptions Parse(string[] args, IReadOnlyList<LaunchOption>? gameOptions = null)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); break;
                case "--dev": o.Dev = true; break;
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = o.WindowGiven = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                        throw new ArgumentException("--frames needs a positive whole number");
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--frame-times": o.FrameTimes = Next(); break;
                case "--quality":
                    o.Quality = GraphicsQuality.ParsePreset(Next()) ?? throw new ArgumentException("--quality needs low, medium or high");
                    break;
                case "--scene": o.Scene = Next(); break;
                case "--window":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out o.WindowWidth) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out o.WindowHeight)
                        || o.WindowWidth < 320 || o.WindowHeight < 240)
                        throw new ArgumentException("--window needs WIDTHxHEIGHT, at least 320x240");
                    o.WindowGiven = true;
                    break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                default:
                    var game = gameOptions?.FirstOrDefault(g => g.Name == a) ?? throw new ArgumentException($"unknown option '{a}'");
                    // An option whose value names two words ("P:C:M FILE") takes two arguments, kept one per line.
                    var value = game.Value == null ? "" : string.Join('\n', game.Value.Split(' ').Select(_ => Next()).ToArray());
                    if (game.Check?.Invoke(value) is { } problem) throw new ArgumentException(problem);
                    o.gameOptions[game.Name] = value;
                    break;
            }
        }
        return o;
    }

    /// <summary>The value of one of the game's options ("" for a switch), or null when it was not given.</summary>
    public string? Get(LaunchOption option) => gameOptions.GetValueOrDefault(option.Name);

    /// <summary>Gives one of the game's options, as the command line would (tests start runs this way).</summary>
    public LaunchOptions With(LaunchOption option, string value = "")
    {
        gameOptions[option.Name] = value;
        return this;
    }
}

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
    public int Frames = -1;
    public string? Screenshot;
    public string? Scene;
    public string? Mission;
    public bool Autopilot;

    /// <summary>The options of this run (defaults when started by tests).</summary>
    public static LaunchOptions Current { get; set; } = new();

    public const string Usage = """
        Usage: TaigaTrail [options]
          --data-dir DIR          keep the save, preferences, bundles and log in DIR
          --dev                   development build (extra gold, all levels open, debug panels)
          --window WxH            window size (default 1280x720)
          --fullscreen            start in full screen (F11 toggles)
          --headless              run without a window (fixed frame time)
          --frames N              quit after N frames, saving as on any quit
          --screenshot FILE       capture the last frame before quitting
          --scene NAME            start in the named scene
          --mission P:C:M         start straight in that mission with the current car
          --autopilot             the car drives itself along the mission route
        """;

    public static LaunchOptions Parse(string[] args)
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
                case "--fullscreen": o.Fullscreen = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                        throw new ArgumentException("--frames needs a positive whole number");
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--mission":
                    o.Mission = Next();
                    if (o.Mission.Split(':').Length != 3 || !o.Mission.Split(':').All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                        throw new ArgumentException("--mission needs PACK:CHAPTER:MISSION, three whole numbers");
                    break;
                case "--window":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out o.WindowWidth) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out o.WindowHeight)
                        || o.WindowWidth < 320 || o.WindowHeight < 240)
                        throw new ArgumentException("--window needs WIDTHxHEIGHT, at least 320x240");
                    break;
                case "--help" or "-h": throw new ArgumentException("");
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }

    /// <summary>The mission triple of --mission, or null.</summary>
    public (int pack, int chapter, int mission)? MissionTriple
    {
        get
        {
            if (Mission == null) return null;
            var p = Mission.Split(':').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            return (p[0], p[1], p[2]);
        }
    }
}

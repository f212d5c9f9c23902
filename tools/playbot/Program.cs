using System.Globalization;
using System.Numerics;

namespace PlayBot;

/// <summary>
/// A player at the keyboard of the real window: reads the game's telemetry lines (--telemetry FILE) and holds
/// W, A, S and D through xdotool to follow the route points the game names, at a speed per stretch. It goes on to
/// the win or loss screen, taking pictures of the screen as things happen.
/// </summary>
internal static class Program
{
    static int Main(string[] args)
    {
        Plan plan;
        try
        {
            plan = Plan.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("playbot: " + e.Message);
            Console.Error.WriteLine(Plan.Usage);
            return 2;
        }
        using var keys = new Keyboard(plan.WindowName, plan.Pid);
        return new Driver(plan, keys).Run();
    }
}

/// <summary>What the bot is asked: where the telemetry is, the speeds, where pictures go, how long it may take.</summary>
internal sealed class Plan
{
    public const string Usage = """
        Usage: PlayBot --telemetry FILE [--shots DIR] [--cruise KMH] [--mud KMH] [--zone X,Z,RADIUS,KMH]... [--timeout S] [--window NAME] [--pid GAME]
          --zone   a stretch within RADIUS metres of X,Z driven at KMH (several may be given; the first that holds wins)
          --mud    the speed in mud, with the diff lock and low gear on (L and G)
        """;

    public string Telemetry = "";
    public string? Shots;
    public float Cruise = 30f, Mud = 14f;
    public List<(Vector2 at, float radius, float kmh)> Zones = [];
    public float Timeout = 600f;
    public string WindowName = "Taiga Trail";
    public int Pid;

    public static Plan Parse(string[] args)
    {
        var p = new Plan();
        var ic = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            float Number(string s) => float.TryParse(s, NumberStyles.Float, ic, out var v) ? v : throw new ArgumentException($"{a}: '{s}' is not a number");
            switch (a)
            {
                case "--telemetry": p.Telemetry = Next(); break;
                case "--shots": p.Shots = Next(); break;
                case "--cruise": p.Cruise = Number(Next()); break;
                case "--mud": p.Mud = Number(Next()); break;
                case "--timeout": p.Timeout = Number(Next()); break;
                case "--window": p.WindowName = Next(); break;
                case "--pid": p.Pid = (int)Number(Next()); break;
                case "--zone":
                    var z = Next().Split(',').Select(Number).ToArray();
                    if (z.Length != 4) throw new ArgumentException("--zone needs X,Z,RADIUS,KMH");
                    p.Zones.Add((new Vector2(z[0], z[1]), z[2], z[3]));
                    break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        if (p.Telemetry == "") throw new ArgumentException("--telemetry FILE is needed");
        return p;
    }
}

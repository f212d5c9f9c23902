/*
 * Starts the game's runtime without a window, steps it by frames and ends it on disposal, so each
 * test needs its own instance in a using statement. The static Graph turns short strings into
 * linked NavPoint objects, and it needs a running runtime but no instance of this class.
 */
using System.Numerics;
using TaigaEngine;

namespace Game.Tests.Navigation;

/// <summary>A fresh headless runtime for one navigation or mission test.</summary>
public sealed class LevelTestEngine : IDisposable
{
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public LevelTestEngine()
    {
        Log.ToConsole = false;
        Runtime = RunContext.Start(new LaunchOptions { Headless = true }, TaigaTrailGame.Definition).Runtime;
        Host = new HeadlessHost(Runtime);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => RunContext.End(Runtime);

    /// <summary>
    /// Points from "A:0,0 B:10,0" (name:x,z) and links from "A-B C>D" ('-' both ways, '>' one way), in that order.
    /// </summary>
    public static Dictionary<string, NavPoint> Graph(string points, string links = "")
    {
        // Points are created before links because a link looks up both ends by name, and an
        // unknown name throws. A repeated point name replaces the earlier entry.
        var map = new Dictionary<string, NavPoint>();
        foreach (var p in points.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = p.Split(':');
            var xz = parts[1].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var obj = new SceneObject(parts[0]);
            obj.transform.position = new Vector3(xz[0], 0, xz[1]);
            map[parts[0]] = obj.AddComponent<NavPoint>();
        }
        foreach (var l in links.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "A-B" puts each point in the other's navLinks, while "A>B" only adds B to those of
            // A.
            bool twoWay = l.Contains('-');
            var ends = l.Split('-', '>');
            map[ends[0]].navLinks.Add(map[ends[1]]);
            if (twoWay) map[ends[1]].navLinks.Add(map[ends[0]]);
        }
        return map;
    }

    /// <summary>
    /// A missing route reads "none" and an empty one gives an empty string, so a failed assertion
    /// tells them apart.
    /// </summary>
    public static string Names(IEnumerable<NavPoint>? route) => route == null ? "none" : string.Join(",", route.Select(p => p.name));
}

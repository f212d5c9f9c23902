/*
 * Reads the game's state from a telemetry file that is still being written. TelemetryTail
 * remembers how far it has read and keeps an unfinished last line for the next call. Sample turns
 * one whole line into values, or null if it cannot be read. Latest returns only the newest
 * readable sample, so older ones from the same read are dropped.
 */
using System.Globalization;
using System.Numerics;

namespace PlayBot;

/// <summary>One telemetry line: "t=.. pos=x,z y=.. heading=.. kmh=.. cargo=k/n hitched=0|1 target=x,z|- mud=0|1 up=.. state=.. halt=no|tutorial|pause".</summary>
internal sealed record Sample(float Time, Vector2 Pos, float Heading, float Kmh, int OnBoard, int Total, bool Hitched, Vector2? Target, bool Mud, float Up, string State, string Halt)
{
    public static Sample? Parse(string line)
    {
        var f = new Dictionary<string, string>();
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "pos=3,4" gives eq = 3, key "pos" and value "3,4"; a part with no key is skipped,
            // and a repeated key keeps its last value.
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0) f[part[..eq]] = part[(eq + 1)..];
        }
        try
        {
            var cargo = f["cargo"].Split('/');
            return new Sample(Number(f["t"]), Point(f["pos"])!.Value, Number(f["heading"]), Number(f["kmh"]), int.Parse(cargo[0], CultureInfo.InvariantCulture),
                int.Parse(cargo[1], CultureInfo.InvariantCulture), f["hitched"] == "1", Point(f["target"]), f["mud"] == "1", Number(f["up"]), f["state"], f["halt"]);
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException or IndexOutOfRangeException)
        {
            // A line caught half written.
            return null;
        }
    }

    static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    static Vector2? Point(string s)
    {
        if (s == "-") return null;
        var xz = s.Split(',');
        return new Vector2(Number(xz[0]), Number(xz[1]));
    }
}

/// <summary>Follows the end of the telemetry file as the game appends to it.</summary>
internal sealed class TelemetryTail(string path)
{
    long offset;
    string partial = "";

    /// <summary>The newest whole line's sample since the last call, or null when nothing new came.</summary>
    public Sample? Latest()
    {
        if (!File.Exists(path)) return null;
        // Sharing write and delete lets the game keep the file open while it is read here.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // A file shorter than what was already read has been started afresh, so read it from the
        // top.
        if (s.Length < offset) offset = 0;
        s.Seek(offset, SeekOrigin.Begin);
        using var r = new StreamReader(s);
        string text = partial + r.ReadToEnd();
        offset = s.Length;
        int end = text.LastIndexOf('\n');
        if (end < 0)
        {
            partial = text;
            return null;
        }
        // With "A\nB\nC", end is 3: "C" waits for its line break, and B is tried before A.
        partial = text[(end + 1)..];
        var lines = text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = lines.Length - 1; i >= 0; i--)
            if (Sample.Parse(lines[i]) is { } sample) return sample;
        return null;
    }
}

/*
 * Runs the forest's mission 7 under four file conditions and checks what RunTelemetry leaves on
 * disk and in the log. The theory picks a path for its case, sets it as a launch option before the
 * level loads, steps the game, then judges the result in one switch. Parse splits a written line
 * for the case that reads the file back. The temporary folder is deleted last, once the forest
 * using it is disposed.
 */
using System.Globalization;
using TaigaEngine;
using Xunit;
using Forest = Game.Tests.Level.ForestLevelTests.Forest;

namespace Game.Tests.Level;

/// <summary>The car's state written out for a driver outside the game, on the log haul with its trailer.</summary>
public class RunTelemetryTests
{
    /// <summary>
    /// In written order: the check against the parsed keys compares sequences, so a key added,
    /// dropped or moved in the telemetry must change here too.
    /// </summary>
    static readonly string[] Fields = ["t", "pos", "y", "heading", "kmh", "cargo", "hitched", "target", "mud", "up", "state", "halt"];

    public enum Where { NotAsked, Folder, FullDisk, UnderAFile }

    [Theory]
    [InlineData(Where.NotAsked)]
    [InlineData(Where.Folder)]
    [InlineData(Where.FullDisk)]
    [InlineData(Where.UnderAFile)]
    public void Telemetry_IsWrittenOnlyWhenAsked_AndADiskThatRefusesIsSaidOnce_WhileTheRunGoesOn(Where where)
    {
        var dir = Directory.CreateTempSubdirectory("tt-telemetry-").FullName;
        try
        {
            var blocker = Path.Combine(dir, "not-a-folder");
            // A plain file standing where a folder is needed, so nothing can be created beneath
            // it.
            File.WriteAllText(blocker, "");
            string file = where switch
            {
                Where.FullDisk => "/dev/full",
                Where.UnderAFile => Path.Combine(blocker, "telemetry.txt"),
                _ => Path.Combine(dir, "telemetry.txt"),
            };
            // The device refuses every write as out of space; on a system without it this case
            // passes with nothing checked.
            if (where == Where.FullDisk && !File.Exists(file)) return;
            using var forest = new Forest(mission: 7, beforeLoad: () =>
            {
                if (where != Where.NotAsked) LaunchOptions.Current = LaunchOptions.Current.With(RunTelemetry.TelemetryOption, file);
            });
            // Past the trailer's settling: the load is on and the trailer on the hitch.
            forest.Game.Step(200);
            // Lines from the settling frames are counted first, so the range below measures the
            // next 60 frames alone.
            var before = File.Exists(file) && where == Where.Folder ? File.ReadAllLines(file).Length : 0;
            forest.Game.Step(60);

            switch (where)
            {
                case Where.NotAsked:
                    Assert.False(File.Exists(file));
                    Assert.Null(SceneObject.FindComponent<RunTelemetry>());
                    break;
                case Where.Folder:
                    var lines = File.ReadAllLines(file);
                    // A second of frames gives ten lines, give or take the one at the edge.
                    Assert.InRange(lines.Length - before, 9, 11);
                    var last = Parse(lines[^1]);
                    Assert.Equal(Fields, last.Keys);
                    Assert.Equal("3/3", last["cargo"]);
                    Assert.Equal("1", last["hitched"]);
                    Assert.Equal("driving", last["state"]);
                    Assert.Equal("no", last["halt"]);
                    Assert.Matches(@"^-?\d+\.\d\d,-?\d+\.\d\d$", last["target"]);
                    var pos = forest.Manager.playerTransform!.position;
                    // The pair is X and Z. At ten lines a second the last may be 0.1 s old, and 1
                    // m of tolerance covers that up to 36 km/h.
                    var xz = last["pos"].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                    Assert.InRange(xz[0], pos.X - 1f, pos.X + 1f);
                    Assert.InRange(xz[1], pos.Z - 1f, pos.Z + 1f);
                    Assert.True(float.Parse(last["t"], CultureInfo.InvariantCulture) > float.Parse(Parse(lines[0])["t"], CultureInfo.InvariantCulture));
                    break;
                default:
                    // By now 260 frames have run, so an error repeated at each failed write would
                    // break this.
                    Assert.Single(forest.Log.Entries, e => e.Message.StartsWith("Telemetry stops: cannot write " + file, StringComparison.Ordinal) && e.Level == LogLevel.Error);
                    // The run goes on: the car still answers the gas.
                    forest.Input.SetKey(Key.W, true);
                    forest.Game.Step(120);
                    Assert.True(forest.Manager.Vehicle!.speed > 3f, $"the car stands at {forest.Manager.Vehicle.speed} km/h");
                    break;
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Splits at the first '=' only: "cargo=3/3 hitched=1" gives cargo 3/3 and hitched 1. A field
    /// without '=' or a repeated key throws, failing the test.
    /// </summary>
    static Dictionary<string, string> Parse(string line) =>
        line.Split(' ').Select(f => f.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
}

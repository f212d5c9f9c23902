/*
 * Checks the level generator from three sides: its output equals the committed scenes and
 * interface, faulty descriptions are refused with a telling message, and a mission's trailer
 * reaches the generated task. The comparison tests find the repository on disk through Repo and
 * read the real files. The others feed short JSON texts through LevelDescription.Parse and
 * Generator.Generate and touch no level files.
 */
using LevelGen;
using Xunit;

namespace Game.Tests.Level;

/// <summary>Level scenes and the shared level interface are generated; the committed files must match their sources.</summary>
public class LevelGenTests
{
    /// <summary>
    /// Climbs from the folder the tests run in until a parent holds the solution file, so it works
    /// from whatever build folder lies inside the repository. Outside it the climb ends at a null
    /// parent and throws.
    /// </summary>
    internal static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public static TheoryData<string> Descriptions()
    {
        var data = new TheoryData<string>();
        // Each description found becomes its own test case, so a new level is covered without a
        // change here. The ordinal sort keeps the order the same whatever the file system or
        // culture.
        foreach (var f in Directory.GetFiles(Path.Combine(Repo(), "tools", "levelgen", "Levels"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void LevelScene_MatchesItsDescription(string description)
    {
        var repo = Repo();
        var level = LevelDescription.Parse(File.ReadAllText(Path.Combine(repo, "tools", "levelgen", "Levels", description)), description);
        var scene = Path.Combine(repo, "content", "Scenes", level.scene + ".json");
        Assert.True(File.Exists(scene), $"{scene} is missing: run dotnet run --project tools/levelgen");
        // The texts must be equal to the character, so a difference in spacing or line endings
        // also counts as out of date.
        Assert.True(Generator.Generate(level) == File.ReadAllText(scene), $"{scene} is out of date: run dotnet run --project tools/levelgen");
    }

    [Fact]
    public void LevelInterface_MatchesItsBuilder()
    {
        var file = Path.Combine(Repo(), "content", InterfaceBuilder.File);
        Assert.True(InterfaceBuilder.Build() == File.ReadAllText(file), $"{file} is out of date: run dotnet run --project tools/levelgen");
    }

    /// <summary>
    /// Each row pairs a broken description with a piece of the message it must give. Some sit on
    /// the limit: a bank 4 m long with a twist of 2 m is refused because 4 is not more than 2 × 2.
    /// The angle of -50 shows that the 45° limit holds for negative slopes too.
    /// </summary>
    [Theory]
    [InlineData("""{ "scene": "" }""", "needs a \"scene\"")]
    [InlineData("""{ "scene": "X", "points": [{ "name": "A" }], "roads": [{ "points": ["A", "B"] }] }""", "no point named 'B'")]
    [InlineData("""{ "scene": "X", "points": [{ "name": "A" }, { "name": "A" }] }""", "named twice")]
    [InlineData("""{ "scene": "X", "points": [{ "name": "A" }], "chapters": [{ "missions": [{ "route": ["A"] }] }] }""", "two or more points")]
    [InlineData("""{ "scene": "X", "links": ["A~B"] }""", "is not A-B or A>B")]
    [InlineData("""{ "scene": "X", "roadz": [] }""", "roadz")]
    [InlineData("""{ "scene": "X", "points": [{ "name": "A" }, { "name": "B" }], "chapters": [{ "missions": [{ "route": ["A", "B"], "trailer": "Wagon" }] }] }""", "the trailer 'Wagon'")]
    [InlineData("""{ "scene": "X", "points": [{ "name": "A" }, { "name": "B" }], "chapters": [{ "missions": [{ "route": ["A", "B"], "trailer": "LogTrailer", "trailerAt": [1] }] }] }""", "it needs [x, z]")]
    [InlineData("""{ "scene": "X", "points": [{ "name": "A" }, { "name": "B" }], "chapters": [{ "missions": [{ "route": ["A", "B"], "trailer": "LogTrailer", "trailerHitched": true, "trailerAt": [1, 2] }] }] }""", "both hitches")]
    [InlineData("""{ "scene": "X", "banks": [{ "length": 4, "twist": 2 }] }""", "more than twice its twist of 2 m")]
    [InlineData("""{ "scene": "X", "banks": [{ "length": 20, "angle": -50 }] }""", "45° or more")]
    [InlineData("""{ "scene": "X", "banks": [{ "length": 20, "width": 0 }] }""", "needs a width")]
    public void BadDescriptions_AreRefusedWithTheirFault(string json, string fault)
    {
        // Adds a tiny terrain and an empty forest so each case is cheap to generate. The match is
        // on exact text, so a new row must open with the same spelling and spacing to get them.
        // The row with an empty scene name does not match and goes through unchanged.
        var small = json.Replace("{ \"scene\": \"X\"", "{ \"scene\": \"X\", \"terrain\": { \"size\": 64, \"resolution\": 9 }, \"forest\": { \"count\": 0 }", StringComparison.Ordinal);
        // Parsing and generating share one lambda, so the fault may be raised by either step.
        // Throws wants LevelException itself, not a subclass.
        var e = Assert.Throws<LevelException>(() => Generator.Generate(LevelDescription.Parse(small, "test.json")));
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissionsTrailer_GoesIntoItsTask_AndOthersSayNothingOfTrailers()
    {
        // Three missions cover the three cases: a trailer standing at a place, one already
        // hitched, and none.
        var json = """
            { "scene": "X", "terrain": { "size": 64, "resolution": 9 }, "forest": { "count": 0 },
              "points": [{ "name": "A" }, { "name": "B" }],
              "chapters": [{ "missions": [
                { "route": ["A", "B"], "trailer": "FlatbedTrailer", "trailerAt": [10, 20] },
                { "route": ["A", "B"], "trailer": "LogTrailer", "trailerHitched": true },
                { "route": ["A", "B"] } ] }] }
            """;
        var tasks = new List<System.Text.Json.Nodes.JsonObject>();
        // Walks the whole tree depth first and keeps document order, which is why tasks[0] to
        // tasks[2] can be matched to the missions as written. A null node fits neither branch and
        // is passed over.
        void Find(System.Text.Json.Nodes.JsonNode? n)
        {
            if (n is System.Text.Json.Nodes.JsonObject o)
            {
                // A task is known by having both keys, wherever in the scene it sits.
                if (o.ContainsKey("description") && o.ContainsKey("pathPoints")) tasks.Add(o);
                foreach (var (_, v) in o) Find(v);
            }
            else if (n is System.Text.Json.Nodes.JsonArray a) foreach (var v in a) Find(v);
        }
        Find(System.Text.Json.Nodes.JsonNode.Parse(Generator.Generate(LevelDescription.Parse(json, "test.json"))));
        Assert.Equal(3, tasks.Count);
        // The description gives [x, z] and the scene holds [x, y, z], so [10, 20] comes out as
        // [10,0,20].
        Assert.Equal(("FlatbedTrailer", false, "[10,0,20]"), ((string)tasks[0]["trailer"]!, (bool)tasks[0]["trailerHitched"]!, tasks[0]["trailerAt"]!.ToJsonString()));
        Assert.Equal(("LogTrailer", true, null), ((string)tasks[1]["trailer"]!, (bool)tasks[1]["trailerHitched"]!, tasks[1]["trailerAt"]));
        // The keys themselves are checked, so even a trailer entry set to null or false would
        // fail.
        Assert.DoesNotContain(tasks[2], p => p.Key.StartsWith("trailer", StringComparison.Ordinal));
    }
}

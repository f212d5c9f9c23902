using System.Text.Json;
using System.Text.Json.Serialization;

namespace LevelGen;

/// <summary>
/// The compact form of a level: the ground, its roads through named navigation points, mud and water, places,
/// trees and buildings, and the chapters of missions with their routes. Coordinates are metres, x east and z north,
/// with (0, 0) in the middle of the map.
/// </summary>
public sealed class LevelDescription
{
    public string scene { get; set; } = "";
    public int seed { get; set; } = 1;
    public bool rain { get; set; }
    /// <summary>Snow falls over the whole level (the snow areas are only the ground that grips like it).</summary>
    public bool snowfall { get; set; }
    public Look look { get; set; } = new();
    public TerrainSpec terrain { get; set; } = new();
    public PointSpec[] points { get; set; } = [];
    public RoadSpec[] roads { get; set; } = [];
    /// <summary>Extra graph links without a road: "A-B" both ways, "A>B" one way.</summary>
    public string[] links { get; set; } = [];
    public PlaceSpec[] places { get; set; } = [];
    public AreaSpec[] mud { get; set; } = [];
    /// <summary>Ground that counts as snow rather than mud (a winter level).</summary>
    public AreaSpec[] snow { get; set; } = [];
    /// <summary>Stretches of ground that lean across their width, a road's steep camber: driven hard, a car rolls there and a loose load slides off.</summary>
    public BankSpec[] banks { get; set; } = [];
    public LakeSpec[] water { get; set; } = [];
    public ForestSpec forest { get; set; } = new();
    public PropSpec[] props { get; set; } = [];
    public ChapterSpec[] chapters { get; set; } = [];
    public DayNightSpec dayNight { get; set; } = new();
    /// <summary>Things that fly round a loop over the map (birds, a helicopter).</summary>
    public FlyerSpec[] flyers { get; set; } = [];
    /// <summary>Places shown on the map by a coloured mark high above them.</summary>
    public MarkSpec[] mapMarks { get; set; } = [];
    /// <summary>Volumes that start a tutorial step when the car drives in.</summary>
    public TutorialVolumeSpec[] tutorial { get; set; } = [];
    /// <summary>
    /// Seconds the autopilot takes on each mission, per chapter (the mission tests print the time they measure):
    /// the reference run the medal times come from.
    /// </summary>
    public float[][] referenceTimes { get; set; } = [];

    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static LevelDescription Parse(string json, string file)
    {
        LevelDescription? d;
        try { d = JsonSerializer.Deserialize<LevelDescription>(json, options); }
        catch (JsonException e) { throw new LevelException($"{file}: {e.Message}"); }
        if (d == null || d.scene.Length == 0) throw new LevelException($"{file}: a level needs a \"scene\" name");
        return d;
    }
}

public sealed class Look
{
    public string grass { get; set; } = "#5E8C3A";
    public string grassDark { get; set; } = "#3F6B2A";
    public string dirt { get; set; } = "#8A6A45";
    public string mud { get; set; } = "#4A3422";
    public string sand { get; set; } = "#B9A27A";
    public string rock { get; set; } = "#7D7568";
    public string trampled { get; set; } = "#7F8A4E";
    public string water { get; set; } = "#3D6E8C";
    public string sky { get; set; } = "#9CC3E0";
    public string fog { get; set; } = "#B8CFDC";
    public float fogDensity { get; set; } = 0.0035f;
    public string sun { get; set; } = "#FFF2D6";
    public float[] sunAngles { get; set; } = [50f, -30f, 0f];
    public string ambient { get; set; } = "#8C97A3";
    /// <summary>Ground of the snow areas.</summary>
    public string snow { get; set; } = "#EEF2F5";
    public string ice { get; set; } = "#CFE4EE";
    /// <summary>Tree templates and how often each is chosen.</summary>
    public Dictionary<string, float> trees { get; set; } = new() { ["Templates/Level/Pine"] = 0.7f, ["Templates/Level/Birch"] = 0.3f };
    /// <summary>The shrub template on the verges (a snowy one in winter).</summary>
    public string bush { get; set; } = "Templates/Level/Bush";
}

public sealed class TerrainSpec
{
    public float size { get; set; } = 512f;
    public int resolution { get; set; } = 257;
    public float baseHeight { get; set; } = 20f;
    public float noiseAmplitude { get; set; } = 6f;
    public float noiseScale { get; set; } = 90f;
    public HillSpec[] hills { get; set; } = [];
}

public sealed class HillSpec
{
    public float x { get; set; }
    public float z { get; set; }
    public float radius { get; set; } = 60f;
    /// <summary>Negative for a hollow.</summary>
    public float height { get; set; } = 10f;
}

public sealed class PointSpec
{
    public string name { get; set; } = "";
    public float x { get; set; }
    public float z { get; set; }
    public float radius { get; set; } = 7f;
}

public sealed class RoadSpec
{
    public string[] points { get; set; } = [];
    public float width { get; set; } = 7f;
    /// <summary>Free ground kept between this road's edge and the first trunks; below 0 the forest's own.</summary>
    public float clearance { get; set; } = -1f;
    /// <summary>The navigation graph follows it from first point to last only.</summary>
    public bool oneWay { get; set; }
}

public sealed class PlaceSpec
{
    public string name { get; set; } = "";
    public float x { get; set; }
    public float z { get; set; }
    public float radius { get; set; } = 25f;
    /// <summary>Paint the ground as trampled yard (false for a clearing kept as meadow).</summary>
    public bool yard { get; set; } = true;
}

public class AreaSpec
{
    public float x { get; set; }
    public float z { get; set; }
    public float width { get; set; } = 10f;
    public float length { get; set; } = 10f;
    public float yaw { get; set; }
}

public sealed class BankSpec : AreaSpec
{
    /// <summary>Degrees the ground leans across the width; positive lowers the right side (seen along the length, yaw 0 facing north).</summary>
    public float angle { get; set; } = 20f;
    /// <summary>Metres at each end over which the lean comes in.</summary>
    public float twist { get; set; } = 4f;
    /// <summary>Metres beside the width over which the ground comes back to its own height.</summary>
    public float shoulder { get; set; } = 10f;
}

public sealed class LakeSpec
{
    public string name { get; set; } = "Lake";
    public float x { get; set; }
    public float z { get; set; }
    public float radiusX { get; set; } = 30f;
    public float radiusZ { get; set; } = 20f;
    public float depth { get; set; } = 4f;
    /// <summary>Ice: its edge can be driven on (slippery as snow); only the thin ice in the middle gives way.</summary>
    public bool frozen { get; set; }
}

public sealed class ForestSpec
{
    public int count { get; set; } = 400;
    public float spacing { get; set; } = 7f;
    /// <summary>Free ground kept between a road's edge and the first trunks.</summary>
    public float roadClearance { get; set; } = 4f;
}

public sealed class PropSpec
{
    public string template { get; set; } = "";
    public string name { get; set; } = "";
    public float x { get; set; }
    public float z { get; set; }
    public float yaw { get; set; }
    public float scale { get; set; } = 1f;
    /// <summary>Height above the ground.</summary>
    public float lift { get; set; }
}

public sealed class ChapterSpec
{
    public MissionSpec[] missions { get; set; } = [];
}

public sealed class DayNightSpec
{
    /// <summary>Seconds of game time for dawn, day, dusk and night together.</summary>
    public float cycle { get; set; } = 600f;
    public string dawnSky { get; set; } = "#E3B48C";
    public string dawnFog { get; set; } = "#B59E86";
    public string nightSky { get; set; } = "#1B2340";
    public string nightFog { get; set; } = "#141A33";
    public string nightAmbient { get; set; } = "#2C2E45";
}

public sealed class FlyerSpec
{
    public string name { get; set; } = "Crow";
    /// <summary>"crow" or "helicopter".</summary>
    public string kind { get; set; } = "crow";
    public float height { get; set; } = 30f;
    public float speed { get; set; } = 12f;
    /// <summary>The loop's waypoints as [x, z] pairs.</summary>
    public float[][] loop { get; set; } = [];
}

public sealed class MarkSpec
{
    public string name { get; set; } = "";
    public float x { get; set; }
    public float z { get; set; }
    public string color { get; set; } = "#E0A640";
    public float size { get; set; } = 14f;
}

public sealed class TutorialVolumeSpec
{
    /// <summary>The step it starts: navi, low, lebedka1 or timer.</summary>
    public string step { get; set; } = "";
    public float x { get; set; }
    public float z { get; set; }
    public float radius { get; set; } = 10f;
}

public sealed class MissionSpec
{
    public string text { get; set; } = "";
    public string[] route { get; set; } = [];
    /// <summary>Seconds on the clock; 0 for no timer.</summary>
    public int timer { get; set; }
    /// <summary>Objects that stand in the world only during this mission (a tractor to tow, a load to fetch).</summary>
    public PropSpec[] objects { get; set; } = [];
    /// <summary>A chain of checkpoint rings, [x, z] pairs, each shown once the one before is reached.</summary>
    public float[][] checkpoints { get; set; } = [];
    /// <summary>A trailer the mission starts with (LogTrailer or FlatbedTrailer); empty for none.</summary>
    public string trailer { get; set; } = "";
    /// <summary>It starts on the car's hitch; otherwise it stands at <see cref="trailerAt"/>, or just behind the car.</summary>
    public bool trailerHitched { get; set; }
    /// <summary>Where a loose trailer stands, [x, z]; the ground gives its height.</summary>
    public float[]? trailerAt { get; set; }
    /// <summary>A load to deliver: the mission is won only when enough of it arrives.</summary>
    public CargoSpec? cargo { get; set; }
}

public sealed class CargoSpec
{
    /// <summary>The pieces, loaded on the car at the start in this order: crate, log, barrel or hay.</summary>
    public string[] pieces { get; set; } = [];
    /// <summary>Pieces that must arrive; 0 for all.</summary>
    public int required { get; set; }
    /// <summary>Where the loading dock stands beside the start, metres to the right of the way the car faces (negative: left).</summary>
    public float dockSide { get; set; } = 9f;
}

public sealed class LevelException(string message) : Exception(message);

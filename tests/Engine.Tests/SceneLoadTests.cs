/*
 * Exercises scene loading from JSON text through SceneManager, and the copying of loaded objects.
 * Each test makes a TestEngine, registers its scenes with Provide and then loads, either at once
 * with LoadSceneNow or over several frames with LoadSceneAsync, which advances only as the engine
 * is stepped. The Holder component and its Entry give the loader fields of many kinds to fill.
 * Failures are read from the operation's error, the loadFailed event and the log.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public class SceneLoadTests
{
    /// <summary>
    /// Scene text names this type and its fields as strings, so renaming either breaks the JSON
    /// below.
    /// </summary>
    public sealed class Holder : Component
    {
        public int count;
        public float speed;
        public string label = "";
        public LogLevel level;
        public System.Numerics.Vector3 offset;
        public Color tint;
        public SceneObject? target;
        public Holder? other;
        public List<Transform> points = new();
        public int[] values = [];
        public Entry? entry;
        /// <summary>
        /// Static, so it runs on across loads and tests; set it to zero right before the step whose
        /// creations are to be counted.
        /// </summary>
        public static int creations { get; set; }
        public override void OnCreate() => creations++;
    }

    /// <summary>
    /// A plain class rather than a component: the scene writes it inline as a nested object,
    /// without an id or a reference.
    /// </summary>
    public sealed class Entry
    {
        public string text = "";
        public int reward;
    }

    /// <summary>
    /// Returns null for a name it does not have, which is how a scene comes to be reported as
    /// missing. The second value is the file name that load errors quote.
    /// </summary>
    static void Provide(Dictionary<string, string> scenes) =>
        SceneManager.AddProvider(n => scenes.TryGetValue(n, out var j) ? (j, n + ".json") : null);

    /// <summary>
    /// Object A refers to "b" and "h2", which come later in the text, so references can be resolved
    /// only once all objects exist. The "points" list also refers back to A itself, and the same
    /// kind of reference yields an object, a component or a transform depending on the field's
    /// type.
    /// </summary>
    const string Good = """
    { "objects": [
      { "id": "a", "name": "A", "tag": "Player", "position": [1, 2, 3],
        "components": [ { "type": "Holder", "id": "h", "fields": {
          "count": 4, "speed": 2.5, "label": "hi", "level": "Warning", "offset": [0, 1, 0], "tint": "#FF000080",
          "target": { "ref": "b" }, "other": { "ref": "h2" }, "points": [ { "ref": "a" }, { "ref": "b" } ],
          "values": [1, 2, 3], "entry": { "text": "go", "reward": 350 } } } ],
        "children": [ { "id": "b", "name": "B", "components": [ { "type": "Holder", "id": "h2" } ] } ] }
    ] }
    """;

    [Fact]
    public void Load_SetsEveryKindOfField_AndResolvesReferences()
    {
        using var e = new TestEngine();
        Provide(new() { ["Good"] = Good });
        var op = SceneManager.LoadSceneAsync("Good");
        e.Step(4);
        Assert.True(op.isDone);
        Assert.Null(op.error);
        var a = SceneObject.Find("A")!;
        var h = a.GetComponent<Holder>()!;
        var b = a.transform.Find("B")!.sceneObject;
        Assert.Equal((4, 2.5f, "hi", LogLevel.Warning), (h.count, h.speed, h.label, h.level));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.transform.position);
        // The last two hex digits are the alpha: 0x80 is 128 / 255, about 0.502, so it is compared
        // to two decimals.
        Assert.Equal(0.5f, h.tint.a, 2);
        Assert.Same(b, h.target);
        Assert.Same(b.GetComponent<Holder>(), h.other);
        Assert.Equal([a.transform, b.transform], h.points);
        Assert.Equal([1, 2, 3], h.values);
        Assert.Equal(("go", 350), (h.entry!.text, h.entry.reward));
        Assert.Equal("Player", a.tag);
    }

    /// <summary>
    /// Each row breaks the scene in one place: component type, field name, value type, reference,
    /// enum name, and last the JSON itself, which is cut off.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Car", "components": [ { "type": "NoSuchThing" } ] } ] }""", "unknown component 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "Car", "components": [ { "type": "Holder", "fields": { "nope": 1 } } ] } ] }""", "unknown field 'nope'")]
    [InlineData("""{ "objects": [ { "name": "Car", "components": [ { "type": "Holder", "fields": { "count": "x" } } ] } ] }""", "expected a whole number")]
    [InlineData("""{ "objects": [ { "name": "Car", "components": [ { "type": "Holder", "fields": { "target": { "ref": "gone" } } } ] } ] }""", "broken reference to id 'gone'")]
    [InlineData("""{ "objects": [ { "name": "Car", "components": [ { "type": "Holder", "fields": { "level": "Loud" } } ] } ] }""", "is not a LogLevel")]
    [InlineData("""{ "objects": [ { "name": "Car" """, "not valid JSON")]
    public void BadScene_FailsNamingFileAndObject_AndTheRunningSceneStays(string json, string expected)
    {
        using var e = new TestEngine();
        Provide(new() { ["Good"] = Good, ["Bad"] = json });
        // Puts a good scene in place first, so that there is something for the failed load to
        // leave untouched.
        SceneManager.LoadSceneNow("Good");
        using var log = Log.Capture();
        string? failed = null;
        SceneManager.loadFailed += (_, m) => failed = m;
        var op = SceneManager.LoadSceneAsync("Bad");
        e.Step(4);
        Assert.True(op.isDone);
        Assert.Contains(expected, op.error);
        Assert.Contains("Bad.json", op.error);
        // Text that does not parse yields no objects, so that error can name only the file.
        if (!expected.Contains("JSON", StringComparison.Ordinal)) Assert.Contains("'Car'", op.error);
        Assert.Equal(op.error, failed);
        Assert.True(log.Contains("Bad.json", LogLevel.Error));
        Assert.NotNull(SceneObject.Find("A"));
        Assert.Equal("Good", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Load_ReplacesScenes_KeepsMarkedObjects_AndRaisesLoaded()
    {
        using var e = new TestEngine();
        Provide(new() { ["Good"] = Good, ["Empty"] = """{ "objects": [ { "name": "E" } ] }""" });
        SceneManager.LoadSceneNow("Good");
        var keep = new SceneObject("Keeper");
        SceneObject.KeepAcrossLoads(keep);
        var a = SceneObject.Find("A")!;
        string? loaded = null;
        SceneManager.sceneLoaded += s => loaded = s.name;
        var op = SceneManager.LoadSceneAsync("Empty");
        var seen = new List<float>();
        // Stops after five frames at the latest, so a load that never ends fails the next
        // assertion instead of hanging the test.
        for (int i = 0; i < 5 && !op.isDone; i++) { e.Step(); seen.Add(op.progress); }
        Assert.True(op.isDone);
        Assert.Equal("Empty", loaded);
        // Sorting must change nothing, meaning progress never went backwards.
        Assert.Equal(seen.OrderBy(x => x), seen);
        // The variable still holds the old object; the comparison is true because SceneObject's
        // own == treats a destroyed object as null.
        Assert.True(a == null);
        Assert.True(keep.activeInHierarchy);
        Assert.NotNull(SceneObject.Find("E"));
    }

    [Fact]
    public void MissingScene_IsReported_AndActivationWaitsWhenHeld()
    {
        using var e = new TestEngine();
        Provide(new() { ["Empty"] = """{ "objects": [ { "name": "E" } ] }""" });
        var missing = SceneManager.LoadSceneAsync("Nowhere");
        e.Step(2);
        Assert.Contains("not in the game's content", missing.error);

        var held = SceneManager.LoadSceneAsync("Empty");
        held.allowSceneActivation = false;
        // Five frames are more than this load needs, so only the flag holds it, at 0.9. Once
        // released, a single step finishes it.
        e.Step(5);
        Assert.False(held.isDone);
        Assert.Equal(0.9f, held.progress, 3);
        held.allowSceneActivation = true;
        e.Step();
        Assert.True(held.isDone);
    }

    [Fact]
    public void Instantiate_CopiesDataAndRemapsInnerReferences()
    {
        using var e = new TestEngine();
        Provide(new() { ["Good"] = Good });
        SceneManager.LoadSceneNow("Good");
        var a = SceneObject.Find("A")!;
        // Loading the scene has already created two Holders, which must not count towards the
        // copy's.
        Holder.creations = 0;
        var copy = SceneObject.Instantiate(a);
        Assert.Equal("A(Clone)", copy.name);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal(4, h.count);
        // A reference to an object inside the copied tree must lead to its copy; pointing at the
        // first B would tie the two trees together.
        Assert.Same(copy.transform.Find("B")!.sceneObject, h.target);
        Assert.NotSame(a.GetComponent<Holder>()!.entry, h.entry);
        // One Holder on the copy and one on its child B, each having had its OnCreate run once.
        Assert.Equal(2, Holder.creations);
    }
}

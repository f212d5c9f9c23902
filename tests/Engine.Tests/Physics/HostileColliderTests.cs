/*
 * Drives colliders with overflowing, far-out or volumeless shapes into the engine by two routes
 * and pins down a different outcome for each. Scene JSON goes through SceneLoader.BuildScene,
 * which has to throw before any root object stays behind, while the Accepted rows keep that check
 * from growing too strict. Colliders added from code meet no loader, so their refusal appears
 * while the game steps: the simulation halts with an error in the log and a recorded failure,
 * queries still answer, and loading another scene starts the physics afresh.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Colliders the physics cannot take: refused by name when a scene loads; met at run time, they stop the physics, not the game.</summary>
public sealed class HostileColliderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row starts on its own
    /// engine and Dispose ends it.
    /// </summary>
    readonly TestEngine game = new();

    public void Dispose() => game.Dispose();

    const string Tri = "\"vertices\": [[0,0,0],[1,0,0],[0,0,1]], \"triangles\": [0,1,2]";
    /// <summary>
    /// All four corners have y = 0, so the shape encloses no volume. That is fine for a static
    /// triangle surface, but not for a hull on a body or a trigger, which is why this mesh appears
    /// in both Refused and Accepted.
    /// </summary>
    const string Flat = "\"vertices\": [[0,0,0],[1,0,0],[2,0,0],[0,0,1]], \"triangles\": [0,1,3, 1,2,3]";
    /// <summary>
    /// The fourth corner at y = 1 lifts the shape out of the plane, which gives the hull the volume
    /// that Flat lacks.
    /// </summary>
    const string Tetra = "\"vertices\": [[0,0,0],[1,0,0],[0,0,1],[0,1,0]], \"triangles\": [0,2,1, 0,1,3, 0,3,2, 1,2,3]";

    /// <summary>A mesh collider's component entry with the given fields.</summary>
    static string Mesh(string fields) => "{\"type\": \"MeshCollider\", \"fields\": {" + fields + "}}";

    /// <summary>
    /// Each row holds a label for the failure message, one object's JSON, and the path and collider
    /// type the error has to name. A float ends near 3.4e38, so 3e38 still parses as finite and
    /// only the arithmetic on it overflows: corners at -3e38 and 3e38 lie 6e38 apart, and a parent
    /// scale of 3e38 times a child's 10 is infinite. The 2e5 rows overflow nothing and are refused
    /// for distance or size alone.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "static mesh far out", """{"name": "Far", "position": [3e38, 0, 0], "components": [""" + Mesh(Tri) + "]}", "'Far' MeshCollider" },
        { "static mesh with huge corners", """{"name": "Wide", "components": [{"type": "MeshCollider", "fields": {"vertices": [[-3e38,0,0],[3e38,0,0],[0,0,3e38]], "triangles": [0,1,2]}}]}""", "'Wide' MeshCollider" },
        { "huge box on a body", """{"name": "Crate", "components": [{"type": "Rigidbody"}, {"type": "BoxCollider", "fields": {"size": [3e38, 1, 1]}}]}""", "'Crate' BoxCollider" },
        { "box scaled past float range", """{"name": "Big", "scale": [3e38, 3e38, 1], "children": [{"name": "Part", "scale": [10, 1, 1], "components": [{"type": "BoxCollider"}]}]}""", "'Big/Part' BoxCollider" },
        { "flat hull on a body", """{"name": "Hull", "components": [{"type": "Rigidbody"}, """ + Mesh(Flat) + "]}", "'Hull' MeshCollider" },
        { "flat hull as a trigger", """{"name": "Zone", "components": [""" + Mesh("\"isTrigger\": true, " + Flat) + "]}", "'Zone' MeshCollider" },
        { "flat hull on a child of a body", """{"name": "Car", "components": [{"type": "Rigidbody"}], "children": [{"name": "Body", "components": [""" + Mesh(Flat) + "]}]}", "'Car/Body' MeshCollider" },
        { "sphere beyond the world", """{"name": "Ball", "components": [{"type": "SphereCollider", "fields": {"radius": 2e5}}]}""", "'Ball' SphereCollider" },
        { "capsule far out", """{"name": "Pole", "position": [0, -2e5, 0], "components": [{"type": "CapsuleCollider"}]}""", "'Pole' CapsuleCollider" },
        { "terrain of huge cells", """{"name": "Ground", "components": [{"type": "Terrain", "fields": {"resolution": 3, "size": 3e38}}, {"type": "TerrainCollider"}]}""", "'Ground' TerrainCollider" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ASceneWithAColliderThePhysicsCannotTake_IsRefused_NamingFileAndObject(string what, string obj, string named)
    {
        var scene = new Scene("S", "Hostile.json");
        var e = Assert.Throws<SceneFormatException>(() => SceneLoader.BuildScene("{\"objects\": [" + obj + "]}", "Hostile.json", scene));

        Assert.StartsWith("Hostile.json: object ", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{what}: {e.Message}");
        // A refused scene leaves nothing half-built: objects made before the bad collider was
        // found must be gone too.
        Assert.Empty(scene.GetRootObjects());
    }

    /// <summary>
    /// Near neighbours of the refused rows: the same flat mesh without a body, a hull with volume,
    /// a position 900 out and a terrain 2048 wide must all pass.
    /// </summary>
    public static TheoryData<string> Accepted => new()
    {
        """{"name": "Rock", "position": [900, 10, -900], "components": [""" + Mesh(Tri) + "]}",
        """{"name": "Flat ground", "components": [""" + Mesh(Flat) + "]}",
        """{"name": "Gem", "components": [{"type": "Rigidbody"}, """ + Mesh(Tetra) + "]}",
        """{"name": "Crate", "components": [{"type": "Rigidbody"}, {"type": "BoxCollider", "fields": {"size": [2, 1, 3]}}]}""",
        """{"name": "Ground", "components": [{"type": "Terrain", "fields": {"resolution": 65, "size": 2048}}, {"type": "TerrainCollider"}]}""",
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void OrdinaryColliders_Load(string obj)
    {
        var scene = new Scene("S", "Fine.json");
        SceneLoader.BuildScene("{\"objects\": [" + obj + "]}", "Fine.json", scene);
        Assert.Single(scene.GetRootObjects());
        // The scene was built directly and not through SceneManager, so the test takes its roots
        // down itself.
        scene.DestroyRoots();
    }

    public static TheoryData<string, Action<SceneObject>> MadeAtRunTime => new()
    {
        { "a huge box on a body", o => { o.AddComponent<Rigidbody>(); o.AddComponent<BoxCollider>().size = new Vector3(3e38f, 1, 1); } },
        { "a flat hull on a body", o => { o.AddComponent<Rigidbody>(); o.AddComponent<MeshCollider>().SetMesh([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(0, 0, 1)], [0, 1, 3, 1, 2, 3]); } },
    };

    [Theory]
    [MemberData(nameof(MadeAtRunTime))]
    public void AColliderMadeInCode_ThatThePhysicsRefuses_StopsThePhysics_NotTheGame(string what, Action<SceneObject> make)
    {
        // A healthy crate already in the simulation serves as the witness: it is what the ray hits
        // later, and its height shows whether time still passes in the physics.
        var crate = new SceneObject("Crate");
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        crate.transform.position = new Vector3(0, 10, 0);
        game.Step(2);
        make(new SceneObject("Bad"));

        using (var log = Log.Capture())
        {
            // The bad collider was added before the capture began, so the error has to come from
            // stepping. Step itself must not throw.
            game.Step(5);
            Assert.True(log.Contains("The physics stopped", LogLevel.Error));
        }
        Assert.NotNull(TaigaEngine.Physics.failure);
        // Queries still answer from what was built.
        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 100), what);
        // Nothing lies under the crate, so a running simulation would lower it. The same height
        // after ten more steps shows that the physics really stands still.
        var y = crate.transform.position.Y;
        game.Step(10);
        Assert.Equal(y, crate.transform.position.Y);

        // The next scene runs its physics again.
        SceneManager.AddProvider(n => n == "Next" ? ("""{"objects": [{"name": "Ball", "position": [0, 5, 0], "components": [{"type": "Rigidbody"}, {"type": "SphereCollider"}]}]}""", "Next.json") : null);
        SceneManager.LoadSceneNow("Next");
        game.Step(10);
        Assert.Null(TaigaEngine.Physics.failure);
        // A cleared failure alone would not prove that bodies move again. The ball has to have
        // dropped from its starting height of 5.
        Assert.True(SceneObject.Find("Ball")!.transform.position.Y < 5);
    }
}

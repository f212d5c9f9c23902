/*
 * Runs small scenes through TestEngine and checks what physics leaves in transforms, velocities
 * and ray hits. A scene creates its engine first, then adds objects, steps, and only then reads
 * results. FlatGround and Crate build the common scenery, which the trigger tests use too, while
 * Hills supplies uneven ground. Fall records one falling crate both at physics steps and at frame
 * ends, so that runs with and without interpolation can be compared.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Without an origin, the defaults put the corner at (-32, 0, -32), so the ground lies round
    /// the world origin where the tests drop things. The heights are handed straight to the
    /// collider; no Terrain component is involved.
    /// </summary>
    internal static TerrainCollider FlatGround(int n = 32, float cell = 2f, float height = 0f, Vector3? origin = null)
    {
        var o = new SceneObject("Ground") { tag = "Terrain" };
        o.transform.position = origin ?? new Vector3(-n * cell / 2, 0, -n * cell / 2);
        var t = o.AddComponent<TerrainCollider>();
        var h = new float[n * n];
        Array.Fill(h, height);
        t.SetHeights(h, n, n, cell);
        return t;
    }

    /// <summary>
    /// The position is the centre of the cube, so a crate of size 1 at rest on level ground sits
    /// 0.5 above it. The body is returned, and callers reach the object through rb.sceneObject.
    /// </summary>
    internal static Rigidbody Crate(Vector3 at, float size = 1f, float mass = 10f)
    {
        var o = new SceneObject("Crate");
        o.transform.position = at;
        o.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Fact]
    public void Crate_FallsOntoTerrain_AndRests()
    {
        using var e = new TestEngine();
        FlatGround(height: 1f);
        var rb = Crate(new Vector3(0.3f, 5, 0.2f));
        e.Step(180);
        // Ground at 1 plus half the crate's size gives 1.5; the 0.1 either way leaves room for
        // small contact errors.
        Assert.InRange(rb.transform.position.Y, 1.4f, 1.6f);
        Assert.True(rb.velocity.Length() < 0.1f);
    }

    [Fact]
    public void Gravity_SwitchesPerBodyAndForTheWorld()
    {
        using var e = new TestEngine();
        var floating = Crate(new Vector3(0, 10, 0));
        floating.useGravity = false;
        var falling = Crate(new Vector3(5, 10, 0));
        e.Step(30);
        Assert.Equal(10f, floating.transform.position.Y, 3);
        Assert.True(falling.transform.position.Y < 9f);
        TaigaEngine.Physics.gravity = Vector3.Zero;
        e.Step(2); // a gravity change reaches the bodies in the next step
        var v = falling.velocity;
        e.Step(30);
        // Turning gravity off stops the acceleration, not the motion, so the speed is compared
        // with the one read before these 30 frames and not with zero.
        Assert.Equal(v.Y, falling.velocity.Y, 2);
    }

    [Fact]
    public void Raycast_HitsNearestSolidOnMaskedLayers()
    {
        using var e = new TestEngine();
        FlatGround();
        var wall = new SceneObject("Wall") { layer = 9 };
        wall.transform.position = new Vector3(0, 1, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 2, 1);
        var ghost = new SceneObject("Ghost");
        ghost.transform.position = new Vector3(0, 1, 2);
        // The ghost stands on the ray at Z 2, nearer than the wall. A hit on the wall therefore
        // shows that the ray passes through triggers.
        ghost.AddComponent<BoxCollider>().isTrigger = true;
        e.Step();

        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Wall", hit.sceneObject!.name);
        // The wall is 1 deep round Z 5, so its near face is at 4.5 and its normal points back
        // along the ray.
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.Z, 2);
        // The wall has a collider but no Rigidbody, so the hit has no body to name.
        Assert.Null(hit.rigidbody);

        // The mask leaves out layer 9, the wall's, and the ground runs parallel to the ray 1 below
        // it, so nothing is left to hit. The next call keeps the wall but stops at 4, short of its
        // face at 4.5.
        Assert.False(TaigaEngine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100f, ~(1 << 9)));
        Assert.False(TaigaEngine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 4f));
        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(1.3f, 3, 0.6f), -Vector3.UnitY, out var down, 10f));
        Assert.Equal("Ground", down.sceneObject!.name);
        Assert.Equal(3f, down.distance, 2);
        Assert.Equal(1f, down.normal.Y, 2);
    }

    [Fact]
    public void Rigidbody_ChildCollidersShapeIt_AndFrozenRotationHolds()
    {
        using var e = new TestEngine();
        FlatGround();
        var rb = Crate(new Vector3(0, 3, 0));
        var arm = new SceneObject("Arm");
        arm.transform.SetParent(rb.transform, false);
        // The offset is local to the crate, so the arm's box lies 2 to the side at the same height
        // and both touch the ground together.
        arm.transform.localPosition = new Vector3(2, 0, 0);
        arm.AddComponent<BoxCollider>();
        rb.freezeRotation = true;
        e.Step(120);
        // Resting on both boxes, level.
        Assert.InRange(rb.transform.position.Y, 0.4f, 0.6f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(rb.transform.rotation, Quaternion.Identity) > 0.9999f);
        // This ray comes down on the arm, which has no body of its own; the hit must name the
        // parent's Rigidbody.
        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }

    /// <summary>
    /// Each amount is chosen to give 1 unit per second to a mass of 10 over a step of 1/50 s.
    /// Impulse is 10 / 10, VelocityChange is taken as it is, Force is 500 * 0.02 / 10 and
    /// Acceleration is 50 * 0.02.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 10f, 1f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    [InlineData(ForceMode.Force, 500f, 1f)]
    [InlineData(ForceMode.Acceleration, 50f, 1f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float amount, float expected)
    {
        using var e = new TestEngine();
        var rb = Crate(Vector3.Zero, mass: 10f);
        rb.useGravity = false;
        // A frame as long as one physics step makes the force act over just the time the expected
        // values are worked from.
        e.Host.DeltaTime = Time.fixedDeltaTime;
        e.Step();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        e.Step();
        Assert.Equal(expected, rb.velocity.X, 2);
    }

    [Fact]
    public void TransformMovedByScript_TeleportsBody()
    {
        using var e = new TestEngine();
        var rb = Crate(Vector3.Zero);
        rb.useGravity = false;
        e.Step();
        // The move goes through the transform, not the body. The step must carry it into the
        // physics world instead of writing the old pose back, and the ray at X 20 shows that the
        // collider came along.
        rb.transform.position = new Vector3(20, 0, 0);
        e.Step();
        Assert.Equal(20f, rb.transform.position.X, 3);
        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }
}

public class TerrainColliderTests
{
    /// <summary>
    /// 33 samples over 64 units give cells of 2, so the ground runs from -32 to 32 on X and Z, with
    /// its base raised to 2. The heights are waves of up to 3 on a slope that climbs 6.4 along X.
    /// The collider gets no heights here, unlike in FlatGround: it takes them from the Terrain on
    /// the same object.
    /// </summary>
    static Terrain Hills()
    {
        var o = new SceneObject("Ground");
        o.transform.position = new Vector3(-32, 2, -32);
        var t = o.AddComponent<Terrain>();
        t.resolution = 33;
        t.size = 64;
        t.heights = new float[33 * 33];
        for (int z = 0; z < 33; z++)
            for (int x = 0; x < 33; x++)
                t.heights[z * 33 + x] = 3f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f) + x * 0.2f;
        o.AddComponent<TerrainCollider>();
        return t;
    }

    [Fact]
    public void RaysMeetTheGroundWhereTheTerrainIsDrawn()
    {
        using var e = new TestEngine();
        var t = Hills();
        e.Step();
        // The starts and strides keep the rays off the grid lines, which lie at even coordinates,
        // so they land inside triangles. There the height depends on which diagonal splits a
        // square, and a collider split the other way would differ from SampleHeight.
        for (float x = -30.3f; x < 30; x += 3.7f)
            for (float z = -29.1f; z < 30; z += 4.3f)
            {
                Assert.True(TaigaEngine.Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out var hit, 100f), $"miss at {x},{z}");
                Assert.Equal(t.SampleHeight(x, z), hit.point.Y, 2);
                Assert.True(hit.normal.Y > 0.5f);
                Assert.IsType<TerrainCollider>(hit.collider);
            }
        // A slanted ray and one from below the edge.
        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(-40, 30, 0), Vector3.Normalize(new Vector3(1, -0.5f, 0.2f)), out var slant, 200f));
        Assert.Equal(t.SampleHeight(slant.point), slant.point.Y, 2);
        // This ray starts above the ground and points up, so it must miss.
        Assert.False(TaigaEngine.Physics.Raycast(new Vector3(0, 50, 0), Vector3.UnitY, out _, 100f));
    }

    [Fact]
    public void CratesSettleOnHills_AndEditedHeightsRebuildTheGround()
    {
        using var e = new TestEngine();
        var t = Hills();
        var crates = new List<Rigidbody>();
        for (int i = 0; i < 6; i++) crates.Add(PhysicsTests.Crate(new Vector3(-20 + i * 7, 12, 3 - i), 1f));
        // One crate starts tilted, so it lands on an edge or corner and has to tip over before it
        // settles.
        crates[2].transform.rotation = MathX.Euler(30, 45, 20);
        e.Step(300);
        foreach (var c in crates)
        {
            float ground = t.SampleHeight(c.transform.position);
            // Measured from the crate's centre: about 0.5 when flat on level ground. The wide
            // range allows for slopes.
            Assert.InRange(c.transform.position.Y - ground, 0.2f, 1.2f);
        }
        // Raise the ground under the first crate: it is pushed up with it.
        for (int i = 0; i < t.heights.Length; i++) t.heights[i] += 0.5f;
        // The heights were edited in place, and this call announces it. Had the collider kept the
        // old ground, a crate resting at 0.5 would now measure about 0 and fall out of the range.
        t.MarkChanged();
        e.Step(120);
        Assert.InRange(crates[0].transform.position.Y - t.SampleHeight(crates[0].transform.position), 0.2f, 1.2f);
    }
}

public class InterpolationTests
{
    /// <summary>
    /// Drops a crate for 90 frames, or 1.5 s, with no ground below it. The returned list holds the
    /// poses seen inside physics steps; drawn, when given, receives the pose at the end of each
    /// frame. With frameByFrame the runtime's fixed frame time is set to the same 1/60 s.
    /// </summary>
    static List<Vector3> Fall(bool interpolate, List<Vector3>? drawn = null, bool frameByFrame = false)
    {
        using var e = new TestEngine();
        e.Runtime.Physics.interpolate = interpolate;
        if (frameByFrame) e.Runtime.FixedFrameTime = 1f / 60f;
        var rb = PhysicsTests.Crate(new Vector3(0, 20, 0));
        rb.velocity = new Vector3(3, 0, 0);
        var physicsPoses = new List<Vector3>();
        var behaviour = rb.sceneObject.AddComponent<StepWatcher>();
        // The watcher's own list is replaced by the local one before the first frame, so no step
        // is missed.
        behaviour.poses = physicsPoses;
        // Frames of 1/60 s against 1/50 s steps: most frames end between two steps.
        for (int i = 0; i < 90; i++)
        {
            e.Runtime.Step(1f / 60f);
            drawn?.Add(rb.transform.position);
        }
        return physicsPoses;
    }

    sealed class StepWatcher : Component
    {
        public List<Vector3> poses = new();
        public override void OnPhysicsStep() => poses.Add(transform.position);
    }

    [Fact]
    public void DrawnPoses_LieBetweenSteps_AndLeaveThePhysicsAlone()
    {
        var drawn = new List<Vector3>();
        // Interpolation leaves in-between poses in the transform. If physics took one for a move
        // made by a script, it would teleport the body there and the two lists of steps would
        // part.
        var with = Fall(true, drawn);
        var without = Fall(false);
        // Every step starts from the same pose, bit for bit, as without drawing in between.
        Assert.Equal(without, with);
        // Drawn heights come down smoothly: never up, never a repeat that a step boundary would give.
        for (int i = 10; i < drawn.Count; i++) Assert.True(drawn[i].Y < drawn[i - 1].Y, $"frame {i}: {drawn[i - 1].Y} then {drawn[i].Y}");
    }

    [Fact]
    public void FrameByFrame_TheFramesSeeThePhysicsPoses_AsHeadless()
    {
        // A recorded or watched run: its scripts must read the same poses in the window as headless.
        var drawn = new List<Vector3>();
        // With a fixed frame time, frame ends must show plain physics poses even though
        // interpolate is on, so drawn is compared with a run that has it off.
        var steps = Fall(true, drawn, frameByFrame: true);
        var plain = new List<Vector3>();
        Fall(false, plain);
        Assert.Equal(plain, drawn);
        Assert.NotEmpty(steps);
    }
}

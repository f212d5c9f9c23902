using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Physics;

public class PhysicsTests
{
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
        ghost.AddComponent<BoxCollider>().isTrigger = true;
        e.Step();

        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Wall", hit.sceneObject!.name);
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.Z, 2);
        Assert.Null(hit.rigidbody);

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
        arm.transform.localPosition = new Vector3(2, 0, 0);
        arm.AddComponent<BoxCollider>();
        rb.freezeRotation = true;
        e.Step(120);
        // Resting on both boxes, level.
        Assert.InRange(rb.transform.position.Y, 0.4f, 0.6f);
        Assert.True(Quaternion.Dot(rb.transform.rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }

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
        rb.transform.position = new Vector3(20, 0, 0);
        e.Step();
        Assert.Equal(20f, rb.transform.position.X, 3);
        Assert.True(TaigaEngine.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }
}

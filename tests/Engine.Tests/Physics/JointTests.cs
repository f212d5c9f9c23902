/*
 * Checks ball and hinge joints between crate bodies by stepping a headless engine and measuring
 * what the bodies did. Most tests hang a movable crate on a kinematic post, load it with a force
 * or torque before every step, and then compare the joint's separation and the crate's axes with
 * tolerances. The rest cover a joint's life: explicit removal, a body that is destroyed or
 * deactivated, collision between the jointed pair, and calls that have to be refused. Each test
 * creates its engine before any body, because the bodies join that engine's physics.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Physics;

public class JointTests
{
    // A post that stays put (kinematic) and a crate beside it, their faces touching at the anchor.
    static (Rigidbody post, Rigidbody crate) PostAndCrate(float mass = 50f)
    {
        var post = PhysicsTests.Crate(new Vector3(0, 10, 0), 1f, 500f);
        // Gravity and the joint cannot move a kinematic body, so any drift or tilt measured later
        // comes from the crate's side alone.
        post.isKinematic = true;
        var crate = PhysicsTests.Crate(new Vector3(1.5f, 10, 0), 1f, mass);
        return (post, crate);
    }

    /// <summary>
    /// One limit serves both kinds: a ball joint takes it for its two limits, and a hinge takes it
    /// as the range from -limit to limit. The default of 180 leaves a full turn free.
    /// </summary>
    static Joint Make(JointKind kind, Rigidbody a, Rigidbody b, Vector3 anchor, Vector3 axis, float limit = 180f) => kind == JointKind.Ball
        ? Joint.Ball(a, b, anchor, axis, limit, limit)
        : Joint.Hinge(a, b, anchor, axis, -limit, limit);

    /// <summary>
    /// Unsigned angle from 0 to 180 degrees. Rounding can push the dot product of two unit vectors
    /// just past 1, where Acos returns NaN, hence the clamp.
    /// </summary>
    static float AngleDeg(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathX.Rad2Deg;

    static void Pull(TestEngine e, Rigidbody rb, Vector3 force, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Added again before every step, so the pull stays steady for the whole run instead of
            // being a single shove.
            rb.AddForce(force);
            e.Step();
        }
    }

    [Theory]
    [InlineData(JointKind.Ball)]
    [InlineData(JointKind.Hinge)]
    public void Joint_HoldsTwoBodiesTogether_UnderAPull(JointKind kind)
    {
        using var e = new TestEngine();
        var (post, crate) = PostAndCrate();
        var anchor = new Vector3(0.75f, 10, 0);
        // The anchor at x = 0.75 lies halfway between the centres at 0 and 1.5.
        var joint = Make(kind, post, crate, anchor, Vector3.UnitZ);
        // Gravity and a pull of a few times the crate's weight, away from the post.
        Pull(e, crate, new Vector3(1500, 0, 0), 120);
        Assert.True(joint.connected);
        Assert.True(joint.separation < 0.1f, $"the {kind} joint parted by {joint.separation} m");
        // The centres start 1.5 apart, so this leaves half a metre of play. It checks the bodies
        // themselves and not only what the joint reports.
        Assert.True(Vector3.Distance(crate.transform.position, post.transform.position) < 2f);
    }

    [Fact]
    public void Hinge_KeepsItsAxis_WhileTurningAboutIt()
    {
        using var e = new TestEngine();
        var (post, crate) = PostAndCrate();
        var joint = Joint.Hinge(post, crate, new Vector3(0.75f, 10, 0), Vector3.UnitZ);
        // Twisted about every axis while it swings down like a pendulum: only the turn about the hinge's axis happens.
        float tilt = 0, swing = 0;
        for (int i = 0; i < 150; i++)
        {
            crate.AddTorque(new Vector3(60, 60, 60));
            e.Step();
            // A turn about Z leaves the forward axis where it is and carries the right axis round,
            // so the two angles separate forbidden tilt from allowed swing. Keeping the maximum
            // catches a lapse that the joint corrects before the run ends.
            tilt = MathF.Max(tilt, AngleDeg(crate.transform.forward, Vector3.UnitZ));
            swing = MathF.Max(swing, AngleDeg(crate.transform.right, Vector3.UnitX));
        }
        Assert.True(tilt < 3f, $"the hinge's axis tilted {tilt}°");
        // Guards against a hinge that is simply stuck: it would pass the tilt check without ever
        // turning.
        Assert.True(swing > 90f, $"it swung only {swing}°");
        Assert.True(joint.separation < 0.1f);
    }

    // kind, limit in degrees, the torque that pushes past it, what is measured: the crate's right axis (tilt away
    // from the joint's axis X) or its forward axis (a turn about that axis).
    [Theory]
    [InlineData(JointKind.Ball, 30f, 0f, 0f, 80f, "tilt")]
    [InlineData(JointKind.Ball, 20f, 80f, 0f, 0f, "twist")]
    [InlineData(JointKind.Hinge, 25f, 80f, 0f, 0f, "twist")]
    public void Limits_Hold_AgainstATorque(JointKind kind, float limit, float tx, float ty, float tz, string measure)
    {
        using var e = new TestEngine();
        // Without gravity the torque is the only load, so the angle reached depends on the limit
        // and not on the crate's weight.
        TaigaEngine.Physics.gravity = Vector3.Zero;
        var (post, crate) = PostAndCrate();
        var joint = Make(kind, post, crate, new Vector3(0.75f, 10, 0), Vector3.UnitX, limit);
        float most = 0;
        for (int i = 0; i < 200; i++)
        {
            crate.AddTorque(new Vector3(tx, ty, tz));
            e.Step();
            // The joint's axis is X, so the right axis leaves X only by tilting, while a twist
            // about X shows in the up axis.
            float a = measure == "tilt" ? AngleDeg(crate.transform.right, Vector3.UnitX) : AngleDeg(crate.transform.up, Vector3.UnitY);
            most = MathF.Max(most, a);
        }
        // The lower bound proves that the torque did drive the crate towards its limit, and the
        // upper one allows the solver some give. A limit of 30 accepts 18 to 36 degrees, a limit
        // of 20 accepts 12 to 26.
        Assert.InRange(most, limit * 0.6f, limit + 6f);
        Assert.True(joint.separation < 0.1f);
    }

    [Fact]
    public void RemovingTheJoint_FreesTheBodies()
    {
        using var e = new TestEngine();
        var (post, crate) = PostAndCrate();
        var joint = Joint.Ball(post, crate, new Vector3(0.75f, 10, 0), Vector3.UnitX);
        e.Step(10);
        joint.Remove();
        Assert.False(joint.connected);
        joint.Remove(); // twice is nothing
        // The count comes from the physics itself, so a joint that only marks itself as
        // disconnected would not pass, nor would a second Remove that counts down twice.
        Assert.Equal(0, e.Runtime.Physics.JointCount);
        e.Step(60);
        Assert.True(crate.transform.position.Y < 6f, "the crate should fall once let go");
        // Separation is still measured after removal, and here it grows because the crate falls
        // away from the post.
        Assert.True(joint.separation > 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyThatLeaves_TakesItsJointWithIt(bool destroy)
    {
        using var e = new TestEngine();
        var (post, crate) = PostAndCrate();
        // A second crate on the post's other side, with its own joint, shows that only the joints
        // of the leaving body go.
        var other = PhysicsTests.Crate(new Vector3(-1.5f, 10, 0));
        var gone = Joint.Hinge(post, crate, new Vector3(0.75f, 10, 0), Vector3.UnitZ);
        var kept = Joint.Ball(post, other, new Vector3(-0.75f, 10, 0), Vector3.UnitX);
        e.Step(5);
        // Destroying and deactivating both take the body out of the physics, and either has to
        // drop the joint without a call to Remove.
        if (destroy) SceneObject.Destroy(crate.sceneObject);
        else crate.sceneObject.SetActive(false);
        e.Step(30);
        Assert.False(gone.connected);
        Assert.True(kept.connected);
        Assert.Equal(1, e.Runtime.Physics.JointCount);
        // The joint went with its body, so this call must do nothing: it may neither stop the
        // physics nor disturb the joint that is kept.
        gone.Remove();
        Assert.Null(TaigaEngine.Physics.failure);
        Assert.True(kept.separation < 0.1f);
        if (!destroy)
        {
            // Back in the physics it falls free: the joint does not come back by itself.
            crate.sceneObject.SetActive(true);
            e.Step(60);
            Assert.True(crate.transform.position.Y < 6f);
        }
    }

    [Fact]
    public void JointedBodies_DoNotPushEachOtherApart_UnlessAsked()
    {
        using var e = new TestEngine();
        TaigaEngine.Physics.gravity = Vector3.Zero;
        // Two crates overlapping by half their width, as a drawbar reaches under a car.
        var a = PhysicsTests.Crate(new Vector3(0, 10, 0));
        var b = PhysicsTests.Crate(new Vector3(0.5f, 10, 0));
        // The second pair overlaps just as much but stands ten units away, so the pairs cannot
        // touch and differ only in the collide flag.
        var c = PhysicsTests.Crate(new Vector3(10, 10, 0));
        var d = PhysicsTests.Crate(new Vector3(10.5f, 10, 0));
        Joint.Ball(a, b, new Vector3(0.25f, 10, 0), Vector3.UnitX);
        Joint.Ball(c, d, new Vector3(10.25f, 10, 0), Vector3.UnitX, collide: true);
        e.Step(30);
        // With no gravity and no applied force, any speed comes from the overlap being pushed
        // apart.
        Assert.True(a.velocity.Length() + b.velocity.Length() < 0.05f, "held crates were pushed apart");
        Assert.True(c.velocity.Length() + d.velocity.Length() > 0.05f, "crates asked to collide did not push");
    }

    [Fact]
    public void AJoint_NeedsTwoBodiesInThePhysics()
    {
        using var e = new TestEngine();
        var a = PhysicsTests.Crate(new Vector3(0, 10, 0));
        var b = PhysicsTests.Crate(new Vector3(2, 10, 0));
        // A disabled body is out of the physics, which counts as a wrong state. The same body
        // twice or an axis without direction is a wrong argument, hence the different exception
        // types below.
        b.enabled = false;
        Assert.Throws<InvalidOperationException>(() => Joint.Ball(a, b, new Vector3(1, 10, 0), Vector3.UnitX));
        Assert.Throws<ArgumentException>(() => Joint.Ball(a, a, new Vector3(1, 10, 0), Vector3.UnitX));
        Assert.Throws<ArgumentException>(() => Joint.Hinge(a, PhysicsTests.Crate(new Vector3(4, 10, 0)), new Vector3(1, 10, 0), Vector3.Zero));
        // A refused call must not leave a half-made joint registered.
        Assert.Equal(0, e.Runtime.Physics.JointCount);
    }
}

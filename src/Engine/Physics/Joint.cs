using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace TaigaEngine;

/// <summary>What a joint lets its two bodies do about the shared anchor.</summary>
public enum JointKind
{
    /// <summary>Turn every way, the second body's axis within a cone of the first's, and twist within a limit.</summary>
    Ball,
    /// <summary>Turn about one axis only, within a range of angles.</summary>
    Hinge,
}

/// <summary>
/// Two rigid bodies held together at a world point (a tow hitch, an axle on a turntable). Made with
/// <see cref="Ball"/> or <see cref="Hinge"/> from the bodies' poses as they are now; it holds until
/// <see cref="Remove"/> is called or either body leaves the physics (disabled or destroyed), after which
/// <see cref="connected"/> is false and nothing of it is left in the world. Jointed bodies do not collide with each
/// other unless asked, so a drawbar may reach under the car that pulls it.
/// </summary>
public sealed class Joint
{
    internal readonly List<Constraint> constraints = new();
    internal PhysicsWorld? world;
    readonly Vector3 localA, localB;

    public JointKind kind { get; }
    public Rigidbody bodyA { get; }
    public Rigidbody bodyB { get; }
    public bool connected => world != null;
    internal bool collide;
    Vector3? axis2;

    internal Joint(JointKind kind, Rigidbody a, Rigidbody b, Vector3 anchor)
    {
        this.kind = kind;
        bodyA = a;
        bodyB = b;
        localA = a.transform.InverseTransformPoint(anchor);
        localB = b.transform.InverseTransformPoint(anchor);
    }

    /// <summary>
    /// A ball joint at <paramref name="anchor"/>: <paramref name="axis"/> (world, fixed to each body from now on)
    /// may tilt up to <paramref name="swingDegrees"/> between the bodies and twist up to ±<paramref name="twistDegrees"/>;
    /// 180 swing leaves it free. <paramref name="axisB"/>, when given, is the second body's own axis, which may
    /// start at an angle to the first's (a trailer hitched at a slant still turns only so far from straight behind).
    /// </summary>
    public static Joint Ball(Rigidbody a, Rigidbody b, Vector3 anchor, Vector3 axis, float swingDegrees = 180f, float twistDegrees = 180f, bool collide = false, Vector3? axisB = null) =>
        Runtime.Current.Physics.Connect(new Joint(JointKind.Ball, a, b, anchor) { collide = collide, axis2 = axisB }, anchor, axis, swingDegrees, -twistDegrees, twistDegrees);

    /// <summary>A hinge at <paramref name="anchor"/> about <paramref name="axis"/> (world), turning from
    /// <paramref name="minDegrees"/> to <paramref name="maxDegrees"/> away from the pose it is made in.</summary>
    public static Joint Hinge(Rigidbody a, Rigidbody b, Vector3 anchor, Vector3 axis, float minDegrees = -180f, float maxDegrees = 180f, bool collide = false) =>
        Runtime.Current.Physics.Connect(new Joint(JointKind.Hinge, a, b, anchor) { collide = collide }, anchor, axis, 0f, minDegrees, maxDegrees);

    /// <summary>The anchor as fixed to each body; the two part only as far as the solver lets them.</summary>
    public Vector3 anchorA => bodyA.transform.TransformPoint(localA);
    public Vector3 anchorB => bodyB.transform.TransformPoint(localB);

    /// <summary>How far apart the two bodies' ends of the joint are, metres.</summary>
    public float separation => Vector3.Distance(anchorA, anchorB);

    /// <summary>Lets the bodies go; nothing happens when already gone.</summary>
    public void Remove() => world?.Disconnect(this);

    internal void Build(Jitter2.World w, Vector3 anchor, Vector3 axis, float swing, float min, float max)
    {
        var b1 = bodyA.body!;
        var b2 = bodyB.body!;
        var at = anchor.J();
        var ax = JVector.Normalize(axis.J());
        var ax2 = axis2 is { } other && other.LengthSquared() > 1e-12f ? JVector.Normalize(other.J()) : ax;
        var ball = w.CreateConstraint<BallSocket>(b1, b2);
        ball.Initialize(at);
        // A hitch is steel: it gives less than the library's default before it pulls back.
        ball.Softness = 0.00001f;
        ball.Bias = 0.3f;
        constraints.Add(ball);
        if (kind == JointKind.Hinge)
        {
            var hinge = w.CreateConstraint<HingeAngle>(b1, b2);
            hinge.Initialize(ax, max - min >= 360f ? AngularLimit.Full : AngularLimit.FromDegree(min, max));
            // A stop that gives a little but not a hand's width: a turntable that hits its end holds.
            hinge.LimitBias = 0.3f;
            hinge.Softness = 0.0001f;
            hinge.Bias = 0.3f;
            constraints.Add(hinge);
            return;
        }
        if (swing < 180f)
        {
            var cone = w.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(ax, ax2, AngularLimit.FromDegree(0f, Math.Clamp(swing, 0f, 179f)));
            // A drawbar at its stop takes a reversing car's push without giving way.
            cone.Softness = 0.0001f;
            cone.Bias = 0.3f;
            constraints.Add(cone);
        }
        if (max - min < 360f)
        {
            var twist = w.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(ax, ax2, AngularLimit.FromDegree(min, max));
            constraints.Add(twist);
        }
    }
}

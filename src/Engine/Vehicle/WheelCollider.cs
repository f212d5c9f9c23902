using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// A physics wheel: a ray from its object's position (the top of the suspension) straight down the car's up axis
/// finds the ground; a spring and damper hold the car up, and the tyre pushes along and across the ground within its
/// friction curves. Each physics step it adds its forces to the rigid body above it. Driven by
/// <see cref="motorTorque"/>, stopped by <see cref="brakeTorque"/>, turned by <see cref="steerAngle"/> (degrees).
/// </summary>
public sealed class WheelCollider : Component
{
    const float Gravity = 9.81f;

    public float radius = 0.4f;
    public float mass = 20f;
    /// <summary>Travel of the suspension below the wheel's mount, metres.</summary>
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 3500f, targetPosition = 0.5f };
    /// <summary>Height above the contact point where the tyre's forces act; higher tips the car less.</summary>
    public float forceAppPointDistance = 0.25f;
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.Default;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.Default;
    /// <summary>Share of the car's load that rolling loses, a multiple of the wheel's load.</summary>
    public float rollingResistance = 0.015f;
    public LayerMask groundMask = LayerMask.DefaultRaycastLayers;

    public float motorTorque;
    public float brakeTorque;
    public float steerAngle;

    Rigidbody? rb;
    float compression, lastCompression;
    bool grounded;
    WheelHit hit;
    float load, spinSpeed, spinAngle, forwardSlip, sidewaysSlip;

    public Rigidbody? attachedRigidbody => rb ??= GetComponentInParent<Rigidbody>();
    public bool isGrounded => grounded;
    /// <summary>Revolutions per minute (negative when rolling backwards).</summary>
    public float rpm => spinSpeed / (2f * MathF.PI * radius) * 60f;
    /// <summary>The ground's push on the tyre this step, newtons.</summary>
    public float normalLoad => load;
    /// <summary>Most the tyre can push along the ground now, as a wheel torque (newton-metres).</summary>
    public float tractionTorque => grounded ? forwardFriction.Evaluate(0) * load * radius : 0f;
    public float suspensionCompression => compression;

    public bool GetGroundHit(out WheelHit h)
    {
        h = hit;
        return grounded;
    }

    /// <summary>Where the wheel's centre is and how it is turned (steering and spin), for the wheel's model.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var body = attachedRigidbody;
        var up = body != null ? body.transform.up : transform.up;
        var baseRot = body != null ? body.transform.rotation : transform.rotation;
        float drop = grounded ? suspensionDistance - compression : suspensionDistance;
        position = transform.position - up * MathF.Max(0, drop);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathX.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        rotation = Quaternion.Normalize(spin * steer * baseRot);
    }

    public override void OnPhysicsStep() => Simulate(Time.fixedDeltaTime);

    /// <summary>What the wheel carries from one step to the next, to put it back exactly as it was.</summary>
    public readonly record struct WheelState
    {
        internal float compression { get; init; }
        internal float lastCompression { get; init; }
        internal bool grounded { get; init; }
        internal WheelHit hit { get; init; }
        internal float load { get; init; }
        internal float spinSpeed { get; init; }
        internal float spinAngle { get; init; }
        internal float forwardSlip { get; init; }
        internal float sidewaysSlip { get; init; }
        internal float motorTorque { get; init; }
        internal float brakeTorque { get; init; }
        internal float steerAngle { get; init; }
        internal WheelFrictionCurve forwardFriction { get; init; }
        internal WheelFrictionCurve sidewaysFriction { get; init; }
    }

    public WheelState CaptureState() => new()
    {
        compression = compression, lastCompression = lastCompression, grounded = grounded, hit = hit, load = load,
        spinSpeed = spinSpeed, spinAngle = spinAngle, forwardSlip = forwardSlip, sidewaysSlip = sidewaysSlip,
        motorTorque = motorTorque, brakeTorque = brakeTorque, steerAngle = steerAngle,
        forwardFriction = forwardFriction, sidewaysFriction = sidewaysFriction,
    };

    public void RestoreState(in WheelState s)
    {
        (compression, lastCompression, grounded, hit, load) = (s.compression, s.lastCompression, s.grounded, s.hit, s.load);
        (spinSpeed, spinAngle, forwardSlip, sidewaysSlip) = (s.spinSpeed, s.spinAngle, s.forwardSlip, s.sidewaysSlip);
        (motorTorque, brakeTorque, steerAngle) = (s.motorTorque, s.brakeTorque, s.steerAngle);
        (forwardFriction, sidewaysFriction) = (s.forwardFriction, s.sidewaysFriction);
    }

    void Simulate(float dt)
    {
        var body = attachedRigidbody;
        if (body == null || body.body == null || dt <= 0) return;
        var t = body.transform;
        var up = t.up;
        var mount = transform.position;
        // Start the ray a wheel's radius above the mount, so a mount pushed into the ground still finds it.
        float reach = suspensionDistance + 2f * radius;
        grounded = Physics.Raycast(mount + up * radius, -up, out var ground, reach, groundMask, body) && !ground.collider!.isTrigger;
        if (!grounded)
        {
            load = 0;
            compression = lastCompression = 0;
            hit = default;
            forwardSlip = sidewaysSlip = 0;
            SpinFree(dt);
            return;
        }
        float toGround = ground.distance - radius; // from the mount down to the ground
        float c = suspensionDistance + radius - toGround;
        float travel = MathF.Min(MathF.Max(c, 0f), suspensionDistance);
        float bump = MathF.Max(0f, c - suspensionDistance);
        compression = travel;
        float compVel = (travel - lastCompression) / dt;
        lastCompression = travel;
        float spring = suspensionSpring.spring * travel + suspensionSpring.damper * compVel + suspensionSpring.spring * 8f * bump;
        float n = MathF.Max(0f, spring);
        load = n * MathF.Max(0.2f, Vector3.Dot(up, ground.normal));

        // The tyre's frame on the ground.
        var normal = ground.normal;
        var heading = Vector3.Transform(t.forward, Quaternion.CreateFromAxisAngle(up, steerAngle * MathX.Deg2Rad));
        var fwd = heading - normal * Vector3.Dot(heading, normal);
        if (fwd.LengthSquared() < 1e-8f) fwd = t.forward;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(normal, fwd));

        var v = body.GetPointVelocity(ground.point);
        var other = ground.rigidbody;
        if (other != null) v -= other.GetPointVelocity(ground.point);
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);

        // The mass this wheel carries decides how hard it must push to stop sliding in one step.
        float share = Math.Clamp(load / Gravity, 0f, body.mass * 0.5f);
        float stop = share / dt;
        float drive = motorTorque / radius;
        float brakeLimit = MathF.Max(0f, brakeTorque) / radius;
        float brakeF = Math.Clamp(-vLong * stop, -brakeLimit, brakeLimit);
        float roll = Math.Clamp(-vLong * stop, -rollingResistance * load, rollingResistance * load);
        float fx = drive + brakeF + roll;
        float fy = -vLat * stop * 0.6f;

        float capX = forwardFriction.Evaluate(forwardSlip) * load;
        float capY = sidewaysFriction.Evaluate(sidewaysSlip) * load;
        float k = MathF.Sqrt(Sq(capX > 0 ? fx / capX : (fx != 0 ? 1e3f : 0)) + Sq(capY > 0 ? fy / capY : (fy != 0 ? 1e3f : 0)));
        float wantX = fx;
        if (k > 1f) { fx /= k; fy /= k; }
        forwardSlip = share > 0 ? MathF.Abs(wantX - fx) * dt / share : 0;
        sidewaysSlip = MathF.Abs(vLat);

        body.AddForceAtPosition(up * n, ground.point, ForceMode.Force);
        var tyre = fwd * fx + side * fy;
        var at = ground.point + up * forceAppPointDistance;
        body.AddForceAtPosition(tyre, at, ForceMode.Force);
        if (other != null && !other.isKinematic) other.AddForceAtPosition(-(tyre + up * n), ground.point, ForceMode.Force);

        // Wheel spin: rolling with the ground, plus the slip of a spinning or locked tyre.
        bool locked = brakeLimit > 0 && brakeLimit >= MathF.Abs(drive) + capX && MathF.Abs(vLong) > 0.05f;
        if (locked) spinSpeed = 0;
        else spinSpeed = vLong + (MathF.Abs(drive) > capX ? MathF.Sign(drive) * forwardSlip * 4f : 0f);
        spinAngle = (spinAngle + spinSpeed / radius * dt) % (2f * MathF.PI);

        hit = new WheelHit
        {
            point = ground.point,
            normal = normal,
            forwardDir = fwd,
            sidewaysDir = side,
            force = load,
            forwardSlip = forwardSlip,
            sidewaysSlip = sidewaysSlip,
            collider = ground.collider,
        };
    }

    void SpinFree(float dt)
    {
        float inertia = MathF.Max(0.1f, 0.5f * mass * radius * radius);
        float w = spinSpeed / radius;
        w += motorTorque / inertia * dt;
        float brakeDw = (brakeTorque + 5f) / inertia * dt;
        w = MathF.Abs(w) <= brakeDw ? 0 : w - MathF.Sign(w) * brakeDw;
        w = Math.Clamp(w, -300f, 300f);
        spinSpeed = w * radius;
        spinAngle = (spinAngle + w * dt) % (2f * MathF.PI);
    }

    static float Sq(float x) => x * x;
}

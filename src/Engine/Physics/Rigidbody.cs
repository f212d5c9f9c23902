/*
 * Keeps a simulated body's settings in its own fields, so they can be set before a Jitter body
 * exists, and passes changes on while there is one. ApplySettings and ApplyDamping push stored
 * values to the body again. The force and torque methods sum requests in the pending fields, which
 * ApplyPending turns into velocity changes and then clears. Enabling hands the component to the
 * current physics world and disabling takes it out. The transform's position is the object's
 * origin while the Jitter body's position is the centre of mass, so code that crosses between them
 * has to convert.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TaigaEngine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    /// <summary>
    /// The axes are single bits, so the groups are sums: position 7, rotation 56, everything 63.
    /// </summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a rigid body of their own.
/// The body moves its transform after every physics step; moving the transform from a script teleports it.
/// Forces and impulses are gathered and act in the next physics step.
/// </summary>
public sealed class Rigidbody : Component, ICloneHook
{
    float _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _useGravity = true, _isKinematic, _neverSleep, _comSet;
    RigidbodyConstraints _constraints;
    Vector3 _com;

    internal RigidBody? body;
    internal PhysicsWorld? world;
    internal readonly List<Collider> colliders = new();
    /// <summary>
    /// Transform version that simulatedPose compares with the current one; a difference that
    /// drawing doesn't explain means a script has moved the transform.
    /// </summary>
    internal int syncedVersion = -1;
    // The last two physics poses (drawn in between), and whether the drawn pose is showing.
    internal Vector3 lastPos, prevPos;
    internal Quaternion lastRot = Quaternion.Identity, prevRot = Quaternion.Identity;
    internal bool hasPoses, showingDrawnPose;
    internal int drawnVersion = -1;
    internal bool shapesDirty;
    /// <summary>
    /// pendingLinear and pendingAngular are impulses, still to be divided by mass and inertia;
    /// pendingSpin is a change of angular velocity that inertia doesn't touch.
    /// </summary>
    internal JVector pendingLinear, pendingAngular, pendingSpin;
    internal bool hasPending;
    internal bool moveRequested;
    internal int index = -1;

    public float mass
    {
        get => _mass;
        set
        {
            // Zero and negative masses become 0.0001, because ApplyPending divides by the mass.
            _mass = MathF.Max(value, 1e-4f);
            // For a kinematic body the mass is just stored; isKinematic hands it over when the
            // body turns dynamic.
            if (body != null && !_isKinematic) body.SetMassInertia(_mass);
        }
    }

    /// <summary>Linear damping: the share of velocity lost per second.</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0, value); ApplyDamping(); } }
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); ApplyDamping(); } }

    public bool useGravity
    {
        get => _useGravity;
        // Woken so that a sleeping body responds to the change.
        set { _useGravity = value; if (body != null) { body.AffectedByGravity = value; Wake(); } }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            // Assigning the same value again must not wake the body.
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body != null)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                // Picks up a mass that was set while the body was kinematic.
                if (!value) body.SetMassInertia(_mass);
                Wake();
            }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (body != null) body.AllowedMotion = Axes(value);
        }
    }

    public bool freezeRotation
    {
        // True when all three rotation axes are frozen; FreezeRotationY alone reads false. Setting
        // false clears all three, singly set ones too, and leaves the position axes as they are.
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Keeps the body awake (a driven car must not fall asleep between inputs).</summary>
    public bool neverSleep
    {
        get => _neverSleep;
        set { _neverSleep = value; if (body != null) body.DeactivationTime = value ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1); }
    }

    /// <summary>Centre of mass in the object's local space; by default the middle of its colliders.</summary>
    public Vector3 centerOfMass
    {
        get => _com;
        // _comSet marks the centre as chosen by hand, as opposed to one written by
        // SetAutoCenterOfMass.
        set { _com = value; _comSet = true; if (world != null) world.MarkShapes(this); }
    }

    /// <summary>
    /// _com keeps its old value until SetAutoCenterOfMass writes a new one.
    /// </summary>
    public void ResetCenterOfMass() { _comSet = false; if (world != null) world.MarkShapes(this); }

    internal bool CenterOfMassSet => _comSet;
    internal void SetAutoCenterOfMass(Vector3 c) => _com = c;

    public Vector3 worldCenterOfMass => transform.TransformPoint(_com);

    public Vector3 velocity
    {
        get => body != null ? body.Velocity.N() : Vector3.Zero;
        set
        {
            // Without a body the value is dropped, not kept for later.
            if (body == null || body.MotionType == MotionType.Static) return;
            body.Velocity = value.J();
            // Setting zero leaves a sleeping body asleep.
            if (value != Vector3.Zero) Wake();
        }
    }

    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity.N() : Vector3.Zero;
        set
        {
            if (body == null || body.MotionType == MotionType.Static) return;
            body.AngularVelocity = value.J();
            if (value != Vector3.Zero) Wake();
        }
    }

    public Vector3 position => transform.position;

    /// <summary>
    /// Where the physics has the body, whatever the drawing shows between two steps: what a script that moves the
    /// body on from its pose reads, so the move is the same on every host.
    /// </summary>
    public (Vector3 position, Quaternion rotation) simulatedPose
    {
        get
        {
            var t = transform;
            // A script's move not yet stepped is where the body goes: the transform is the truth until then.
            bool drawn = showingDrawnPose && t.version == drawnVersion;
            // The transform also answers when there is no body. If its version matches the last
            // sync or the last drawn pose, no script has moved it since, and the body's pose is
            // used.
            if (body == null || (!drawn && t.version != syncedVersion)) return (t.position, t.rotation);
            var rot = body.Orientation.N();
            // Steps back from the centre of mass to the object's origin. With _com (0, 1, 0),
            // scale 2, no rotation and the body at (0, 5, 0), the origin is (0, 3, 0).
            return (body.Position.N() - Vector3.Transform(_com * t.lossyScale, rot), rot);
        }
    }
    public Quaternion rotation => transform.rotation;

    public bool IsSleeping() => body != null && !body.IsActive;
    public void Sleep() => body?.SetActivationState(false);
    public void WakeUp() => Wake();

    internal void Wake()
    {
        if (body != null && !body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        // The spin's share is the cross product with the arm from the centre of mass: spin (0, 1,
        // 0) and arm (1, 0, 0) add (0, 0, -1).
        var r = worldPoint - body.Position.N();
        return body.Velocity.N() + Vector3.Cross(body.AngularVelocity.N(), r);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Requests to a missing, kinematic or static body are dropped. A sleeping body is woken
        // later, by ApplyPending.
        if (!Dynamic) return;
        pendingLinear += LinearImpulse(force, mode).J();
        hasPending = true;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Dynamic) return;
        var j = LinearImpulse(force, mode);
        pendingLinear += j.J();
        // An off-centre push also turns the body: impulse (0, 10, 0) at arm (1, 0, 0) adds (0, 0,
        // 10). The arm is measured now, not when the impulse is applied.
        pendingAngular += Vector3.Cross(worldPoint - body!.Position.N(), j).J();
        hasPending = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Dynamic) return;
        // Force and Impulse go through the inertia in ApplyPending, while Acceleration and
        // VelocityChange turn bodies of any inertia alike. The two continuous modes are scaled by
        // the step length, so they must be requested again for each step.
        switch (mode)
        {
            case ForceMode.Force: pendingAngular += (torque * Time.fixedDeltaTime).J(); break;
            case ForceMode.Impulse: pendingAngular += torque.J(); break;
            case ForceMode.Acceleration: pendingSpin += (torque * Time.fixedDeltaTime).J(); break;
            case ForceMode.VelocityChange: pendingSpin += torque.J(); break;
        }
        hasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>Moves the body to a world position: a kinematic body travels there in the next step, a dynamic one jumps.</summary>
    public void MovePosition(Vector3 target)
    {
        if (body == null) { transform.position = target; return; }
        if (_isKinematic)
        {
            // The body is steered by its centre of mass, so the target for the origin is shifted
            // by the world offset between the two.
            var to = transform.TransformPoint(_com) - transform.position + target;
            // The speed that covers the distance in exactly one step: 0.1 units in a step of 0.02
            // s needs 5 units per second.
            body.Velocity = ((to - body.Position.N()) / Time.fixedDeltaTime).J();
            moveRequested = true;
            Wake();
        }
        else transform.position = target;
    }

    /// <summary>
    /// Goes through the transform for kinematic bodies too, so the turn is a jump and gives the
    /// body no angular velocity.
    /// </summary>
    public void MoveRotation(Quaternion rot) => transform.rotation = rot;

    bool Dynamic => body != null && !_isKinematic && body.MotionType == MotionType.Dynamic;

    /// <summary>
    /// Converts each mode to an impulse, which ApplyPending divides by the mass. With mass 2 and a
    /// step of 0.02 s, a Force of 100 gives impulse 2 and speed 1; an Acceleration of 100 gives
    /// impulse 4 and speed 2, whatever the mass.
    /// </summary>
    Vector3 LinearImpulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * Time.fixedDeltaTime,
        ForceMode.Acceleration => f * (_mass * Time.fixedDeltaTime),
        ForceMode.Impulse => f,
        _ => f * _mass,
    };

    internal void ApplyPending()
    {
        if (!hasPending || body == null) return;
        hasPending = false;
        if (body.MotionType == MotionType.Dynamic)
        {
            var v = body.Velocity + pendingLinear * (1f / _mass);
            // The inverse inertia in world axes turns the world-space angular impulse into a
            // change of spin.
            var inv = body.Data.InverseInertiaWorld;
            var w = body.AngularVelocity + JVector.Transform(pendingAngular, inv) + pendingSpin;
            body.Velocity = v;
            body.AngularVelocity = w;
            Wake();
        }
        // Cleared even if the body is no longer dynamic, so that old forces don't act when it
        // becomes dynamic again.
        pendingLinear = pendingAngular = pendingSpin = JVector.Zero;
    }

    internal void ApplyDamping()
    {
        if (body == null) return;
        float dt = Time.fixedDeltaTime;
        // Jitter takes the share lost per step, from 0 to 1: an angular drag of 0.05 with a step
        // of 0.02 s gives 0.001. The result depends on the step length, so a new fixedDeltaTime
        // takes effect when this runs again.
        body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    /// <summary>
    /// Mass and centre of mass are not applied here.
    /// </summary>
    internal void ApplySettings()
    {
        if (body == null) return;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = Axes(_constraints);
        body.DeactivationTime = _neverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
        ApplyDamping();
    }

    static MotionAxes Axes(RigidbodyConstraints c)
    {
        // Jitter names the motion allowed, the reverse of our constraints, so start with
        // everything and take away the frozen axes. Constraints of 5 (X and Z) leave LinearY and
        // all turning.
        var m = MotionAxes.Linear | MotionAxes.Angular;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    void ICloneHook.AfterClone(Component copy)
    {
        // Writes the fields directly, so no setter runs. The Jitter body, pending forces and poses
        // are not copied.
        var c = (Rigidbody)copy;
        c._mass = _mass; c._drag = _drag; c._angularDrag = _angularDrag;
        c._useGravity = _useGravity; c._isKinematic = _isKinematic; c._neverSleep = _neverSleep;
        c._comSet = _comSet; c._com = _com; c._constraints = _constraints;
    }

    public override void OnEnable() => Runtime.Current.Physics.Add(this);
    public override void OnDisable() => Runtime.Current.Physics.Remove(this);
}

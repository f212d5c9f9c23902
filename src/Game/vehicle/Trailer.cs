using System.Numerics;
using TaigaEngine;

/// <summary>
/// A trailer: a bed on free-rolling wheels (its own wheel colliders: no drive, no brake) with a drawbar whose eye
/// sits on a car's <see cref="TowHitch"/> through a ball joint. A four-wheel trailer's front wheels turn towards
/// the hitch, as an axle on a turntable would; one rigid body keeps it steady where a light axle of its own
/// bounced over bumps and rolled the bed.
/// For cargo: <see cref="Hitched"/> says whether a car pulls it, <see cref="Rigidbody"/> is the bed's body, and
/// <see cref="bedCenter"/> / <see cref="bedSize"/> are the load space, a box in the trailer's own space
/// (<see cref="OnBed"/> tells whether a world point lies in it).
/// </summary>
public class Trailer : Component
{
    /// <summary>The drawbar's eye: what goes on the hitch.</summary>
    public Transform? eye;
    /// <summary>A four-wheel trailer's front wheels, turned to follow the drawbar; none for one axle.</summary>
    public WheelCollider[] steeredWheels = [];
    /// <summary>How far the front wheels turn either way.</summary>
    public float turntableDegrees = 35f;
    /// <summary>How far the drawbar may turn from straight behind the car before the trailer jack-knifes against it.</summary>
    public float swingDegrees = 75f;
    /// <summary>Roll between car and trailer the hitch allows.</summary>
    public float twistDegrees = 30f;
    public Vector3 bedCenter;
    public Vector3 bedSize = Vector3.One;
    /// <summary>How high the bed's sides stand (stakes, rails): what a sliding piece of the load must ride over.</summary>
    public float loadWalls = 0.1f;
    /// <summary>Suspension speed (m/s, over all wheels) above which the trailer rattles.</summary>
    public float rattleSpeed = 1.2f;
    /// <summary>How much farther back the follow camera sits while this trailer is pulled.</summary>
    public float cameraPullBack = 4.5f;

    Rigidbody? bed;
    Joint? hitch;
    TowHitch? pulledBy;
    WheelCollider[] wheels = [];
    Transform?[] wheelModels = [];
    float[] lastCompression = [];
    Vector3 eyeLocal;
    SoundSource? rattle;
    SoundClip? rattleClip;
    float quietFor;

    /// <summary>Rattles played so far (each bump that shook it, each hitch and unhitch).</summary>
    public int Rattles { get; private set; }

    /// <summary>The template it was made from ("LogTrailer"), as the log names it.</summary>
    public string template => name.Replace("(Clone)", "", StringComparison.Ordinal);
    public bool Hitched => hitch is { connected: true };
    public Rigidbody? Rigidbody => bed ??= GetComponent<Rigidbody>();
    public TowHitch? PulledBy => Hitched ? pulledBy : null;
    public Vector3 EyePosition => eye != null ? eye.position : transform.position;
    /// <summary>The drawbar's angle from straight behind the car (degrees), while hitched.</summary>
    public float HitchAngle => pulledBy != null ? AngleDeg(Flat(pulledBy.transform.forward), Flat(transform.forward)) : 0f;

    /// <summary>Raised after it was hitched or unhitched.</summary>
    public event Action? HitchChanged;

    public override void OnCreate()
    {
        // The pose the template gives is the straight one: the eye and the axle are placed from it again later.
        eyeLocal = transform.InverseTransformPoint(EyePosition);
        wheels = sceneObject.GetComponentsInChildren<WheelCollider>(true);
        wheelModels = [.. wheels.Select(w => w.transform.childCount > 0 ? w.transform.Children[0] : null)];
        lastCompression = new float[wheels.Length];
        rattle = sceneObject.AddComponent<SoundSource>();
        rattle.spatial = true;
        rattle.channel = SoundChannel.Effects;
        rattleClip = SoundClip.Load("Sounds/" + GameSounds.TrailerRattle);
    }

    /// <summary>Whether the drawbar points near enough along the car to go on its hitch (not past its stop).</summary>
    public bool CanHitch(TowHitch h) => AngleDeg(Flat(h.transform.forward), Flat(transform.forward)) <= swingDegrees - 3f;

    /// <summary>How far the eye is from the hitch, metres.</summary>
    public float Reach(TowHitch h) => Vector3.Distance(EyePosition, h.WorldPoint);

    /// <summary>
    /// Puts the eye on the hitch and joins them; the trailer takes the car's speed. False (nothing changes) when
    /// already hitched, or when the car has no body.
    /// </summary>
    public bool Hitch(TowHitch h)
    {
        var car = h.body;
        if (Hitched || car == null || Rigidbody == null) return false;
        if (!CanHitch(h))
        {
            Log.Info("The trailer {0} stands too far round to hitch", template);
            return false;
        }
        Join(h, car);
        Log.Info("Trailer hitched: {0}", template);
        Clank();
        HitchChanged?.Invoke();
        return true;
    }

    void Join(TowHitch h, Rigidbody car)
    {
        transform.position += h.WorldPoint - EyePosition;
        Rigidbody!.velocity = car.velocity;
        Rigidbody.angularVelocity = Vector3.Zero;
        hitch = Joint.Ball(car, Rigidbody, h.WorldPoint, -Flat(car.transform.forward), swingDegrees, twistDegrees, axisB: -Flat(transform.forward));
        pulledBy = h;
    }

    /// <summary>
    /// The car it pulls was set down somewhere else (a rescue, turned to face the way at the start): the trailer
    /// comes along, straight behind it and still hitched, instead of being dragged there by the hitch.
    /// </summary>
    public void FollowCar()
    {
        if (!Hitched || pulledBy?.body is not { } car) return;
        var h = pulledBy;
        hitch!.Remove();
        PlaceBehind(h);
        Join(h, car);
    }

    /// <summary>What the trailer's wheels were doing at one moment, for a rewind: the world's snapshot has only its body.</summary>
    public sealed record WheelsState(WheelCollider.WheelState[] wheels, float[] lastCompression);

    public WheelsState CaptureWheels() => new([.. wheels.Select(w => w.CaptureState())], [.. lastCompression]);

    public void RestoreWheels(WheelsState s)
    {
        for (int i = 0; i < wheels.Length && i < s.wheels.Length; i++) wheels[i].RestoreState(s.wheels[i]);
        Array.Copy(s.lastCompression, lastCompression, Math.Min(lastCompression.Length, s.lastCompression.Length));
    }

    /// <summary>
    /// A rewind's hitch: on the given car's hitch, joined where the trailer stands (the world was put back with it
    /// there), or off; nothing said, as nothing was done by the player.
    /// </summary>
    public void RestoreHitch(TowHitch? by)
    {
        if (ReferenceEquals(by, PulledBy)) return;
        if (Hitched) hitch!.Remove();
        hitch = null;
        pulledBy = null;
        if (by?.body is { } car && Rigidbody != null)
        {
            hitch = Joint.Ball(car, Rigidbody, by.WorldPoint, -Flat(car.transform.forward), swingDegrees, twistDegrees, axisB: -Flat(transform.forward));
            pulledBy = by;
        }
        HitchChanged?.Invoke();
    }

    public bool Unhitch()
    {
        if (!Hitched) return false;
        hitch!.Remove();
        hitch = null;
        pulledBy = null;
        Log.Info("Trailer unhitched: {0}", template);
        Clank();
        HitchChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Stands the trailer straight behind the car, its eye on the hitch (a mission's start), tilted as the ground
    /// between the hitch and the axle falls or rises, so on a slope it is not buried in the hill behind.
    /// </summary>
    public void PlaceBehind(TowHitch h)
    {
        var yaw = Yaw(h.transform.forward);
        var hitch = h.WorldPoint;
        var eye = eyeLocal * transform.lossyScale;
        var back = Vector3.Transform(-Vector3.UnitZ, yaw);
        float run = MathF.Max(0.5f, eye.Z);
        var rot = yaw;
        if (GroundAt(hitch) is { } atEye && GroundAt(hitch + back * run) is { } atAxle)
            rot = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(atAxle - atEye, run));
        Place(hitch - Vector3.Transform(eye, rot), rot);
    }

    /// <summary>Lowers (or lifts) the trailer, as it stands, to just above the ground under its axle, to drop onto its wheels.</summary>
    public void StandOnGround()
    {
        if (GroundAt(transform.position) is { } ground) transform.position += new Vector3(0, ground + 0.3f - transform.position.Y, 0);
    }

    // The ground's height under a point: terrain and props, not the car (its layer) or this trailer.
    float? GroundAt(Vector3 p) =>
        Physics.Raycast(new Vector3(p.X, p.Y + 20f, p.Z), -Vector3.UnitY, out var ground, 60f, ~(1 << CarLayer), Rigidbody) ? ground.point.Y : null;

    const int CarLayer = 9;

    /// <summary>Stands the trailer straight at a point, facing that way, its wheels on the ground there.</summary>
    public void PlaceAt(Vector3 groundPoint, Vector3 facing)
    {
        var p = groundPoint;
        if (Physics.Raycast(p + new Vector3(0, 50, 0), -Vector3.UnitY, out var ground, 100f, LayerMask.DefaultRaycastLayers, Rigidbody)) p.Y = ground.point.Y;
        Place(p + new Vector3(0, 0.05f, 0), Yaw(facing));
    }

    void Place(Vector3 position, Quaternion rotation)
    {
        transform.SetPositionAndRotation(position, rotation);
        if (Rigidbody == null) return;
        Rigidbody.velocity = Vector3.Zero;
        Rigidbody.angularVelocity = Vector3.Zero;
    }

    /// <summary>Whether a world point lies in the load space.</summary>
    public bool OnBed(Vector3 world)
    {
        var d = transform.InverseTransformPoint(world) - bedCenter;
        var half = bedSize / 2;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y && MathF.Abs(d.Z) <= half.Z;
    }

    public override void OnPhysicsStep()
    {
        SteerAfterTheHitch();
        float dt = Time.fixedDeltaTime, shake = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            float c = wheels[i].suspensionCompression;
            if (dt > 0) shake += MathF.Abs(c - lastCompression[i]) / dt;
            lastCompression[i] = c;
        }
        quietFor -= dt;
        // A trailer settling where it stands makes no noise; one rolling over a bump does.
        bool rolling = Rigidbody != null && Rigidbody.velocity.LengthSquared() > 0.25f;
        if (rolling && shake > rattleSpeed && quietFor <= 0f) Rattle(Math.Clamp(shake / (rattleSpeed * 4f), 0.25f, 1f));
    }

    // The front wheels turn as an axle on a turntable does: along the way the front of the trailer is going, so
    // only the rear axle holds it against the pull and it follows the car round a bend.
    void SteerAfterTheHitch()
    {
        if (steeredWheels.Length == 0 || Rigidbody == null) return;
        var mid = Vector3.Zero;
        foreach (var w in steeredWheels) mid += w.transform.position;
        var d = transform.InverseTransformDirection(Rigidbody.GetPointVelocity(mid / steeredWheels.Length));
        d.Y = 0;
        if (d.LengthSquared() < 0.25f) return;
        if (d.Z < 0) d = -d;
        float want = Math.Clamp(MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, -turntableDegrees, turntableDegrees);
        foreach (var w in steeredWheels) w.steerAngle += (want - w.steerAngle) * 0.3f;
    }

    void Clank() => Rattle(0.6f);

    void Rattle(float volume)
    {
        if (rattle == null || rattleClip == null) return;
        quietFor = 0.15f;
        Rattles++;
        rattle.volume = volume;
        rattle.PlayOneShot(rattleClip);
    }

    public override void OnAfterFrame()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            var model = wheelModels[i];
            if (model == null) continue;
            wheels[i].GetWorldPose(out var p, out var r);
            model.SetPositionAndRotation(p, r);
        }
    }

    public override void OnDestroyed() => Unhitch();

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    static Quaternion Yaw(Vector3 facing)
    {
        var f = Flat(facing);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    static float AngleDeg(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * MathX.Rad2Deg;
}

using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// Light damage from hard knocks: a hit above <see cref="damageSpeed"/> into a tree, rock or building, or a roll
/// onto the side or roof, damages one module for the rest of the mission. Which one follows from the knock alone
/// (the nose: the engine; a flank: the tyre on that side; the tail or a roll: the suspension; one already damaged
/// passes it on to the next), so a replay damages the same module at the same moment. A punctured tyre drags
/// (the car is slower and pulls to its side), a broken suspension sits low and wobbles, a damaged engine gives
/// less power and smokes.
/// </summary>
public class CarWear : Component
{
    /// <summary>km/h the car must close on an obstacle at for the hit to do harm.</summary>
    public float damageSpeed = 25f;
    /// <summary>The car's up axis below this height counts as lying on its side or roof.</summary>
    public float rolledUp = 0.35f;
    /// <summary>...and above this as back on its wheels, so the next roll counts again.</summary>
    public float uprightUp = 0.8f;
    /// <summary>What is left of the engine's power after damage.</summary>
    public float enginePower = 0.55f;
    /// <summary>A punctured tyre's rolling resistance, as a multiple of a sound one's.</summary>
    public float punctureDrag = 14f;
    /// <summary>Spring and damper left to a damaged suspension.</summary>
    public float springLeft = 0.6f, damperLeft = 0.45f;

    CarController? car;
    Rigidbody? body;
    Vector3 stepVelocity;
    bool rolled;
    readonly HashSet<CarModule> damaged = new();
    ParticleSystem? smoke;
    SoundSource? hiss;

    /// <summary>Raised after a module was damaged.</summary>
    public event Action? Damaged;

    /// <summary>The wheel whose tyre is punctured; null while all four hold.</summary>
    public CarWheel? puncturedWheel { get; private set; }

    public bool IsDamaged(CarModule module) => damaged.Contains(module);
    public bool AnyDamage => damaged.Count > 0;

    public override void OnFirstFrame()
    {
        car = GetComponent<CarController>();
        body = GetComponent<Rigidbody>();
    }

    public override void OnPhysicsStep()
    {
        if (body == null) return;
        // What the car had before this step's contacts: a hit reported after the step has already slowed it.
        stepVelocity = body.velocity;
        float up = transform.up.Y;
        if (up > uprightUp) rolled = false;
        else if (up < rolledUp && !rolled)
        {
            rolled = true;
            Damage(CarModule.Suspension, null, stepVelocity.Length() * 3.6f);
        }
    }

    public override void OnCollisionEnter(Collider other)
    {
        if (!IsObstacle(other)) return;
        var to = NearestPoint(other, transform.position) - transform.position;
        var flat = new Vector3(to.X, 0f, to.Z);
        // A deck or a roof under or over the car is not something it ran into.
        if (flat.LengthSquared() < 1e-6f || MathF.Abs(to.Y) > flat.Length() * 1.5f) return;
        var toward = Vector3.Normalize(flat);
        float closing = Vector3.Dot(stepVelocity, toward) * 3.6f;
        if (closing < damageSpeed) return;
        float ahead = Vector3.Dot(toward, transform.forward), aside = Vector3.Dot(toward, transform.right);
        var module = ahead >= MathF.Abs(aside) ? CarModule.Engine : -ahead >= MathF.Abs(aside) ? CarModule.Suspension : CarModule.Tyre;
        Damage(module, module == CarModule.Tyre ? WheelOn(aside, ahead) : null, closing);
    }

    /// <summary>Trees, rocks, buildings: what stands still and is solid; the ground and loose things are not.</summary>
    static bool IsObstacle(Collider c)
    {
        if (c.isTrigger || c is TerrainCollider || c.CompareTag("Terrain")) return false;
        // A tree becomes a body the moment the car fells it, in the same report.
        return c.CompareTag(ObjectBreaker.COLLIDERTAG) || c.attachedRigidbody == null;
    }

    static Vector3 NearestPoint(Collider c, Vector3 p)
    {
        var t = c.transform;
        if (c is BoxCollider box)
        {
            var local = t.InverseTransformPoint(p) - box.center;
            var half = box.size * 0.5f;
            return t.TransformPoint(Vector3.Clamp(local, -half, half) + box.center);
        }
        var centre = t.TransformPoint(c.center);
        // Trunks and posts stand upright: the nearest point is on their axis at the car's height.
        return c is CapsuleCollider ? centre with { Y = p.Y } : centre;
    }

    CarWheel? WheelOn(float aside, float ahead)
    {
        if (car == null) return null;
        return aside < 0 ? (ahead >= 0 ? car.FrontLeftWheel : car.RearLeftWheel) : (ahead >= 0 ? car.FrontRightWheel : car.RearRightWheel);
    }

    static readonly CarModule[] Order = [CarModule.Engine, CarModule.Tyre, CarModule.Suspension];

    /// <summary>Damages the module, or the next sound one in turn; nothing once all are damaged.</summary>
    public void Damage(CarModule module, CarWheel? wheel, float kmh)
    {
        int start = Array.IndexOf(Order, module);
        for (int i = 0; i < Order.Length; i++)
        {
            var m = Order[(start + i) % Order.Length];
            if (damaged.Contains(m)) continue;
            Apply(m, m == module ? wheel : null);
            Log.Info("Damage: {0} at {1} km/h", Name(m), kmh.ToString("F0", CultureInfo.InvariantCulture));
            Damaged?.Invoke();
            return;
        }
    }

    public static string Name(CarModule m) => m switch
    {
        CarModule.Tyre => "tyre",
        CarModule.Suspension => "suspension",
        _ => "engine",
    };

    // What each module had before it was damaged, so a rewind can make it sound again.
    float powerBefore = 1f, resistanceBefore;
    JointSpring[] springsBefore = [];

    void Apply(CarModule m, CarWheel? wheel)
    {
        damaged.Add(m);
        car ??= GetComponent<CarController>();
        if (car == null) return;
        switch (m)
        {
            case CarModule.Engine:
                powerBefore = car.powerFactor;
                car.powerFactor = enginePower;
                Smoke();
                break;
            case CarModule.Suspension:
                springsBefore = [.. car.Wheels.Select(w => w.wheelCollider.suspensionSpring)];
                foreach (var w in car.Wheels)
                {
                    var s = w.wheelCollider.suspensionSpring;
                    s.spring *= springLeft;
                    s.damper *= damperLeft;
                    w.wheelCollider.suspensionSpring = s;
                }
                break;
            default:
                puncturedWheel = wheel ?? car.FrontRightWheel;
                if (puncturedWheel != null)
                {
                    resistanceBefore = puncturedWheel.wheelCollider.rollingResistance;
                    puncturedWheel.wheelCollider.rollingResistance *= punctureDrag;
                }
                Hiss();
                break;
        }
    }

    void Mend(CarModule m)
    {
        damaged.Remove(m);
        if (car == null) return;
        switch (m)
        {
            case CarModule.Engine:
                car.powerFactor = powerBefore;
                if (smoke != null) SceneObject.Destroy(smoke.sceneObject);
                smoke = null;
                break;
            case CarModule.Suspension:
                int i = 0;
                foreach (var w in car.Wheels)
                    if (i < springsBefore.Length) w.wheelCollider.suspensionSpring = springsBefore[i++];
                break;
            default:
                if (puncturedWheel != null) puncturedWheel.wheelCollider.rollingResistance = resistanceBefore;
                puncturedWheel = null;
                hiss?.Stop();
                break;
        }
    }

    /// <summary>What is damaged at one moment, for a rewind.</summary>
    public sealed record State(CarModule[] damaged, CarWheel? punctured, bool rolled);

    public State Capture() => new([.. damaged], puncturedWheel, rolled);

    /// <summary>Makes sound again what was damaged after the moment, and damages again what was damaged then.</summary>
    public void Restore(State state)
    {
        foreach (var m in Order)
        {
            bool then = state.damaged.Contains(m);
            if (damaged.Contains(m) && !then) Mend(m);
            else if (!damaged.Contains(m) && then) Apply(m, m == CarModule.Tyre ? state.punctured : null);
        }
        rolled = state.rolled;
    }

    // Grey smoke from under the bonnet, rising.
    void Smoke()
    {
        var o = new SceneObject("EngineSmoke");
        o.transform.SetParent(transform, false);
        o.transform.localPosition = new Vector3(0f, 1.1f, 1.6f);
        o.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        smoke = o.AddComponent<ParticleSystem>();
        smoke.color = new Color(0.32f, 0.32f, 0.33f, 0.7f);
        smoke.emissionRate = 16f;
        smoke.startSpeed = 1.4f;
        smoke.startSize = 0.45f;
        smoke.startLifetime = 1.8f;
        smoke.spreadAngle = 20f;
        smoke.gravityModifier = -0.05f;
        smoke.Play();
    }

    void Hiss()
    {
        hiss ??= sceneObject.AddComponent<SoundSource>();
        hiss.clip = SoundClip.Load("Sounds/puncture");
        hiss.spatial = true;
        hiss.volume = 0.8f;
        hiss.Play();
    }

    public ParticleSystem? EngineSmoke => smoke;
}

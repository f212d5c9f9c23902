using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Drives a car: a chassis rigid body on four <see cref="CarWheel"/>s. Engine torque goes through the gearbox
/// (automatic or held in a given gear, forwards or reverse) and the differentials (open, or locked with
/// <see cref="diffLock"/>) to all four wheels; the car is kept below <see cref="maxspeed"/> (km/h). The player's
/// keys, gamepad, on-screen steering wheel or tilt steer it unless <see cref="externalInput"/> is set, in which case
/// a script writes <see cref="throttleInput"/>, <see cref="brakeInput"/> and <see cref="steerInput"/>.
/// </summary>
public sealed class CarController : Component
{
    public CarWheel? FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel;

    /// <summary>Largest engine torque, newton-metres.</summary>
    public float engineTorque = 400f;
    /// <summary>Top speed, km/h.</summary>
    public float maxspeed = 100f;
    public float maxReverseSpeed = 30f;
    /// <summary>Brake torque of each wheel at full brake input.</summary>
    public float brakeTorque = 1000f;
    public float[] gearRatios = [3.6f, 2.2f, 1.5f, 1.1f, 0.9f];
    public float reverseRatio = 3.4f;
    public float finalDrive = 2.6f;
    public float maxEngineRPM = 3600f;
    public float minEngineRPM = 800f;
    /// <summary>Seconds without drive while the gearbox changes gear.</summary>
    public float gearShiftingDelay = 0.3f;
    public bool automaticGear = true;
    /// <summary>0 is the first forward gear.</summary>
    public int currentGear;
    /// <summary>The car drives backwards.</summary>
    public bool reverse;
    /// <summary>A gear change is under way (no drive meanwhile).</summary>
    public bool changingGear;
    public bool diffLock;

    public float steerAngle = 35f;
    public float highspeedsteerAngle = 12f;
    public float highspeedsteerAngleAtspeed = 100f;
    /// <summary>How fast the wheels turn to the asked angle (full lock per second × this).</summary>
    public float steeringSpeed = 2.5f;
    /// <summary>Steering from the on-screen steering wheel.</summary>
    public bool useSteeringWheel;
    /// <summary>Steering by tilting the device.</summary>
    public bool useAccelerometerForSteering;
    /// <summary>The player can drive the car (off while another script holds it).</summary>
    public bool canControl = true;
    public bool externalInput;
    /// <summary>Air resistance: newtons per (m/s)².</summary>
    public float airDrag = 0.45f;
    /// <summary>
    /// Off the throttle the engine holds the car back, and below <see cref="holdBelowKmh"/> the brakes hold it
    /// still, as a car left in gear on a slope stays put; reversing or creeping on needs the throttle.
    /// </summary>
    public bool holdWhenIdle = true;
    public float holdBelowKmh = 4f;
    /// <summary>Something else moves the car (the winch reels it in): no holding meanwhile.</summary>
    [NotSceneData] public bool pulled;
    /// <summary>The share of <see cref="engineTorque"/> a worn or damaged engine still gives.</summary>
    [NotSceneData] public float powerFactor = 1f;

    /// <summary>How far the accelerator is pressed, 0..1.</summary>
    public float throttleInput;
    /// <summary>Brake pedal, 0..1 (larger values brake harder still).</summary>
    public float brakeInput;
    /// <summary>Steering, −1 (left) .. 1 (right).</summary>
    public float steerInput;

    Rigidbody? rb;
    IWheelGripOverride? gripRule;
    float steer, shiftTimer, engineRpm;
    int shiftTarget;

    public Rigidbody? body => rb ??= GetComponent<Rigidbody>();
    /// <summary>Speed of the car, km/h, never negative.</summary>
    public float speed => body != null ? body.velocity.Length() * 3.6f : 0f;
    /// <summary>Speed along the car's heading, km/h (negative backwards).</summary>
    public float forwardSpeed => body != null ? Vector3.Dot(body.velocity, transform.forward) * 3.6f : 0f;
    public float engineRPM => engineRpm;
    public int totalGears => gearRatios.Length;
    /// <summary>The gear the box is in, or during a change the one it is going into.</summary>
    public int nextGear => changingGear ? shiftTarget : currentGear;

    public IEnumerable<CarWheel> Wheels
    {
        get
        {
            if (FrontLeftWheel != null) yield return FrontLeftWheel;
            if (FrontRightWheel != null) yield return FrontRightWheel;
            if (RearLeftWheel != null) yield return RearLeftWheel;
            if (RearRightWheel != null) yield return RearRightWheel;
        }
    }

    public override void OnCreate() => FindWheels();

    /// <summary>Takes the car's wheels by where they sit when none are given.</summary>
    void FindWheels()
    {
        if (FrontLeftWheel != null && FrontRightWheel != null && RearLeftWheel != null && RearRightWheel != null) return;
        foreach (var w in sceneObject.GetComponentsInChildren<CarWheel>(true))
        {
            var p = transform.InverseTransformPoint(w.transform.position);
            if (p.Z >= 0 && p.X < 0) FrontLeftWheel ??= w;
            else if (p.Z >= 0) FrontRightWheel ??= w;
            else if (p.X < 0) RearLeftWheel ??= w;
            else RearRightWheel ??= w;
        }
    }

    /// <summary>Applies the brake input to every wheel now (holding a car still between physics steps).</summary>
    public void ApplyBrakes()
    {
        float b = MathF.Max(0, brakeInput) * brakeTorque;
        foreach (var w in Wheels) w.wheelCollider.brakeTorque = b;
    }

    public override void OnFrame()
    {
        if (externalInput) return;
        if (!canControl)
        {
            throttleInput = 0;
            steerInput = 0;
            return;
        }
        ReadPlayer();
    }

    void ReadPlayer()
    {
        // A script's pedal (the autopilot) wins; otherwise the bound keys, pad and on-screen pedals.
        float gas, back;
        if (Input.TryGetForcedAxis("Vertical", out var vertical))
        {
            gas = MathF.Max(0, vertical);
            back = MathF.Max(0, -vertical);
        }
        else
        {
            gas = InputBindings.Value(InputActions.Gas);
            back = InputBindings.Value(InputActions.Brake);
        }
        float fs = forwardSpeed;
        if (automaticGear)
        {
            // With the automatic box the back pedal brakes, then reverses from a standstill.
            if (!reverse && back > 0.1f && gas < 0.1f && fs < 3f) reverse = true;
            else if (reverse && gas > 0.1f && back < 0.1f && fs > -3f) reverse = false;
            throttleInput = reverse ? back : gas;
            brakeInput = reverse ? gas : back;
        }
        else
        {
            throttleInput = gas;
            brakeInput = back;
        }

        float s = Input.TryGetForcedAxis("Horizontal", out var forced) ? forced : PlayerSteering();
        if (MathF.Abs(s) < 0.01f)
        {
            if (useSteeringWheel) s = SteeringWheelControl.input;
            else if (useAccelerometerForSteering) s = Input.acceleration.X * 1.5f;
        }
        steerInput = Math.Clamp(s, -1f, 1f);
    }

    float keySteer;

    /// <summary>Keys ease towards full lock and back at the player's chosen speeds; a pushed stick steers directly.</summary>
    float PlayerSteering()
    {
        int dir = (InputBindings.KeyOrButtonHeld(InputActions.SteerRight) ? 1 : 0) - (InputBindings.KeyOrButtonHeld(InputActions.SteerLeft) ? 1 : 0);
        float dt = Time.deltaTime;
        if (dir != 0)
        {
            // Turning the other way passes through straight at the return speed first.
            float rate = MathF.Sign(keySteer) == -dir ? ControlSettings.KeySteerReturn.value : ControlSettings.KeySteerSpeed.value;
            keySteer = Math.Clamp(keySteer + dir * rate * dt, -1f, 1f);
        }
        else
        {
            float step = ControlSettings.KeySteerReturn.value * dt;
            keySteer = MathF.Abs(keySteer) <= step ? 0f : keySteer - MathF.Sign(keySteer) * step;
        }
        if (keySteer != 0f) return keySteer;
        return InputBindings.PadOnly(InputActions.SteerRight) - InputBindings.PadOnly(InputActions.SteerLeft);
    }

    /// <summary>
    /// Called at the start of every physics step of this car, before its inputs are used: a recorder reads them
    /// here, a replay writes them.
    /// </summary>
    [NotSceneData] public Action<CarController>? BeforeStep { get; set; }

    public override void OnPhysicsStep()
    {
        var b = body;
        if (b == null || b.body == null) return;
        BeforeStep?.Invoke(this);
        gripRule ??= GetComponent<IWheelGripOverride>();
        gripRule?.BeforeWheelGrip();
        float dt = Time.fixedDeltaTime;
        float kmh = speed;

        // Steering eases towards the asked angle, less of it at speed.
        float target = Math.Clamp(steerInput, -1f, 1f);
        steer += Math.Clamp(target - steer, -steeringSpeed * dt, steeringSpeed * dt);
        float lockAngle = steerAngle + (highspeedsteerAngle - steerAngle) * Math.Clamp(kmh / MathF.Max(1f, highspeedsteerAngleAtspeed), 0f, 1f);
        if (FrontLeftWheel != null) FrontLeftWheel.wheelCollider.steerAngle = steer * lockAngle;
        if (FrontRightWheel != null) FrontRightWheel.wheelCollider.steerAngle = steer * lockAngle;

        Gearbox(dt);
        Drive(kmh);

        float brake = MathF.Max(0, brakeInput) * brakeTorque;
        // Above the top speed (the limit was lowered, or the car runs downhill) the engine holds it back.
        float limit = reverse ? MathF.Min(maxspeed, maxReverseSpeed) : maxspeed;
        if (kmh > limit + 1f) brake += 0.25f * engineTorque * Ratio * finalDrive * MathF.Min(1f, (kmh - limit - 1f) / 10f);
        if (holdWhenIdle && !pulled && throttleInput < 0.05f)
            brake = kmh < holdBelowKmh ? MathF.Max(brake, brakeTorque) : brake + EngineBrakeShare * engineTorque * Ratio * finalDrive;
        foreach (var w in Wheels)
        {
            w.wheelCollider.brakeTorque = MathF.Max(brake, w.heldBrakeTorque);
            w.ApplyGrip();
        }

        var v = b.velocity;
        float sp = v.Length();
        if (sp > 0.01f && airDrag > 0) b.AddForce(-v * sp * airDrag);
    }

    /// <summary>The controller and its four wheels between two steps, to put them back exactly as they were.</summary>
    public sealed class ControllerState
    {
        internal float steer, shiftTimer, engineRpm, torque, top;
        internal int shiftTarget, gear;
        internal bool reverse, changing, diffLock, automatic, pulled;
        internal readonly List<(CarWheel wheel, WheelCollider.WheelState state)> wheels = new();
    }

    public ControllerState CaptureState()
    {
        var s = new ControllerState
        {
            steer = steer, shiftTimer = shiftTimer, engineRpm = engineRpm, torque = engineTorque, top = maxspeed,
            shiftTarget = shiftTarget, gear = currentGear, reverse = reverse, changing = changingGear,
            diffLock = diffLock, automatic = automaticGear, pulled = pulled,
        };
        foreach (var w in Wheels) s.wheels.Add((w, w.wheelCollider.CaptureState()));
        return s;
    }

    public void RestoreState(ControllerState s)
    {
        // The pedals and steering stay as the driver holds them now.
        (steer, shiftTimer, engineRpm) = (s.steer, s.shiftTimer, s.engineRpm);
        (engineTorque, maxspeed) = (s.torque, s.top);
        (shiftTarget, currentGear, reverse, changingGear) = (s.shiftTarget, s.gear, s.reverse, s.changing);
        (diffLock, automaticGear, pulled) = (s.diffLock, s.automatic, s.pulled);
        foreach (var (w, state) in s.wheels)
            if (!w.destroyed) w.wheelCollider.RestoreState(state);
    }

    // Of the engine's drive at the wheels, what it holds back with the throttle shut.
    const float EngineBrakeShare = 0.08f;

    float Ratio => reverse ? reverseRatio : gearRatios.Length == 0 ? 1f : gearRatios[Math.Clamp(currentGear, 0, gearRatios.Length - 1)];

    void Gearbox(float dt)
    {
        float wheelRpm = 0; int n = 0;
        foreach (var w in Wheels) { wheelRpm += MathF.Abs(w.wheelCollider.rpm); n++; }
        if (n > 0) wheelRpm /= n;
        if (gearRatios.Length > 0) currentGear = Math.Clamp(currentGear, 0, gearRatios.Length - 1);
        engineRpm = MathF.Max(minEngineRPM, wheelRpm * Ratio * finalDrive);

        if (changingGear)
        {
            shiftTimer -= dt;
            if (shiftTimer <= 0)
            {
                currentGear = shiftTarget;
                changingGear = false;
            }
            return;
        }
        if (!automaticGear || reverse || gearRatios.Length < 2) return;
        float rpm = wheelRpm * gearRatios[currentGear] * finalDrive;
        if (rpm > maxEngineRPM * 0.9f && currentGear < gearRatios.Length - 1 && throttleInput > 0.05f) Shift(currentGear + 1);
        else if (currentGear > 0 && rpm < maxEngineRPM * 0.35f) Shift(currentGear - 1);
    }

    void Shift(int gear)
    {
        shiftTarget = gear;
        shiftTimer = gearShiftingDelay;
        changingGear = true;
    }

    void Drive(float kmh)
    {
        float limit = reverse ? MathF.Min(maxspeed, maxReverseSpeed) : maxspeed;
        float rpm = engineRpm;
        bool cut = changingGear || kmh >= limit || rpm >= maxEngineRPM;
        float total = cut ? 0f : MathF.Max(0, engineTorque) * Math.Clamp(powerFactor, 0f, 1f) * Math.Clamp(throttleInput, 0f, 1f) * Ratio * finalDrive;
        if (reverse) total = -total;
        var fl = FrontLeftWheel?.wheelCollider; var fr = FrontRightWheel?.wheelCollider;
        var rl = RearLeftWheel?.wheelCollider; var rr = RearRightWheel?.wheelCollider;
        if (diffLock)
        {
            // Locked: the torque goes to the wheels that can use it.
            float cap = Cap(fl) + Cap(fr) + Cap(rl) + Cap(rr);
            float use = MathF.Min(MathF.Abs(total), cap);
            SetLocked(fl, total, use, cap); SetLocked(fr, total, use, cap);
            SetLocked(rl, total, use, cap); SetLocked(rr, total, use, cap);
        }
        else
        {
            // Open: half to each axle, and on an axle both wheels get no more than the weaker one can hold.
            SetAxle(fl, fr, total * 0.5f);
            SetAxle(rl, rr, total * 0.5f);
        }
    }

    static float Cap(WheelCollider? w) => w == null ? 0f : w.tractionTorque;

    static void SetLocked(WheelCollider? w, float total, float use, float cap)
    {
        if (w == null) return;
        w.motorTorque = cap > 1e-3f ? MathF.Sign(total) * use * Cap(w) / cap : total * 0.25f;
    }

    static void SetAxle(WheelCollider? a, WheelCollider? b, float axle)
    {
        float half = axle * 0.5f;
        if (a == null || b == null)
        {
            if (a != null) a.motorTorque = axle;
            if (b != null) b.motorTorque = axle;
            return;
        }
        float weak = MathF.Min(Cap(a), Cap(b));
        // A wheel in the air spins freely and takes the axle's drive with it.
        float each = MathF.Abs(half) <= weak ? half : MathF.Sign(half) * MathF.Max(weak, 0f);
        if (!a.isGrounded && !b.isGrounded) each = half;
        a.motorTorque = each;
        b.motorTorque = each;
    }
}

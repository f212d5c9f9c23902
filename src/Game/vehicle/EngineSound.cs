using TaigaEngine;

/// <summary>
/// The player's engine, made as it runs (<see cref="EngineSynth"/>). What it is told eases the way an engine does:
/// the revs climb and fall at an engine's pace, stay with the road speed while the car rolls in gear (braking or
/// coasting), flare with the throttle when the wheels cannot turn (mud, a standing start), and never run to the
/// limiter on a coasting downshift.
/// </summary>
public class EngineSound : Component
{
    [Required] public SoundSource? source;
    /// <summary>How far the revs climb with the throttle while the wheels hold them down, as a share of the range.</summary>
    public float flare = 0.42f;
    /// <summary>Revs a second the engine gains and loses at most.</summary>
    public float riseRate = 3200f, fallRate = 2200f;
    /// <summary>Off the throttle the sound stays this share of the range below the limiter.</summary>
    public float coastCeiling = 0.9f;
    public float idleVolume = 0.55f, fullVolume = 0.85f;
    [NotSceneData] public CarController? car;

    /// <summary>The voice the source plays; tests render it.</summary>
    public EngineSynth synth { get; } = new();

    /// <summary>The revs, throttle and load the sound was last given.</summary>
    public float rpm { get; private set; }
    public float throttle { get; private set; }
    public float load { get; private set; }

    float lastSpeed;
    bool started;

    /// <summary>Rides on the car from now on, so it is heard from where the car is.</summary>
    public void Attach(CarController vehicle)
    {
        car = vehicle;
        transform.SetParent(vehicle.transform, false);
        transform.localPosition = System.Numerics.Vector3.Zero;
    }

    public override void OnFrame()
    {
        if (source == null || car == null || !car.Alive) return;
        // Frozen time (pause, win and lose screens) silences the engine; the voice fades rather than cuts.
        if (Time.timeScale <= 0f)
        {
            if (source.isPlaying) source.Stop();
            return;
        }
        float dt = Math.Clamp(Time.deltaTime, 1e-4f, 0.1f);
        Follow(car, dt);
        synth.rpm = rpm;
        synth.throttle = throttle;
        synth.load = load;
        source.volume = idleVolume + (fullVolume - idleVolume) * Math.Max(throttle, 0.6f * load);
        if (source.synth != synth || !source.isPlaying)
        {
            source.clip = null;
            source.synth = synth;
            source.Play();
        }
    }

    void Follow(CarController c, float dt)
    {
        float min = c.minEngineRPM, max = Math.Max(min + 1f, c.maxEngineRPM), span = max - min;
        float pedal = Math.Clamp(Math.Abs(c.throttleInput), 0f, 1f);
        float kmh = Math.Abs(c.forwardSpeed);

        // The revs the road speed turns the engine at in the gear being taken (wheels locked under the brakes
        // still roll at the car's speed to the ear).
        float wheelRadius = 0.4f;
        foreach (var w in c.Wheels) { wheelRadius = w.wheelCollider.radius; break; }
        float ratio = c.reverse ? c.reverseRatio : c.gearRatios.Length == 0 ? 1f : c.gearRatios[Math.Clamp(c.nextGear, 0, c.gearRatios.Length - 1)];
        float roadRpm = kmh / 3.6f / Math.Max(0.05f, wheelRadius) * 60f / MathF.Tau * ratio * c.finalDrive;
        float target = Math.Max(c.engineRPM, roadRpm);
        // Held down by mud or a standing start, the engine still climbs with the pedal.
        target = Math.Max(target, min + flare * span * pedal);
        if (pedal < 0.05f) target = Math.Min(target, min + coastCeiling * span);
        target = Math.Clamp(target, min, max);

        if (!started) { rpm = target; lastSpeed = kmh; started = true; }
        rpm += Math.Clamp(target - rpm, -fallRate * dt, riseRate * dt);

        // Load: the pedal, more of it when the car is not gaining speed for it (mud, a climb), none coasting.
        float gain = (kmh - lastSpeed) / dt;
        lastSpeed = kmh;
        float struggle = Math.Clamp(1f - gain / 12f, 0f, 1f);
        float loadTarget = pedal * (0.45f + 0.55f * struggle);
        float ease = 1f - MathF.Exp(-dt / 0.15f);
        load += (loadTarget - load) * ease;
        throttle += (pedal - throttle) * (1f - MathF.Exp(-dt / 0.08f));
    }
}

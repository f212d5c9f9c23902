using TaigaEngine;

/// <summary>The player's engine: a looped note whose pitch follows the engine speed and whose loudness follows the throttle.</summary>
public class EngineSound : Component
{
    [Required] public SoundSource? source;
    public float idlePitch = 0.7f;
    public float topPitch = 1.9f;
    public float idleVolume = 0.3f;
    public float fullVolume = 0.8f;
    [NotSceneData] public CarController? car;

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
        // Frozen time (pause, win and lose screens) silences the engine.
        if (Time.timeScale <= 0f)
        {
            if (source.isPlaying) source.Stop();
            return;
        }
        float span = Math.Max(1f, car.maxEngineRPM - car.minEngineRPM);
        float rpm = Math.Clamp((car.engineRPM - car.minEngineRPM) / span, 0f, 1f);
        float throttle = Math.Clamp(Math.Abs(car.throttleInput), 0f, 1f);
        source.pitch = idlePitch + (topPitch - idlePitch) * rpm;
        source.volume = idleVolume + (fullVolume - idleVolume) * throttle;
        if (!source.isPlaying)
        {
            source.loop = true;
            source.Play();
        }
    }
}

using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Emits small camera-facing squares (mud spray, splashes, exhaust) from its object along its forward within a
/// cone. Simulated in game time in plain code; the window host only draws the live particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public float startSpeed = 5f;
    public float startSize = 0.3f;
    public float startLifetime = 1f;
    public Color color = Color.white;
    /// <summary>Half-angle in degrees of the cone particles leave in.</summary>
    public float spreadAngle = 25f;
    /// <summary>Multiplies gravity (9.81 m/s² down).</summary>
    public float gravityModifier;
    public int maxParticles = 500;
    public bool playOnAwake = true;
    /// <summary>Keeps emitting after <see cref="duration"/> seconds; otherwise stops then.</summary>
    public bool loop = true;
    public float duration = 5f;
    /// <summary>Particles fade out over their life.</summary>
    public bool fadeOut = true;
    public int randomSeed;

    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float size;
        public float age;
        public float lifetime;
        public Color color;
    }

    readonly List<Particle> particles = new();
    Random random = new(0);
    bool _emitting;
    float emitDebt;
    float playedFor;

    public bool emitting => _emitting;
    /// <summary>Emitting, or still showing particles from before it stopped.</summary>
    public bool isPlaying => _emitting || particles.Count > 0;
    public bool isStopped => !isPlaying;
    public int particleCount => particles.Count;
    public IReadOnlyList<Particle> liveParticles => particles;

    public override void OnCreate() => random = new Random(randomSeed);

    internal static DrawList<ParticleSystem> enabledSystems => Runtime.Part(static r => r.Registry<DrawList<ParticleSystem>>());

    public override void OnEnable()
    {
        enabledSystems.Add(this);
        if (playOnAwake) Play();
    }

    public override void OnDisable()
    {
        enabledSystems.Remove(this);
        _emitting = false;
        particles.Clear();
    }

    public override void OnDestroyed() => enabledSystems.Remove(this);

    public void Play()
    {
        if (!_emitting) playedFor = 0;
        _emitting = true;
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => particles.Clear();

    /// <summary>Emits n particles at once.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && particles.Count < maxParticles; i++) particles.Add(NewParticle());
    }

    Particle NewParticle()
    {
        var t = transform;
        // A random direction inside the cone around forward.
        float a = spreadAngle * MathX.Deg2Rad * MathF.Sqrt((float)random.NextDouble());
        float turn = (float)random.NextDouble() * MathF.Tau;
        var local = new Vector3(MathF.Sin(a) * MathF.Cos(turn), MathF.Sin(a) * MathF.Sin(turn), MathF.Cos(a));
        return new Particle
        {
            position = t.position,
            velocity = Vector3.Transform(local, t.rotation) * startSpeed,
            size = startSize,
            lifetime = Math.Max(0.01f, startLifetime),
            color = color,
        };
    }

    public override void OnFrame() => Simulate(Time.deltaTime);

    /// <summary>Advances the particles by dt seconds (emitting while on).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            if (fadeOut) p.color = color.WithAlpha(color.a * (1f - p.age / p.lifetime));
            particles[i] = p;
        }
        if (!_emitting) return;
        playedFor += dt;
        emitDebt += emissionRate * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
        if (!loop && playedFor >= duration) _emitting = false;
    }
}

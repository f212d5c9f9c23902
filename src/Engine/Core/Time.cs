namespace TaigaEngine;

/// <summary>Game and real time of the running engine. The time scale is the game's pause switch.</summary>
public static class Time
{
    public const float FixedStep = 1f / 50f;
    /// <summary>At most this many physics steps catch up after a long frame.</summary>
    public const int MaxStepsPerFrame = 5;

    static RunClock Now => Runtime.Part(static r => r.clock);

    public static float timeScale
    {
        get => Now.scale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            Now.scale = value;
        }
    }

    /// <summary>Scaled seconds since start (inside a physics step: the step's time).</summary>
    public static float time { get => Now.time; internal set => Now.time = value; }
    /// <summary>Unscaled seconds since start.</summary>
    public static float realtimeSinceStartup { get => Now.realtime; internal set => Now.realtime = value; }
    public static float unscaledTime => realtimeSinceStartup;
    /// <summary>Scaled length of this frame (inside a physics step: the fixed step).</summary>
    public static float deltaTime { get => Now.delta; internal set => Now.delta = value; }
    public static float unscaledDeltaTime { get => Now.unscaledDelta; internal set => Now.unscaledDelta = value; }
    public static float fixedDeltaTime => FixedStep;
    public static float fixedTime { get => Now.fixedTime; internal set => Now.fixedTime = value; }
    public static int frameCount { get => Now.frames; internal set => Now.frames = value; }
    public static long physicsStepCount { get => Now.physicsSteps; internal set => Now.physicsSteps = value; }
    public static bool inPhysicsStep { get => Now.inPhysicsStep; internal set => Now.inPhysicsStep = value; }
}

/// <summary>One runtime's counters behind <see cref="Time"/>; each runtime starts with a fresh one.</summary>
internal sealed class RunClock
{
    internal float scale = 1f;
    internal float time, realtime, delta, unscaledDelta, fixedTime;
    internal int frames;
    internal long physicsSteps;
    internal bool inPhysicsStep;
}

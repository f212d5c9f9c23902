namespace TaigaEngine;

/// <summary>Game and real time of the running engine. The time scale is the game's pause switch.</summary>
public static class Time
{
    public const float FixedStep = 1f / 50f;
    /// <summary>At most this many physics steps catch up after a long frame.</summary>
    public const int MaxStepsPerFrame = 5;

    static float _scale = 1f;

    public static float timeScale
    {
        get => _scale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _scale = value;
        }
    }

    /// <summary>Scaled seconds since start (inside a physics step: the step's time).</summary>
    public static float time { get; internal set; }
    /// <summary>Unscaled seconds since start.</summary>
    public static float realtimeSinceStartup { get; internal set; }
    public static float unscaledTime => realtimeSinceStartup;
    /// <summary>Scaled length of this frame (inside a physics step: the fixed step).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime => FixedStep;
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static long physicsStepCount { get; internal set; }
    public static bool inPhysicsStep { get; internal set; }

    internal static float frameDelta;

    [RunReset]
    internal static void Reset()
    {
        _scale = 1f;
        time = realtimeSinceStartup = deltaTime = unscaledDeltaTime = fixedTime = frameDelta = 0;
        frameCount = 0;
        physicsStepCount = 0;
        inPhysicsStep = false;
    }
}

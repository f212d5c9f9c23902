/// <summary>What the car was doing in one physics step, as the coach reads it.</summary>
[Flags]
public enum CoachState : byte
{
    None = 0,
    DiffLock = 1,
    LowGear = 2,
    /// <summary>A driven wheel spun with the gas held.</summary>
    Slip = 4,
    /// <summary>The car stood still with the gas held.</summary>
    Stuck = 8,
    /// <summary>The car pointed up a slope it was driving up.</summary>
    Climb = 16,
    Mud = 32,
    Snow = 64,
    Gas = 128,
}

/// <summary>
/// The states of a run, one per physics step, in a fixed amount of memory: once full, neighbouring samples are
/// merged two into one (a state seen in either counts), so a run of any length keeps its whole course at half the
/// detail.
/// </summary>
public sealed class CoachTrack
{
    /// <summary>About 22 minutes at full detail; an hour-long run is kept at a quarter of it.</summary>
    public const int DefaultCapacity = 1 << 16;

    readonly CoachState[] samples;
    readonly float rawStep;
    int count;
    // After a merge each sample stands for several steps: the steps of the one being gathered.
    CoachState gathering;
    int gathered, perSample = 1;

    public CoachTrack(float stepSeconds = 0.02f, int capacity = DefaultCapacity)
    {
        if (stepSeconds <= 0f || !float.IsFinite(stepSeconds)) throw new ArgumentOutOfRangeException(nameof(stepSeconds));
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        StepSeconds = rawStep = stepSeconds;
        samples = new CoachState[capacity & ~1];
    }

    /// <summary>Seconds of the run one sample stands for (doubles each time the track is merged).</summary>
    public float StepSeconds { get; private set; }
    public int Count => count;
    public float Seconds => count * StepSeconds + gathered * rawStep;
    public CoachState this[int i] => (uint)i < (uint)count ? samples[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>One physics step's states.</summary>
    public void Add(CoachState s)
    {
        if (gathered == 0 && count == samples.Length) Merge();
        gathering |= s;
        if (++gathered < perSample) return;
        samples[count++] = gathering;
        gathering = CoachState.None;
        gathered = 0;
    }

    /// <summary>A stretch of steps with the same states (for building tracks by hand).</summary>
    public CoachTrack Add(CoachState s, float seconds)
    {
        int n = (int)MathF.Round(seconds / StepSeconds);
        for (int i = 0; i < n; i++) Add(s);
        return this;
    }

    void Merge()
    {
        int half = count / 2;
        for (int i = 0; i < half; i++) samples[i] = samples[2 * i] | samples[2 * i + 1];
        count = half;
        StepSeconds *= 2f;
        perSample *= 2;
    }
}

/// <summary>A small, seeded noise source for sounds made on the sound device's thread (no locks, no allocation).</summary>
public struct SynthNoise
{
    uint state;

    public SynthNoise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>-1 to 1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)state * (1f / int.MaxValue);
    }

    /// <summary>0 to 1.</summary>
    public float Unit() => 0.5f + 0.5f * Next();
}

/// <summary>A resonant band-pass (peak gain 1) whose centre can move without clicks.</summary>
public struct BandPass
{
    float b0, a1, a2, x1, x2, y1, y2;

    public BandPass(float hz, float q, int rate) : this() => Tune(hz, q, rate);

    public void Tune(float hz, float q, int rate)
    {
        float w = MathF.Tau * Math.Clamp(hz, 10f, rate * 0.45f) / rate, alpha = MathF.Sin(w) / (2f * q), a0 = 1f + alpha;
        b0 = alpha / a0;
        a1 = -2f * MathF.Cos(w) / a0;
        a2 = (1f - alpha) / a0;
    }

    public float Step(float x)
    {
        float y = b0 * (x - x2) - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>A one-pole low-pass, for smoothing and soft filtering.</summary>
public struct OnePole
{
    public float value;
    float k;

    public OnePole(float hz, int rate, float start = 0f) : this()
    {
        value = start;
        Tune(hz, rate);
    }

    public void Tune(float hz, int rate) => k = 1f - MathF.Exp(-MathF.Tau * hz / rate);

    public float Step(float x) => value += (x - value) * k;
}

namespace TaigaEngine;

/// <summary>What a sound is, for the player's volume of its kind.</summary>
public enum SoundChannel { Effects, Engine, Interface, Ambience, Music }

/// <summary>
/// The player's volumes: the master and one per channel, each a slider value from 0 to 1. What a sound is played at
/// follows the ear, not the slider: every halving of a slider takes 10 dB off, so 50 % sounds about half as loud.
/// </summary>
public static class AudioMix
{
    // log2(10^(10/20)): the exponent that makes 0.5 come out at -10 dB.
    const float TaperExponent = 1.660964f;

    static SoundMix Now => Runtime.Part(static r => r.mix);

    public static float master { get => Now.master; set => Now.master = value; }

    public static float Get(SoundChannel c) => Now.channels[(int)c];

    public static void Set(SoundChannel c, float value) => Now.channels[(int)c] = Math.Clamp(value, 0f, 1f);

    /// <summary>The gain (linear, 0 to 1) for a slider value: 0 is silence, 1 is full.</summary>
    public static float Taper(float slider)
    {
        // Not a number (a damaged setting) is silence, not a fault in the mix.
        if (!(slider > 0f)) return 0f;
        return MathF.Pow(Math.Min(slider, 1f), TaperExponent);
    }

    /// <summary>The slider value that gives a gain: the way back from <see cref="Taper"/>.</summary>
    public static float SliderFor(float gain)
    {
        if (!float.IsFinite(gain) || gain <= 0f) return 0f;
        return MathF.Pow(Math.Min(gain, 1f), 1f / TaperExponent);
    }

    /// <summary>The gain of a channel's own slider (the master is applied once, on the whole output).</summary>
    public static float ChannelGain(SoundChannel c) => Taper(Get(c));

    /// <summary>Puts the current runtime's mix back as a fresh one has it.</summary>
    public static void Reset()
    {
        if (Runtime.HasCurrent) Runtime.Current.mix = new SoundMix();
    }
}

/// <summary>One runtime's master and channel volumes behind <see cref="AudioMix"/>; each runtime starts at full.</summary>
internal sealed class SoundMix
{
    internal float master = 1f;
    internal readonly float[] channels = [1f, 1f, 1f, 1f, 1f];
}

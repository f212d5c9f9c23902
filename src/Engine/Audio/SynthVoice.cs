namespace TaigaEngine;

/// <summary>
/// A sound made sample by sample while it plays (an engine, wind, a tune), so it never loops and never restarts.
/// Put one on a <see cref="SoundSource"/>'s <see cref="SoundSource.synth"/>. The sound device calls
/// <see cref="Render"/> from its own thread: what the game changes between calls are plain numbers the voice eases
/// towards, never something it must lock.
/// </summary>
public abstract class SynthVoice
{
    public const int SampleRate = 44100;

    /// <summary>Fills <paramref name="mono"/> with the next samples, -1 to 1.</summary>
    public abstract void Render(Span<float> mono);

    /// <summary>The next <paramref name="count"/> samples in a new array (for tests and tools).</summary>
    public float[] Render(int count)
    {
        var s = new float[count];
        Render(s);
        return s;
    }
}

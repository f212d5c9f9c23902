using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>
/// One second of each sound made as it plays, in the device's block size: they run on the sound device's thread,
/// so a second of sound must cost a small share of a second and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    readonly float[] block = new float[512];
    SynthVoice engine = null!, forest = null!, rain = null!, theme = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new EngineSynth { rpm = 2400f, throttle = 0.7f, load = 0.6f };
        forest = new AmbienceSynth(AmbienceKind.Forest);
        rain = new AmbienceSynth(AmbienceKind.Rain);
        theme = new MenuTheme();
    }

    void Second(SynthVoice v)
    {
        for (int at = 0; at < SynthVoice.SampleRate; at += block.Length) v.Render(block);
    }

    [Benchmark] public void Engine() => Second(engine);
    [Benchmark] public void Forest() => Second(forest);
    [Benchmark] public void Rain() => Second(rain);
    [Benchmark] public void Theme() => Second(theme);
}

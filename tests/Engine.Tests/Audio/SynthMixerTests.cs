/*
 * Tests the mixer of code-made voices by pulling blocks of samples from it, as an audio device
 * would, and inspecting the left channel. Run is the shared loop: the game's action, then Update,
 * then Mix, so a change made before a block can take effect in that block. The voices are a pure
 * tone, whose smoothness exposes clicks, and one that throws.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Audio;

public class SynthMixerTests
{
    sealed class Tone(float hz) : SynthVoice
    {
        /// <summary>
        /// Kept from one Render to the next so that blocks join smoothly; starting again at 0 would
        /// put a step at each block edge and fail the click test.
        /// </summary>
        double phase;
        public override void Render(Span<float> mono)
        {
            for (int i = 0; i < mono.Length; i++)
            {
                mono[i] = 0.5f * (float)Math.Sin(phase);
                phase += 2 * Math.PI * hz / SampleRate;
            }
        }
    }

    sealed class Broken : SynthVoice
    {
        public override void Render(Span<float> mono) => throw new InvalidOperationException("broken");
    }

    static SoundSource Source(SynthVoice v)
    {
        var s = new SceneObject("voice").AddComponent<SoundSource>();
        s.synth = v;
        return s;
    }

    /// <summary>Mixes blocks of the device's size, the game acting before each; the left channel.</summary>
    static List<float> Run(SynthMixer mixer, int blocks, Action<int> beforeBlock)
    {
        var left = new List<float>();
        // Two interleaved channels of 256 frames, so the left sample of frame i is at 2 * i.
        var buffer = new float[256 * 2];
        for (int b = 0; b < blocks; b++)
        {
            beforeBlock(b);
            mixer.Update();
            // The buffer is reused, so without this a block in which Mix writes nothing would
            // still hold the one before.
            Array.Clear(buffer);
            mixer.Mix(buffer, 256);
            for (int i = 0; i < 256; i++) left.Add(buffer[2 * i]);
        }
        return left;
    }

    [Fact]
    public void Start_VolumeChanges_AndStop_AreNeverASteps()
    {
        using var e = new TestEngine();
        var mixer = new SynthMixer();
        var src = Source(new Tone(440));
        var left = Run(mixer, 24, b =>
        {
            if (b == 0) mixer.Play(src);
            // The throttle's kind of change: the volume leaps between frames.
            src.volume = b % 2 == 0 ? 1f : 0.2f;
            // The fade-out has block 20 to finish in; from block 21, sample 5376, the output must
            // be exactly 0 and the voice gone from the count.
            if (b == 20) mixer.Stop(src);
        });
        // A 440 Hz tone at 0.5 moves at most 0.031 a sample; a step in volume would move far more.
        for (int i = 1; i < left.Count; i++) Assert.True(MathF.Abs(left[i] - left[i - 1]) < 0.05f, $"a step at sample {i}");
        Assert.True(MathF.Abs(left[0]) < 0.01f, "starts from silence");
        // Block 5 asks for volume 0.2, which alone would peak at 0.1, so passing 0.3 depends on
        // the block starting near full volume and sliding down.
        Assert.True(left.Skip(256 * 5).Take(256).Max() > 0.3f, "plays");
        Assert.All(left.Skip(256 * 21), v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.Count);
    }

    /// <summary>
    /// The exception must not escape from Mix or silence the tone beside it. Six blocks are mixed
    /// but one error is expected, since a dropped voice is not rendered again.
    /// </summary>
    [Fact]
    public void ABrokenVoice_IsDropped_AndSaidOnce_WhileTheOthersPlayOn()
    {
        using var e = new TestEngine();
        using var log = Log.Capture();
        var mixer = new SynthMixer();
        var good = Source(new Tone(220));
        var bad = Source(new Broken());
        var left = Run(mixer, 6, b =>
        {
            if (b == 0) { mixer.Play(good); mixer.Play(bad); }
        });
        Assert.Equal(1, mixer.Count);
        Assert.True(left.Skip(256 * 3).Max() > 0.3f);
        Assert.Single(log.Entries, l => l.Message.Contains("failed and was dropped") && l.Level == LogLevel.Error);
    }

    [Fact]
    public void ADisabledOrDestroyedSource_FadesOut_AndIsDropped()
    {
        using var e = new TestEngine();
        var mixer = new SynthMixer();
        var a = Source(new Tone(300));
        var b = Source(new Tone(500));
        // Both voices are sounding after these three blocks, so the changes below cut into live
        // sound. The mixer gets no Stop call and has to notice them itself.
        Run(mixer, 3, n => { if (n == 0) { mixer.Play(a); mixer.Play(b); } });
        a.enabled = false;
        SceneObject.DestroyImmediate(b.sceneObject);
        var left = Run(mixer, 3, _ => { });
        Assert.Equal(0, mixer.Count);
        // The first block is left out because the fade happens there; after it, silence must be
        // exact.
        Assert.All(left.Skip(256), v => Assert.Equal(0f, v));
    }
}

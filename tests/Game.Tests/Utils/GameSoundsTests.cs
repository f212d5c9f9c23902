using TaigaEngine;
using Xunit;

namespace Game.Tests.Utils;

public class GameSoundsTests
{
    [Fact]
    public void EveryGameSound_IsMadeInCode_AtItsLength_AndNotSilent()
    {
        using var g = new TestGame();
        Assert.NotEmpty(GameSounds.Names);
        foreach (var name in GameSounds.Names)
        {
            var clip = new SoundClip("Sounds/" + name);
            var s = clip.GetSamples()!;
            Assert.True(clip.exists, name);
            Assert.Equal(clip.length * SoundSynth.SampleRate, s.Length, 1f);
            Assert.True(s.Max(MathF.Abs) > 0.05f, name + " is silent");
            Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        }
    }

    [Fact]
    public void PunctureHiss_IsBrightNoise_LoudAtTheBurst_ThenFading()
    {
        using var g = new TestGame();
        var s = new SoundClip("Sounds/puncture").GetSamples()!;
        int quarter = s.Length / 4;
        static float Rms(ReadOnlySpan<float> x)
        {
            double sum = 0;
            foreach (var v in x) sum += v * v;
            return (float)Math.Sqrt(sum / x.Length);
        }
        // Air, not a tone or a thud: the wave changes sign most samples apart (a low sound would rarely).
        int crossings = 0;
        for (int i = 1; i < s.Length; i++) if (MathF.Sign(s[i]) != MathF.Sign(s[i - 1])) crossings++;
        Assert.True(crossings > s.Length / 4, $"{crossings} sign changes in {s.Length} samples");
        float first = Rms(s.AsSpan(quarter / 4, quarter)), last = Rms(s.AsSpan(3 * quarter, quarter));
        Assert.True(first > 2.5f * last, $"burst {first}, tail {last}");
        Assert.True(last > 0.01f, "the hiss stops dead");
    }
}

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
            // Length in seconds times the sample rate gives the expected count, with one sample
            // allowed for rounding.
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

    [Fact]
    public void TrailerRattle_IsAFewKnocks_DyingAway()
    {
        using var g = new TestGame();
        var s = new SoundClip("Sounds/" + GameSounds.TrailerRattle).GetSamples()!;
        // The loudness of each 10 ms, and the knocks: windows louder than both neighbours and a third of the loudest.
        int w = SoundSynth.SampleRate / 100;
        var loud = Enumerable.Range(0, s.Length / w).Select(i => s.Skip(i * w).Take(w).Max(MathF.Abs)).ToArray();
        float peak = loud.Max();
        int knocks = Enumerable.Range(1, loud.Length - 2).Count(i => loud[i] > loud[i - 1] && loud[i] >= loud[i + 1] && loud[i] > peak / 3);
        Assert.InRange(knocks, 3, 6);
        Assert.True(loud[^3..].Max() < peak * 0.1f, "the rattle does not die away");
    }
}

public class CargoThudSoundTests
{
    // Rendered to samples: a thud is a low knock that dies away at once, not a tone, a tick or a hiss.
    [Fact]
    public void CargoThud_IsLowAndShort()
    {
        using var g = new TestGame();
        var s = new SoundClip("Sounds/" + GameSounds.CargoThud).GetSamples()!;
        int rate = SoundSynth.SampleRate;
        float Peak(int from, int to) => s.Skip(from).Take(to - from).Max(MathF.Abs);
        int tenth = rate / 10;
        Assert.True(Peak(0, rate / 50) > 0.4f, "no knock at the start");
        Assert.True(Peak(s.Length - s.Length / 5, s.Length) < 0.05f, "it rings on");
        // Sign changes in the first tenth of a second: a thud's pitch stays under about 200 Hz.
        int crossings = 0;
        for (int i = 1; i < tenth; i++)
            if (MathF.Sign(s[i]) != MathF.Sign(s[i - 1]) && s[i] != 0f) crossings++;
        Assert.InRange(crossings, 4, 2 * 200 / 10);
    }
}

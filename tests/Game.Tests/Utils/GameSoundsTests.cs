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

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

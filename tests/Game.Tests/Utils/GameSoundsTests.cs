/*
 * Goes through the game's sound names and checks that each clip yields audible samples within
 * range.
 */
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
}

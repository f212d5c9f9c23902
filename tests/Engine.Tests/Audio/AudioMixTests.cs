/*
 * Checks how slider positions become gains and how a source's own volume combines with its
 * channel's slider. The taper is tested alone, there and back, and then through sources in a test
 * engine. A last test plays a voice made in code and looks at the engine's state and sound log
 * instead of listening.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioMixTests
{
    /// <summary>
    /// Each halving of the slider takes off 10 dB: 0.5 gives a gain of about 0.316 and 0.25 gives
    /// 0.1. SliderFor must undo the taper to three decimals.
    /// </summary>
    [Theory]
    // slider, decibels heard
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -10f)]
    [InlineData(0.25f, -20f)]
    [InlineData(0.1f, -33.2f)]
    public void Slider_FollowsTheEar_HalfWayIsAboutHalfAsLoud(float slider, float db)
    {
        Assert.Equal(db, 20f * MathF.Log10(AudioMix.Taper(slider)), 1);
        Assert.Equal(slider, AudioMix.SliderFor(AudioMix.Taper(slider)), 3);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything, so a plain test for zero
    /// or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void NothingOrNonsense_IsSilence(float slider) => Assert.Equal(0f, AudioMix.Taper(slider));

    [Fact]
    public void ASource_IsHeardAtItsOwnVolume_OnItsChannelsSlider_AndOthersAreUntouched()
    {
        using var e = new TestEngine();
        var engine = new SceneObject("engine").AddComponent<SoundSource>();
        engine.channel = SoundChannel.Engine;
        engine.volume = 0.8f;
        var tap = new SceneObject("tap").AddComponent<SoundSource>();
        tap.channel = SoundChannel.Interface;
        AudioMix.Set(SoundChannel.Engine, 0.5f);
        // About 0.8 times 0.316, or 0.253: the two volumes multiply.
        Assert.Equal(0.8f * AudioMix.Taper(0.5f), engine.HeardVolume, 4);
        Assert.Equal(1f, tap.HeardVolume);
        AudioMix.Set(SoundChannel.Interface, 0f);
        Assert.Equal(0f, tap.HeardVolume);
    }

    [Fact]
    public void AVoiceMadeInCode_PlaysUntilStopped_WithoutADevice()
    {
        using var e = new TestEngine();
        var src = new SceneObject("air").AddComponent<SoundSource>();
        src.synth = new Hum();
        src.Play();
        // Hum has no end of its own, so after 600 steps only Stop may end it.
        e.Step(600);
        Assert.True(src.isPlaying);
        Assert.Contains(nameof(Hum), SoundLog.Started);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    sealed class Hum : SynthVoice
    {
        public override void Render(Span<float> mono) => mono.Fill(0.1f);
    }
}

using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

public class FramePacingTests
{
    [Theory]
    // Driving: the player's cap, whatever the input.
    [InlineData(60, true, false, false, false, 30f, 60)]
    [InlineData(0, true, false, false, false, 30f, 0)]
    // A paused level or a menu: full rate just after input, rest rate once left alone.
    [InlineData(60, true, false, true, false, 0.5f, 60)]
    [InlineData(60, true, false, true, false, 3f, FramePacing.RestRate)]
    [InlineData(60, true, false, false, true, 0.5f, 60)]
    [InlineData(60, true, false, false, true, 3f, FramePacing.RestRate)]
    [InlineData(0, true, false, false, true, 3f, FramePacing.RestRate)]
    // A cap below the rest rate stays.
    [InlineData(15, true, false, true, false, 3f, 15)]
    // In the background: rest rate even while the level runs and keys are held.
    [InlineData(60, false, false, false, false, 0f, FramePacing.RestRate)]
    [InlineData(0, false, false, false, false, 0f, FramePacing.RestRate)]
    // Minimised: lower still.
    [InlineData(60, false, true, false, false, 0f, FramePacing.MinimisedRate)]
    [InlineData(120, true, true, true, true, 0f, FramePacing.MinimisedRate)]
    public void Target_RestsOnlyWhenNothingMoves(int cap, bool focused, bool minimised, bool paused, bool resting, float sinceInput, int expected) =>
        Assert.Equal(expected, FramePacing.Target(cap, focused, minimised, paused, resting, sinceInput));

    // Each step: seconds from the start, input this frame, the screen still (paused or resting), seconds left alone.
    public static TheoryData<string, (double at, bool input, bool still, float alone)[]> RestCases => new()
    {
        { "driving with no input", [(0, false, false, 0), (5, false, false, 5)] },
        { "input restarts the count", [(0, false, true, 0), (3, true, true, 0), (4, false, true, 1)] },
        // The autopilot drives for a while, then a popup stops the game: it opens at full rate.
        { "a pause starts the count", [(0, false, false, 0), (10, false, true, 0), (10.5, false, true, 0.5f), (13, false, true, 3)] },
        { "leaving a pause starts it too", [(0, false, true, 0), (10, false, false, 0), (11, false, false, 1)] },
    };

    [Theory]
    [MemberData(nameof(RestCases))]
    public void RestClock_CountsFromTheLastInputOrChangeOfStillness(string _, (double at, bool input, bool still, float alone)[] steps)
    {
        var clock = new FramePacing.RestClock();
        foreach (var (at, input, still, alone) in steps) Assert.Equal(alone, clock.Seconds(at, input, still), 3);
    }

    [Theory]
    // A level driven by itself (autopilot, replay, ghost) in the background: watched, so the player's cap.
    [InlineData(60, false, false, false, false, 30f, 60)]
    [InlineData(0, false, false, false, false, 30f, 0)]
    // Focused and left alone for long: still the cap.
    [InlineData(60, true, false, false, false, 300f, 60)]
    // Once it stands still (paused, or a menu over it) it rests as any other.
    [InlineData(60, false, false, true, false, 30f, FramePacing.RestRate)]
    [InlineData(60, true, false, true, false, 3f, FramePacing.RestRate)]
    [InlineData(60, false, false, false, true, 3f, FramePacing.RestRate)]
    // Nothing of a minimised window is seen.
    [InlineData(60, true, true, false, false, 0f, FramePacing.MinimisedRate)]
    public void Target_DrivenLevel_IsNeverLeftAlone(int cap, bool focused, bool minimised, bool paused, bool resting, float sinceInput, int expected) =>
        Assert.Equal(expected, FramePacing.Target(cap, focused, minimised, paused, resting, sinceInput, driven: true));

    [Fact]
    public void Focus_LowersTheSoundInTheBackground_AndPutsItBack()
    {
        using var fx = new TestEngine();
        AudioBackend.masterVolume = 0.8f;
        var heard = new List<bool>();
        var o = new SceneObject("Ear");
        o.AddComponent<FocusEar>().heard = heard;

        FramePacing.Focus(fx.Runtime, false);
        Assert.Equal(0.8f * FramePacing.BackgroundVolume, AudioBackend.masterVolume, 4);
        // A second loss (a flicker of the window system) lowers nothing more.
        FramePacing.Focus(fx.Runtime, false);
        Assert.Equal(0.8f * FramePacing.BackgroundVolume, AudioBackend.masterVolume, 4);
        FramePacing.Focus(fx.Runtime, true);
        Assert.Equal(0.8f, AudioBackend.masterVolume, 4);
        Assert.Equal([false, false, true], heard);

        // A loudness set while away is the player's: coming back keeps it.
        FramePacing.Focus(fx.Runtime, false);
        AudioBackend.masterVolume = 0.5f;
        FramePacing.Focus(fx.Runtime, true);
        Assert.Equal(0.5f, AudioBackend.masterVolume, 4);
        AudioBackend.masterVolume = 1f;
    }

    sealed class FocusEar : Component
    {
        public List<bool> heard = new();
        public override void OnApplicationFocus(bool hasFocus) => heard.Add(hasFocus);
    }
}

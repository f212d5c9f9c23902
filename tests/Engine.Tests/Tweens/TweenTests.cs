/*
 * Checks easing curves and the tweens that use them to change scale and opacity over time. Each
 * tween test creates its target under a TestEngine, starts a tween and steps frames of 1/60
 * second, so 15 frames are a quarter of a second. Most pick a linear ease so that the value at any
 * moment can be worked out by hand. Others cover loops, pausing, killing, chaining and the loss of
 * the target.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void EveryEase_StartsAtZero_AndEndsAtOne()
    {
        // Goes through the enum itself, so a newly added ease is covered without touching this
        // test.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]          // 1 - sqrt(1 - 0.36)
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]      // overshoots past the end before settling
    [InlineData(Ease.InBack, 0.3f, -0.0802f)]      // dips below the start first
    public void Eases_BendAsNamed(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    /// <summary>
    /// The scale is the same on all axes, so a test may read any one of them.
    /// </summary>
    static Transform Box(float scale = 1f)
    {
        var o = new SceneObject("box");
        o.transform.localScale = new Vector3(scale);
        return o.transform;
    }

    [Fact]
    public void ScaleTo_ReachesTheEnd_OnTime_AndCallsBackOnce()
    {
        using var e = new TestEngine();
        var t = Box(2f);
        int done = 0;
        Tweens.ScaleTo(t, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Half of the 0.5 seconds: going from 2 to 1, the scale is at 1.5.
        e.Step(15);
        Assert.Equal(1.5f, t.localScale.X, 3);
        Assert.Equal(0, done);
        e.Step(15);
        // Compared without tolerance: the last frame must set the end value itself, not something
        // close to it.
        Assert.Equal(new Vector3(1f), t.localScale);
        Assert.Equal(1, done);
        // Frames after the end must neither call back again nor leave the tween in the active
        // list.
        e.Step(30);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f)]     // second loop, a quarter in: 1 + 0.25
    [InlineData(LoopType.Yoyo, 1.75f)]        // on the way back: 2 - 0.25
    [InlineData(LoopType.Incremental, 2.25f)] // goes on from 2 by the same change
    public void EndlessLoops_FollowTheirMode(LoopType type, float expected)
    {
        using var e = new TestEngine();
        var t = Box(1f);
        // A loop count of -1 means endless.
        var tw = Tweens.ScaleTo(t, 2f, 1f).SetEase(Ease.Linear).SetLoops(-1, type);
        e.Step(75); // 1.25 s
        Assert.Equal(expected, t.localScale.Y, 3);
        Assert.True(tw.isActive);
        e.Step(600);
        Assert.True(tw.isActive, "endless loops never complete");
    }

    [Fact]
    public void CountedYoyo_EndsWhereItStarted()
    {
        using var e = new TestEngine();
        var t = Box(1f);
        bool done = false;
        Tweens.ScaleTo(t, 3f, 0.25f).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        // Two loops of 0.25 seconds take 30 frames, and one more absorbs rounding. The callback
        // comes after the whole set, with the scale back at 1.
        e.Step(31);
        Assert.True(done);
        Assert.Equal(1f, t.localScale.X, 4);
    }

    [Fact]
    public void Unscaled_RunsWhileThePauseHoldsTheOthers()
    {
        using var e = new TestEngine();
        var real = Box(); var game = Box();
        Tweens.ScaleTo(real, 2f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Tweens.ScaleTo(game, 2f, 1f).SetEase(Ease.Linear);
        // The pause starts after both tweens exist, so the flag on the tween alone decides which
        // one moves.
        Time.timeScale = 0;
        e.Step(30);
        Assert.Equal(1.5f, real.localScale.X, 3);
        Assert.Equal(1f, game.localScale.X, 4);
    }

    [Fact]
    public void Kill_StopsWhereItIs_WithoutCallingBack_UnlessAskedToComplete()
    {
        using var e = new TestEngine();
        var t = Box();
        bool done = false;
        var tw = Tweens.ScaleTo(t, 2f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        e.Step(30);
        // Halfway through, at 1.5. Without complete, Kill neither jumps to the end nor calls back.
        tw.Kill();
        e.Step(60);
        Assert.Equal(1.5f, t.localScale.X, 3);
        Assert.False(done);
        Assert.False(tw.isActive);

        var other = Box();
        Tweens.ScaleTo(other, 0.5f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        e.Step(10);
        // Kills by target and returns how many tweens it ended. Completing an endless yoyo puts it
        // at its target value, 0.5, and not back at the start.
        Assert.Equal(1, Tweens.Kill(other, complete: true));
        Assert.True(done);
        Assert.Equal(0.5f, other.localScale.X, 4);
    }

    [Fact]
    public void FadeTo_ChangesOnlyTheOpacity_AndThenCanChainAnotherFade()
    {
        using var e = new TestEngine();
        var img = new SceneObject("splash").AddComponent<Image>();
        img.color = new TaigaEngine.Color(0.4f, 0.3f, 0.2f, 0f);
        Tween? second = null;
        // The second fade is started from within the first one's callback, so the tween system
        // must accept new tweens while it is updating.
        Tweens.FadeTo(img, 1f, 0.2f).OnComplete(() => second = Tweens.FadeTo(img, 0f, 2f).SetEase(Ease.InCirc));
        // The first fade takes 12 frames, and the 13th allows for rounding. The second has hardly
        // moved by then, so alpha still reads 1.
        e.Step(13);
        Assert.Equal(1f, img.color.a, 3);
        Assert.Equal(0.4f, img.color.r);
        Assert.NotNull(second);
        e.Step(60); // one of two seconds: in-circ has barely begun
        Assert.InRange(img.color.a, 0.85f, 0.87f); // 1 - (1 - sqrt(1 - 0.5²))
        // Together with the 60 frames before, this passes the full two seconds.
        e.Step(61);
        Assert.Equal(0f, img.color.a, 4);
    }

    [Fact]
    public void ATween_OfADestroyedObject_EndsQuietly()
    {
        using var e = new TestEngine();
        using var log = Log.Capture();
        var t = Box();
        bool done = false;
        var tw = Tweens.ScaleTo(t, 2f, 1f).OnComplete(() => done = true);
        e.Step(5);
        // The tween still has most of its second to run, so the later frames would touch a
        // destroyed transform if it were not dropped.
        SceneObject.Destroy(t.sceneObject);
        e.Step(120);
        Assert.False(tw.isActive);
        // Losing the target ends the tween but does not count as completing it.
        Assert.False(done);
        Assert.DoesNotContain(log.Entries, l => l.Level == LogLevel.Error);
    }
}

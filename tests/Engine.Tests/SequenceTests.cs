/*
 * Checks when sequences, iterators run frame by frame by a component, resume and when they end,
 * and how many physics steps a frame brings. Runner supplies the iterators and logs each stage, so
 * a test reads the log after stepping the engine to see how far a sequence got. Frames last 1/60
 * second unless a test changes DeltaTime.
 */
using System.Collections;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public class SequenceTests
{
    sealed class Runner : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// The "end" entry appears only once the wait is over, so its absence means the sequence is
        /// still waiting.
        /// </summary>
        public IEnumerator Waits(object wait, string label)
        {
            Log.Add(label + " start");
            yield return wait;
            Log.Add(label + " end");
        }

        /// <summary>
        /// Never finishes by itself, so IsDone can only come from stopping it.
        /// </summary>
        public IEnumerator Counter()
        {
            for (int i = 0; ; i++)
            {
                Log.Add("tick " + i);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Ownership of the engine passes to the caller, which must dispose it.
    /// </summary>
    static (TestEngine e, Runner r) Make()
    {
        var e = new TestEngine();
        var r = new SceneObject("r").AddComponent<Runner>();
        return (e, r);
    }

    [Theory]
    [InlineData("game", 1f, true)]
    [InlineData("game", 0f, false)]
    [InlineData("real", 1f, true)]
    [InlineData("real", 0f, true)]
    public void Seconds_CountGameOrRealTime(string kind, float scale, bool endsWithinTwoSeconds)
    {
        var (e, r) = Make();
        using var _ = e;
        Time.timeScale = scale;
        object wait = kind == "game" ? new WaitSeconds(1f) : new WaitRealSeconds(1f);
        r.StartSequence(r.Waits(wait, "w"));
        // Half a second must not be enough for a one-second wait; the 90 frames after it bring the
        // total to two seconds.
        e.Step(30);
        Assert.DoesNotContain("w end", r.Log);
        e.Step(90);
        Assert.Equal(endsWithinTwoSeconds, r.Log.Contains("w end"));
    }

    [Fact]
    public void EndOfFrameAndPhysicsStep_ResumeInTheirPhases()
    {
        var (e, r) = Make();
        using var _ = e;
        // -1 stands for "never resumed". It must become 0, showing that the end of a frame still
        // comes while physics is paused.
        int physicsAtEnd = -1;
        r.StartSequence(r.Waits(WaitPhysicsStep.Instance, "p"));
        r.StartSequence(Capture());
        IEnumerator Capture()
        {
            yield return WaitEndOfFrame.Instance;
            physicsAtEnd = (int)Time.physicsStepCount;
        }
        Time.timeScale = 0f;
        e.Step(3);
        Assert.DoesNotContain("p end", r.Log); // no physics while paused
        Assert.Equal(0, physicsAtEnd);
        Time.timeScale = 1f;
        e.Step(3);
        Assert.Contains("p end", r.Log);
    }

    [Fact]
    public void StoppedByNameOrHandle_AndEndedByDisableOrDestroy()
    {
        var (e, r) = Make();
        using var _ = e;
        var a = r.StartSequence(r.Counter());
        e.Step(2);
        // Stopping by the iterator method's name takes effect at once, without waiting for a
        // frame.
        r.StopSequence("Counter");
        Assert.True(a.IsDone);
        int ticks = r.Log.Count;
        e.Step(2);
        Assert.Equal(ticks, r.Log.Count);

        var b = r.StartSequence(r.Counter());
        r.StopSequence(b);
        Assert.True(b.IsDone);

        var c = r.StartSequence(r.Counter());
        r.enabled = false;
        Assert.True(c.IsDone);
        r.enabled = true;
        var d = r.StartSequence(r.Counter());
        SceneObject.Destroy(r.sceneObject);
        // Destruction is given a frame to take effect, unlike disabling, which ends the sequence
        // immediately.
        e.Step();
        Assert.True(d.IsDone);
    }

    [Fact]
    public void PhysicsSteps_Are50PerGameSecond_AndBoundedAfterALongFrame()
    {
        using var e = new TestEngine();
        e.Step(60);
        // One step either way is allowed, as 50 steps do not divide evenly over 60 frames.
        Assert.InRange(Time.physicsStepCount, 49, 51);
        Time.timeScale = 0.5f;
        long before = Time.physicsStepCount;
        e.Step(60);
        Assert.InRange(Time.physicsStepCount - before, 24, 26);
        Time.timeScale = 1f;
        before = Time.physicsStepCount;
        // Three seconds at 50 a second would ask for 150 steps in one frame, but the count stops
        // at MaxStepsPerFrame.
        e.Host.DeltaTime = 3f; // a stall
        e.Step();
        Assert.Equal(Time.MaxStepsPerFrame, Time.physicsStepCount - before);
    }
}

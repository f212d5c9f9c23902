/*
 * Counts how often RunOnState calls RunMethod for each RunType, using a subclass that only counts.
 * The object is switched on after the component is added, then frames are run.
 */
using TaigaEngine;
using Tarn.Utils;
using Xunit;

namespace Game.Tests.Utils;

public class CountingRun : RunOnState
{
    public int runs;
    public override void RunMethod() => runs++;
}

public class RunOnStateTests
{
    [Theory]
    [InlineData(RunOnState.RunType.None, 0)]
    [InlineData(RunOnState.RunType.WhenCreated, 1)]
    [InlineData(RunOnState.RunType.WhenActivated, 2)]
    [InlineData(RunOnState.RunType.BeforeFirstFrame, 1)]
    [InlineData(RunOnState.RunType.EveryFrame, 60)]
    [InlineData(RunOnState.RunType.EveryPhysicsStep, 50)]
    [InlineData(RunOnState.RunType.Periodically, 3)] // before the first frame, then at 1 s and 2 s
    public void RunsAtTheChosenMoment(RunOnState.RunType type, int expected)
    {
        using var g = new TestGame();
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = (CountingRun)o.AddComponent(new CountingRun { Run = type, RunFrequency = 1f });
        o.SetActive(true);
        g.Step(60);
        // The first activation above gave one run, and switching off and on gives the second.
        if (type == RunOnState.RunType.WhenActivated) { o.SetActive(false); o.SetActive(true); }
        if (type == RunOnState.RunType.Periodically) g.Step(61);
        // Per-frame and physics counts may fall one short at the start; the others must match
        // exactly.
        Assert.InRange(r.runs, expected - (expected >= 50 ? 1 : 0), expected);
    }
}

/*
 * Lets a subclass put its work in RunMethod and have scene data choose when it runs. Each engine
 * callback compares Run with its own moment and calls RunMethod on a match; None matches nothing.
 * A subclass that overrides one of these callbacks must call the base, or that moment stops
 * working.
 */
using System.Collections;
using TaigaEngine;

namespace Tarn.Utils;

/// <summary>Runs <see cref="RunMethod"/> at the moment chosen in scene data.</summary>
public abstract class RunOnState : Component
{
    public enum RunType
    {
        None = 0,
        WhenCreated = 1,
        WhenActivated = 2,
        BeforeFirstFrame = 3,
        EveryFrame = 4,
        EveryPhysicsStep = 5,
        Periodically = 100,
    }

    public RunType Run = RunType.None;
    /// <summary>
    /// Seconds to wait between periodic runs, not runs per second: 0.5 gives about two a second.
    /// </summary>
    public float RunFrequency = 1f;

    public override void OnCreate()
    {
        if (Run == RunType.WhenCreated) RunMethod();
    }

    public override void OnEnable()
    {
        if (Run == RunType.WhenActivated) RunMethod();
    }

    public override void OnFirstFrame()
    {
        if (Run == RunType.Periodically) StartSequence(Periodic());
        else if (Run == RunType.BeforeFirstFrame) RunMethod();
    }

    public override void OnFrame()
    {
        if (Run == RunType.EveryFrame) RunMethod();
    }

    public override void OnPhysicsStep()
    {
        if (Run == RunType.EveryPhysicsStep) RunMethod();
    }

    /// <summary>
    /// Runs before it waits, and reads RunFrequency anew each round. Run is checked just once,
    /// before the start, so changing it later does not end the loop.
    /// </summary>
    IEnumerator Periodic()
    {
        while (true)
        {
            RunMethod();
            yield return new WaitSeconds(RunFrequency);
        }
    }

    public virtual void RunMethod() { }
}

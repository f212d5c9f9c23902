using System.Collections;

namespace TaigaEngine;

/// <summary>What a timed sequence may yield to wait.</summary>
public abstract class SequenceWait
{
    internal abstract bool Ready(SequenceWake phase);
    internal virtual void Begin() { }
}

/// <summary>Waits seconds of scaled game time (never ends while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : SequenceWait
{
    float until;
    public float Seconds { get; } = seconds;
    internal override void Begin() => until = Time.time + Seconds;
    internal override bool Ready(SequenceWake phase) => phase == SequenceWake.Frame && Time.time >= until - 1e-5f;
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : SequenceWait
{
    float until;
    public float Seconds { get; } = seconds;
    internal override void Begin() => until = Time.realtimeSinceStartup + Seconds;
    internal override bool Ready(SequenceWake phase) => phase == SequenceWake.Frame && Time.realtimeSinceStartup >= until - 1e-5f;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame : SequenceWait
{
    public static readonly WaitEndOfFrame Instance = new();
    internal override bool Ready(SequenceWake phase) => phase == SequenceWake.EndOfFrame;
}

/// <summary>Resumes in the next physics step.</summary>
public sealed class WaitPhysicsStep : SequenceWait
{
    public static readonly WaitPhysicsStep Instance = new();
    internal override bool Ready(SequenceWake phase) => phase == SequenceWake.PhysicsStep;
}

/// <summary>Resumes in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : SequenceWait
{
    internal override bool Ready(SequenceWake phase) => phase == SequenceWake.Frame && condition();
}

internal enum SequenceWake { Start, PhysicsStep, Frame, EndOfFrame }

/// <summary>A running timed sequence (an iterator) owned by a component.</summary>
public sealed class TimedSequence
{
    readonly Stack<IEnumerator> stack = new();
    object? waiting;
    int startedFrame;
    public Component Owner { get; }
    public string Name { get; }
    public bool IsDone { get; private set; }

    internal TimedSequence(Component owner, IEnumerator routine, string name)
    {
        Owner = owner;
        Name = name;
        stack.Push(routine);
        startedFrame = Time.frameCount;
    }

    /// <summary>The iterator method's name, from the compiler's class name ("&lt;Name&gt;d__3").</summary>
    internal static string NameOf(IEnumerator routine)
    {
        var n = routine.GetType().Name;
        int a = n.IndexOf('<', StringComparison.Ordinal), b = n.IndexOf('>', StringComparison.Ordinal);
        return a >= 0 && b > a ? n.Substring(a + 1, b - a - 1) : n;
    }

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        waiting = null;
    }

    internal bool WantsPhase(SequenceWake phase)
    {
        if (IsDone) return false;
        return waiting switch
        {
            null => phase == SequenceWake.Frame && Time.frameCount > startedFrame,
            SequenceWait w => w.Ready(phase),
            TimedSequence other => phase == SequenceWake.Frame && other.IsDone,
            SceneLoad op => phase == SequenceWake.Frame && op.isDone,
            _ => phase == SequenceWake.Frame,
        };
    }

    /// <summary>Runs the iterator to its next wait.</summary>
    internal void Advance(SequenceWake phase)
    {
        if (IsDone) return;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Sequence {Name} on {Owner} failed");
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!more)
            {
                stack.Pop();
                continue;
            }
            var cur = top.Current;
            if (cur is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            waiting = cur;
            startedFrame = Time.frameCount;
            if (cur is SequenceWait w) w.Begin();
            return;
        }
        Finish();
    }
}

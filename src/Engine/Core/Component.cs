namespace TaigaEngine;

/// <summary>
/// Base of everything attached to a scene object. Moments are called by the runtime in this order each frame:
/// created, enabled, before first frame, physics steps (with trigger reports), frame, after frame, end of frame;
/// disabled and destroyed come when the object turns inactive or at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool created;
    internal int liveIndex = -1;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal bool destroyPending;
    bool _enabled = true;
    internal readonly List<TimedSequence> sequences = new();

    public SceneObject sceneObject => owner ?? throw new InvalidOperationException("Component is not attached to a scene object");
    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }

    /// <summary>Whether the component takes part in frames. Transforms are always enabled.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            owner?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => !destroyed && _enabled && owner != null && owner.activeInHierarchy;

    /// <summary>False once destroyed (or its object destroyed); a destroyed component compares equal to null.</summary>
    public bool Alive => !destroyed && owner != null && !owner.destroyed;

    // Moments; all are optional.
    public virtual void OnCreate() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnFirstFrame() { }
    public virtual void OnFrame() { }
    public virtual void OnAfterFrame() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnDestroyed() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collider other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }

    // Which per-frame moments a class overrides, so the runtime skips the rest.
    internal readonly MomentMask moments;

    protected Component()
    {
        moments = MomentMasks.For(GetType());
    }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => sceneObject.tag == t;

    /// <summary>Starts a timed sequence on this component. Its name is the iterator method's name unless given.</summary>
    public TimedSequence StartSequence(System.Collections.IEnumerator routine, string? sequenceName = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new TimedSequence(this, routine, sequenceName ?? TimedSequence.NameOf(routine));
        if (!isActiveAndEnabled)
        {
            Log.Warning("Sequence {0} not started: {1} on {2} is inactive", seq.Name, GetType().Name, owner?.name ?? "?");
            seq.Finish();
            return seq;
        }
        sequences.Add(seq);
        seq.Advance(SequenceWake.Start);
        return seq;
    }

    public void StopSequence(TimedSequence? seq)
    {
        if (seq == null) return;
        seq.Finish();
        sequences.Remove(seq);
    }

    public void StopSequence(string sequenceName)
    {
        foreach (var s in sequences.ToArray())
            if (s.Name == sequenceName) StopSequence(s);
    }

    public void StopAllSequences()
    {
        foreach (var s in sequences.ToArray()) s.Finish();
        sequences.Clear();
    }

    /// <summary>Calls a method of this component after a delay in game seconds.</summary>
    public void Invoke(Action action, float seconds) => StartSequence(InvokeAfter(action, seconds), "Invoke");

    static System.Collections.IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && !Alive);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static bool operator ==(Component? a, Component? b)
    {
        bool aGone = a is null || !a.Alive, bGone = b is null || !b.Alive;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public static implicit operator bool(Component? c) => c is not null && c.Alive;

    public override string ToString() => $"{owner?.name ?? "?"} ({GetType().Name})";

    internal void ClearSequences()
    {
        if (sequences.Count == 0) return;
        foreach (var s in sequences) s.Finish();
        sequences.Clear();
    }
}

[Flags]
internal enum MomentMask
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    AfterFrame = 4,
    PhysicsStep = 8,
}

internal static class MomentMasks
{
    [SharedCache("which moments each component type overrides, read from the type; under the gate")]
    static readonly Dictionary<Type, MomentMask> cache = new();
    static readonly object gate = new();

    public static MomentMask For(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var m)) return m;
            m = MomentMask.None;
            if (Overrides(t, nameof(Component.OnFirstFrame))) m |= MomentMask.FirstFrame;
            if (Overrides(t, nameof(Component.OnFrame))) m |= MomentMask.Frame;
            if (Overrides(t, nameof(Component.OnAfterFrame))) m |= MomentMask.AfterFrame;
            if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= MomentMask.PhysicsStep;
            cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}

namespace TaigaEngine;

/// <summary>
/// The running engine: loaded scenes, registered components and the frame loop that hosts drive.
/// One frame: scene activation, first frames, physics steps, frame, after frame, (host draws), end of frame,
/// then deferred destruction.
/// </summary>
public sealed class Runtime
{
    static readonly Ambient<Runtime> current = new(static r => !r.shutDown);
    public static Runtime Current => current.Value ?? throw new InvalidOperationException("No engine runtime is running");
    public static bool HasCurrent => current.Value != null;

    /// <summary>This runtime's time, behind <see cref="Time"/>.</summary>
    internal readonly RunClock clock = new();
    /// <summary>This runtime's sky, light and fog, behind <see cref="RenderSettings"/>.</summary>
    internal WorldLook look = new();
    /// <summary>This runtime's volumes, behind <see cref="AudioMix"/>.</summary>
    internal SoundMix mix = new();
    /// <summary>This runtime's device and readings, behind <see cref="Input"/>.</summary>
    internal readonly InputState input = new();
    /// <summary>This runtime's pointer and focus, behind <see cref="UiInput"/>.</summary>
    internal readonly UiInputState uiInput = new();
    /// <summary>This runtime's graphics choice, behind <see cref="GraphicsQuality"/>.</summary>
    internal readonly QualityState quality = new();
    /// <summary>This runtime's window size and mode, behind <see cref="Screen"/> and <see cref="Canvas.screenSize"/>.</summary>
    internal readonly ScreenState screen = new();
    /// <summary>This runtime's frame-rate hints and lowered sound, behind <see cref="FramePacing"/>.</summary>
    internal readonly FramePacing.State pacing = new();
    /// <summary>This runtime's keys of the actions, behind <see cref="InputBindings"/>.</summary>
    internal readonly InputBindings.State bindings = new();
    /// <summary>This runtime's scene events, behind <see cref="SceneManager"/>.</summary>
    internal readonly SceneEvents sceneEvents = new();
    /// <summary>This runtime's running tweens.</summary>
    internal readonly TweenRunner tweens = new();
    /// <summary>This runtime's enabled canvases and controls, and the templates and meshes it built.</summary>
    internal readonly List<Canvas> canvases = new();
    internal readonly List<Selectable> selectables = new();
    internal readonly Dictionary<string, SceneObject> templates = new();
    internal readonly Dictionary<string, Mesh> meshes = new();
    /// <summary>The pictures, clips and merged meshes this runtime loaded: one per path or parts, for this run only.</summary>
    internal readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, (Mesh near, Mesh far)> mergedMeshes = new(StringComparer.Ordinal);
    /// <summary>The axis names this runtime's touch pads report.</summary>
    internal readonly TouchPad.Axes touchAxes = new();
    /// <summary>The clips this runtime's sources started, behind <see cref="SoundLog"/>.</summary>
    internal readonly SoundLog.Heard heard = new();
    /// <summary>What the window host hooked into this runtime: its sound device and its screen capture.</summary>
    internal AudioBackend? audio;
    internal Action<string>? capture;
    internal ContentLimits contentLimits = ContentLimits.Default;
    internal SceneLimits sceneLimits = SceneLimits.Default;
    internal EventSystem? eventSystem;
    internal SteeringWheelControl? steeringWheel;
    internal string? uiTestError;

    /// <summary>The run that made this runtime, if a run did.</summary>
    internal RunContext? run;

    // The enabled components of each kind that something looks up without walking the scene (lights, cameras, renderers).
    readonly Dictionary<Type, object> registries = new();

    /// <summary>This runtime's one registry of that kind, made when first asked for.</summary>
    internal T Registry<T>() where T : class, new()
    {
        if (!registries.TryGetValue(typeof(T), out var found)) registries[typeof(T)] = found = new T();
        return (T)found;
    }

    /// <summary>The current runtime, or null between runs.</summary>
    internal static Runtime? OrNull => current.Value;
    /// <summary>The runtime this thread or task made itself (or was handed), while it runs; null when it made none.</summary>
    internal static Runtime? OfThisFlow => current.Own;
    /// <summary>The game's single instances and per-run state, behind <see cref="RunRegistry"/>.</summary>
    internal readonly RunParts registry = new();

    /// <summary>
    /// The current runtime's part of the run's state, or a fresh one between runs: what is set on that is dropped,
    /// as the next runtime starts afresh anyway.
    /// </summary>
    internal static T Part<T>(Func<Runtime, T> of) where T : class, new() => current.Value is { } r ? of(r) : new T();
    bool shutDown;

    internal readonly List<Scene> scenes = new();
    internal readonly Scene persistent = new("KeepAcrossLoads", null) { IsLive = true };
    readonly List<Component> live = new();
    readonly List<Component> pendingStart = new();
    readonly List<SceneObject> destroyObjects = new();
    readonly List<Component> destroyComponents = new();
    bool liveDirty;
    float accumulator;

    public PhysicsWorld Physics { get; }
    public SceneManagerCore Scenes { get; }
    /// <summary>Set when something the run cannot go on without failed; hosts exit non-zero.</summary>
    public string? FatalError { get; set; }
    // Volatile: a quit may be asked for from a signal's thread.
    volatile bool quitRequested;
    public bool QuitRequested { get => quitRequested; private set => quitRequested = value; }
    public int ExitCode { get; private set; }
    /// <summary>
    /// When set, the window host steps every frame by this much game time, however long the frame really took, so
    /// a run goes frame by frame as on the headless host (recording and replaying a drive); bodies are then shown
    /// at their physics poses, not between them.
    /// </summary>
    public float? FixedFrameTime { get; set; }
    /// <summary>
    /// When set and it gives a length, that is the next frame's length instead of the host's: a watched run goes
    /// through the frames it was driven in, each as long as it was then.
    /// </summary>
    public Func<float?>? FrameTimeSource { get; set; }
    /// <summary>The game time this frame adds (its length times the time scale at its start); 0 in a paused frame.</summary>
    public float FrameScaledTime { get; private set; }
    /// <summary>Engine services' work at the start of each frame, before scene activation (input, UI pointer events).</summary>
    public event Action? BeforeFrame;
    /// <summary>Extra per-frame work of engine services (tweens), called after components' frames.</summary>
    public event Action? AfterComponentFrame;
    /// <summary>
    /// At the start of every physics step, before any component's step: the world lies between two steps, with no
    /// force of this step added yet (where a snapshot of it is taken or put back).
    /// </summary>
    public event Action? BeforePhysicsStep;
    /// <summary>Called once per frame after the after-frame moment: the host draws here.</summary>
    public event Action? Draw;
    /// <summary>Whether a host draws the frames (a window); the headless host draws nothing.</summary>
    public bool Draws => Draw != null;

    public Runtime()
    {
        current.Set(this);
        Physics = new PhysicsWorld();
        Scenes = new SceneManagerCore(this);
        AfterComponentFrame += tweens.Step;
        var first = new Scene("Untitled", null) { IsLive = true };
        scenes.Add(first);
    }

    /// <summary>The scene new objects go into: the one loaded last.</summary>
    public Scene ActiveScene => scenes.Count > 0 ? scenes[^1] : persistent;
    public IReadOnlyList<Scene> LoadedScenes => scenes;

    /// <summary>
    /// Starts the physics steps' clock afresh: the next step comes a whole step of game time from now, whatever was
    /// left over from the frames before. A recorded run and its replay start here, so their steps fall alike.
    /// </summary>
    public void RestartStepClock() => accumulator = 0f;

    public void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        QuitRequested = true;
    }

    internal void Register(Component c)
    {
        c.liveIndex = live.Count;
        live.Add(c);
        if (!c.started) pendingStart.Add(c);
    }

    internal void Unregister(Component c)
    {
        // The slot is remembered, so taking down a scene of many objects costs the same per object.
        int i = c.liveIndex;
        if (i < 0 || i >= live.Count || !ReferenceEquals(live[i], c)) i = live.IndexOf(c);
        if (i >= 0) { live[i] = null!; liveDirty = true; }
        c.liveIndex = -1;
    }

    internal void QueueDestroy(SceneObject o) => destroyObjects.Add(o);
    internal void QueueDestroy(Component c) => destroyComponents.Add(c);

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.scene_ == persistent) return;
        root.scene_?.RemoveRoot(root);
        root.ReassignScene(persistent);
        persistent.AddRoot(root);
    }

    /// <summary>Runs one frame of the given real length.</summary>
    public void Step(float unscaledDelta)
    {
        if (FrameTimeSource?.Invoke() is float given) unscaledDelta = given;
        if (!(unscaledDelta >= 0)) unscaledDelta = 0;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.realtimeSinceStartup += unscaledDelta;
        float scaled = unscaledDelta * Time.timeScale;
        FrameScaledTime = scaled;
        // Objects made as the frame begins (a scene coming in) see this frame's length, not the one before it:
        // what they do with it must not hang on how long the frame before a level took.
        Time.deltaTime = scaled;

        BeforeFrame?.Invoke();
        Scenes.Update();
        RunStarts();

        // Fixed steps from scaled time; a long frame catches up a bounded number of steps.
        accumulator += scaled;
        int steps = 0;
        Physics.ShowPhysicsPoses();
        while (accumulator >= Time.FixedStep - 1e-6f && steps < Time.MaxStepsPerFrame)
        {
            accumulator -= Time.FixedStep;
            steps++;
            PhysicsStep();
        }
        if (steps == Time.MaxStepsPerFrame && accumulator > Time.FixedStep) accumulator = 0;
        // Frame by frame (a recorded or watched run) the frame's scripts see the poses the physics made, as headless.
        if (FixedFrameTime == null) Physics.ShowDrawnPoses(accumulator / Time.FixedStep);

        Time.deltaTime = scaled;
        Time.time += scaled;
        RunStarts();
        ForEachLive(MomentMask.Frame, static c => c.OnFrame());
        ResumeSequences(SequenceWake.Frame);
        AfterComponentFrame?.Invoke();
        ForEachLive(MomentMask.AfterFrame, static c => c.OnAfterFrame());
        Draw?.Invoke();
        ResumeSequences(SequenceWake.EndOfFrame);
        FlushDestroyed();
        CompactLive();
    }

    void PhysicsStep()
    {
        Time.inPhysicsStep = true;
        Time.deltaTime = Time.FixedStep;
        Time.fixedTime += Time.FixedStep;
        Time.physicsStepCount++;
        try
        {
            if (BeforePhysicsStep is { } before)
            {
                try { before(); }
                catch (Exception e) { Log.Exception(e, "Error before a physics step"); }
            }
            ForEachLive(MomentMask.PhysicsStep, static c => c.OnPhysicsStep());
            Physics.Step(Time.FixedStep);
            ResumeSequences(SequenceWake.PhysicsStep);
        }
        finally
        {
            Time.inPhysicsStep = false;
        }
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starting may enable more components; they start in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            if ((c.moments & MomentMask.FirstFrame) != 0) Guard(c, static x => x.OnFirstFrame());
        }
        pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    void ForEachLive(MomentMask mask, Action<Component> moment)
    {
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = live[i];
            if (c is null || (c.moments & mask) == 0 || !c.started || !c.isActiveAndEnabled) continue;
            Guard(c, moment);
        }
    }

    static void Guard(Component c, Action<Component> moment)
    {
        try { moment(c); }
        catch (Exception e)
        {
            // An error ends the call it happened in, not the game.
            Log.Exception(e, "Error in " + c);
        }
    }

    void ResumeSequences(SequenceWake phase)
    {
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = live[i];
            if (c is null || c.sequences.Count == 0 || !c.isActiveAndEnabled) continue;
            var seqs = c.sequences;
            for (int k = 0; k < seqs.Count; k++)
            {
                var s = seqs[k];
                if (s.WantsPhase(phase)) s.Advance(phase);
            }
            seqs.RemoveAll(static s => s.IsDone);
        }
    }

    internal void FlushDestroyed()
    {
        while (destroyComponents.Count > 0 || destroyObjects.Count > 0)
        {
            var comps = destroyComponents.ToArray();
            destroyComponents.Clear();
            foreach (var c in comps)
                if (!c.destroyed) Guard(c, SceneObject.DestroyComponentNow);
            var objs = destroyObjects.ToArray();
            destroyObjects.Clear();
            foreach (var o in objs) o.DestroyNow();
        }
    }

    void CompactLive()
    {
        if (!liveDirty) return;
        live.RemoveAll(static c => c is null);
        for (int i = 0; i < live.Count; i++) live[i].liveIndex = i;
        liveDirty = false;
    }

    // Application moments, sent to every live component.
    public void SendPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));
    public void SendFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));
    public void SendQuit() => Broadcast(static c => c.OnApplicationQuit());

    void Broadcast(Action<Component> a)
    {
        foreach (var c in live.ToArray())
            if (c is not null && c.isActiveAndEnabled) Guard(c, a);
    }

    /// <summary>Objects of the loaded scenes (persistent last) in hierarchy order.</summary>
    internal IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var s in scenes)
            foreach (var o in Walk(s.roots.ToArray(), includeInactive)) yield return o;
        foreach (var o in Walk(persistent.roots.ToArray(), includeInactive)) yield return o;
    }

    static IEnumerable<SceneObject> Walk(IEnumerable<SceneObject> roots, bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        foreach (var r in roots.Reverse()) stack.Push(r);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.destroyed) continue;
            if (!includeInactive && !o.activeInHierarchy) continue;
            yield return o;
            var ch = o.transform.children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].sceneObject);
        }
    }

    internal SceneObject[] FindObjects(Func<SceneObject, bool> match) => AllObjects(false).Where(match).ToArray();

    // The finders walk the tree in place, in the order AllObjects gives: several components look up another every
    // frame, and a copy of a level's thousands of roots per look-up was most of what a frame allocated.
    /// <summary>The loaded scenes' roots, then the persistent scene's, by index (0 to the number of scenes).</summary>
    List<SceneObject> RootsAt(int i) => i < scenes.Count ? scenes[i].roots : persistent.roots;

    internal SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        for (int s = 0; s <= scenes.Count; s++)
            foreach (var o in RootsAt(s))
                if (FirstObject(o, match) is { } found) return found;
        return null;
    }

    static SceneObject? FirstObject(SceneObject o, Func<SceneObject, bool> match)
    {
        if (o.destroyed || !o.activeInHierarchy) return null;
        if (match(o)) return o;
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++)
            if (FirstObject(ch[i].sceneObject, match) is { } found) return found;
        return null;
    }

    internal T? FindComponent<T>() where T : class
    {
        for (int s = 0; s <= scenes.Count; s++)
            foreach (var o in RootsAt(s))
                if (FirstIn<T>(o) is { } t) return t;
        return null;
    }

    static T? FirstIn<T>(SceneObject o) where T : class
    {
        if (o.destroyed || !o.activeInHierarchy) return null;
        var comps = o.components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is T t && comps[k] is { destroyed: false, enabled: true }) return t;
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++)
            if (FirstIn<T>(ch[i].sceneObject) is { } found) return found;
        return null;
    }

    internal T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        for (int s = 0; s <= scenes.Count; s++)
            foreach (var o in RootsAt(s)) AddFrom(o, includeInactive, list);
        return list.ToArray();
    }

    static void AddFrom<T>(SceneObject o, bool includeInactive, List<T> list) where T : class
    {
        if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) return;
        var comps = o.components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is T t && !comps[k].destroyed && (includeInactive || comps[k].enabled)) list.Add(t);
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) AddFrom(ch[i].sceneObject, includeInactive, list);
    }

    /// <summary>Destroys every scene (quit or test teardown).</summary>
    public void Shutdown()
    {
        // Whichever thread ends it, what is taken down is this runtime's.
        using var _ = current.Use(this);
        foreach (var s in scenes.Concat([persistent]).ToArray()) s.DestroyRoots();
        FlushDestroyed();
        if (shutDown) return;
        shutDown = true;
        // The world's native buffers go with the run, not when some later runtime happens to make its own.
        Physics.Dispose();
        current.Clear(this);
    }

    // Scene replacement, used by the scene manager.
    internal void ReplaceScenes(Scene next)
    {
        foreach (var s in scenes.ToArray())
        {
            s.DestroyRoots();
            s.IsLive = false;
        }
        scenes.Clear();
        // Each scene sets its own look; one without settings must not inherit the last scene's sky and fog.
        RenderSettings.Reset();
        scenes.Add(next);
        next.IsLive = true;
        foreach (var r in next.roots.ToArray()) r.RefreshActive();
    }
}

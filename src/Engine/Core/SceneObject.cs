/*
 * Holds an object's components and carries them through their life: created once, enabled and
 * disabled as often as needed, destroyed once. Changes to the active flag run down the hierarchy
 * through RefreshActive, which calls Wake or Sleep on the components, and these register them with
 * the runtime or take them out. Destroy only queues; the runtime later calls DestroyNow or
 * DestroyComponentNow at the end of the frame. A destroyed object compares equal to null, though
 * references to it remain.
 */
namespace TaigaEngine;

/// <summary>An object in a scene: name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    internal bool activeSelf_ = true;
    /// <summary>
    /// Cached result of the own flag, the parents' flags and the scene being live. RefreshActive
    /// compares against it to find out whether anything changed.
    /// </summary>
    internal bool activeInHierarchy_;
    internal bool destroyed;
    /// <summary>
    /// Queued but not yet destroyed: the object still counts as alive until the queue is flushed,
    /// and a second Destroy is ignored.
    /// </summary>
    internal bool destroyPending;
    internal Scene? scene_;
    internal readonly List<Component> components = new();
    public readonly Transform transform;
    /// <summary>Set on template copies: the resource path they came from.</summary>
    public string? templatePath;

    public SceneObject(string name = "New Object") : this(name, Runtime.Current.ActiveScene) { }

    internal SceneObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform { owner = this };
        components.Add(transform);
        // The transform skips AddComponent, so it is marked created by hand and Wake will not call
        // OnCreate on it.
        transform.created = true;
        scene_ = scene;
        scene?.AddRoot(this);
        activeInHierarchy_ = scene != null && scene.IsLive;
    }

    public bool activeSelf => activeSelf_;
    public bool activeInHierarchy => activeInHierarchy_ && !destroyed;
    public bool Alive => !destroyed;
    public Scene? scene => scene_;

    public void SetActive(bool value)
    {
        if (activeSelf_ == value) return;
        activeSelf_ = value;
        RefreshActive();
    }

    /// <summary>
    /// A child reads its parent's cached flag, so parents have to be refreshed before their
    /// children.
    /// </summary>
    internal bool ParentActive => transform.parent == null ? scene_ != null && scene_.IsLive : transform.parent.sceneObject.activeInHierarchy_;

    internal void RefreshActive()
    {
        bool should = activeSelf_ && ParentActive && !destroyed;
        // When the result is the same, the walk ends here, since nothing below depends on anything
        // else that changed. Switching off a child of an inactive parent, for example, runs no
        // callbacks.
        if (should == activeInHierarchy_)
            return;
        activeInHierarchy_ = should;
        if (should)
        {
            // Loops over a copy, because callbacks may add or remove components.
            foreach (var c in components.ToArray()) Wake(c);
        }
        else
        {
            foreach (var c in components.ToArray()) Sleep(c);
        }
        foreach (var child in transform.children.ToArray()) child.sceneObject.RefreshActive();
    }

    /// <summary>
    /// Brings a component up: OnCreate the first time, then registration and OnEnable if it is
    /// enabled. Both flags are set before their callbacks, so a nested call does not run them
    /// twice.
    /// </summary>
    static void Wake(Component c)
    {
        if (c.destroyed) return;
        if (!c.created)
        {
            c.created = true;
            c.OnCreate();
            // OnCreate may have destroyed the component or switched its object off, and then it
            // must not be enabled.
            if (c.destroyed || c.owner == null || !c.owner.activeInHierarchy_) return;
        }
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Runtime.Current.Register(c);
            c.OnEnable();
        }
    }

    /// <summary>
    /// Undoes Wake. Checking enabledCalled pairs each OnDisable with an earlier OnEnable, so a
    /// component that was not enabled hears nothing.
    /// </summary>
    static void Sleep(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        c.ClearSequences();
        Runtime.Current.Unregister(c);
        c.OnDisable();
    }

    /// <summary>
    /// Brings one component in line with its enabled flag. On an inactive object nothing happens
    /// yet; RefreshActive wakes it when the object turns active.
    /// </summary>
    internal void RefreshComponent(Component c)
    {
        if (!activeInHierarchy_ || c.destroyed) return;
        if (c.enabled) Wake(c);
        else Sleep(c);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type.Name}"));
        return AddComponent(c);
    }

    /// <summary>Attaches a component built elsewhere (the scene loader sets its fields first).</summary>
    public Component AddComponent(Component c, bool wake = true)
    {
        if (c.owner != null) throw new InvalidOperationException("Component already attached");
        c.owner = this;
        components.Add(c);
        // With wake false the component stays dormant, so its fields and siblings can be set up
        // before OnCreate runs; WakeAll does the rest.
        if (wake && activeInHierarchy_) Wake(c);
        return c;
    }

    /// <summary>
    /// Can be called again without harm, as Wake passes over components already created and
    /// enabled.
    /// </summary>
    internal void WakeAll()
    {
        if (!activeInHierarchy_) return;
        foreach (var c in components.ToArray()) Wake(c);
    }

    /// <summary>
    /// Returns the first match in the order of attachment, disabled ones included. T may be an
    /// interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> AllComponents => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, as nothing below it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null && (includeInactive || IsEnabled(own))) return own;
        foreach (var child in transform.children)
        {
            var r = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills one shared list depth first, so an object's components come before those of its
    /// children.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t && (includeInactive || c.enabled)) list.Add(t);
        foreach (var child in transform.children) child.sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at the object itself and climbs to the root, whatever is active or enabled.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// T may be an interface, so the match is tested as an object; something that is not a
    /// Component counts as enabled.
    /// </summary>
    static bool IsEnabled(object o) => o is not Component c || c.enabled;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls the parameterless method of that name on every component that has one.</summary>
    public void SendMessage(string methodName)
    {
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            // The empty type list picks the overload without parameters, and non-public methods
            // are found too.
            var m = c.GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            m?.Invoke(c, null);
        }
    }

    // Lookups across loaded scenes
    public static SceneObject? Find(string name) => Runtime.Current.FindObject(o => o.name == name);
    /// <summary>
    /// Searches active objects only, in hierarchy order, with the persistent scene last.
    /// </summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.FindObject(o => o.tag == tag);
    public static SceneObject[] FindAllWithTag(string tag) => Runtime.Current.FindObjects(o => o.tag == tag);
    public static T? FindComponent<T>() where T : class => Runtime.Current.FindComponent<T>();
    public static T[] FindComponents<T>(bool includeInactive = false) where T : class => Runtime.Current.FindComponents<T>(includeInactive);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Runtime_Destroy();
    public static void Destroy(Component? c)
    {
        if (c is null) return;
        // An object cannot do without its transform, so destroying that destroys the whole object.
        if (c is Transform t) { Destroy(t.sceneObject); return; }
        if (c.destroyed || c.destroyPending) return;
        c.destroyPending = true;
        Runtime.Current.QueueDestroy(c);
    }

    /// <summary>Destroys at once (tests and editors; the game uses Destroy).</summary>
    public static void DestroyImmediate(SceneObject? obj) => obj?.DestroyNow();

    void Runtime_Destroy()
    {
        if (destroyed || destroyPending) return;
        destroyPending = true;
        Runtime.Current.QueueDestroy(this);
    }

    /// <summary>
    /// Children go first, then all components here are disabled before the first OnDestroyed runs,
    /// so that callback finds its siblings disabled but still attached. The object is unlinked from
    /// its parent or scene last.
    /// </summary>
    internal void DestroyNow()
    {
        if (destroyed) return;
        foreach (var child in transform.children.ToArray()) child.sceneObject.DestroyNow();
        if (activeInHierarchy_)
        {
            foreach (var c in components.ToArray()) Sleep(c);
        }
        activeInHierarchy_ = false;
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            bool wasCreated = c.created;
            // Marked before the callback, so a destroy call from inside OnDestroyed finds the work
            // already done.
            c.destroyed = true;
            // A component whose OnCreate was not run gets no OnDestroyed either.
            if (wasCreated && c is not Transform)
            {
                try { c.OnDestroyed(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        destroyed = true;
        transform.destroyed = true;
        if (transform.parent != null) transform.parent.children.Remove(transform);
        else scene_?.RemoveRoot(this);
        scene_ = null;
    }

    /// <summary>
    /// Takes one component off an object that lives on, in the same order: disable, mark,
    /// OnDestroyed, detach. Exceptions are left to the caller; the runtime's flush runs this under
    /// its guard.
    /// </summary>
    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            c.ClearSequences();
            Runtime.Current.Unregister(c);
            c.OnDisable();
        }
        c.destroyed = true;
        if (c.created) c.OnDestroyed();
        c.owner?.components.Remove(c);
    }

    /// <summary>Keeps the object (a root) alive when another scene replaces the open ones.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        // Scenes list only roots, so a child passed in takes its whole tree along.
        var root = obj.transform.root.sceneObject;
        Runtime.Current.MoveToPersistent(root);
    }

    /// <summary>Instantiates a template from a resource path; the copy is named "&lt;name&gt;(Clone)".</summary>
    public static SceneObject Instantiate(string templatePath, Transform? parent = null) =>
        Resources.Instantiate(templatePath, parent);

    /// <summary>Copies an object of the running scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        SceneCloner.Clone(original, parent);

    public override string ToString() => name;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && destroyed);
    /// <summary>
    /// Hashes by identity, so the value stays the same after destruction and sets holding the
    /// object can still find it.
    /// </summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        // Null and destroyed are treated alike, so two different destroyed objects are equal. Use
        // ReferenceEquals where identity matters.
        bool aGone = a is null || a.destroyed, bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public static implicit operator bool(SceneObject? o) => o is not null && !o.destroyed;
}

/*
 * Keeps one component for each type T, stored in RunRegistry so that it belongs to the run. The
 * Instance getter returns the stored component, else one found in the scene, else one it puts on a
 * named, templated or new object. Enabling and disabling both pass through Tell, which raises the
 * two events, also kept per run, with the new state. Quitting clears the stored reference.
 */
using System.Reflection;
using TaigaEngine;

public delegate void OnActivatedDelegate(bool enable, Type type);

/// <summary>A component with one live instance in each run, found or created on first access.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // The instance and the listeners belong to the run: a new run starts with neither.
    static T? instance { get => RunRegistry.Instance<T>(); set => RunRegistry.SetInstance(value); }

    sealed class Listeners
    {
        internal OnActivatedDelegate? onActivated;
        internal Action<bool>? OnActivated;
    }

    static Listeners Heard => RunRegistry.State<Listeners>();

    public static event OnActivatedDelegate? onActivated { add => Heard.onActivated += value; remove => Heard.onActivated -= value; }
    public static event Action<bool>? OnActivated { add => Heard.OnActivated += value; remove => Heard.OnActivated -= value; }

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = SceneObject.FindComponent<T>();
            if (instance != null)
            {
                // Counted only on an access that had to search; once an instance is stored, the
                // getter returns before this check.
                var count = SceneObject.FindComponents<T>().Length;
                if (count >= 2)
                {
                    Log.Error("Singleton: there are " + count + " of " + typeof(T).Name);
                    throw new InvalidOperationException("Too many (" + count + ") prefab singletons of type: " + typeof(T).Name);
                }
                return instance;
            }
            var name = typeof(T).FullName ?? typeof(T).Name;
            // An object already bearing the type's full name is reused before anything is made:
            // for a type Game.Hud, first "Game.Hud", then "Game.Hud(Clone)".
            var obj = SceneObject.Find(name) ?? SceneObject.Find(name + "(Clone)");
            var attr = typeof(T).GetCustomAttribute<TemplateAttribute>(true);
            if (obj == null && attr != null)
            {
                // A template that throws is logged and leaves obj null, so the fallback below
                // still yields an instance on an empty object.
                try
                {
                    obj = SceneObject.Instantiate(attr.Name.Length == 0 ? name : attr.Name);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "could not instantiate prefab even though prefab attribute was set");
                    obj = null;
                }
            }
            obj ??= new SceneObject(name);
            // The object found or instantiated may already carry the component, so adding comes
            // second.
            instance = obj.GetComponent<T>() ?? (T)obj.AddComponent(typeof(T));
            return instance;
        }
        set => instance = value;
    }

    /// <summary>
    /// Looks at the stored reference only, so asking never searches the scene or creates anything,
    /// as reading Instance can.
    /// </summary>
    public static bool IsAwake => instance != null;

    public static T Activate(SceneObject? parent)
    {
        var inst = Instance;
        inst.sceneObject.SetActive(true);
        if (parent != null) inst.transform.SetParent(parent.transform, true);
        return inst;
    }

    /// <summary>
    /// A null name leaves the parent as it is; a name not found gets a new object to serve as
    /// parent.
    /// </summary>
    public void SetParent(string? name)
    {
        if (name == null) return;
        var p = SceneObject.Find(name);
        if (p == null)
        {
            p = new SceneObject(name);
        }
        transform.SetParent(p.transform, false);
    }

    public void CloseWindowAndDestroy() => SceneObject.Destroy(sceneObject);

    public override void OnEnable() => Tell(true);

    public override void OnDisable() => Tell(false);

    static void Tell(bool enable)
    {
        var heard = Heard;
        heard.onActivated?.Invoke(enable, typeof(T));
        heard.OnActivated?.Invoke(enable);
    }

    public override void OnApplicationQuit() => instance = null;
}

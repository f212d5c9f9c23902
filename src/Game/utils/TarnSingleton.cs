/*
 * Registers the first live component of type T in OnCreate and runs GameSetup on it, while a later
 * one flags itself and destroys its object. Subclasses put their work in the GameSetup, SaveState
 * and GameDestroy hooks. A subclass that overrides OnCreate or OnDestroyed must call the base, or
 * these steps are skipped.
 */
using TaigaEngine;

namespace Tarn.Utils;

/// <summary>The first component of a type created in a run becomes its instance; later duplicates remove their object.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance { get => RunRegistry.Instance<T>(); set => RunRegistry.SetInstance(value); }
    public string TypeName { get; private set; } = "";
    public static bool IsActive => Instance != null;

    public override void OnCreate()
    {
        TypeName = typeof(T).FullName ?? typeof(T).Name;
        // OnDestroyed leaves Instance set, so the Alive test is what lets a new component replace
        // a destroyed one.
        if (Instance is null || !Instance.Alive)
        {
            Instance = (T)this;
            GameSetup();
        }
        else if (!ReferenceEquals(Instance, this))
        {
            duplicate = true;
            SceneObject.Destroy(sceneObject);
        }
    }

    bool duplicate;

    public override void OnDestroyed()
    {
        // A duplicate never ran GameSetup, so it must neither save nor tear down.
        if (duplicate || !ReferenceEquals(Instance, this)) return;
        SaveState();
        GameDestroy();
    }

    public override void OnApplicationQuit() => SaveState();
    public override void OnApplicationPause(bool paused) => SaveState();

    public virtual void GameSetup() { }
    public virtual void SaveState() { }
    public virtual void GameDestroy() { }
}

/// <summary>A <see cref="Singleton{T}"/> that survives scene loads.</summary>
public abstract class SingletonPersistant<T> : Singleton<T> where T : Singleton<T>
{
    public override void GameSetup()
    {
        SceneObject.KeepAcrossLoads(sceneObject);
        base.GameSetup();
    }
}

namespace TaigaEngine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    public string name { get; }
    /// <summary>The file it came from, for messages.</summary>
    public string? path { get; }
    internal readonly List<SceneObject> roots = new();
    // Membership beside the ordered list, so adding a root costs the same in a scene of any size.
    readonly HashSet<SceneObject> rootSet = new(ReferenceEqualityComparer.Instance);
    bool tearingDown;
    internal bool IsLive { get; set; }
    public bool isLoaded => IsLive;

    internal Scene(string name, string? path)
    {
        this.name = name;
        this.path = path;
    }

    public IReadOnlyList<SceneObject> GetRootObjects() => roots;

    internal void AddRoot(SceneObject o)
    {
        if (rootSet.Add(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (tearingDown || !rootSet.Remove(o)) return;
        // Objects are most often removed newest first; the end of the list is found without a search.
        if (roots.Count > 0 && ReferenceEquals(roots[^1], o)) roots.RemoveAt(roots.Count - 1);
        else roots.Remove(o);
    }

    /// <summary>Destroys every root at once, in order, without removing them one by one.</summary>
    internal void DestroyRoots()
    {
        var all = roots.ToArray();
        tearingDown = true;
        try
        {
            foreach (var o in all) o.DestroyNow();
        }
        finally
        {
            tearingDown = false;
            roots.Clear();
            rootSet.Clear();
        }
    }

    public override string ToString() => name;
}

public static class SceneObjectSceneExtensions
{
    internal static void ReassignScene(this SceneObject so, Scene? scene)
    {
        so.scene_ = scene;
        foreach (var c in so.transform.children) c.sceneObject.ReassignScene(scene);
    }
}

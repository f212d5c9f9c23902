namespace TaigaEngine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    public string name { get; }
    /// <summary>The file it came from, for messages.</summary>
    public string? path { get; }
    internal readonly List<SceneObject> roots = new();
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
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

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

/*
 * Init maps the first number in each child's name to that child, with no point type required; the
 * string indexer and SetToPoint run it on first use. SetToPoint then moves GO to the child whose
 * key is in Point. Later changes among the children show only after another Init.
 */
using System.Text;
using TaigaEngine;

/// <summary>The simpler registry: child objects by key, and moving an object to one of them.</summary>
public class MissionaPoints : Component
{
    static MissionaPoints? _instance { get => RunRegistry.Instance<MissionaPoints>(); set => RunRegistry.SetInstance(value); }
    public static MissionaPoints? instance => _instance ??= SceneObject.FindComponent<MissionaPoints>();

    Dictionary<string, Transform>? Points;
    List<Transform> points = new();
    public string Point = "1";
    public SceneObject? GO;

    public void Init()
    {
        Points = new Dictionary<string, Transform>();
        points = new List<Transform>();
        foreach (var child in transform.Children)
        {
            // TryAdd lets the first child with a key win, and a name without digits goes under the
            // empty key; the list below takes repeats too.
            Points.TryAdd(PointNames.Key(child.sceneObject.name), child);
            points.Add(child);
        }
    }

    public Transform? this[string Key]
    {
        get
        {
            if (Points == null) Init();
            return Points!.GetValueOrDefault(Key);
        }
    }

    public void SetToPoint()
    {
        if (Points == null) Init();
        var p = this[Point];
        if (GO != null && p != null) GO.transform.position = p.position;
    }

    public void PrintDict()
    {
        if (Points == null) return;
        var sb = new StringBuilder();
        foreach (var (key, t) in Points) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"[{key}] = {t.sceneObject} \n");
        Log.Info("{0}", sb.ToString());
    }
}

/*
 * InitPoints reads each child's name through PointNames and fills two dictionaries, one by key and
 * one by type, plus a public list of the same points. The two indexers build them on first use,
 * and GetRandomNearWith reads through the type indexer. After that the tables are a snapshot:
 * children added or renamed later go unseen until InitPoints runs again, which Print and Rename do
 * first.
 */
using System.Text;
using TaigaEngine;

/// <summary>Turns its child objects into points looked up by key or by identity.</summary>
public class MissionPointsContainer : Component
{
    public sealed class Point
    {
        public string key = "";
        public Transform? t_point;
        public PointType Type;
    }

    static MissionPointsContainer? _instance { get => RunRegistry.Instance<MissionPointsContainer>(); set => RunRegistry.SetInstance(value); }
    /// <summary>
    /// The scene is searched only while the registry holds no instance; a found one is stored
    /// there, and a failed search is repeated at the next call.
    /// </summary>
    public static MissionPointsContainer? instance => _instance ??= SceneObject.FindComponent<MissionPointsContainer>();

    public List<Point>? points;
    Dictionary<string, Transform>? Points;
    Dictionary<PointType, Transform>? PointsFromType;
    // Draws for the random far point; a seeded source would make tests repeatable.
    internal Random random = new();

    public void InitPoints()
    {
        points ??= new List<Point>();
        points.Clear();
        Points = new Dictionary<string, Transform>();
        PointsFromType = new Dictionary<PointType, Transform>();
        foreach (var child in transform.Children)
        {
            var name = child.sceneObject.name;
            var key = PointNames.Key(name);
            var type = PointNames.Type(name);
            if (type == null)
            {
                Log.Warning("Mission point '{0}' has no point type as its second word; it is left out", name);
                continue;
            }
            // A child enters both tables or neither, so the list and the tables hold the same
            // points. The first child wins: after "(12) CheckPoint3", a "(13) CheckPoint3" is
            // dropped for its type although its key is new.
            if (Points.ContainsKey(key) || PointsFromType.ContainsKey(type.Value))
            {
                Log.Warning("Mission point '{0}' repeats a key or type; it is left out", name);
                continue;
            }
            points.Add(new Point { key = key, t_point = child, Type = type.Value });
            Points[key] = child;
            PointsFromType[type.Value] = child;
        }
    }

    public Transform? this[string key]
    {
        get
        {
            if (Points == null) InitPoints();
            return Points!.GetValueOrDefault(key);
        }
    }

    public Transform? this[PointType type]
    {
        get
        {
            if (Points == null) InitPoints();
            return PointsFromType!.GetValueOrDefault(type);
        }
    }

    /// <summary>
    /// Does not build the tables as the indexers do: before the first InitPoints the answer is
    /// false for any key.
    /// </summary>
    public bool Contains(string key) => Points != null && Points.ContainsKey(key);

    /// <summary>A random point farther than the distance from the given one; null when none is.</summary>
    public Transform? GetRandomNearWith(PointType nearPoint, float moreDostance)
    {
        var near = this[nearPoint];
        if (near == null) return null;
        var candidates = Enum.GetValues<PointType>().Where(t => t != nearPoint).ToArray();
        // Drawing forever would hang the game when no point qualifies; check first.
        var far = candidates.Where(t => this[t] is { } p && System.Numerics.Vector3.Distance(p.position, near.position) > moreDostance).ToArray();
        if (far.Length == 0) return null;
        // The draw also hits types that have no point or lie too near, and rejects them.
        // Qualifying types stay equally likely: with 10 candidates and 2 far enough, each of the
        // two is returned half the time.
        while (true)
        {
            var t = candidates[random.Next(candidates.Length)];
            var p = this[t];
            if (p != null && System.Numerics.Vector3.Distance(p.position, near.position) > moreDostance) return p;
        }
    }

    public void Print()
    {
        InitPoints();
        var sb = new StringBuilder();
        foreach (var (key, t) in Points!)
            sb.Append(key).Append(',').Append(PointNames.Words(t.sceneObject.name)).Append('\n');
        Log.Info("{0}", sb.ToString());
    }

    public void Rename()
    {
        InitPoints();
        // Only scene names change here, not the dictionary being walked. "(12) CheckPoint3" comes
        // out the same, since Words drops "(12)" and the key puts it back.
        foreach (var (key, t) in Points!)
            t.sceneObject.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0}) ", key) + PointNames.Words(t.sceneObject.name);
    }
}

using System.Numerics;
using TaigaEngine;

/// <summary>
/// Keeps the remaining route of the running mission: joins its legs through the navigation graph, shortens it as
/// the car passes points, plans again from points off the route, and shows the way with an arrow on the camera.
/// </summary>
public class NavigationController : Singleton<NavigationController>
{
    DrivingLevelRef level;
    NavPoint[] navPoints = [];
    readonly PathFounder pathFounder = new();
    [SceneField] internal SceneObject? arrowTemplate;
    [NotSceneData] public List<NavPoint>? currentPath = new();
    [NotSceneData] public SceneObject? arrow;
    bool flag;

    public override void OnCreate()
    {
        navPoints = GetComponentsInChildren<NavPoint>();
    }

    public override void OnFirstFrame()
    {
        flag = true;
        pathFounder.RefreshGraph(navPoints);
    }

    public void StartTracking(List<NavPoint> pathPoints)
    {
        navPoints = SceneObject.FindComponents<NavPoint>();
        pathFounder.RefreshGraph(navPoints);
        currentPath = new List<NavPoint>();
        for (int i = 0; i + 1 < pathPoints.Count; i++)
        {
            pathFounder.FoundPath(pathPoints[i], pathPoints[i + 1], out var leg);
            if (leg == null)
            {
                currentPath = null;
                Log.Error("Navigation tracking not avaliable! Read debug logs for more info.");
                return;
            }
            // Each inner mission point ends one leg and starts the next: keep it once.
            currentPath.AddRange(i + 2 == pathPoints.Count ? leg : leg.Take(leg.Count - 1));
        }
        foreach (var p in navPoints) p.SetPlayerReachedFunction(OnReachedPoint, "Player");
        UpdateArrow();
    }

    public void StartTrackingFree(List<Transform> pathFreePoints)
    {
        var points = new List<NavPoint>();
        foreach (var t in pathFreePoints)
        {
            var near = GetNearPoint(t);
            if (near != null) points.Add(near);
        }
        StartTracking(points);
    }

    public void EndTracking()
    {
        if (arrow != null) SceneObject.Destroy(arrow);
        arrow = null;
        currentPath?.Clear();
        foreach (var p in navPoints)
            if (p != null) p.ClearReachedFunction();
    }

    void OnReachedPoint(NavPoint point)
    {
        // No route held (a failed or empty start): nothing to follow.
        if (currentPath == null || currentPath.Count == 0) return;
        if (ReferenceEquals(point, currentPath[^1]))
        {
            Log.Info("Reached to destination point! End tracking.");
            // The finish gate can still be metres on: the arrow (and the compass) keep to it until the mission ends.
            currentPath.RemoveRange(0, currentPath.Count - 1);
            foreach (var p in navPoints)
                if (p != null) p.ClearReachedFunction();
            UpdateArrow();
            return;
        }
        int index = currentPath.IndexOf(point);
        if (index < 0)
        {
            pathFounder.FoundPath(point, currentPath[^1], out var replanned);
            if (replanned != null)
            {
                replanned.RemoveAt(0);
                currentPath = replanned;
            }
        }
        else if (currentPath.Count > 1)
        {
            currentPath.RemoveRange(0, index + 1);
        }
        UpdateArrow();
    }

    void UpdateArrow()
    {
        if (arrow == null && arrowTemplate != null)
        {
            var cam = MainCamera();
            arrow = SceneObject.Instantiate(arrowTemplate, cam);
            arrow.transform.position += new Vector3(0f, -1f, 0f);
        }
        if (arrow != null && currentPath != null && currentPath.Count > 0)
        {
            var target = currentPath[0].transform;
            var pointer = arrow.GetComponent<NavigationArrow>();
            if (pointer != null) pointer.UpdateTarget(target);
            if (flag)
            {
                flag = false;
                level.Get()?.UpdateRotation(target);
            }
        }
    }

    static Transform? MainCamera() => Camera.main?.transform;

    NavPoint? GetNearPoint(Transform t)
    {
        NavPoint? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var p in navPoints)
        {
            if (p == null) continue;
            float d = Vector3.Distance(p.transform.position, t.position);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The points the current graph was built from (for the autopilot and tests).</summary>
    public IReadOnlyList<NavPoint> NavPoints => navPoints;

    /// <summary>The graph the controller searches; the autopilot asks it for the legs it drives.</summary>
    public PathFounder PathFounder => pathFounder;
}

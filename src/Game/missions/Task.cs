/// <summary>One mission: its text and its route of navigation points, start first, finish last.</summary>
public class Task
{
    public string description = "";
    public List<NavPoint> pathPoints = new();
    public bool isOnTimer;
    public int time;

    public Task() { }

    /// <summary>Shares the route list with the source: the route is scene data and is never changed per run.</summary>
    public Task(Task source)
    {
        pathPoints = source.pathPoints;
        description = source.description;
        isOnTimer = source.isOnTimer;
        time = source.time;
    }
}

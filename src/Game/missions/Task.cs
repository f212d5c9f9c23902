/// <summary>One mission: its text and its route of navigation points, start first, finish last.</summary>
public class Task
{
    public string description = "";
    public List<NavPoint> pathPoints = new();
    public bool isOnTimer;
    public int time;
    /// <summary>A trailer the mission starts with (a template name, "LogTrailer"); empty for none.</summary>
    public string trailer = "";
    /// <summary>It starts on the car's hitch; otherwise it stands at <see cref="trailerAt"/> (or just behind the car).</summary>
    public bool trailerHitched;
    public System.Numerics.Vector3 trailerAt;

    public Task() { }

    /// <summary>Shares the route list with the source: the route is scene data and is never changed per run.</summary>
    public Task(Task source)
    {
        pathPoints = source.pathPoints;
        description = source.description;
        isOnTimer = source.isOnTimer;
        time = source.time;
        trailer = source.trailer;
        trailerHitched = source.trailerHitched;
        trailerAt = source.trailerAt;
    }
}

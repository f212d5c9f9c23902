/// <summary>One mission: its text and its route of navigation points, start first, finish last.</summary>
public class Task
{
    public string description = "";
    public List<NavPoint> pathPoints = new();
    public bool isOnTimer;
    public int time;
    /// <summary>Gold, silver and bronze times in seconds (the level builder derives them from the autopilot's run).</summary>
    public float[] medals = [];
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
        medals = source.medals;
        trailer = source.trailer;
        trailerHitched = source.trailerHitched;
        trailerAt = source.trailerAt;
    }

    /// <summary>The medal a run of so many seconds earns on this mission.</summary>
    public Medal MedalFor(float seconds)
    {
        for (int i = 0; i < medals.Length && i < 3; i++)
            if (seconds <= medals[i]) return (Medal)(3 - i);
        return Medal.None;
    }
}

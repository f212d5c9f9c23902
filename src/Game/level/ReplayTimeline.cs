using System.Numerics;
using TaigaEngine;

/// <summary>
/// The timeline of a watched replay: the coach's strip over the recording's whole length, filled in as the watch
/// re-drives the run, with a play head and the hint drawn from what has been seen so far.
/// </summary>
public class ReplayTimeline : Component
{
    public const float StripWidth = 440f;
    /// <summary>Real seconds between redraws: the bands change slowly, the objects they are made of need not.</summary>
    public float refreshSeconds = 0.5f;

    ReplayFile? file;
    CoachRecorder? coach;
    float nextAt;

    [NotSceneData] public CoachStrip? strip;

    /// <summary>Puts the timeline over the level for the watch of <paramref name="run"/>.</summary>
    public static ReplayTimeline Show(ReplayFile run, CoachRecorder coach)
    {
        var root = new SceneObject("ReplayTimeline");
        // Over the level's driving interface, under the panels that end a watch.
        root.AddComponent<Canvas>().sortingOrder = 50;
        root.AddComponent<RectTransform>().Stretch();
        var t = root.AddComponent<ReplayTimeline>();
        t.file = run;
        t.coach = coach;
        // Top middle, right of the mission's text and left of the level's buttons, under the compass.
        t.strip = CoachStrip.Make(root, new Vector2(0.5f, 0f), new Vector2(50f, 64f), StripWidth);
        t.Refresh();
        return t;
    }

    /// <summary>The recording's length: its physics steps.</summary>
    public float Seconds => file == null ? 0f : file.steps.Count * Time.fixedDeltaTime;

    public override void OnFrame()
    {
        if (file == null || !ReferenceEquals(Replays.Watching, file))
        {
            // Back on the win screen, or on to another watch: this one's timeline goes.
            SceneObject.Destroy(sceneObject);
            return;
        }
        if (Time.unscaledTime >= nextAt) Refresh();
    }

    public void Refresh()
    {
        nextAt = Time.unscaledTime + refreshSeconds;
        if (strip == null || coach == null) return;
        var report = Coach.Read(coach.Track);
        // The lose screen's lesson has no place on the replay of a win.
        if (file?.outcome == "won") report = Coach.AsWon(report);
        strip.Show(report, MathF.Max(Seconds, report.seconds), report.seconds);
    }
}

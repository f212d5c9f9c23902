using TaigaEngine;

/// <summary>
/// A see-through car that drives a recorded run beside the player: it only shows the run's track of poses, one per
/// physics step of this run's clock, and has no collider and no body, so nothing touches it. The bound key "Ghost"
/// shows or hides it.
/// </summary>
public class GhostCar : Component
{
    /// <summary>How the ghost looks: pale, and mostly see-through.</summary>
    public static readonly Color Tint = new(0.8f, 0.92f, 1f, 0.45f);

    ReplayFile? run;
    RunRecorder? clock;
    SceneObject? look;

    public ReplayFile? Run => run;

    /// <summary>Puts the ghost of <paramref name="ghost"/> in the level, on the run's clock of <paramref name="recorder"/>.</summary>
    public static GhostCar? Race(ReplayFile ghost, RunRecorder recorder)
    {
        var proto = Resources.LoadTemplate("Cars/" + ghost.car);
        if (proto == null)
        {
            Log.Error("There is no car template for the ghost's {0}", ghost.car);
            return null;
        }
        var o = new SceneObject("GhostCar");
        var g = o.AddComponent<GhostCar>();
        g.run = ghost;
        g.clock = recorder;
        g.look = new SceneObject("GhostLook");
        g.look.transform.SetParent(o.transform, false);
        CarView.CopyDrawnParts(proto, g.look.transform);
        foreach (var r in g.look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.material = r.material.Clone();
            r.material.transparent = true;
            // Unlit, so it reads as a ghost in shade and at night alike.
            r.material.unlit = true;
            r.color = Tint;
            r.castShadows = false;
        }
        g.look.SetActive(Ghosts.Shown);
        g.Follow();
        return g;
    }

    /// <summary>The pose at so many steps into the run; the last one once the run is over.</summary>
    public static GhostPose PoseAt(ReplayFile run, long step) => run.poses[(int)Math.Clamp(step, 0, run.poses.Count - 1)];

    public override void OnFrame()
    {
        if (InputBindings.Down(InputActions.Ghost) && look != null)
        {
            Ghosts.Shown = !Ghosts.Shown;
            Log.Info("Ghost {0}", Ghosts.Shown ? "shown" : "hidden");
        }
        if (look != null && look.activeSelf != Ghosts.Shown) look.SetActive(Ghosts.Shown);
        Follow();
    }

    // After the frame's physics steps, so the ghost stands where the run stood at the same step as the player's car.
    void Follow()
    {
        if (run == null || clock == null || run.poses.Count == 0) return;
        // A ghost still on its way is something to watch.
        if (clock.StepsTaken < run.poses.Count) FramePacing.Driven();
        var pose = PoseAt(run, clock.StepsTaken);
        transform.position = pose.position;
        transform.rotation = pose.rotation;
    }
}

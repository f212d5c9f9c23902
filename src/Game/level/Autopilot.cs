using System.Numerics;
using TaigaEngine;

/// <summary>
/// Drives the player's car along the tracked route by itself (<c>--autopilot</c>, or <see cref="drive"/>): it steers
/// for the next route point, keeps a speed that suits the bend ahead, locks the diff and takes the low gear in mud,
/// and backs up and tries again when the car is stuck. With a trailer on it takes descents slowly (the trailer pushes)
/// and backs only straight and only a little, and comes round forwards, so the trailer does not jack-knife. A demo
/// mode, and how tests prove missions can be finished.
/// </summary>
public class Autopilot : Component
{
    /// <summary><c>--autopilot</c>: the car drives itself along the mission route.</summary>
    public static readonly LaunchOption AutopilotOption = new("--autopilot", null, "the car drives itself along the mission route");

    /// <summary>Whether --autopilot was given.</summary>
    public static bool Asked => LaunchOptions.Current.Get(AutopilotOption) != null;

    public bool drive;
    public float cruiseSpeed = 38f;
    public float mudSpeed = 14f;
    public float cornerSpeed = 14f;
    public float loadedSpeed = 28f;
    public float looseLoadSpeed = 22f;
    /// <summary>With a trailer on: the speed down a gentle descent, and down one of <see cref="steepDescent"/> (the fall per metre) or more.</summary>
    public float trailerDescentSpeed = 24f, trailerSteepSpeed = 15f, steepDescent = 0.3f;
    /// <summary>The fall per metre from which a descent counts.</summary>
    public float descent = 0.1f;
    /// <summary>Backing with a trailer stops once its drawbar swings this far out.</summary>
    public float reverseSwingDegrees = 25f;
    /// <summary>Locks the diff and takes the low gear in mud, as the mission texts tell the player to.</summary>
    public bool useAids = true;

    LevelInput? input;
    float stuckTime, reverseTime, reverseSteer;
    bool aidsOn, strapped;

    public bool Driving => (drive || Asked) && Replays.Watching == null;

    public override void OnFirstFrame() => input = GetComponent<LevelInput>();

    public override void OnDisable() => input?.Drive(null, null);

    public override void OnFrame()
    {
        if (input == null) return;
        var gm = GameManager.instance;
        // Nobody is at the controls to read the tutorial: its steps are closed as they come.
        var tutorial = gm?.tutorialControler;
        if (Driving && tutorial != null && tutorial.IsShowing) CloseTutorialStep(tutorial);
        var car = gm?.playerTransform;
        var path = gm?.navigationController?.currentPath;
        if (!Driving || gm == null || car == null || !car.sceneObject.activeInHierarchy || path == null || path.Count == 0 || Time.timeScale == 0f)
        {
            if (Driving) input.Drive(0f, 0f);
            return;
        }
        FramePacing.Driven();
        var body = car.GetComponent<Rigidbody>();
        var velocity = body != null ? body.velocity : Vector3.Zero;
        float speed = velocity.Length() * 3.6f;
        float forwardSpeed = Vector3.Dot(velocity, car.forward) * 3.6f;

        // A load is strapped before the start, once: a player watching may free it again, and then it is driven
        // more gently still. Strapped, only a roll could lose it.
        var load = CargoHold.Current;
        bool loaded = load is { Loaded: true, OnBoard: > 0 };
        if (loaded && !strapped && speed < 1f)
        {
            strapped = true;
            if (load!.AnyLoose) load.Strap();
        }

        bool mud = gm.inDirt();
        if (useAids && mud != aidsOn)
        {
            // Both aids together get a car through mud; both off again on firm ground.
            aidsOn = mud;
            gm.DiffLock();
            gm.LowGear();
        }

        var target = Aim(car, path);
        var local = car.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        float steer = Math.Clamp(angle / 28f, -1f, 1f);

        var trailer = TrailerHitch.instance?.Pulled;
        if (reverseTime > 0f)
        {
            reverseTime -= Time.deltaTime;
            // Backing with a trailer: straight, and no further once the drawbar starts to swing out.
            if (trailer != null && trailer.HitchAngle > reverseSwingDegrees) reverseTime = 0f;
            else
            {
                input.Drive(-1f, trailer != null ? 0f : reverseSteer);
                return;
            }
        }

        float wanted = MathX.Lerp(cruiseSpeed, cornerSpeed, MathF.Abs(angle) / 50f);
        if (mud) wanted = MathF.Min(wanted, mudSpeed);
        if (loaded)
        {
            wanted = MathF.Min(wanted, load!.AnyLoose ? looseLoadSpeed : loadedSpeed);
            // Leaning across a slope: slower still, before the lean turns into a roll.
            if (MathF.Abs(car.right.Y) > 0.2f) wanted = MathF.Min(wanted, mudSpeed);
        }
        float fall = -car.forward.Y;
        if (trailer != null && fall > descent)
            wanted = MathF.Min(wanted, MathX.Lerp(trailerDescentSpeed, trailerSteepSpeed, (fall - descent) / (steepDescent - descent)));
        if (path.Count == 1) wanted = MathF.Min(wanted, 22f);
        float pedal;
        // With a trailer it comes round forwards, at full lock: backing round would jack-knife it.
        if (MathF.Abs(angle) > 110f && speed < 8f && trailer == null)
        {
            // The point is behind: back round in a turn.
            Reverse(-MathF.Sign(angle), 1.6f);
            return;
        }
        if (forwardSpeed > wanted + 6f) pedal = -0.6f;
        else if (forwardSpeed > wanted) pedal = 0.15f;
        else pedal = Math.Clamp((wanted - forwardSpeed) / 10f + 0.35f, 0.35f, 1f);

        if (pedal > 0.3f && speed < 2f) stuckTime += Time.deltaTime;
        else stuckTime = 0f;
        if (stuckTime > 2.5f)
        {
            stuckTime = 0f;
            // Stuck with a loose load: it is strapped now, so the tries to get out may be made at full pull.
            if (loaded && load!.AnyLoose) load.Strap();
            Reverse(-steer, 1.8f);
            return;
        }
        input.Drive(pedal, steer);
    }

    /// <summary>Closes the step, and any panel its control opened (the map), with that panel's own close button.</summary>
    static void CloseTutorialStep(TutorialControler tutorial)
    {
        var open = SceneObject.FindComponents<Popup>().Where(p => p.Back is { activeSelf: true }).ToHashSet();
        tutorial.ExitTutorial();
        foreach (var p in SceneObject.FindComponents<Popup>())
        {
            if (p.Back is not { activeSelf: true } back || open.Contains(p)) continue;
            if (back.GetComponent<Button>() is { } close) close.onClick.Invoke();
            else p.Close();
        }
    }

    void Reverse(float steer, float seconds)
    {
        reverseTime = seconds;
        reverseSteer = Math.Clamp(steer, -1f, 1f);
        input?.Drive(-1f, reverseSteer);
    }

    /// <summary>The next point, or a little past it towards the one after once it is close, to cut bends smoothly.</summary>
    static Vector3 Aim(Transform car, List<NavPoint> path)
    {
        var next = path[0].transform.position;
        if (path.Count < 2) return next;
        float d = Vector3.Distance(Flat(car.position), Flat(next));
        if (d > 14f) return next;
        var after = path[1].transform.position;
        return Vector3.Lerp(next, after, (14f - d) / 28f);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

using System.Numerics;
using TaigaEngine;

/// <summary>
/// The level's side of trailers: the trailer a mission (or <c>--trailer</c>, or the replay being watched) starts
/// with, placed behind the car at every start; the Hitch key, which hitches the nearest trailer whose drawbar eye is
/// within <see cref="ReachMetres"/> of the car's hitch or unhitches the one it pulls; and the hint that says when
/// one is in reach (a tap on it hitches as well). Each hitch and unhitch is a recorded step of the run.
/// </summary>
public class TrailerHitch : Component
{
    public static readonly IReadOnlyList<string> Templates = ["LogTrailer", "FlatbedTrailer"];

    /// <summary><c>--trailer NAME</c>: the mission starts with that trailer on the hitch (for playing and tests).</summary>
    public static readonly LaunchOption TrailerOption = new("--trailer", "NAME", "start the mission with that trailer hitched: LogTrailer or FlatbedTrailer",
        v => Templates.Contains(v) ? null : "--trailer needs one of: " + string.Join(", ", Templates));

    /// <summary>The trailer given with --trailer, or null.</summary>
    public static string? TrailerTemplate => LaunchOptions.Current.Get(TrailerOption);

    public const float ReachMetres = 1.5f;
    /// <summary>The recorded actions.</summary>
    public const string HitchEvent = InputActions.Hitch, UnhitchEvent = "Unhitch";

    public string hintText = "Trailer in reach: HITCH ({Hitch})";
    public string slantText = "Trailer in reach: line up behind it to HITCH ({Hitch})";

    /// <summary>What this run started with, for its recording: the template ("" for none) and whether it was hitched.</summary>
    [NotSceneData] public string startTrailer = "";
    [NotSceneData] public bool startHitched;

    Text? hint, buttonLabel;
    SceneObject? hintPanel, button;
    TowHitch? towHitch;

    public bool HintShowing => hint != null && hint.sceneObject.activeInHierarchy;
    public string HintText => hint?.text ?? "";

    public static TrailerHitch? instance => GameManager.instance?.GetComponent<TrailerHitch>();

    TowHitch? Hitch => towHitch ??= GameManager.instance?.playerTransform?.GetComponent<TowHitch>();

    /// <summary>The trailer this car pulls, or null.</summary>
    public Trailer? Pulled
    {
        get
        {
            foreach (var t in SceneObject.FindComponents<Trailer>())
                if (t.Hitched && t.PulledBy == Hitch) return t;
            return null;
        }
    }

    /// <summary>The unhitched trailer whose eye is nearest the hitch within reach, or null.</summary>
    public Trailer? InReach
    {
        get
        {
            var h = Hitch;
            if (h == null) return null;
            Trailer? best = null;
            float nearest = ReachMetres;
            foreach (var t in SceneObject.FindComponents<Trailer>())
            {
                if (t.Hitched) continue;
                float d = t.Reach(h);
                if (d <= nearest) { nearest = d; best = t; }
            }
            return best;
        }
    }

    /// <summary>
    /// Makes the run's trailer, if it has one: a watched replay's, else <c>--trailer</c>'s (hitched), else the
    /// mission's. A hitched one stands behind the car and goes on its hitch once the car has settled; a loose one
    /// stands where the mission puts it, or just behind the car, in reach.
    /// </summary>
    public Trailer? PlaceStartTrailer(Task? task)
    {
        string name; bool hitched; Vector3 at = Vector3.Zero;
        // A watched run starts as it was recorded: with the trailer its file names, unless that is the mission's own
        // (which the mission places, as it did then).
        if (Replays.Watching is { trailer: { } watched } run && watched != task?.trailer) (name, hitched) = (watched, run.trailerHitched);
        else if (Replays.Watching != null) (name, hitched, at) = (task?.trailer ?? "", task?.trailerHitched ?? false, task?.trailerAt ?? Vector3.Zero);
        else if (TrailerHitch.TrailerTemplate is { } option) (name, hitched) = (option, true);
        else (name, hitched, at) = (task?.trailer ?? "", task?.trailerHitched ?? false, task?.trailerAt ?? Vector3.Zero);
        if (name.Length == 0) return null;
        var h = Hitch;
        if (h == null) return null;
        if (!Templates.Contains(name) || Resources.LoadTemplate("Templates/Level/" + name) == null)
        {
            Log.Error("There is no trailer {0}: the mission starts without it", name);
            return null;
        }
        var trailer = SceneObject.Instantiate("Templates/Level/" + name).GetComponent<Trailer>();
        if (trailer == null)
        {
            Log.Error("The template {0} is not a trailer", name);
            return null;
        }
        startTrailer = name;
        startHitched = hitched;
        trailer.PlaceBehind(h);
        // The car starts a little above the road and is held there while it settles: the trailer stands on the
        // ground meanwhile and goes on the hitch once the car is down.
        trailer.StandOnGround();
        if (hitched) StartSequence(HitchOnceSettled(trailer, h));
        else if (at != Vector3.Zero) trailer.PlaceAt(at, h.transform.forward);
        // Loose with no place given: a step back from the hitch, so a press hitches it.
        else trailer.transform.position -= Flat(h.transform.forward) * 0.8f;
        return trailer;
    }

    /// <summary>Seconds the level holds a new car still (its start).</summary>
    public const float SettleSeconds = 2f;

    static System.Collections.IEnumerator HitchOnceSettled(Trailer trailer, TowHitch h)
    {
        yield return new WaitSeconds(SettleSeconds + 0.1f);
        if (trailer == null || h == null) yield break;
        // The start may have turned the car to face the way meanwhile: the trailer goes straight behind it again.
        trailer.PlaceBehind(h);
        trailer.Hitch(h);
    }

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z) + new Vector3(0, 0, 1e-6f));

    /// <summary>The car was set somewhere else by the game: the trailer it pulls goes with it.</summary>
    public static void CarMoved() => instance?.Pulled?.FollowCar();

    /// <summary>Hitches the trailer in reach, or unhitches the one pulled; false when neither can be done.</summary>
    public bool Toggle()
    {
        var h = Hitch;
        if (h == null) return false;
        if (Pulled is { } pulled)
        {
            pulled.Unhitch();
            // A trailer in deep water no longer drags the car under once it is off the hitch.
            if (GameManager.instance is { } gm)
                foreach (var c in pulled.GetComponents<Collider>()) gm.LeaveDeepWater(c);
            Note(UnhitchEvent);
            return true;
        }
        if (InReach is { } loose && loose.Hitch(h))
        {
            Note(HitchEvent);
            return true;
        }
        return false;
    }

    static void Note(string action) => GameManager.instance?.GetComponent<RunRecorder>()?.Note(action);

    public override void OnFirstFrame()
    {
        var gui = GameManager.instance?.commonCarGUI;
        if (gui == null) return;
        // Just over the dashboard, clear of the arrow and the mission's text.
        // A tap on it hitches too, for a player on the mouse or a touch screen.
        hintPanel = UiBuild.Widget(gui, "TrailerHint", new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(600, 38));
        (_, hint) = UiBuild.Button(hintPanel, "", new Color(0.12f, 0.14f, 0.12f, 0.8f), () => Toggle(), 19);
        hint.color = new Color(1f, 0.92f, 0.6f);
        hintPanel.SetActive(false);
        BuildButton(gui);
    }

    /// <summary>Width and height of the dashboard's HITCH / UNHITCH button.</summary>
    public static readonly Vector2 ButtonSize = new(150, 24);

    // Over the dashboard's left end, level with the damage lamps over its right end: for a player on the pad or
    // the mouse, who has the key only by its name. The dashboard is 570 wide, centred, and 88 high with its margin.
    void BuildButton(SceneObject gui)
    {
        var parent = Dashboard.instance?.transform.parent?.sceneObject ?? gui;
        button = UiBuild.Widget(parent, "HitchButton", new Vector2(0.5f, 1f), new Vector2(-285, -92), ButtonSize);
        button.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        (_, buttonLabel) = UiBuild.Button(button, "HITCH", new Color(0.16f, 0.22f, 0.18f, 0.92f), () => Toggle(), 13);
        buttonLabel.color = new Color(1f, 0.92f, 0.6f);
        buttonLabel.alignment = TextAnchor.MiddleLeft;
        buttonLabel.shrinkToFit = true;
        // The label keeps clear of the key names at the right end, whatever the interface size.
        var labelRect = buttonLabel.GetComponent<RectTransform>()!;
        labelRect.sizeDelta = new Vector2(-72, 0);
        labelRect.anchoredPosition = new Vector2(-28, 0);
        var key = UiBuild.Widget(button, "Key", new Vector2(1f, 0.5f), new Vector2(-6, 0), new Vector2(56, 20));
        var keyText = key.AddComponent<Text>();
        keyText.fontSize = 11;
        keyText.alignment = TextAnchor.MiddleRight;
        keyText.color = new Color(0.56f, 0.66f, 0.60f);
        key.AddComponent(new KeyHint { action = InputActions.Hitch });
        button.SetActive(false);
    }

    // HITCH while a loose trailer is in reach, UNHITCH while one is pulled; gone otherwise.
    void ShowButton(bool driving, Trailer? pulled, Trailer? inReach)
    {
        if (button == null || buttonLabel == null) return;
        bool show = driving && (pulled != null || inReach != null);
        if (show)
        {
            string text = pulled != null ? "UNHITCH" : "HITCH";
            if (buttonLabel.text != text) buttonLabel.text = text;
        }
        if (button.activeSelf != show) button.SetActive(show);
    }

    CarCamera? followCamera;
    float cameraDistance, cameraHeight;

    // The follow camera backs off and rises while a trailer is on, so the whole rig stays in view.
    void FitCamera(Trailer? pulled)
    {
        if (followCamera == null)
        {
            followCamera = SceneObject.FindComponent<CarCamera>();
            if (followCamera == null) return;
            cameraDistance = followCamera.distance;
            cameraHeight = followCamera.height;
        }
        followCamera.distance = cameraDistance + (pulled?.cameraPullBack ?? 0f);
        followCamera.height = cameraHeight + (pulled != null ? pulled.cameraPullBack * 0.25f : 0f);
    }

    public override void OnFrame()
    {
        FitCamera(Pulled);
        bool driving = Time.timeScale > 0f && Replays.Watching == null;
        if (driving && InputBindings.Down(InputActions.Hitch)) Toggle();
        var pulled = Pulled;
        var inReach = pulled == null ? InReach : null;
        ShowButton(driving, pulled, inReach);
        if (hint == null || hintPanel == null) return;
        bool show = driving && inReach != null;
        if (show) hint.text = ControlNames.Fill(inReach is { } t && Hitch is { } h && !t.CanHitch(h) ? slantText : hintText);
        if (hintPanel.activeSelf != show) hintPanel.SetActive(show);
    }
}

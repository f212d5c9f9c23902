using System.Collections;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// The level's missions: picks the selected one, shows its text, hands its route to navigation, puts the finish
/// marker at its end, and on arrival unlocks the next mission, pays the reward and opens the win screen.
/// </summary>
public class TaskController : Component, IFinishTeleport
{
    [Required] public WinScreen? win_screen;
    [Required] public TextManager? textManager;
    public SceneObject[] gameGUI = [];
    [Required] public SceneObject? finishMarker;
    public TaskHolder[] holder = [];
    /// <summary>The level's clock, which a mission's greeting follows.</summary>
    public DayNightController? dayNight;
    public bool flag;
    [NotSceneData] public Task? currentTask;
    public int ID;
    int currentTreesChoped, currentTreeDelivered, currentLogInCar;

    /// <summary>
    /// Raised after the profile reload but before the unlock and the reward, so handlers run before
    /// the gold is added.
    /// </summary>
    public event Action? MissionCompleted;

    public int CurrentTreesChoped { get => currentTreesChoped; set => currentTreesChoped = value; }
    public int CurrentTreeDelivered { get => currentTreeDelivered; set => currentTreeDelivered = value; }
    public int CurrentLogInCar { get => currentLogInCar; set => currentLogInCar = value; }

    public void Init() => SetMission(PlayerData.missionLevel, PlayerData.missionSubpack);

    public void SetMission(int id, int subpack)
    {
        Log.Info("(SetMission) ID OF MISSION == PlayerData.missionLevel == " + id);
        if (subpack < 0 || subpack >= holder.Length || id < 0 || id >= holder[subpack].career.Length)
        {
            // A selection this scene has no mission for: the car can still drive, nothing is tracked.
            Log.Error("Level {0} has no mission {1} in chapter {2}", sceneObject.scene?.name ?? "?", id + 1, subpack + 1);
            return;
        }
        currentTask = new Task(holder[subpack].career[id]);
        ID = id;
        // Mission texts carry their line breaks as "\n" pairs; every place that shows one gets real breaks.
        var text = currentTask.description.Replace("\\n", "\n", StringComparison.Ordinal);
        if (text.Contains(GreetingMark, StringComparison.Ordinal))
            text = text.Replace(GreetingMark, Greeting((dayNight ?? SceneObject.FindComponent<DayNightController>())?.hourOfDay), StringComparison.Ordinal);
        textManager?.ShowText(text);
        var gm = GameManager.instance;
        if (gm != null && gm.missionInPauseText != null) gm.missionInPauseText.text = text;
        var route = currentTask.pathPoints;
        if (route.Count < 2 || route.Any(p => p == null))
        {
            Log.Error("Mission {0} needs a route of two or more navigation points", id + 1);
            return;
        }
        var nav = gm != null && gm.navigationController != null ? gm.navigationController : NavigationController.Instance;
        nav.StartTracking(route);
        PlaceFinishMarker(route);
    }

    /// <summary>Stands in a mission text for a greeting that fits the hour the level starts at.</summary>
    public const string GreetingMark = "{greeting}";

    /// <summary>"Good morning" from 4:00, "Good afternoon" from noon, "Good evening" from 18:00 on through the night.</summary>
    public static string Greeting(float? hour) => hour switch
    {
        null => "Hello",
        >= 4f and < 12f => "Good morning",
        >= 12f and < 18f => "Good afternoon",
        _ => "Good evening",
    };

    void PlaceFinishMarker(List<NavPoint> route)
    {
        if (finishMarker == null) return;
        var marker = finishMarker.transform;
        // The marker sits 3 units below the last point. LookAt tilts it when the heights differ,
        // so only the heading is kept afterwards.
        marker.position = route[^1].transform.position - new Vector3(0f, 3f, 0f);
        marker.LookAt(route[^2].transform.position);
        var e = marker.eulerAngles;
        marker.eulerAngles = new Vector3(0f, e.Y, 0f);
    }

    /// <summary>Completes the running mission: pays, opens the win screen, and saves all of it as one change.</summary>
    public void CompleteMission() => PlayerData.Commit(Complete);

    void Complete()
    {
        // No reload from disk first: the profile in memory is the newest, and holds what the finish just opened.
        MissionCompleted?.Invoke();
        GameManager.instance?.navigationController?.EndTracking();
        if (finishMarker != null) finishMarker.transform.position = Vector3.Zero;
        // A watched run offers nothing: its win was paid when it was driven.
        bool played = flag && Replays.Watching == null;
        foreach (var listener in SceneObject.FindComponents<IMissionWinListener>()) listener.MissionWon(played);
        flag = false;

        var chapter = PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        int level = PlayerData.missionLevel;
        if (level == chapter.currentHighestLevel && level < chapter.highestLevel) chapter.currentHighestLevel++;
        bool highestMission = level == chapter.highestLevel;

        var gm = GameManager.instance;
        if (gm != null && gm.playerCar != null) gm.playerCar.sceneObject.SetActive(false);
        AudioManager.instance?.PlaySound("mission_win");
        if (gm != null && gm.commonGUI != null) gm.commonGUI.SetActive(false);

        int reward = MissionReward.ForRunning(level);
        PlayerData.Gold += reward;
        win_screen?.Show(reward, highestMission);
    }

    public void CompleteMission(float delay) => StartSequence(CompleteAfter(delay));

    IEnumerator CompleteAfter(float delay)
    {
        yield return new WaitSeconds(delay);
        CompleteMission();
    }

    public void AddGold(int reward) => PlayerData.Gold += reward;

    public void Teleport()
    {
        var gm = GameManager.instance;
        if (currentTask == null || currentTask.pathPoints.Count == 0 || gm == null || gm.playerTransform == null) return;
        var car = gm.playerTransform;
        car.position = currentTask.pathPoints[^1].transform.position - 10f * car.forward;
        TrailerHitch.CarMoved();
    }

    /// <summary>Editing aid: a random route of two or three points for every mission.</summary>
    public void GenerateMissionPack()
    {
        var points = SceneObject.FindComponents<NavPoint>(includeInactive: true);
        if (points.Length == 0) return;
        var rng = new Random();
        foreach (var h in holder)
            foreach (var task in h.career)
            {
                int count = rng.Next(2, 4);
                // Cleared in place: currentTask shares this list with its holder entry, so its
                // route changes too.
                task.pathPoints.Clear();
                for (int i = 0; i < count; i++) task.pathPoints.Add(points[rng.Next(points.Length)]);
            }
    }

    public void ResetTaskCounters()
    {
        currentTreesChoped = 0;
        currentTreeDelivered = 0;
        currentLogInCar = 0;
    }
}

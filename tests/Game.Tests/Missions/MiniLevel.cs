/*
 * Builds a small level in code, so that mission tests need no scene file. The constructor makes
 * the engine, the profile and a four-point road graph; Start then assembles the rest under an
 * inactive root and switches it on, which begins the mission. Tests that need certain progress
 * change the profile between those two steps. The fields marked null! hold nothing until Start has
 * run.
 */
using TaigaEngine;

namespace Game.Tests.Missions;

/// <summary>
/// A level built in code around a real profile: navigation points, the mission controller with its win screen,
/// text display and finish marker, the timer, and the game manager created last as level scenes have it.
/// </summary>
public sealed class MiniLevel : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so the engine is up before the constructor body makes its
    /// first object.
    /// </summary>
    public readonly TestGame Game = new();
    public readonly PlayerData Profile;
    /// <summary>
    /// The points by letter, the same letters that the routes in Start are split into.
    /// </summary>
    public readonly Dictionary<string, NavPoint> P;
    public GameManager Manager = null!;
    public TaskController Tasks = null!;
    public StoryTimer Timer = null!;
    public WinScreen Win = null!;
    public Text MissionText = null!, PauseText = null!, Money = null!, LoseText = null!, TimerText = null!;
    public SceneObject Marker = null!, LoseScreen = null!, CommonGui = null!;

    public MiniLevel()
    {
        Profile = new SceneObject("Profile").AddComponent<PlayerData>();
        // The corners of a square with sides of 40, joined round the edge without diagonals, so
        // there is no direct road from A to C.
        P = Navigation.LevelTestEngine.Graph("A:0,0 B:40,0 C:40,40 D:0,40", "A-B B-C C-D D-A");
    }

    static Text Label(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent, false);
        return o.AddComponent<Text>();
    }

    /// <summary>Sets the selection and builds the level; each chapter is a list of missions (route, text).</summary>
    public MiniLevel Start(int mission, int chapter = 0, int chapters = 1, List<int>? timerLevels = null, List<float>? timerTimes = null)
    {
        // Set before the root is switched on, because the mission is picked from this selection
        // during start-up. The number is not checked here, which lets a test ask for a mission
        // that does not exist.
        PlayerData.missionLevel = mission;
        PlayerData.missionSubpack = chapter;
        var root = new SceneObject("Level");
        // While the root is off, components added beneath it do not wake, so their references can
        // be filled in any order.
        root.SetActive(false);
        var navObj = new SceneObject("Navigation");
        navObj.transform.SetParent(root.transform, false);
        var nav = navObj.AddComponent<NavigationController>();

        var missions = new SceneObject("Missions");
        missions.transform.SetParent(root.transform, false);
        Tasks = missions.AddComponent<TaskController>();
        Timer = missions.AddComponent<StoryTimer>();
        Timer.levels = timerLevels ?? new();
        Timer.time = timerTimes ?? new();
        TimerText = Label("TimerText", missions.transform);
        Timer.timerText = TimerText;

        var textObj = new SceneObject("MissionPanel");
        textObj.transform.SetParent(root.transform, false);
        // Off in its own right, so switching the root on does not show it; the win and lose
        // screens are handled the same way.
        textObj.SetActive(false);
        MissionText = Label("Text", textObj.transform);
        var tm = textObj.AddComponent<TextManager>();
        tm.textObject = textObj;

        var winObj = new SceneObject("WinScreen");
        winObj.transform.SetParent(root.transform, false);
        winObj.SetActive(false);
        Win = winObj.AddComponent<WinScreen>();
        Money = Label("Money", winObj.transform);
        Win.money = Money;

        Marker = new SceneObject("FinishMarker");
        Marker.transform.SetParent(root.transform, false);
        Marker.AddComponent<FinishMission>();

        CommonGui = new SceneObject("CommonGUI");
        CommonGui.transform.SetParent(root.transform, false);
        LoseScreen = new SceneObject("LoseScreen");
        LoseScreen.transform.SetParent(root.transform, false);
        LoseScreen.SetActive(false);
        LoseText = Label("LoseText", LoseScreen.transform);
        PauseText = Label("PauseMission", root.transform);

        Tasks.textManager = tm;
        Tasks.win_screen = Win;
        Tasks.finishMarker = Marker;
        Tasks.gameGUI = [CommonGui];
        // As many missions as a shipped chapter has, so the profile's catalogue stays the game's.
        var routes = new[] { "A,B", "B,C", "C,D", "A,B,C", "D,A", "A,C", "B,D", "C,A" };
        // Every chapter gets the same eight routes, told apart by their text. The description
        // holds a backslash and an n, not a line break; the displayed text has a real one.
        Tasks.holder = Enumerable.Range(0, chapters).Select(c => new TaskHolder
        {
            career = routes.Select((r, i) => new Task
            {
                description = $"Chapter {c + 1} mission {i + 1}\\nGo!",
                pathPoints = r.Split(',').Select(n => P[n]).ToList(),
            }).ToArray(),
        }).ToArray();

        var gmObj = new SceneObject("GameManager");
        gmObj.transform.SetParent(root.transform, false);
        Manager = gmObj.AddComponent<GameManager>();
        Manager.taskController = Tasks;
        Manager.navigationController = nav;
        Manager.missionInPauseText = PauseText;
        Manager.lose_screen = LoseScreen;
        Manager.loseText = LoseText;
        Manager.commonGUI = CommonGui;

        root.SetActive(true);
        // One frame completes the start-up, so callers can check the mission at once.
        Game.Step();
        return this;
    }

    /// <summary>
    /// Looked up anew on each read, so it follows a change of the selected pack or chapter and a
    /// reload of the profile.
    /// </summary>
    public LevelSubpackInfo Chapter => PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;

    public void Dispose() => Game.Dispose();
}

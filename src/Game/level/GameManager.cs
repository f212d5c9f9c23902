using System.Collections;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// The hub of a level scene: starts the mission, creates the player's car, and carries out the level's buttons
/// (pause, resume, restart, menu, next mission, diff lock, low gear) and the two ways a mission ends.
/// </summary>
[NeedsInScene(typeof(AudioManager))]
[NeedsInScene(typeof(Loading))]
public class GameManager : Component, IDrivingLevel
{
    static GameManager? _instance { get => RunRegistry.Instance<GameManager>(); set => RunRegistry.SetInstance(value); }

    public static GameManager? instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindComponent<GameManager>();
            return _instance;
        }
    }

    public TutorialControler? tutorialControler;
    public TaskController? taskController;
    public NavigationController? navigationController;
    public SceneObject? lose_screen;
    public Text? loseText;
    public SceneObject? commonGUI;
    public SceneObject? commonCarGUI;
    public Text? missionInPauseText;
    [Required] public SceneObject? lowOnButton, lowOffButton;
    [Required] public SceneObject? diffLockOnButton, diffLockOffButton;
    [NotSceneData] public Transform? playerTransform;
    [NotSceneData] public CarView? playerCar;
    [NotSceneData] public OffroadCarController? carController;
    [Required] public Button? gearBoxButton;
    [Required] public Scrollbar? gearBoxScrollbar;
    public Image? DirtImage;
    [Required] public SoundSource? MudAudioSource, SplashAudioSource;
    [Required] public EngineSound? engineSound;
    public bool rain;
    /// <summary>Snow falls in this level.</summary>
    public bool snow;
    public float t;
    public LoadingScreen? LodadScreen;

    public override void OnCreate()
    {
        _instance = this;
        // A level started by itself (--scene) has had no first scene to make the profile: it makes it here.
        if (PlayerData.instance == null)
        {
            Log.Info("No profile yet (the scene was started by itself): loading it now");
            new SceneObject("PlayerData").AddComponent<PlayerData>();
        }
        taskController?.Init();
        sceneObject.AddComponent<FocusPause>();
        sceneObject.AddComponent<TrailerHitch>();
        LevelSetup.Prepare(this);
        var info = ChooseCar();
        var setup = info != null ? CarSetup.Make(info.type, info, this) : null;
        if (setup != null) PutOnStart(setup);
        else Log.Error("The level starts without a car");
        // Every run is recorded as it goes; a watched one is driven from its file.
        var recorder = sceneObject.AddComponent<RunRecorder>();
        sceneObject.AddComponent<CoachRecorder>();
        sceneObject.AddComponent<PhotoMode>();
        if (RunTelemetry.Path != null) sceneObject.AddComponent<RunTelemetry>();
        if (Replays.Watching != null) sceneObject.AddComponent<ReplayPlayer>();
        else if (taskController?.currentTask != null && Ghosts.ForStart(PlayerData.missionPack, PlayerData.missionSubpack, PlayerData.missionLevel) is var (ghost, line)
                 && GhostCar.Race(ghost, recorder) != null)
            Log.Info("{0}", line);
    }

    public override void OnFirstFrame()
    {
        if (taskController != null) taskController.MissionCompleted += ShowWinMenu;
        SceneManager.sceneLoaded += OnSceneLoaded;
        PlayerData.instance?.LoadData();
        PhysicsFailureWatch.Ensure();
        SetStereringType(PlayerData.steeringType);
        // The car was made before the rest of the scene was there: the cameras may have come after it.
        if (playerTransform != null) CarSetup.PointCameras(playerTransform);
    }

    public override void OnDestroyed()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (taskController != null) taskController.MissionCompleted -= ShowWinMenu;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    static void OnSceneLoaded(Scene _) => Time.timeScale = 1f;

    /// <summary>The vehicle controller of the player's car (null before the car exists).</summary>
    public CarController? Vehicle { get; internal set; }

    /// <summary>The profile's current car: the one this level makes.</summary>
    static CarInfo? ChooseCar()
    {
        // A watched run drives the car it was recorded with; a played one only a car the player owns.
        var info = Replays.Watching != null ? PlayerData.carInformation.currentCar : PlayerData.carInformation.DrivableCar();
        if (info == null) Log.Error("No bought car in the catalogue");
        return info;
    }

    /// <summary>The made car goes on the route's start with its trailer and holds still there; its controls show.</summary>
    void PutOnStart(CarSetup setup)
    {
        commonGUI?.SetActive(true);
        commonCarGUI?.SetActive(true);
        var route = taskController?.currentTask?.pathPoints;
        if (route != null && route.Count > 0 && route[0] != null)
        {
            var start = route[0].transform;
            setup.driven.position = start.position + new Vector3(0f, 1f, 0f);
            setup.driven.rotation = start.rotation;
        }
        GetComponent<TrailerHitch>()?.PlaceStartTrailer(taskController?.currentTask);
        StartSequence(Awbreke());
    }

    /// <summary>Holds the car still for two seconds while it settles on its wheels.</summary>
    IEnumerator Awbreke()
    {
        var body = playerTransform?.GetComponent<Rigidbody>();
        while (t < 2f)
        {
            t += Time.deltaTime;
            if (body != null) body.velocity = Vector3.Zero;
            if (Vehicle is { } vehicle)
            {
                vehicle.brakeInput = 10000f;
                vehicle.ApplyBrakes();
            }
            yield return null;
        }
        t = 0f;
        yield return null;
    }

    public void SetStereringType(int i)
    {
        PlayerData.steeringType = i;
        ApplySteering(i);
        try
        {
            PlayerData.instance?.SaveData();
        }
        catch (Exception)
        {
            Log.Error("SaveException");
        }
    }

    /// <summary>The car steers by the given type (1 the on-screen wheel, 2 tilt, 3 buttons).</summary>
    internal void ApplySteering(int i)
    {
        if (Vehicle is not { } vehicle) return;
        if (i == 1) { vehicle.useSteeringWheel = true; vehicle.useAccelerometerForSteering = false; }
        else if (i == 2) { vehicle.useSteeringWheel = false; vehicle.useAccelerometerForSteering = true; }
        else if (i == 3) { vehicle.useSteeringWheel = false; vehicle.useAccelerometerForSteering = false; }
    }

    public void ShowWinMenu()
    {
        GetComponent<RunRecorder>()?.End("won");
        AudioManager.instance?.PlaySound("mission_win");
        Time.timeScale = 0f;
        HideGameGUI();
        commonGUI?.SetActive(false);
        PlayerData.instance?.SaveData();
    }

    void HideGameGUI()
    {
        if (taskController == null) return;
        foreach (var o in taskController.gameGUI)
            if (o != null) o.SetActive(false);
    }

    /// <summary>
    /// Loses the mission. Time running out loses it at once: the interface goes, the camera returns to its first
    /// view, and the screen follows two seconds later. A car in deep water sinks for those two seconds with the
    /// interface still up, and getting out of the water before they end saves the run.
    /// </summary>
    public void GameOver(CauseOfDeath causeOfDeath)
    {
        // Each of a sinking car's colliders reports the water: the mission is lost once.
        if (GameOverIn >= 0f) return;
        GameOverIn = 2f;
        GameOverCause = causeOfDeath;
        if (causeOfDeath == CauseOfDeath.drowning)
        {
            SplashAudioSource?.Play();
            Log.Info("The car is sinking");
        }
        else Lose();
        StartSequence(ShowGameOver(causeOfDeath), nameof(ShowGameOver));
    }

    void Lose()
    {
        GetComponent<RunRecorder>()?.End("lost");
        HideGameGUI();
        commonGUI?.SetActive(false);
        var cameras = SceneObject.FindComponent<CarCameraManager>();
        if (cameras != null)
        {
            cameras.cameraChangeCount = 10;
            cameras.ChangeCamera();
        }
    }

    readonly HashSet<Collider> inDeepWater = new();

    /// <summary>One of the player's colliders went into deep water: the car starts to sink.</summary>
    public void EnterDeepWater(Collider collider)
    {
        inDeepWater.Add(collider);
        GameOver(CauseOfDeath.drowning);
    }

    /// <summary>One of the player's colliders came out; once all are out before the car has sunk, the run goes on.</summary>
    public void LeaveDeepWater(Collider collider)
    {
        if (!inDeepWater.Remove(collider)) return;
        if (inDeepWater.Count > 0 || GameOverCause != CauseOfDeath.drowning || GameOverIn <= 0f) return;
        StopSequence(nameof(ShowGameOver));
        GameOverIn = -1f;
        Log.Info("The car got out of the deep water in time");
    }

    /// <summary>Seconds of game time before the game-over screen (a sinking car's countdown); below 0 while no game over is coming.</summary>
    public float GameOverIn { get; private set; } = -1f;

    /// <summary>Why the coming or shown game over happens.</summary>
    public CauseOfDeath GameOverCause { get; private set; }

    IEnumerator ShowGameOver(CauseOfDeath causeOfDeath)
    {
        for (float left = 2f; left > 0f; left -= Time.deltaTime)
        {
            GameOverIn = left;
            yield return null;
        }
        GameOverIn = 0f;
        if (causeOfDeath == CauseOfDeath.drowning) Lose();
        if (loseText != null)
        {
            if (causeOfDeath == CauseOfDeath.drowning) loseText.text = "You sank!";
            else if (causeOfDeath == CauseOfDeath.timer) loseText.text = "Time's up!";
            else if (causeOfDeath == CauseOfDeath.cargo)
            {
                // The reason runs to two lines, more than the headline's box holds at its size.
                loseText.shrinkToFit = true;
                loseText.text = CargoHold.Current?.LoseReason ?? "Not enough cargo!";
            }
        }
        Time.timeScale = 0f;
        Log.Info("Game Over");
        lose_screen?.SetActive(true);
        if (lose_screen != null) GetComponent<CoachRecorder>()?.ShowAfterLoss(lose_screen);
        AudioManager.instance?.PlaySound("mission_fail");
    }

    public void LoadGameLevel() => LevelStarter.StartSelected();

    public void Pause() => Time.timeScale = 0f;

    public void Play() => Time.timeScale = 1f;

    public void Restart()
    {
        if (EndWatch()) return;
        Time.timeScale = 1f;
        LoadGameLevel();
    }

    public void Menu()
    {
        if (EndWatch()) return;
        Time.timeScale = 1f;
        PlayerData.isLoadedFromGame = true;
        PlayerData.instance?.SaveData();
        Loading.LoadLevel("Menu");
    }

    public void NextLevel()
    {
        if (EndWatch()) return;
        var chapter = PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        if (PlayerData.missionLevel >= chapter.highestLevel - 1)
        {
            Menu();
            return;
        }
        Time.timeScale = 1f;
        PlayerData.missionLevel++;
        Log.Info("PlayerData.missionLevel = " + PlayerData.missionLevel);
        PlayerData.instance?.SaveData();
        LoadGameLevel();
    }

    public void ShowADS() => Tarn.Plugins.Ads.TarnAdsManager.Instance?.ShowInterstitial();

    public void DiffLock()
    {
        GetComponent<RunRecorder>()?.Note(InputActions.DiffLock);
        carController?.DiffLock();
    }

    public void LowGear()
    {
        GetComponent<RunRecorder>()?.Note(InputActions.LowGear);
        carController?.LowGear();
    }

    /// <summary>After a watched replay every way on leads to the menu, with the profile as it was.</summary>
    bool EndWatch()
    {
        if (Replays.Watching == null) return false;
        Time.timeScale = 1f;
        Replays.StopWatching();
        Loading.LoadLevel("Menu");
        return true;
    }

    /// <summary>The win screen's replay button: the run just finished, once more, and back to this screen after.</summary>
    public void WatchReplay()
    {
        var run = Replays.LastFinished;
        if (run == null) return;
        if (taskController?.win_screen?.doubleReward is { giveReward: true }) run.rewardDoubled = true;
        Time.timeScale = 1f;
        Replays.Watch(run, fromWinScreen: true, out _);
    }

    /// <summary>The end of a watch begun on the win screen: that screen again, as the win left it.</summary>
    public void ShowWinScreenAgain(bool rewardDoubled)
    {
        ShowWinMenu();
        if (playerCar != null) playerCar.sceneObject.SetActive(false);
        var win = taskController?.win_screen;
        if (win == null) return;
        if (!win.sceneObject.activeSelf) win.Show(MissionReward.ForRunning(PlayerData.missionLevel), false);
        if (rewardDoubled && win.doubleReward is { } twice)
        {
            twice.giveReward = true;
            twice.sceneObject.SetActive(false);
            // The panel counts up to what the win paid, the advert's half too.
            win.reward = 2 * twice.reward;
            win.StopSequence("cr_MoneyTick");
            win.AE_ShowMoney();
        }
    }

    CarView? IDrivingLevel.Car => playerCar;
    Transform? IDrivingLevel.CarTransform => playerTransform;
    bool IDrivingLevel.Raining => rain;
    Image? IDrivingLevel.MudSplash => DirtImage;
    SoundSource? IDrivingLevel.MudSound => MudAudioSource;
    SoundSource? IDrivingLevel.SplashSound => SplashAudioSource;
    void IDrivingLevel.Note(string action) => GetComponent<RunRecorder>()?.Note(action);
    bool IDrivingLevel.Watching => Replays.Watching != null;
    bool IDrivingLevel.TimerRunning => SceneObject.FindComponent<StoryTimer>() is { timerActive: true };

    public bool inDirt() => carController != null && carController.inDirt;

    /// <summary>The camera button: the next view of the car.</summary>
    public void ChangeCamera() => SceneObject.FindComponent<CarCameraManager>()?.PlayerChange();

    public void TeleportToFinish() => PlayerData.instance?.Teleport();

    public void DeleteAll()
    {
        Preferences.DeleteAll();
        Log.Info("All Saves Deleted ");
    }

    /// <summary>Turns the car to face the target; the follow camera takes the car's rotation.</summary>
    public void UpdateRotation(Transform target)
    {
        if (playerTransform == null) return;
        // Level: a point on a hill must not tip the car over.
        var p = target.position;
        p.Y = playerTransform.position.Y;
        playerTransform.LookAt(p);
        TrailerHitch.CarMoved();
        SceneObject.FindComponent<CarCamera>()?.SetRotation(playerTransform.rotation);
    }

    public void cr_LoadLevel(string scene) => StartSequence(LoadLevelWithProgress(scene), "cr_LoadLevel");

    IEnumerator LoadLevelWithProgress(string scene)
    {
        var op = SceneManager.LoadSceneAsync(scene);
        op.allowSceneActivation = false;
        while (!op.isDone && op.progress < 0.9f)
        {
            if (LodadScreen != null) LodadScreen.value = op.progress;
            yield return null;
        }
        yield return null;
        op.allowSceneActivation = true;
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        Time.timeScale = 1f;
    }
}

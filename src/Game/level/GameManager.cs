using System.Collections;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// The hub of a level scene: starts the mission, creates the player's car, and carries out the level's buttons
/// (pause, resume, restart, menu, next mission, diff lock, low gear) and the two ways a mission ends.
/// </summary>
[NeedsInScene(typeof(AudioManager))]
[NeedsInScene(typeof(Loading))]
public class GameManager : Component
{
    static GameManager? _instance;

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
    CarController? vehicle;
    [Required] public Button? gearBoxButton;
    [Required] public Scrollbar? gearBoxScrollbar;
    public Image? DirtImage;
    [Required] public SoundSource? MudAudioSource, SplashAudioSource;
    [Required] public EngineSound? engineSound;
    public bool rain;
    /// <summary>Snow falls in this level (the winter pack's level always has it).</summary>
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
        ChooseCar();
        // Every run is recorded as it goes; a watched one is driven from its file.
        sceneObject.AddComponent<RunRecorder>();
        if (Replays.Watching != null) sceneObject.AddComponent<ReplayPlayer>();
    }

    public override void OnFirstFrame()
    {
        if (taskController != null) taskController.MissionCompleted += ShowWinMenu;
        SceneManager.sceneLoaded += OnSceneLoaded;
        PlayerData.instance?.LoadData();
        SetStereringType(PlayerData.steeringType);
    }

    public override void OnDestroyed()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (taskController != null) taskController.MissionCompleted -= ShowWinMenu;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    static void OnSceneLoaded(Scene _) => Time.timeScale = 1f;

    /// <summary>The vehicle controller of the player's car (null before the car exists).</summary>
    public CarController? Vehicle => vehicle;

    void ChooseCar()
    {
        var info = PlayerData.carInformation.currentCar;
        if (info == null)
        {
            Log.Error("No current car in the catalogue: the level starts without a car");
            return;
        }
        var setup = CarSetup.Make(info.type, info, this);
        if (setup == null)
        {
            Log.Error("The level starts without a car");
            return;
        }
        playerCar = setup.view;
        vehicle = setup.controller;
        carController = setup.offroad;
        var body = setup.body;

        // The physics moves the body, so the body is what everyone follows.
        playerTransform = vehicle != null ? vehicle.transform : body.transform;
        var breaker = playerTransform.sceneObject.AddComponent<ObjectBreaker>();
        if (playerTransform.GetComponent<CarLights>() == null) playerTransform.sceneObject.AddComponent<CarLights>();
        if (playerTransform.GetComponent<BlobShadow>() == null) playerTransform.sceneObject.AddComponent<BlobShadow>().radius = 2.3f;
        if (playerTransform.GetComponent<WheelRuts>() == null) playerTransform.sceneObject.AddComponent<WheelRuts>();
        StartWeather();
        if (SceneObject.FindComponent<WorldEdge>() == null) WorldEdge.Build(playerTransform);
        if (SceneObject.FindComponent<WaterSurfaces>() == null) WaterSurfaces.Start(playerTransform);
        breaker.winchButtonClose = SceneObject.FindComponent<WinchLogic>()?.stopButton;

        var cam = SceneObject.FindComponent<CarCamera>();
        if (cam != null) cam.playerCar = playerTransform;

        // The car's sounds ride on it, so they are heard from where it is.
        if (vehicle != null) engineSound?.Attach(vehicle);
        foreach (var s in new[] { MudAudioSource, SplashAudioSource })
            if (s != null) s.transform.SetParent(playerTransform, false);

        commonGUI?.SetActive(true);
        commonCarGUI?.SetActive(true);

        var route = taskController?.currentTask?.pathPoints;
        if (route != null && route.Count > 0 && route[0] != null)
        {
            var start = route[0].transform;
            playerTransform.position = start.position + new Vector3(0f, 1f, 0f);
            playerTransform.rotation = start.rotation;
        }
        StartSequence(Awbreke());
    }

    /// <summary>Holds the car still for two seconds while it settles on its wheels.</summary>
    /// <summary>Rain in a rainy level, snow in a snowy one, falling round the camera.</summary>
    void StartWeather()
    {
        bool snowing = snow || sceneObject.scene?.name == "Level_Winter";
        if (!rain && !snowing) return;
        if (SceneObject.FindComponent<Precipitation>() != null) return;
        var weather = new SceneObject(snowing ? "Snowfall" : "Rainfall").AddComponent<Precipitation>();
        weather.kind = snowing ? PrecipitationKind.Snow : PrecipitationKind.Rain;
        if (snowing) { weather.count = 900; weather.wind = new Vector3(0.5f, 0, 0.3f); }
        // Rain hangs grey in the air and the sky clouds over.
        if (rain && !snowing) RenderSettings.clouds = 0.9f;
    }

    IEnumerator Awbreke()
    {
        var body = playerTransform?.GetComponent<Rigidbody>();
        while (t < 2f)
        {
            t += Time.deltaTime;
            if (body != null) body.velocity = Vector3.Zero;
            if (vehicle != null)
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
        if (vehicle != null)
        {
            if (i == 1) { vehicle.useSteeringWheel = true; vehicle.useAccelerometerForSteering = false; }
            else if (i == 2) { vehicle.useSteeringWheel = false; vehicle.useAccelerometerForSteering = true; }
            else if (i == 3) { vehicle.useSteeringWheel = false; vehicle.useAccelerometerForSteering = false; }
        }
        try
        {
            PlayerData.instance?.SaveData();
        }
        catch (Exception)
        {
            Log.Error("SaveException");
        }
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

    /// <summary>Loses the mission: the interface goes, the camera returns to its first view, the screen follows.</summary>
    public void GameOver(CauseOfDeath causeOfDeath)
    {
        // Each of a sinking car's colliders reports the water: the mission is lost once.
        if (GameOverIn >= 0f) return;
        GameOverIn = 2f;
        GetComponent<RunRecorder>()?.End("lost");
        if (causeOfDeath == CauseOfDeath.drowning) SplashAudioSource?.Play();
        HideGameGUI();
        commonGUI?.SetActive(false);
        var cameras = SceneObject.FindComponent<CarCameraManager>();
        if (cameras != null)
        {
            cameras.cameraChangeCount = 10;
            cameras.ChangeCamera();
        }
        StartSequence(ShowGameOver(causeOfDeath));
    }

    /// <summary>Seconds of game time before the game-over screen (a sinking car's countdown); below 0 while no game over is coming.</summary>
    public float GameOverIn { get; private set; } = -1f;

    /// <summary>Why the coming or shown game over happens.</summary>
    public CauseOfDeath GameOverCause { get; private set; }

    IEnumerator ShowGameOver(CauseOfDeath causeOfDeath)
    {
        GameOverCause = causeOfDeath;
        for (float left = 2f; left > 0f; left -= Time.deltaTime)
        {
            GameOverIn = left;
            yield return null;
        }
        GameOverIn = 0f;
        if (loseText != null)
        {
            if (causeOfDeath == CauseOfDeath.drowning) loseText.text = "You sank!";
            else if (causeOfDeath == CauseOfDeath.timer) loseText.text = "Time's up!";
        }
        Time.timeScale = 0f;
        Log.Info("Game Over");
        lose_screen?.SetActive(true);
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
        if (!win.sceneObject.activeSelf) win.Show(MissionReward.For(PlayerData.missionLevel), false);
        if (rewardDoubled && win.doubleReward is { } twice)
        {
            twice.giveReward = true;
            twice.sceneObject.SetActive(false);
        }
    }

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

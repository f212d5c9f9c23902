using TaigaEngine;

/// <summary>
/// Holds the menu scene together: sets up the garage, reloads the profile, and reopens the mission grid
/// when the player comes back from a level. The other menu parts reach it through <see cref="instance"/>.
/// </summary>
[NeedsInScene(typeof(Loading))]
public class MenuController : Component
{
    public CarType carType;
    [Required] public SceneObject? garage;
    [Required] public GarageMenu? gm;
    public UpgradeController? upgradeController;
    [Required] public SelectChapterAndStart? selectChapterAndStart;
    public CrossPromoBanner? CrossPromo;
    [Required] public LevelPackMenu? LevelsBlock;
    public SceneObject?[] chapters = [];
    public SceneObject? levelPackHolder;
    [Required] public MenuSoundManager? soundManager;
    public Button? upgradeButton;
    static MenuController? _instance { get => RunRegistry.Instance<MenuController>(); set => RunRegistry.SetInstance(value); }

    public static MenuController? instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindComponent<MenuController>();
            return _instance;
        }
    }

    // Nothing in the menus moves unless the player acts: the window may draw them slowly meanwhile.
    public override void OnEnable() => FramePacing.restingScreen = true;

    public override void OnDisable() => FramePacing.restingScreen = false;

    public override void OnFirstFrame()
    {
        SettingsMenu.ApplySavedOnce();
        if (gm != null) gm.Init();
        PlayerData.instance?.LoadData();
        if (!PlayerData.CrosPropmoShowed)
        {
            PlayerData.CrosPropmoShowed = true;
            if (CrossPromo != null) CrossPromo.Show();
        }
        OpenLevels();
        if (PlayerData.isLoadedFromGame)
        {
            if (selectChapterAndStart != null)
            {
                selectChapterAndStart.SetIndexOfChapter(PlayerData.missionPack);
                selectChapterAndStart.SetIndexOfSubChapter(PlayerData.missionSubpack);
                selectChapterAndStart.OnStartClick();
            }
            OpenLevels();
            PlayerData.isLoadedFromGame = false;
            PlayerData.instance?.SaveData();
        }
    }

    public void ShowLevels(int id, int subpackID)
    {
        if (LevelsBlock != null) LevelsBlock.ShowLevels(id, subpackID);
        if (levelPackHolder != null) levelPackHolder.SetActive(true);
    }

    public void ActivateGarage()
    {
        if (garage != null) garage.SetActive(true);
        if (upgradeButton != null) upgradeButton.onClick.Invoke();
    }

    public void OpenLevels()
    {
        for (int i = 0; i < chapters.Length; i++)
        {
            var c = chapters[i];
            if (c == null) continue;
            // The first pack is always open; the cards keep their own colour (their look greys a locked one).
            if (i != 0) continue;
            var b = c.GetComponent<Button>();
            if (b != null) b.interactable = true;
        }
    }

    public void SetCarType(CarType type)
    {
        carType = type;
        if (PlayerData.instance != null) PlayerData.instance.currentCar = (int)type;
    }

    public void ClearData() => Preferences.DeleteAll();
}

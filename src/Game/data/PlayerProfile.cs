/// <summary>
/// The player's profile as one run holds it: gold, the catalogues with the player's progress, the mission picked,
/// the steering, and how the save stands. The run owns it, so the next run (a restart, the next test) reads the
/// profile from disk again; <see cref="PlayerData"/>'s statics read and change this one.
/// </summary>
internal sealed class PlayerProfile
{
    public PlayerData? instance;
    public CarInformation carInformation = new();
    public LevelPackInformation levelPackInformation = new();
    // The catalogues as shipped, which a save file's values are judged against.
    public CarInformation shippedCars = new();
    public LevelPackInformation shippedPacks = new();
    public int missionLevel, missionPack, missionSubpack;
    public bool missionPicked;
    public int steeringType;
    public bool menuSteeringChoose, crossPromoShowed, isLoadedFromGame, dailyRewardShowAtStart;
    public Action? goldChanged;
    public int gold, goldSerial, changeDepth;
    public bool preferencesRecoveryTold;
    public string? recoveryMessage;
    public string recoveryTitle = PlayerData.SaveNoticeTitle;

    // How the save stands: refused by the disk since when, retried when, and what the disk is owed.
    public bool unsaved;
    public float nextRetry;
    public string? lastSaveProblem;
    public PlayerData.Owed? owed;
}

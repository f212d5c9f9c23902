using TaigaEngine;

/// <summary>
/// The player profile: lives in the first scene for the whole run and owns gold, the catalogues with the
/// player's progress, and the selection of pack, chapter and mission. Gold is kept in the preferences store
/// under "GoldCurrent"; everything else in the save file "/playerDatav0_1.dat" of the data folder.
/// </summary>
public class PlayerData : Component
{
    public const string GoldKey = "GoldCurrent";
    /// <summary>Counts every stored change of gold, so a start can tell which of two stored golds is newer.</summary>
    public const string GoldSerialKey = "GoldSerial";
    public const string NotFirstTimeKey = "NotFirstTime";
    public const int DevelopmentGold = 100500;

    // The profile is the run's: these read and change the one of the run in progress.
    static PlayerProfile Profile => RunOwned.Get<PlayerProfile>();

    public static PlayerData? instance { get => RunOwned.Find<PlayerProfile>()?.instance; set => Profile.instance = value; }
    public static CarInformation carInformation { get => Profile.carInformation; set => Profile.carInformation = value; }
    public static LevelPackInformation levelPackInformation { get => Profile.levelPackInformation; set => Profile.levelPackInformation = value; }
    public static int missionLevel { get => Profile.missionLevel; set => Profile.missionLevel = value; }
    public static int missionPack { get => Profile.missionPack; set => Profile.missionPack = value; }
    public static int missionSubpack { get => Profile.missionSubpack; set => Profile.missionSubpack = value; }
    /// <summary>Whether this run's mission was chosen (in the grid, or by playing one); until then the garage's GO
    /// takes the newest open mission of the selected chapter.</summary>
    public static bool missionPicked { get => Profile.missionPicked; set => Profile.missionPicked = value; }
    public static int steeringType { get => Profile.steeringType; set => Profile.steeringType = value; }
    public static bool menuSteeringChoose { get => Profile.menuSteeringChoose; set => Profile.menuSteeringChoose = value; }
    public static bool CrosPropmoShowed { get => Profile.crossPromoShowed; set => Profile.crossPromoShowed = value; }
    public static bool isLoadedFromGame { get => Profile.isLoadedFromGame; set => Profile.isLoadedFromGame = value; }
    public static event Action? OnGoldChanged
    {
        add => Profile.goldChanged += value;
        // A listener let go after its run ended has nothing left to leave.
        remove { if (RunOwned.Find<PlayerProfile>() is { } p) p.goldChanged -= value; }
    }
    public static int gold { get => Profile.gold; set => Profile.gold = value; }
    static int goldSerial { get => Profile.goldSerial; set => Profile.goldSerial = value; }
    static int changeDepth { get => Profile.changeDepth; set => Profile.changeDepth = value; }
    static CarInformation shippedCars => Profile.shippedCars;
    static LevelPackInformation shippedPacks => Profile.shippedPacks;

    /// <summary>
    /// What the daily reward's <c>showAtStart</c> should be for this run: false on the first two starts of the
    /// game, true from the third on. Decided when the profile is created.
    /// </summary>
    public static bool DailyRewardShowAtStart { get => Profile.dailyRewardShowAtStart; private set => Profile.dailyRewardShowAtStart = value; }

    /// <summary>
    /// A message for the player after the save file could not be read or written (the menu shows it once,
    /// then sets it back to null). Null when there is nothing to tell.
    /// </summary>
    public static string? RecoveryMessage { get => Profile.recoveryMessage; set => Profile.recoveryMessage = value; }

    public const string SaveNoticeTitle = "ABOUT YOUR SAVE";

    /// <summary>The title the menu shows over <see cref="RecoveryMessage"/>; a message about something else than the save sets its own.</summary>
    public static string RecoveryTitle { get => Profile.recoveryTitle; set => Profile.recoveryTitle = value; }

    public string savePath => "/playerDatav0_1.dat";
    public int currentCar;
    public bool needTutor;

    /// <summary>The save file: the data folder path and <see cref="savePath"/> run together.</summary>
    public string SaveFilePath => Platform.DataFolder + savePath;

    public static int Gold
    {
        get => gold;
        set
        {
            gold = InRange(value, "new");
            // Stored at once: a reward whose "claimed" mark is already stored must not be lost to a restart that
            // reads the gold back. Inside a change (a purchase) it is stored with what it pays for instead.
            if (changeDepth == 0) StoreGold();
            Profile.goldChanged?.Invoke();
        }
    }

    static void StoreGold()
    {
        // Gold paid while the disk refuses the save belongs to the state it is owed.
        if (owed != null && !Preferences.Frozen) owed = owed with { gold = gold };
        goldSerial++;
        Preferences.SetInt(GoldKey, gold);
        Preferences.SetInt(GoldSerialKey, goldSerial);
        Preferences.Save();
    }

    /// <summary>
    /// Runs a change of gold and of what it pays for (a car, an upgrade) and saves both as one: after a crash at
    /// any moment the game starts with the state before the change or after it, never half of it.
    /// </summary>
    public static void Commit(Action change)
    {
        changeDepth++;
        try { change(); }
        finally { changeDepth--; }
        if (changeDepth > 0) return;
        if (instance != null) instance.SaveData();
        else StoreGold();
    }

    /// <summary>True inside <see cref="Commit"/>: saves wait for its end.</summary>
    public static bool Committing => changeDepth > 0;

    /// <summary>True while the last save could not be written: what changed since lives in memory only, and the
    /// profile tries again every <see cref="SaveRetrySeconds"/> of real time and on every save.</summary>
    public static bool Unsaved => unsaved;
    public const float SaveRetrySeconds = 5f;
    static bool unsaved { get => Profile.unsaved; set => Profile.unsaved = value; }
    static float nextRetry { get => Profile.nextRetry; set => Profile.nextRetry = value; }
    static string? lastSaveProblem { get => Profile.lastSaveProblem; set => Profile.lastSaveProblem = value; }

    public override void OnFrame()
    {
        // Not while a replay is watched: what it changes is put back when it ends.
        if (unsaved && !Preferences.Frozen && Time.realtimeSinceStartup >= nextRetry) SaveData();
    }

    public override void OnCreate()
    {
        if (instance != null)
        {
            if (instance != this) SceneObject.Destroy(sceneObject);
            return;
        }
        SceneObject.KeepAcrossLoads(sceneObject);
        instance = this;
        var profile = Profile;
        profile.missionLevel = profile.missionPack = profile.missionSubpack = 0;
        profile.missionPicked = false;
        profile.carInformation = LoadCatalogue<CarInformation>("Data/CarInfo");
        profile.levelPackInformation = LoadCatalogue<LevelPackInformation>("Data/level_pack_information");
        profile.shippedCars = LoadCatalogue<CarInformation>("Data/CarInfo");
        profile.shippedPacks = LoadCatalogue<LevelPackInformation>("Data/level_pack_information");

        if (Preferences.HasKey(NotFirstTimeKey)) DailyRewardShowAtStart = true;
        else
        {
            Preferences.SetString(NotFirstTimeKey, NotFirstTimeKey);
            DailyRewardShowAtStart = false;
        }

        // A save that cannot be written is logged and told where it failed; the game still starts.
        LoadData();
    }

    /// <summary>A pack's name as the player reads it; the save keeps no titles, so they come from the shipped catalogue.</summary>
    public static string PackTitle(string sceneName) =>
        shippedPacks.levelPackInfo.Find(p => p?.SceneName == sceneName) is { title.Length: > 0 } p ? p.title : sceneName;

    static T LoadCatalogue<T>(string path) where T : class =>
        Resources.Load<T>(path) ?? throw new InvalidOperationException("The built-in catalogue " + path + " is missing or invalid; the game cannot start");

    public override void OnApplicationQuit()
    {
        SaveData();
        if (unsaved) Log.Error("The game quits with progress that could not be saved: {0}", lastSaveProblem ?? "the save failed");
    }

    public void Initialize() { }

    /// <summary>Reads gold and the save file; a first start (no gold key) writes the defaults instead.</summary>
    public void LoadData()
    {
        // What the disk refused is newer than anything a reload could find.
        if (unsaved && !SettleOwed())
        {
            Log.Info("The profile is not reloaded: it holds progress the disk has not taken yet");
            return;
        }
        if (!Preferences.HasKey(GoldKey))
        {
            // Lost, empty or damaged preferences are not a first start while the save file still holds the cars
            // and missions; only an erased store (or none and no save) is.
            if (!Preferences.Erased && File.Exists(SaveFilePath))
            {
                gold = 0;
                goldSerial = 0;
                bool restored = LoadBinaryFile();
                RecoveryMessage ??= restored
                    ? "Your settings file was lost or damaged. Your cars, missions and gold were kept."
                    : "Your settings file was lost or damaged. Your cars and missions were kept, but your gold could not be recovered.";
                Log.Error("The preferences were lost; the profile was kept from the save file, gold {0}", restored ? "from the save's check" : "starts at 0");
                SaveData();
                return;
            }
            LoadDefault();
            return;
        }
        int storedSerial = goldSerial = Preferences.GetInt(GoldSerialKey);
        var stored = ReadStoredGold();
        if (Preferences.RecoveredFromDamage && !Profile.preferencesRecoveryTold)
        {
            Profile.preferencesRecoveryTold = true;
            RecoveryMessage ??= "Your settings file was damaged and was restored from its backup.";
        }
        bool fromCheck = LoadBinaryFile();
        if (stored == StoredGold.Unreadable)
        {
            goldSerial = Math.Max(goldSerial, storedSerial);
            Log.Error("The stored gold could not be read; it {0}", fromCheck ? $"was restored from the save's check ({gold})" : "starts at 0");
            TellPlayer(fromCheck ? "Your gold could not be read from the settings file and was restored from your save."
                : "Your gold could not be read from the settings file and starts at 0.");
        }
        if (fromCheck || stored != StoredGold.Number) StoreGold();
    }

    enum StoredGold { Number, Mended, Unreadable }

    // Gold is a whole number in range. One stored as text is read when the text is a number; one that is no
    // number at all counts as lost, so the save's check may give it back.
    static StoredGold ReadStoredGold()
    {
        const string NotText = "\0";
        var text = Preferences.GetString(GoldKey, NotText);
        long value = Preferences.GetInt(GoldKey);
        var result = StoredGold.Number;
        if (text != NotText)
        {
            if (!long.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value))
            {
                // Any gold the save's check knows for the file is newer than none.
                gold = 0;
                goldSerial = -1;
                return StoredGold.Unreadable;
            }
            Log.Warning("The stored gold was text ('{0}'); it is read as a number and stored as one", text.Length > 20 ? text[..20] + "..." : text);
            result = StoredGold.Mended;
        }
        gold = InRange(value, "stored");
        return gold != value ? StoredGold.Mended : result;
    }

    /// <summary>Gold never goes below 0 or above this, so no sum of rewards can wrap it round.</summary>
    public const int MaxGold = 999_999_999;

    static int InRange(long value, string what)
    {
        if (value is >= 0 and <= MaxGold) return (int)value;
        int kept = (int)Math.Clamp(value, 0, MaxGold);
        Log.Warning("The {0} gold {1} is out of range; it is kept at {2}", what, value, kept);
        return kept;
    }

    /// <summary>First start, or after the preferences store was erased.</summary>
    public void LoadDefault()
    {
        gold = Platform.IsDevelopmentBuild ? DevelopmentGold : 0;
        needTutor = true;
        menuSteeringChoose = false;
        ClearData();
        Log.Info("Profile: first start, the defaults are written ({0} gold)", gold);
        SaveData();
    }

    /// <summary>
    /// Writes the save file with the gold it goes with, then the gold to the preferences store: the save file's
    /// rename is the one moment a change becomes stored, so a crash before it keeps the old state whole.
    /// </summary>
    public void SaveData()
    {
        // Inside a change the save waits for its end, so the change is written once and whole.
        if (changeDepth > 0) return;
        goldSerial++;
        // The gold stays with the save it belongs to: stored alone it would pay for a change the disk never got.
        if (!SaveToBinaryFile()) return;
        Preferences.SetInt(GoldKey, gold);
        Preferences.SetInt(GoldSerialKey, goldSerial);
        Preferences.Save();
    }

    public void ClearData()
    {
        Preferences.DeleteAll();
        carInformation.Clear();
        levelPackInformation.Clear();
    }

    public void SetSteeringType(int type)
    {
        steeringType = type;
        SaveData();
    }

    /// <summary>Development aid: the level's mission controller puts the car just short of the finish.</summary>
    public void Teleport()
    {
        var missions = SceneObject.FindComponent<IFinishTeleport>();
        if (missions != null) missions.Teleport();
        else Log.Warning("Teleport: there is no mission controller in this scene");
    }

    GameData Snapshot() => new()
    {
        steeringType = steeringType,
        menuSteeringChoose = menuSteeringChoose,
        cars = carInformation.carInfo.ToArray(),
        levelPackInfo = levelPackInformation.levelPackInfo.ToArray(),
        isLoadedFromGame = isLoadedFromGame,
        currentCar = currentCar,
        needTutor = needTutor,
    };

    /// <summary>
    /// Writes the save file through a flushed temporary file; the file it replaces is kept as the backup.
    /// A failure leaves the previous file in place and play going on: it is logged, the player is told once
    /// (until a save goes through again), and the save is tried again later. False when nothing was written.
    /// </summary>
    public bool SaveToBinaryFile()
    {
        // A watched replay leaves the save as it was.
        if (Preferences.Frozen) return true;
        var data = GameDataFormat.Write(Snapshot());
        if (TryWrite(data, gold, goldSerial)) return true;
        owed = new Owed(data, gold, goldSerial);
        return false;
    }

    bool TryWrite(byte[] data, int withGold, int serial)
    {
        var path = SaveFilePath;
        try
        {
            SaveFile.Write(path, data, withGold, serial);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            nextRetry = Time.realtimeSinceStartup + SaveRetrySeconds;
            // A retry that fails for the same reason says nothing new.
            if (unsaved && e.Message == lastSaveProblem) return false;
            Log.Error("Could not write the save file {0}: {1}. The previous save is kept; the game tries again as it goes on.", path, e.Message.TrimEnd('.'));
            if (!unsaved) TellPlayer(SaveFailedMessage);
            unsaved = true;
            lastSaveProblem = e.Message;
            return false;
        }
        if (unsaved) Log.Info("The save file was written again; nothing of this run is lost");
        unsaved = false;
        lastSaveProblem = null;
        owed = null;
        return true;
    }

    /// <summary>The last state a save could not write, with its gold: what the disk is owed.</summary>
    internal sealed record Owed(byte[] data, int gold, int serial);
    static Owed? owed { get => Profile.owed; set => Profile.owed = value; }

    // A reload while the disk is owed a state writes that state first, or else puts it back in memory: whatever
    // ran since (a watched replay, which pays and changes the car for its run only) is not the profile.
    bool SettleOwed()
    {
        if (owed is not { } o) return true;
        goldSerial = Math.Max(goldSerial, o.serial) + 1;
        if (TryWrite(o.data, o.gold, goldSerial))
        {
            Preferences.SetInt(GoldKey, o.gold);
            Preferences.SetInt(GoldSerialKey, goldSerial);
            Preferences.Save();
            return true;
        }
        TakeOver(GameDataFormat.Read(o.data));
        gold = o.gold;
        owed = o;
        return false;
    }

    // Another message waiting for the player (a recovered file) is kept, with this one after it.
    static void TellPlayer(string text) =>
        RecoveryMessage = RecoveryMessage == null ? text
            : RecoveryMessage.Contains(text, StringComparison.Ordinal) ? RecoveryMessage : RecoveryMessage + "\n\n" + text;

    /// <summary>
    /// Reads the save file. A missing file is written from the catalogues as they are. A file that cannot be
    /// read, or holds values that cannot be right, is set aside; the backup is used when it reads, otherwise the
    /// catalogues as they are. True when the gold was taken from the save's check, being newer than the stored one.
    /// </summary>
    public bool LoadBinaryFile()
    {
        var path = SaveFilePath;
        if (!File.Exists(path))
        {
            SaveToBinaryFile();
            return false;
        }
        if (SaveFile.TryRead(path, out var data, out var problem, out var written, Plausible))
        {
            TakeOver(data!);
            bool newer = TakeGold(written);
            LogProgress();
            return newer;
        }
        var aside = SaveFile.SetAside(path);
        var backup = path + SaveFile.BackupSuffix;
        string backupProblem = "there is no backup";
        bool fromCheck = false;
        if (File.Exists(backup) && SaveFile.TryRead(backup, out data, out backupProblem, out written, Plausible))
        {
            TakeOver(data!);
            fromCheck = TakeGold(written);
            Log.Error("The save file could not be read ({0}); it was kept as {1} and the backup was loaded", problem, aside ?? path);
            RecoveryMessage = "Your save file was damaged. Your progress was restored from the last backup.";
        }
        else if (ReadWithoutCheck(aside != null ? Path.Combine(Path.GetDirectoryName(path)!, aside) : path, backup) is { } kept)
        {
            // A check file that lost track of the files must not cost the progress: a file that decodes to sound
            // values beats starting over.
            TakeOver(kept.data);
            Log.Error("The save file could not be read ({0}); it was kept as {1}; the backup cannot be used ({2}). {3} decodes to sound values and was loaded without its check.",
                problem, aside ?? path, backupProblem, kept.which);
            RecoveryMessage = "Your save file did not match the check the game keeps beside it, but it reads well and its values are sound, so your progress was loaded from it.";
        }
        else
        {
            Log.Error("The save file could not be read ({0}); it was kept as {1}; the backup cannot be used ({2}). The game goes on from the catalogues.",
                problem, aside ?? path, backupProblem);
            RecoveryMessage = "Your save file was damaged and could not be restored. Your cars and missions start over; your gold is kept.";
        }
        LogProgress();
        // Put a readable file in place at once, so the next start does not meet the damage again. A damaged
        // file that could not be moved stays where it is rather than be copied over the backup.
        if (aside != null) SaveToBinaryFile();
        return fromCheck;
    }

    static string? Plausible(GameData d) => SaveValues.Problem(d, shippedCars, shippedPacks);

    // The newer of the two files first: the save, then its backup.
    static (GameData data, string which)? ReadWithoutCheck(string file, string backup)
    {
        foreach (var (candidate, which) in new[] { (file, "The save file"), (backup, "The backup") })
            if (File.Exists(candidate) && SaveFile.TryRead(candidate, out var data, out _, out _, Plausible, checksum: false))
                return (data!, which);
        return null;
    }

    // The save was written with a gold newer than the stored one: the preferences write after it never landed.
    static bool TakeGold(SaveFile.Generation? written)
    {
        if (written == null || written.serial <= goldSerial) return false;
        gold = InRange(written.gold, "checked");
        goldSerial = written.serial;
        return true;
    }

    static void LogProgress()
    {
        var cars = carInformation.carInfo;
        var unlocked = levelPackInformation.levelPackInfo.Sum(p => p.levelSubpackInfo.Sum(s => s.currentHighestLevel));
        Log.Info("Profile loaded: {0} gold, {1} of {2} cars bought, {3} upgrade levels, {4} missions unlocked, {5} of {6} packs open",
            gold, cars.Count(c => c.Bougth), cars.Count, cars.Sum(c => c.EngineUpgrade + c.BrakeUpgrade + c.SteerUpgrade),
            unlocked, levelPackInformation.levelPackInfo.Count(p => p.isAvailable), levelPackInformation.levelPackInfo.Count);
    }

    void TakeOver(GameData data)
    {
        steeringType = data.steeringType;
        menuSteeringChoose = data.menuSteeringChoose;
        carInformation.carInfo = new List<CarInfo>(data.cars);
        levelPackInformation.levelPackInfo = new List<LevelPackInfo>(data.levelPackInfo);
        isLoadedFromGame = data.isLoadedFromGame;
        currentCar = data.currentCar;
        needTutor = data.needTutor;
    }

    public const string SaveFailedMessage = "Your progress could not be saved: the disk is full or the game's data folder cannot be written. Play goes on, and the game saves as soon as it can.";
}

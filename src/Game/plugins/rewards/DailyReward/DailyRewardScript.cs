using TaigaEngine;
using Tarn.Utils;

namespace Tarn.Plugins.DailyReward;

/// <summary>
/// Pays gold once per calendar day through a seven-day week: each consecutive day of collecting moves one
/// step on, a missed day starts the week again. All state lives in the preferences store; dates are local.
/// </summary>
public class DailyRewardScript : Component, IMissionWinListener
{
    public bool showAtStart = true;
    public bool showDebugPanel;
    public DailyRewardUIHandler? dailyRewardUIHandler;
    public static bool isDailyRewardAvaliable { get => RunRegistry.State<Due>().due; set => RunRegistry.State<Due>().due = value; }

    // Whether this run's check found a reward due.
    sealed class Due
    {
        internal bool due;
    }

    public DailyRewardElement[] dailyRewardWeek = Enumerable.Range(0, 7).Select(_ => new DailyRewardElement()).ToArray();
    /// <summary>Today (midnight) for this run; it does not advance while the game runs.</summary>
    public DateTime now;
    static DailyRewardScript? _instance { get => RunRegistry.Instance<DailyRewardScript>(); set => RunRegistry.SetInstance(value); }
    bool waitingForMenu;

    /// <summary>The run's local clock (tests move it).</summary>
    public static Func<DateTime> Clock { get => LocalClock.Clock; set => LocalClock.Clock = value; }

    const string LastKey = "CheckDailyReward";
    const string CountdownKey = "nextCountdownStart";
    const string DaysKey = "CheckDailyRewardDays";
    const string ClaimedKey = "IsDailyRewardClaimed";
    const string CellsKey = "DailyReward_UpdateCellCount";

    public int money
    {
        get => PlayerData.Gold;
        set => PlayerData.Gold = value;
    }

    public static DateTime lastDailyReward
    {
        get => PrefsEx.GetDateTime(LastKey, Clock().Date);
        set => PrefsEx.SetDateTime(LastKey, value);
    }

    public static DateTime nextDailyReward => lastDailyReward.AddDays(1);

    public static DateTime nextCountdownStart
    {
        get => PrefsEx.GetDateTime(CountdownKey, Clock());
        set => PrefsEx.SetDateTime(CountdownKey, value);
    }

    /// <summary>The day of the week to pay next; past the seventh it reads as the first.</summary>
    public static int rewardDaysCount
    {
        get
        {
            int d = PrefsEx.GetInt(DaysKey, 1);
            return d >= 8 ? 1 : d;
        }
        set => PrefsEx.SetInt(DaysKey, value);
    }

    public static bool isDailyRewardClaimed
    {
        get => PrefsEx.GetBool(ClaimedKey, false);
        set => PrefsEx.SetBool(ClaimedKey, value);
    }

    public static int updateCellCount
    {
        get => PrefsEx.GetInt(CellsKey, 0);
        set => PrefsEx.SetInt(CellsKey, value);
    }

    public static DailyRewardScript? instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindComponent<DailyRewardScript>();
            return _instance;
        }
    }

    DailyRewardUIHandler? Panel => DailyRewardUIHandler.instance;

    public override void OnCreate()
    {
        SceneObject.KeepAcrossLoads(sceneObject);
        if (instance != this) SceneObject.Destroy(sceneObject);
        now = Clock().Date;
        if (dailyRewardUIHandler != null) DailyRewardUIHandler.instance = dailyRewardUIHandler;
        if (instance == this) SceneManager.sceneLoaded += OnSceneLoaded;
    }

    public override void OnDestroyed() => SceneManager.sceneLoaded -= OnSceneLoaded;

    // The panel belongs to the menus: over a level or its win panel it takes the player's clicks.
    static bool InLevel => GameManager.instance != null;

    void OnSceneLoaded(Scene scene)
    {
        if (InLevel)
        {
            // Opened at start and not closed before a level came up (a straight --mission start): shown again in the menu.
            var panel = Panel;
            if (panel?.panel != null && panel.panel.activeSelf)
            {
                panel.SetActive(false);
                waitingForMenu = true;
            }
            return;
        }
        if (!waitingForMenu) return;
        waitingForMenu = false;
        CheckAndShow();
    }

    public override void OnFirstFrame()
    {
        // A copy from a later scene is on its way out and must not show the panel a second time.
        if (instance != this) return;
        if (PlayerData.instance != null) showAtStart = PlayerData.DailyRewardShowAtStart;
        if (showAtStart) CheckAndShow();
        if (Platform.IsDevelopmentBuild && showDebugPanel && Panel?.debugPanel != null) Panel.debugPanel.SetActive(true);
    }

    /// <summary>A mission won in a played run offers the day's reward, unless the reward already showed at start.</summary>
    public void MissionWon(bool played)
    {
        if (instance == this && played && !showAtStart) CheckAndShow();
    }

    public void CheckAndShow()
    {
        if (InLevel)
        {
            waitingForMenu = true;
            return;
        }
        if (!CheckDailyReward()) return;
        updateCellCount = 0;
        var panel = Panel;
        if (panel == null)
        {
            Log.Warning("A daily reward is due but there is no daily reward panel to show it");
            return;
        }
        panel.SetActive(true);
        panel.UpdateUI(rewardDaysCount);
    }

    public bool CheckDailyReward()
    {
        double elapsed = (now - lastDailyReward).TotalDays;
        _ = rewardDaysCount; // stores the default on a first start
        // The day after a collection, however often it is checked (a panel left open by a quit checks again
        // on the next start): the streak goes on. Only a missed day starts the week again.
        if (elapsed == 1.0)
        {
            isDailyRewardAvaliable = true;
            isDailyRewardClaimed = false;
        }
        else if (elapsed > 0)
        {
            rewardDaysCount = 1;
            isDailyRewardAvaliable = true;
        }
        else
        {
            isDailyRewardAvaliable = !isDailyRewardClaimed;
        }
        return isDailyRewardAvaliable;
    }

    public void ApplyReward(DailyRewardValueType rewardType)
    {
        // The day is read before the check, which resets the stored counter after a missed day.
        int day = rewardDaysCount;
        if (!CheckDailyReward()) return;
        AddMoney(GetRewardCount(day, rewardType));
        lastDailyReward = now;
        rewardDaysCount = day + 1;
        isDailyRewardClaimed = true;
    }

    /// <summary>The amount of a kind for a day (1-based, clamped into the week); 0 when the day lacks that kind.</summary>
    public int GetRewardCount(int day, DailyRewardValueType rewardType)
    {
        if (dailyRewardWeek.Length == 0) return 0;
        var e = dailyRewardWeek[Math.Clamp(day - 1, 0, dailyRewardWeek.Length - 1)];
        if (e == null) return 0;
        if (e.value != null && e.value.type == rewardType) return e.value.value;
        if (e.extraValue != null && e.extraValue.type == rewardType) return e.extraValue.value;
        return 0;
    }

    public void AddMoney(int count)
    {
        money += count;
        Log.Info("Daily reward: {0} gold added", count);
    }

    public static bool IsRewardAvailable() => GetTimeToReward().TotalSeconds <= 0;

    /// <summary>Counts down to the local midnight that ends the day of the last collection.</summary>
    public static TimeSpan GetTimeToReward() => lastDailyReward.AddDays(1) - Clock();

    public static bool IsCountingDown() => GetTimeToReward().TotalSeconds > 0 && GetTimeToCountdown().TotalSeconds <= 0;

    public static TimeSpan GetTimeToCountdown() => nextCountdownStart - Clock();
}

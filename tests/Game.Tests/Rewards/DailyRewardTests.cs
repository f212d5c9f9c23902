/*
 * Tests the daily reward's calendar rules through its component alone, without the panel. StartOn
 * stands for one start of the game on a chosen day, and Collect for the check and payout of that
 * start, so a test reads as a row of starts on a moving clock. The streak (last date, day count
 * and claimed flag) is static on DailyRewardScript, so it carries over from one StartOn to the
 * next although the component is replaced. Tests that begin in mid-streak set those three values
 * before calling StartOn. A RewardsGame has to exist first, because its Now is the clock that the
 * reward reads.
 */
using TaigaEngine;
using Tarn.Plugins.DailyReward;
using Xunit;

namespace Game.Tests.Rewards;

public class DailyRewardTests
{
    /// <summary>
    /// Midnight, so AddHours stays within the day and the value can be compared directly with the
    /// stored date, which has no time of day.
    /// </summary>
    static readonly DateTime Day0 = new(2026, 5, 4);

    /// <summary>A start of the game on a day: a new daily reward, whose today is fixed when it is created.</summary>
    static DailyRewardScript StartOn(RewardsGame g, DateTime when)
    {
        // The old component goes at once, not at the end of a frame, so two rewards never stand
        // side by side; only the static streak passes to the new start.
        foreach (var old in SceneObject.FindComponents<DailyRewardScript>()) SceneObject.DestroyImmediate(old.sceneObject);
        // The clock must be set before AddComponent, since the new component takes its today from
        // it.
        g.Now = when;
        var script = new SceneObject("DailyReward").AddComponent<DailyRewardScript>();
        script.showAtStart = false;
        for (int d = 0; d < 7; d++)
        {
            // Index 0 is day 1, so day 3 sits at index 2 and pays 30, or 300 as the extra. Each
            // amount is different, so a wrong day or a wrong type shows in the sum.
            script.dailyRewardWeek[d].value.value = (d + 1) * 10;
            script.dailyRewardWeek[d].extraValue.value = (d + 1) * 100;
        }
        return script;
    }

    /// <summary>What a start does: the check when the panel is due, then the collection when it closes.</summary>
    static int Collect(DailyRewardScript s)
    {
        int before = PlayerData.Gold;
        // The answer is dropped on purpose: when nothing is due, ApplyReward has to pay nothing by
        // itself, and Collect then returns 0.
        s.CheckDailyReward();
        s.ApplyReward(DailyRewardValueType.def);
        return PlayerData.Gold - before;
    }

    [Fact]
    public void FirstStart_StoresTodayDayOneUnclaimed_AndIsDue()
    {
        using var g = new RewardsGame();
        var s = StartOn(g, Day0.AddHours(9));
        Assert.True(s.CheckDailyReward());
        // The date is stored month first, so this is 4 May, and the nine hours of the start are
        // cut off.
        Assert.Equal("05/04/2026 00:00:00", Preferences.GetString("CheckDailyReward"));
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(0, Preferences.GetInt("IsDailyRewardClaimed", -1));
        Assert.Equal(1, Preferences.GetInt("CheckDailyRewardDays", -1));
        Assert.True(DailyRewardScript.isDailyRewardAvaliable);
    }

    /// <summary>
    /// Eight starts on eight days in a row. The seventh collection leaves the count at 8, one past
    /// the week; the check on the eighth day turns that into day 1, which pays 10 and leaves the
    /// count at 2.
    /// </summary>
    [Fact]
    public void AWeekOfDays_PaysEachDayOnce_AndStartsOverAfterDaySeven()
    {
        using var g = new RewardsGame();
        var paid = new List<int>();
        for (int d = 0; d < 8; d++)
        {
            var s = StartOn(g, Day0.AddDays(d).AddHours(20));
            paid.Add(Collect(s));
            // A second collection on the same day pays nothing.
            Assert.Equal(0, Collect(s));
            if (d == 6) Assert.Equal(8, Preferences.GetInt("CheckDailyRewardDays"));
        }
        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 10], paid);
        Assert.Equal(2, DailyRewardScript.rewardDaysCount);
        Assert.True(DailyRewardScript.isDailyRewardClaimed);
    }

    [Fact]
    public void CollectingOnDayThree_PaysThatDay_AndMovesToDayFour()
    {
        using var g = new RewardsGame();
        // The count names the day to be paid next, not the last one paid: collected yesterday with
        // a count of 3 means that day 3 is due today.
        DailyRewardScript.lastDailyReward = Day0.AddDays(-1);
        DailyRewardScript.rewardDaysCount = 3;
        DailyRewardScript.isDailyRewardClaimed = true;
        var s = StartOn(g, Day0.AddHours(8));
        Assert.Equal(30, Collect(s));
        Assert.Equal(Day0, DailyRewardScript.lastDailyReward);
        Assert.Equal(4, Preferences.GetInt("CheckDailyRewardDays"));
        Assert.Equal(1, Preferences.GetInt("IsDailyRewardClaimed"));
    }

    /// <summary>Day four is due; the game checks it (panel shown, then quit without closing it) some times, on one start or several.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void AStreak_SurvivesChecksOnTheSameDay(int checks, bool restartBetween)
    {
        using var g = new RewardsGame();
        DailyRewardScript.lastDailyReward = Day0.AddDays(-1);
        DailyRewardScript.rewardDaysCount = 4;
        DailyRewardScript.isDailyRewardClaimed = true;
        var s = StartOn(g, Day0.AddHours(8));
        // Runs one time fewer than checks, because Collect makes the last check itself. With 3
        // checks and restarts, the starts fall at 8, 9 and 10 o'clock of the same day, and day 4
        // must still pay its 40.
        for (int i = 1; i < checks; i++)
        {
            Assert.True(s.CheckDailyReward());
            if (restartBetween) s = StartOn(g, Day0.AddHours(8 + i));
        }
        Assert.Equal(40, Collect(s));
        Assert.Equal(5, DailyRewardScript.rewardDaysCount);
    }

    [Fact]
    public void AMissedDay_StartsTheWeekAgain()
    {
        using var g = new RewardsGame();
        Collect(StartOn(g, Day0));
        Collect(StartOn(g, Day0.AddDays(1)));
        // Days 0 and 1 were collected, so the count stands at 3. Day 2 has no start, and the gap
        // of two days makes the check go back to day 1, which pays 10 instead of 30.
        var late = StartOn(g, Day0.AddDays(3));
        Assert.True(late.CheckDailyReward());
        Assert.Equal(1, DailyRewardScript.rewardDaysCount);
        Assert.Equal(10, Collect(late));
    }

    [Fact]
    public void ClockMovedBack_IsNotDue_WhenTodayWasCollected()
    {
        using var g = new RewardsGame();
        Collect(StartOn(g, Day0));
        // Today now lies two days before the last collection. A negative gap counts neither as a
        // new day nor as a missed one; the claimed flag alone decides whether the reward is due.
        var back = StartOn(g, Day0.AddDays(-2));
        Assert.False(back.CheckDailyReward());
        Assert.Equal(0, Collect(back));
        // Unclaimed, the earlier day is due.
        DailyRewardScript.isDailyRewardClaimed = false;
        Assert.True(back.CheckDailyReward());
    }

    /// <summary>
    /// Days count from 1: 9 is pulled down to day 7 and pays 70, 0 is pulled up to day 1 and pays
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(9, DailyRewardValueType.def, 70)]
    [InlineData(0, DailyRewardValueType.def, 10)]
    [InlineData(3, DailyRewardValueType.def, 30)]
    [InlineData(2, DailyRewardValueType.extra, 200)]
    public void RewardCount_ClampsTheDayIntoTheWeek(int day, DailyRewardValueType type, int amount)
    {
        using var g = new RewardsGame();
        Assert.Equal(amount, StartOn(g, Day0).GetRewardCount(day, type));
    }

    [Fact]
    public void TimeToReward_CountsDownToMidnight_AfterACollection()
    {
        using var g = new RewardsGame();
        Collect(StartOn(g, Day0.AddHours(9)));
        // Moved after the component was created: these static methods follow the running clock,
        // not the component's fixed today. From 18:30 to midnight is 5.5 hours.
        g.Now = Day0.AddHours(18.5);
        Assert.Equal(TimeSpan.FromHours(5.5), DailyRewardScript.GetTimeToReward());
        Assert.False(DailyRewardScript.IsRewardAvailable());
        g.Now = Day0.AddDays(1);
        Assert.True(DailyRewardScript.IsRewardAvailable());
    }

    [Fact]
    public void AnUnreadableStoredDate_IsMended_AndTheRewardStaysUsable()
    {
        using var g = new RewardsGame();
        Preferences.SetString("CheckDailyReward", "31.12.2025 garbage");
        // Capture starts before the component exists, so the warning is caught whether the start
        // or the check reads the date.
        using var log = Log.Capture();
        var s = StartOn(g, Day0.AddHours(9));
        Assert.Equal(10, Collect(s));
        Assert.True(log.Contains("unreadable date", LogLevel.Warning));
    }

    /// <summary>
    /// In the 25.5 case the clock stands at 01:30 on 5 May, an hour and a half past the next
    /// reward. The negative span is written part by part, so hours and minutes each carry their own
    /// minus sign.
    /// </summary>
    [Theory]
    [InlineData(DailyRewardText.InfoType.Money, -1, "Money 1234")]
    [InlineData(DailyRewardText.InfoType.TimeToReward, -1, "TimeToReward: 01:00:00")]
    [InlineData(DailyRewardText.InfoType.TimeToReward, 25.5, "TimeToReward: -01:-30:00")]
    [InlineData(DailyRewardText.InfoType.rewardDaysCount, 0, "rewardDaysCount: 1")]
    [InlineData(DailyRewardText.InfoType.Now, 0, "Now: 05/04/2026 00:00:00")]
    [InlineData(DailyRewardText.InfoType.lastDailyReward, 0, "lastDailyReward: 05/04/2026 00:00:00")]
    [InlineData(DailyRewardText.InfoType.nextDailyReward, 0, "nextDailyReward: 05/05/2026 00:00:00")]
    public void ValueText_ShowsOneValue(DailyRewardText.InfoType type, double hoursAfterToday, string expected)
    {
        using var g = new RewardsGame();
        PlayerData.Gold = 1234;
        StartOn(g, Day0);
        // The next reward is worked out from this date as the day after it, 5 May.
        DailyRewardScript.lastDailyReward = Day0;
        g.Now = Day0.AddHours(hoursAfterToday);
        var o = new SceneObject("Info");
        var label = o.AddComponent<Text>();
        var info = o.AddComponent<DailyRewardText>();
        info.currentType = type;
        info.RunMethod();
        Assert.Equal(expected, label.text);
    }
}

/*
 * Checks the day and night controller: its phases, world hour, sky and lighting, and how time
 * spent away or a start time from the command line moves the cycle. Each test makes a controller
 * with Make, usually freezes the time scale, sets currentCycleTime and runs a frame to see what
 * follows from it. The default cycle lasts 120 seconds and its hours count from 4 o'clock. The
 * controller's clock and the launch options are static, so they must be set before Make when the
 * start depends on them.
 */
using TaigaEngine;
using Tarn.Utils;
using Xunit;

namespace Game.Tests.Utils;

public class DayNightTests
{
    /// <summary>
    /// Runs one frame before returning, so the controller has started and chosen its phase by the
    /// time the test gets it.
    /// </summary>
    static DayNightController Make(TestGame g, out Light sun)
    {
        var lightObj = new SceneObject("Sun");
        sun = lightObj.AddComponent<Light>();
        sun.intensity = 1f;
        var dnc = (DayNightController)new SceneObject("DNC").AddComponent(new DayNightController
        {
            lightComponent = sun,
            daySkybox = new Material { name = "day" },
            nightSkybox = new Material { name = "night" },
            dawnDuskSkybox = new Material { name = "dawn" },
            isNeedWorldTimeHour = true,
        });
        g.Step();
        return dnc;
    }

    [Fact]
    public void FreshStart_BeginsAtAThird_InDay_AndPhasesFollowInOrder()
    {
        using var g = new TestGame();
        var dnc = Make(g, out var sun);
        Assert.Equal(DayNightController.DayPhase.Day, dnc.currentPhase);
        Assert.Equal("day", RenderSettings.skybox!.name);
        var seen = new List<DayNightController.DayPhase>();
        dnc.DayPhaseChanged += () => seen.Add(dnc.currentPhase);
        // The start is at 40 of 120 seconds, in the day, so a full turn passes the other three
        // phases and comes back to day.
        g.Step(60 * 120); // one whole cycle
        Assert.Equal([DayNightController.DayPhase.Dusk, DayNightController.DayPhase.Night, DayNightController.DayPhase.Dawn, DayNightController.DayPhase.Day], seen);
        dnc.currentCycleTime = 95;
        g.Step();
        Assert.False(sun.enabled); // night switches the sun off
        Assert.Equal(dnc.fullDark, RenderSettings.ambientLight);
    }

    [Fact]
    public void NightStartsOnlyPastNinety()
    {
        using var g = new TestGame();
        var dnc = Make(g, out _);
        // With time stopped the frame adds nothing, so the value tested is exactly 90: the limit
        // itself still belongs to dusk.
        Time.timeScale = 0f;
        dnc.currentCycleTime = 90f;
        g.Step();
        Assert.NotEqual(DayNightController.DayPhase.Night, dnc.currentPhase);
        dnc.currentCycleTime = 90.01f;
        g.Step();
        Assert.Equal(DayNightController.DayPhase.Night, dnc.currentPhase);
    }

    [Theory]
    [InlineData(50, 50f)]
    [InlineData(120, 40f)]
    [InlineData(-600, 0f)] // a clock moved back counts as no time away
    public void TimeAway_MovesTheCycleOn(int secondsAway, float expected)
    {
        using var g = new TestGame();
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        DayNightController.Clock = () => now;
        // The stored time must be there before Make, as the controller reads it when it starts. An
        // absence of 50 seconds gives 50, not 40 + 50; a whole cycle of 120 gives 40, the same
        // third as a fresh start.
        PrefsEx.SetDateTime("dateTime", now.AddSeconds(-secondsAway));
        Time.timeScale = 0f;
        var dnc = Make(g, out _);
        Assert.Equal(expected, dnc.currentCycleTime);
    }

    /// <summary>
    /// A day of 24 hours in 120 seconds makes 5 seconds an hour: at 60 the cycle is 12 hours past
    /// 4, which is 16.
    /// </summary>
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(60f, 16)]
    public void WorldHour_FollowsTheCycle(float t, int hour)
    {
        using var g = new TestGame();
        var dnc = Make(g, out _);
        Time.timeScale = 0f;
        dnc.currentCycleTime = t;
        g.Step();
        Assert.Equal(hour, dnc.worldTimeHour);
    }

    [Theory]
    [InlineData(6f, 0.1f)]
    [InlineData(108f, 0.1f)]
    [InlineData(30f, 0.25f)]
    public void SkyTint_DarkensTowardsTheEnds(float t, float grey)
    {
        using var g = new TestGame();
        var dnc = Make(g, out _);
        Time.timeScale = 0f;
        dnc.currentCycleTime = t;
        g.Step();
        Assert.Equal(grey, RenderSettings.skybox!.GetColor("_Tint").r, 3);
    }

    [Fact]
    public void LosingFocus_StoresTheTime_AndRegainingAddsTheAbsence()
    {
        using var g = new TestGame();
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        DayNightController.Clock = () => now;
        var dnc = Make(g, out _);
        g.Runtime.SendFocus(false);
        Assert.Equal(PrefsEx.ToText(now), Preferences.GetString("dateTime", ""));
        now = now.AddSeconds(30);
        float before = dnc.currentCycleTime;
        // No frame runs between reading the cycle time and regaining focus, so the difference is
        // the 30 seconds of absence alone.
        g.Runtime.SendFocus(true);
        Assert.Equal(30f, dnc.currentCycleTime - before, 3);
    }

    [Theory]
    [InlineData("23:00", true)]
    [InlineData("7:05", true)]
    [InlineData("24:00", false)]
    [InlineData("12:60", false)]
    [InlineData("noon", false)]
    [InlineData("-1:30", false)]
    public void TimeOption_TakesAClockTime(string value, bool ok)
    {
        var args = new[] { "--time", value };
        if (!ok) Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args, TaigaTrailGame.Definition.Options));
        else
        {
            using var g = new TestGame();
            // Set after TestGame, which starts its run with launch options of its own.
            LaunchOptions.Current = LaunchOptions.Parse(args, TaigaTrailGame.Definition.Options);
            Assert.Equal(TimeSpan.Parse(value, System.Globalization.CultureInfo.InvariantCulture), DayNightController.StartTime);
        }
    }

    /// <summary>
    /// By the 5-second hour counted from 4 o'clock, 5:30 falls at 7.5 seconds, 12:00 at 40, 18:00
    /// at 70 and 23:00 at 95, one in each phase.
    /// </summary>
    [Theory]
    [InlineData(23, 0, DayNightController.DayPhase.Night)]
    [InlineData(12, 0, DayNightController.DayPhase.Day)]
    [InlineData(5, 30, DayNightController.DayPhase.Dawn)]
    [InlineData(18, 0, DayNightController.DayPhase.Dusk)]
    public void StartClock_FromTheCommandLine_SetsPhaseAndWorldHour(int h, int m, DayNightController.DayPhase phase)
    {
        using var g = new TestGame();
        LaunchOptions.Current = new LaunchOptions().With(DayNightController.TimeOption, $"{h:00}:{m:00}");
        try
        {
            var dnc = Make(g, out _);
            Time.timeScale = 0f;
            g.Step();
            Assert.Equal(phase, dnc.currentPhase);
            // The range leaves room for rounding of the half hour and for the frame that Make runs
            // before time is stopped.
            Assert.InRange(dnc.worldTimeHour, h, h + 1);
        }
        finally { LaunchOptions.Current = new LaunchOptions(); }
    }
}

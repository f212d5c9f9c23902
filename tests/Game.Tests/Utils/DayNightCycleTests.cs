using Game.Tests.World;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Utils;

/// <summary>Every level runs a day: left running for a whole cycle it passes dawn, day, dusk and night, and the sky, fog and sun follow.</summary>
public class DayNightCycleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void LevelLeftRunning_PassesDawnDayDuskAndNight(int pack)
    {
        using var game = new WorldGame();
        game.StartMission(pack, 0, 0);
        foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
        var cycle = SceneObject.FindComponent<DayNightController>()!;
        Assert.True(cycle.dayCycleLength >= 240f, "a day should last minutes, not seconds");
        // The level's own day, shortened so the test runs a whole one quickly.
        cycle.dayCycleLength = 40f;
        cycle.Initialize();
        cycle.currentCycleTime = 40f / 3f;
        var sun = cycle.lightComponent!;
        var seen = new List<DayNightController.DayPhase>();
        var skies = new HashSet<Material?>();
        var fogs = new HashSet<Color>();
        bool sunOffAtNight = false;
        Assert.Equal(DayNightController.DayPhase.Day, cycle.currentPhase);
        cycle.DayPhaseChanged += () => seen.Add(cycle.currentPhase);
        for (int i = 0; i < 60 * 42; i++)
        {
            game.Step();
            skies.Add(RenderSettings.skybox);
            fogs.Add(RenderSettings.fogColor);
            if (cycle.currentPhase == DayNightController.DayPhase.Night && !sun.enabled) sunOffAtNight = true;
        }
        Assert.Equal([DayNightController.DayPhase.Dusk, DayNightController.DayPhase.Night,
            DayNightController.DayPhase.Dawn, DayNightController.DayPhase.Day], seen);
        Assert.Equal(3, skies.Count(s => s != null));
        Assert.True(fogs.Count > 100, "the fog should fade, not jump");
        Assert.True(sunOffAtNight);
        Assert.True(sun.enabled);
    }
}

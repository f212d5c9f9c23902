using System.Numerics;
using LevelGen;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>Every finish has a windsock, and its sock streams the way the level's wind blows.</summary>
public class WindsockTests
{
    static readonly Vector3 North = new(0, 0, 1), West = new(-1, 0, 0);

    [Theory]
    [InlineData("Level_Forest", false)]
    [InlineData("Level_Village", true)]
    [InlineData("Level_Winter", true)]
    public void EachFinish_HasOneWindsock_ThatFollowsTheWind(string scene, bool weather)
    {
        var level = LevelDescription.Parse(File.ReadAllText(Path.Combine(LevelGenTests.Repo(), "tools", "levelgen", "Levels", scene + ".json")), scene);
        var finishes = level.chapters.SelectMany(c => c.missions).Select(m => m.route[^1]).Distinct()
            .Select(name => level.points.Single(p => p.name == name)).ToArray();
        using var game = new TestGame();
        game.Load(scene);
        // A player who has seen the tutorial, so nothing holds the level's clock still.
        foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
        game.Step(30);
        Assert.Equal(1f, Time.timeScale);

        var socks = SceneObject.FindComponents<Windsock>();
        foreach (var f in finishes)
            Assert.True(socks.Count(w => Flat(w.transform.position, f.x, f.z) < 12f) == 1, $"{scene}: the finish {f.name} should have one windsock near it");
        Assert.Equal(finishes.Length, socks.Length);

        // The rain's or the snow's own wind where it falls; the breeze where it is dry.
        var fall = SceneObject.FindComponent<Precipitation>();
        Assert.Equal(weather, fall != null);
        Assert.All(socks, w => Assert.True(Along(w, w.wind) > 0.9f, $"{w.sceneObject.name} points away from the wind"));

        // The wind turns to the west: the socks swing round after it within a few seconds.
        if (fall != null) fall.wind = West * 1.5f;
        else foreach (var w in socks) w.breeze = West * 1.5f;
        game.Step(60);
        Assert.All(socks, w => Assert.True(Along(w, West) < 0.98f, $"{w.sceneObject.name} should still be swinging"));
        game.Step(300);
        Assert.All(socks, w => Assert.True(Along(w, West) > 0.9f, $"{w.sceneObject.name} did not follow the wind round"));
    }

    [Fact]
    public void Sock_DroopsInACalm_AndFluttersHarderInAStorm()
    {
        float Lift(Vector3 wind) => Windsock.Pointing(wind, North, 0f, false).Y;
        Assert.True(Lift(North * 0.1f) < -0.8f, "a calm should leave the sock hanging");
        Assert.True(Lift(North * 1.5f) > -0.2f, "a fresh wind should hold the sock out");

        float Swing(bool storm) => Enumerable.Range(0, 120).Select(i => Windsock.Pointing(North * 1.5f, North, i / 30f, storm))
            .Max(d => MathF.Abs(MathF.Atan2(d.X, d.Z)));
        Assert.True(Swing(true) > 2f * Swing(false), "rain and snow should make the sock flutter harder");

        // A calm keeps the last way the wind blew instead of a made-up one.
        Assert.Equal(West, Windsock.Downwind(Vector3.Zero, West));
    }

    static float Flat(Vector3 p, float x, float z) => new Vector2(p.X - x, p.Z - z).Length();

    /// <summary>How well the sock's tail lies along the wind, seen from above (1 is straight downwind).</summary>
    static float Along(Windsock w, Vector3 wind)
    {
        var tail = w.sock!.transform.forward;
        var flat = Vector3.Normalize(new Vector3(tail.X, 0, tail.Z));
        return Vector3.Dot(flat, Vector3.Normalize(new Vector3(wind.X, 0, wind.Z)));
    }
}

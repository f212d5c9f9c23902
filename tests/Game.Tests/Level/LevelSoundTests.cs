/*
 * Checks which sounds a running level plays, how loud they are and what they are attached to. The
 * first class drives a ForestPlay, which xUnit builds afresh for each test and Dispose closes; the
 * tests press keys or set state, step the game, then read the sound sources. The second loads
 * other scenes in its own TestGame to compare their ambience.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>What a player hears in a level: the car's engine, mud and splash from where the car is.</summary>
public sealed class LevelSoundTests : IDisposable
{
    readonly ForestPlay play = new();
    TestGame game => play.Game;
    ScriptedInput input => play.Input;

    public void Dispose() => play.Dispose();

    /// <summary>
    /// Looked up through GameManager.instance at each use, so it gives the current level's engine
    /// source.
    /// </summary>
    static SoundSource Engine => GameManager.instance!.engineSound!.source!;

    [Fact]
    public void Engine_RisesInRevsAndLoudnessWithThrottle_AndFallsSilentWhenPaused()
    {
        var sound = GameManager.instance!.engineSound!;
        Assert.True(Engine.isPlaying);
        Assert.Same(sound.synth, Engine.synth);
        Assert.Equal(SoundChannel.Engine, Engine.channel);
        Assert.Same(GameManager.instance!.playerTransform, Engine.transform.parent);
        // Idle values are taken before the gas is pressed, as the later checks are relative to
        // them: 500 rpm and 0.2 of volume above idle.
        float idleRpm = sound.rpm, idleVolume = Engine.volume;

        input.SetKey(Key.W, true);
        game.Step(120);
        Assert.True(sound.rpm > idleRpm + 500f, $"{sound.rpm} rpm at speed, {idleRpm} idle");
        Assert.Equal(sound.rpm, sound.synth.rpm);
        Assert.True(Engine.volume > idleVolume + 0.2f, $"volume {Engine.volume} on the gas, {idleVolume} idle");

        GameManager.instance.Pause();
        // The pause is given two frames to reach the sound source before it is read.
        game.Step(2);
        Assert.False(Engine.isPlaying);
        GameManager.instance.Play();
        game.Step(2);
        Assert.True(Engine.isPlaying);
    }

    [Fact]
    public void TheLevel_PlaysItsOwnAir()
    {
        var air = SceneObject.FindComponent<LevelAmbience>()!;
        Assert.Equal(AmbienceKind.Forest, air.synth!.kind);
        Assert.True(air.source!.isPlaying);
        Assert.Equal(SoundChannel.Ambience, air.source.channel);
        // The air is the world's: a paused level keeps it.
        GameManager.instance!.Pause();
        game.Step(2);
        Assert.True(air.source.isPlaying);
        GameManager.instance.Play();
    }

    [Fact]
    public void CarSounds_AreLouderNearTheCar()
    {
        var cam = Camera.main!;
        var car = GameManager.instance!.playerTransform!;
        float near = Engine.EffectiveVolume;
        // With the controller and both camera scripts off, nothing of theirs moves the car or
        // pulls the camera back from where the test puts it.
        GameManager.instance.carController!.enabled = false;
        SceneObject.FindComponent<CarCameraManager>()!.enabled = false;
        SceneObject.FindComponent<CarCamera>()!.enabled = false;
        cam.transform.position = car.position + new Vector3(0, 0, 40);
        // EffectiveVolume is read straight after each move with no step between, so only the
        // camera's distance has changed. At 40 m the engine must be heard at no more than half its
        // near volume, and at 200 m not at all.
        float far = Engine.EffectiveVolume;
        cam.transform.position = car.position + new Vector3(0, 0, 200);
        Assert.True(near > 0.2f);
        Assert.InRange(far, 0.01f, near * 0.5f);
        Assert.Equal(0f, Engine.EffectiveVolume);
        Assert.Same(car, GameManager.instance.MudAudioSource!.transform.parent);
        Assert.True(GameManager.instance.MudAudioSource.spatial);
    }

    [Fact]
    public void DrivingInMud_PlaysTheMudSound()
    {
        var offroad = GameManager.instance!.carController!;
        input.SetKey(Key.W, true);
        game.Step(30);
        // Half the check: 30 frames on the gas log no mud sound, so the one found later comes from
        // inDirt and not from driving alone.
        Assert.DoesNotContain("mud", SoundLog.Started);
        // Set by hand, so the test needs no mud under the wheels.
        offroad.inDirt = true;
        game.Step(30);
        Assert.Contains("mud", SoundLog.Started);
    }
}

public class LevelAirTests
{
    [Theory]
    [InlineData("Level_Village", AmbienceKind.Rain)]
    [InlineData("Level_Winter", AmbienceKind.Winter)]
    public void EachLevel_SoundsOfItsWeather(string scene, AmbienceKind kind)
    {
        using var game = new TestGame();
        // The profile has to exist before the scene loads, as in the other tests that load a level
        // themselves.
        new SceneObject("Profile").AddComponent<PlayerData>();
        game.Load(scene);
        game.Step(2);
        Assert.Equal(kind, SceneObject.FindComponent<LevelAmbience>()!.synth!.kind);
    }
}

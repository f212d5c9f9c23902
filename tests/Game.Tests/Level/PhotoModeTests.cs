using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>Photo mode: the world stands still, the interface goes, a free camera flies; Esc gives the run back as it was.</summary>
public class PhotoModeTests
{
    static PhotoMode Photo => GameManager.instance!.GetComponent<PhotoMode>()!;

    static void Hold(ForestPlay play, Key key, int frames)
    {
        play.Input.SetKey(key, true);
        play.Game.Step(frames);
        play.Input.SetKey(key, false);
        play.Game.Step();
    }

    static void Tap(ForestPlay play, Key key)
    {
        play.Input.Tap(key);
        play.Game.Step(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PhotoMode_HidesTheInterface_FliesFree_AndEscReturnsToTheRunAsItWas(bool fromPause)
    {
        using var play = new ForestPlay();
        using var log = Log.Capture();
        var gm = GameManager.instance!;
        Hold(play, Key.W, 90);
        // Standing, so that the run's own camera rests too and its place can be compared.
        Hold(play, Key.S, 60);
        play.Game.Step(240);
        if (fromPause) Tap(play, Key.Escape);
        Assert.Equal(fromPause, UiTest.IsShown("ResumeButton"));
        float scaleBefore = Time.timeScale;
        var sceneCamera = Camera.main!;
        var pose = (sceneCamera.transform.position, sceneCamera.transform.rotation, sceneCamera.fieldOfView);
        var canvases = UiTree.Canvases().Select(c => c.sceneObject.name).ToList();
        var arrow = Assert.Single(SceneObject.FindComponents<NavigationArrow>());
        Assert.NotEmpty(UiTest.Reachable());

        Tap(play, Key.F9);
        // From here the world stands still: these are the run's as photo mode found it.
        var dayNight = SceneObject.FindComponent<DayNightController>()!;
        float hour = dayNight.hourOfDay;
        var look = (RenderSettings.ambientLight, RenderSettings.fogColor, RenderSettings.clouds);
        var car = gm.playerTransform!.position;
        float clock = Time.time;
        Assert.True(Photo.Active);
        Assert.Equal(0f, Time.timeScale);
        Assert.Empty(UiTest.Reachable());
        Assert.Equal(["PhotoHelp"], UiTree.Canvases().Select(c => c.sceneObject.name));
        // The way's arrow rides on the run's camera: out of the picture too.
        Assert.Empty(SceneObject.FindComponents<NavigationArrow>());
        Assert.Contains("F12/Enter save", Photo.Help, StringComparison.Ordinal);
        Assert.NotSame(sceneCamera, Camera.main);

        // Fly forward and up, look round with a drag, change the hour, the weather and the view. The keys the
        // mode takes for itself still keep the window drawing at full rate.
        Assert.False(FramePacing.TakeActed());
        play.Input.SetKey(Key.E, true);
        Hold(play, Key.W, 60);
        play.Input.SetKey(Key.E, false);
        Assert.True(FramePacing.TakeActed());
        var flown = Camera.main!.transform.position;
        Assert.True(Vector3.Distance(flown, pose.position) > 5f, $"the camera moved {Vector3.Distance(flown, pose.position)} m");
        Assert.True(flown.Y > pose.position.Y + 3f);
        var facing = Camera.main.transform.forward;
        play.Input.mousePosition = new Vector2(600, 300);
        play.Game.Step();
        play.Input.SetMouseButton(0, true);
        play.Game.Step();
        play.Input.mousePosition = new Vector2(800, 300);
        play.Game.Step();
        play.Input.SetMouseButton(0, false);
        play.Game.Step();
        Assert.True(Vector3.Dot(facing, Camera.main.transform.forward) < 0.8f, "a drag did not turn the camera");
        for (int i = 0; i < 3; i++) Tap(play, Key.Alpha2);
        Assert.Equal((hour + 3f) % 24f, dayNight.hourOfDay, 2);
        for (int i = 0; i < 3; i++) Tap(play, Key.Alpha3);
        Assert.Equal(PhotoMode.Weather.Rain, Photo.weather);
        Assert.Contains(SceneObject.FindComponents<Precipitation>(), p => p.kind == PrecipitationKind.Rain && p.isActiveAndEnabled);
        Tap(play, Key.Z);
        Assert.Equal(pose.fieldOfView - 5f, Camera.main.fieldOfView, 2);

        // The run's own keys do nothing meanwhile: no retry, no question, no low gear, no pause.
        foreach (var key in new[] { Key.F5, Key.M, Key.G, Key.P }) Tap(play, key);
        Assert.False(SceneObject.FindComponent<OffroadCarController>()!.isLowGear);
        Assert.Same(gm, GameManager.instance);
        Assert.False(SceneObject.FindComponent<ConfirmPanel>()!.IsOpen);

        // The picture leaves out the help line; it is back the frame after.
        play.Input.Tap(Key.F12);
        play.Game.Step();
        Assert.True(log.Contains("Photo saved to " + Path.Combine(Platform.DataFolder, "screenshots", "photo-"), LogLevel.Info));
        Assert.Empty(UiTree.Canvases());
        play.Game.Step();
        Assert.Equal(["PhotoHelp"], UiTree.Canvases().Select(c => c.sceneObject.name));

        // Checked in the frame that left photo mode: the world has not yet moved on since.
        play.Input.Tap(Key.Escape);
        play.Game.Step();
        Assert.False(Photo.Active);
        Assert.Same(sceneCamera, Camera.main);
        // A moving run's camera had one more frame to ease in as F9 was pressed.
        if (fromPause) Assert.Equal(pose, (sceneCamera.transform.position, sceneCamera.transform.rotation, sceneCamera.fieldOfView));
        Assert.True(Vector3.Distance(pose.position, sceneCamera.transform.position) < 0.001f, $"the camera is {Vector3.Distance(pose.position, sceneCamera.transform.position)} m off");
        Assert.True(MathF.Abs(Quaternion.Dot(pose.rotation, sceneCamera.transform.rotation)) > 0.99999f);
        Assert.Equal(pose.fieldOfView, sceneCamera.fieldOfView);
        Assert.Equal(hour, dayNight.hourOfDay);
        Assert.Equal(look, (RenderSettings.ambientLight, RenderSettings.fogColor, RenderSettings.clouds));
        Assert.Equal(clock, Time.time);
        Assert.Equal(car, gm.playerTransform!.position);
        play.Game.Step(5);
        Assert.DoesNotContain(SceneObject.FindComponents<Precipitation>(), p => p.isActiveAndEnabled);
        Assert.Equal(canvases, UiTree.Canvases().Select(c => c.sceneObject.name));
        Assert.Same(arrow, Assert.Single(SceneObject.FindComponents<NavigationArrow>()));
        // The Esc that left photo mode neither paused the run nor closed its pause panel.
        Assert.Equal(scaleBefore, Time.timeScale);
        Assert.Equal(fromPause, UiTest.IsShown("ResumeButton"));
        Assert.NotEmpty(UiTest.Reachable());
        // The keys are the run's again.
        Tap(play, Key.G);
        Assert.Equal(!fromPause, SceneObject.FindComponent<OffroadCarController>()!.isLowGear);
    }

    [Theory]
    [InlineData("question")]
    [InlineData("tutorial step")]
    public void PhotoMode_WaitsWhileTheGameAsksSomething(string asking)
    {
        using var play = new ForestPlay();
        using var log = Log.Capture();
        var gm = GameManager.instance!;
        if (asking == "question") Tap(play, Key.M);
        else
        {
            var step = gm.tutorialControler!.turorialstep.First(s => s.name == tutorial.arrows);
            Preferences.SetInt(step.text, 0);
            gm.tutorialControler.ShowNewTutorialStep(tutorial.arrows);
            play.Game.Step(2);
            Assert.True(gm.tutorialControler.IsShowing);
        }
        Tap(play, Key.F9);
        Assert.False(Photo.Active);
        Assert.True(log.Contains("Photo mode is not available", LogLevel.Info));
    }
}

public class PhotoModePadTests
{
    [Fact]
    public void Pad_FliesAndTurnsTheCamera_ChangesTheWeather_AndBReturns()
    {
        using var play = new ForestPlay();
        var photo = GameManager.instance!.GetComponent<PhotoMode>()!;
        var sceneCamera = Camera.main!;
        play.Input.gamepadConnected = true;
        play.Input.Tap(Key.F9);
        play.Game.Step(2);
        Assert.True(photo.Active);
        var from = Camera.main!.transform.position;
        var facing = Camera.main.transform.forward;

        // Stick forward (up is negative on the pad), right stick to the side, the right trigger up.
        play.Input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        play.Input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        play.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        play.Game.Step(60);
        play.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        play.Input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        play.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        play.Game.Step();
        var to = Camera.main.transform.position;
        Assert.True(Vector3.Distance(from, to) > 4f && to.Y > from.Y + 2f, $"flew from {from} to {to}");
        Assert.True(Vector3.Dot(facing, Camera.main.transform.forward) < 0.5f, "the right stick did not turn the camera");

        play.Input.SetGamepadButton(GamepadButton.Y, true);
        play.Game.Step();
        play.Input.SetGamepadButton(GamepadButton.Y, false);
        play.Game.Step();
        Assert.Equal(PhotoMode.Weather.Clear, photo.weather);

        play.Input.SetGamepadButton(GamepadButton.B, true);
        play.Game.Step();
        Assert.False(photo.Active);
        Assert.Same(sceneCamera, Camera.main);
        // B is still held: the run does not take it as a press of its own until it is let go.
        play.Game.Step(3);
        play.Input.SetGamepadButton(GamepadButton.B, false);
        play.Game.Step(3);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(SceneObject.FindComponent<OffroadCarController>()!.isLowGear);
    }
}

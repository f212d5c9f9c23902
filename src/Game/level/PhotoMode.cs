using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// Photo mode (F9): the world stands still, the interface goes, and a free camera flies where the player likes
/// (keys, mouse drag or sticks) with the time of day, the weather and the field of view to set; F12 or Enter saves
/// a picture without the interface into the data folder's screenshots, Esc returns to the run exactly as it was:
/// its camera, clock, weather, time of day and pause. While it is on, none of the run's own keys do anything.
/// Not offered while a tutorial step or a question waits for an answer, nor while a replay is watched.
/// </summary>
public class PhotoMode : Component
{
    public float flySpeed = 8f;
    public float fastFactor = 4f;
    /// <summary>Degrees per pixel of mouse drag, and per second of full stick.</summary>
    public float dragDegrees = 0.2f, stickDegrees = 90f;
    public float minFieldOfView = 20f, maxFieldOfView = 100f, fieldOfViewStep = 5f;
    /// <summary>How far the camera may fly from where photo mode began.</summary>
    public float reach = 150f;

    public const string HelpFormat = "PHOTO   WASD fly · Q/E down/up · Shift fast · drag look · 1/2 time {0} · 3 weather: {1} · Z/X view {2}° · F12/Enter save · Esc back";

    /// <summary>The weathers 3 goes through; the first is the run's own.</summary>
    public enum Weather { AsItWas, Clear, Clouds, Rain, Snow }

    PhotoModeInput? device;
    Camera? sceneCamera, photoCamera;
    readonly List<Canvas> hidden = new();
    // The way's arrow rides on the run's camera: it is interface, and would float in the picture.
    readonly List<SceneObject> hiddenArrows = new();
    SceneObject? helpRoot;
    Text? helpText;
    float timeScaleBefore, yaw, pitch;
    // The run's camera keeps easing after its car while the world stands still: it is put back where it was.
    (Vector3 position, Quaternion rotation) cameraBefore;
    Vector3 origin;
    int captureFrame = -1;
    // The run's time of day and weather, as they were.
    DayNightController? dayNight;
    float cycleBefore;
    (Material? sky, Color ambient, bool fog, Color fogColor, float fogDensity, float clouds) lookBefore;
    (bool enabled, float intensity)? sunBefore;
    readonly List<(Precipitation p, bool enabled)> weatherBefore = new();
    Precipitation? madeWeather;

    public bool Active { get; private set; }
    public Weather weather { get; private set; }
    public Camera? Camera => photoCamera;
    /// <summary>The one-line help, or null outside photo mode.</summary>
    public string? Help => Active ? helpText?.text : null;

    /// <summary>Why photo mode cannot start now, or null when it can.</summary>
    public string? Refusal()
    {
        var gm = GameManager.instance;
        if (Replays.Watching != null) return "a replay is being watched";
        if (gm?.tutorialControler is { IsShowing: true }) return "a tutorial step is up";
        if (SceneObject.FindComponent<ConfirmPanel>() is { IsOpen: true }) return "a question is asked";
        if (Loading.Instance.Back is { activeSelf: true }) return "the level is loading";
        if (Camera.main is not { targetTexture: null }) return "there is no camera";
        return null;
    }

    public override void OnFrame()
    {
        if (!Active)
        {
            if (device is { Releasing: false }) Uninstall();
            if (InputBindings.Down(InputActions.PhotoMode) && KeyShortcut.Claim(InputActions.PhotoMode)) Ask();
            return;
        }
        if (helpRoot != null && captureFrame >= 0 && Time.frameCount > captureFrame)
        {
            captureFrame = -1;
            helpRoot.SetActive(true);
        }
        if (!lookTaken) TakeLook();
        var d = device!;
        if (d.Acting) FramePacing.Acted();
        var photo = InputBindings.Get(InputActions.PhotoMode);
        if (d.Down(Key.Escape) || d.PadDown(GamepadButton.B) || (photo.key != Key.None && d.Down(photo.key)) || (photo.altKey != Key.None && d.Down(photo.altKey)))
        {
            Exit();
            return;
        }
        Fly(d, Time.unscaledDeltaTime);
        if (d.Down(Key.Alpha1) || d.PadDown(GamepadButton.LeftBumper)) ShiftHours(-1f);
        if (d.Down(Key.Alpha2) || d.PadDown(GamepadButton.RightBumper)) ShiftHours(1f);
        if (d.Down(Key.Alpha3) || d.PadDown(GamepadButton.Y)) SetWeather((Weather)(((int)weather + 1) % 5));
        if (photoCamera != null)
        {
            float fov = photoCamera.fieldOfView;
            if (d.Down(Key.Z) || d.PadDown(GamepadButton.DpadDown)) fov -= fieldOfViewStep;
            if (d.Down(Key.X) || d.PadDown(GamepadButton.DpadUp)) fov += fieldOfViewStep;
            fov -= d.now.mouseWheel.Y * fieldOfViewStep;
            photoCamera.fieldOfView = Math.Clamp(fov, minFieldOfView, maxFieldOfView);
        }
        if (d.Down(Key.F12) || d.Down(Key.Enter) || d.Down(Key.KeypadEnter) || d.PadDown(GamepadButton.A)) Save();
        UpdateHelp();
    }

    /// <summary>The bound key was pressed: photo mode starts, or the log says why it cannot now.</summary>
    public void Ask()
    {
        if (Refusal() is { } why) Log.Info("Photo mode is not available: {0}", why);
        else Enter();
    }

    public void Enter()
    {
        if (Active) return;
        var main = Camera.main;
        if (main == null) return;
        Active = true;
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        if (device == null)
        {
            device = new PhotoModeInput(Input.currentDevice);
            Input.UseDevice(device);
        }
        else device.taking = true;

        sceneCamera = main;
        var look = new SceneObject("PhotoCamera") { tag = "MainCamera" };
        look.transform.position = main.transform.position;
        look.transform.rotation = main.transform.rotation;
        photoCamera = look.AddComponent<Camera>();
        photoCamera.fieldOfView = main.fieldOfView;
        photoCamera.nearClipPlane = main.nearClipPlane;
        photoCamera.farClipPlane = main.farClipPlane;
        photoCamera.clearFlags = main.clearFlags;
        photoCamera.backgroundColor = main.backgroundColor;
        photoCamera.depth = main.depth;
        photoCamera.cullingMask = main.cullingMask;
        photoCamera.layerCullDistances = (float[])main.layerCullDistances.Clone();
        main.enabled = false;
        cameraBefore = (main.transform.position, main.transform.rotation);
        var f = main.transform.forward;
        yaw = MathF.Atan2(f.X, f.Z);
        pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        origin = main.transform.position;

        // The rest of this frame still runs the world on: its look is taken once it stands still.
        lookTaken = false;

        hidden.Clear();
        foreach (var c in UiTree.Canvases())
        {
            c.enabled = false;
            hidden.Add(c);
        }
        hiddenArrows.Clear();
        foreach (var a in SceneObject.FindComponents<NavigationArrow>())
        {
            a.sceneObject.SetActive(false);
            hiddenArrows.Add(a.sceneObject);
        }
        MakeHelp();
        Log.Info("Photo mode");
    }

    public void Exit()
    {
        if (!Active) return;
        Active = false;
        if (photoCamera != null)
        {
            photoCamera.enabled = false;
            SceneObject.Destroy(photoCamera.sceneObject);
        }
        photoCamera = null;
        if (sceneCamera != null && sceneCamera.Alive)
        {
            sceneCamera.transform.position = cameraBefore.position;
            sceneCamera.transform.rotation = cameraBefore.rotation;
            sceneCamera.enabled = true;
        }
        if (!lookTaken) TakeLook();
        SetWeather(Weather.AsItWas);
        if (dayNight != null) dayNight.currentCycleTime = cycleBefore;
        (RenderSettings.skybox, RenderSettings.ambientLight, RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogDensity, RenderSettings.clouds) = lookBefore;
        if (dayNight?.lightComponent is { } sun && sunBefore is { } was) (sun.enabled, sun.intensity) = was;
        foreach (var c in hidden)
            if (c != null && c.Alive) c.enabled = true;
        hidden.Clear();
        foreach (var a in hiddenArrows)
            if (a != null && a.Alive) a.SetActive(true);
        hiddenArrows.Clear();
        if (helpRoot != null) SceneObject.Destroy(helpRoot);
        helpRoot = null;
        captureFrame = -1;
        Time.timeScale = timeScaleBefore;
        device?.GiveBack();
        Log.Info("Photo mode ended");
    }

    public override void OnDisable()
    {
        Exit();
        Uninstall();
    }

    void Uninstall()
    {
        if (device == null) return;
        if (ReferenceEquals(Input.currentDevice, device)) Input.UseDevice(device.Inner);
        device = null;
    }

    void Fly(PhotoModeInput d, float dt)
    {
        if (photoCamera == null) return;
        var t = photoCamera.transform;
        if (d.now.mouseButtons[0])
        {
            var drag = d.now.mousePosition - d.before.mousePosition;
            yaw += drag.X * dragDegrees * MathX.Deg2Rad;
            pitch -= drag.Y * dragDegrees * MathX.Deg2Rad;
        }
        yaw += d.Axis(GamepadAxis.RightX) * stickDegrees * MathX.Deg2Rad * dt;
        pitch -= d.Axis(GamepadAxis.RightY) * stickDegrees * MathX.Deg2Rad * dt;
        pitch = Math.Clamp(pitch, -85f * MathX.Deg2Rad, 85f * MathX.Deg2Rad);
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        t.rotation = MathX.LookRotation(forward, Vector3.UnitY);

        var right = Vector3.Normalize(new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)));
        float ahead = (d.Key(Key.W) ? 1f : 0f) - (d.Key(Key.S) ? 1f : 0f) - d.Axis(GamepadAxis.LeftY);
        float side = (d.Key(Key.D) ? 1f : 0f) - (d.Key(Key.A) ? 1f : 0f) + d.Axis(GamepadAxis.LeftX);
        float up = (d.Key(Key.E) ? 1f : 0f) - (d.Key(Key.Q) ? 1f : 0f) + d.Axis(GamepadAxis.RightTrigger) - d.Axis(GamepadAxis.LeftTrigger);
        bool fast = d.Key(Key.LeftShift) || d.Key(Key.RightShift) || d.Pad(GamepadButton.LeftStick);
        var move = forward * ahead + right * side + Vector3.UnitY * up;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var p = t.position + move * flySpeed * (fast ? fastFactor : 1f) * dt;
        // Within reach of where the shot began, and never under the ground.
        var away = p - origin;
        if (away.Length() > reach) p = origin + away * (reach / away.Length());
        if (Terrain.activeTerrain is { } ground) p.Y = MathF.Max(p.Y, ground.SampleHeight(p) + 0.5f);
        t.position = p;
    }

    bool lookTaken;

    void TakeLook()
    {
        lookTaken = true;
        dayNight = SceneObject.FindComponent<DayNightController>();
        cycleBefore = dayNight?.currentCycleTime ?? 0f;
        lookBefore = (RenderSettings.skybox, RenderSettings.ambientLight, RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogDensity, RenderSettings.clouds);
        sunBefore = dayNight?.lightComponent is { } sun ? (sun.enabled, sun.intensity) : null;
        weatherBefore.Clear();
        foreach (var p in SceneObject.FindComponents<Precipitation>()) weatherBefore.Add((p, p.enabled));
        weather = Weather.AsItWas;
    }

    /// <summary>Moves the level's clock by whole hours; the day's light follows at once.</summary>
    public void ShiftHours(float hours)
    {
        if (dayNight == null) return;
        float len = dayNight.dayCycleLength;
        float t = dayNight.currentCycleTime + hours / dayNight.hoursPerDay * len;
        dayNight.currentCycleTime = ((t % len) + len) % len;
        Redraw();
    }

    bool nudged;

    // A still world's picture is kept until a camera changes: a new light or sky is a change the view must show.
    void Redraw()
    {
        if (photoCamera == null) return;
        float f = photoCamera.fieldOfView;
        photoCamera.fieldOfView = (nudged = !nudged) ? MathF.BitIncrement(f) : MathF.BitDecrement(f);
    }

    public void SetWeather(Weather w)
    {
        weather = w;
        if (madeWeather != null)
        {
            madeWeather.enabled = false;
            SceneObject.Destroy(madeWeather.sceneObject);
            madeWeather = null;
        }
        foreach (var (p, on) in weatherBefore)
            if (p != null && p.Alive) p.enabled = w == Weather.AsItWas && on;
        RenderSettings.clouds = w switch
        {
            Weather.Clear => 0.1f,
            Weather.Clouds or Weather.Rain => 0.9f,
            Weather.Snow => 0.8f,
            _ => lookBefore.clouds,
        };
        if (w is Weather.Rain or Weather.Snow)
        {
            madeWeather = new SceneObject("PhotoWeather").AddComponent<Precipitation>();
            madeWeather.kind = w == Weather.Rain ? PrecipitationKind.Rain : PrecipitationKind.Snow;
            if (w == Weather.Snow) madeWeather.count = 900;
        }
        Redraw();
    }

    /// <summary>Saves this frame without the interface, the help line too, into the data folder's screenshots.</summary>
    public string Save()
    {
        var name = "photo-" + LocalClock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        var file = Path.Combine(Platform.DataFolder, "screenshots", name);
        helpRoot?.SetActive(false);
        captureFrame = Time.frameCount;
        Redraw();
        ScreenCapture.CaptureScreenshot(file);
        Log.Info("Photo saved to {0}", file);
        return file;
    }

    void MakeHelp()
    {
        helpRoot = new SceneObject("PhotoHelp");
        // Over everything: it is the only interface while photo mode is on.
        helpRoot.AddComponent<Canvas>().sortingOrder = 1000;
        helpRoot.AddComponent<RectTransform>().Stretch();
        var bar = UiBuild.Widget(helpRoot, "PhotoHelpBar", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1240f, 30f));
        var back = bar.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.55f);
        back.raycastTarget = false;
        helpText = UiBuild.FillLabel(bar, "Text", "", 14, TextAnchor.MiddleCenter, bold: false);
        UpdateHelp();
    }

    void UpdateHelp()
    {
        if (helpText == null) return;
        float hour = dayNight?.hourOfDay ?? 12f;
        string clock = dayNight == null ? "--:--" : ((int)hour).ToString("00", CultureInfo.InvariantCulture) + ":" + ((int)((hour % 1f) * 60f)).ToString("00", CultureInfo.InvariantCulture);
        string sky = weather switch { Weather.AsItWas => "as it was", Weather.Clouds => "clouds", _ => weather.ToString().ToLowerInvariant() };
        var text = string.Format(CultureInfo.InvariantCulture, HelpFormat, clock, sky, (int)MathF.Round(photoCamera?.fieldOfView ?? 60f));
        if (helpText.text != text) helpText.text = text;
    }
}

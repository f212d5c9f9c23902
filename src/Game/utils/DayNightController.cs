using System.Globalization;
using TaigaEngine;
using Tarn.Utils;

/// <summary>
/// A repeating day of four equal phases (dawn, day, dusk, night) that swaps the sky, fades ambient light and
/// fog, dims the sun at dusk and dawn, and runs on while the game is away.
/// </summary>
public class DayNightController : Component
{
    /// <summary><c>--time HH:MM</c>: the level's time of day at start.</summary>
    public static readonly LaunchOption TimeOption = new("--time", "HH:MM", "the level's time of day at start (23:00 is night)",
        v => ParseClock(v) == null ? "--time needs HH:MM, from 00:00 to 23:59" : null);

    /// <summary>The time of day given with --time, or null.</summary>
    public static TimeSpan? StartTime => LaunchOptions.Current.Get(TimeOption) is { } v ? ParseClock(v) : null;

    /// <summary>"HH:MM" on a 24-hour clock, or null.</summary>
    public static TimeSpan? ParseClock(string s)
    {
        var p = s.Split(':');
        if (p.Length != 2 || p[0].Length is < 1 or > 2 || p[1].Length != 2) return null;
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m)) return null;
        if (h > 23 || m > 59) return null;
        return new TimeSpan(h, m, 0);
    }

    public enum DayPhase { Night = 0, Dawn = 1, Day = 2, Dusk = 3 }

    public float dayCycleLength = 120f;
    public float currentCycleTime;
    public DayPhase currentPhase = DayPhase.Night;
    public float hoursPerDay = 24f;
    public float dawnTimeOffset = 3f;
    public bool isNeedWorldTimeHour;
    public int worldTimeHour;
    public Color fullLight = Rgb(253, 248, 223);
    public Color fullDark = Rgb(32, 28, 46);
    public Material? dawnDuskSkybox;
    public Color dawnDuskFog = Rgb(133, 124, 102);
    public Material? daySkybox;
    public Color dayFog = Rgb(180, 208, 209);
    public Material? nightSkybox;
    public Color nightFog = Rgb(12, 15, 91);

    public event Action? DayPhaseChanged;

    /// <summary>The run's local clock the time away is measured on (tests hold it still).</summary>
    public static Func<DateTime> Clock { get => LocalClock.Clock; set => LocalClock.Clock = value; }

    float dawnTime, dayTime, duskTime, nightTime;
    float quarterDay;
    float lightIntensity;
    public bool isNeedToRotateLightComponent;
    public Light? lightComponent;
    Transform? lightTransform;
    bool isNight;
    bool isStarted;
    public float minLightIntensity = 0.1f;
    float relativeTimeUpdateDaylight;
    float relativeTimeUpdateFog;
    bool isFocus;

    const string AwayKey = "dateTime";

    static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public bool IsNight => isNight;
    public bool IsFocused => isFocus;

    /// <summary>
    /// Restores the default tuning and looks up the sky materials by object name, keeping the
    /// present one where none is found. The phase boundaries are not touched; Initialize derives
    /// them from the cycle length.
    /// </summary>
    public void Reset()
    {
        dayCycleLength = 120f;
        hoursPerDay = 24f;
        dawnTimeOffset = 3f;
        fullLight = Rgb(253, 248, 223);
        fullDark = Rgb(32, 28, 46);
        dawnDuskFog = Rgb(133, 124, 102);
        dayFog = Rgb(180, 208, 209);
        nightFog = Rgb(12, 15, 91);
        dawnDuskSkybox = SkyOf("DawnDusk Skybox") ?? dawnDuskSkybox;
        nightSkybox = SkyOf("StarryNight Skybox") ?? nightSkybox;
        daySkybox = SkyOf("Sunny2 Skybox") ?? daySkybox;
    }

    static Material? SkyOf(string objectName) => SceneObject.Find(objectName)?.GetComponent<MeshRenderer>()?.material;

    public void Initialize()
    {
        // A cycle of 120 seconds gives quarters of 30: dawn from 0, day from 30, dusk from 60 and
        // night from 90.
        quarterDay = dayCycleLength * 0.25f;
        dawnTime = 0f;
        dayTime = quarterDay;
        duskTime = 2f * quarterDay;
        nightTime = 3f * quarterDay;
        if (lightComponent != null)
        {
            // This is the base for the dawn and dusk fades, which overwrite the light's own
            // intensity; a call after a fade would take the faded value as the base.
            lightIntensity = lightComponent.intensity;
            lightTransform = lightComponent.transform;
            // This light is the sun: switched off at night, no other lamp of the scene may stand in for it.
            RenderSettings.sun ??= lightComponent;
        }
    }

    public override void OnFirstFrame()
    {
        Initialize();
        if (lightComponent == null) Log.Warning("DayNightController on {0} has no light; the sun stays as it is", sceneObject.name);
        currentCycleTime = StartCycleTime();
        // The phase starts as night, so a start inside the night would never switch to it: apply it now.
        ApplyPhaseAt(currentCycleTime);
        isStarted = true;
    }

    float? startCycleTime;

    /// <summary>
    /// Where in the cycle the level starts: at the --time clock, else on by the time away since the last visit,
    /// else a third in. Worked out once, so what is shown before the first frame (the mission's greeting) agrees.
    /// </summary>
    public float StartCycleTime()
    {
        if (startCycleTime is { } known) return known;
        float t = dayCycleLength / 3f;
        if (Preferences.HasKey(AwayKey))
        {
            var away = Away();
            Log.Info("Start difference " + away);
            long s = (long)away.TotalSeconds;
            if (s < dayCycleLength) t = currentCycleTime + s;
        }
        if (DayNightController.StartTime is { } clock)
        {
            t = CycleTimeAt(clock);
            Log.Info("Day clock set to {0:hh\\:mm}", clock);
        }
        startCycleTime = t;
        return t;
    }

    /// <summary>The clock time in hours (0 up to 24) at a point of the cycle (the inverse of <see cref="CycleTimeAt"/>).</summary>
    public float HourAt(float cycleTime)
    {
        float h = cycleTime / dayCycleLength * hoursPerDay + 1f + dawnTimeOffset;
        return ((h % hoursPerDay) + hoursPerDay) % hoursPerDay;
    }

    /// <summary>The level's clock in hours now, or where it will start before the first frame.</summary>
    public float hourOfDay => HourAt(isStarted ? currentCycleTime : StartCycleTime());

    // A clock moved back would make the time away negative and push the cycle out of range.
    static TimeSpan Away()
    {
        // If the stored text can't be read, the absence counts from today's midnight.
        var away = Clock() - GetDateTime(AwayKey, Clock().Date);
        return away < TimeSpan.Zero ? TimeSpan.Zero : away;
    }

    public override void OnFrame()
    {
        float t = currentCycleTime;
        var before = currentPhase;
        // The phase checks make each setter run once per change. A time exactly on a boundary
        // matches no branch, so the phase stays as it is until the time moves on.
        if (t > nightTime && currentPhase != DayPhase.Night) SetNight();
        else if (t > duskTime && t < nightTime && currentPhase != DayPhase.Dusk) SetDusk();
        else if (t > dayTime && t < duskTime && currentPhase != DayPhase.Day) SetDay();
        else if (t > dawnTime && t < dayTime && currentPhase != DayPhase.Dawn) SetDawn();
        // The phase applied in OnFirstFrame is already current here, so it raises no event.
        if (before != currentPhase) DayPhaseChanged?.Invoke();
        if (isNeedWorldTimeHour) UpdateWorldTime();
        UpdateDaylight();
        UpdateFog();
        // The remainder wraps the end of night into dawn, and also brings back a time that
        // OnApplicationFocus pushed past the cycle.
        currentCycleTime = (t + Time.deltaTime) % dayCycleLength;
        UpdateSkyTint();
    }

    void UpdateSkyTint()
    {
        // The grey level follows the share of the cycle up to one half and mirrors it afterwards,
        // never below about 0.1: shares of 0.25 and 0.75 both give 0.25.
        float r = currentCycleTime / dayCycleLength;
        var sky = RenderSettings.skybox;
        if (sky == null) return;
        if (r < 0.5f)
        {
            float c = Math.Clamp(r, 0.1f, 0.5f);
            sky.SetColor("_Tint", new Color(c, c, c, 1f));
        }
        else if (r > 0.5f)
        {
            float c = Math.Clamp(r, 0.5f, 0.9f);
            sky.SetColor("_Tint", new Color(1f - c, 1f - c, 1f - c, 1f));
        }
    }

    void ApplyPhaseAt(float t)
    {
        if (t > nightTime) SetNight();
        else if (t > duskTime) SetDusk();
        else if (t > dayTime) SetDay();
        else SetDawn();
    }

    public void SetNight()
    {
        // SetDawn leaves this flag alone, so after a night IsNight stays true until SetDay clears
        // it.
        isNight = true;
        RenderSettings.skybox = nightSkybox;
        RenderSettings.ambientLight = fullDark;
        // SetDawn is what switches the light on again.
        if (lightComponent != null) lightComponent.enabled = false;
        currentPhase = DayPhase.Night;
    }

    public void SetDawn()
    {
        RenderSettings.skybox = dawnDuskSkybox;
        if (lightComponent != null) lightComponent.enabled = true;
        currentPhase = DayPhase.Dawn;
    }

    public void SetDay()
    {
        isNight = false;
        RenderSettings.skybox = daySkybox;
        RenderSettings.ambientLight = fullLight;
        currentPhase = DayPhase.Day;
    }

    public void SetDusk()
    {
        RenderSettings.skybox = dawnDuskSkybox;
        currentPhase = DayPhase.Dusk;
    }

    public void UpdateDaylight()
    {
        float t = currentCycleTime;
        if (currentPhase == DayPhase.Dawn)
        {
            relativeTimeUpdateDaylight = t - dawnTime;
            float f = relativeTimeUpdateDaylight / quarterDay;
            RenderSettings.ambientLight = Color.Lerp(fullDark, fullLight, f);
            // With a base of 1 and a minimum of 0.1, the sun is at 0.1 when dawn begins and 0.6
            // halfway through; dusk runs the same line backwards.
            if (lightComponent != null) lightComponent.intensity = minLightIntensity + lightIntensity * f;
        }
        else if (currentPhase == DayPhase.Dusk)
        {
            relativeTimeUpdateDaylight = t - duskTime;
            float f = relativeTimeUpdateDaylight / quarterDay;
            RenderSettings.ambientLight = Color.Lerp(fullLight, fullDark, f);
            if (lightComponent != null) lightComponent.intensity = minLightIntensity + lightIntensity * (quarterDay - relativeTimeUpdateDaylight) / quarterDay;
        }
        // One full turn per cycle, so 3 degrees a second at 120 seconds.
        if (isNeedToRotateLightComponent && lightTransform != null)
            lightTransform.Rotate(new System.Numerics.Vector3(0, Time.deltaTime / dayCycleLength * 360f, 0));
    }

    public void UpdateFog()
    {
        float start = currentPhase switch
        {
            DayPhase.Dawn => dawnTime,
            DayPhase.Day => dayTime,
            DayPhase.Dusk => duskTime,
            _ => nightTime,
        };
        relativeTimeUpdateFog = currentCycleTime - start;
        float f = relativeTimeUpdateFog / quarterDay;
        // Each phase begins with the colour the one before it ended on, so the fog doesn't jump at
        // a boundary. At 45 of 120 seconds the day is half over and the fog is midway between
        // dayFog and dawnDuskFog.
        RenderSettings.fogColor = currentPhase switch
        {
            DayPhase.Night => Color.Lerp(nightFog, dawnDuskFog, f),
            DayPhase.Dawn => Color.Lerp(dawnDuskFog, dayFog, f),
            DayPhase.Day => Color.Lerp(dayFog, dawnDuskFog, f),
            _ => Color.Lerp(dawnDuskFog, nightFog, f),
        };
    }

    /// <summary>Where in the cycle the world clock shows the given time of day (the inverse of <see cref="UpdateWorldTime"/>).</summary>
    public float CycleTimeAt(TimeSpan clock)
    {
        // The 1 and the dawn offset undo what UpdateWorldTime adds. By default 12:00 becomes hour
        // 8 of the cycle, 40 of 120 seconds.
        float hours = (float)clock.TotalHours - 1f - dawnTimeOffset;
        // The second remainder lifts negative hours into range: 02:00 gives -2, then 22, which is
        // 110 seconds.
        hours = ((hours % hoursPerDay) + hoursPerDay) % hoursPerDay;
        return hours / hoursPerDay * dayCycleLength;
    }

    public void UpdateWorldTime()
    {
        // Hours run from 1 to hoursPerDay, not from 0. At 40 of 120 seconds, 8 + 3 gives 11, shown
        // as 12.
        float h = (MathF.Ceiling(currentCycleTime / dayCycleLength * hoursPerDay) + dawnTimeOffset) % hoursPerDay;
        worldTimeHour = (int)h + 1;
    }

    public override void OnApplicationFocus(bool focused)
    {
        isFocus = focused;
        if (focused && Time.timeScale > 0 && isStarted)
        {
            var away = Away();
            Log.Info("OnApplicationFocus difference " + away);
            currentCycleTime += (long)away.TotalSeconds;
        }
        else if (!focused)
        {
            SetString(AwayKey, PrefsEx.ToText(Clock()));
        }
    }

    /// <summary>
    /// Reading a missing key also stores the default, so HasKey is true for it afterwards.
    /// </summary>
    public static string GetString(string _name, string _defaultValue)
    {
        if (!Preferences.HasKey(_name)) Preferences.SetString(_name, _defaultValue);
        return Preferences.GetString(_name, _defaultValue);
    }

    public static void SetString(string _name, string _value)
    {
        Preferences.SetString(_name, _value);
        Preferences.Save();
    }

    /// <summary>
    /// Only this exact format is accepted, whatever the system's culture; other text yields the
    /// default instead of an exception.
    /// </summary>
    public static DateTime GetDateTime(string _name, DateTime _defaultValue)
    {
        var text = GetString(_name, PrefsEx.ToText(_defaultValue));
        return DateTime.TryParseExact(text, "MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out var d) ? d : _defaultValue;
    }

    public static void SetDateTime(string _name, DateTime _value) => SetString(_name, PrefsEx.ToText(_value));
}

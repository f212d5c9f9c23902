using TaigaEngine;

/// <summary>The player's unit of speed for the dashboard: kilometres or miles an hour, kept in the preferences store.</summary>
public static class SpeedUnits
{
    public const string Key = "SpeedUnits";
    public const float MilesPerKilometre = 0.621371f;

    public static bool Miles => Preferences.GetString(Key, "kmh") == "mph";

    public static void Set(bool miles)
    {
        Preferences.SetString(Key, miles ? "mph" : "kmh");
        Preferences.Save();
    }

    public static string Label => Miles ? "mph" : "km/h";

    /// <summary>A speed in km/h shown in the chosen unit, rounded to whole units.</summary>
    public static int Shown(float kmh) => (int)MathF.Round(MathF.Abs(kmh) * (Miles ? MilesPerKilometre : 1f));
}

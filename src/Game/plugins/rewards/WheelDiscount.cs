using TaigaEngine;
using Tarn.Utils;

namespace Tarn.Plugins.Rewards;

/// <summary>
/// The wheel's won discount in whole percent, kept in the preferences so it outlives the menu and a restart,
/// until a car is bought with it. A better prize replaces it; a smaller one or a losing field leaves it.
/// </summary>
public static class WheelDiscount
{
    public const string Key = "WheelDiscount";

    public static int Percent
    {
        get
        {
            if (!Preferences.HasKey(Key)) return 0;
            int v = Preferences.GetInt(Key, 0);
            if (v is >= 0 and <= 100) return v;
            Log.Warning("The stored wheel discount {0}% is not a percentage; it is dropped", v);
            PrefsEx.SetInt(Key, 0);
            return 0;
        }
        set => PrefsEx.SetInt(Key, Math.Clamp(value, 0, 100));
    }

    /// <summary>A prize won on the wheel: kept when it beats the discount held.</summary>
    public static void Win(int percent)
    {
        if (percent > Percent) Percent = percent;
    }

    /// <summary>A purchase that took the discount off uses it up.</summary>
    public static void Use() => Percent = 0;
}

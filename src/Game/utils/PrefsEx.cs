using System.Globalization;
using TaigaEngine;

namespace Tarn.Utils;

/// <summary>
/// Typed preferences: missing keys are written with their default on first read; every write flushes, except
/// inside a change of the profile (a won mission), which writes the store once with everything else it changed.
/// </summary>
public static class PrefsEx
{
    static void Flush()
    {
        if (!PlayerData.Committing) Preferences.Save();
    }

    // One fixed text form, so a date written under one locale reads back under any other.
    const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>
    /// Getters pass the raw key to the setters, which call this themselves; a change to the form
    /// here would lose touch with values already stored.
    /// </summary>
    static string Key(string key) => string.Format(CultureInfo.InvariantCulture, "{0}", key);

    public static int GetInt(string key, int defaultValue)
    {
        // Once stored, the default sticks: a later call with another default still gets the first
        // one.
        if (!Preferences.HasKey(Key(key))) SetInt(key, defaultValue);
        return Preferences.GetInt(Key(key), defaultValue);
    }

    public static void SetInt(string key, int value)
    {
        Preferences.SetInt(Key(key), value);
        Flush();
    }

    public static float GetFloat(string key, float defaultValue)
    {
        if (!Preferences.HasKey(Key(key))) SetFloat(key, defaultValue);
        return Preferences.GetFloat(Key(key), defaultValue);
    }

    public static void SetFloat(string key, float value)
    {
        Preferences.SetFloat(Key(key), value);
        Flush();
    }

    public static string GetString(string key, string defaultValue)
    {
        if (!Preferences.HasKey(Key(key))) SetString(key, defaultValue);
        return Preferences.GetString(Key(key), defaultValue);
    }

    public static void SetString(string key, string value)
    {
        Preferences.SetString(Key(key), value);
        Flush();
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        if (!Preferences.HasKey(Key(key))) SetBool(key, defaultValue);
        // A stored 1 reads as true and any other number as false.
        return Preferences.GetInt(Key(key), defaultValue ? 1 : 0) == 1;
    }

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Keeps whole seconds; fractions and the DateTime kind are dropped.
    /// </summary>
    public static string ToText(DateTime value) => value.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Goes through GetString, so a missing key is stored as the default's text and then parsed
    /// like any other value.
    /// </summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        var text = GetString(key, ToText(defaultValue));
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return d;
        // An unreadable date (an older build, a hand edit) reads as the default and is mended.
        Log.Warning("Preference '{0}' holds an unreadable date '{1}'; it is reset to {2}", key, text, ToText(defaultValue));
        SetDateTime(key, defaultValue);
        // The default makes the same trip through text as a stored date, so this call returns what
        // the next read will: whole seconds, unspecified kind.
        return DateTime.ParseExact(ToText(defaultValue), DateFormat, CultureInfo.InvariantCulture);
    }

    public static void SetDateTime(string key, DateTime value) => SetString(key, ToText(value));
}

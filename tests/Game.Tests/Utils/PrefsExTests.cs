/*
 * Checks the typed PrefsEx helpers by reading back through Preferences what they store. Missing or
 * unreadable values are replaced by the default in the store, flags are kept as integers, and
 * dates as month-first text that ignores the locale. Each test starts a TestGame first, whose new
 * data folder keeps keys from leaking between tests.
 */
using System.Globalization;
using TaigaEngine;
using Tarn.Utils;
using Xunit;

namespace Game.Tests.Utils;

public class PrefsExTests
{
    [Fact]
    public void MissingKeys_AreWrittenWithTheirDefault_AndFlushed()
    {
        using var g = new TestGame();
        Assert.Equal(5, PrefsEx.GetInt("k", 5));
        Assert.Equal(5, Preferences.GetInt("k"));
        Assert.True(PrefsEx.GetBool("b", true));
        Assert.Equal("x", PrefsEx.GetString("s", "x"));
        Assert.Equal(1.5f, PrefsEx.GetFloat("f", 1.5f));
        // Opening the folder again reads the stored file, so the values must already have been
        // written to disk.
        Preferences.Open(g.DataDir);
        Assert.Equal(5, Preferences.GetInt("k"));
        Assert.Equal(1, Preferences.GetInt("b"));
    }

    [Fact]
    public void Bool_IsTrueOnlyForExactlyOne()
    {
        using var g = new TestGame();
        // Neither 0 nor 1, and the key exists, so the default of true must not be used either.
        Preferences.SetInt("b", 2);
        Assert.False(PrefsEx.GetBool("b", true));
        PrefsEx.SetBool("b", true);
        Assert.True(PrefsEx.GetBool("b", false));
    }

    [Fact]
    public void DateTime_DropsFractions_AndReadsBackUnderAnotherLocale()
    {
        using var g = new TestGame();
        var when = new DateTime(2026, 12, 23, 14, 5, 9, 900);
        var old = CultureInfo.CurrentCulture;
        try
        {
            // Writes under one locale and reads under another, whose usual date orders differ.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            PrefsEx.SetDateTime("d", when);
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            Assert.Equal(new DateTime(2026, 12, 23, 14, 5, 9), PrefsEx.GetDateTime("d", DateTime.MinValue));
            Assert.Equal("12/23/2026 14:05:09", Preferences.GetString("d"));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void UnreadableDate_ReadsAsDefault_AndIsMended()
    {
        using var g = new TestGame();
        Preferences.SetString("d", "yesterday-ish");
        var def = new DateTime(2026, 1, 2, 3, 4, 5);
        using var log = Log.Capture();
        Assert.Equal(def, PrefsEx.GetDateTime("d", def));
        Assert.True(log.Contains("unreadable date", LogLevel.Warning));
        Assert.Equal("01/02/2026 03:04:05", Preferences.GetString("d"));
    }
}

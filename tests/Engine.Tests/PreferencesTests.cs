using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tt-prefs").FullName;

    public void Dispose()
    {
        Preferences.BeforeRename = null;
        Preferences.OpenInMemory();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_SurviveAReopen_ByKind()
    {
        Preferences.Open(dir);
        Preferences.SetInt("i", -7);
        Preferences.SetFloat("f", 0.25f);
        Preferences.SetString("s", "Добавлено");
        Preferences.Save();
        Preferences.Open(dir);
        Assert.Equal(-7, Preferences.GetInt("i"));
        Assert.Equal(0.25f, Preferences.GetFloat("f"));
        Assert.Equal("Добавлено", Preferences.GetString("s"));
        Assert.Equal(5, Preferences.GetInt("s", 5)); // a text is not an int
        Preferences.DeleteKey("i");
        Assert.False(Preferences.HasKey("i"));
        Preferences.DeleteAll();
        Assert.Empty(Preferences.Keys);
    }

    [Fact]
    public void WriteInterruptedBeforeRename_LeavesTheOldFile()
    {
        Preferences.Open(dir);
        Preferences.SetInt("gold", 1);
        Preferences.Save();
        Preferences.SetInt("gold", 2);
        Preferences.BeforeRename = () => throw new IOException("power cut");
        using (Log.Capture()) Preferences.Save();
        Preferences.BeforeRename = null;
        Preferences.Open(dir);
        Assert.Equal(1, Preferences.GetInt("gold"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"k\": {\"t\": \"i\", \"v\": \"text\"}}")]
    [InlineData("")]
    public void DamagedFile_IsSetAside_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), content);
        using var log = Log.Capture();
        Preferences.Open(dir);
        Assert.Empty(Preferences.Keys);
        Assert.True(log.Contains("damaged", LogLevel.Error));
        Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".damaged-*"));
        Preferences.SetInt("x", 1);
        Preferences.Save();
        Preferences.Open(dir);
        Assert.Equal(1, Preferences.GetInt("x"));
    }
}

public class SettingsTests
{
    [Fact]
    public void Settings_ReadNumbersOfAnyKind_AndKeepTheDefaultForMalformedOnes()
    {
        Log.ToConsole = false;
        Settings.Load(null);
        Settings.Set("packageId", 2.5);
        Assert.Equal(2.5f, Settings.GetFloat("packageId", 0f));
        using var log = Log.Capture();
        Assert.Equal(7, Settings.GetInt("packageId", 7)); // 2.5 is no whole number
        Assert.True(log.Contains("malformed", LogLevel.Warning));
        Settings.Load(null);
    }
}

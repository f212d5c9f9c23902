/*
 * Tests the two JSON stores that live on disk, the player's Preferences and the Settings, mostly
 * by damaging their files and opening them again. A preferences save goes to a background writer
 * that puts the new content in place by a rename and keeps the previous file as a backup; opening
 * sets a damaged file aside and falls back to that backup, or to nothing. Settings have no backup
 * in these tests and fall back to the defaults. Both stores are static, so each test opens or
 * loads its own state and has to clear any hook it sets.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    readonly TestEngine run = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-prefs").FullName;

    public void Dispose()
    {
        // The engine goes first, while the folder that the preferences were opened on still
        // exists.
        run.Dispose();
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
        // No WaitForWrites comes before this, so opening right after a save must already see the
        // saved values.
        Preferences.Open(dir);
        Assert.Equal(-7, Preferences.GetInt("i"));
        Assert.Equal(0.25f, Preferences.GetFloat("f"));
        Assert.Equal("Добавлено", Preferences.GetString("s"));
        // A value of another kind counts as absent: the caller gets its own default and no
        // exception.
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
        Preferences.WaitForWrites();
        Preferences.SetInt("gold", 2);
        // The hook runs on the way to replacing the file, so throwing here leaves the new content
        // unfinished and the old file in place.
        Preferences.BeforeRename = () => throw new IOException("power cut");
        using (var log = Log.Capture())
        {
            Preferences.Save();
            // The failure happens on the writer and not inside Save. Without this wait the capture
            // could end before the error is logged.
            Preferences.WaitForWrites();
            Assert.True(log.Contains("Could not save preferences", LogLevel.Error));
        }
        // The hook is static and would make later saves fail too, including those of other tests.
        Preferences.BeforeRename = null;
        Preferences.Open(dir);
        Assert.Equal(1, Preferences.GetInt("gold"));
    }

    /// <summary>
    /// The rows cover broken syntax, a root that is no object, a value that does not fit its tag,
    /// an empty file, a repeated key and invalid UTF-8. The words folder and oversized are not
    /// content but markers that the body turns into a directory and a file past the size limit.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"k\": {\"t\": \"i\", \"v\": \"text\"}}")]
    [InlineData("")]
    [InlineData("{\"gold\": {\"t\": \"i\", \"v\": 1}, \"gold\": {\"t\": \"i\", \"v\": 2}}")]
    [InlineData("folder")]
    [InlineData("oversized")]
    [InlineData("{\"name\": {\"t\": \"s\", \"v\": \"Ol\u00ffa\"}}")] // one byte that is no UTF-8, in a value
    [InlineData("{\"n\u00ffme\": {\"t\": \"i\", \"v\": 1}}")] // and in a key
    public void DamagedFile_IsSetAside_AndTheBackupIsRead(string content)
    {
        Preferences.Open(dir);
        Preferences.SetInt("gold", 40);
        Preferences.Save();
        // The second save turns the first one into the backup: the file now holds 50 and the
        // backup 40, so reading 40 later proves where the value came from.
        Preferences.SetInt("gold", 50);
        Preferences.Save();
        Preferences.WaitForWrites();
        var file = Path.Combine(dir, Preferences.FileName);
        // The file has to go first, since a directory cannot be created under a name that a file
        // holds.
        File.Delete(file);
        if (content == "folder") Directory.CreateDirectory(file);
        else if (content == "oversized") File.WriteAllText(file, "{\"s\": {\"t\": \"s\", \"v\": \"" + new string('x', Preferences.MaxFileBytes) + "\"}}");
        else File.WriteAllBytes(file, System.Text.Encoding.Latin1.GetBytes(content)); // \u00ff is the single byte 0xFF
        using var log = Log.Capture();

        Preferences.Open(dir);

        Assert.True(Preferences.RecoveredFromDamage);
        Assert.Equal(40, Preferences.GetInt("gold")); // the file before the last write
        Assert.True(log.Contains("damaged", LogLevel.Error));
        Assert.Single(Directory.GetFileSystemEntries(dir, Preferences.FileName + ".damaged-*"));
        // Recovery also puts a usable file back under the normal name; setting the damaged one
        // aside is not enough.
        Assert.True(File.Exists(file));
        Preferences.SetInt("x", 1);
        Preferences.Save();
        Preferences.Open(dir);
        // The recovered value and the new one must both survive another round trip, so recovery
        // leaves a store that can be written.
        Assert.Equal((40, 1), (Preferences.GetInt("gold"), Preferences.GetInt("x")));
    }

    [Fact]
    public void DamagedFile_WithoutABackup_StartsEmpty_AndAMissingOneIsAFirstStart()
    {
        var file = Path.Combine(dir, Preferences.FileName);
        Preferences.Open(dir);
        // A missing file without a backup is normal and must not be reported as damage.
        Assert.False(Preferences.RecoveredFromDamage);
        Assert.Empty(Preferences.Keys);

        // Nothing has been saved in this folder, so there is no backup to fall back on.
        File.WriteAllText(file, "{ torn");
        using var log = Log.Capture();
        Preferences.Open(dir);
        Assert.True(Preferences.RecoveredFromDamage);
        Assert.Empty(Preferences.Keys);
        Assert.True(log.Contains("empty preferences", LogLevel.Error));
    }

    [Fact]
    public void MissingFile_WithABackupThatIsNoUtf8_SetsTheBackupAside_AndStartsEmpty()
    {
        var file = Path.Combine(dir, Preferences.FileName);
        // 0xC3 opens a two-byte UTF-8 sequence, but a quote follows instead of a continuation
        // byte, so the text is invalid although its JSON structure looks whole. With no main file
        // present, opening has to turn to this backup.
        File.WriteAllBytes(file + Preferences.BackupSuffix, [.. "{\"GoldCurrent\": {\"t\": \"s\", \"v\": \"a"u8, 0xC3, .. "\"}}"u8]);
        using var log = Log.Capture();

        Preferences.Open(dir);

        Assert.True(Preferences.RecoveredFromDamage);
        Assert.Empty(Preferences.Keys);
        Assert.True(log.Contains("not valid UTF-8", LogLevel.Error), string.Join("\n", log.Entries));
        Assert.Single(Directory.GetFiles(dir, Preferences.FileName + Preferences.BackupSuffix + ".damaged-*"));
        // If the bad backup stayed under its name, the next start would meet it again and report
        // damage once more.
        Assert.False(File.Exists(file + Preferences.BackupSuffix));
        // The next start meets no damaged file.
        Preferences.SetInt("x", 1);
        Preferences.Save();
        Preferences.Open(dir);
        Assert.False(Preferences.RecoveredFromDamage);
        Assert.Equal(1, Preferences.GetInt("x"));
    }

    [Theory]
    [InlineData("{\"t\": \"f\", \"v\": 500}", 500, 500f)]
    [InlineData("{\"t\": \"f\", \"v\": 499.6}", 500, 499.6f)]
    [InlineData("{\"t\": \"i\", \"v\": 500.0}", 500, 500f)]
    [InlineData("{\"t\": \"i\", \"v\": -7}", -7, -7f)]
    public void Numbers_ReadWhateverNumericTagTheyCarry(string entry, int asInt, float asFloat)
    {
        // Written by hand, because the setters choose the tag themselves and could not produce a
        // whole number tagged as a float. Reading 499.6 as an int gives 500, so the value is
        // rounded and not cut off.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), "{\"GoldCurrent\": " + entry + "}");
        Preferences.Open(dir);
        Assert.False(Preferences.RecoveredFromDamage);
        Assert.Equal(asInt, Preferences.GetInt("GoldCurrent"));
        Assert.Equal(asFloat, Preferences.GetFloat("GoldCurrent"), 3);
    }

    [Fact]
    public void OversizedText_IsRefused_AndTheStoreStillSaves()
    {
        Preferences.Open(dir);
        Preferences.SetString("note", "short");
        using var log = Log.Capture();
        // 300 << 20 is 314,572,800 characters. The refusal has to leave the earlier text in place,
        // and the store must still accept and save other keys.
        Preferences.SetString("note", new string('x', 300 << 20));
        Preferences.SetInt("gold", 9);
        Preferences.Save();
        Preferences.Open(dir);
        Assert.Equal(("short", 9), (Preferences.GetString("note"), Preferences.GetInt("gold")));
        Assert.True(log.Contains("more than the limit", LogLevel.Error));
    }

    [Fact]
    public void Save_LeavesTheWriteToItsWriter_AndAQuitRightAfterIt_WaitsForIt()
    {
        Preferences.Open(dir);
        Preferences.SetInt("TutorialSeen", 0);
        Preferences.Save();
        // Puts a finished file on disk before the slow write starts, so the read further down has
        // old content to find.
        Preferences.WaitForWrites();
        var file = Path.Combine(dir, Preferences.FileName);

        // A disk that takes its time: the caller (a frame) goes on while the write waits on it.
        using var disk = new ManualResetEventSlim();
        // Holds the writer just before the rename. If Save did this work on the calling thread,
        // the test would hang here, so getting past the next saves shows that the caller is not
        // blocked.
        Preferences.BeforeRename = () => disk.Wait();
        Preferences.SetInt("TutorialSeen", 1);
        Preferences.Save();
        Preferences.SetInt("SoundVolume", 3);
        Preferences.Save();
        // The rename is still held back, so the file on disk is the old one.
        Assert.DoesNotContain("SoundVolume", File.ReadAllText(file));
        // The event stays set once signalled, so each write that waits on it gets through.
        disk.Set();

        // Quit at once: the host waits for the writer, nothing of either change is lost.
        Preferences.BeforeRename = () => Thread.Sleep(50);
        // This value is never saved explicitly: quitting has to store it and then wait for the
        // slowed writer.
        Preferences.SetInt("Gear", 2);
        run.Runtime.Quit();
        run.Host.Run(1);
        Preferences.BeforeRename = null;
        Preferences.Open(dir);
        Assert.Equal((1, 3, 2), (Preferences.GetInt("TutorialSeen"), Preferences.GetInt("SoundVolume"), Preferences.GetInt("Gear")));
    }

    // Damaged stores and backups made by byte mutations: every start opens, and the next one is clean.
    [Fact]
    public void MutatedStoresAndBackups_AreReadOrSetAside_AndNeverThrow()
    {
        var file = Path.Combine(dir, Preferences.FileName);
        var backup = file + Preferences.BackupSuffix;
        Preferences.Open(dir);
        Preferences.SetInt("GoldCurrent", 1200);
        Preferences.SetString("Name", "Ольга");
        Preferences.SetFloat("SoundVolume", 0.5f);
        Preferences.Save();
        // The second save has nothing new to store but moves the first file into the backup's
        // place.
        Preferences.Save(); // a backup beside it
        Preferences.WaitForWrites();
        var good = File.ReadAllBytes(file);
        for (int seed = 0; seed < 300; seed++)
        {
            // Seeding by the loop index makes a failing case repeatable from the seed in its
            // message.
            var m = new Mutator(seed);
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            // About a third of the rounds leave only a mutated backup, and the others pair a
            // mutated main file with a good backup.
            bool backupOnly = m.Next(3) == 0;
            File.WriteAllBytes(backupOnly ? backup : file, m.Bytes(good));
            if (!backupOnly) File.WriteAllBytes(backup, good);

            using (Log.Capture())
            {
                // The exception is recorded and not left to escape, so the failure can name its
                // seed.
                var e = Record.Exception(() => Preferences.Open(dir));
                Assert.True(e == null, $"seed {seed}: {e}");
                Preferences.SetInt("Seen", seed);
                Preferences.Save();
                Preferences.Open(dir);
            }
            // Judges the second opening: the first may well have recovered from damage, but after
            // one save nothing damaged may be left in the way.
            Assert.False(Preferences.RecoveredFromDamage, $"seed {seed}: the second start still met a damaged file");
            Assert.Equal(seed, Preferences.GetInt("Seen"));
        }
    }
}

/// <summary>
/// Settings is static, so both tests finish with Load(null) to leave the defaults behind for
/// whatever runs next.
/// </summary>
public class SettingsTests
{
    [Fact]
    public void Settings_ReadNumbersOfAnyKind_AndKeepTheDefaultForMalformedOnes()
    {
        Log.ToConsole = false;
        using var run = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None);
        Settings.Set("packageId", 2.5);
        Assert.Equal(2.5f, Settings.GetFloat("packageId", 0f));
        using var log = Log.Capture();
        // The stored value is a valid float but no int, so the same entry serves one getter and
        // makes the other warn and return its default.
        Assert.Equal(7, Settings.GetInt("packageId", 7)); // 2.5 is no whole number
        Assert.True(log.Contains("malformed", LogLevel.Warning));
        Settings.Load(null);
    }

    [Theory]
    [InlineData("{\"packageId\": \"a\", \"packageId\": \"b\"}", "appears twice")]
    [InlineData("{ torn", "not valid JSON")]
    [InlineData("folder", "a folder stands")]
    [InlineData("oversized", "more than the limit")]
    public void DamagedSettingsFile_IsSetAside_AndTheDefaultsAreUsed(string content, string expected)
    {
        Log.ToConsole = false;
        using var run = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None);
        var dir = Directory.CreateTempSubdirectory("tt-settings").FullName;
        try
        {
            var file = Path.Combine(dir, "settings.json");
            if (content == "folder") Directory.CreateDirectory(file);
            else if (content == "oversized") File.WriteAllText(file, "{\"packageId\": \"" + new string('x', Settings.MaxFileBytes) + "\"}");
            else File.WriteAllText(file, content);
            Settings.Load(null);
            // The default is read here and not written into the test, so changing the shipped
            // value does not break it.
            var shipped = Settings.GetString("packageId", "?");
            using var log = Log.Capture();

            Settings.Load(dir);

            Assert.Equal(shipped, Settings.GetString("packageId", "?"));
            Assert.True(log.Contains(expected, LogLevel.Error), string.Join("\n", log.Entries));
            Assert.Single(Directory.GetFileSystemEntries(dir, "settings.json.damaged-*"));
            // Unlike the preferences, nothing is written back: after the damaged entry is moved,
            // neither a file nor a folder stands under the name.
            Assert.False(Directory.Exists(file) || File.Exists(file));
        }
        finally
        {
            Settings.Load(null);
            Directory.Delete(dir, true);
        }
    }
}

/*
 * Saves good preferences once, then for 300 seeds damages the main file or the backup, opens the
 * folder, saves and opens again: the first open must not throw, and the second must find nothing
 * damaged.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Damaged preferences and backups, made by byte mutations: every start opens, and the next one is clean.</summary>
public sealed class PreferencesFuzzTests : IDisposable
{
    readonly TestEngine run = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-prefs-fuzz").FullName;

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(dir, true);
    }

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
        Preferences.Save(); // a backup beside it
        var good = File.ReadAllBytes(file);
        for (int seed = 0; seed < 300; seed++)
        {
            // A new mutator per seed makes each case independent, so the seed in a failure message
            // is enough to replay it.
            var m = new Mutator(seed);
            // Clears everything, including files set aside by the seed before, so nothing old can
            // help or spoil this recovery.
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            // About a third of the seeds leave a mutated backup and no main file; the others pair
            // a mutated main file with a good backup.
            bool backupOnly = m.Next(3) == 0;
            File.WriteAllBytes(backupOnly ? backup : file, m.Bytes(good));
            if (!backupOnly) File.WriteAllBytes(backup, good);

            using (Log.Capture())
            {
                var e = Record.Exception(() => Preferences.Open(dir));
                Assert.True(e == null, $"seed {seed}: {e}");
                // Writing after the recovery shows that the store is usable, and gives the second
                // open a value that only this round could have saved.
                Preferences.SetInt("Seen", seed);
                Preferences.Save();
                Preferences.Open(dir);
            }
            Assert.False(Preferences.RecoveredFromDamage, $"seed {seed}: the second start still met a damaged file");
            Assert.Equal(seed, Preferences.GetInt("Seen"));
        }
    }
}

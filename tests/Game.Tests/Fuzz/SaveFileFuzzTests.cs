using Engine.Tests;
using Game.Tests.Data;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Fuzz;

/// <summary>
/// A good save file mutated from a fixed seed, then the game started on it the way a player's start does:
/// never an exception, and either the file reads (its values plausible) or it is set aside and the untouched
/// backup brings the progress back.
/// </summary>
public class SaveFileFuzzTests
{
    [Fact]
    public void MutatedSaves_AreLoadedOrSetAside_AndTheBackupIsKept()
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        PlayerData.Gold = 700;
        PlayerData.carInformation.carInfo[3].Bougth = true;
        PlayerData.carInformation.carInfo[3].EngineUpgrade = 4;
        PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel = 5;
        p.SaveData();
        p.SaveData();
        g.Stop();
        var baseline = Directory.GetFiles(g.DataDir).ToDictionary(f => Path.GetFileName(f), f => (bytes: File.ReadAllBytes(f), time: File.GetLastWriteTimeUtc(f)));
        var good = baseline[Path.GetFileName(g.SaveFile)].bytes;
        var backup = baseline[Path.GetFileName(g.Backup)].bytes;

        var m = new Mutator(1414);
        int setAside = 0;
        for (int i = 0; i < 120; i++)
        {
            var mutated = m.Bytes(good);
            bool rot = i % 2 == 0; // half keep the file's time, as bit rot does; half look written by another tool
            using var log = Log.Capture();
            try
            {
                g.Restart(() =>
                {
                    foreach (var f in Directory.GetFiles(g.DataDir)) File.Delete(f);
                    foreach (var (name, (bytes, time)) in baseline)
                    {
                        File.WriteAllBytes(Path.Combine(g.DataDir, name), bytes);
                        File.SetLastWriteTimeUtc(Path.Combine(g.DataDir, name), time);
                    }
                    File.WriteAllBytes(g.SaveFile, mutated);
                    if (rot) File.SetLastWriteTimeUtc(g.SaveFile, baseline[Path.GetFileName(g.SaveFile)].time);
                });
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i}: {e.GetType().Name}: {e.Message}");
            }
            var cars = PlayerData.carInformation.carInfo;
            if (g.DamagedFiles().Length > 0)
            {
                setAside++;
                Assert.Equal(mutated, File.ReadAllBytes(Assert.Single(g.DamagedFiles())));
                Assert.Equal(backup, File.ReadAllBytes(g.Backup));
                Assert.True(cars[3].Bougth && cars[3].EngineUpgrade == 4, $"case {i}: the backup's progress is missing");
                Assert.Contains("backup", PlayerData.RecoveryMessage);
            }
            else
            {
                // It read: whatever it holds passes the same checks as any save.
                Assert.False(rot && !mutated.AsSpan().SequenceEqual(good), $"case {i}: a rotted file was taken as good");
                Assert.Null(SaveValues.Problem(new GameData
                {
                    cars = cars.ToArray(), levelPackInfo = PlayerData.levelPackInformation.levelPackInfo.ToArray(),
                    currentCar = p.currentCar, steeringType = PlayerData.steeringType,
                }, LoadShipped<CarInformation>("Data/CarInfo"), LoadShipped<LevelPackInformation>("Data/level_pack_information")));
            }
            Assert.True(SaveFile.TryRead(g.SaveFile, out _, out var problem), $"case {i}: {problem}");
            Assert.False(log.Contains("fatal"));
        }
        Assert.InRange(setAside, 60, 120);
    }

    static T LoadShipped<T>(string path) where T : class => Resources.Load<T>(path)!;
}

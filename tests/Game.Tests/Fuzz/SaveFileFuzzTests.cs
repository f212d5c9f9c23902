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

    [Fact]
    public void MutatedCheckFiles_NeverCostAGoodSave()
    {
        using var g = new ProfileGame();
        HostileProfileTests.PlayAndQuit(g);
        var check = g.SaveFile + SaveFile.CheckSuffix;
        var baseline = Directory.GetFiles(g.DataDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        var text = System.Text.Encoding.UTF8.GetString(baseline[Path.GetFileName(check)]);

        var m = new Mutator(2206);
        for (int i = 0; i < 80; i++)
        {
            // Raw damage, JSON-shaped damage, and checks that parse but forget entries or change their case.
            var mutated = (i % 4) switch
            {
                0 => m.Bytes(baseline[Path.GetFileName(check)]),
                1 => System.Text.Encoding.UTF8.GetBytes(m.Json(text)),
                2 => System.Text.Encoding.UTF8.GetBytes(text.ToLowerInvariant()),
                _ => System.Text.Encoding.UTF8.GetBytes(Forget(text, m)),
            };
            using var log = Log.Capture();
            g.Restart(() =>
            {
                foreach (var f in Directory.GetFiles(g.DataDir)) File.Delete(f);
                foreach (var (name, bytes) in baseline) File.WriteAllBytes(Path.Combine(g.DataDir, name), bytes);
                // Written after the saves, so a file it does not name looks changed on disk.
                File.WriteAllBytes(check, mutated);
            });
            Assert.True(PlayerData.carInformation.carInfo[3].Bougth, $"case {i}: the progress was lost to the check {System.Text.Encoding.UTF8.GetString(mutated)}");
            // Damage may reach a gold the check names; a check that only forgets or changes case keeps it.
            if (i % 4 >= 2) HostileProfileTests.AssertProgressKept();
            Assert.False(log.Contains("goes on from the catalogues"), $"case {i}");
            Assert.False(log.Contains("fatal"));
        }
    }

    // Keeps a random few of the check's entries (perhaps none) and adds strangers.
    static string Forget(string check, Mutator m)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(check);
        var kept = doc.RootElement.GetProperty("generations").EnumerateArray().Where(_ => m.Next(3) == 0).Select(e => e.GetRawText()).ToList();
        for (int n = m.Next(3); n > 0; n--) kept.Add($$"""{"sha256": "{{new string('A', 64 - n)}}{{n}}", "gold": {{m.Next(5000)}}, "serial": {{m.Next(100)}}}""");
        return "{\"generations\": [" + string.Join(",", kept) + "]}";
    }
}

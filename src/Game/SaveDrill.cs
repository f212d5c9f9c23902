using TaigaEngine;

/// <summary>
/// A test aid (--save-drill): every frame one purchase, upgrade or mission won, saved the way the garage, the
/// upgrade screen and the finish save them. Before and after each save it prints the state being saved, so a test that
/// kills the process at any moment knows which states a restart may find.
/// </summary>
public class SaveDrill : Component
{
    /// <summary>The state as the profile's "Profile loaded" line tells it, with the changes still to come added.</summary>
    static string Describe(int gold, int moreCars = 0, int moreLevels = 0, int moreMissions = 0, int morePacks = 0)
    {
        var cars = PlayerData.carInformation.carInfo;
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        return $"{gold} gold, {cars.Count(c => c.Bougth) + moreCars} of {cars.Count} cars bought, "
            + $"{cars.Sum(c => c.EngineUpgrade + c.BrakeUpgrade + c.SteerUpgrade) + moreLevels} upgrade levels, "
            + $"{packs.Sum(p => p.levelSubpackInfo.Sum(s => s.currentHighestLevel)) + moreMissions} missions unlocked, "
            + $"{packs.Count(p => p.isAvailable) + morePacks} of {packs.Count} packs open";
    }

    // The first chapter with something left to open (a mission, or the next region through its last mission), at
    // its newest open mission; the very last chapter when everything is open.
    static void SelectFrontier()
    {
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        for (int p = 0; p < packs.Count; p++)
            for (int c = 0; c < packs[p].levelSubpackInfo.Count; c++)
            {
                var s = packs[p].levelSubpackInfo[c];
                bool done = s.currentHighestLevel >= s.highestLevel && packs[Math.Min(p + 1, packs.Count - 1)].isAvailable;
                if (done && !(p == packs.Count - 1 && c == packs[p].levelSubpackInfo.Count - 1)) continue;
                PlayerData.missionPack = p;
                PlayerData.missionSubpack = c;
                PlayerData.missionLevel = Math.Max(0, Math.Min(s.currentHighestLevel, s.highestLevel) - 1);
                return;
            }
    }

    public override void OnFrame()
    {
        var profile = PlayerData.instance;
        if (profile == null) return;
        var cars = PlayerData.carInformation.carInfo;
        var car = cars.Where(c => !c.Bougth && c.Priсe <= PlayerData.Gold).OrderBy(c => c.Priсe).FirstOrDefault();
        // The lowest upgrade level of any bought car, so purchases go on for many saves.
        (CarInfo? tuned, int kind, int level) = cars.Where(c => c.Bougth)
            .SelectMany(c => new (CarInfo? car, int kind, int level)[] { (c, 0, c.EngineUpgrade), (c, 1, c.BrakeUpgrade), (c, 2, c.SteerUpgrade) })
            .Where(u => u.level < UpgradeController.MaxLevel && UpgradeController.PriceOf(u.level) <= PlayerData.Gold)
            .OrderBy(u => u.level).FirstOrDefault();
        if (car != null)
        {
            int price = car.Priсe;
            Announce(PlayerData.Gold - price, 1, 0);
            PlayerData.Commit(() =>
            {
                car.Bougth = true;
                PlayerData.Gold -= price;
            });
        }
        else if (tuned != null)
        {
            int price = UpgradeController.PriceOf(level);
            Announce(PlayerData.Gold - price, 0, 1);
            PlayerData.Commit(() =>
            {
                PlayerData.Gold -= price;
                if (kind == 0) tuned.EngineUpgrade++;
                else if (kind == 1) tuned.BrakeUpgrade++;
                else tuned.SteerUpgrade++;
            });
        }
        else
        {
            // A mission won, as the finish records it: the next mission, the reward and perhaps a region at once.
            SelectFrontier();
            var chapter = PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
            int mission = PlayerData.missionLevel, reward = MissionReward.For(mission);
            int opens = Math.Max(0, Math.Min(mission + 2, chapter.highestLevel) - chapter.currentHighestLevel);
            var packs = PlayerData.levelPackInformation.levelPackInfo;
            int next = Math.Min(PlayerData.missionPack + 1, packs.Count - 1);
            int region = chapter.highestLevel == mission + 1 && !packs[next].isAvailable ? 1 : 0;
            Announce(PlayerData.Gold + reward, 0, 0, opens, region);
            MissionWin.Record(() => PlayerData.Gold += reward);
        }
        Console.Out.WriteLine("drill saved: " + Describe(PlayerData.Gold));
    }

    static void Announce(int gold, int moreCars, int moreLevels, int moreMissions = 0, int morePacks = 0) =>
        Console.Out.WriteLine("drill saving: " + Describe(gold, moreCars, moreLevels, moreMissions, morePacks));
}

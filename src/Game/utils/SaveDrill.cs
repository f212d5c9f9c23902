using TaigaEngine;

/// <summary>
/// A test aid (--save-drill): every frame one purchase, upgrade or reward, saved the way the garage, the upgrade
/// screen and a mission save them. Before and after each save it prints the state being saved, so a test that
/// kills the process at any moment knows which states a restart may find.
/// </summary>
public class SaveDrill : Component
{
    const int Reward = 700;

    /// <summary>The state as the profile's "Profile loaded" line begins, with the changes still to come added.</summary>
    static string Describe(int gold, int moreCars = 0, int moreLevels = 0)
    {
        var cars = PlayerData.carInformation.carInfo;
        return $"{gold} gold, {cars.Count(c => c.Bougth) + moreCars} of {cars.Count} cars bought, "
            + $"{cars.Sum(c => c.EngineUpgrade + c.BrakeUpgrade + c.SteerUpgrade) + moreLevels} upgrade levels";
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
            // A mission's pay: the gold is stored at once, then the profile saves.
            Announce(PlayerData.Gold + Reward, 0, 0);
            PlayerData.Gold += Reward;
            profile.SaveData();
        }
        Console.Out.WriteLine("drill saved: " + Describe(PlayerData.Gold));
    }

    static void Announce(int gold, int moreCars, int moreLevels) => Console.Out.WriteLine("drill saving: " + Describe(gold, moreCars, moreLevels));
}

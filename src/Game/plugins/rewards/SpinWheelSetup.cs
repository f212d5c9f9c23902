using TaigaEngine;

namespace Tarn.Plugins.Rewards;

/// <summary>
/// The wheel's contents, a data asset named by resource path in scene data: the fields in order with their
/// weights, the spin speed and the range of the drawn spin time.
/// </summary>
public class SpinWheelSetup : IAsset
{
    public RewardItem[] rewardsList = [];
    public bool useChances = true;
    public int speed;
    public int spinDurationMin;
    public int spinDurationMax;

    /// <summary>The draw's source of chance (tests seed it).</summary>
    internal static Random random { get => RunRandom<SpinWheelSetup>.Value; set => RunRandom<SpinWheelSetup>.Value = value; }

    public string path { get; } = "";

    public SpinWheelSetup() { }

    /// <summary>Reads the asset; a missing or malformed file is logged and leaves an empty wheel.</summary>
    public SpinWheelSetup(string path)
    {
        this.path = path;
        var data = Resources.Load<Data>(path);
        if (data == null) return;
        rewardsList = data.rewardsList ?? [];
        useChances = data.useChances;
        speed = data.speed;
        spinDurationMin = data.spinDurationMin;
        spinDurationMax = data.spinDurationMax;
        if (rewardsList.Any(r => r == null || r.chance < 0))
        {
            Log.Error("{0}: every wheel field needs a prize and a weight of 0 or more; the wheel is left empty", path);
            rewardsList = [];
        }
    }

    // The file's shape; an asset type itself is named by path, so it cannot be the record that is read.
#pragma warning disable CS0649 // the record loader sets them from the file
    sealed class Data
    {
        public RewardItem[]? rewardsList;
        public bool useChances = true;
        public int speed;
        public int spinDurationMin;
        public int spinDurationMax;
    }
#pragma warning restore CS0649

    public int GetTotalChanceSum()
    {
        int sum = 0;
        foreach (var r in rewardsList) sum += r.chance;
        return sum;
    }

    public int GetRandItem()
    {
        if (!useChances) return rewardsList.Length == 0 ? 0 : random.Next(rewardsList.Length);
        int total = GetTotalChanceSum();
        return ItemFor(total > 0 ? random.Next(total) : 0);
    }

    /// <summary>The field whose weight interval holds <paramref name="r"/>; 0 when none does.</summary>
    public int ItemFor(int r)
    {
        int sum = 0;
        for (int i = 0; i < rewardsList.Length; i++)
        {
            if (sum <= r && r < sum + rewardsList[i].chance) return i;
            sum += rewardsList[i].chance;
        }
        return 0;
    }

    public int GetReward(int id)
    {
        if (rewardsList.Length == 0) return 0;
        return rewardsList[Math.Clamp(id, 0, rewardsList.Length - 1)].count;
    }
}

/// <summary>Gold paid for finishing a mission; later missions pay more.</summary>
public static class MissionReward
{
    public static int For(int missionLevel) => missionLevel switch
    {
        < 4 => 350,
        <= 8 => 420,
        <= 13 => 500,
        <= 19 => 550,
        <= 29 => 620,
        _ => 700,
    };

    /// <summary>
    /// A delivery pays its mission's gold in proportion to the pieces that arrived, rounded to 10 gold:
    /// three crates of four pay three quarters.
    /// </summary>
    public static int ForDelivery(int missionLevel, int delivered, int total) =>
        total <= 0 ? For(missionLevel) : (int)MathF.Round(For(missionLevel) * Math.Clamp(delivered, 0, total) / (float)total / 10f) * 10;

    /// <summary>What the running mission pays: by its load when it is a delivery.</summary>
    public static int ForRunning(int missionLevel) =>
        CargoHold.Current is { Loaded: true } load ? ForDelivery(missionLevel, load.Arrived, load.Total) : For(missionLevel);
}

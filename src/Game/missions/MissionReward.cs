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
}

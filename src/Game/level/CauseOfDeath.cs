/// <summary>How a mission was lost.</summary>
public enum CauseOfDeath
{
    drowning = 0,
    timer = 1,
}

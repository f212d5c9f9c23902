/// <summary>How a mission was lost.</summary>
public enum CauseOfDeath
{
    drowning = 0,
    timer = 1,
    /// <summary>Too few pieces of a delivery's load arrived, or too many were lost on the way.</summary>
    cargo = 2,
}

/// <summary>A mission's medal; a larger value is the better medal.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}

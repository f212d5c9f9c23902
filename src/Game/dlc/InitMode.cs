namespace DLCSystem;

/// <summary>When the content manager builds its bundle list.</summary>
public enum InitMode
{
    ON_Enable = 0,
    On_Start = 1,
    Other = 2,
}

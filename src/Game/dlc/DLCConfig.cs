namespace DLCSystem;

/// <summary>The bundles the game knows, read from the resource "dlcConfig".</summary>
public class DLCConfig
{
    public List<DLCData> dlcList = new();
}

namespace DLCSystem;

/// <summary>One known bundle: its name is also its file name and the key of the list.</summary>
[Serializable]
public class DLCData
{
    public string name = "";
}

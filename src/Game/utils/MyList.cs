using System.Numerics;

/// <summary>One named list of positions.</summary>
public class MyList
{
    public string Name = "";
    public List<Vector3> positions = new();
}

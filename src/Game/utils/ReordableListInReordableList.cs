using TaigaEngine;

/// <summary>Holds nested position lists for scene data.</summary>
public class ReordableListInReordableList : Component
{
    public List<MyList> myList = new();
}

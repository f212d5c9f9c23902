using TaigaEngine;

/// <summary>Names the object under which the garage places its upgrade button.</summary>
public class LinkOfParent : Component
{
    public SceneObject? parent;
}

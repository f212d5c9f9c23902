using TaigaEngine;

/// <summary>Keeps its object (a cheat or debug control) only in a development build.</summary>
public class DevelopmentOnly : Component
{
    public override void OnEnable()
    {
        if (!Platform.IsDevelopmentBuild) sceneObject.SetActive(false);
    }
}

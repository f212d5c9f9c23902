using TaigaEngine;

/// <summary>In the first scene: once everything that lives for the run exists, goes on to the menu.</summary>
public class BootLoader : Component
{
    public string nextScene = "Menu";

    public override void OnFirstFrame() => Loading.LoadLevel(nextScene);
}

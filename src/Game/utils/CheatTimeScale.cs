using TaigaEngine;

/// <summary>A debug control for the time scale; hidden in release builds.</summary>
public class CheatTimeScale : Component
{
    public float timeScale = 1f;

    public override void OnFirstFrame() => sceneObject.SetActive(Platform.IsDevelopmentBuild);

    public void SetTime() => Time.timeScale = timeScale;
}

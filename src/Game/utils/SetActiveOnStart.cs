using TaigaEngine;

/// <summary>A lock overlay: shows itself over its button while that button cannot be pressed.</summary>
public class SetActiveOnStart : Component
{
    public float delay = 0.1f;

    public override void OnEnable() => Invoke(set, delay);

    public void set()
    {
        var button = GetComponentInParent<Button>();
        if (button == null || PlayerData.isLoadedFromGame) return;
        sceneObject.SetActive(!button.interactable);
    }
}

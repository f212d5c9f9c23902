using TaigaEngine;

/// <summary>Opening the map switches a light on at dawn, dusk and night.</summary>
public class MapButton : Component
{
    public DayNightController? DNC;
    public SceneObject? Light;

    public override void OnFirstFrame() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    void OnClick()
    {
        if (Light == null || DNC == null) return;
        Light.SetActive(DNC.currentPhase != DayNightController.DayPhase.Day);
    }
}

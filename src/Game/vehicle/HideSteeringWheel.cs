using TaigaEngine;

/// <summary>Shows or hides the on-screen steering wheel's picture.</summary>
public class HideSteeringWheel : Component
{
    public Image? steeringWheelImage;

    public void SetActive()
    {
        if (steeringWheelImage != null) steeringWheelImage.enabled = true;
    }

    public void SetInactive()
    {
        if (steeringWheelImage != null) steeringWheelImage.enabled = false;
    }
}

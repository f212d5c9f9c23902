using TaigaEngine;

/// <summary>
/// Marks the steering in use among the pause panel's choices (its buttons in order: wheel, tilt, buttons), so
/// the player sees what is set before changing it.
/// </summary>
public class SteeringChoiceMarks : Component
{
    public Color selectedColor = new(0.88f, 0.65f, 0.25f);
    public Color normalColor = new(0.09f, 0.13f, 0.1f);
    Button[] buttons = [];

    // What the car really steers by: a profile that never chose (0) drives on the buttons.
    static int InUse()
    {
        var car = GameManager.instance?.Vehicle;
        if (car == null) return PlayerData.steeringType is >= 1 and <= 3 ? PlayerData.steeringType - 1 : 2;
        return car.useSteeringWheel ? 0 : car.useAccelerometerForSteering ? 1 : 2;
    }

    public override void OnFrame()
    {
        // Collected on first use: the row's buttons are not all built yet when it is enabled.
        if (buttons.Length == 0) buttons = GetComponentsInChildren<Button>();
        int inUse = InUse();
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i].graphic is { } g) g.color = i == inUse ? selectedColor : normalColor;
    }
}

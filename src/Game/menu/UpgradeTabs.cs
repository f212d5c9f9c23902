using TaigaEngine;

/// <summary>
/// Marks the upgrade screen's selected tab, and says so when that kind is at its last level or the car is
/// not bought (the purchase control is hidden then).
/// </summary>
public class UpgradeTabs : Component
{
    public Button?[] tabs = [];
    public SceneObject?[] controls = [];
    public Text? maxedNote;
    public Color selectedColor = Color.white;
    public Color normalColor = Color.gray;
    public int selected;

    public override void OnEnable() => Mark(0);

    public void Mark(int tab)
    {
        selected = tab;
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i]?.graphic is { } g) g.color = i == tab ? selectedColor : normalColor;
    }

    public override void OnFrame()
    {
        if (maxedNote == null) return;
        bool shown = selected >= 0 && selected < controls.Length && controls[selected] != null && controls[selected]!.activeSelf;
        var car = MenuController.instance?.upgradeController?.plCar;
        maxedNote.text = shown ? "" : car != null && !car.Bougth ? "Buy this car to upgrade it." : "Fully upgraded!";
    }
}

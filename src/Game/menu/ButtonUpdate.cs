/*
 * Turns a car's engine, brake and steering upgrade counts into the fill and colour of one bar
 * each. CurrentLvl is shared by the three bars, so it must hold the matching count before a Stat
 * method is called, as ResetValue and the three Update methods see to. ResetValue also picks up
 * the car from the menu's upgrade controller.
 */
using TaigaEngine;

/// <summary>Draws the three upgrade fill bars of a purchase control from the shown car's counts.</summary>
public class ButtonUpdate : Component
{
    public Image? stateEngineUpgradeImage;
    public Image? stateBreaksUpgradeImage;
    public Image? stateTiresUpgradeImage;
    public Color useUpdateColor = new(1f, 0.72f, 0.25f);
    public Color notusedUpdateColor = new(0.45f, 0.8f, 0.35f);
    public CarInfo? currentUpgrade;
    public int MaxLvlUpdate = 10;
    public int CurrentLvl;

    public void ResetValue()
    {
        var menu = MenuController.instance;
        // Without a menu or an upgrade controller, the car set earlier stays in use.
        if (menu != null && menu.upgradeController != null) currentUpgrade = menu.upgradeController.plCar;
        MaxLvlUpdate = 10;
        if (currentUpgrade == null) return;
        CurrentLvl = currentUpgrade.EngineUpgrade;
        UpdateEngineStat();
        CurrentLvl = currentUpgrade.BrakeUpgrade;
        UpdateBreaksStat();
        CurrentLvl = currentUpgrade.SteerUpgrade;
        UpdateTiresStat();
    }

    public void UpdateEngine(bool usebutton)
    {
        if (currentUpgrade == null) return;
        CurrentLvl = currentUpgrade.EngineUpgrade;
        UpdateEngineStat();
    }

    public void UpdateBreaks(bool usebutton)
    {
        if (currentUpgrade == null) return;
        CurrentLvl = currentUpgrade.BrakeUpgrade;
        UpdateBreaksStat();
    }

    public void UpdateTires(bool usebutton)
    {
        if (currentUpgrade == null) return;
        CurrentLvl = currentUpgrade.SteerUpgrade;
        UpdateTiresStat();
    }

    public void UpdateEngineStat() => Draw(stateEngineUpgradeImage);
    public void UpdateBreaksStat() => Draw(stateBreaksUpgradeImage);
    public void UpdateTiresStat() => Draw(stateTiresUpgradeImage);

    void Draw(Image? bar)
    {
        if (bar == null) return;
        if (CurrentLvl < MaxLvlUpdate)
        {
            bar.color = useUpdateColor;
            // Adding one to both sides keeps the bar from being empty at level zero: 0 of 10 fills
            // 1/11, about 0.09, and 9 of 10 fills 10/11, about 0.91.
            bar.fillAmount = (CurrentLvl + 1f) / (MaxLvlUpdate + 1f);
        }
        else
        {
            bar.fillAmount = 1f;
            bar.color = notusedUpdateColor;
        }
    }
}

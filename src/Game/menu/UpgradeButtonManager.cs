/*
 * Each tab handler shows its own purchase control and hides the other two. The control appears
 * only when an UpgradeController is known and its level for that part is below the maximum.
 */
using TaigaEngine;

/// <summary>The upgrade screen's three tabs: one purchase control visible at a time.</summary>
public class UpgradeButtonManager : Component
{
    public SceneObject? engineButton;
    public SceneObject? breaksButton;
    public SceneObject? tiresButton;
    public UpgradeController? upgradeController;

    /// <summary>
    /// The menu's controller replaces the one set here, even with null; without a menu the existing
    /// one stays.
    /// </summary>
    public override void OnEnable()
    {
        var menu = MenuController.instance;
        if (menu != null) upgradeController = menu.upgradeController;
    }

    public void SetActiveEngine()
    {
        // With no car chosen the maximum flag is false, so the control is shown.
        Show(engineButton, upgradeController != null && !upgradeController.MaxEngineUpgrade);
        Show(breaksButton, false);
        Show(tiresButton, false);
    }

    public void SetActiveBreaks()
    {
        Show(engineButton, false);
        Show(breaksButton, upgradeController != null && !upgradeController.MaxBreaksUpgrade);
        Show(tiresButton, false);
    }

    public void SetActiveTires()
    {
        Show(engineButton, false);
        Show(breaksButton, false);
        Show(tiresButton, upgradeController != null && !upgradeController.MaxTiresUpgrade);
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o != null) o.SetActive(on);
    }
}

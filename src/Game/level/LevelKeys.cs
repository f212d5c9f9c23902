using TaigaEngine;

/// <summary>
/// The level's keys that belong to no one panel: retry starts the mission again from wherever the player is
/// (driving, paused, won, lost, a tutorial step up); the menu key while driving asks first, since the run would be
/// lost. The panels' own buttons answer these keys while they are shown; one press works one of them.
/// </summary>
public class LevelKeys : Component
{
    public ConfirmPanel? confirm;

    public override void OnFrame()
    {
        var gm = GameManager.instance;
        if (gm == null || Loading.Instance.Back is { activeSelf: true }) return;
        if (InputBindings.Down(InputActions.Retry))
        {
            if (KeyShortcut.Claim(InputActions.Retry)) gm.Restart();
            return;
        }
        if (Time.timeScale > 0f && confirm is { IsOpen: false } && InputBindings.Down(InputActions.Menu) && KeyShortcut.Claim(InputActions.Menu))
            confirm.Ask("Leave the mission?\nThis run will be lost.", gm.Menu);
    }
}

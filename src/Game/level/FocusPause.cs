using TaigaEngine;

/// <summary>
/// Pauses a running level when the window goes to the back or is minimised (the player's choice, on by default):
/// through the level's own pause button, so the pause panel waits for the player's return.
/// </summary>
public class FocusPause : Component
{
    public const string EnabledKey = "PauseWhenUnfocused";

    public static bool Enabled => Preferences.GetInt(EnabledKey, 1) == 1;

    public static void SetEnabled(bool on)
    {
        Preferences.SetInt(EnabledKey, on ? 1 : 0);
        Preferences.Save();
    }

    Button? pauseButton;

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) PauseNow("the window lost focus");
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) PauseNow("the window was minimised");
    }

    void PauseNow(string why)
    {
        // Already still (paused, a tutorial step, a finished mission) or a panel is asking something: leave it be.
        if (!Enabled || Time.timeScale == 0f || UiTree.TopModal() != null) return;
        if (pauseButton == null || !pauseButton.Alive) pauseButton = SceneObject.Find("PauseButton")?.GetComponent<Button>();
        if (pauseButton == null || !pauseButton.isActiveAndEnabled || !pauseButton.interactable) return;
        if (pauseButton.Press()) Log.Info("Level paused: {0}", why);
    }
}

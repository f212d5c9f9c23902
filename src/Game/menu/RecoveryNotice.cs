using TaigaEngine;

/// <summary>
/// Shows, once, the profile's message about a save file that had to be recovered or could not be written
/// (or another problem met before the menu, such as a replay that was refused), under the title it came with.
/// It watches for the message every frame, since a save may also fail while the menu is open.
/// </summary>
public class RecoveryNotice : Component
{
    public SceneObject? panel;
    public Text? message;
    public Text? title;

    public override void OnFrame()
    {
        var text = PlayerData.RecoveryMessage;
        if (string.IsNullOrEmpty(text)) return;
        PlayerData.RecoveryMessage = null;
        if (message != null) message.text = text;
        if (title != null) title.text = PlayerData.RecoveryTitle;
        PlayerData.RecoveryTitle = PlayerData.SaveNoticeTitle;
        if (panel != null) panel.SetActive(true);
    }

    /// <summary>Shows a message of the menu's own, such as what opens a locked region.</summary>
    public void Tell(string heading, string text)
    {
        if (message != null) message.text = text;
        if (title != null) title.text = heading;
        if (panel != null) panel.SetActive(true);
    }

    public void Close()
    {
        if (panel != null) panel.SetActive(false);
    }
}

using TaigaEngine;

/// <summary>
/// On the win panel: tells the player, once, that the win could not be saved yet, and when a later try saved
/// it. The save is tried after the panel opens, so it watches every frame. The menu shows the message instead
/// when the failure comes elsewhere.
/// </summary>
public class UnsavedNotice : Component
{
    public Text? notice;
    public string unsavedText = "Progress not saved: the disk is full or the data folder cannot be written. The game saves as soon as it can.";
    public string savedText = "Progress saved.";
    public Color savedColor = new(0.35f, 0.70f, 0.41f, 1f);
    bool told;

    public override void OnFrame()
    {
        if (notice == null) return;
        var message = PlayerData.RecoveryMessage;
        if (!told && PlayerData.Unsaved && message != null && message.Contains(PlayerData.SaveFailedMessage, StringComparison.Ordinal))
        {
            // Taken here, so the menu does not tell it a second time.
            var rest = message.Replace(PlayerData.SaveFailedMessage, "", StringComparison.Ordinal).Trim();
            PlayerData.RecoveryMessage = rest.Length > 0 ? rest : null;
            told = true;
            notice.text = unsavedText;
            notice.sceneObject.SetActive(true);
        }
        else if (told && !PlayerData.Unsaved && notice.text != savedText)
        {
            notice.text = savedText;
            notice.color = savedColor;
        }
    }
}

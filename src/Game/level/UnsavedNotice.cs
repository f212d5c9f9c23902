using TaigaEngine;

/// <summary>
/// On the win panel: a line saying the win is not saved yet while the disk refuses it, and that it is once a
/// later try took it. The save runs as the panel opens, so it watches every frame. The player is told in a
/// popup once per failure: the line takes that message, so the menu does not tell it again.
/// </summary>
public class UnsavedNotice : Component
{
    public Text? notice;
    public string unsavedText = "Progress not saved: the disk is full or the data folder cannot be written. The game saves as soon as it can.";
    public string savedText = "Progress saved.";
    public Color savedColor = new(0.35f, 0.70f, 0.41f, 1f);
    bool shown;

    public override void OnFrame()
    {
        if (notice == null) return;
        if (!shown && PlayerData.Unsaved)
        {
            var message = PlayerData.RecoveryMessage;
            if (message != null && message.Contains(PlayerData.SaveFailedMessage, StringComparison.Ordinal))
            {
                var rest = message.Replace(PlayerData.SaveFailedMessage, "", StringComparison.Ordinal).Trim();
                PlayerData.RecoveryMessage = rest.Length > 0 ? rest : null;
            }
            shown = true;
            notice.text = unsavedText;
            notice.sceneObject.SetActive(true);
        }
        else if (shown && !PlayerData.Unsaved && notice.text != savedText)
        {
            notice.text = savedText;
            notice.color = savedColor;
        }
    }
}

using TaigaEngine;

/// <summary>
/// Greys out a pack button's picture and title and says "LOCKED" while the pack cannot be chosen; a press on it
/// then says what opens it.
/// </summary>
public class PackButtonLook : Component, IPointerClickHandler
{
    public Image? picture;
    public Text? title;
    public Text? lockText;
    public Color lockedTint = new(0.45f, 0.42f, 0.4f);
    Button? button;

    public override void OnFirstFrame() => button = GetComponent<Button>();

    public override void OnFrame()
    {
        if (button == null) return;
        bool open = button.interactable;
        if (picture != null) picture.color = open ? Color.white : lockedTint;
        if (title != null) title.color = title.color with { a = open ? 1f : 0.6f };
        if (lockText != null) lockText.enabled = !open;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (button == null || button.interactable) return;
        var cards = MenuController.instance?.chapters ?? [];
        int i = Array.IndexOf(cards, sceneObject);
        string name = title?.text ?? "This region";
        string text = i > 0 && cards[i - 1]?.GetComponent<PackButtonLook>()?.title is { } before
            ? $"{name} opens when the last mission of {before.text} is finished."
            : $"{name} is not open yet.";
        Log.Info("Locked region pressed: " + text);
        var notice = SceneObject.FindComponent<RecoveryNotice>();
        if (notice != null) notice.Tell("LOCKED", text);
    }
}

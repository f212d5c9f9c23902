using TaigaEngine;

/// <summary>Greys out a pack button's picture and title and says "LOCKED" while the pack cannot be chosen.</summary>
public class PackButtonLook : Component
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
}

using TaigaEngine;

/// <summary>The menu's sounds: a tap on every touch, click and key press of a control, and the start sound the garage plays.</summary>
public class MenuSoundManager : Component
{
    [Required] public SoundSource? tapSound;
    [Required] public SoundSource? startSound;

    public override void OnFrame()
    {
        if (tapSound == null) return;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) tapSound.Play();
        if (Input.GetMouseButtonDown(0)) tapSound.Play();
        // Without a mouse the press of a focused control is the tap.
        if (Input.GetButtonDown(InputActions.Submit)) tapSound.Play();
    }
}

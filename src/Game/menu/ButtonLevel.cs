/*
 * Finds a mission button's own parts in Set, labels it with the level number and leaves it closed;
 * assigning Open later switches the button, picture and number together.
 */
using System.Globalization;
using TaigaEngine;

/// <summary>An older mission button: a number, and an open or closed picture.</summary>
public class ButtonLevel : Component
{
    public Texture? OpenLevel;
    public Texture? ClosedLevel;
    public Image? img;
    public Text? LevelText;
    public Button? btn;
    public bool Opened;

    public bool Open
    {
        set
        {
            Opened = value;
            if (btn != null) btn.interactable = value;
            if (img != null) img.sprite = value ? OpenLevel : ClosedLevel;
            if (LevelText != null) LevelText.enabled = value;
        }
    }

    public void Set(int Level, MenuController mc)
    {
        btn = GetComponent<Button>();
        btn?.onClick.AddListener(() => { });
        LevelText = GetComponent<Text>() ?? GetComponentInChildren<Text>(includeInactive: true);
        var number = Level.ToString(CultureInfo.InvariantCulture);
        if (LevelText != null) LevelText.text = number;
        sceneObject.name = number;
        img = GetComponent<Image>();
        transform.localScale = System.Numerics.Vector3.One;
        // Must follow the lookups above: the setter writes through btn, img and LevelText and
        // passes over those that are null.
        Open = false;
    }
}

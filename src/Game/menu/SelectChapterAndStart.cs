/*
 * Keeps the chosen pack and sub-chapter and passes them to the mission grid through MenuController
 * when start is pressed. The pack buttons belong to MenuController and are read from it on each
 * use. Other components read the two indexes directly: PackCovers to choose thumbnails, GridTitle
 * for the chapter number.
 */
using System.Numerics;
using TaigaEngine;

/// <summary>
/// The chapter screen: the selected pack's picture and title, the selected pack button enlarged, packs that
/// are not open greyed out; its start control opens the mission grid of the selected chapter.
/// </summary>
public class SelectChapterAndStart : Component
{
    public int indexOfChapter;
    public int indexOfSubChapter;
    public Button? startButton;
    public Image? imageOfSelectedChapter;
    public SceneObject? GO_to_Deactivate;
    public Text? textField;
    public Texture?[] arrayOfImages = [];

    static List<LevelPackInfo> Packs => PlayerData.levelPackInformation.levelPackInfo;
    static SceneObject?[] PackButtons => MenuController.instance?.chapters ?? [];

    public override void OnFirstFrame()
    {
        SetIndexOfChapter(0);
        indexOfSubChapter = 0;
        ChangeButtonSettings(0);
        var buttons = PackButtons;
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i]?.GetComponent<Button>();
            if (button == null || Packs.Count == 0) continue;
            // A button past the end of the pack list borrows the pack before its own index. With
            // four packs, button 4 follows pack 3, while button 5 gets index 4, fails the range
            // check and stays locked outside development builds.
            int j = i < Packs.Count ? i : i - 1;
            button.interactable = Platform.IsDevelopmentBuild || (j < Packs.Count && Packs[j].isAvailable);
        }
    }

    /// <summary>
    /// The index is stored even when out of range; only the picture and title then keep what they
    /// showed.
    /// </summary>
    public void SetIndexOfChapter(int i)
    {
        indexOfChapter = i;
        if (imageOfSelectedChapter != null && i >= 0 && i < arrayOfImages.Length) imageOfSelectedChapter.sprite = arrayOfImages[i];
        var buttons = PackButtons;
        if (textField != null && i >= 0 && i < buttons.Length && buttons[i] != null)
        {
            var title = buttons[i]!.GetComponent<Text>() ?? buttons[i]!.GetComponentInChildren<Text>(includeInactive: true);
            if (title != null) textField.text = title.text;
        }
    }

    public void SetIndexOfSubChapter(int i) => indexOfSubChapter = i;

    public void ChangeButtonSettings(int i)
    {
        var buttons = PackButtons;
        // All sizes are reset first, so at most one button stays enlarged.
        foreach (var b in buttons)
            if (b != null) b.transform.localScale = Vector3.One;
        if (i >= 0 && i < buttons.Length && buttons[i] != null) buttons[i]!.transform.localScale = new Vector3(1.1f, 1.1f, 1f);
    }

    public void OnStartClick()
    {
        MenuController.instance?.ShowLevels(indexOfChapter, indexOfSubChapter);
        if (GO_to_Deactivate != null) GO_to_Deactivate.SetActive(false);
    }
}

/*
 * Polls the chapter screen each frame and matches the buttons to it, so a change of pack or
 * chapter needs no event to show here.
 */
using TaigaEngine;

/// <summary>The chapter buttons of the chapter screen: one per chapter of the selected pack, the selected one marked.</summary>
public class ChapterMarks : Component
{
    public SelectChapterAndStart? screen;
    public Button?[] buttons = [];
    public Color selectedColor = Color.white;
    public Color normalColor = Color.gray;

    public override void OnFrame()
    {
        if (screen == null) return;
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        int pack = screen.indexOfChapter;
        // A pack index outside the list gives a count of zero, which hides the buttons; a pack of
        // 3 chapters shows buttons 0 to 2.
        int count = pack >= 0 && pack < packs.Count ? packs[pack].levelSubpackInfo.Count : 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            bool shown = i < count;
            if (b.sceneObject.activeSelf != shown) b.sceneObject.SetActive(shown);
            var g = b.graphic;
            if (g != null) g.color = i == screen.indexOfSubChapter ? selectedColor : normalColor;
        }
    }
}

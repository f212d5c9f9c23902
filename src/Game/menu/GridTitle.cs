/*
 * Rewrites the heading every frame from the stored pack and the current sub-chapter, so nothing
 * has to notify it.
 */
using TaigaEngine;

/// <summary>The mission grid's heading: the pack and chapter whose missions it shows.</summary>
public class GridTitle : Component
{
    public Text? text;
    public string[] packTitles = [];
    public SelectChapterAndStart? chapterScreen;

    public override void OnFrame()
    {
        if (text == null) return;
        int pack = PlayerData.missionPack;
        // A pack without a title gets its one-based number: index 4 reads "PACK 5".
        string name = pack >= 0 && pack < packTitles.Length ? packTitles[pack] : "Pack " + (pack + 1);
        int chapter = chapterScreen != null ? chapterScreen.indexOfSubChapter : PlayerData.missionSubpack;
        text.text = name.ToUpperInvariant() + "  -  CHAPTER " + (chapter + 1);
    }
}

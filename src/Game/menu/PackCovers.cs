using TaigaEngine;

/// <summary>
/// Gives the chapter screen and the mission grid their pictures, painted at start: one cover per pack (in
/// pack order: forest, village, winter, canyon) and a few thumbnails for the mission buttons.
/// </summary>
public class PackCovers : Component
{
    public SelectChapterAndStart? chapterScreen;
    public LevelPackMenu? missionGrid;
    public int coverWidth = 320;
    public int coverHeight = 180;
    public int thumbnails = 4;

    Texture[] covers = [];

    public override void OnCreate()
    {
        int packs = Math.Max(PlayerData.levelPackInformation.levelPackInfo.Count, 4);
        covers = new Texture[packs];
        for (int i = 0; i < packs; i++)
            covers[i] = CoverPainter.Paint((CoverPainter.Style)(i % 4), coverWidth, coverHeight, i);
        if (chapterScreen != null && chapterScreen.arrayOfImages.Length == 0) chapterScreen.arrayOfImages = covers;
        // Every mission button is a copy of the template, so the lock picture is given to the template once.
        var lockImage = missionGrid?.levelButtonTemplate?.transform.Find("Mask/Lock")?.sceneObject.GetComponent<Image>();
        if (lockImage != null && lockImage.sprite == null) lockImage.sprite = CoverPainter.PaintLock(128);
        // Coming back from a level, the grid opens on the pack just played before any frame has run.
        UseThumbnailsOf(PlayerData.missionPack);
    }

    public override void OnFirstFrame()
    {
        var buttons = MenuController.instance?.chapters ?? [];
        for (int i = 0; i < buttons.Length && i < covers.Length; i++)
        {
            var pic = buttons[i]?.transform.Find("Picture")?.sceneObject.GetComponent<Image>();
            if (pic != null) pic.sprite = covers[i];
        }
    }

    public override void OnFrame()
    {
        if (chapterScreen != null && chapterScreen.indexOfChapter != thumbnailPack) UseThumbnailsOf(chapterScreen.indexOfChapter);
    }

    readonly Dictionary<int, List<Texture>> thumbs = new();
    int thumbnailPack = -1;

    /// <summary>The mission buttons show pictures in the style of their own pack.</summary>
    public void UseThumbnailsOf(int pack)
    {
        thumbnailPack = pack;
        if (missionGrid == null || pack < 0) return;
        if (!thumbs.TryGetValue(pack, out var list))
        {
            list = new List<Texture>();
            for (int i = 0; i < thumbnails; i++)
                list.Add(CoverPainter.Paint((CoverPainter.Style)(pack % 4), coverWidth / 2, coverHeight / 2, 100 + pack * 10 + i));
            thumbs[pack] = list;
        }
        missionGrid.levelCovers = new List<Texture>(list);
    }
}

using DLCSystem;
using TaigaEngine;

/// <summary>
/// The chapter screen's start for a downloadable pack: while its bundle is not on this machine the download
/// panel opens instead of the mission grid.
/// </summary>
public class DlcGate : Component
{
    public SelectChapterAndStart? chapterScreen;
    public SceneObject? downloadPanel;

    public void StartSelected()
    {
        if (chapterScreen == null) return;
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        int i = chapterScreen.indexOfChapter;
        if (i >= 0 && i < packs.Count && packs[i].isDLC && !DLCManager.Instance.IsDLCDownloaded(packs[i].SceneName))
        {
            if (downloadPanel != null) downloadPanel.SetActive(true);
            return;
        }
        chapterScreen.OnStartClick();
    }
}

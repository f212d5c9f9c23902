using System.Globalization;
using TaigaEngine;

/// <summary>
/// The mission grid: one button per mission of the chosen chapter in two scrolling rows, the missions not yet
/// opened locked, and the newest open one pulsing. Rebuilt on every show, torn down when hidden.
/// </summary>
public class LevelPackMenu : Component
{
    public List<SceneObject> levelButtons = new();
    public SceneObject? levelButtonTemplate;
    public Transform? levelButtonParent;
    public List<Texture> levelCovers = new();

    public float gridHeight = 590f;

    static List<LevelPackInfo> Packs => PlayerData.levelPackInformation.levelPackInfo;

    /// <summary>The pack and chapter whose missions the grid shows now.</summary>
    public (int pack, int chapter) Shown { get; private set; }

    public void ShowLevels(int packId, int subPackId)
    {
        Clear();
        Shown = (packId, subPackId);
        CreateLevel(packId, subPackId);
        int open = Platform.IsDevelopmentBuild ? levelButtons.Count : Packs[packId].levelSubpackInfo[subPackId].currentHighestLevel;
        open = Math.Min(open, levelButtons.Count);
        foreach (var b in levelButtons) SetOpen(b, false);
        for (int k = 0; k < levelButtons.Count; k++) MarkFinished(levelButtons[k], packId, subPackId, k);
        Log.Info("levelUnloced = " + open);
        for (int k = 0; k < open; k++)
        {
            var b = levelButtons[k];
            SetOpen(b, true);
            var pulse = b.GetComponent<ScaleObject>();
            if (k + 1 != open)
            {
                pulse?.StopScale();
                continue;
            }
            pulse?.DoScale();
            var first = levelButtons[0].GetComponent<LevelButton>();
            int firstPack = first != null ? first.pack : packId;
            int next = firstPack + 1 < Packs.Count ? firstPack + 1 : Packs.Count - 1;
            if (Packs[next].isAvailable) pulse?.StopScale();
        }
        PlayerData.missionPack = packId;
    }

    /// <summary>
    /// A mission is behind the player once the one after it is open; the chapter's last one once the pack after
    /// it is open (the last pack's last mission shows no mark: nothing records it).
    /// </summary>
    public static bool Finished(int packId, int subPackId, int mission)
    {
        var chapter = Packs[packId].levelSubpackInfo[subPackId];
        if (mission + 1 < chapter.highestLevel) return mission + 1 < chapter.currentHighestLevel;
        return mission + 1 == chapter.highestLevel && chapter.currentHighestLevel >= chapter.highestLevel
            && packId + 1 < Packs.Count && Packs[packId + 1].isAvailable;
    }

    /// <summary>A finished mission's mark: its medal, or a tick where it earned none; its best time under the picture.</summary>
    static void MarkFinished(SceneObject b, int packId, int subPackId, int mission)
    {
        var best = BestTimes.Get(packId, subPackId, mission);
        bool finished = best != null || Finished(packId, subPackId, mission);
        var medal = best?.medal ?? Medal.None;
        b.transform.Find("Done")?.sceneObject.SetActive(finished && medal == Medal.None);
        var mark = b.transform.Find("Medal")?.sceneObject;
        if (mark != null)
        {
            mark.SetActive(medal != Medal.None);
            if (mark.GetComponent<Image>() is { } disc) disc.color = WinScreen.MedalColor(medal);
            if (mark.transform.Find("Letter")?.sceneObject.GetComponent<Text>() is { } letter) letter.text = medal.ToString()[..1];
        }
        var time = b.transform.Find("Best")?.sceneObject;
        if (time == null) return;
        time.SetActive(best != null);
        if (time.transform.Find("Time")?.sceneObject.GetComponent<Text>() is { } text) text.text = best is { } t ? "Best " + Ghosts.OneDecimal(t.seconds) + " s" : "";
    }

    static void SetOpen(SceneObject b, bool open)
    {
        var lockImage = b.transform.Find("Mask/Lock")?.sceneObject.GetComponent<Image>();
        if (lockImage != null) lockImage.enabled = !open;
        var button = b.GetComponent<Button>();
        if (button != null) button.interactable = open;
        if (!open) b.GetComponent<ScaleObject>()?.StopScale();
    }

    public void CreateLevel(int packId, int subPackId)
    {
        SetUPRect(packId, subPackId);
        if (levelButtonTemplate == null || levelButtonParent == null) return;
        int n = Packs[packId].levelSubpackInfo[subPackId].highestLevel;
        for (int m = 0; m < n; m++)
        {
            var b = SceneObject.Instantiate(levelButtonTemplate, levelButtonParent);
            levelButtons.Add(b);
            var label = b.transform.Find("Text")?.sceneObject.GetComponent<Text>();
            if (label != null) label.text = (m + 1).ToString(CultureInfo.InvariantCulture);
            b.transform.localScale = System.Numerics.Vector3.One;
            var lb = b.GetComponent<LevelButton>();
            if (lb != null)
            {
                lb.mission = m;
                lb.pack = packId;
                lb.subpack = subPackId;
            }
            b.GetComponent<Button>()?.onClick.AddListener(() =>
            {
                // This is the grid's own object, not the button's; switching it off clears all the
                // buttons through OnDisable.
                sceneObject.SetActive(false);
                MenuController.instance?.ActivateGarage();
            });
            var mask = b.transform.Find("Mask");
            if (mask != null && mask.childCount > 0 && levelCovers.Count > 0)
            {
                var cover = mask.GetChild(0).sceneObject.GetComponent<Image>();
                if (cover != null) cover.sprite = levelCovers[System.Random.Shared.Next(levelCovers.Count)];
            }
        }
    }

    public void SetUPRect(int packId, int subPackId)
    {
        var pack = Packs[packId];
        var chapter = pack.levelSubpackInfo[subPackId];
        if (levelButtonParent == null) return;
        var grid = levelButtonParent.sceneObject.GetComponent<GridLayoutGroup>();
        var rect = levelButtonParent.sceneObject.GetComponent<RectTransform>();
        if (grid == null || rect == null) return;
        float width = GridWidth(chapter.highestLevel, grid.cellSize.X, grid.spacing.X, (int)grid.padding.left, (int)grid.padding.right);
        rect.sizeDelta = new System.Numerics.Vector2(width, gridHeight);
    }

    /// <summary>The width of two rows of n cells: ⌈n/2⌉ columns, the spacing cut to whole units.</summary>
    public static float GridWidth(int n, float cellWidth, float spacing, int left, int right)
    {
        // Seven cells 200 wide with spacing 20.9 and padding 10 on each side: 4 columns, 3 gaps,
        // 800 + 10 + 60 + 10 = 880.
        int columns = (int)MathF.Ceiling(n * 0.5f);
        int gaps = (int)MathF.Ceiling(n * 0.5f - 1f);
        return cellWidth * columns + (left + gaps * (int)spacing + right);
    }

    public override void OnDisable() => Clear();

    void Clear()
    {
        foreach (var b in levelButtons)
        {
            // Hidden at once so the grid lays out only the new buttons in this frame.
            if (b == null) continue;
            b.SetActive(false);
            SceneObject.Destroy(b);
        }
        // Destroyed buttons must leave the list too, or the next show would count and index them
        // as its own.
        levelButtons.Clear();
    }
}

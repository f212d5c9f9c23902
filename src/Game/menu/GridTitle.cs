using TaigaEngine;

/// <summary>The mission grid's heading: the pack and chapter whose missions it shows.</summary>
public class GridTitle : Component
{
    public Text? text;
    public string[] packTitles = [];
    LevelPackMenu? grid;

    public override void OnCreate() => grid = GetComponent<LevelPackMenu>();

    public override void OnFrame()
    {
        if (text == null) return;
        // The grid's own pack and chapter: the profile's selection changes only when a mission is picked.
        var (pack, chapter) = grid != null ? grid.Shown : (PlayerData.missionPack, PlayerData.missionSubpack);
        string name = pack >= 0 && pack < packTitles.Length ? packTitles[pack] : "Pack " + (pack + 1);
        text.text = name.ToUpperInvariant() + "  -  CHAPTER " + (chapter + 1);
    }
}

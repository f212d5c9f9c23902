using System.Globalization;
using TaigaEngine;

/// <summary>Starts a mission of the first pack from a plain menu: one button per mission, locked ones greyed out.</summary>
[NeedsInScene(typeof(Loading))]
public class MissionStarter : Component
{
    /// <summary><c>--mission P:C:M</c>: start straight in that mission with the current car.</summary>
    public static readonly LaunchOption MissionOption = new("--mission", "P:C:M", "start straight in that mission with the current car",
        v => ParseTriple(v) == null ? "--mission needs PACK:CHAPTER:MISSION, three whole numbers" : null);

    /// <summary>The mission given with --mission, or null.</summary>
    public static (int pack, int chapter, int mission)? Mission =>
        LaunchOptions.Current.Get(MissionOption) is { } v ? ParseTriple(v) : null;

    static (int, int, int)? ParseTriple(string v)
    {
        var p = v.Split(':');
        if (p.Length != 3) return null;
        var n = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(p[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return null;
        return (n[0], n[1], n[2]);
    }

    public Button[] missionButtons = [];

    public override void OnFirstFrame()
    {
        Time.timeScale = 1f;
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        if (packs.Count == 0 || packs[0].levelSubpackInfo.Count == 0) return;
        var chapter = packs[0].levelSubpackInfo[0];
        for (int i = 0; i < missionButtons.Length; i++)
        {
            var b = missionButtons[i];
            if (b == null) continue;
            b.sceneObject.SetActive(i < chapter.highestLevel);
            b.interactable = Platform.IsDevelopmentBuild || i < chapter.currentHighestLevel;
        }
    }

    /// <summary>Plays mission <paramref name="mission"/> (0-based) of the first pack's first chapter.</summary>
    public void Play(int mission)
    {
        if (!Select(0, 0, mission)) return;
        PlayerData.instance?.SaveData();
        LevelStarter.StartSelected();
    }

    /// <summary>Makes a mission the profile's selection; false, with the reason logged, when the catalogue has no such mission.</summary>
    public static bool Select(int pack, int chapter, int mission)
    {
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        if (pack < 0 || pack >= packs.Count || chapter < 0 || chapter >= packs[pack].levelSubpackInfo.Count
            || mission < 0 || mission >= packs[pack].levelSubpackInfo[chapter].highestLevel)
        {
            Log.Error("There is no mission {0}:{1}:{2} in the catalogue", pack, chapter, mission);
            return false;
        }
        PlayerData.missionPack = pack;
        PlayerData.missionSubpack = chapter;
        PlayerData.missionLevel = mission;
        return true;
    }
}

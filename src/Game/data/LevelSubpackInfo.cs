using TaigaEngine;

/// <summary>One chapter of a level pack: how many missions it has and how many are unlocked.</summary>
[Serializable]
public class LevelSubpackInfo
{
    [SceneField] private int _currentHighestLevel = 1;
    public int highestLevel;

    public int currentHighestLevel { get => _currentHighestLevel; set => _currentHighestLevel = value; }
}

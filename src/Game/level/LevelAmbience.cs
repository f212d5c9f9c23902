using TaigaEngine;

/// <summary>
/// The level's air: wind and birds in the forest, rain where the level rains, a winter wind where it snows, a bare
/// wind where no forest stands. <see cref="AmbienceKind.Auto"/> reads which from the level itself.
/// </summary>
public class LevelAmbience : Component
{
    [Required] public SoundSource? source;
    public AmbienceKind kind = AmbienceKind.Auto;
    [NotSceneData] public AmbienceSynth? synth;

    public override void OnFirstFrame()
    {
        if (source == null) return;
        synth = new AmbienceSynth(kind == AmbienceKind.Auto ? KindOfLevel() : kind);
        source.clip = null;
        source.synth = synth;
        source.loop = true;
        source.Play();
    }

    /// <summary>What the level's weather and trees say it sounds like.</summary>
    public static AmbienceKind KindOfLevel()
    {
        if (GameManager.instance is { rain: true }) return AmbienceKind.Rain;
        if (SceneObject.FindComponents<SnowTrigger>().Length > 0) return AmbienceKind.Winter;
        return SceneObject.Find("Forest") is { } forest && forest.transform.childCount >= 20 ? AmbienceKind.Forest : AmbienceKind.Wind;
    }
}

using TaigaEngine;

/// <summary>The menus' ambient theme (<see cref="MenuTheme"/>), on the music volume.</summary>
public class MenuMusic : Component
{
    [Required] public SoundSource? source;
    [NotSceneData] public MenuTheme? theme;

    public override void OnEnable()
    {
        if (source == null) return;
        theme ??= new MenuTheme();
        source.clip = null;
        source.synth = theme;
        source.loop = true;
        source.Play();
    }

    public override void OnDisable() => source?.Stop();
}

/*
 * Plays clips by name through one source, looking them up in a table kept in the run's state
 * rather than in the component. OnFirstFrame fills that table, so a name requested earlier is
 * found only if another manager has already added it.
 */
using TaigaEngine;

/// <summary>The level's sound player: named clips through one sound source.</summary>
public class AudioManager : Component
{
    [Required] public SoundSource? source;
    [Required] public SoundClip[] clips = [];
    public static AudioManager? instance { get => RunRegistry.Instance<AudioManager>(); set => RunRegistry.SetInstance(value); }

    // The clips named by this run's managers, and the one last asked for: the run's own.
    sealed class Named
    {
        internal readonly Dictionary<string, SoundClip> sounds = new();
        internal SoundClip? currentClip;
    }

    static Named Run => RunRegistry.State<Named>();
    static Dictionary<string, SoundClip> sounds => Run.sounds;

    public override void OnFirstFrame()
    {
        instance = this;
        // The first clip under a name wins; a later one with the same name is ignored, even from
        // another manager.
        foreach (var c in clips)
            if (c != null) sounds.TryAdd(c.name, c);
    }

    /// <summary>
    /// An unknown name returns null and also clears currentClip.
    /// </summary>
    static SoundClip? Lookup(string sound)
    {
        var run = Run;
        run.currentClip = run.sounds.GetValueOrDefault(sound);
        return run.currentClip;
    }

    public void PlaySound(string sound)
    {
        // A request made while the source is playing is dropped, not queued.
        if (source == null || source.isPlaying) return;
        source.volume = 1f;
        var clip = Lookup(sound);
        if (clip == null) return;
        source.loop = false;
        source.PlayOneShot(clip);
    }

    /// <summary>
    /// Unlike PlaySound, this doesn't check isPlaying, so it replaces the source's current clip.
    /// </summary>
    public void PlaySoundClip(string sound, bool loop)
    {
        if (source == null) return;
        source.loop = loop;
        source.clip = Lookup(sound);
        source.Play();
    }

    public void StopSoundClip()
    {
        if (source == null) return;
        source.loop = false;
        source.Stop();
    }
}

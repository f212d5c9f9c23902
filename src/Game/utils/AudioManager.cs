using TaigaEngine;

/// <summary>The level's sound player: named clips through one sound source.</summary>
public class AudioManager : Component
{
    [Required] public SoundSource? source;
    [Required] public SoundClip[] clips = [];
    public static AudioManager? instance { get; set; }
    static readonly Dictionary<string, SoundClip> sounds = new();
    static SoundClip? currentClip;

    public override void OnFirstFrame()
    {
        instance = this;
        foreach (var c in clips)
            if (c != null) sounds.TryAdd(c.name, c);
    }

    static SoundClip? Lookup(string sound)
    {
        currentClip = sounds.GetValueOrDefault(sound);
        return currentClip;
    }

    public void PlaySound(string sound)
    {
        if (source == null || source.isPlaying) return;
        source.volume = 1f;
        var clip = Lookup(sound);
        if (clip == null) return;
        source.loop = false;
        source.PlayOneShot(clip);
    }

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

namespace TaigaEngine;

/// <summary>Plays one clip at a time. Without a sound device it keeps time as if it played.</summary>
public class SoundSource : Component
{
    public SoundClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    float startedAt = float.NegativeInfinity;
    bool playing;

    public bool isPlaying => playing && (loop || Time.realtimeSinceStartup - startedAt < (clip?.length ?? 0f) / Math.Max(0.01f, pitch));

    public void Play()
    {
        if (clip == null) return;
        playing = true;
        startedAt = Time.realtimeSinceStartup;
        AudioBackend.Current?.Play(this);
    }

    public void PlayOneShot(SoundClip c)
    {
        clip = c;
        Play();
    }

    public void Stop()
    {
        playing = false;
        AudioBackend.Current?.Stop(this);
    }

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public override void OnDisable() => Stop();
}

/// <summary>The sound device, when the window host has one.</summary>
public abstract class AudioBackend
{
    public static AudioBackend? Current { get; set; }
    public abstract void Play(SoundSource s);
    public abstract void Stop(SoundSource s);
}

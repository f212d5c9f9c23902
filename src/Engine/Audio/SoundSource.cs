namespace TaigaEngine;

/// <summary>
/// Plays one clip at a time at a volume and pitch, once or looped, or a <see cref="SynthVoice"/> made as it plays.
/// Without a sound device it keeps time as if it played, so "is playing" still holds for the clip's length
/// (divided by the pitch), and a voice plays until stopped.
/// </summary>
public class SoundSource : Component
{
    public SoundClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>Which of the player's volumes this source follows.</summary>
    public SoundChannel channel;
    /// <summary>Made in code as it plays; when set, the source plays this instead of its clip.</summary>
    [NotSceneData] public SynthVoice? synth;
    /// <summary>Heard from where it stands: full volume within <see cref="minDistance"/> of the listener (the main
    /// camera), fading to silence at <see cref="maxDistance"/>, and panned to its side.</summary>
    public bool spatial;
    public float minDistance = 12f;
    public float maxDistance = 90f;
    float startedAt = float.NegativeInfinity;
    bool playing;
    float playedPitch = 1f;

    public bool isPlaying
    {
        get
        {
            if (!playing) return false;
            if (synth != null) return true;
            if (clip == null) return false;
            if (loop) return true;
            var backend = AudioBackend.Current;
            if (backend != null && backend.Tracks(this)) return backend.IsPlaying(this);
            return Time.realtimeSinceStartup - startedAt < clip.length / Math.Max(0.01f, playedPitch);
        }
    }

    /// <summary>Seconds since the clip started (real time).</summary>
    public float time => playing ? Time.realtimeSinceStartup - startedAt : 0f;

    /// <summary>The volume the device plays at: <see cref="volume"/>, less with distance for a spatial source.</summary>
    public float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f) * Attenuation();

    /// <summary>What the device is given: <see cref="EffectiveVolume"/> on the player's volume for the channel.</summary>
    public float HeardVolume => EffectiveVolume * AudioMix.ChannelGain(channel);

    /// <summary>-1 (left) to 1 (right) as the listener hears a spatial source; 0 otherwise.</summary>
    public float Pan
    {
        get
        {
            if (!spatial || Camera.main is not { } cam) return 0f;
            var to = transform.position - cam.transform.position;
            if (to.LengthSquared() < 1e-4f) return 0f;
            return Math.Clamp(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(to), cam.transform.right), -1f, 1f);
        }
    }

    float Attenuation()
    {
        if (!spatial || Camera.main is not { } cam) return 1f;
        float d = System.Numerics.Vector3.Distance(transform.position, cam.transform.position);
        if (d <= minDistance) return 1f;
        if (d >= maxDistance) return 0f;
        // Inverse-distance fall-off, brought to zero at the far distance.
        float inv = minDistance / d, far = minDistance / maxDistance;
        return (inv - far) / (1f - far);
    }

    public void Play()
    {
        if (synth != null)
        {
            SoundLog.Record(synth.GetType().Name);
            playing = true;
            startedAt = Time.realtimeSinceStartup;
            AudioBackend.Current?.Play(this);
            return;
        }
        if (clip == null) return;
        SoundLog.Record(clip.name);
        playing = true;
        startedAt = Time.realtimeSinceStartup;
        playedPitch = pitch;
        AudioBackend.Current?.Play(this);
    }

    /// <summary>Plays a clip once on this source, replacing what it played.</summary>
    public void PlayOneShot(SoundClip c)
    {
        clip = c;
        Play();
    }

    public void Stop()
    {
        if (!playing) return;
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
    /// <summary>The current runtime's device, hooked by its window host.</summary>
    public static AudioBackend? Current
    {
        get => Runtime.OrNull?.audio;
        set => Runtime.Current.audio = value;
    }
    /// <summary>The master volume slider, 0 to 1 (the player's setting; see <see cref="AudioMix"/>).</summary>
    public static float masterVolume { get => AudioMix.master; set => AudioMix.master = Math.Clamp(value, 0f, 1f); }
    public abstract void Play(SoundSource s);
    public abstract void Stop(SoundSource s);
    /// <summary>Whether the device plays this source's clip (false: the source keeps time itself).</summary>
    public virtual bool Tracks(SoundSource s) => false;
    public virtual bool IsPlaying(SoundSource s) => false;
}

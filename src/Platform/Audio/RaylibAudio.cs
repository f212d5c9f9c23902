/*
 * Plays sound sources through the Raylib audio device, which Open must bring up before anything
 * else here runs. Play sends a source with a synth to the mixer of the one SynthStream; for other
 * sources it decodes the clip once, keeps the result by clip, and plays an alias of it held in a
 * Voice per source. Playing voices sit in the active list, and Update walks that list to follow
 * the sources and to replay loops. Stop leaves list and alias alone, so Update does the removal
 * later.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace TaigaEngine;

/// <summary>Sound through the library's audio device. Each source plays its own alias of its clip's sound.</summary>
internal sealed unsafe class RaylibAudio : AudioBackend, IDisposable
{
    sealed class Voice
    {
        public SoundSource source = null!;
        public SoundClip? clip;
        /// <summary>
        /// Shares its sample data with the clip's Sound, so that Sound has to stay loaded while the
        /// alias plays. Meaningful only while hasAlias is true.
        /// </summary>
        public Sound alias;
        public bool hasAlias;
        public bool active;
    }

    /// <summary>
    /// A null value marks a clip that gave no sound, so it is neither decoded nor warned about
    /// again.
    /// </summary>
    readonly Dictionary<SoundClip, Sound?> sounds = new();
    /// <summary>
    /// Weak keys: a voice here does not keep its source from being collected, though a voice in the
    /// active list does.
    /// </summary>
    readonly ConditionalWeakTable<SoundSource, Voice> voices = new();
    readonly List<Voice> active = new();
    SynthStream? synths;

    /// <summary>Opens the device; without one, says so once and returns null (sources keep time silently).</summary>
    public static RaylibAudio? Open()
    {
        // Has to come before the device is opened, as that is when ALSA prints.
        QuietAlsa.Hush();
        // The library's own warning about the failed device is ours to say, once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: the game runs silently");
            return null;
        }
        var a = new RaylibAudio();
        a.synths = SynthStream.Open();
        Current = a;
        return a;
    }

    Sound? SoundOf(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        Sound? made = null;
        if (clip.fileBytes != null)
        {
            var wave = Raylib.LoadWaveFromMemory(clip.fileExtension ?? ".wav", clip.fileBytes);
            if (Raylib.IsWaveValid(wave))
            {
                // Length in seconds, known once the clip is first decoded: 96000 samples at 48000
                // a second give 2. The Max keeps a zero rate from dividing by zero.
                clip.length = wave.SampleCount / (float)Math.Max(1u, wave.SampleRate);
                made = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
            else Log.Warning("Sound file {0} could not be read", clip.path);
        }
        else if (clip.GetSamples() is float[] samples && samples.Length > 0)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1 };
            // Allocated by the library because UnloadWave frees it with the library's own
            // allocator.
            var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
            // Clamping first keeps loud samples from wrapping round in 16 bits: 1.5 becomes 32767,
            // not a negative number.
            for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            wave.Data = data;
            made = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        if (made is Sound m && !Raylib.IsSoundValid(m)) made = null;
        sounds[clip] = made;
        return made;
    }

    Voice VoiceOf(SoundSource s)
    {
        if (!voices.TryGetValue(s, out var v))
        {
            v = new Voice { source = s };
            voices.Add(s, v);
        }
        return v;
    }

    public override void Play(SoundSource s)
    {
        if (s.synth != null)
        {
            synths?.mixer.Play(s);
            return;
        }
        var v = VoiceOf(s);
        // An alias is bound to one clip's data, so a change of clip drops it; the same clip played
        // again reuses it.
        if (v.clip != s.clip && v.hasAlias)
        {
            Raylib.StopSound(v.alias);
            Raylib.UnloadSoundAlias(v.alias);
            v.hasAlias = false;
        }
        v.clip = s.clip;
        if (s.clip == null || SoundOf(s.clip) is not Sound snd) return;
        if (!v.hasAlias)
        {
            v.alias = Raylib.LoadSoundAlias(snd);
            v.hasAlias = true;
        }
        Apply(v);
        Raylib.PlaySound(v.alias);
        // The flag keeps a replayed source from entering the list twice.
        if (!v.active) { v.active = true; active.Add(v); }
    }

    /// <summary>
    /// Starts below any volume so that the first Update sets the master.
    /// </summary>
    float appliedMaster = -1f;

    public override void Stop(SoundSource s)
    {
        synths?.mixer.Stop(s);
        if (voices.TryGetValue(s, out var v) && v.hasAlias) Raylib.StopSound(v.alias);
    }

    /// <summary>
    /// Stays true after the sound has ended, since the alias is kept.
    /// </summary>
    public override bool Tracks(SoundSource s) => s.clip != null && voices.TryGetValue(s, out var v) && v.hasAlias && v.clip == s.clip;

    public override bool IsPlaying(SoundSource s) => voices.TryGetValue(s, out var v) && v.hasAlias && Raylib.IsSoundPlaying(v.alias);

    static void Apply(Voice v)
    {
        var s = v.source;
        Raylib.SetSoundVolume(v.alias, s.HeardVolume);
        // The library's pan runs from 1 (left) through 0.5 to 0 (right).
        Raylib.SetSoundPan(v.alias, 0.5f - 0.5f * s.Pan);
        // A pitch of zero or less plays at 0.05.
        Raylib.SetSoundPitch(v.alias, Math.Clamp(s.pitch, 0.05f, 4f));
    }

    /// <summary>Each frame: follow volume and pitch changes, restart loops, stop sources that went away.</summary>
    public void Update()
    {
        float master = AudioMix.Taper(masterVolume);
        if (master != appliedMaster) { Raylib.SetMasterVolume(master); appliedMaster = master; }
        synths?.mixer.Update();
        // Runs backwards so that RemoveAt does not skip a voice.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            var s = v.source;
            if (!v.hasAlias || !s.Alive || !s.isActiveAndEnabled)
            {
                // A dead source gives up its alias; a disabled one is only stopped and keeps it
                // for its next Play.
                if (v.hasAlias && !s.Alive)
                {
                    Raylib.StopSound(v.alias);
                    Raylib.UnloadSoundAlias(v.alias);
                    v.hasAlias = false;
                }
                else if (v.hasAlias) Raylib.StopSound(v.alias);
                v.active = false;
                active.RemoveAt(i);
                continue;
            }
            Apply(v);
            if (!Raylib.IsSoundPlaying(v.alias))
            {
                // A library sound plays once, so a loop starts again on the first Update that
                // finds it ended.
                if (s.loop && s.isPlaying) Raylib.PlaySound(v.alias);
                else { v.active = false; active.RemoveAt(i); }
            }
        }
    }

    public void Dispose()
    {
        // Aliases stop before the sounds they read from are unloaded, and the device closes last.
        foreach (var v in active)
            if (v.hasAlias) Raylib.StopSound(v.alias);
        active.Clear();
        voices.Clear();
        foreach (var s in sounds.Values)
            if (s is Sound snd) Raylib.UnloadSound(snd);
        sounds.Clear();
        synths?.Dispose();
        synths = null;
        if (Current == this) Current = null;
        Raylib.CloseAudioDevice();
    }
}

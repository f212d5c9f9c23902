namespace TaigaEngine;

/// <summary>
/// Mixes every playing <see cref="SynthVoice"/> into one stereo stream. The game side (<see cref="Play"/>,
/// <see cref="Stop"/>, <see cref="Update"/>) runs on the main thread; <see cref="Mix"/> runs on the sound device's.
/// Volume and side glide across each block, a voice starts from silence and fades out when stopped, so nothing
/// the game does is heard as a click.
/// </summary>
internal sealed class SynthMixer
{
    sealed class Voice
    {
        public required SoundSource source;
        public required SynthVoice synth;
        // Written by the game each frame, read by the device's thread.
        public volatile float gain, pan;
        public volatile bool stopping;
        public float heardGain, heardPan;
        public bool started;
    }

    readonly List<Voice> voices = new();
    readonly Dictionary<SoundSource, Voice> bySource = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> frame = new();
    float[] scratch = new float[4096];
    volatile bool failed;
    bool reportedFailure;

    public int Count
    {
        get { lock (voices) return voices.Count; }
    }

    public void Play(SoundSource s)
    {
        if (s.synth == null) return;
        lock (voices)
        {
            if (bySource.TryGetValue(s, out var v) && v.synth == s.synth && !v.stopping) return;
            if (v != null) { voices.Remove(v); bySource.Remove(s); }
            v = new Voice { source = s, synth = s.synth, gain = s.HeardVolume, pan = s.Pan };
            voices.Add(v);
            bySource[s] = v;
        }
    }

    /// <summary>Fades the source's voice out over the next block, then drops it.</summary>
    public void Stop(SoundSource s)
    {
        lock (voices)
            if (bySource.TryGetValue(s, out var v)) { v.stopping = true; v.gain = 0f; bySource.Remove(s); }
    }

    /// <summary>Each frame: the volumes and sides the game wants now; sources gone or disabled stop.</summary>
    public void Update()
    {
        frame.Clear();
        lock (voices)
        {
            foreach (var v in voices)
            {
                if (v.stopping) continue;
                var s = v.source;
                if (!s.Alive || !s.isActiveAndEnabled || s.synth != v.synth) { v.stopping = true; v.gain = 0f; bySource.Remove(s); continue; }
                frame.Add(v);
            }
        }
        // Worked out outside the lock, so the device's thread never waits on the scene.
        foreach (var v in frame)
        {
            v.gain = v.source.HeardVolume;
            v.pan = v.source.Pan;
        }
        if (failed && !reportedFailure)
        {
            reportedFailure = true;
            Log.Error("Sound: a voice made in code failed and was dropped");
        }
    }

    /// <summary>Adds the next <paramref name="frames"/> stereo frames of every voice to <paramref name="output"/> (left, right, ...), clamped to -1..1.</summary>
    public void Mix(Span<float> output, int frames)
    {
        if (frames <= 0) return;
        lock (voices)
        {
            if (scratch.Length < frames) scratch = new float[frames];
            var mono = scratch.AsSpan(0, frames);
            for (int k = voices.Count - 1; k >= 0; k--)
            {
                var v = voices[k];
                try
                {
                    v.synth.Render(mono);
                }
                catch (Exception)
                {
                    // Nothing may leave the device's thread; the voice goes and the game says so.
                    failed = true;
                    voices.RemoveAt(k);
                    if (bySource.TryGetValue(v.source, out var same) && same == v) bySource.Remove(v.source);
                    continue;
                }
                float g0 = v.started ? v.heardGain : 0f, g1 = v.stopping ? 0f : v.gain, p0 = v.started ? v.heardPan : v.pan, p1 = v.pan;
                v.started = true;
                float inv = 1f / frames;
                for (int i = 0; i < frames; i++)
                {
                    float u = (i + 1) * inv, g = g0 + (g1 - g0) * u, p = p0 + (p1 - p0) * u;
                    float x = mono[i] * g;
                    output[2 * i] += x * Math.Min(1f, 1f - p);
                    output[2 * i + 1] += x * Math.Min(1f, 1f + p);
                }
                v.heardGain = g1;
                v.heardPan = p1;
                if (v.stopping) voices.RemoveAt(k);
            }
            for (int i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    public void Clear()
    {
        lock (voices)
        {
            voices.Clear();
            bySource.Clear();
        }
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TaigaEngine;

/// <summary>
/// One stereo stream that the device pulls from its own thread, mixing every playing <see cref="SynthVoice"/>. The
/// device asks for samples whenever it needs them, so a slow frame or a scene load never leaves a gap.
/// </summary>
internal sealed unsafe class SynthStream : IDisposable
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

    // The library's stream callback carries no user data: the one open stream is found here.
    static SynthStream? open;

    readonly AudioStream stream;
    readonly List<Voice> voices = new();
    readonly Dictionary<SoundSource, Voice> bySource = new(ReferenceEqualityComparer.Instance);
    float[] scratch = new float[4096];
    volatile bool failed;
    bool reportedFailure;

    SynthStream(AudioStream stream) => this.stream = stream;

    public static SynthStream? Open()
    {
        var s = Raylib.LoadAudioStream(SynthVoice.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(s))
        {
            Log.Warning("Sound: no stream for the engine and ambience; they stay silent");
            return null;
        }
        var made = new SynthStream(s);
        open = made;
        Raylib.SetAudioStreamCallback(s, &Fill);
        Raylib.PlayAudioStream(s);
        return made;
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

    public bool Plays(SoundSource s)
    {
        lock (voices) return bySource.ContainsKey(s);
    }

    /// <summary>Each frame: the volumes and sides the game wants now; sources gone or disabled stop.</summary>
    public void Update()
    {
        lock (voices)
        {
            foreach (var v in voices)
            {
                if (v.stopping) continue;
                var s = v.source;
                if (!s.Alive || !s.isActiveAndEnabled || s.synth != v.synth) { v.stopping = true; v.gain = 0f; bySource.Remove(s); continue; }
                v.gain = s.HeardVolume;
                v.pan = s.Pan;
            }
        }
        if (failed && !reportedFailure)
        {
            reportedFailure = true;
            Log.Error("Sound: a voice made in code failed and was dropped");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        output.Clear();
        open?.Mix(output, (int)frames);
    }

    void Mix(Span<float> output, int frames)
    {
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
                float g0 = v.started ? v.heardGain : 0f, g1 = v.gain, p0 = v.started ? v.heardPan : v.pan, p1 = v.pan;
                v.started = true;
                // Volume and side glide across the block, so a change is never a step.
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
                if (v.stopping && g1 <= 0f) voices.RemoveAt(k);
            }
            for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    public void Dispose()
    {
        lock (voices)
        {
            if (open == this) open = null;
            voices.Clear();
            bySource.Clear();
        }
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}

using System.Runtime.CompilerServices;

namespace TaigaEngine;

/// <summary>
/// A sound by resource path; its name is the path's last part. A file under content/Sounds (WAV or OGG) with
/// that name is used when present; otherwise a sound the game registered with
/// <see cref="SoundSynth"/> is made in code. Plain data: the window host's
/// sound device plays it; without one, sources still keep time by <see cref="length"/>.
/// </summary>
public class SoundClip : IAsset
{
    public string path { get; }
    public string name { get; set; }
    /// <summary>Length in seconds (is-playing counts it even without a sound device).</summary>
    public float length { get; set; } = 1f;
    /// <summary>The sound file's bytes and its extension, when the clip comes from a file.</summary>
    public byte[]? fileBytes { get; }
    public string? fileExtension { get; }
    /// <summary>Whether the game knows how to make this sound (a file or a synthesised one).</summary>
    public bool exists { get; }

    float[]? samples;
    /// <summary>The window host's handle for the loaded sound.</summary>
    internal object? native;

    public SoundClip(string path)
    {
        this.path = path;
        name = System.IO.Path.GetFileNameWithoutExtension(path);
        var file = FindFile(path, name);
        if (file != null)
        {
            fileBytes = file.Value.bytes;
            fileExtension = file.Value.ext;
            length = WavLength(fileBytes) ?? 1f;
            exists = true;
        }
        else if (SoundSynth.Length(name) is float l)
        {
            length = l;
            exists = true;
        }
        else Log.Warning("Sound '{0}' not found: no file under content/Sounds and not one the game can make", path);
    }

    /// <summary>A clip from samples made in code (mono, <see cref="SoundSynth.SampleRate"/> per second).</summary>
    public SoundClip(string name, float[] monoSamples)
    {
        path = name;
        this.name = name;
        samples = monoSamples;
        length = monoSamples.Length / (float)SoundSynth.SampleRate;
        exists = true;
    }

    /// <summary>The samples of a synthesised clip (mono, -1..1); null for a file or an unknown sound.</summary>
    public float[]? GetSamples() => samples ??= fileBytes == null ? SoundSynth.Make(name) : null;

    static (byte[] bytes, string ext)? FindFile(string path, string name)
    {
        foreach (var candidate in new[] { path, "Sounds/" + name })
        {
            var bytes = Resources.Find(candidate, out var foundAs, out _);
            if (bytes == null || foundAs == null) continue;
            var ext = System.IO.Path.GetExtension(foundAs).ToLowerInvariant();
            if (ext is ".wav" or ".ogg") return (bytes, ext);
        }
        return null;
    }

    /// <summary>Seconds of a PCM WAV file, from its header.</summary>
    internal static float? WavLength(byte[] b)
    {
        if (b.Length < 44 || b[0] != 'R' || b[1] != 'I' || b[8] != 'W') return null;
        int byteRate = BitConverter.ToInt32(b, 28);
        // Walk the chunks to the data chunk.
        for (int i = 12; i + 8 <= b.Length;)
        {
            int size = BitConverter.ToInt32(b, i + 4);
            if (b[i] == 'd' && b[i + 1] == 'a' && b[i + 2] == 't' && b[i + 3] == 'a') return byteRate > 0 ? size / (float)byteRate : null;
            if (size < 0) return null;
            i += 8 + size + (size & 1);
        }
        return null;
    }

    // A clip read while a pack was open is the run's that loaded it; the sound device's thread may ask too.
    static Dictionary<string, SoundClip> cache => Runtime.Part(static r => r.clips);

    /// <summary>The clip for a path, made once per run.</summary>
    public static SoundClip Load(string path)
    {
        var loaded = cache;
        lock (loaded)
        {
            if (!loaded.TryGetValue(path, out var c)) loaded[path] = c = new SoundClip(path);
            return c;
        }
    }

#pragma warning disable CA2255 // the engine is the game's own library: scene data must find clips from the first load
    [ModuleInitializer]
    internal static void RegisterLoader() => AssetLoaders.Register<SoundClip>(Load);
#pragma warning restore CA2255
}

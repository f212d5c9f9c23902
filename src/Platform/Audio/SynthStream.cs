using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TaigaEngine;

/// <summary>
/// One stereo stream of the library's that the device pulls from its own thread, filled by a <see cref="SynthMixer"/>.
/// The device asks for samples whenever it needs them, so a slow frame or a scene load never leaves a gap.
/// </summary>
internal sealed unsafe class SynthStream : IDisposable
{
    // The library's stream callback carries no user data: the one open stream is found here.
    static SynthStream? open;

    readonly AudioStream stream;
    public readonly SynthMixer mixer = new();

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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        output.Clear();
        open?.mixer.Mix(output, (int)frames);
    }

    public void Dispose()
    {
        if (open == this) open = null;
        mixer.Clear();
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}

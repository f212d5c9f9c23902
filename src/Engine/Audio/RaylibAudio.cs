/*
 * Provides an audio backend without a device: Open returns null, and playing, stopping, updating
 * and disposing do nothing.
 */
using Raylib_cs;

namespace TaigaEngine;

/// <summary>Sound through the library's audio device.</summary>
internal sealed class RaylibAudio : AudioBackend, IDisposable
{
    public static RaylibAudio? Open() => null;
    public override void Play(SoundSource s) { }
    public override void Stop(SoundSource s) { }
    public void Update() { }
    public void Dispose() { }
}

/*
 * Checks how long a sound counts as playing when no audio device is there, how clips are found by
 * name, and how a WAV file's length is read. RegisterTones puts three sine tones into the static
 * SoundSynth registry, so the tests that load clips by name call it first. The playback tests then
 * create a source inside a TestEngine and step it; 60 frames make one second, and the frame counts
 * are picked to land on either side of a clip's end. The WAV test builds its bytes in memory and
 * needs neither the engine nor the registry.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Audio;

public class SoundTests
{
    // Sounds of the tests' own, registered the way a game registers its sounds.
    static void RegisterTones()
    {
        // A tone has seconds times SampleRate samples, cut to a whole number, and peaks at 0.5.
        // That keeps it above the silence threshold and inside the -1 to 1 range that the registry
        // test checks.
        foreach (var (name, seconds, hz) in new[] { ("chime", 1.3f, 880f), ("hum", 1f, 110f), ("ping", 0.5f, 1760f) })
            SoundSynth.Register(name, seconds, () => Enumerable.Range(0, (int)(seconds * SoundSynth.SampleRate))
                .Select(i => 0.5f * MathF.Sin(MathF.Tau * hz * i / SoundSynth.SampleRate)).ToArray());
    }

    [Fact]
    public void WithoutADevice_ASourcePlaysForTheClipsLength_DividedByPitch()
    {
        using var e = new TestEngine();
        RegisterTones();
        var src = new SceneObject("speaker").AddComponent<SoundSource>();
        src.PlayOneShot(SoundClip.Load("Sounds/chime"));
        Assert.Equal(1.3f, src.clip!.length, 3);
        // 60 frames are 1.0 s, short of the clip's 1.3 s; the next 20 bring the total to 1.33 s.
        e.Step(60);
        Assert.True(src.isPlaying);
        e.Step(20);
        Assert.False(src.isPlaying, "1.33 s after the start the clip is over");

        src.pitch = 2f;
        src.Play();
        // At pitch 2 the clip lasts 1.3 / 2 = 0.65 s: 36 frames are 0.6 s, and 42 are 0.7 s.
        e.Step(36);
        Assert.True(src.isPlaying);
        e.Step(6);
        Assert.False(src.isPlaying, "twice as fast is half as long");
    }

    [Fact]
    public void LoopsPlayUntilStopped_DisablingStops_NoClipPlaysNothing()
    {
        using var e = new TestEngine();
        RegisterTones();
        var src = new SceneObject("speaker").AddComponent<SoundSource>();
        src.Play();
        Assert.False(src.isPlaying);
        src.clip = SoundClip.Load("hum");
        src.loop = true;
        src.Play();
        // Ten seconds is ten times the hum's length, so only looping can keep it playing.
        e.Step(600);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        src.Play();
        src.enabled = false;
        Assert.False(src.isPlaying);
        // The game's pause stops game time, not sounds.
        src.enabled = true;
        src.loop = false;
        src.clip = SoundClip.Load("Sounds/ping");
        src.Play();
        // The ping lasts 30 frames. It must end within these 40 although game time stands still.
        Time.timeScale = 0;
        e.Step(40);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void RegisteredSounds_AreMadeInCode_AndAnUnknownNameIsReported()
    {
        RegisterTones();
        foreach (var name in SoundSynth.Names)
        {
            var clip = new SoundClip("Sounds/" + name);
            var s = clip.GetSamples()!;
            Assert.True(clip.exists);
            // One sample of tolerance allows for the cut to a whole sample count.
            Assert.Equal(clip.length * SoundSynth.SampleRate, s.Length, 1f);
            Assert.True(s.Max(MathF.Abs) > 0.05f, name + " is silent");
            Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        }
        using var log = Log.Capture();
        var missing = new SoundClip("Sounds/trumpet");
        Assert.False(missing.exists);
        Assert.Null(missing.GetSamples());
        Assert.True(log.Contains("Sounds/trumpet", LogLevel.Warning));
    }

    [Fact]
    public void SceneData_NamesClipsByPath()
    {
        using var e = new TestEngine();
        RegisterTones();
        const string json = """
        {"objects": [{"name": "Speaker", "components": [{"type": "SoundSource", "fields": {"clip": "Sounds/chime", "loop": true, "playOnAwake": true, "volume": 0.5}}]}]}
        """;
        SceneManager.AddProvider(n => n == "SoundData" ? (json, "SoundData.json") : null);
        SceneManager.LoadSceneNow("SoundData");
        e.Step();
        var src = SceneObject.Find("Speaker")!.GetComponent<SoundSource>()!;
        Assert.Equal("chime", src.clip!.name);
        // Scene data must resolve to the same shared clip object that a direct load returns.
        Assert.Same(SoundClip.Load("Sounds/chime"), src.clip);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void WavLength_ComesFromTheHeader()
    {
        // 8 kHz, 16-bit mono, 4000 bytes of data: a quarter second.
        var b = new byte[44 + 4000];
        "RIFF"u8.CopyTo(b); "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        // Only the format chunk's size, the byte rate (8000 samples of 2 bytes) and the data size
        // are filled in; the other format fields stay zero. The length is therefore 4000 / 16000 =
        // 0.25 s.
        BitConverter.TryWriteBytes(b.AsSpan(16), 16);
        BitConverter.TryWriteBytes(b.AsSpan(28), 16000);
        "data"u8.CopyTo(b.AsSpan(36));
        BitConverter.TryWriteBytes(b.AsSpan(40), 4000);
        Assert.Equal(0.25f, SoundClip.WavLength(b)!.Value, 4);
        Assert.Null(SoundClip.WavLength(new byte[10]));
    }
}

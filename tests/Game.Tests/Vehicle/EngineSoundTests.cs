using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class EngineSoundTests
{
    const int Rate = SynthVoice.SampleRate;
    // The device asks for blocks of about this size; the game changes the numbers between blocks.
    const int Block = 441;

    /// <summary>Renders the voice as the device would, giving the game a say before every block.</summary>
    static float[] Render(SynthVoice voice, float seconds, Action<float> beforeBlock)
    {
        var all = new float[(int)(seconds * Rate)];
        for (int at = 0; at < all.Length; at += Block)
        {
            beforeBlock(at / (float)Rate);
            voice.Render(all.AsSpan(at, Math.Min(Block, all.Length - at)));
        }
        return all;
    }

    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// What a listener hears as a fault: a silent stretch (10 ms), a click (a step between samples), or a level that
    /// leaps between 40 ms stretches (longer than an idling engine's firing, whose putter is the tone itself).
    /// </summary>
    static string? Fault(float[] s)
    {
        const int Short = Rate / 100, Long = Rate / 25;
        for (int at = 0; at + Short <= s.Length; at += Short)
            if (Rms(s.AsSpan(at, Short)) < 0.01f) return $"silent at {at / (float)Rate:F3} s";
        float previous = -1f;
        for (int at = 0; at + Long <= s.Length; at += Long)
        {
            float rms = Rms(s.AsSpan(at, Long));
            if (previous > 0 && (rms > previous * 2f || rms < previous / 2f)) return $"level leaps at {at / (float)Rate:F3} s ({previous:F3} to {rms:F3})";
            previous = rms;
        }
        for (int i = 1; i < s.Length; i++)
            if (MathF.Abs(s[i] - s[i - 1]) > 0.35f) return $"click at {i / (float)Rate:F4} s";
        return null;
    }

    public static TheoryData<string, float, float> Drives => new()
    {
        // name, revs from, revs to: the throttle is blipped five times a second throughout.
        { "idle", 800, 800 },
        { "revving up", 800, 3600 },
        { "coming down", 3600, 800 },
        { "at the top", 3600, 3600 },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Engine_HasNoGapsClicksOrLeaps_AcrossThrottleBlipsAndRevChanges(string drive, float from, float to)
    {
        var synth = new EngineSynth();
        var s = Render(synth, 6f, t =>
        {
            synth.rpm = from + (to - from) * Math.Min(1f, t / 4f);
            bool on = (int)(t * 10) % 2 == 0;
            synth.throttle = on ? 1f : 0f;
            synth.load = on ? 0.8f : 0f;
        });
        Assert.True(Fault(s) is null, drive + ": " + Fault(s));
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void TheChecker_CatchesTheFaultsOfALoopedClip()
    {
        // A looped note whose seam falls silent for 20 ms, and one whose volume steps with the throttle.
        var tone = Enumerable.Range(0, Rate * 2).Select(i => 0.4f * MathF.Sin(MathF.Tau * 110 * i / Rate)).ToArray();
        var gap = (float[])tone.Clone();
        Array.Clear(gap, Rate, Rate / 50);
        var step = tone.Select((v, i) => i > Rate ? v * 0.3f : v).ToArray();
        Assert.Contains("silent", Fault(gap));
        Assert.NotNull(Fault(step));
        Assert.Null(Fault(tone));
    }

    [Theory]
    [InlineData(800f)]
    [InlineData(2000f)]
    public void Engine_SitsWhereSmallSpeakersPlay(float rpm)
    {
        var synth = new EngineSynth { rpm = rpm, throttle = 0.3f, load = 0.2f };
        var s = synth.Render(Rate * 2)[(Rate / 2)..];
        // Most of the sound above 200 Hz, which a laptop speaker carries.
        var high = new BandPassHigh(200f);
        var above = s.Select(high.Step).ToArray();
        Assert.True(Rms(above) > 0.6f * Rms(s), $"{Rms(above):F3} of {Rms(s):F3} above 200 Hz");
        Assert.True(Rms(s) > 0.05f, "too quiet");
    }

    [Fact]
    public void Engine_Pitch_FollowsTheRevs()
    {
        // The firing rate shows as the strongest repeat of the waveform: six cylinders fire three times a turn.
        foreach (var rpm in new[] { 1200f, 2400f })
        {
            var synth = new EngineSynth { rpm = rpm, throttle = 0.5f, load = 0.5f };
            var s = synth.Render(Rate)[(Rate / 4)..];
            float expected = rpm / 60f * 3f;
            Assert.InRange(StrongestRepeat(s, 30f, 400f), expected * 0.95f, expected * 1.05f);
        }
    }

    static float StrongestRepeat(float[] s, float lowHz, float highHz)
    {
        int best = 0; double bestScore = double.MinValue;
        for (int lag = (int)(Rate / highHz); lag <= (int)(Rate / lowHz); lag++)
        {
            double sum = 0;
            for (int i = 0; i + lag < s.Length; i++) sum += s[i] * s[i + lag];
            // Prefer the shortest repeat: a whole multiple scores the same.
            if (sum > bestScore * 1.02 || bestScore == double.MinValue) { bestScore = sum; best = lag; }
        }
        return Rate / (float)best;
    }

    sealed class BandPassHigh(float hz)
    {
        readonly float k = MathF.Exp(-MathF.Tau * hz / Rate);
        float lp1, lp2;
        public float Step(float x)
        {
            lp1 = lp1 * k + x * (1 - k);
            lp2 = lp2 * k + lp1 * (1 - k);
            return x - lp2;
        }
    }
}

public class EngineRevsTests
{
    static (CarRig rig, EngineSound sound) Drive()
    {
        var rig = new CarRig().Spawn();
        var o = new SceneObject("EngineSound");
        var source = o.AddComponent<SoundSource>();
        var sound = o.AddComponent<EngineSound>();
        sound.source = source;
        sound.Attach(rig.Rcc);
        return (rig, sound);
    }

    static void Hold(CarRig rig, float seconds, float throttle, float brake, Action? eachFrame = null)
    {
        for (int f = 0; f < (int)(seconds * 60); f++)
        {
            rig.Rcc.throttleInput = throttle;
            rig.Rcc.brakeInput = brake;
            rig.Game.Step(1);
            eachFrame?.Invoke();
        }
    }

    [Theory]
    [InlineData("brakes on")]
    [InlineData("deep mud")]
    public void FullThrottle_WhileTheCarCannotGetGoing_RevsClimbAndTheEngineLabours(string held)
    {
        var (rig, sound) = Drive();
        using var _ = rig;
        if (held == "brakes on") rig.Rcc.brakeTorque = 1e6f;
        else rig.Offroad.inDirt = true;
        Hold(rig, 1.5f, 1f, held == "brakes on" ? 1f : 0f, () => { if (held == "deep mud") rig.Offroad.inDirt = true; });
        Assert.True(rig.Rcc.speed < 15f, $"{held}: {rig.Rcc.speed:F0} km/h");
        Assert.True(sound.rpm > 1800f, $"{held}: the engine is heard at {sound.rpm:F0} rpm, the car's own revs are {rig.Rcc.engineRPM:F0}");
        Assert.True(sound.load > 0.7f, $"{held}: load {sound.load:F2}");
        Assert.True(sound.source!.isPlaying && sound.source.synth == sound.synth);
    }

    [Fact]
    public void Braking_FromSpeed_TheRevsFallWithTheRoadSpeed_EvenWithTheWheelsLocked()
    {
        var (rig, sound) = Drive();
        using var _ = rig;
        Hold(rig, 9f, 1f, 0f);
        Assert.True(rig.Rcc.speed > 75f, $"{rig.Rcc.speed:F0} km/h");
        float cruising = sound.rpm;
        rig.Rcc.brakeTorque = 1e6f;
        Hold(rig, 0.25f, 0f, 1f);
        Assert.True(rig.Rcc.speed > 30f, "still rolling");
        Assert.True(sound.rpm > 1500f, $"{sound.rpm:F0} rpm a quarter second after {cruising:F0}: the revs dropped to idle at once");
        Hold(rig, 6f, 0f, 1f);
        Assert.InRange(sound.rpm, rig.Rcc.minEngineRPM, rig.Rcc.minEngineRPM + 50f);
    }

    [Fact]
    public void Coasting_ThroughDownshifts_NeverRunsToTheLimiter()
    {
        var (rig, sound) = Drive();
        using var _ = rig;
        Hold(rig, 9f, 1f, 0f);
        float top = 0f;
        int shifts = 0, gear = rig.Rcc.currentGear;
        Hold(rig, 12f, 0f, 0.15f, () =>
        {
            top = MathF.Max(top, sound.rpm);
            if (rig.Rcc.currentGear != gear) { shifts++; gear = rig.Rcc.currentGear; }
        });
        Assert.True(shifts > 0, "the gearbox shifted down");
        Assert.True(top <= Ceiling(rig, sound) + 1f, $"{top:F0} rpm coasting");
    }

    [Fact]
    public void Coasting_DownALongHill_StaysBelowTheLimiter_WhileTheRoadSpeedRises()
    {
        // A steep road falling away ahead: off the throttle the car runs faster and faster in its gear.
        var rig = new CarRig((x, z) => -0.3f * z).Spawn(z: -300f);
        using var _ = rig;
        var o = new SceneObject("EngineSound");
        var sound = o.AddComponent<EngineSound>();
        sound.source = o.AddComponent<SoundSource>();
        sound.Attach(rig.Rcc);
        // Away from standing (a car still on a slope is held), then off the throttle.
        Hold(rig, 2f, 1f, 0f);
        float top = 0f, carTop = 0f;
        Hold(rig, 10f, 0f, 0f, () => { top = MathF.Max(top, sound.rpm); carTop = MathF.Max(carTop, rig.Rcc.engineRPM); });
        Assert.True(carTop > Ceiling(rig, sound) + 50f, $"the car's own revs reach only {carTop:F0}");
        Assert.True(top <= Ceiling(rig, sound) + 1f, $"{top:F0} rpm coasting downhill");
    }

    static float Ceiling(CarRig rig, EngineSound sound) =>
        rig.Rcc.minEngineRPM + sound.coastCeiling * (rig.Rcc.maxEngineRPM - rig.Rcc.minEngineRPM);
}

using TaigaEngine;

/// <summary>
/// The engine made as it runs: one pulse per cylinder firing, through the resonances of a block and an exhaust, so
/// the sound sits where small speakers play it (a few hundred hertz up) while its pitch follows the firing rate.
/// Load makes the pulses harder and brings out the rasp; every number eases in over a few milliseconds.
/// </summary>
public sealed class EngineSynth : SynthVoice
{
    const int Rate = SampleRate;

    /// <summary>Engine speed (rpm), throttle and load (0 to 1) the sound eases towards.</summary>
    public volatile float rpm = 800f, throttle, load;
    public int cylinders = 6;

    float rpmNow = 800f, throttleNow, loadNow, phase;
    int cylinder;
    float firing = 1f;
    readonly float[] cylinderWeight = [1f, 0.86f, 0.95f, 0.9f, 1.04f, 0.82f, 0.97f, 0.88f];
    SynthNoise noise = new(0xE61u);
    BandPass body = new(105f, 3.5f, Rate), low = new(320f, 3f, Rate), mid = new(820f, 3f, Rate), rasp = new(1850f, 2.5f, Rate);
    OnePole breath = new(900f, Rate), dc = new(12f, Rate);

    // Per sample: pitch eases in ~20 ms, throttle and load in ~40 ms.
    static readonly float PitchEase = 1f - MathF.Exp(-1f / (0.02f * Rate)), LevelEase = 1f - MathF.Exp(-1f / (0.04f * Rate));

    public override void Render(Span<float> mono)
    {
        float rpmTarget = Math.Clamp(rpm, 200f, 9000f), throttleTarget = Math.Clamp(throttle, 0f, 1f), loadTarget = Math.Clamp(load, 0f, 1f);
        int cyl = Math.Clamp(cylinders, 1, cylinderWeight.Length);
        for (int i = 0; i < mono.Length; i++)
        {
            rpmNow += (rpmTarget - rpmNow) * PitchEase;
            throttleNow += (throttleTarget - throttleNow) * LevelEase;
            loadNow += (loadTarget - loadNow) * LevelEase;

            float hz = rpmNow / 60f * cyl * 0.5f;
            phase += hz / Rate;
            if (phase >= 1f)
            {
                phase -= 1f;
                cylinder = (cylinder + 1) % cyl;
                // Each firing a little unlike the last: the lope of a real engine.
                firing = cylinderWeight[cylinder] * (1f + 0.12f * noise.Next());
            }
            // A smooth bump, sharper under load, so a firing never steps.
            float since = phase / hz, width = 0.0017f - 0.0007f * loadNow;
            float pulse = since < width ? 0.5f - 0.5f * MathF.Cos(MathF.Tau * since / width) : 0f;
            float n = noise.Next();
            float push = 0.35f + 0.45f * throttleNow + 0.4f * loadNow;
            float excite = firing * pulse * push * (1f + 0.6f * loadNow * n) + breath.Step(n) * (0.05f + 0.08f * throttleNow);

            float v = 1.1f * body.Step(excite) + 1.0f * low.Step(excite) + (0.45f + 0.5f * loadNow) * mid.Step(excite)
                + (0.12f + 0.45f * loadNow) * rasp.Step(excite);
            v *= 2.2f;
            // Soft saturation: loud firings round off instead of clipping.
            v = v / (1f + MathF.Abs(v));
            mono[i] = v - dc.Step(v);
        }
    }
}

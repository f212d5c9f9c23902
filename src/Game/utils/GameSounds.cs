using System.Collections.ObjectModel;
using TaigaEngine;

/// <summary>The game's own sounds, made from sine waves and noise at start (no sound files needed).</summary>
public static class GameSounds
{
    const int SampleRate = SoundSynth.SampleRate;
    /// <summary>A trailer's stakes and chains knocking over a bump.</summary>
    public const string TrailerRattle = "trailer_rattle";

    /// <summary>A load knocking on its bed or landing on the ground.</summary>
    public const string CargoThud = "cargo_thud";

    static readonly ReadOnlyDictionary<string, float> lengths = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["engine"] = 1f, ["mud"] = 1.5f, ["splash"] = 0.8f, ["hydraulic"] = 1.2f, ["mission_win"] = 1.3f,
        ["mission_fail"] = 1.3f, ["tap"] = 0.06f, ["coins"] = 0.5f, ["wheel_tick"] = 0.03f,
        ["refuse"] = 0.3f, ["puncture"] = 1.6f, [TrailerRattle] = 0.35f, [CargoThud] = 0.35f,
    }.AsReadOnly();

    public static IReadOnlyCollection<string> Names => lengths.Keys;

    /// <summary>Makes every sound of the game known to the engine.</summary>
    public static void Register()
    {
        foreach (var (name, len) in lengths) SoundSynth.Register(name, len, () => Make(name, len));
    }

    static float[] Make(string name, float len)
    {
        int n = (int)(len * SampleRate);
        var s = new float[n];
        var rng = new Random(name.Length * 7919 + name[0]);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate, u = t / len;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float v;
            switch (name)
            {
                case "engine":
                    // Whole cycles in one second, so the loop joins without a click.
                    v = 0.5f * Sin(55, t) + 0.3f * Sin(110, t) + 0.15f * Sin(165, t) + 0.1f * Sin(220, t);
                    v *= 0.8f + 0.2f * Sin(5, t);
                    break;
                case "mud":
                    lp += (noise - lp) * 0.05f;
                    lp2 += (lp - lp2) * 0.1f;
                    v = lp2 * 6f * (0.6f + 0.4f * Sin(3, t) * Sin(2, t)) * Edge(u, 0.05f);
                    break;
                case "splash":
                    lp += (noise - lp) * 0.3f;
                    v = lp * MathF.Exp(-5f * t) * 1.6f;
                    break;
                case "hydraulic":
                    float f = 300 + 200 * u;
                    v = (0.35f * MathF.Sin(MathF.Tau * (300 * t + 100 * t * t / len)) + 0.1f * noise) * Edge(u, 0.08f) * (0.7f + 0.3f * Sin(f / 20, t));
                    break;
                case "mission_win":
                    v = Notes(t, [523.25f, 659.25f, 783.99f, 1046.5f], 0.22f);
                    break;
                case "mission_fail":
                    v = Notes(t, [392f, 349.23f, 311.13f, 261.63f], 0.26f);
                    break;
                case "tap":
                    v = Sin(1800, t) * MathF.Exp(-80f * t) * 0.8f;
                    break;
                case "coins":
                    v = (Sin(1568, t) * MathF.Exp(-12f * t) + (t > 0.12f ? Sin(2093, t - 0.12f) * MathF.Exp(-12f * (t - 0.12f)) : 0)) * 0.5f;
                    break;
                case "refuse":
                    // Two low buzzes: no.
                    v = 0.4f * MathF.Sign(Sin(150, t)) * (t < 0.12f || t > 0.17f ? 1f : 0f) * MathF.Exp(-4f * t) * Edge(u, 0.05f);
                    break;
                case CargoThud:
                    // A dull knock of wood on metal: a low tone falling in pitch under a short burst of muffled noise.
                    lp += (noise - lp) * 0.08f;
                    v = (0.8f * MathF.Sin(MathF.Tau * (95f * t - 60f * t * t)) * MathF.Exp(-14f * t) + 2.2f * lp * MathF.Exp(-40f * t)) * Math.Min(1f, t * 400f);
                    break;
                case "puncture":
                    // Air rushing out of the tyre: bright noise, loud at the burst, then a fading hiss that flutters.
                    lp += (noise - lp) * 0.6f;
                    v = (noise - lp) * (0.15f + 0.85f * MathF.Exp(-2.2f * t)) * (0.85f + 0.15f * Sin(23, t)) * Edge(u, 0.02f) * 0.9f;
                    break;
                case TrailerRattle:
                    v = Rattle(t, noise);
                    break;
                default: // wheel_tick
                    v = (0.6f * noise + 0.4f * Sin(2500, t)) * MathF.Exp(-200f * t);
                    break;
            }
            s[i] = Math.Clamp(v, -1f, 1f);
        }
        return s;
    }

    static float Sin(float hz, float t) => MathF.Sin(MathF.Tau * hz * t);

    // Four knocks of loose steel, each a few out-of-tune ringing partials over a click of noise, dying away.
    static readonly float[] knocks = [0f, 0.045f, 0.11f, 0.19f];

    static float Rattle(float t, float noise)
    {
        float v = 0;
        for (int k = 0; k < knocks.Length; k++)
        {
            float local = t - knocks[k];
            if (local < 0) continue;
            float env = MathF.Exp(-45f * local) * (1f - 0.18f * k);
            float ring = 0.5f * Sin(410 + 37 * k, local) + 0.3f * Sin(1130 - 55 * k, local) + 0.2f * Sin(2260 + 90 * k, local);
            v += env * (0.7f * ring + 0.5f * noise * MathF.Exp(-200f * local));
        }
        return 0.6f * v;
    }

    /// <summary>Fades in and out over a share of the length.</summary>
    static float Edge(float u, float share) => Math.Min(1f, Math.Min(u / share, (1f - u) / share));

    static float Notes(float t, float[] hz, float step)
    {
        // Past the last step the last note rings on: with step 0.22, t = 0.5 gives note 2, while t
        // = 1 gives 4, capped to 3.
        int k = Math.Min(hz.Length - 1, (int)(t / step));
        float local = t - k * step;
        // The last note decays more slowly, and a 5 ms rise keeps each note from starting with a
        // click.
        float env = MathF.Exp(-(k == hz.Length - 1 ? 3f : 8f) * local) * Math.Min(1f, local * 200f);
        // A square-ish tone: the first odd harmonics.
        float ph = MathF.Tau * hz[k] * local;
        return 0.35f * env * (MathF.Sin(ph) + MathF.Sin(3 * ph) / 3f + MathF.Sin(5 * ph) / 5f);
    }
}

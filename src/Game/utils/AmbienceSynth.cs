using TaigaEngine;

/// <summary>The sound of a level's weather and place.</summary>
public enum AmbienceKind { Auto, Forest, Rain, Winter, Wind }

/// <summary>
/// A level's air, made as it plays: wind that gusts, birds now and then in the forest, rain hiss and drops in the
/// village, a colder, whistling wind in winter. Nothing repeats, so there is no loop to hear.
/// </summary>
public sealed class AmbienceSynth : SynthVoice
{
    const int Rate = SampleRate;
    public readonly AmbienceKind kind;

    SynthNoise noise;
    OnePole gust = new(0.08f, Rate, 0.5f), gustTarget = new(0.3f, Rate, 0.5f), rumble = new(180f, Rate), hissLow = new(2500f, Rate), hissHigh = new(5500f, Rate);
    BandPass whistle = new(700f, 7f, Rate), air = new(420f, 0.8f, Rate);
    readonly BandPass[] drops = [new(1900f, 4f, Rate), new(2700f, 4f, Rate), new(3600f, 4f, Rate), new(4800f, 4f, Rate)];
    float gustAim = 0.5f;
    int gustLeft, tuneLeft;

    // Birds: a short phrase of chirps, then quiet.
    int birdWait = Rate * 2, chirpsLeft, chirpAt, chirpLength;
    float chirpFrom, chirpTo, chirpPhase, birdLevel;

    public AmbienceSynth(AmbienceKind kind, uint seed = 17)
    {
        this.kind = kind == AmbienceKind.Auto ? AmbienceKind.Forest : kind;
        noise = new SynthNoise(seed * 2654435761u + (uint)kind);
    }

    public override void Render(Span<float> mono)
    {
        bool winter = kind == AmbienceKind.Winter, rain = kind == AmbienceKind.Rain;
        float windLevel = winter ? 0.55f : rain ? 0.22f : kind == AmbienceKind.Wind ? 0.45f : 0.3f;
        for (int i = 0; i < mono.Length; i++)
        {
            float n = noise.Next();
            // Gusts: a new aim every few seconds, eased into twice over so the wind swells and never steps.
            if (--gustLeft <= 0)
            {
                gustAim = 0.25f + 0.75f * noise.Unit();
                gustLeft = (int)(Rate * (1.5f + 4f * noise.Unit()));
            }
            float g = gust.Step(gustTarget.Step(gustAim));
            if (--tuneLeft <= 0)
            {
                tuneLeft = 256;
                air.Tune(250f + 500f * g, 0.8f, Rate);
                if (winter) whistle.Tune(520f + 700f * g, 9f, Rate);
            }
            float v = air.Step(n) * windLevel * (0.35f + 0.9f * g);
            if (winter) v += whistle.Step(n) * 0.5f * g * g;

            if (rain)
            {
                // Hiss (a band of the noise), a low patter, and now and then a near drop ringing on a roof.
                float hiss = hissHigh.Step(n) - hissLow.Step(n);
                v += 0.22f * hiss + 0.3f * rumble.Step(n);
                // Drops ring at one of a few pitches, some near, most far.
                int which = -1;
                float hit = 0f;
                if (noise.Unit() < 90f / Rate)
                {
                    which = (int)(noise.Unit() * drops.Length) % drops.Length;
                    float near = noise.Unit();
                    hit = (1f + 2f * near * near * near) * (noise.Next() < 0f ? -1f : 1f);
                }
                for (int k = 0; k < drops.Length; k++) v += 0.5f * drops[k].Step(k == which ? hit : 0f);
            }
            else if (kind == AmbienceKind.Forest) v += Bird() * 0.16f;

            mono[i] = Math.Clamp(v, -1f, 1f);
        }
    }

    float Bird()
    {
        if (chirpsLeft == 0)
        {
            if (--birdWait > 0) return 0f;
            chirpsLeft = 2 + (int)(noise.Unit() * 4);
            birdLevel = 0.4f + 0.6f * noise.Unit();
            NextChirp();
        }
        float u = chirpAt / (float)chirpLength;
        float hz = chirpFrom + (chirpTo - chirpFrom) * u;
        chirpPhase += hz / Rate;
        if (chirpPhase > 1f) chirpPhase -= 1f;
        // A sine-squared swell: each chirp starts and ends at nothing.
        float env = MathF.Sin(MathF.PI * u);
        float v = MathF.Sin(MathF.Tau * chirpPhase) * env * env * birdLevel;
        if (++chirpAt >= chirpLength + chirpLength / 2)
        {
            if (--chirpsLeft > 0) NextChirp();
            else birdWait = (int)(Rate * (2f + 6f * noise.Unit()));
        }
        return chirpAt >= chirpLength ? 0f : v;
    }

    void NextChirp()
    {
        chirpAt = 0;
        chirpLength = (int)(Rate * (0.05f + 0.09f * noise.Unit()));
        chirpFrom = 2600f + 1800f * noise.Unit();
        chirpTo = chirpFrom * (0.75f + 0.5f * noise.Unit());
    }
}

/// <summary>
/// The menus' theme, made as it plays: slow chords on a soft pad, a few plucked notes of a pentatonic tune, and an
/// echo; the chords glide into each other, so it runs on without a seam.
/// </summary>
public sealed class MenuTheme : SynthVoice
{
    const int Rate = SampleRate;
    const float ChordSeconds = 6f;
    // A minor, F, C, G: the roots and their chords, in hertz.
    static readonly float[][] Chords =
    [
        [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [130.81f, 196f, 261.63f], [196f, 246.94f, 293.66f],
    ];
    static readonly float[] Tune = [440f, 523.25f, 587.33f, 659.25f, 783.99f, 880f];

    long sample;
    readonly float[] padPhase = new float[6];
    float pluckPhase, pluckHz = 440f, pluckEnv;
    int pluckWait = Rate;
    SynthNoise noise = new(0x7A16u);
    readonly float[] echo = new float[(int)(Rate * 0.42f)];
    int echoAt;
    OnePole soft = new(1800f, Rate);

    public override void Render(Span<float> mono)
    {
        for (int i = 0; i < mono.Length; i++)
        {
            float t = sample++ / (float)Rate;
            int chord = (int)(t / ChordSeconds);
            float within = t / ChordSeconds - chord;
            // The last second of a chord fades into the next, so there is always a chord sounding.
            float next = Math.Clamp((within - 0.8f) / 0.2f, 0f, 1f);
            // Chords take turns on two sets of voices, so the one fading in keeps its voices when it takes over.
            float pad = PadVoice(3 * (chord % 2), Chords[chord % 4], 1f - next) + PadVoice(3 * ((chord + 1) % 2), Chords[(chord + 1) % 4], next);

            if (--pluckWait <= 0)
            {
                pluckHz = Tune[(int)(noise.Unit() * Tune.Length) % Tune.Length];
                pluckEnv = 1f;
                pluckWait = (int)(Rate * (0.8f + 1.6f * noise.Unit()));
            }
            pluckEnv *= 0.99985f;
            pluckPhase += pluckHz / Rate;
            if (pluckPhase > 1f) pluckPhase -= 1f;
            // The attack is a few milliseconds of rise, so a note starts without a click.
            float attack = Math.Min(1f, (1f - pluckEnv) * 30f);
            float pluck = MathF.Sin(MathF.Tau * pluckPhase) * pluckEnv * attack;

            float dry = 0.22f * pad + 0.16f * pluck;
            float wet = echo[echoAt];
            echo[echoAt] = dry + wet * 0.38f;
            echoAt = (echoAt + 1) % echo.Length;
            mono[i] = Math.Clamp(soft.Step(dry + 0.45f * wet), -1f, 1f);
        }
    }

    float PadVoice(int first, float[] notes, float level)
    {
        if (level <= 0f)
        {
            // Keep the phases of the silent half moving, so it comes in where it would have been.
            for (int k = 0; k < notes.Length; k++) Advance(first + k, notes[k]);
            return 0f;
        }
        float v = 0f;
        for (int k = 0; k < notes.Length; k++)
        {
            float p = Advance(first + k, notes[k]);
            // A soft triangle-ish tone: the note and a little of its octave.
            v += MathF.Sin(MathF.Tau * p) + 0.25f * MathF.Sin(2f * MathF.Tau * p);
        }
        return v * level / notes.Length;
    }

    float Advance(int voice, float hz)
    {
        padPhase[voice] += hz / Rate;
        if (padPhase[voice] > 1f) padPhase[voice] -= 1f;
        return padPhase[voice];
    }
}

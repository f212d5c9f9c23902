using System.Globalization;

namespace TaigaEngine;

public enum QualityPreset { Low, Medium, High, Custom }

/// <summary>How the sun's shadows are drawn: none, a soft dark patch under each thing, or a shadow map round the car.</summary>
public enum ShadowQuality { Off, Blob, Map }

/// <summary>
/// The player's graphics choices: a preset or the custom mix of shadows, draw distance, particle amount,
/// antialiasing and resolution scale, kept in the preferences store.
/// </summary>
public static class GraphicsQuality
{
    public const string PresetKey = "Graphics.Preset";
    public const string ShadowsKey = "Graphics.Shadows";
    public const string DrawDistanceKey = "Graphics.DrawDistance";
    public const string ParticlesKey = "Graphics.Particles";
    public const string AntialiasingKey = "Graphics.Antialiasing";
    public const string ResolutionScaleKey = "Graphics.ResolutionScale";

    static QualityState Now => Runtime.Part(static r => r.quality);

    public static QualityPreset preset { get => Now.preset; private set => Now.preset = value; }
    public static ShadowQuality shadows { get => Now.shadows; private set => Now.shadows = value; }
    /// <summary>Multiplies how far the world is drawn (fog and cull distances).</summary>
    public static float drawDistance { get => Now.drawDistance; private set => Now.drawDistance = value; }
    /// <summary>Share of particles kept (spray, rain, snow).</summary>
    public static float particles { get => Now.particles; private set => Now.particles = value; }
    /// <summary>Four-sample antialiasing; takes effect when the window opens.</summary>
    public static bool antialiasing { get => Now.antialiasing; private set => Now.antialiasing = value; }
    /// <summary>The 3D view is drawn at this share of the window's size and stretched.</summary>
    public static float resolutionScale { get => Now.resolutionScale; private set => Now.resolutionScale = value; }

    /// <summary>Bumped on every change so drawing code can notice.</summary>
    public static int version { get => Now.version; private set => Now.version = value; }

    public readonly record struct Mix(ShadowQuality shadows, float drawDistance, float particles, bool antialiasing, float resolutionScale);

    /// <summary>What each preset sets.</summary>
    public static Mix MixOf(QualityPreset p) => p switch
    {
        // Low draws at the window's full size too: on software GL the smaller picture and its stretch cost as
        // much as the pixels they save, and the picture is blurred.
        QualityPreset.Low => new Mix(ShadowQuality.Blob, 0.7f, 0.4f, false, 1f),
        QualityPreset.High => new Mix(ShadowQuality.Map, 1.25f, 1f, false, 1f),
        _ => new Mix(ShadowQuality.Blob, 1f, 1f, false, 1f),
    };

    public static Mix current => new(shadows, drawDistance, particles, antialiasing, resolutionScale);

    public static string Name(QualityPreset p) => p.ToString();

    /// <summary>Reads "low", "medium" or "high" (any case); null for anything else.</summary>
    public static QualityPreset? ParsePreset(string s) => s.ToLowerInvariant() switch
    {
        "low" => QualityPreset.Low,
        "medium" => QualityPreset.Medium,
        "high" => QualityPreset.High,
        _ => null,
    };


    /// <summary>Picks a preset and its mix (not saved).</summary>
    public static void Use(QualityPreset p)
    {
        if (p == QualityPreset.Custom) { preset = p; version++; return; }
        preset = p;
        Put(MixOf(p));
    }

    /// <summary>Sets the custom mix (not saved); a mix that equals a preset's is named after it.</summary>
    public static void UseCustom(Mix m)
    {
        m = Clamp(m);
        Put(m);
        preset = QualityPreset.Custom;
        foreach (var p in new[] { QualityPreset.Low, QualityPreset.Medium, QualityPreset.High })
            if (MixOf(p) == m) preset = p;
    }

    static Mix Clamp(Mix m) => new(
        Enum.IsDefined(m.shadows) ? m.shadows : ShadowQuality.Blob,
        float.IsFinite(m.drawDistance) ? Math.Clamp(m.drawDistance, 0.5f, 1.5f) : 1f,
        float.IsFinite(m.particles) ? Math.Clamp(m.particles, 0f, 1f) : 1f,
        m.antialiasing,
        float.IsFinite(m.resolutionScale) ? Math.Clamp(m.resolutionScale, 0.5f, 1f) : 1f);

    static void Put(Mix m)
    {
        shadows = m.shadows; drawDistance = m.drawDistance; particles = m.particles;
        antialiasing = m.antialiasing; resolutionScale = m.resolutionScale;
        version++;
    }

    /// <summary>Loads the stored choice; a stored name that is not a preset falls back to Medium with a log line.</summary>
    public static void Load()
    {
        var name = Preferences.GetString(PresetKey, "Medium");
        if (!Enum.TryParse<QualityPreset>(name, false, out var p) || !Enum.IsDefined(p))
        {
            Log.Warning("Graphics preset '{0}' is not known; Medium is used", name);
            p = QualityPreset.Medium;
        }
        if (p != QualityPreset.Custom) { Use(p); return; }
        var d = MixOf(QualityPreset.Medium);
        UseCustom(new Mix(
            (ShadowQuality)Preferences.GetInt(ShadowsKey, (int)d.shadows),
            Preferences.GetFloat(DrawDistanceKey, d.drawDistance),
            Preferences.GetFloat(ParticlesKey, d.particles),
            Preferences.GetInt(AntialiasingKey, 0) == 1,
            Preferences.GetFloat(ResolutionScaleKey, d.resolutionScale)));
        preset = QualityPreset.Custom;
    }

    public static void Save()
    {
        Preferences.SetString(PresetKey, preset.ToString());
        Preferences.SetInt(ShadowsKey, (int)shadows);
        Preferences.SetFloat(DrawDistanceKey, drawDistance);
        Preferences.SetFloat(ParticlesKey, particles);
        Preferences.SetInt(AntialiasingKey, antialiasing ? 1 : 0);
        Preferences.SetFloat(ResolutionScaleKey, resolutionScale);
        Preferences.Save();
    }

    public static string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{preset} (shadows {shadows}, draw distance {drawDistance:0.##}, particles {particles:0.##}, antialiasing {(antialiasing ? "on" : "off")}, resolution {resolutionScale:0.##})");
}

/// <summary>One runtime's graphics choice behind <see cref="GraphicsQuality"/>; each runtime starts at Medium.</summary>
internal sealed class QualityState
{
    internal QualityPreset preset = QualityPreset.Medium;
    internal ShadowQuality shadows = ShadowQuality.Blob;
    internal float drawDistance = 1f, particles = 1f, resolutionScale = 1f;
    internal bool antialiasing;
    internal int version;
}

using TaigaEngine;

/// <summary>
/// The player's volumes in the preferences store: the master and one per kind of sound, each 0 to 1 on the ear's
/// scale (<see cref="AudioMix"/>). A store from before the mixer has one "SoundVolume", a plain gain: it becomes the
/// master at the same loudness.
/// </summary>
public static class SoundVolumes
{
    public const string LegacyKey = "SoundVolume";

    /// <summary>The rows of the mixer, in order; no channel is the master.</summary>
    public static readonly (string label, string key, SoundChannel? channel)[] Rows =
    [
        ("MASTER", "VolumeMaster", null),
        ("ENGINE", "VolumeEngine", SoundChannel.Engine),
        ("EFFECTS", "VolumeEffects", SoundChannel.Effects),
        ("INTERFACE", "VolumeInterface", SoundChannel.Interface),
        ("AMBIENCE", "VolumeAmbience", SoundChannel.Ambience),
        ("MUSIC", "VolumeMusic", SoundChannel.Music),
    ];

    static string KeyOf(SoundChannel? c) => Array.Find(Rows, r => r.channel == c).key;

    public static float Get(SoundChannel? c)
    {
        var key = KeyOf(c);
        if (Preferences.HasKey(key)) return Clean(Preferences.GetFloat(key, 1f));
        if (c == null && Preferences.HasKey(LegacyKey)) return AudioMix.SliderFor(Clean(Preferences.GetFloat(LegacyKey, 1f)));
        return 1f;
    }

    public static void Set(SoundChannel? c, float value)
    {
        value = Clean(value);
        Preferences.SetFloat(KeyOf(c), value);
        if (c == null) Preferences.DeleteKey(LegacyKey);
        Apply(c, value);
    }

    /// <summary>Puts every stored volume into effect, moving an old single volume over to the master.</summary>
    public static void ApplySaved()
    {
        if (Preferences.HasKey(LegacyKey))
        {
            if (!Preferences.HasKey(KeyOf(null))) Log.Info("Sound: the volume of an earlier version is now the master volume");
            Set(null, Get(null));
        }
        foreach (var (label, key, channel) in Rows)
        {
            if (Preferences.HasKey(key) && !float.IsFinite(Preferences.GetFloat(key, 1f)))
                Log.Warning("Sound: the stored {0} volume is not a number; it is full until set again", label.ToLowerInvariant());
            Apply(channel, Get(channel));
        }
    }

    static void Apply(SoundChannel? c, float value)
    {
        if (c is SoundChannel ch) AudioMix.Set(ch, value);
        else AudioBackend.masterVolume = value;
    }

    // A damaged store can hold anything: what is not a number is full volume.
    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

namespace TaigaEngine;

/// <summary>Sounds made in code at start (no sound files needed): the game registers each by name.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    static readonly Dictionary<string, (float seconds, Func<float[]> make)> recipes = new(StringComparer.Ordinal);

    /// <summary>Makes a sound known by name; <paramref name="make"/> gives its mono samples (-1..1) at <see cref="SampleRate"/>.</summary>
    public static void Register(string name, float seconds, Func<float[]> make) => recipes[name] = (seconds, make);

    public static IReadOnlyCollection<string> Names => recipes.Keys;

    public static float? Length(string name) => recipes.TryGetValue(name, out var r) ? r.seconds : null;

    /// <summary>The samples of a named sound (mono, -1..1), or null for a name it does not know.</summary>
    public static float[]? Make(string name) => recipes.TryGetValue(name, out var r) ? r.make() : null;
}

namespace TaigaEngine;

/// <summary>Sounds made in code at start (no sound files needed): the game registers each by name.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    // Registered by whichever run starts the game, read by every run and the sound device: guarded.
    [SharedCache("the sounds the game makes in code, registered as it loads and the same for every run; under its lock")]
    static readonly Dictionary<string, (float seconds, Func<float[]> make)> recipes = new(StringComparer.Ordinal);

    /// <summary>Makes a sound known by name; <paramref name="make"/> gives its mono samples (-1..1) at <see cref="SampleRate"/>.</summary>
    public static void Register(string name, float seconds, Func<float[]> make)
    {
        lock (recipes) recipes[name] = (seconds, make);
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (recipes) return recipes.Keys.ToArray(); }
    }

    public static float? Length(string name)
    {
        lock (recipes) return recipes.TryGetValue(name, out var r) ? r.seconds : null;
    }

    /// <summary>The samples of a named sound (mono, -1..1), or null for a name it does not know.</summary>
    public static float[]? Make(string name)
    {
        Func<float[]>? make;
        lock (recipes) make = recipes.TryGetValue(name, out var r) ? r.make : null;
        return make?.Invoke();
    }
}

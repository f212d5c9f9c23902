using System.Collections.Concurrent;

namespace TaigaEngine;

/// <summary>Something loaded by resource path (a picture, a sound, a material); scene data names it by path.</summary>
public interface IAsset
{
    string path { get; }
}

/// <summary>Turns resource paths into assets of one kind; the hosts register theirs.</summary>
public static class AssetLoaders
{
    [SharedCache("how each kind of asset loads, registered as the engine loads and the same for every run")]
    static readonly ConcurrentDictionary<Type, Func<string, IAsset?>> loaders = new();

    public static void Register<T>(Func<string, T?> load) where T : class, IAsset => loaders[typeof(T)] = load;

    public static bool CanLoad(Type t) => typeof(IAsset).IsAssignableFrom(t);

    public static IAsset? Load(Type t, string path)
    {
        for (var k = t; k != null; k = k.BaseType)
            if (loaders.TryGetValue(k, out var l)) return l(path);
        // Without a loader an asset is still named, so headless runs keep working.
        var ctor = t.GetConstructor([typeof(string)]);
        return ctor?.Invoke([path]) as IAsset;
    }
}

namespace TaigaEngine;

/// <summary>
/// A picture: by resource path (a PNG in content/), drawn by code from pixels, or a camera's render target.
/// Plain data; the window host uploads it (again after <see cref="Apply"/>).
/// </summary>
public class Texture : IAsset
{
    public string path { get; }
    int _width, _height;
    public int width { get { Probe(); return _width; } set => _width = value; }
    public int height { get { Probe(); return _height; } set => _height = value; }
    /// <summary>Smooth (bilinear) or blocky (nearest) scaling.</summary>
    public bool smooth = true;
    /// <summary>Pixels drawn by code, row by row from the top; null for a picture read from a file.</summary>
    public Color[]? pixels { get; private set; }
    /// <summary>The file's bytes for a picture by path (null when the resource is missing).</summary>
    public byte[]? fileBytes { get { Probe(); return _fileBytes; } private set => _fileBytes = value; }
    byte[]? _fileBytes;
    /// <summary>Bumped by <see cref="Apply"/> so the uploaded copy refreshes.</summary>
    public int version { get; private set; }
    /// <summary>The window host's handle for the uploaded copy.</summary>
    internal object? native;

    public Texture(string path) => this.path = path;

    /// <summary>A picture drawn by code, filled with one colour.</summary>
    public Texture(int width, int height, Color fill = default, string name = "Texture") : this(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, fill);
    }

    /// <summary>A picture from a file's bytes held in memory (a download); its size is read from the PNG header.</summary>
    public static Texture FromFileBytes(string name, byte[] bytes)
    {
        var t = new Texture(name) { probed = true, fileBytes = bytes };
        if (bytes.Length >= 24 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        {
            t._width = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
            t._height = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        }
        return t;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (pixels == null || (uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }

    public Color GetPixel(int x, int y) =>
        pixels == null || (uint)x >= (uint)width || (uint)y >= (uint)height ? Color.clear : pixels[y * width + x];

    public void SetPixels(Color[] all)
    {
        if (pixels == null || all.Length != pixels.Length) throw new ArgumentException($"expected {width * height} pixels");
        Array.Copy(all, pixels, all.Length);
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => version++;

    bool probed;

    /// <summary>Reads a picture file's bytes and size (from the PNG header, so headless runs know it).</summary>
    internal void Probe()
    {
        if (probed || pixels != null || this is RenderTexture) return;
        probed = true;
        var bytes = Resources.Find(path, out _, out _);
        if (bytes == null)
        {
            Log.Warning("Picture not found: {0}", path);
            return;
        }
        fileBytes = bytes;
        if (bytes.Length >= 24 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        {
            _width = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
            _height = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        }
    }
}

/// <summary>Textures named by path in scene data: one instance per path, so a camera and an image can share a target.</summary>
public static class TextureAssets
{
    // A picture read while a pack was open, or a camera's target, is the run's that loaded it.
    static Dictionary<string, Texture> cache => Runtime.Part(static r => r.textures);

    /// <summary>"RT:name:WxH" (or "RT:WxH") names a camera target; anything else a picture under content/.</summary>
    public static Texture Load(string path)
    {
        var loaded = cache;
        lock (loaded)
        {
            if (loaded.TryGetValue(path, out var t)) return t;
            t = path.StartsWith("RT:", StringComparison.Ordinal) ? new RenderTexture(path) : new Texture(path);
            loaded[path] = t;
            return t;
        }
    }

#pragma warning disable CA2255 // the engine is the game's own library: scene data must find textures from the first load
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterLoaders()
    {
        AssetLoaders.Register<Texture>(Load);
        AssetLoaders.Register<RenderTexture>(p => Load(p.StartsWith("RT:", StringComparison.Ordinal) ? p : "RT:" + p) as RenderTexture);
    }
#pragma warning restore CA2255
}

/// <summary>A texture a camera draws into (the map view); an interface image shows it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        this.width = width;
        this.height = height;
    }

    /// <summary>For scene data: "RT:Map:512x256" names a 512x256 target; without a size it is 256x256.</summary>
    public RenderTexture(string path) : base(path)
    {
        width = height = 256;
        var i = path.LastIndexOf(':');
        var spec = i >= 0 ? path[(i + 1)..] : path;
        var p = spec.Split('x');
        if (p.Length == 2 && int.TryParse(p[0], out var w) && int.TryParse(p[1], out var h) && w > 0 && h > 0)
        {
            width = w;
            height = h;
        }
    }
}

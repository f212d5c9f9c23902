namespace TaigaEngine;

/// <summary>A picture by resource path (or drawn by code, or a camera's render target). The window host uploads it.</summary>
public class Texture : IAsset
{
    public string path { get; }
    public int width { get; set; }
    public int height { get; set; }

    public Texture(string path) => this.path = path;
}

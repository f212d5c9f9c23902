namespace TaigaEngine;

/// <summary>A sound by name; the window host gives it samples.</summary>
public class SoundClip : IAsset
{
    public string path { get; }
    public string name { get; set; }
    /// <summary>Length in seconds (is-playing counts it even without a sound device).</summary>
    public float length { get; set; } = 1f;

    public SoundClip(string path)
    {
        this.path = path;
        name = System.IO.Path.GetFileName(path);
    }
}

using TaigaEngine;

namespace DLCSystem;

/// <summary>A known bundle: where its file lives on this machine and, while open, the open bundle.</summary>
public class DLCContent
{
    public string name;
    public string path;
    public ContentBundle? bundle;

    public DLCContent(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    public string Name => name;
    public string Path => path;
    public bool IsDownloaded => File.Exists(path);
    public bool IsLoaded => bundle != null && bundle.isOpen;
}

using TaigaEngine;

/// <summary>Opens a fixed address from scene data.</summary>
public class OpenUrl : Component
{
    public string link = "";

    public void OpenLink() => Platform.OpenURL(link);
}

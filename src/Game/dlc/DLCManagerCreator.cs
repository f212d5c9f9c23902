using TaigaEngine;

namespace DLCSystem;

/// <summary>
/// Creates the content manager with this scene's settings. The server address and project folder come from the
/// settings ("dlcUrl", "projectName") unless the scene sets them.
/// </summary>
public class DLCManagerCreator : Component
{
    public string dlcUrl = Settings.GetString("dlcUrl", DLCManager.DefaultUrl);
    public string projectName = Settings.GetString("projectName", DLCManager.DefaultProject);
    public bool isDebug = true;
    public InitMode initMode = InitMode.On_Start;

    public override void OnCreate()
    {
        if (DLCManager.IsAwake) return;
        var manager = DLCManager.Activate(null);
        manager.CopyParams(dlcUrl, projectName, initMode, isDebug);
    }
}

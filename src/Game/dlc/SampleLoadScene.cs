using TaigaEngine;

namespace DLCSystem;

/// <summary>A scene control that loads the first scene of a downloaded bundle.</summary>
public class SampleLoadScene : Component
{
    public string bundleName = "";

    public void StartLoadScene() => DLCManager.Instance.LoadSceneFromDLC(bundleName, null);
}

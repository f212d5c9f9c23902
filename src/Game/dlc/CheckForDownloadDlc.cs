/*
 * Asks DLCManager about the file only when Init runs, not every frame, so a download that finishes
 * later changes nothing here until Init runs again.
 */
using TaigaEngine;

namespace DLCSystem;

/// <summary>Shows a bundle's download controls only while its file is missing.</summary>
public class CheckForDownloadDlc : Component
{
    public enum InitMode
    {
        ON_Enable = 0,
        On_Start = 1,
        /// <summary>
        /// Neither hook calls Init in this mode; other code must.
        /// </summary>
        Other = 2,
    }

    public string bundleName = "testgamescene";
    public SceneObject? downloadFrame;
    public SceneObject? downloadButton;
    public InitMode initMode = InitMode.On_Start;

    public string BundleName
    {
        get => bundleName;
        set => bundleName = value;
    }

    public override void OnEnable()
    {
        if (initMode == InitMode.ON_Enable) Init(null);
    }

    public override void OnFirstFrame()
    {
        if (initMode == InitMode.On_Start) Init(null);
    }

    public void Init(string? bundleName)
    {
        // Null, which both hooks pass, keeps the name already set.
        if (!string.IsNullOrEmpty(bundleName)) this.bundleName = bundleName;
        // A name the manager does not list also counts as missing, so the controls show.
        bool missing = !DLCManager.Instance.IsDLCDownloaded(this.bundleName);
        if (downloadFrame != null) downloadFrame.SetActive(missing);
        if (downloadButton != null) downloadButton.SetActive(missing);
    }
}

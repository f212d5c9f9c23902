using System.Globalization;
using TaigaEngine;

/// <summary>A panel that pauses the game while it is open; its object's name shows its state in the scene tree.</summary>
public class Popup : Component
{
    [SceneField] SceneObject? _Back;
    public bool closeOnAwake;
    public string Name = "";
    public string Status = "";

    public SceneObject? Back
    {
        get
        {
            if (_Back == null && transform.childCount > 0) _Back = transform.GetChild(0).sceneObject;
            return _Back;
        }
    }

    public override void OnCreate()
    {
        if (closeOnAwake) Close();
        else Show();
        SetName();
    }

    public virtual void Show()
    {
        Back?.SetActive(true);
        Time.timeScale = 0f;
        SetName();
    }

    public virtual void Close()
    {
        Back?.SetActive(false);
        Time.timeScale = 1f;
        SetName();
    }

    public void SetStatus(string status) => Status = status;

    public void GetName() => Name = sceneObject.name;

    // While the popup wakes, its children have not been woken yet, so read their own flags up to the popup.
    bool BackShown()
    {
        var back = Back;
        if (back == null) return false;
        if (!back.transform.IsChildOf(transform)) return back.activeInHierarchy;
        for (var t = back.transform; t != transform; t = t.parent!)
            if (!t.sceneObject.activeSelf) return false;
        return sceneObject.activeInHierarchy;
    }

    public void SetName()
    {
        string open = BackShown() ? "[X]" : "[ ]";
        string status = string.IsNullOrEmpty(Status) ? "" : string.Format(CultureInfo.InvariantCulture, "Status:=\"{0}\"", Status);
        sceneObject.name = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", Name, open, status);
    }
}

using TaigaEngine;

/// <summary>Turns its object towards a target once, before its first frame.</summary>
public class LockAtButton : Component
{
    public RectTransform? target;

    public override void OnFirstFrame()
    {
        if (target != null) transform.LookAt(target.transform);
    }
}

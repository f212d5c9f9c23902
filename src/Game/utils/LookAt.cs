using System.Numerics;
using TaigaEngine;

/// <summary>Turns its object towards a target every frame, then adds a fixed turn.</summary>
public class LookAt : Component
{
    public Transform? Target;
    public Vector3 EulerOffset = Vector3.Zero;
    Transform? _trans;

    Transform trans => _trans ??= transform;

    public override void OnFrame()
    {
        if (Target == null) return;
        trans.LookAt(Target);
        trans.eulerAngles += EulerOffset;
    }
}

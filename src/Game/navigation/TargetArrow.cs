using System.Numerics;
using TaigaEngine;

/// <summary>Keeps its object's forward axis on a target.</summary>
public class TargetArrow : Component
{
    public Transform? target;

    public override void OnFrame()
    {
        if (target != null) transform.LookAt(target.position, Vector3.UnitY);
    }
}

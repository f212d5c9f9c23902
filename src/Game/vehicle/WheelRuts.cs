using System.Numerics;
using TaigaEngine;

/// <summary>
/// Ruts behind the player's wheels while the car is in mud or snow: a strip every half metre from each wheel
/// on the ground, darker in mud, grey-blue in snow; they stay a while and fade.
/// </summary>
public class WheelRuts : Component
{
    public float step = 0.5f;
    public Color mudRut = new(0.17f, 0.11f, 0.06f, 0.65f);
    public Color snowRut = new(0.55f, 0.6f, 0.68f, 0.6f);

    [NotSceneData] public GroundMarks? marks;
    WheelCollider[] wheels = [];
    Vector3?[] last = [];
    OffroadCarController? offroad;

    public override void OnFirstFrame()
    {
        wheels = GetComponentsInChildren<WheelCollider>(true);
        last = new Vector3?[wheels.Length];
        offroad = GetComponent<OffroadCarController>() ?? GetComponentInChildren<OffroadCarController>(true);
        marks = SceneObject.FindComponent<GroundMarks>() ?? new SceneObject("Ruts").AddComponent<GroundMarks>();
    }

    public override void OnFrame()
    {
        if (marks == null) return;
        bool soft = offroad != null && (offroad.inDirt || offroad.inSnow);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!soft || !w.isActiveAndEnabled || !w.GetGroundHit(out var hit)) { last[i] = null; continue; }
            var p = hit.point + hit.normal * 0.04f;
            if (last[i] is not { } from) { last[i] = p; continue; }
            if (Vector3.DistanceSquared(from, p) < step * step) continue;
            // A jump or a teleport leaves no rut across the gap.
            if (Vector3.DistanceSquared(from, p) < 9f)
                marks.Add(from, p, w.radius * 0.9f, offroad!.inSnow ? snowRut : mudRut);
            last[i] = p;
        }
    }
}

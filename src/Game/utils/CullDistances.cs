using TaigaEngine;

/// <summary>Gives the camera on its object a culling distance per layer.</summary>
public class CullDistances : Component
{
    public float[] distances = [];

    public override void OnFirstFrame()
    {
        var cam = GetComponent<Camera>();
        if (cam == null)
        {
            Log.Warning("CullDistances on {0} has no camera beside it", sceneObject.name);
            return;
        }
        var d = new float[32];
        Array.Copy(distances, d, Math.Min(distances.Length, d.Length));
        cam.layerCullDistances = d;
    }
}

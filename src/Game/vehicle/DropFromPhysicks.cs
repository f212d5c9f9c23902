using TaigaEngine;

/// <summary>Switches gravity of its body on and off each time <see cref="Switch"/> is called (a scene event's call).</summary>
public class DropFromPhysicks : Component
{
    public Rigidbody? rb;

    public void Switch()
    {
        if (rb == null) rb = GetComponent<Rigidbody>() ?? sceneObject.AddComponent<Rigidbody>();
        rb.useGravity = !rb.useGravity;
    }
}

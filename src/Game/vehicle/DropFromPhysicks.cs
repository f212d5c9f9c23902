using TaigaEngine;

/// <summary>Switches gravity of its body on and off.</summary>
public class DropFromPhysicks : Component
{
    public Rigidbody? rb;

    void Switch()
    {
        if (rb == null) rb = GetComponent<Rigidbody>() ?? sceneObject.AddComponent<Rigidbody>();
        rb.useGravity = !rb.useGravity;
    }
}

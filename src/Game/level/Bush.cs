using System.Numerics;
using TaigaEngine;

/// <summary>
/// A shrub a car can drive through: while the car is in it the shrub bows away from it and flattens, and once
/// the car is past it springs back up with a wobble. Its collider is a trigger, so it never stops the car.
/// </summary>
public class Bush : Component
{
    /// <summary>How far the shrub bows over at most, in degrees.</summary>
    public float bendAngle = 65f;
    /// <summary>Spring stiffness and damping of the way back up.</summary>
    public float stiffness = 28f;
    public float damping = 5f;

    Transform? shrub;
    Vector3 away = Vector3.UnitZ;
    float bend, speed, pressedUntil;

    public float bent => bend;

    public override void OnCreate() => shrub = transform.Find("Shrub");

    public override void OnTriggerEnter(Collider other) => Press(other);
    public override void OnTriggerStay(Collider other) => Press(other);

    void Press(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var d = transform.position - other.transform.position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) away = Vector3.Normalize(d);
        pressedUntil = Time.time + 0.25f;
    }

    public override void OnFrame()
    {
        if (shrub == null) return;
        bool pressed = Time.time < pressedUntil;
        if (!pressed && bend == 0f && speed == 0f) return;
        float dt = Math.Min(Time.deltaTime, 0.05f);
        if (pressed)
        {
            // Pushed down quickly, whatever the spring says.
            bend = Math.Min(1f, bend + dt * 6f);
            speed = 0f;
        }
        else
        {
            speed += (-stiffness * bend - damping * speed) * dt;
            bend += speed * dt;
            if (MathF.Abs(bend) < 0.002f && MathF.Abs(speed) < 0.01f) bend = speed = 0f;
        }
        // The bow is worked out in the bush's own frame, which the level may have turned.
        var local = Vector3.Transform(away, Quaternion.Inverse(transform.rotation));
        var axis = Vector3.Cross(Vector3.UnitY, local);
        shrub.localRotation = axis.LengthSquared() > 1e-6f
            ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), bend * bendAngle * MathX.Deg2Rad)
            : Quaternion.Identity;
        float flat = Math.Clamp(bend, 0f, 1f);
        shrub.localScale = new Vector3(1f + 0.15f * flat, 1f - 0.45f * flat, 1f + 0.15f * flat);
    }
}

using System.Collections;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// Damps sudden jumps of a body's velocity, limits its spin about the vertical axis, and holds a trailer's rotation
/// while its towing car stands still. Works on alternate physics steps: one samples, the next checks.
/// </summary>
public class KostilBody : Component
{
    public Vector3 curentVelosVector3;
    public Vector3 oldVelosVector3;
    public Rigidbody? SelfRigidbody;
    public float RangeLimitChange = 0.5f;
    public float downChange = 0.9f;
    public float angularChange = 0.1f;
    public bool isTrailer;
    public Rigidbody? carRigidbody;

    public override void OnEnable()
    {
        SelfRigidbody = GetComponent<Rigidbody>();
        StartSequence(Watch());
    }

    IEnumerator Watch()
    {
        while (true)
        {
            var rb = SelfRigidbody;
            if (rb == null) yield break;
            curentVelosVector3 = rb.velocity;
            yield return WaitPhysicsStep.Instance;
            if (rb == null) yield break;
            Check(rb);
            yield return WaitPhysicsStep.Instance;
        }
    }

    void Check(Rigidbody rb)
    {
        float d = Vector3.Distance(oldVelosVector3, curentVelosVector3);
        if (d > RangeLimitChange)
            rb.velocity = d < 2f * RangeLimitChange ? oldVelosVector3 * downChange : oldVelosVector3 * (downChange * downChange);
        oldVelosVector3 = rb.velocity;
        var w = rb.angularVelocity;
        if (w.Y > angularChange) rb.angularVelocity = w with { Y = angularChange };
        else if (w.Y < -angularChange) rb.angularVelocity = w with { Y = -angularChange };
        if (isTrailer && carRigidbody != null && Math.Round(carRigidbody.velocity.Z, 2, MidpointRounding.ToEven) == 0)
        {
            rb.angularVelocity = Vector3.Zero;
            rb.freezeRotation = true;
        }
        else rb.freezeRotation = false;
    }
}

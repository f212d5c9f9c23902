using Jitter2.LinearMath;

namespace TaigaEngine;

/// <summary>
/// Every simulated body of the running world as it stands between steps: pose, velocities and whether it sleeps,
/// exact to the bit. Restoring puts each body that still exists back there; bodies made since are left as they are.
/// </summary>
public sealed class PhysicsSnapshot
{
    readonly record struct Entry(Rigidbody body, JVector position, JQuaternion orientation, JVector velocity, JVector angular, bool active);

    readonly List<Entry> entries;

    PhysicsSnapshot(List<Entry> entries) => this.entries = entries;

    public int BodyCount => entries.Count;

    public static PhysicsSnapshot Take()
    {
        var list = new List<Entry>();
        foreach (var rb in Runtime.Current.Physics.Bodies)
        {
            var b = rb.body;
            if (b == null) continue;
            list.Add(new Entry(rb, b.Position, b.Orientation, b.Velocity, b.AngularVelocity, b.IsActive));
        }
        return new PhysicsSnapshot(list);
    }

    /// <summary>Puts the bodies back; the ones that have gone since are skipped. Returns how many were restored.</summary>
    public int Restore()
    {
        int n = 0;
        foreach (var e in entries)
        {
            var rb = e.body;
            if (rb.destroyed || rb.body == null) continue;
            var b = rb.body;
            b.Position = e.position;
            b.Orientation = e.orientation;
            b.Velocity = e.velocity;
            b.AngularVelocity = e.angular;
            rb.hasPending = false;
            rb.pendingLinear = rb.pendingAngular = rb.pendingSpin = JVector.Zero;
            rb.moveRequested = false;
            b.SetActivationState(e.active);
            // The transform follows the body, as after a step, so the next step does not read it as a teleport.
            var t = rb.transform;
            var rot = b.Orientation.N();
            t.rotation = rot;
            t.position = b.Position.N() - System.Numerics.Vector3.Transform(rb.centerOfMass * t.lossyScale, rot);
            rb.syncedVersion = t.version;
            rb.showingDrawnPose = false;
            // Nothing to draw between where it was and where it is now.
            rb.hasPoses = false;
            n++;
        }
        return n;
    }
}

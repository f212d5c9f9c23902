/*
 * Works out which colliders overlap a trigger or touch another collider, and tells the components
 * on both sides. TriggerTracker tests the overlaps itself, while CollisionTracker reads Jitter's
 * contacts; each keeps the last step's pairs under 64-bit keys and compares them with the new
 * ones. Both Step methods swap the new pairs into previous before reporting, so a Remove called
 * from a handler edits the new set. Dispatch calls the handlers at once, so component code runs in
 * the middle of a step and may change colliders and components.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TaigaEngine;

/// <summary>
/// Deliver handles CollisionEnter in its default branch, so a new kind needs its own case there.
/// </summary>
internal enum ContactReport { Enter, Stay, Exit, CollisionEnter }

/// <summary>
/// Trigger volumes stay out of the Jitter world: each step every collider of a rigid body is tested against every
/// trigger, first by bounding boxes, then by the exact overlap of the two shapes. Enter, stay and exit come from
/// comparing this step's pairs with the last step's.
/// </summary>
internal sealed class TriggerTracker
{
    readonly List<Collider> triggers = new();
    /// <summary>
    /// In each pair a is the trigger and b the collider of a rigid body; previous and prevKeys must
    /// hold the same pairs.
    /// </summary>
    List<(Collider a, Collider b, long key)> previous = new(), current = new();
    HashSet<long> prevKeys = new(), curKeys = new();
    readonly List<(Collider c, RigidBodyShape s, JVector pos, JQuaternion rot, JBoundingBox box)> candidates = new();
    readonly List<Collider> scratchTargets = new();

    public int Count => triggers.Count;

    public void Add(Collider c)
    {
        if (!triggers.Contains(c)) triggers.Add(c);
    }

    /// <summary>The collider left the world (disabled, destroyed or no longer a trigger): its pairs exit now.</summary>
    public void Remove(Collider c)
    {
        triggers.Remove(c);
        // Collected first, because previous can't be changed while it is being enumerated.
        List<(Collider a, Collider b, long key)>? gone = null;
        foreach (var p in previous)
            if (p.a == (object)c || p.b == (object)c) (gone ??= new()).Add(p);
        if (gone == null) return;
        foreach (var p in gone)
        {
            previous.Remove(p);
            prevKeys.Remove(p.key);
        }
        // Sent after the pairs are gone from previous, so a handler that calls back in finds the
        // lists already updated.
        foreach (var p in gone) Dispatch.Send(p.a, p.b, ContactReport.Exit, scratchTargets);
    }

    /// <summary>
    /// The smaller id fills the upper 32 bits, so both orders give one key: 3 and 7 make 3 · 2^32 +
    /// 7. The uint cast stops a negative id from spreading its sign into the upper half.
    /// </summary>
    static long Key(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    public void Step(IReadOnlyList<Rigidbody> bodies)
    {
        if (triggers.Count == 0 && previous.Count == 0) return;
        candidates.Clear();
        foreach (var rb in bodies)
            foreach (var c in rb.colliders)
            {
                if (!c.registered) continue;
                var s = c.QueryShape;
                if (s == null) continue;
                var pos = c.WorldCenter.J();
                var rot = c.transform.rotation.J();
                // Shape, pose and box are worked out once per collider here and reused for each
                // trigger below.
                s.CalculateBoundingBox(rot, pos, out var box);
                candidates.Add((c, s, pos, rot, box));
            }
        current.Clear();
        curKeys.Clear();
        foreach (var t in triggers)
        {
            var ts = t.QueryShape;
            if (ts == null) continue;
            var tpos = t.WorldCenter.J();
            var trot = t.transform.rotation.J();
            ts.CalculateBoundingBox(trot, tpos, out var tbox);
            foreach (var (c, s, pos, rot, box) in candidates)
            {
                // A trigger ignores itself and the other colliders of its own body; one without a
                // body has just the first test.
                if (c == (object)t || (t.attached != null && c.attached == (object)t.attached)) continue;
                if (!Overlaps(tbox, box)) continue;
                if (!NarrowPhase.Overlap(ts, s, trot, rot, tpos, pos)) continue;
                long key = Key(t, c);
                // Two triggers that are both candidates meet twice, once from each side; the key
                // lets the pair in once.
                if (curKeys.Add(key)) current.Add((t, c, key));
            }
        }
        var before = previous;
        var beforeKeys = prevKeys;
        // A copy, because handlers may call Remove, which edits the list that is about to become
        // previous.
        var now = current.ToArray();
        previous = current; current = before;
        prevKeys = curKeys; curKeys = beforeKeys;
        // prevKeys now holds this step's keys, so a pair missing from it has separated. Exits go
        // out before enters and stays.
        foreach (var p in before)
            if (!prevKeys.Contains(p.key)) Dispatch.Send(p.a, p.b, ContactReport.Exit, scratchTargets);
        foreach (var p in now)
        {
            // A report above may have switched one of the two off; its exit has gone out already.
            if (!p.a.registered || !p.b.registered || !prevKeys.Contains(p.key)) continue;
            // A pair overlapping in two steps and apart in the third gets Enter, Stay, Exit.
            Dispatch.Send(p.a, p.b, beforeKeys.Contains(p.key) ? ContactReport.Stay : ContactReport.Enter, scratchTargets);
        }
    }

    /// <summary>
    /// Boxes that just touch count as overlapping.
    /// </summary>
    static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}

/// <summary>Collision enter reports from the contacts Jitter keeps for each body.</summary>
internal sealed class CollisionTracker(PhysicsWorld owner)
{
    List<(Collider a, Collider b, long key)> previous = new(), current = new();
    HashSet<long> prevKeys = new(), curKeys = new();
    readonly List<Collider> scratchTargets = new();

    public void Remove(Collider c)
    {
        // Runs backwards so that RemoveAt doesn't shift entries still to be checked. No report is
        // sent; forgetting the pair means a later contact counts as new.
        for (int i = previous.Count - 1; i >= 0; i--)
            if (previous[i].a == (object)c || previous[i].b == (object)c)
            {
                prevKeys.Remove(previous[i].key);
                previous.RemoveAt(i);
            }
    }

    public void Step(IReadOnlyList<Rigidbody> bodies)
    {
        current.Clear();
        curKeys.Clear();
        foreach (var rb in bodies)
        {
            var b = rb.body;
            if (b == null) continue;
            foreach (var arb in b.Contacts)
            {
                ref var data = ref arb.Handle.Data;
                var ca = Owner(data.Key.Key1, arb.Body1);
                var cb = Owner(data.Key.Key2, arb.Body2);
                if (ca == null || cb == null) continue;
                long key = ca.id < cb.id ? ((long)ca.id << 32) | (uint)cb.id : ((long)cb.id << 32) | (uint)ca.id;
                // A contact between two listed bodies turns up under both, and several shapes may
                // share a collider; the key keeps one entry.
                if (curKeys.Add(key)) current.Add((ca, cb, key));
            }
        }
        (previous, current) = (current, previous);
        var beforeKeys = prevKeys;
        prevKeys = curKeys; curKeys = beforeKeys;
        if (previous.Count == 0) return;
        // A copy, since handlers may call Remove; the registered checks skip colliders that an
        // earlier handler switched off.
        foreach (var p in previous.ToArray())
            if (!beforeKeys.Contains(p.key) && p.a.registered && p.b.registered)
                Dispatch.Send(p.a, p.b, ContactReport.CollisionEnter, scratchTargets);
    }

    Collider? Owner(ulong shapeId, Jitter2.Dynamics.RigidBody body)
    {
        // Contacts carry shape ids, so the shape is looked up on the body and the world maps it to
        // its collider. If no shape matches, the body's Tag is used, and null makes Step skip the
        // contact.
        foreach (var s in body.Shapes)
            if (s.ShapeId == shapeId) return owner.ColliderOf(s);
        return body.Tag as Collider;
    }
}

internal static class Dispatch
{
    /// <summary>Tells the components of both objects (and of the bodies carrying them) about the other collider.</summary>
    public static void Send(Collider a, Collider b, ContactReport kind, List<Collider> _)
    {
        SendTo(a, b, kind);
        SendTo(b, a, kind);
    }

    static void SendTo(Collider self, Collider other, ContactReport kind)
    {
        if (self.owner == null) return;
        Deliver(self.owner, other, kind);
        var rb = self.attached;
        // The body's object is told too when it is a different one; the comparison prevents a
        // second delivery to the same object.
        if (rb != null && rb.owner != null && rb.owner != self.owner) Deliver(rb.owner, other, kind);
    }

    static void Deliver(SceneObject obj, Collider other, ContactReport kind)
    {
        var comps = obj.components;
        // Indexed, with Count read anew each time, because a handler may change the component list
        // and a foreach would then throw.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked before each call, as an earlier handler may have destroyed or disabled this
            // component or its object.
            if (c is Transform || c.destroyed || !c.enabled || !obj.activeInHierarchy_) continue;
            try
            {
                switch (kind)
                {
                    case ContactReport.Enter: c.OnTriggerEnter(other); break;
                    case ContactReport.Stay: c.OnTriggerStay(other); break;
                    case ContactReport.Exit: c.OnTriggerExit(other); break;
                    default: c.OnCollisionEnter(other); break;
                }
            }
            catch (Exception e)
            {
                // One failing handler is logged and the remaining components still get the report.
                Log.Exception(e, "Error in " + c);
            }
        }
    }
}

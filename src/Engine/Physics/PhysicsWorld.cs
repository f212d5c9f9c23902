/*
 * Keeps the engine's rigid bodies, colliders and joints in step with a Jitter2 world, and answers
 * ray casts against it. Registration and changes mostly just queue work: Flush attaches the
 * pending colliders, then rebuilds the shapes of the bodies marked dirty, and it runs at the start
 * of a step, a ray cast and a joint's making. Step carries moved transforms into the bodies, steps
 * the library, writes the results back and lets the trackers report. Transform version numbers
 * tell a script's move from the world's own writes. Between steps, ShowDrawnPoses may put blended
 * poses on the transforms, which ShowPhysicsPoses must undo before the next step.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TaigaEngine;

/// <summary>
/// The physics world of the running engine, on Jitter2: single-threaded and deterministic. Stepped once per fixed
/// step after components' physics moment: transforms moved by scripts teleport their bodies, gathered forces act,
/// the world steps, bodies move their transforms, then trigger and collision reports go out.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Null until something first needs it through the World property, and again after Dispose.
    /// Code that must not create a world by accident tests this field instead of the property.
    /// </summary>
    World? world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> pending = new();
    readonly List<Rigidbody> dirtyBodies = new();
    /// <summary>
    /// Maps the shape ids of rigid bodies to their colliders, since one body may carry shapes of
    /// several. Static shapes are not entered here; ColliderOf finds theirs through the body's Tag.
    /// </summary>
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly List<Joint> joints = new();
    // Pairs of jointed bodies that must not collide, counted per joint between them.
    internal readonly Dictionary<(RigidBody, RigidBody), int> noContact = new();
    readonly TriggerTracker triggers;
    readonly CollisionTracker collisions;
    Vector3 gravity = new(0, -9.81f, 0);
    int nextColliderId = 1;

    public PhysicsWorld()
    {
        triggers = new TriggerTracker();
        collisions = new CollisionTracker(this);
    }

    internal World World => world ??= CreateWorld();

    World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity.J(),
            AllowDeactivation = true,
        };
        w.BroadPhaseFilter = new HeightFieldFilter(w, this);
        return w;
    }

    public Vector3 Gravity
    {
        get => gravity;
        // The value is kept in the field too, so a world created later starts with it. Bodies are
        // woken because a sleeping one would not respond to the new gravity.
        set { gravity = value; if (world != null) world.Gravity = value.J(); foreach (var b in bodies) b.Wake(); }
    }

    public int BodyCount => bodies.Count;

    /// <summary>
    /// Why the physics stopped (a shape it refused, a step that failed); null while it runs. Once set, the world
    /// stands still until the next scene replaces this one, so a bad level ends with a message, not the game.
    /// </summary>
    public string? Failure { get; private set; }

    void Fail(Exception e, object what)
    {
        // The first failure is the one kept; later ones are often just its consequences and would
        // hide the cause.
        if (Failure != null) return;
        Failure = $"{what}: {e.Message}";
        Log.Error("The physics stopped: {0}", Failure);
    }

    /// <summary>A new scene starts with the physics running again.</summary>
    internal void ClearFailure() => Failure = null;
    public int TriggerCount => triggers.Count;

    internal void Dispose()
    {
        // Clearing each joint's world makes it report as not connected and turns a later Remove on
        // it into a no-op, instead of a call into a disposed world.
        foreach (var j in joints) { j.world = null; j.constraints.Clear(); }
        joints.Clear();
        noContact.Clear();
        world?.Dispose();
        world = null;
    }

    // ---- registration -------------------------------------------------------------------------------------

    internal void Add(Rigidbody rb)
    {
        if (rb.body != null) return;
        var b = World.CreateRigidBody();
        b.Tag = rb;
        rb.body = b;
        rb.world = this;
        // The index equals the body's place in the list; Remove renumbers the rest to keep that
        // true.
        rb.index = bodies.Count;
        bodies.Add(rb);
        rb.ApplySettings();
        PlaceBody(rb);
        b.SetMassInertia(rb.mass);
        // Colliders below may have been static or on a parent body.
        foreach (var c in rb.sceneObject.GetComponentsInChildren<Collider>())
            if (c.registered) MarkPending(c);
        MarkShapes(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.body == null) return;
        // Its joints go with it, before the body, so none is left holding a body that is gone.
        for (int i = joints.Count - 1; i >= 0; i--)
            if (i < joints.Count && (joints[i].bodyA == rb || joints[i].bodyB == rb)) Disconnect(joints[i]);
        foreach (var c in rb.colliders.ToArray())
        {
            UnmapShapes(c);
            c.attached = null;
            // Colliders that are still registered go back in the queue. By the next Flush this
            // body is null, so Attach no longer ties them to it and can make them static.
            if (c.registered) MarkPending(c);
        }
        rb.colliders.Clear();
        if (world != null && !world.IsDisposed) world.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
        for (int i = 0; i < bodies.Count; i++) bodies[i].index = i;
        dirtyBodies.Remove(rb);
        rb.index = -1;
    }

    internal void Add(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.id = nextColliderId++;
        // Registering builds nothing yet. The shape appears at the next Flush, so several changes
        // before then cost one build.
        MarkPending(c);
    }

    /// <summary>
    /// Unlike adding, removal takes effect at once: the collider leaves the queue, its body or
    /// static body, and both trackers.
    /// </summary>
    internal void Remove(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        pending.Remove(c);
        Detach(c);
        triggers.Remove(c);
        collisions.Remove(c);
    }

    internal void Refresh(Collider c) => MarkPending(c);

    void MarkPending(Collider c)
    {
        if (!pending.Contains(c)) pending.Add(c);
    }

    internal void MarkShapes(Rigidbody rb)
    {
        if (rb.body != null && !dirtyBodies.Contains(rb)) dirtyBodies.Add(rb);
    }

    /// <summary>
    /// Undoes whatever Attach set up. Each part is checked first, so it may be called on a collider
    /// that was not attached at all. A height field's proxy is taken out before the body it refers
    /// to, and a rigid body that loses a collider is marked for reshaping.
    /// </summary>
    void Detach(Collider c)
    {
        if (c.heightField != null)
        {
            if (world != null && !world.IsDisposed) world.DynamicTree.RemoveProxy(c.heightField);
            c.heightField = null;
        }
        if (c.staticBody != null)
        {
            if (world != null && !world.IsDisposed) world.Remove(c.staticBody);
            c.staticBody = null;
            staticColliders.Remove(c);
        }
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            MarkShapes(c.attached);
            c.attached = null;
        }
        UnmapShapes(c);
    }

    void UnmapShapes(Collider c)
    {
        if (shapeOwners.Count == 0) return;
        // The ids are gathered first and removed afterwards, so the dictionary is not changed
        // while it is walked.
        List<ulong>? gone = null;
        foreach (var (k, v) in shapeOwners)
            if (v == (object)c) (gone ??= new()).Add(k);
        if (gone != null) foreach (var k in gone) shapeOwners.Remove(k);
    }

    /// <summary>Builds what changed since the last call: colliders to attach, bodies to reshape.</summary>
    internal void Flush()
    {
        if (pending.Count > 0)
        {
            // Works on a copy and empties the queue first, so a collider marked again during the
            // loop waits for the next Flush instead of disturbing this one.
            var list = pending.ToArray();
            pending.Clear();
            foreach (var c in list)
            {
                // Whatever the physics library refuses stops the physics, not the caller (a ray cast, the frame).
                try { Attach(c); }
                catch (Exception e) when (e is not OutOfMemoryException) { Fail(e, c); }
            }
        }
        // Must come after the colliders: Attach marks the bodies it adds to or takes from, and
        // they are reshaped in this same call.
        if (dirtyBodies.Count > 0)
        {
            var list = dirtyBodies.ToArray();
            dirtyBodies.Clear();
            foreach (var rb in list)
            {
                try { BuildShapes(rb); }
                catch (Exception e) when (e is not OutOfMemoryException) { Fail(e, rb); }
            }
        }
    }

    void Attach(Collider c)
    {
        // Starting from a clean slate lets the same path serve a new collider, a changed one, and
        // one whose parent body came or went.
        Detach(c);
        if (!c.registered || !c.isActiveAndEnabled) return;
        var rb = c.CanBeDynamic ? c.GetComponentInParent<Rigidbody>() : null;
        // A Rigidbody without a simulated body cannot carry shapes, so its colliders are treated
        // as if it were not there.
        if (rb != null && rb.body == null) rb = null;
        c.attached = rb;
        if (rb != null)
        {
            rb.colliders.Add(c);
            MarkShapes(rb);
        }
        // A trigger gets no solid shape: it is tracked apart, and BuildShapes skips it although it
        // stays in its body's list.
        if (c.isTrigger)
        {
            triggers.Add(c);
            return;
        }
        triggers.Remove(c);
        if (rb == null) CreateStaticBody(c);
    }

    void CreateStaticBody(Collider c)
    {
        if (c is TerrainCollider terrain)
        {
            CreateHeightField(terrain);
            return;
        }
        var scale = Collider.Abs(c.transform.lossyScale);
        var shapes = c.CreateStaticShapes(scale).ToList();
        // With no shapes, no body is made and the collider does not join staticColliders, so Step
        // does not watch its transform.
        if (shapes.Count == 0) return;
        var b = World.CreateRigidBody();
        b.Tag = c;
        b.Friction = c.friction;
        b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Position = c.transform.position.J();
        b.Orientation = c.transform.rotation.J();
        c.staticBody = b;
        c.staticVersion = c.transform.version;
        staticColliders.Add(c);
    }

    /// <summary>
    /// Counts up from 2 to the power 62, giving each height field proxy its own id, far above ids
    /// counted up from small numbers.
    /// </summary>
    ulong nextHeightFieldId = 1UL << 62;

    void CreateHeightField(TerrainCollider c)
    {
        if (!c.TryGetGrid(out var heights, out int nx, out int nz, out float cell)) return;
        var b = World.CreateRigidBody();
        b.Tag = c;
        b.Friction = c.friction;
        b.MotionType = MotionType.Static;
        var scale = Collider.Abs(c.transform.lossyScale);
        var scaled = heights;
        // The Y scale is applied to a copy, so the array the collider handed over keeps its
        // unscaled heights; at a scale of 1 no copy is needed.
        if (scale.Y != 1f) { scaled = (float[])heights.Clone(); for (int i = 0; i < scaled.Length; i++) scaled[i] *= scale.Y; }
        var proxy = new HeightFieldProxy(c, b, scaled, nx, nz, cell * scale.X, c.transform.position.J(), nextHeightFieldId++);
        World.DynamicTree.AddProxy(proxy, false);
        c.heightField = proxy;
        c.staticBody = b;
        c.staticVersion = c.transform.version;
        staticColliders.Add(c);
    }

    /// <summary>
    /// Rebuilds all of a body's shapes from its collider list. The centre of mass is settled first
    /// because shape offsets are measured from it, and the body is placed last because that centre
    /// may have moved.
    /// </summary>
    void BuildShapes(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        foreach (var c in rb.colliders) UnmapShapes(c);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.transform;
        var rot = t.rotation;
        var inv = Quaternion.Inverse(rot);
        // The body's origin is its centre of mass: by default the volume-weighted middle of its solid colliders.
        if (!rb.CenterOfMassSet)
        {
            Vector3 sum = Vector3.Zero; float vol = 0;
            foreach (var c in rb.colliders)
            {
                if (c.isTrigger) continue;
                // The floor lets a flat collider of zero volume still count. Volumes 1 at x = 0
                // and 3 at x = 4 put the centre at x = 3.
                float v = MathF.Max(c.Volume(Collider.Abs(c.transform.lossyScale)), 1e-6f);
                sum += t.InverseTransformPoint(c.WorldCenter) * v;
                vol += v;
            }
            rb.SetAutoCenterOfMass(vol > 0 ? sum / vol : Vector3.Zero);
        }
        var com = t.TransformPoint(rb.centerOfMass);
        float friction = 0;
        int solid = 0;
        foreach (var c in rb.colliders)
        {
            if (c.isTrigger) continue;
            var shape = c.CreateShape(Collider.Abs(c.transform.lossyScale));
            if (shape == null) continue;
            // The collider's centre relative to the centre of mass, turned from world axes into
            // the body's own.
            var offset = Vector3.Transform(c.WorldCenter - com, inv);
            var turn = inv * c.transform.rotation;
            RigidBodyShape placed = shape;
            // A quaternion and its negative are the same turn, hence the absolute value. The limit
            // is about half a degree; below it, and with no offset, the shape is added unwrapped.
            bool turned = MathF.Abs(Quaternion.Dot(turn, Quaternion.Identity)) < 0.99999f;
            if (turned || offset.LengthSquared() > 1e-12f)
                placed = new TransformedShape(shape, offset.J(), JMatrix.CreateFromQuaternion(Quaternion.Normalize(turn).J()));
            b.AddShape(placed, MassInertiaUpdateMode.Preserve);
            // The id of the shape actually added is recorded, since that wrapper, not the inner
            // shape, is what a ray cast returns.
            shapeOwners[placed.ShapeId] = c;
            friction += c.friction;
            solid++;
        }
        // A body has one friction value, so it takes the plain average of its solid colliders: 0.2
        // and 0.6 give 0.4.
        if (solid > 0) b.Friction = friction / solid;
        // Comes after the shapes are added, because the inertia for the given mass is worked out
        // from them.
        if (!rb.isKinematic) b.SetMassInertia(rb.mass);
        PlaceBody(rb);
    }

    /// <summary>
    /// Moves the body to its transform. The body's position is the centre of mass, not the object's
    /// origin, and noting the version keeps Step from seeing a fresh teleport.
    /// </summary>
    static void PlaceBody(Rigidbody rb)
    {
        var t = rb.transform;
        rb.body!.Position = t.TransformPoint(rb.centerOfMass).J();
        rb.body.Orientation = t.rotation.J();
        rb.syncedVersion = t.version;
    }

    // ---- joints -------------------------------------------------------------------------------------------

    internal int JointCount => joints.Count;

    internal Joint Connect(Joint j, Vector3 anchor, Vector3 axis, float swing, float min, float max)
    {
        if (j.bodyA == j.bodyB) throw new ArgumentException("a joint needs two different bodies");
        // Written as a negated comparison so that a NaN axis fails too. One NaN or infinite
        // component makes the anchor's sum non-finite, so a single test covers all three.
        if (!(axis.LengthSquared() > 1e-12f) || !float.IsFinite(anchor.X + anchor.Y + anchor.Z))
            throw new ArgumentException("a joint needs a finite anchor and an axis");
        // Queued shape changes can shift a centre of mass and with it the body's position, so they
        // are settled before the joint is measured from the bodies.
        Flush();
        foreach (var rb in new[] { j.bodyA, j.bodyB })
        {
            if (rb.body == null || rb.world != this) throw new InvalidOperationException(rb.name + " is not in the physics: enable it before joining it");
            // A body a script just moved is joined where it now stands.
            if (rb.transform.version != rb.syncedVersion) PlaceBody(rb);
            rb.Wake();
        }
        j.Build(World, anchor, axis, swing, min, max);
        j.world = this;
        joints.Add(j);
        if (!j.collide)
        {
            var key = Pair(j.bodyA.body!, j.bodyB.body!);
            noContact[key] = noContact.GetValueOrDefault(key) + 1;
            // Contacts already made between them would keep pushing.
            foreach (var arbiter in j.bodyA.body!.Contacts.ToArray())
                if (arbiter.Body1 == j.bodyB.body || arbiter.Body2 == j.bodyB.body) World.Remove(arbiter);
        }
        return j;
    }

    internal void Disconnect(Joint j)
    {
        // A joint already let go, or belonging to another world, is left alone, so calling this
        // twice does not lower the noContact count twice.
        if (j.world != this) return;
        j.world = null;
        joints.Remove(j);
        if (world != null && !world.IsDisposed)
            foreach (var c in j.constraints)
                if (c.IsValid) world.Remove(c);
        j.constraints.Clear();
        if (!j.collide && j.bodyA.body != null && j.bodyB.body != null)
        {
            var key = Pair(j.bodyA.body, j.bodyB.body);
            // With two joints between the same bodies the count is 2; removing one leaves 1 and
            // the pair still does not collide. The entry goes with the last joint.
            if (noContact.TryGetValue(key, out int n) && n > 1) noContact[key] = n - 1;
            else noContact.Remove(key);
        }
        // A sleeping body that the joint was holding up would otherwise hang where it is.
        j.bodyA.Wake();
        j.bodyB.Wake();
    }

    /// <summary>
    /// Orders the two by id, so (a, b) and (b, a) give the same key.
    /// </summary>
    internal static (RigidBody, RigidBody) Pair(RigidBody a, RigidBody b) => a.RigidBodyId < b.RigidBodyId ? (a, b) : (b, a);

    internal bool MayCollide(RigidBody a, RigidBody b) => noContact.Count == 0 || !noContact.ContainsKey(Pair(a, b));

    // ---- stepping -----------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        Flush();
        if (Failure != null || (bodies.Count == 0 && triggers.Count == 0)) return;
        var w = World;
        // Scripts that moved a transform teleport its body.
        foreach (var rb in bodies)
        {
            if (rb.transform.version != rb.syncedVersion)
            {
                PlaceBody(rb);
                rb.Wake();
                // A teleport: nothing to draw in between.
                rb.hasPoses = false;
            }
            rb.ApplyPending();
        }
        foreach (var c in staticColliders)
        {
            if (c.transform.version == c.staticVersion || c.staticBody == null) continue;
            // A height field's proxy was built with its position, so a move needs a rebuild. It is
            // queued rather than done here, because attaching would change the list being walked;
            // the next Flush does it.
            if (c.heightField != null) { MarkPending(c); continue; }
            c.staticBody.Position = c.transform.position.J();
            c.staticBody.Orientation = c.transform.rotation.J();
            c.staticVersion = c.transform.version;
        }
        try { w.Step(dt, multiThread: false); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e, "a step");
            return;
        }
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.moveRequested)
            {
                rb.moveRequested = false;
                // A requested move lasts for one step; without this the body would coast on at the
                // velocity it had during it.
                b.Velocity = JVector.Zero;
            }
            if (!b.IsActive && rb.transform.version == rb.syncedVersion)
            {
                // Asleep: it stays where it is, drawn there too.
                rb.prevPos = rb.lastPos; rb.prevRot = rb.lastRot;
                continue;
            }
            var t = rb.transform;
            var rot = b.Orientation.N();
            t.rotation = rot;
            // The reverse of PlaceBody: with the centre of mass 0.5 above the origin, no turn and
            // a scale of 1, a body at height 2 puts the transform at 1.5.
            t.position = b.Position.N() - Vector3.Transform(rb.centerOfMass * t.lossyScale, rot);
            // Recorded after both writes, so the next step does not take the world's own update
            // for a script's move.
            rb.syncedVersion = t.version;
            KeepPose(rb);
        }
        // Reports go out once every body's transform has been written, so handlers see the
        // finished step.
        triggers.Step(bodies);
        collisions.Step(bodies);
    }

    /// <summary>Draw bodies between their last two physics poses (the window host turns it on).</summary>
    public bool interpolate;

    static void KeepPose(Rigidbody rb)
    {
        var t = rb.transform;
        if (t._parent != null) return;
        // Without an earlier pose, as after a teleport, both ends are set to the current one, so
        // nothing is drawn sliding in from the old place.
        rb.prevPos = rb.hasPoses ? rb.lastPos : t.localPosition;
        rb.prevRot = rb.hasPoses ? rb.lastRot : t.localRotation;
        rb.lastPos = t.localPosition;
        rb.lastRot = t.localRotation;
        rb.hasPoses = true;
    }

    /// <summary>
    /// Shows each moving body at <paramref name="alpha"/> of the way from its previous physics pose to its last,
    /// so motion is smooth whatever the frame rate. <see cref="ShowPhysicsPoses"/> puts the real poses back.
    /// </summary>
    internal void ShowDrawnPoses(float alpha)
    {
        if (!interpolate) return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var rb in bodies)
        {
            var t = rb.transform;
            // A version that differs from the synced one means a script has moved the object since
            // the step; drawing a blend would overwrite that move.
            if (!rb.hasPoses || rb.isKinematic || t._parent != null || t.version != rb.syncedVersion) continue;
            if (rb.prevPos == rb.lastPos && rb.prevRot == rb.lastRot) continue;
            // With alpha 0.25, a body that went from x = 2 to x = 4 is drawn at 2.5, so the
            // picture trails the physics by up to one step.
            t.SetLocalPoseExact(Vector3.Lerp(rb.prevPos, rb.lastPos, alpha), Quaternion.Slerp(rb.prevRot, rb.lastRot, alpha));
            rb.drawnVersion = t.version;
            rb.showingDrawnPose = true;
        }
    }

    /// <summary>Puts back the physics poses before the next step; a body a script moved meanwhile keeps the move.</summary>
    internal void ShowPhysicsPoses()
    {
        foreach (var rb in bodies)
        {
            if (!rb.showingDrawnPose) continue;
            rb.showingDrawnPose = false;
            var t = rb.transform;
            // Changed since it was drawn, so a script moved it. The synced version is left as it
            // was, and the next Step teleports the body to the new place.
            if (t.version != rb.drawnVersion) continue;
            t.SetLocalPoseExact(rb.lastPos, rb.lastRot);
            rb.syncedVersion = t.version;
        }
    }

    // ---- queries ------------------------------------------------------------------------------------------

    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        // Falls back to the Tag, which holds the collider on a static body. On a rigid body the
        // Tag is a Rigidbody, so an unmapped shape there gives null.
        if (shapeOwners.TryGetValue(shape.ShapeId, out var c)) return c;
        return shape.RigidBody?.Tag as Collider;
    }

    /// <summary>
    /// The settings of the ray being cast, read by RayPre. Keeping them in fields lets the filter
    /// delegates be made once and reused, but it also means one ray at a time.
    /// </summary>
    int rayMask;
    Rigidbody? rayIgnore;
    Collider? rayOnly;
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.RayCastFilterPost? rayPost;

    Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        HeightFieldProxy h => h.collider,
        RigidBodyShape s => ColliderOf(s),
        _ => null,
    };

    bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        if (c == null || c.isTrigger) return false;
        // When a single collider is asked for, the layer mask and the ignored body are not
        // consulted; triggers have already been refused above.
        if (rayOnly != null) return c == (object)rayOnly;
        if (rayIgnore != null && c.attached == (object)rayIgnore) return false;
        // The mask has one bit per layer: layer 3 is tested against 1 << 3, which is 8.
        return (rayMask & (1 << c.sceneObject.layer)) != 0;
    }

    // A ray that starts inside a shape reports distance 0 and no normal; like a surface seen from inside, it is skipped.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore, Collider? only = null)
    {
        hit = default;
        // The negated test refuses a NaN distance along with zero and negative ones.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        Flush();
        // Reads the field, so a ray cast where nothing has been built yet reports a miss without
        // creating a world.
        if (world == null) return false;
        var dir = Vector3.Normalize(direction);
        rayMask = layerMask; rayIgnore = ignore; rayOnly = only;
        rayPre ??= RayPre;
        rayPost ??= RayPost;
        // An unlimited ray is cut to ten million units, giving the tree a finite length to work
        // with.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = world.DynamicTree.RayCast(origin.J(), dir.J(), max, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        rayIgnore = null; rayOnly = null;
        if (!found || proxy == null) return false;
        var n = normal.N();
        hit.normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -dir;
        // The direction was normalised, so lambda is already a distance in world units, whatever
        // length the caller's vector had.
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.collider = ColliderOf(proxy);
        return hit.collider != null;
    }

    internal IReadOnlyList<Rigidbody> Bodies => bodies;
}

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TaigaEngine;

/// <summary>
/// Base of all colliders. A collider on an object with a rigid body (itself or a parent) shapes that body;
/// without one it is static. A trigger collider takes no part in contacts: it only reports enter, stay and exit.
/// </summary>
public abstract class Collider : Component, ICloneHook
{
    bool _isTrigger;
    float _friction = 0.6f;
    Vector3 _center;

    public bool isTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }
    /// <summary>Grip of the surface, 0 to 1.</summary>
    public float friction { get => _friction; set { _friction = Math.Clamp(value, 0f, 1f); Changed(); } }
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; Changed(); } }

    internal Rigidbody? attached;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal int staticVersion = -1;
    internal HeightFieldProxy? heightField;
    internal bool registered;
    internal int id;
    RigidBodyShape? queryShape;
    Vector3 queryScale;

    public Rigidbody? attachedRigidbody => attached;

    void ICloneHook.AfterClone(Component copy)
    {
        var c = (Collider)copy;
        c._isTrigger = _isTrigger; c._friction = _friction; c._center = _center;
        CopyShapeTo(c);
    }

    /// <summary>Copies the shape's own settings to a clone.</summary>
    protected virtual void CopyShapeTo(Collider copy) { }

    public override void OnEnable() => Runtime.Current.Physics.Add(this);
    public override void OnDisable() => Runtime.Current.Physics.Remove(this);

    /// <summary>Rebuilds the collider's shapes after a change of size or kind.</summary>
    protected void Changed()
    {
        queryShape = null;
        if (registered) Runtime.Current.Physics.Refresh(this);
    }

    /// <summary>The convex shape at the object's origin with the given scale (centre applied by the caller); null when empty.</summary>
    internal virtual RigidBodyShape? CreateShape(Vector3 scale) => null;

    /// <summary>Shapes for a static body placed at the object's pose; convex colliders give their one shape.</summary>
    internal virtual IEnumerable<RigidBodyShape> CreateStaticShapes(Vector3 scale)
    {
        var s = CreateShape(scale);
        if (s == null) yield break;
        var c = center * scale;
        yield return c == Vector3.Zero ? s : new TransformedShape(s, c.J());
    }

    /// <summary>Whether a rigid body on the object or a parent may carry this collider.</summary>
    internal virtual bool CanBeDynamic => true;

    /// <summary>How far from its centre, in metres, any place of the world may be: beyond, the physics loses all precision.</summary>
    public const float MaxExtent = 100_000f;

    /// <summary>
    /// Why the physics could not take this collider where it stands (a place or size that is not finite or reaches
    /// beyond <see cref="MaxExtent"/>, a hull without volume); null when it can. Scene loading refuses such data.
    /// </summary>
    public string? PhysicsProblem()
    {
        var scale = Abs(transform.lossyScale);
        var at = WorldCenter;
        if (!IsFinite(scale) || !IsFinite(at)) return "its place or scale is not a finite number";
        float far = MathF.Max(MathF.Abs(at.X), MathF.Max(MathF.Abs(at.Y), MathF.Abs(at.Z))) + Reach(scale);
        if (!(far <= MaxExtent))
            return $"it reaches {(float.IsFinite(far) ? far.ToString("G3", System.Globalization.CultureInfo.InvariantCulture) + " m" : "past any size")} from the world's centre, beyond the limit of {MaxExtent:0} m";
        return ShapeProblem(scale);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The farthest a point of the shape lies from its centre (the scale applied); NaN or infinity when unknown.</summary>
    internal virtual float Reach(Vector3 scale) => 0f;

    /// <summary>A fault of the shape itself that the physics would stop on; null when there is none.</summary>
    internal virtual string? ShapeProblem(Vector3 scale) => null;

    /// <summary>Volume for the automatic centre of mass.</summary>
    internal virtual float Volume(Vector3 scale) => 1f;

    /// <summary>The shape used for trigger overlap tests, at <see cref="WorldCenter"/> with the object's rotation.</summary>
    internal RigidBodyShape? QueryShape
    {
        get
        {
            var s = Abs(transform.lossyScale);
            if (queryShape == null || s != queryScale)
            {
                queryScale = s;
                queryShape = CreateShape(s);
            }
            return queryShape;
        }
    }

    internal Vector3 WorldCenter => transform.TransformPoint(center);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The closest point of the collider's surface along a ray; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance) =>
        Runtime.Current.Physics.Raycast(origin, direction, out hit, maxDistance, LayerMask.Everything, null, this);
}

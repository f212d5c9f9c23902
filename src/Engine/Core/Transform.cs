/*
 * Keeps the scene's parent and child links and turns local poses into world ones. The local
 * position, rotation and scale are the stored truth; world values are worked out from them and the
 * parent chain on each read, with only the world matrix cached. World setters convert back to
 * local values and go through the local properties, which call Invalidate to mark this transform
 * and its descendants stale and to raise their version. SetParent changes the links on both sides
 * and moves the object in or out of the scene's root list.
 */
using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world is left-handed:
/// X right, Y up, Z forward; a positive yaw turns to the right.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// A write to these three fields must be followed by Invalidate, or this transform and its
    /// descendants keep serving an old world matrix.
    /// </summary>
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Paired with the parent's children list: SetParent updates both, and changing one alone would
    /// leave walks up and down the tree disagreeing.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> children = new();
    // World matrix cache, invalidated down the hierarchy on any change.
    Matrix4x4 _world;
    bool _worldValid;
    /// <summary>Counts changes; renderers and physics compare it to notice moves.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;
    /// <summary>
    /// A root is looked up in its scene's root list instead, and gives 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent != null ? _parent.children.IndexOf(this) : sceneObject.scene?.roots.IndexOf(sceneObject) ?? 0;

    /// <summary>
    /// Does nothing for a root. The index is clamped after the removal: among three siblings two
    /// remain, so int.MaxValue becomes 2 and the transform goes last.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Invalidate(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Invalidate(); } }

    /// <summary>Sets position and rotation as given, bit for bit (no normalising): for putting a saved pose back.</summary>
    internal void SetLocalPoseExact(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        Invalidate();
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!_worldValid)
            {
                // Vectors are rows here, so the leftmost matrix applies first: scale, then
                // rotation, then translation, then the parent's world matrix. Another order would
                // scale or turn the offset as well.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent != null ? local * _parent.localToWorldMatrix : local;
                _worldValid = true;
            }
            return _world;
        }
    }

    /// <summary>
    /// Inverted anew on each read, not cached. A matrix without an inverse, such as one with a zero
    /// scale on an axis, gives the identity.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent != null ? Vector3.Transform(value, _parent.worldToLocalMatrix) : value;
    }

    public Quaternion rotation
    {
        // Composed from quaternions, not taken from the matrix, so scale cannot distort it. The
        // setter solves world = parent * local for local, hence the inverse on the left.
        get => _parent != null ? Quaternion.Normalize(_parent.rotation * _localRotation) : _localRotation;
        set => localRotation = _parent != null ? Quaternion.Inverse(_parent.rotation) * value : value;
    }

    /// <summary>Euler angles of the world rotation (the parent's rotation after the local one, as the matrices compose).</summary>
    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation: local (1, 3, 1) under a parent of 2 gives (2,
    /// 6, 2). With rotated parents of uneven scale it is only an approximation, as the matrix then
    /// holds shear.
    /// </summary>
    public Vector3 lossyScale => _parent != null ? _localScale * _parent.lossyScale : _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathX.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so the length is kept; TransformPoint also applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    /// <summary>
    /// A local move turns with the object but is not scaled, so its length is in world units either
    /// way.
    /// </summary>
    public void Translate(Vector3 d, bool world = false) => position += world ? d : TransformDirection(d);

    /// <summary>Rotates by Euler degrees about the local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // q * r applies r first: about world axes q comes after, about the object's own axes before.
        if (world) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = Quaternion.Normalize(_localRotation * q);
    }

    /// <summary>
    /// Swings the position about the point and turns the object by the same angle. At (0, 0, 1), 90
    /// degrees about Y through the origin leads to (1, 0, 0). The axis may have any length but
    /// zero, which would normalise to NaN.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathX.Deg2Rad * degrees);
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Closer than a millionth of a unit there is no usable direction, so the rotation stays as
        // it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// With worldPositionStays the local values are recomputed to hold the world pose; without it
    /// they are kept, and the object moves along with its new parent's space.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // The walk starts at the new parent itself, so self-parenting is refused too. A loop in
        // the chain would make root and the world matrix run without end.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot be parented under itself");
        // Read while the old parent is still linked; after the relink these would give the pose
        // under the new one.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var so = sceneObject;
        // Only parentless objects belong in the scene's root list, so the object leaves whichever
        // list held it.
        if (_parent != null) _parent.children.Remove(this);
        else so.scene_?.RemoveRoot(so);
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            so.scene_ = newParent.sceneObject.scene_;
            so.ReassignScene(so.scene_);
        }
        else
        {
            // A detached object stays in its own scene; one without a scene joins the active one.
            so.scene_ ??= Runtime.Current.ActiveScene;
            so.scene_?.AddRoot(so);
        }
        // The local values are unchanged but now mean another world pose, and without
        // worldPositionStays no setter below would clear the cache.
        Invalidate();
        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Undoes the product in lossyScale: world scale 6 under a parent of 2 becomes local 3.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        so.RefreshActive();
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world value is used as it is, keeping
    /// infinity and NaN out of localScale.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Goes down one level of direct children per name, as in "Body/Wheel". The first sibling with
    /// the name is taken and there is no turning back, so a later namesake is not searched.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.sceneObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform itself, so t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    void Invalidate()
    {
        version++;
        // A stale transform with children still goes on, because their version must rise for this
        // change too, even if their matrices are already stale.
        if (!_worldValid && children.Count == 0) return;
        _worldValid = false;
        foreach (var c in children) c.Invalidate();
    }
}

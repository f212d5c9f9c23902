/*
 * Supplies the physics with a box whose full side lengths, reach and volume all come from size
 * times scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TaigaEngine;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    public Vector3 size { get => _size; set { _size = value; Changed(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var s = _size * scale;
        // A flat or negative side gives no shape, so the static body gets none either.
        if (s.X <= 1e-5f || s.Y <= 1e-5f || s.Z <= 1e-5f) return null;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    /// <summary>
    /// Half the diagonal: sides 2, 2, 1 give 3 / 2 = 1.5.
    /// </summary>
    internal override float Reach(Vector3 scale) => (_size * scale).Length() / 2;

    internal override float Volume(Vector3 scale) { var s = _size * scale; return s.X * s.Y * s.Z; }

    protected override void CopyShapeTo(Collider copy) => ((BoxCollider)copy)._size = _size;
}

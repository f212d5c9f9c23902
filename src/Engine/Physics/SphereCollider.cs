/*
 * Turns a local radius and the object's scale into a Jitter sphere; shape, reach and volume all
 * use ScaledRadius, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TaigaEngine;

/// <summary>A sphere around <see cref="Collider.center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    public float radius { get => _radius; set { _radius = value; Changed(); } }

    internal float ScaledRadius(Vector3 scale) => _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        // A radius of 0.00001 or less, negative included, yields no shape.
        return r <= 1e-5f ? null : new SphereShape(r);
    }

    internal override float Reach(Vector3 scale) => ScaledRadius(scale);

    /// <summary>
    /// 4.18879 is 4π/3: radius 0.5 at scale (1, 2, 1) gives r = 1.
    /// </summary>
    internal override float Volume(Vector3 scale) { float r = ScaledRadius(scale); return 4.18879f * r * r * r; }

    protected override void CopyShapeTo(Collider copy) => ((SphereCollider)copy)._radius = _radius;
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TaigaEngine;

/// <summary>A capsule of total <see cref="height"/> (caps included) along local X (0), Y (1) or Z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;
    public float radius { get => _radius; set { _radius = value; Changed(); } }
    public float height { get => _height; set { _height = value; Changed(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); Changed(); } }

    /// <summary>The radius and the whole height (caps included) as the physics has them, under the given scale.</summary>
    public (float radius, float height) Scaled(Vector3 scale)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        return (_radius * across, _height * along);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var (r, whole) = Scaled(scale);
        if (r <= 1e-5f) return null;
        float length = MathF.Max(0f, whole - 2f * r);
        var cap = new CapsuleShape(r, length);
        if (_direction == 1) return cap;
        // The shape's own axis is Y; turn it onto the chosen axis.
        var turn = _direction == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2) : JMatrix.CreateRotationX(MathF.PI / 2);
        return new TransformedShape(cap, JVector.Zero, turn);
    }

    internal override float Reach(Vector3 scale) =>
        (MathF.Abs(_radius) + MathF.Abs(_height)) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

    internal override float Volume(Vector3 scale) => _radius * _radius * _height * 3.1416f * scale.Y;

    protected override void CopyShapeTo(Collider copy)
    {
        var c = (CapsuleCollider)copy;
        c._radius = _radius; c._height = _height; c._direction = _direction;
    }
}

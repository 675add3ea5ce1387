/*
 * Gives a ball collider its world bounds and its simulation shape, both worked out from the same
 * local centre and radius, so the two scaling formulas must change together.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Parkline.Platform.Physics;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    /// <summary>
    /// Setting an equal value returns early, so MarkChanged runs only on a real change.
    /// </summary>
    public Vector3 center { get => _center; set { if (_center == value) return; _center = value; MarkChanged(); } }
    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; MarkChanged(); } }

    internal override Bounds ComputeBounds(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Scale comes before rotation because the centre lies along the object's own axes.
        var c = position + Vector3.Transform(_center * scale, rotation);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; signs drop out.
        float r = MathF.Abs(_radius) * MaxAbs(scale);
        return new Bounds(c, new Vector3(2f * r));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = _center * scale;
        // A ball is the same however it is turned.
        turn = Quaternion.Identity;
        // MinExtent is the floor when radius or scale is zero.
        return new SphereShape(MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), MinExtent));
    }
}

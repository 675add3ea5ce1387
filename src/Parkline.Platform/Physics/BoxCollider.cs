/*
 * Describes a box to the physics world as world-space bounds and as a library shape with an
 * offset, both computed from the same scaled centre and size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Parkline.Platform.Physics;

/// <summary>A box of <see cref="size"/> (full edge lengths) around <see cref="center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { if (_center == value) return; _center = value; MarkChanged(); } }
    public Vector3 size { get => _size; set { if (_size == value) return; _size = value; MarkChanged(); } }

    internal override Bounds ComputeBounds(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var c = position + Vector3.Transform(_center * scale, rotation);
        // A turned box needs a larger upright one: a unit cube turned 45° about y spans about 1.41
        // in x and z.
        var half = RotatedExtents(Abs(_size * scale) * 0.5f, rotation);
        return new Bounds(c, half * 2f);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = _center * scale;
        turn = Quaternion.Identity;
        // Abs keeps edges positive under a mirrored scale.
        var s = Vector3.Max(Abs(_size * scale), new Vector3(MinExtent));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/*
 * Turns a radius, a total height and an axis into world bounds and a library capsule. Both go
 * through Measure, so they agree on the scaled radius and the straight part between the cap
 * centres. Setting a value that differs from the current one marks the collider for a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Parkline.Platform.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> along <see cref="direction"/>
/// (0 x, 1 y, 2 z) around <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 center { get => _center; set { if (_center == value) return; _center = value; MarkChanged(); } }
    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; MarkChanged(); } }
    public float height { get => _height; set { if (_height == value) return; _height = value; MarkChanged(); } }

    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule runs along x (0), y (1) or z (2)");
            if (_direction == value) return;
            _direction = value;
            MarkChanged();
        }
    }

    Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    void Measure(Vector3 scale, out float r, out float halfSegment)
    {
        var s = Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // Uneven scale cannot flatten the round cross-section, so the larger sideways factor wins.
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = MathF.Max(MathF.Abs(_radius) * across, MinExtent);
        // Height includes the caps, so one radius comes off each half: height 2 and radius 0.5
        // leave 0.5. A height below the diameter clamps to 0, which makes a sphere.
        halfSegment = MathF.Max(MathF.Abs(_height) * along * 0.5f - r, 0f);
    }

    internal override Bounds ComputeBounds(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Measure(scale, out float r, out float half);
        var c = position + Vector3.Transform(_center * scale, rotation);
        // The segment's reach along each world axis; adding the radius on every side then covers
        // the caps at any rotation.
        var axis = Abs(Vector3.Transform(Axis, rotation)) * half;
        return new Bounds(c, (axis + new Vector3(r)) * 2f);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        Measure(scale, out float r, out float half);
        offset = _center * scale;
        // The library's capsule runs along local y.
        turn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The library's length leaves out the caps, hence twice the half segment and not the
        // height.
        return new CapsuleShape(r, 2f * half);
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Parkline.Platform.Physics;

/// <summary>
/// A static triangle surface (ground, ramps) in the object's frame. Always static, even under a rigid body. Faces are
/// one-sided in the physics library, so every triangle is wound to face upward whichever way it was authored.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _triangles = Array.Empty<int>();

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); MarkChanged(); } }

    /// <summary>Call after editing the arrays in place.</summary>
    public void Refresh() => MarkChanged();

    internal override Bounds ComputeBounds(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_vertices.Length == 0) return new Bounds(position, Vector3.Zero);
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var v in _vertices)
        {
            var w = position + Vector3.Transform(v * scale, rotation);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return Bounds.FromMinMax(lo, hi);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = Vector3.Zero;
        turn = Quaternion.Identity;
        return null;
    }
}

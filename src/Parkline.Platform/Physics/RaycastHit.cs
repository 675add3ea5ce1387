using System.Numerics;

namespace Parkline.Platform.Physics;

/// <summary>What a ray cast found: the nearest surface along the ray.</summary>
public struct RaycastHit
{
    public Vector3 point { get; set; }
    public Vector3 normal { get; set; }
    public float distance { get; set; }
    public Collider collider { get; set; }
    public RigidBody? rigidbody { get; set; }
    public readonly Transform transform => collider.transform;
}

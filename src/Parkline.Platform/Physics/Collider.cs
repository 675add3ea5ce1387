using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Parkline.Platform.Physics;

/// <summary>
/// A collision shape on a scene object; a trigger reports overlaps instead of pushing back. The shape belongs to the
/// rigid body on its object or nearest parent; with none it is static. Sizes are scaled by the transform's lossy scale.
/// </summary>
public abstract class Collider : Component
{
    bool _enabled = true;
    bool _isTrigger;

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; MarkLiveChanged(); }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkChanged(); }
    }

    /// <summary>The body whose shape this collider is part of: the one on its object or nearest parent.</summary>
    public RigidBody? attachedRigidbody => Owner is null ? null : gameObject.GetComponentInParent<RigidBody>();

    /// <summary>World-space box around the collider at its transform's current pose.</summary>
    public Bounds bounds => ComputeBounds(transform.position, transform.rotation, transform.lossyScale);

    /// <summary>Order of first registration with the world; reports and overlap sets are sorted by it.</summary>
    internal int Id = -1;

    /// <summary>Per-world bookkeeping (shapes, overlap sets); owned by <see cref="PhysicsWorld"/>.</summary>
    internal PhysicsWorld.ColliderState? State;

    internal bool IsLive => _enabled && Owner is { IsDestroyed: false, activeInHierarchy: true };

    /// <summary>Counts changes of the shape's own values (size, centre, mesh); turning on or off leaves it.</summary>
    internal int ShapeVersion;

    internal override void OnLiveStateChanged() => MarkLiveChanged();

    /// <summary>Tells the world to rebuild this collider at the next step (shape, size or state changed).</summary>
    protected void MarkChanged()
    {
        ShapeVersion++;
        MarkLiveChanged();
    }

    void MarkLiveChanged()
    {
        var scene = Owner?.Scene;
        if (scene is null || scene.IsUnloaded) return;
        if (!IsLive && scene.PhysicsIfCreated is null) return;
        scene.Physics.OnColliderChanged(this);
    }

    internal abstract Bounds ComputeBounds(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>
    /// The convex shape in the collider's own frame, scaled; <paramref name="offset"/> and <paramref name="turn"/> place
    /// it inside that frame (centre, axis). Null for shapes that are not a single convex piece.
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion turn);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Half extents of a box of half size <paramref name="half"/> turned by <paramref name="rot"/>.</summary>
    internal static Vector3 RotatedExtents(Vector3 half, Quaternion rot)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>Shapes smaller than this are grown to it: the physics library rejects sizes of zero.</summary>
    internal const float MinExtent = 1e-4f;
}

/// <summary>
/// What a collision report carries: the other collider and its object. A value, so that a contact that starts in play
/// costs no allocation; a handler that keeps one keeps a copy.
/// </summary>
public readonly struct Collision(Collider collider, System.Numerics.Vector3 relativeVelocity)
{
    public Collider collider { get; } = collider;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public RigidBody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to the receiver's at the moment the contact began.</summary>
    public System.Numerics.Vector3 relativeVelocity { get; } = relativeVelocity;
}

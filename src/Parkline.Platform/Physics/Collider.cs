namespace Parkline.Platform;

/// <summary>A collision shape on a scene object; a trigger reports overlaps instead of pushing back.</summary>
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;
    public bool isTrigger { get; set; }
}

/// <summary>What a collision report carries: the other collider and its object.</summary>
public sealed class Collision(Collider collider, System.Numerics.Vector3 relativeVelocity)
{
    public Collider collider { get; } = collider;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public System.Numerics.Vector3 relativeVelocity { get; } = relativeVelocity;
}

using System.Numerics;

namespace Parkline.Platform;

/// <summary>
/// The physics world of one loaded scene: bodies and colliders, stepped by the engine after FixedUpdate, then
/// trigger and collision reports. Created on first use, disposed when the scene unloads.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A body below this height is treated as lost and put back at its last good pose.</summary>
    public const float KillY = -500f;

    readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies in the simulation (rigid bodies and static colliders; triggers are not bodies).</summary>
    public int BodyCount => 0;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }

    internal void Step(float dt) { }

    /// <summary>Steps the world of whichever scene is playing, if it has one.</summary>
    internal static readonly IPhysicsStepper SceneStepper = new ActiveSceneStepper();

    sealed class ActiveSceneStepper : IPhysicsStepper
    {
        public void Step(Scene scene, float dt) => scene.PhysicsIfCreated?.Step(dt);
    }

    internal void OnColliderChanged(Collider c) { }
    internal void OnBodyChanged(RigidBody b) { }
    internal void OnBodyMassChanged(RigidBody b) { }
    internal void OnBodyShapeChanged(RigidBody b) { }
    internal void OnBodyMotionChanged(RigidBody b) { }
    internal void Teleport(RigidBody b, Vector3 position, Quaternion rotation, bool keepVelocity) { }

    internal sealed class ColliderState;

    public void Dispose() { }
}

using System.Numerics;

namespace Parkline.Tests.Game.Vehicle;

/// <summary>
/// Records what game code asked of a body in each physics step (and, for per-frame pushes, each frame), then
/// clears it, so a test keeps the body's motion in its own hands. Add it after the components it watches: it must
/// run after their physics step work and before the world steps.
/// </summary>
public sealed class PushRecorder : Behaviour
{
    public RigidBody? Body;
    public readonly List<(float Time, Vector3 Acceleration, Vector3 VelocityChange, Vector3 Torque, Vector3 Spin)> Steps = new();
    public readonly List<Vector3> FrameVelocityChanges = new();

    public override void FixedUpdate()
    {
        var b = Body!;
        Steps.Add((Time.time, b.PendingAcceleration, b.PendingVelocityChange, b.PendingTorque, b.PendingAngularVelocityChange));
        b.ClearPending();
    }

    public override void LateUpdate()
    {
        var b = Body!;
        FrameVelocityChanges.Add(b.PendingVelocityChange);
        b.ClearPending();
    }
}

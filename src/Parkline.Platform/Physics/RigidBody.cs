using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Parkline.Platform.Physics;

/// <summary>
/// A simulated body on a scene object. Its simulation pose drives the object's transform after every physics step
/// (blended between steps when <see cref="interpolation"/> asks for it); the colliders on the object and its children
/// form its shape. Kinematic bodies follow their transform and push dynamic ones at the speed they were moved.
/// </summary>
public sealed class RigidBody : Behaviour
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    bool _useGravity = true;
    bool _isKinematic;

    // Velocities while the body is not in the world (before its first step, or disabled).
    Vector3 _velocity, _angularVelocity;

    // What game code asked for since the last step, in world space; resolved with the step's length.
    internal Vector3 PendingForce, PendingImpulse, PendingAcceleration, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingAngularImpulse, PendingAngularAcceleration, PendingAngularVelocityChange;
    internal bool HasPending;

    // Kinematic targets (MovePosition / MoveRotation) and teleports, applied at the next step.
    internal Vector3? MoveTargetPosition;
    internal Quaternion? MoveTargetRotation;
    internal bool TeleportPending;
    internal bool WakePending;

    /// <summary>The library's body while this one is in the world.</summary>
    internal JBody? Body;
    internal PhysicsWorld? World;

    /// <summary>Pose of the object's origin at the previous and latest step, for the drawn blend.</summary>
    internal Vector3 PrevPosition, SimPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, SimRotation = Quaternion.Identity;

    /// <summary>The pose last written to the transform: a different one means game code moved the object.</summary>
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;

    /// <summary>The centre of mass in use (local), whether set or derived from the colliders.</summary>
    internal Vector3 ActiveCenterOfMass;

    internal bool DirtyQueued;
    internal bool FirstStep;
    internal bool LostLogged;

    /// <summary>Last pose of the library's body that passed the sanity checks (centre of mass, rotation).</summary>
    internal Vector3 GoodPosition;
    internal Quaternion GoodRotation = Quaternion.Identity;

    internal bool IsLive => enabled && Owner is { IsDestroyed: false, activeInHierarchy: true };

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be a positive number");
            if (_mass == value) return;
            _mass = value;
            World?.OnBodyMassChanged(this);
        }
    }

    /// <summary>Linear drag per second: each step the velocity is multiplied by 1 − drag·dt.</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular drag per second, applied like <see cref="drag"/> to the spin.</summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    /// <summary>
    /// Centre of mass in the object's frame (metres along its axes, not scaled). Derived from the colliders' volumes
    /// until set.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMassSet || Body is not null ? ActiveCenterOfMass : _centerOfMass;
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            if (ActiveCenterOfMass == value) return;
            World?.OnBodyShapeChanged(this);
        }
    }

    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 SetCenterOfMass => _centerOfMass;

    /// <summary>Resets <see cref="centerOfMass"/> to the one derived from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        World?.OnBodyShapeChanged(this);
    }

    public Vector3 worldCenterOfMass => position + Vector3.Transform(centerOfMass, rotation);

    public RigidbodyInterpolation interpolation { get; set; }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>), not by forces.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.OnBodyMotionChanged(this);
        }
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 velocity
    {
        get => Body is null ? _velocity : Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null) Body.Velocity = value;
        }
    }

    /// <summary>Spin in rad/s about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value;
        }
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
    internal void StoreVelocities(Vector3 v, Vector3 w) { _velocity = v; _angularVelocity = w; }

    /// <summary>Simulation position of the object's origin (not the blended drawn pose). Setting it teleports.</summary>
    public Vector3 position
    {
        get => Body is null ? transform.position : SimPosition;
        set
        {
            if (Body is null) { transform.position = value; return; }
            World!.Teleport(this, value, SimRotation, keepVelocity: true);
        }
    }

    /// <summary>Simulation rotation of the object (not the blended drawn pose). Setting it teleports.</summary>
    public Quaternion rotation
    {
        get => Body is null ? transform.rotation : SimRotation;
        set
        {
            if (Body is null) { transform.rotation = value; return; }
            World!.Teleport(this, SimPosition, value, keepVelocity: true);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
        }
        HasPending = true;
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, rotation), mode);

    /// <summary>A force at a world point: pushes the centre of mass and spins the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        // The mass-free modes at a point mean the same push for any mass: scale them to a force or an impulse.
        switch (mode)
        {
            case ForceMode.Acceleration: force *= _mass; mode = ForceMode.Force; break;
            case ForceMode.VelocityChange: force *= _mass; mode = ForceMode.Impulse; break;
        }
        AddForce(force, mode);
        var torque = Vector3.Cross(worldPoint - worldCenterOfMass, force);
        if (mode == ForceMode.Force) PendingTorque += torque;
        else PendingAngularImpulse += torque;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
        }
        HasPending = true;
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, rotation), mode);

    internal void ClearPending()
    {
        PendingForce = PendingImpulse = PendingAcceleration = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularImpulse = PendingAngularAcceleration = PendingAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }

    /// <summary>Velocity of the body's material at a world point (centre-of-mass velocity plus spin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Moves the body to a position by the next step: a kinematic body drives there and pushes what it meets.</summary>
    public void MovePosition(Vector3 target)
    {
        if (Body is null || !_isKinematic) { position = target; return; }
        MoveTargetPosition = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (Body is null || !_isKinematic) { rotation = target; return; }
        MoveTargetRotation = target;
    }

    /// <summary>Teleports the body and its object, with no velocity left over.</summary>
    public void ResetPose(Vector3 newPosition, Quaternion newRotation)
    {
        ClearPending();
        MoveTargetPosition = null;
        MoveTargetRotation = null;
        _velocity = _angularVelocity = Vector3.Zero;
        if (Body is null)
        {
            transform.SetPositionAndRotation(newPosition, newRotation);
            return;
        }
        World!.Teleport(this, newPosition, newRotation, keepVelocity: false);
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp()
    {
        WakePending = true;
        Body?.SetActivationState(true);
    }

    internal override void OnLiveStateChanged()
    {
        base.OnLiveStateChanged();
        var scene = Owner?.Scene;
        if (scene is null || scene.IsUnloaded) return;
        if (!IsLive && scene.PhysicsIfCreated is null) return;
        scene.Physics.OnBodyChanged(this);
    }
}

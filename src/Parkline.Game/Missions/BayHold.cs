using System.Numerics;

namespace Parkline.Game.Missions;

/// <summary>
/// The one rule every bay holds a vehicle by: bus stops, final bays, berths, the hotel's entrance bay and its final
/// spot. A bay's trigger says the vehicle is inside; the hold then runs only while the vehicle also stands nearly
/// still and faces the bay's way. A vehicle passing through at speed, or parked across or against the bay, fills
/// nothing; one reversed into the bay facing its way counts, as does any length of vehicle or a boat moored
/// properly. The moment the vehicle moves off or turns away the hold starts again from empty.
/// </summary>
public static class BayHold
{
    /// <summary>Below walking pace, m/s along the ground: anything faster is passing the bay, not stopping in it.</summary>
    public const float MaxSpeed = 1f;

    /// <summary>Degrees the vehicle's heading may stray from the bay's, either side.</summary>
    public const float MaxHeadingOff = 25f;

    static readonly float MinAlignment = MathF.Cos(MaxHeadingOff * MathF.PI / 180f);

    /// <summary>
    /// The vehicle a collider reporting to a bay belongs to: the rigid body that carries it. A collider that no body
    /// carries is no vehicle, and no bay holds it.
    /// </summary>
    public static RigidBody? VehicleOf(Collider collider) => collider.attachedRigidbody;

    /// <summary>
    /// True while <paramref name="vehicle"/> stands nearly still and faces within <see cref="MaxHeadingOff"/> of the
    /// bay's forward. Only the speed along the ground counts, so a boat rising and falling on the waves is still.
    /// </summary>
    public static bool Settled(Transform bay, RigidBody? vehicle)
    {
        if (vehicle is null) return false;
        var v = vehicle.velocity;
        if (v.X * v.X + v.Z * v.Z > MaxSpeed * MaxSpeed) return false;
        return Alignment(bay.forward, Vector3.Transform(Vector3.UnitZ, vehicle.rotation)) >= MinAlignment;
    }

    /// <summary>
    /// One frame of a hold that is not yet full: the fill grows by <paramref name="deltaTime"/> while the vehicle is
    /// settled and goes back to empty when it is not. True when it grew.
    /// </summary>
    public static bool Step(Image image, Transform bay, RigidBody? vehicle, float deltaTime)
    {
        if (Settled(bay, vehicle))
        {
            image.fillAmount += deltaTime;
            return true;
        }
        image.fillAmount = 0f;
        return false;
    }

    /// <summary>The cosine of the angle between two headings seen from above; 1 when they agree, -1 when opposed.</summary>
    static float Alignment(Vector3 a, Vector3 b)
    {
        float la = MathF.Sqrt(a.X * a.X + a.Z * a.Z), lb = MathF.Sqrt(b.X * b.X + b.Z * b.Z);
        // A heading pointing straight up or down (a vehicle on its nose) faces no way along the ground.
        if (la < 1e-4f || lb < 1e-4f) return -1f;
        return (a.X * b.X + a.Z * b.Z) / (la * lb);
    }
}

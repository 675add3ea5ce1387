using System.Numerics;
using Parkline.Game.Play;

namespace Parkline.Game.Missions;

/// <summary>What a take measured: how far the vehicle's centre stood from the bay's, and how far it was turned from the bay's way.</summary>
public readonly record struct ParkingFigures(float OffsetCm, float AngleDegrees);

/// <summary>One bay taken in this run, as the completion dialog lists it.</summary>
public readonly record struct BayTake(string Title, ParkingFigures Figures, ParkingGrade Grade)
{
    public int Stars => Grade.Stars(Figures.OffsetCm, Figures.AngleDegrees);
}

/// <summary>
/// Sits on a bay and measures how well the vehicle stands at the moment the bay takes it, before anything snaps it
/// into place, and hands the figures to the level's scorecard. The bay's centre is its own position (where its
/// markings are centred); its way is its forward. A vehicle reversed in and facing the bay's way is aligned.
/// </summary>
public sealed class BayPrecision : Behaviour
{
    /// <summary>The bay's name on the completion dialog.</summary>
    public string title = "Bay";
    /// <summary>The limits for two and three stars, chosen for the bay's size.</summary>
    public ParkingGrade grade = ParkingGrade.Kerb(3.4f);

    /// <summary>
    /// The bay on <paramref name="bay"/>'s object has just taken <paramref name="vehicle"/>: measure it and put it on
    /// the scorecard. A bay without a precision mark, a level without a scorecard or a take without a vehicle records
    /// nothing; the take itself goes on as ever.
    /// </summary>
    public static void Report(Component bay, RigidBody? vehicle)
    {
        if (vehicle is null) return;
        var mark = bay.gameObject.GetComponent<BayPrecision>();
        if (mark is null) return;
        var card = bay.gameObject.Scene?.FindObjectOfType<LevelScorecard>();
        card?.BayTaken(mark, new BayTake(mark.title, Measure(bay.transform, vehicle), mark.grade));
    }

    /// <summary>The figures of <paramref name="vehicle"/> standing in the bay at <paramref name="bay"/>, along the ground.</summary>
    public static ParkingFigures Measure(Transform bay, RigidBody vehicle)
    {
        var centre = CentreOf(vehicle);
        var at = bay.position;
        float dx = centre.X - at.X, dz = centre.Z - at.Z;
        float offsetCm = MathF.Sqrt(dx * dx + dz * dz) * 100f;

        var a = bay.forward;
        var b = Vector3.Transform(Vector3.UnitZ, vehicle.rotation);
        // The turn between the two headings seen from above, 0 to 180°; the sign (left or right) does not matter.
        float dot = a.X * b.X + a.Z * b.Z, cross = a.X * b.Z - a.Z * b.X;
        float angle = MathF.Abs(MathF.Atan2(cross, dot)) * (180f / MathF.PI);
        return new ParkingFigures(offsetCm, angle);
    }

    /// <summary>
    /// The middle of the vehicle's footprint: the centre of the box its body carries, which for a bus sits a little
    /// behind the origin between the axles. A body without a box is measured at its origin.
    /// </summary>
    public static Vector3 CentreOf(RigidBody vehicle)
    {
        var box = vehicle.gameObject.GetComponent<BoxCollider>();
        var local = box is null ? Vector3.Zero : box.center;
        return vehicle.position + Vector3.Transform(local, vehicle.rotation);
    }
}

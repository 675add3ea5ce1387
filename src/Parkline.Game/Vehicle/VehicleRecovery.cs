using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// The vehicle's RESET. It remembers where the vehicle last stood safely (upright on all four wheels, on ground that
/// does not move, clear of everything but that ground) and puts it back there when righting it where it is would
/// not help: it has no ground under it (it has fallen out of the world) or it is stuck against something. Anywhere
/// else RESET rights it where it is, as it always has.
/// </summary>
public sealed class VehicleRecovery : Behaviour
{
    /// <summary>Game seconds between two looks at whether the vehicle stands somewhere safe.</summary>
    public const float SampleInterval = 0.5f;
    /// <summary>How many safe places are kept, newest first: eight seconds of driving.</summary>
    public const int Slots = 16;
    /// <summary>Room kept round the body (m): a place with anything closer is not clear.</summary>
    public const float Clearance = 0.3f;
    /// <summary>A stuck vehicle goes back at least this far (m), so it does not land against what stopped it.</summary>
    public const float StuckMoveBack = 3f;
    // The checked box starts this far above the body's underside (m): kerbs and the ground itself do not count.
    const float UnderbodyGap = 0.25f;
    const float UprightCos = 0.9f;
    // A little above where it stood, so the wheels settle onto the ground rather than start in it.
    const float PlaceLift = 0.15f;

    readonly Vector3[] _positions = new Vector3[Slots];
    readonly Quaternion[] _rotations = new Quaternion[Slots];
    readonly List<Collider> _overlaps = new();
    int _newest = -1;
    int _count;
    bool _haveFirst;
    Vector3 _firstPosition;
    Quaternion _firstRotation;
    float _sinceSample = SampleInterval;
    WheeledVehicle? _vehicle;

    /// <summary>Safe places kept so far.</summary>
    public int SafePlaces => _count;

    /// <summary>The newest safe place, if there is one.</summary>
    public bool TryLastSafePlace(out Vector3 position, out Quaternion rotation)
    {
        if (_count == 0) { position = default; rotation = Quaternion.Identity; return false; }
        position = _positions[_newest];
        rotation = _rotations[_newest];
        return true;
    }

    WheeledVehicle Vehicle => _vehicle ??= GetComponent<WheeledVehicle>()
        ?? throw new MissingSceneObjectException($"'{name}' has no vehicle to recover");

    public override void FixedUpdate()
    {
        _sinceSample += Time.fixedDeltaTime;
        if (_sinceSample < SampleInterval) return;
        _sinceSample = 0f;
        var vehicle = Vehicle;
        if (!vehicle.isActiveAndEnabled || vehicle.Body.isKinematic) return;
        if (!StandsSafely(vehicle)) return;
        var body = vehicle.Body;
        Remember(body.position, body.rotation);
    }

    bool StandsSafely(WheeledVehicle vehicle)
    {
        if (vehicle.GroundedWheels < Parkline.Platform.Vehicles.VehicleTuning.WheelCount) return false;
        foreach (var w in vehicle.Wheels)
            if (w.Ground is null || w.Ground.attachedRigidbody is not null) return false;
        var body = vehicle.Body;
        if (Vector3.Transform(Vector3.UnitY, body.rotation).Y < UprightCos) return false;
        return IsClear(body.position, body.rotation);
    }

    void Remember(Vector3 position, Quaternion rotation)
    {
        if (!_haveFirst)
        {
            _haveFirst = true;
            _firstPosition = position;
            _firstRotation = rotation;
        }
        _newest = (_newest + 1) % Slots;
        _positions[_newest] = position;
        _rotations[_newest] = rotation;
        if (_count < Slots) _count++;
    }

    /// <summary>
    /// Whether the vehicle's body, set at <paramref name="position"/> turned by <paramref name="rotation"/>, keeps
    /// its clearance from every solid thing but itself (from just above its underside up).
    /// </summary>
    public bool IsClear(Vector3 position, Quaternion rotation)
    {
        var vehicle = Vehicle;
        var t = vehicle.tuning;
        float bottom = t.BodyBottom + UnderbodyGap;
        var half = new Vector3(t.Width / 2f + Clearance, (t.BodyBottom + t.Height - bottom) / 2f, t.Length / 2f + Clearance);
        var centre = position + Vector3.Transform(new Vector3(0f, bottom + half.Y, t.BodyCenterZ), rotation);
        _overlaps.Clear();
        return Scene.Physics.OverlapBox(centre, half, rotation, _overlaps, vehicle.Body) == 0;
    }

    /// <summary>
    /// RESET: rights the vehicle where it is if there is ground under it and room there; otherwise puts it at the
    /// newest safe place that is clear now (for a stuck vehicle, one a little way back), or where it first stood.
    /// A vehicle held still by the game (parked, its driver out) is only righted where it is.
    /// </summary>
    public void ResetVehicle()
    {
        var vehicle = Vehicle;
        var body = vehicle.Body;
        bool grounded = vehicle.FindResetPose(out var here, out var upright);
        if (body.isKinematic || (grounded && IsClear(here, upright)))
        {
            vehicle.PlaceAt(here, upright);
            return;
        }

        var now = body.position;
        for (int k = 0; k < _count; k++)
        {
            int i = (_newest - k + Slots) % Slots;
            var at = _positions[i];
            if (grounded && Vector2.Distance(Flat(at), Flat(now)) < StuckMoveBack) continue;
            if (!IsClear(at, _rotations[i])) continue;
            Recover(vehicle, at, _rotations[i]);
            return;
        }
        if (_haveFirst) Recover(vehicle, _firstPosition, _firstRotation);
        else vehicle.PlaceAt(here, upright);
    }

    void Recover(WheeledVehicle vehicle, Vector3 at, Quaternion rotation)
    {
        Debug.Log($"{name}: put back at its last safe place ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0})");
        vehicle.PlaceAt(at + new Vector3(0f, PlaceLift, 0f), rotation);
        // Whatever comes next, it starts from here: the places on the way to the trouble are not offered again.
        _count = 0;
        _sinceSample = 0f;
        Remember(at, rotation);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

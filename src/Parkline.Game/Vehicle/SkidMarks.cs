using System.Numerics;
using Parkline.Game.Effects;

namespace Parkline.Game.Vehicle;

/// <summary>
/// Lays tyre marks behind each wheel that skids: locked under hard braking, spinning up, or sliding sideways, at more
/// than walking pace.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    public const float MinSpeed = 3f;
    /// <summary>Length of one strip of mark, metres.</summary>
    public const float Segment = 0.45f;
    /// <summary>Brake pressure that counts as a hard stop.</summary>
    public const float HardBrake = 0.8f;

    readonly Vector3[] _last = new Vector3[VehicleTuning.WheelCount];
    readonly bool[] _marking = new bool[VehicleTuning.WheelCount];
    WheeledVehicle? _vehicle;
    TyreMarks? _marks;

    public override void Start()
    {
        _vehicle = GetComponent<WheeledVehicle>();
        _marks = FindObjectOfType<TyreMarks>();
    }

    public override void OnDisable() => Array.Clear(_marking);

    /// <summary>The wheel leaves rubber on the road.</summary>
    public static bool Skids(in WheelState w, float speed, float brake) =>
        w.IsGrounded && MathF.Abs(speed) > MinSpeed
        && (w.IsSliding || w.ForwardSlip < -0.3f || MathF.Abs(w.SidewaysSlip) > 1.5f || brake >= HardBrake);

    public override void Update()
    {
        if (_vehicle is not { enabled: true } v || _marks is null || Time.deltaTime <= 0f) return;
        float width = v.tuning.WheelWidth * 0.9f;
        for (int i = 0; i < VehicleTuning.WheelCount; i++)
        {
            var w = v.GetWheel(i);
            if (!Skids(w, v.ForwardSpeed, v.brakeInput))
            {
                _marking[i] = false;
                continue;
            }
            if (!_marking[i])
            {
                _last[i] = w.ContactPoint;
                _marking[i] = true;
                continue;
            }
            if (Vector3.DistanceSquared(w.ContactPoint, _last[i]) < Segment * Segment) continue;
            _marks.Lay(_last[i], w.ContactPoint, w.ContactNormal, width);
            _last[i] = w.ContactPoint;
        }
    }
}

using System.Numerics;

namespace Parkline.Platform.Vehicles;

/// <summary>What one wheel did in the last physics step, for sounds, smoke and skid marks.</summary>
public struct WheelState
{
    public bool IsGrounded;
    /// <summary>Suspension compression in metres (0 fully extended).</summary>
    public float Compression;
    /// <summary>Compression as a fraction of the suspension travel, 0..1 (more when bottomed out).</summary>
    public float CompressionFraction;
    /// <summary>Load on the tyre, N.</summary>
    public float Load;
    /// <summary>Slip ratio along the tyre: positive spinning up, −1 locked.</summary>
    public float ForwardSlip;
    /// <summary>Sideways sliding speed of the contact patch, m/s.</summary>
    public float SidewaysSlip;
    /// <summary>The tyre force reached its grip limit this step.</summary>
    public bool IsSliding;
    /// <summary>Spin in rad/s (positive rolling forwards) and the accumulated spin angle in radians.</summary>
    public float Spin;
    public float SpinAngle;
    /// <summary>Steering angle of this wheel in degrees (positive turns right).</summary>
    public float SteerAngle;
    public Vector3 ContactPoint;
    public Vector3 ContactNormal;
    /// <summary>The collider under the wheel, or null in the air.</summary>
    public Collider? Ground;
}

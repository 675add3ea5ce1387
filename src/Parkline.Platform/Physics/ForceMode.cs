namespace Parkline.Platform.Physics;

/// <summary>How a force passed to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one physics step (uses the mass).</summary>
    Force,
    /// <summary>m/s², applied over one physics step (ignores the mass).</summary>
    Acceleration,
    /// <summary>N·s, applied at once (uses the mass).</summary>
    Impulse,
    /// <summary>m/s, applied at once (ignores the mass).</summary>
    VelocityChange,
}

/// <summary>Whether the drawn pose of a body is blended between physics steps.</summary>
public enum RigidbodyInterpolation { None, Interpolate }

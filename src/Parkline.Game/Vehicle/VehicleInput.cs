using Parkline.Platform;

namespace Parkline.Game.Vehicle;

/// <summary>The driving controls' link to the driven vehicle.</summary>
public sealed class VehicleInput : Behaviour
{
    /// <summary>Tilt steering is on; kept for the run, cleared by the control options of the pause dialog.</summary>
    public static bool istilt;

    /// <summary>Steering from the on-screen controls: -1 full left, 1 full right.</summary>
    public float MySteerInput;

    /// <summary>Steering from a button or the wheel; it takes over from tilt.</summary>
    public void SetSteerInput(float steer)
    {
        istilt = false;
        MySteerInput = steer;
    }
}

using Parkline.Platform;

namespace Parkline.Game.Vehicle;

/// <summary>The driving controls' link to the driven vehicle.</summary>
public sealed class VehicleInput : Behaviour
{
    /// <summary>Tilt steering is on; kept for the run, cleared by the control options of the pause dialog.</summary>
    public static bool istilt;
}

using Parkline.Platform;

namespace Parkline.Game.Missions;

/// <summary>The final bay of a bus route.</summary>
public sealed class FinalPositionScript : Behaviour
{
    /// <summary>Passengers counted at the final bay; kept for the run.</summary>
    public static int PassengerCount;
}

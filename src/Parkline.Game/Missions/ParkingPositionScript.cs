using Parkline.Platform;

namespace Parkline.Game.Missions;

/// <summary>A parking bay where a passenger boards.</summary>
public sealed class ParkingPositionScript : Behaviour
{
    /// <summary>Passengers counted aboard; kept for the run.</summary>
    public static int PassengerCount;
}

using Parkline.Platform;

namespace Parkline.Game.Missions;

/// <summary>A zone where traffic halts.</summary>
public sealed class TrafficStop : Behaviour
{
    /// <summary>The traffic car entered last; kept for the run.</summary>
    public static SceneObject? TrafficCar;
}

using Parkline.Platform;

namespace Parkline.Game.Vehicle;

/// <summary>Chooses the boat of a boat level.</summary>
public sealed class BoatManager : Behaviour
{
    /// <summary>The boat switched on last; kept for the run.</summary>
    public static SceneObject? SelectedBoat;
}

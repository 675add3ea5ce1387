namespace Parkline.Game.State;

/// <summary>
/// The tags and the object name that every vehicle carries: the lower body answers to "Player", the cabin to
/// "sitcar", and the level's vehicles wait under "Cars". Components name them through these.
/// </summary>
public static class SceneTags
{
    public const string Player = "Player";
    public const string VehicleCabin = "sitcar";
    public const string Cars = "Cars";
}

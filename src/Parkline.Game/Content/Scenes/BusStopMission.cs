using Parkline.Game.Content.Prefabs;
using Parkline.Platform;

namespace Parkline.Game.Content.Scenes;

/// <summary>Level 1: the first bay, the passenger, the final bay.</summary>
public static class BusStopMission
{
    public static void Build(Scene scene, LevelShellParts shell)
    {
    }
}

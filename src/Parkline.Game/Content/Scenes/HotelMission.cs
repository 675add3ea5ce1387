using Parkline.Game.Content.Prefabs;
using Parkline.Platform;

namespace Parkline.Game.Content.Scenes;

/// <summary>Level 4: the entrance bay, the valet, the keys, the final spot.</summary>
public static class HotelMission
{
    public static void Build(Scene scene, LevelShellParts shell)
    {
    }
}

using Parkline.Game.Content.Prefabs;
using Parkline.Platform;

namespace Parkline.Game.Content.Scenes;

/// <summary>Level 5: traffic on its paths, the stop zones, the stop button, the fine.</summary>
public static class TrafficMission
{
    public static void Build(Scene scene, LevelShellParts shell)
    {
    }
}

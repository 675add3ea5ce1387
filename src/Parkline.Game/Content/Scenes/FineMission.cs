using Parkline.Game.Content.Prefabs;
using Parkline.Platform;

namespace Parkline.Game.Content.Scenes;

/// <summary>Level 3: out of the bus, the walk to the police post, the fine and the dance.</summary>
public static class FineMission
{
    public static void Build(Scene scene, LevelShellParts shell)
    {
    }
}

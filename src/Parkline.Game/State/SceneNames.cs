namespace Parkline.Game.State;

/// <summary>Scenes that are loaded by name. Levels are named by <see cref="PrefKeys.LevelScene"/>.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string ModeSelection = "ModeSelection";
    public const string LevelSelection = "LevelSelection";
    public const string LevelPicker = "LevelPicker";
    public const string EnvironmentSelection = "Environment Selection";
    public const string BusSelection = "BusSelection";
}

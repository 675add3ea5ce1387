using Parkline.Platform;

namespace Parkline.Game.Content;

/// <summary>The build list: every scene of the game with its build index (the order here).</summary>
public static class GameBuild
{
    public static void Register(SceneLoader loader)
    {
        loader.Register("MainMenu", Scenes.MainMenuScene.Build);
        Scenes.Levels.Register(loader);
    }
}

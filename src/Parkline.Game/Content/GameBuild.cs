using Parkline.Game.Content.Prefabs;
using Parkline.Game.State;

namespace Parkline.Game.Content;

/// <summary>The build list: every scene of the game with its build index (the order here).</summary>
public static class GameBuild
{
    public static void Register(SceneLoader loader) => Register(loader, LevelShellOptions.Default);

    /// <summary>The build list with the levels' shells built as <paramref name="levels"/> says (rigs leave the vehicles out).</summary>
    public static void Register(SceneLoader loader, LevelShellOptions levels)
    {
        GameScriptSteps.Register();
        GameControls.Register(loader.Engine.Bindings);
        GamePictures.Register(loader.Engine.Pictures);
        Audio.GameSounds.Register(loader.Engine.Sounds);
        Menus.SettingTexts.Register();
        // A scene the build does not hold, and one that fails to build, lead back to the main menu.
        loader.FallbackScene = SceneNames.MainMenu;
        loader.Register(SceneNames.MainMenu, Scenes.MainMenuScene.Build);
        loader.Register(SceneNames.ModeSelection, Scenes.ModeSelectionScene.Build);
        loader.Register(SceneNames.LevelSelection, Scenes.LevelSelectionScene.Build);
        loader.Register(SceneNames.LevelPicker, Scenes.LevelPickerScene.Build);
        loader.Register(SceneNames.EnvironmentSelection, Scenes.EnvironmentSelectionScene.Build);
        loader.Register(SceneNames.BusSelection, Scenes.BusSelectionScene.Build);
        Levels.LevelCatalogue.Register(loader, levels);
        // A proving ground for vehicles and boats, reached with --scene only.
        loader.Register(Scenes.TestTrackScene.Name, Scenes.TestTrackScene.Build);
        loader.MarkRecorded(Scenes.TestTrackScene.Name);
        // The five vehicles side by side, reached with --scene only.
        loader.Register(Scenes.LineupScene.Name, Scenes.LineupScene.Build);
        Play.RunSettings.Register();
        Play.ReplayLibrary.Attach(loader.Engine);
    }
}

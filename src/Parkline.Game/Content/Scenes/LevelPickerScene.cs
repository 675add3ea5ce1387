using Parkline.Game.Content.Prefabs;
using Parkline.Game.Menus;

namespace Parkline.Game.Content.Scenes;

/// <summary>The secondary level picker: the levels of the stored mode, locked as on the level map, leading on to the environment picker.</summary>
public static class LevelPickerScene
{
    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Screen(scene, GamePictures.LevelMap, "PICK A LEVEL", silenceWhenMusicOff: true);
        var script = scene.Create("LevelPicker").AddComponent<LevelSelectionScriptScroll>();
        MenuKit.LevelGrid(scene, canvas.transform, script, nameof(LevelSelectionScriptScroll.LevelButtonClicked));
        MenuKit.LevelLocks(scene, canvas.transform);
        MenuKit.BackButton(scene, canvas.transform, script, nameof(LevelSelectionScriptScroll.BackButtonClicked));
        MenuKit.Loading(scene, canvas.transform);
    }
}

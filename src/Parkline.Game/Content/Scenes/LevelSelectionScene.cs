/*
 * Lays out the level map around one LevelSelectionScript, which receives the clicks of the level
 * grid, SELECT and the back button. The script also gets the mode label, created empty.
 */
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Menus;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Scenes;

/// <summary>The level map: ten level buttons, each under a lock overlay that the map lifts for unlocked levels.</summary>
public static class LevelSelectionScene
{
    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Screen(scene, GamePictures.LevelMap, "SELECT LEVEL");
        var script = scene.Create("LevelSelection").AddComponent<LevelSelectionScript>();
        script.modeText = TextOf(Label(scene, "ModeText", canvas.transform, "", 24f).Place(TopCenter, V(0, 104), V(900, 36)));
        MenuKit.LevelGrid(scene, canvas.transform, script, nameof(LevelSelectionScript.LevelButtonClicked));

        RecordsKit.LevelMap(scene, canvas.transform, BusSelectionScene.VehicleTitles());
        // The locks go in after the grid because later children of the canvas draw over earlier
        // ones; built first, they would lie under the level buttons. The loading part comes last
        // for the same reason.
        MenuKit.LevelLocks(scene, canvas.transform);

        MenuKit.BackButton(scene, canvas.transform, script, nameof(LevelSelectionScript.BackButtonClicked));
        Button(scene, "SelectButton", canvas.transform, "SELECT", script, nameof(LevelSelectionScript.SelectButtonClicked), GoFill)
            .Place(BottomRight, V(-24, -24), V(220, 76)).Keys("Choose the level", "Return", "Pad.A");
        MenuKit.Loading(scene, canvas.transform);
    }
}

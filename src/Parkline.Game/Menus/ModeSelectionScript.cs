using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Game.Menus;

/// <summary>The mode choice: free mode, time trial or arcade, then on to the level map.</summary>
public sealed class ModeSelectionScript : Behaviour
{
    public void FreeModeClicked() => ChooseMode(Scene, 1);
    public void TimeTrialModeClicked() => ChooseMode(Scene, 2);
    public void ArcadeModeClicked() => ChooseMode(Scene, 3);

    /// <summary>Stores the mode and goes on to the level map; the main menu's mode buttons come here too.</summary>
    internal static void ChooseMode(Scene scene, int mode)
    {
        scene.Engine.Prefs.SetInt(PrefKeys.SelectedMode, mode);
        scene.Engine.Scenes.LoadScene(SceneNames.LevelSelection);
        SceneSounds.Click(scene);
    }

    public void backbuttonclicked()
    {
        SceneSounds.Click(Scene);
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Platform;

namespace Parkline.Game.Menus;

/// <summary>The mode choice: free mode, time trial or arcade, then on to the level map.</summary>
public sealed class ModeSelectionScript : Behaviour
{
    public void FreeModeClicked() => ChooseMode(1);
    public void TimeTrialModeClicked() => ChooseMode(2);
    public void ArcadeModeClicked() => ChooseMode(3);

    void ChooseMode(int mode)
    {
        PlayerPrefs.SetInt(PrefKeys.SelectedMode, mode);
        SceneManager.LoadScene(SceneNames.LevelSelection);
        SceneSounds.Click(Scene);
    }

    public void backbuttonclicked()
    {
        SceneSounds.Click(Scene);
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

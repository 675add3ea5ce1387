using Parkline.Game.State;

namespace Parkline.Game.Menus;

/// <summary>The environment picker: remembers the environment the levels are lit in and goes on to the garage, silently.</summary>
public sealed class EnvironmentHandler : Behaviour
{
    public void EnvironmentButtonClicked(int index)
    {
        GameConstants.enviormentNo = index;
        GameConstants.environmentPicked = true;
        SceneManager.LoadScene(SceneNames.BusSelection);
    }

    public void BackButtonClicked() => SceneManager.LoadScene(SceneNames.MainMenu);
}

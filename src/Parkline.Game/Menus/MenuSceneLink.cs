using Parkline.Game.Play;

namespace Parkline.Game.Menus;

/// <summary>A menu button that opens another menu screen, with the click and no advert.</summary>
public sealed class MenuSceneLink : Behaviour
{
    public string targetScene = "";

    public void OpenSceneClicked()
    {
        SceneSounds.Click(Scene);
        SceneManager.LoadScene(targetScene);
    }
}

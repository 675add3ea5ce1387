using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Platform;

namespace Parkline.Game.Menus;

/// <summary>The secondary level picker: its levels lead to the environment picker rather than the garage.</summary>
public sealed class LevelSelectionScriptScroll : Behaviour
{
    public override void Start() => Time.timeScale = 1f;

    public void LevelButtonClicked(int position)
    {
        SceneSounds.Click(Scene);
        PlayerPrefs.SetInt(PrefKeys.CurrentLevel, position + 1);
        LoadingIndicator.Show(Scene);
        SceneManager.LoadScene(SceneNames.EnvironmentSelection);
    }

    public void BackButtonClicked()
    {
        SceneSounds.Click(Scene);
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>The completion dialog: on to the next level, or home.</summary>
public sealed class GameCompleteScript : Behaviour
{
    /// <summary>The last level of the catalogue: after it, the main menu.</summary>
    public static int LastLevel => Content.Levels.LevelCatalogue.All.Length;

    public void NextButtonClicked()
    {
        SceneSounds.Click(Scene);
        Time.timeScale = 1f;
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
        int next = StoredProgress.NextLevel(StoredProgress.Level(PlayerPrefs, Debug, PrefKeys.CurrentLevelOf(mode), 1));
        PlayerPrefs.SetInt(PrefKeys.CurrentLevelOf(mode), next);
        SceneManager.LoadScene(next > LastLevel ? "MainMenu" : PrefKeys.LevelScene(next));
    }

    public void HomeButtonClicked()
    {
        SceneSounds.Click(Scene);
        Time.timeScale = 1f;
        Ads.ShowInterstitialIfReady();
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

/*
 * Handles the failure dialog's two buttons; each ends the freeze from GameplayScript.showfail,
 * which set the time scale to 0, and then loads a scene.
 */
using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>The failure dialog: try the level again, or home.</summary>
public sealed class GameFailScript : Behaviour
{
    public Transform? cars;

    public void RestartButtonClicked()
    {
        Time.timeScale = 1f;
        SceneSounds.Click(Scene);
        // Loading the running level again lets GameplayScript.Start reset its static flags and the
        // clock.
        SceneManager.LoadScene(SceneManager.CurrentBuildIndex);
    }

    public void HomeButtonClicked()
    {
        SceneSounds.Click(Scene);
        Time.timeScale = 1f;
        Ads.ShowInterstitialIfReady();
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

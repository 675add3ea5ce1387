using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Game.Menus;

/// <summary>
/// The secondary level picker: its levels lead to the environment picker rather than the garage. The levels of the
/// stored mode are locked as on the level map, and the level picked here is the one the garage then starts.
/// </summary>
public sealed class LevelSelectionScriptScroll : Behaviour
{
    int _unlocked = 1;

    public override void Start()
    {
        Time.timeScale = 1f;
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
        _unlocked = PlayerPrefs.GetInt(PrefKeys.TotalLevels(mode), 1);
        var locks = FindRequired(LevelSelectionScript.LocksObject).transform;
        for (int i = 0; i < LevelSelectionScript.LevelCount; i++) locks.GetChild(i).gameObject.SetActive(i >= _unlocked);
    }

    /// <summary>A locked level is refused: its lock covers the button, and the handler stores and loads nothing for it.</summary>
    public void LevelButtonClicked(int position)
    {
        if (position < 0 || position >= _unlocked || position >= LevelSelectionScript.LevelCount) return;
        SceneSounds.Click(Scene);
        PlayerPrefs.SetInt(PrefKeys.CurrentLevel, position + 1);
        // The garage starts the level stored for the mode: the one picked here.
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
        PlayerPrefs.SetInt(PrefKeys.CurrentLevelOf(mode), position + 1);
        LoadingIndicator.Show(Scene);
        SceneManager.LoadScene(SceneNames.EnvironmentSelection);
    }

    public void BackButtonClicked()
    {
        SceneSounds.Click(Scene);
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Game.Menus;

/// <summary>
/// The level map: a button for each level, each covered by its lock until the level is unlocked in the current mode.
/// The highest unlocked level is chosen until a level button chooses another.
/// </summary>
public sealed class LevelSelectionScript : Behaviour
{
    /// <summary>How many levels the map shows: every level of the catalogue.</summary>
    public static int LevelCount => Content.Levels.LevelCatalogue.All.Length;
    public const string LocksObject = "Locks";

    public SceneObject[] locks = [];
    public int selectedLevel;

    /// <summary>Says which mode the map is in and how it plays; set by the scene.</summary>
    public Text? modeText;

    static readonly string[] ModeTexts =
    [
        "FREE MODE  \u2014  the mission against the level's clock",
        "FREE MODE  \u2014  the mission against the level's clock",
        "TIME TRIAL  \u2014  a second, tighter clock counts down",
        "ARCADE  \u2014  the tighter clock, plus checkpoint gates",
    ];

    public override void Start()
    {
        SceneSounds.ApplyMusicSetting(Scene, PlayerPrefs.GetInt(PrefKeys.Music, 0));
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
        Time.timeScale = 1f;
        // The main road plays each level in its own light.
        GameConstants.environmentPicked = false;
        locks = new SceneObject[LevelCount];
        int count = StoredProgress.Level(PlayerPrefs, Debug, PrefKeys.TotalLevels(mode), 1);
        selectedLevel = count - 1;
        PlayerPrefs.SetInt(PrefKeys.CurrentLevelOf(mode), selectedLevel + 1);
        var parent = FindRequired(LocksObject).transform;
        for (int i = 0; i < LevelCount; i++) locks[i] = parent.GetChild(i).gameObject;
        for (int i = 0; i < LevelCount; i++) locks[i].SetActive(true);
        for (int i = 0; i < count && i < LevelCount; i++) locks[i].SetActive(false);
        if (modeText is not null) modeText.text = ModeTexts[mode is >= 1 and <= 3 ? mode : 0];
        // Keys start on the level the map has chosen.
        if (Scene.Find("Level" + Math.Clamp(count, 1, LevelCount) + "Button")?.GetComponent<Button>() is { } current) Engine.Ui.Focus.Prefer(current);
    }

    /// <summary>The lock over the button is what keeps a locked level from being chosen.</summary>
    public void LevelButtonClicked(int position)
    {
        SceneSounds.Click(Scene);
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
        PlayerPrefs.SetInt(PrefKeys.CurrentLevelOf(mode), position + 1);
        LoadingIndicator.Show(Scene);
        Ads.ShowInterstitialIfReady();
        SceneManager.LoadScene(SceneNames.BusSelection);
    }

    public void SelectButtonClicked() => SceneSounds.Click(Scene);

    public void BackButtonClicked()
    {
        SceneSounds.Click(Scene);
        Ads.ShowInterstitialIfReady();
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

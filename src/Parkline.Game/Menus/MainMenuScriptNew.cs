/*
 * Runs the menu as a set of panels: the main buttons are hidden when a dialog opens and shown
 * again when it is dismissed. Start puts the panels into their resting state before it decides
 * whether to open the rate dialog, and Update watches the back key. The other public methods are
 * handlers that switch panels, store a preference, open a link or load a scene. The music choice
 * and the rate counter are kept in PlayerPrefs, so they outlast this scene.
 */
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Game.Menus;

/// <summary>
/// The main menu: starts the adverts, counts entries for the rate prompt, holds the settings, rate and exit dialogs,
/// the store links and the moves out of the menu.
/// </summary>
public sealed class MainMenuScriptNew : Behaviour
{
    public const string EscapeKey = "Escape";
    const int RateEvery = 3;

    public SceneObject? MainMenuButtons;
    public SceneObject? RateUsDialog;
    public SceneObject? ExitDialog;
    public SceneObject? SettingDialog;
    public SceneObject? MusicOn;
    public SceneObject? MusicOff;

    public override void Start()
    {
        Time.timeScale = 1f;
        Ads.Initialize();
        Ads.ShowBanner();
        Req(RateUsDialog, nameof(RateUsDialog)).SetActive(false);
        Req(ExitDialog, nameof(ExitDialog)).SetActive(false);
        Req(SettingDialog, nameof(SettingDialog)).SetActive(false);
        Req(MainMenuButtons, nameof(MainMenuButtons)).SetActive(true);
        PlayerPrefs.SetInt(PrefKeys.Music, 1);
        // The count starts at 1 and is stored one higher on each start, so entries 3, 6, 9 and so
        // on prompt until AlreadyRated is set. This must follow the panel resets above, which
        // would otherwise hide the dialog again.
        int entry = PlayerPrefs.GetInt(PrefKeys.ShowRateDialog, 1);
        if (entry % RateEvery == 0 && PlayerPrefs.GetInt(PrefKeys.AlreadyRated, 0) == 0) ShowRateDialog();
        PlayerPrefs.SetInt(PrefKeys.ShowRateDialog, entry + 1);
    }

    public override void Update()
    {
        // The back key offers to quit over whatever is open, except the settings: there it steps back out of them.
        if (Input.GetKeyDown(EscapeKey) && SettingDialog is not { activeInHierarchy: true }) ShowExitDialog();
    }

    /// <summary>
    /// Leaves the stored mode as it was, so the level map opens in the mode chosen last; the three
    /// mode buttons store theirs before loading the same map.
    /// </summary>
    public void PlayButtonClicked()
    {
        SceneSounds.Click(Scene);
        SceneManager.LoadScene(SceneNames.LevelSelection);
    }

    public void FreeModeClicked() => ModeSelectionScript.ChooseMode(Scene, 1);
    public void TimeTrialModeClicked() => ModeSelectionScript.ChooseMode(Scene, 2);
    public void ArcadeModeClicked() => ModeSelectionScript.ChooseMode(Scene, 3);

    public void ShowRateDialog()
    {
        Req(RateUsDialog, nameof(RateUsDialog)).SetActive(true);
        Req(MainMenuButtons, nameof(MainMenuButtons)).SetActive(false);
    }

    public void LikeButtonClicked()
    {
        // Stored first: the prompt stays away even when the store does not open.
        PlayerPrefs.SetInt(PrefKeys.AlreadyRated, 1);
        SceneSounds.Click(Scene);
        Req(RateUsDialog, nameof(RateUsDialog)).SetActive(false);
        Req(MainMenuButtons, nameof(MainMenuButtons)).SetActive(true);
        Engine.System.OpenUri(StoreLinks.AppPage);
    }

    /// <summary>
    /// AlreadyRated stays 0 here, so the prompt returns three menu entries later.
    /// </summary>
    public void LaterButtonClicked()
    {
        SceneSounds.Click(Scene);
        Req(RateUsDialog, nameof(RateUsDialog)).SetActive(false);
        Req(MainMenuButtons, nameof(MainMenuButtons)).SetActive(true);
    }

    public void ShowExitDialog()
    {
        SceneSounds.Click(Scene);
        Req(MainMenuButtons, nameof(MainMenuButtons)).SetActive(false);
        Req(ExitDialog, nameof(ExitDialog)).SetActive(true);
    }

    public void QuitButtonClicked()
    {
        SceneSounds.Click(Scene);
        ShowExitDialog();
    }

    /// <summary>
    /// Only this answer quits; the back key and the quit button just open the dialog that asks.
    /// </summary>
    public void YesButtonClicked()
    {
        SceneSounds.Click(Scene);
        Engine.System.Quit();
    }

    public void NoButtonClicked()
    {
        SceneSounds.Click(Scene);
        Req(MainMenuButtons, nameof(MainMenuButtons)).SetActive(true);
        Req(ExitDialog, nameof(ExitDialog)).SetActive(false);
    }

    public void ShowSettingDialog()
    {
        Req(SettingDialog, nameof(SettingDialog)).SetActive(true);
        Req(MainMenuButtons, nameof(MainMenuButtons)).SetActive(false);
        Req(MusicOff, nameof(MusicOff)).SetActive(false);
    }

    public void SettingDialogOff()
    {
        Req(SettingDialog, nameof(SettingDialog)).SetActive(false);
        Req(MainMenuButtons, nameof(MainMenuButtons)).SetActive(true);
    }

    /// <summary>
    /// Pressed while music is on, so it turns it off: it stores 0, disables the scene's main
    /// listener and swaps the two objects, leaving MusicOff to be pressed next.
    /// </summary>
    public void MusicOnButton()
    {
        PlayerPrefs.SetInt(PrefKeys.Music, 0);
        Debug.Log(PlayerPrefs.GetInt(PrefKeys.Music));
        SceneSounds.MainListener(Scene).enabled = false;
        Req(MusicOn, nameof(MusicOn)).SetActive(false);
        Req(MusicOff, nameof(MusicOff)).SetActive(true);
    }

    /// <summary>
    /// The reverse of MusicOnButton: stores 1, enables the listener and brings MusicOn back. The
    /// preference and the listener must change together, since the level map reads the stored value
    /// when it starts.
    /// </summary>
    public void MusicOffbutton()
    {
        PlayerPrefs.SetInt(PrefKeys.Music, 1);
        Debug.Log(PlayerPrefs.GetInt(PrefKeys.Music));
        SceneSounds.MainListener(Scene).enabled = true;
        Req(MusicOn, nameof(MusicOn)).SetActive(true);
        Req(MusicOff, nameof(MusicOff)).SetActive(false);
    }

    public void MoreAppsButtonClicked()
    {
        SceneSounds.Click(Scene);
        Engine.System.OpenUri(StoreLinks.PublisherSearch);
    }

    static SceneObject Req(SceneObject? o, string field) => SceneField.Req(o, nameof(MainMenuScriptNew), field);
}

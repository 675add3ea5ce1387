/*
 * Stops and restarts play through two separate switches, the time scale and the static
 * isGamePaused flag, and stores the steering choice under PrefKeys.Controls, where 2 means buttons
 * and 1 the wheel. Pausing sets the flag, then freezes time through ShowPauseDailog; resume,
 * restart and home each undo both. The option handlers swap ticks and on-screen controls at once
 * and save the choice, from which Start sets the ticks the next time it runs.
 */
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Play;

/// <summary>The pause dialog: resume, restart, home, and the choice between steering wheel and buttons.</summary>
public sealed class PauseMenuScript : Behaviour
{
    public SceneObject? PauseDialog;
    /// <summary>Paused by this menu; the level clock stands still while it is set.</summary>
    public static bool isGamePaused;
    public SceneObject? buttonsTick;
    public SceneObject? steeringTick;
    public SceneObject? TiltTick;
    public SceneObject? LeftButton;
    public SceneObject? RightButton;
    public SceneObject? buttonopotionimage;
    public SceneObject? steeringoptionimage;
    public SceneObject? Tiltoptionimage;
    public SceneObject? Steering;
    public bool isplayeractive;

    public override void Start()
    {
        // A static field keeps its value when a scene is replaced, so a pause left over from an
        // earlier one ends here.
        isGamePaused = false;
        // With nothing stored, the default 2 ticks the buttons. A value other than 2 or 1 leaves
        // the ticks as they were, and the wheel and arrow buttons are not switched here.
        int controls = PlayerPrefs.GetInt(PrefKeys.Controls, 2);
        if (controls == 2)
        {
            Req(steeringTick, nameof(steeringTick)).SetActive(false);
            Req(buttonsTick, nameof(buttonsTick)).SetActive(true);
            Req(TiltTick, nameof(TiltTick)).SetActive(false);
        }
        else if (controls == 1)
        {
            Req(steeringTick, nameof(steeringTick)).SetActive(true);
            Req(buttonsTick, nameof(buttonsTick)).SetActive(false);
            Req(TiltTick, nameof(TiltTick)).SetActive(false);
        }
    }

    public void PauseButtonClicked()
    {
        SceneSounds.Click(Scene);
        isGamePaused = true;
        ShowPauseDailog();
        Ads.ShowInterstitialIfReady();
    }

    public void ResumeButtonClicked()
    {
        Time.timeScale = 1f;
        SceneSounds.Click(Scene);
        isGamePaused = false;
        HidePauseDialog();
    }

    public void RestartButtonClicked()
    {
        SceneSounds.Click(Scene);
        isGamePaused = false;
        // Undoes the 0 set by ShowPauseDailog before the scene is loaded again.
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneManager.CurrentBuildIndex);
    }

    public void HomeButtonClicked()
    {
        SceneSounds.Click(Scene);
        isGamePaused = false;
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void ButtonsOptionClicked()
    {
        SceneSounds.Click(Scene);
        Req(steeringTick, nameof(steeringTick)).SetActive(false);
        Req(buttonsTick, nameof(buttonsTick)).SetActive(true);
        Req(TiltTick, nameof(TiltTick)).SetActive(false);
        // The wheel and the left and right buttons exclude each other, so each option hides the
        // other's controls.
        Req(Steering, nameof(Steering)).SetActive(false);
        Req(LeftButton, nameof(LeftButton)).SetActive(true);
        Req(RightButton, nameof(RightButton)).SetActive(true);
        PlayerPrefs.SetInt(PrefKeys.Controls, 2);
        VehicleInput.istilt = false;
    }

    public void SteeringOptionClicked()
    {
        SceneSounds.Click(Scene);
        Req(steeringTick, nameof(steeringTick)).SetActive(true);
        Req(buttonsTick, nameof(buttonsTick)).SetActive(false);
        Req(Steering, nameof(Steering)).SetActive(true);
        Req(LeftButton, nameof(LeftButton)).SetActive(false);
        Req(RightButton, nameof(RightButton)).SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.Controls, 1);
        VehicleInput.istilt = false;
    }

    /// <summary>
    /// Stops time but leaves isGamePaused alone: a caller that needs the level clock held must set
    /// the flag too, as PauseButtonClicked does.
    /// </summary>
    public void ShowPauseDailog()
    {
        Req(PauseDialog, nameof(PauseDialog)).SetActive(true);
        Time.timeScale = 0f;
    }

    public void HidePauseDialog()
    {
        Req(PauseDialog, nameof(PauseDialog)).SetActive(false);
        Time.timeScale = 1f;
    }

    public void playerisactive() { }

    static SceneObject Req(SceneObject? o, string field) => SceneField.Req(o, nameof(PauseMenuScript), field);
}

using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>
/// The level controller: the objective briefing, the level clock, the mode's start-up, the driving controls in the
/// chosen scheme, and the two ways a level ends (win and loss) with their delayed result dialogs.
/// </summary>
public sealed class GameplayScript : Behaviour
{
    public const string ObjectiveTimeTrial = "Complete Level in time";

    /// <summary>The driving controls: 0 and 1 the steering buttons, 2 the steering wheel, then any others.</summary>
    public SceneObject[] GameButtons = [];
    /// <summary>The player confirmed the briefing; the level clock may run.</summary>
    public static bool isGameStarted;
    /// <summary>The level has ended, won or lost; the clock's expiry may not fire again.</summary>
    public static bool isGameComplete;
    public Text? TimeText;
    public float LevelTime;
    public float currentTime;
    public SceneObject? GameCompleteDialog;
    public SceneObject? GameFailDialog;
    public Text? RewardText;
    public SceneObject? pausedialouge;
    public SceneObject? nitrobutton;
    public SceneObject? resetbutton;
    public AudioSource? nitrobuttonsound;
    public SceneObject? checkpointparent;
    public Text? objectivetext;
    public SceneObject? finalbanner;

    // The failure sequence has begun: a win reported after it (a passenger arriving just after the clock ran out)
    // must neither pay, nor unlock, nor open the completion dialog over the failure.
    bool _lost;

    public override void Awake() => SceneSounds.ApplyMusicSetting(Scene, PlayerPrefs.GetInt(PrefKeys.Music, 0));

    public override void Start()
    {
        isGameStarted = false;
        isGameComplete = false;
        _lost = false;
        HideGameButtons();
        currentTime = LevelTime;
        ClockText.Prepare(LevelTime);
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 1);
        if (mode is < 1 or > 3) return;
        if (mode != 1)
        {
            // Time trial runs the clock; arcade adds the checkpoint chain to it.
            FindRequiredObjectOfType<TimeTrialScript>().enabled = true;
            if (mode == 3) Required(checkpointparent, nameof(checkpointparent)).SetActive(true);
            Required(objectivetext, nameof(objectivetext)).text = ObjectiveTimeTrial;
        }
        Required(finalbanner, nameof(finalbanner)).SetActive(true);
    }

    public override void Update()
    {
        PlayerPrefs.SetFloat(PrefKeys.Time, Time.fixedTime);
        if (!isGameStarted) return;

        float t = currentTime;
        if (t > 0f && !PauseMenuScript.isGamePaused)
        {
            currentTime = t - Time.deltaTime;
            Required(TimeText, nameof(TimeText)).text = ToMinuteSeconds(currentTime);
            return;
        }
        if (!isGameComplete && t <= 0f && !PauseMenuScript.isGamePaused)
        {
            isGameComplete = true;
            ShowGameOver();
        }
    }

    public string ToMinuteSeconds(float seconds) => ClockText.Of(seconds);

    /// <summary>Game seconds the level clock has counted since the briefing's OK; not a number before it.</summary>
    public float ElapsedSeconds => isGameStarted ? LevelTime - currentTime : float.NaN;

    public void ShowGameButtons()
    {
        foreach (var b in GameButtons) b.SetActive(true);
        int controls = PlayerPrefs.GetInt(PrefKeys.Controls, 2);
        if (controls == 1)
        {
            GameButtons[2].SetActive(true);
            GameButtons[0].SetActive(false);
            GameButtons[1].SetActive(false);
        }
        else if (controls == 2)
        {
            GameButtons[0].SetActive(true);
            GameButtons[1].SetActive(true);
            GameButtons[2].SetActive(false);
        }
    }

    public void HideGameButtons()
    {
        foreach (var b in GameButtons) b.SetActive(false);
    }

    public void ShowGameOver()
    {
        _lost = true;
        isGameComplete = true;
        Engine.Recorder.MarkOutcome(ReplayOutcome.Failed);
        HideGameButtons();
        SceneSounds.Stop(Scene, "GPSound");
        SceneSounds.Play(Scene, "LevelFailsound");
        Invoke(nameof(showfailad), 1.5f);
    }

    public void showfailad()
    {
        Ads.ShowInterstitialIfReady();
        Invoke(nameof(showfail), 0.4f);
    }

    public void showfail()
    {
        Required(GameFailDialog, nameof(GameFailDialog)).SetActive(true);
        Time.timeScale = 0f;
    }

    public void ShowGameComplete()
    {
        if (_lost) return;
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
        int total = StoredProgress.Level(PlayerPrefs, Debug, PrefKeys.TotalLevels(mode), 1);
        int level = StoredProgress.Level(PlayerPrefs, Debug, PrefKeys.CurrentLevelOf(mode), 1);
        int cash = PlayerPrefs.GetInt(PrefKeys.UserCash, 0);
        int reward = StoredProgress.Multiply(level, 500);
        Required(RewardText, nameof(RewardText)).text = NumberText.Of(reward);
        PlayerPrefs.SetInt(PrefKeys.UserCash, StoredProgress.Add(cash, reward));
        if (level == total) PlayerPrefs.SetInt(PrefKeys.TotalLevels(mode), StoredProgress.NextLevel(total));
        // The run's bays and time go on the dialog, and any record they beat is kept.
        FindObjectOfType<LevelScorecard>()?.LevelCompleted(ElapsedSeconds);
        isGameComplete = true;
        Engine.Recorder.MarkOutcome(ReplayOutcome.Completed);
        HideGameButtons();
        SceneSounds.Stop(Scene, "GPSound");
        SceneSounds.Play(Scene, "LevelCompleteSound");
        float time = PlayerPrefs.GetFloat(PrefKeys.Time, 0f);
        Invoke(nameof(showcompad), 1.5f);
        Debug.Log(time);
    }

    public void showcompad()
    {
        Ads.ShowInterstitialIfReady();
        Invoke(nameof(gamecomp), 0.4f);
    }

    public void gamecomp()
    {
        Required(GameCompleteDialog, nameof(GameCompleteDialog)).SetActive(true);
        Time.timeScale = 0f;
    }

    public void pausebuttonclicked()
    {
        Ads.ShowInterstitialIfReady();
        Time.timeScale = 0f;
        Required(pausedialouge, nameof(pausedialouge)).SetActive(true);
    }

    T Required<T>(T? value, string field) where T : class =>
        value ?? throw new MissingSceneObjectException($"{nameof(GameplayScript)}.{field} is not set in scene {Scene.name}");
}

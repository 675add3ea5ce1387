namespace Parkline.Game.Play;

/// <summary>
/// The time-trial clock of time trial and arcade: counts down from its start (briefing included) and fails the level
/// when it runs out. It stands still only while the time scale is 0.
/// </summary>
public sealed class TimeTrialScript : Behaviour
{
    public float leveltime;
    /// <summary>Time left; one value for the class, set from <see cref="leveltime"/> at each start.</summary>
    public static float currenttime;
    public TextMesh? mytext;
    public bool iscurrenttime;

    public override void Start()
    {
        iscurrenttime = true;
        mytext = GetComponent<TextMesh>();
        currenttime = leveltime;
        ClockText.Prepare(leveltime);
    }

    public override void Update()
    {
        float t = currenttime;
        if (t >= 0f && iscurrenttime)
        {
            currenttime = t - Time.deltaTime;
            (mytext ?? throw new MissingSceneObjectException($"the time-trial clock on '{name}' has no 3D text")).text = ToMinuteSeconds(currenttime);
            t = currenttime;
        }
        // Once the level has been won or lost the clock no longer fails it: a player who just won must not get
        // the failure dialog as well.
        if (t <= 0f && iscurrenttime && !GameplayScript.isGameComplete) showgameover();
    }

    public string ToMinuteSeconds(float seconds) => ClockText.Of(seconds);

    public void showgameover()
    {
        iscurrenttime = false;
        FindRequiredObjectOfType<GameplayScript>().ShowGameOver();
    }
}

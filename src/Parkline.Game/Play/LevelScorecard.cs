using System.Globalization;
using Parkline.Game.Missions;
using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>
/// The run's scorecard on the completion dialog: every bay taken in this run with how well the vehicle stood in it,
/// the level's parking stars (those of its worst bay), and the completion time against the record for the level,
/// mode and vehicle. At the completion it keeps whatever beat the records; the reward is the level controller's.
/// </summary>
public sealed class LevelScorecard : Behaviour
{
    public const int MaxTakes = 8;

    /// <summary>Per row of the dialog: the row itself, shown only for a bay taken, its name and figures, its stars, its limits.</summary>
    public SceneObject[] rows = [];
    public Text[] rowFigures = [];
    public Text[] rowStars = [];
    public Text[] rowLimits = [];
    /// <summary>"PARKING ★★☆" with "NEW BEST" or the best so far; empty on a level without bays.</summary>
    public Text? parkingText;
    /// <summary>"TIME 1 : 23.4".</summary>
    public Text? timeText;
    /// <summary>"NEW RECORD" or the best so far.</summary>
    public Text? recordText;

    readonly BayTake[] _takes = new BayTake[MaxTakes];
    readonly BayPrecision?[] _bays = new BayPrecision?[MaxTakes];
    int _count;
    bool _completed;

    /// <summary>The bays taken so far in this run, in order.</summary>
    public ReadOnlySpan<BayTake> Takes => _takes.AsSpan(0, _count);

    /// <summary>The level's stars: those of its worst bay; 0 while no bay has been taken.</summary>
    public int LevelStars
    {
        get
        {
            int stars = 0;
            for (int i = 0; i < _count; i++) stars = i == 0 ? _takes[i].Stars : Math.Min(stars, _takes[i].Stars);
            return stars;
        }
    }

    /// <summary>This run's result against the time record, once the level is complete.</summary>
    public TimeResult? TimeRecord { get; private set; }
    /// <summary>This run's stars against the best kept, once a level with bays is complete.</summary>
    public StarsResult? StarsRecord { get; private set; }

    public override void Start()
    {
        _count = 0;
        Array.Clear(_bays);
        _completed = false;
        TimeRecord = null;
        StarsRecord = null;
        for (int i = 0; i < rows.Length; i++) rows[i].SetActive(false);
    }

    /// <summary>
    /// <paramref name="bay"/> has taken the vehicle (see <see cref="BayPrecision"/>). A bay that takes it again (the
    /// hotel's entrance, left and held once more) keeps only its latest take, where the vehicle was finally locked.
    /// </summary>
    public void BayTaken(BayPrecision? bay, BayTake take)
    {
        if (_completed) return;
        for (int i = 0; i < _count; i++)
        {
            if (bay is null || !ReferenceEquals(_bays[i], bay)) continue;
            _takes[i] = take;
            Logged(take);
            return;
        }
        if (_count == MaxTakes)
        {
            Debug.Warning($"scorecard: more than {MaxTakes} bays taken; '{take.Title}' is not listed");
            return;
        }
        _bays[_count] = bay;
        _takes[_count++] = take;
        Logged(take);
    }

    void Logged(BayTake take)
    {
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"bay '{take.Title}' took the vehicle {take.Figures.OffsetCm:0} cm from its centre, {take.Figures.AngleDegrees:0.0}° off its axis: {ParkingGrade.StarText(take.Stars)}"));
    }

    /// <summary>
    /// The level is won after <paramref name="seconds"/> on the level clock (not a number when the clock never ran):
    /// keep what beat the records and fill the dialog. Only the first completion of a run counts.
    /// </summary>
    public void LevelCompleted(float seconds)
    {
        if (_completed) return;
        _completed = true;
        int level = LevelRecords.LevelOfScene(Scene.name);
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
        int vehicle = PlayerPrefs.GetInt(PrefKeys.SelectedBus, 1);
        bool keep = LevelRecords.Keeps(level, mode, vehicle);
        if (!keep) Debug.Warning($"records: none kept for scene {Scene.name}, mode {mode}, vehicle {vehicle}");

        int stars = LevelStars;
        if (keep)
        {
            TimeRecord = LevelRecords.SubmitTime(PlayerPrefs, Debug, level, mode, vehicle, seconds);
            if (stars > 0) StarsRecord = LevelRecords.SubmitStars(PlayerPrefs, Debug, level, mode, stars);
        }
        Fill(seconds, stars);
    }

    void Fill(float seconds, int stars)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            bool shown = i < _count;
            rows[i].SetActive(shown);
            if (!shown) continue;
            var take = _takes[i];
            rowFigures[i].text = string.Create(CultureInfo.InvariantCulture,
                $"{take.Title}   {ParkingGrade.ShownCm(take.Figures.OffsetCm):0} cm   {ParkingGrade.ShownDegrees(take.Figures.AngleDegrees):0.0}°");
            rowStars[i].text = ParkingGrade.StarText(take.Stars);
            rowLimits[i].text = take.Grade.Describe();
        }

        if (parkingText is { } p)
        {
            p.text = stars == 0 ? "" : StarsRecord switch
            {
                { IsNew: true, Previous: not null } => $"PARKING {ParkingGrade.StarText(stars)}   NEW BEST",
                { Previous: { } best } when best > stars => $"PARKING {ParkingGrade.StarText(stars)}   BEST {ParkingGrade.StarText(best)}",
                _ => $"PARKING {ParkingGrade.StarText(stars)}",
            };
        }
        if (timeText is { } t) t.text = float.IsFinite(seconds) ? "TIME " + LevelRecords.TimeText(seconds) : "";
        if (recordText is { } r)
        {
            r.text = TimeRecord switch
            {
                { IsNew: true, Previous: { } was } => $"NEW RECORD   (was {LevelRecords.TimeText(was)})",
                { IsNew: true } => "NEW RECORD",
                { Previous: { } best } => "BEST " + LevelRecords.TimeText(best),
                _ => "",
            };
        }
    }
}

using Parkline.Game.State;

namespace Parkline.Game.Menus;

/// <summary>
/// The records on the level map's tiles, for the mode the map shows: the best parking stars of each level, and its
/// best time with the vehicle that set it. A level without a record shows nothing; a damaged record is left out
/// (and logged) as if there were none.
/// </summary>
public sealed class LevelMapRecords : Behaviour
{
    /// <summary>Per level, 1 to 10 in order: its stars ("★★☆") and its best time ("1 : 23.4  METRO LINE").</summary>
    public Text[] stars = [];
    public Text[] bestTimes = [];
    /// <summary>The garage's names of vehicles 1 to 5.</summary>
    public string[] vehicleTitles = [];

    public override void Start()
    {
        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
        for (int i = 0; i < stars.Length; i++)
        {
            int level = i + 1;
            var best = LevelRecords.BestStars(PlayerPrefs, Debug, level, mode);
            stars[i].text = best is { } s ? Missions.ParkingGrade.StarText(s) : "";
        }
        for (int i = 0; i < bestTimes.Length; i++)
        {
            int level = i + 1;
            bestTimes[i].text = LevelRecords.BestTimeAnyVehicle(PlayerPrefs, Debug, level, mode) is { } t
                ? LevelRecords.TimeText(t.Seconds) + "  " + VehicleTitle(t.Vehicle)
                : "";
        }
    }

    string VehicleTitle(int vehicle) => vehicle >= 1 && vehicle <= vehicleTitles.Length ? vehicleTitles[vehicle - 1] : "";
}

using Parkline.Game.Menus;

namespace Parkline.Game;

/// <summary>The house adverts the offline stand-in shows: Parkline's own extras, and a click leads to its store page.</summary>
public static class HouseAdverts
{
    public static AdvertCopy Copy { get; } = new(
        [
            "Parkline Pro Garage \u2014 new paint jobs",
            "Night Shift: park the last bus of the day",
            "Parkline Time Trials \u2014 beat your best run to the bay",
            "New at the depot: the double-decker",
        ],
        [
            new("Parkline Pro Garage", "New paint jobs, chrome rims and a louder horn for every bus in your depot."),
            new("Night Shift", "Ten new stops after dark. Headlights on, and mind the passengers!"),
            new("Parkline Time Trials", "Race the clock from the depot to the bay and set a new best."),
        ],
        "Watch for a reward",
        StoreLinks.AppPage);
}

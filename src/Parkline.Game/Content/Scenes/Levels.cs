/*
 * Holds the level table and turns each row into a scene the loader can build on demand. Register
 * pairs a row with its mission through MissionFor and stores a callback under the level's scene
 * name. When that callback runs, it builds the shell, then the opening street, the mission and
 * finally the closing edge. Level numbers, not array positions, tie the table, the missions, the
 * scene names and LevelEdges together.
 */
using Parkline.Game.Content.Prefabs;
using Parkline.Game.State;
using Parkline.Platform;

namespace Parkline.Game.Content.Scenes;

/// <summary>The ten levels: each is the level shell around its own mission and place.</summary>
public static class Levels
{
    /// <summary>
    /// A new level needs its row here, a case in MissionFor and, unless its own content closes the
    /// ground, a case in LevelEdges.Of. Without the case in MissionFor it still registers, but
    /// without a mission.
    /// </summary>
    public static readonly LevelInfo[] All =
    [
        new(1, "Morning Route", "Drive to the bus stop, let the passenger board, then park in the final bay.", 150f, 85f),
        new(2, "Market Street", "Thread the market lanes to the bus stop without wrecking the bus.", 180f, 85f),
        new(3, "Checkpoint", "Drive round the ring road to the police post and park in the yellow bay. Press EXIT, walk to the officer and settle your traffic fine.", 200f, 160f),
        new(4, "Grand Hotel", "Drive up to the Grand Hotel and stop in the entrance bay under the canopy. Walk to the valet at the door, hand over the keys, then park in the marked spot of the car park as the valet.", 200f, 120f),
        new(5, "Rush Hour", "Drive up to the crossroads: the cross traffic halts when the bus comes close. Press STOP, get out and walk to the glowing spot by the stopped car to fine its driver.", 240f, 190f),
        new(6, "Harbour Ferry", "Steer the ferry to the fishing pier and open the door for the passenger, then cross the harbour and moor in the dock bay by the terminal.", 200f, 85f) { Afloat = true },
        new(7, "Stunt Park", "Take the ramps over the canal and land on the stunt finish.", 180f, 45f),
        new(8, "Mountain Pass", "Climb the hairpins to the bus stop at the summit.", 220f, 160f),
        new(9, "Night Lights", "Serve both bus stops of the neon city at night.", 120f, 75f),
        new(10, "Grand Tour", "Drive north across the city: the crossroads traffic halts when you come close, and STOP pulls a car over. Take the nitro, stop in the Grand Hotel's entrance bay, hand your keys to the valet, then park in the marked spot as the valet.", 320f, 180f),
    ];

    public static void Register(SceneLoader loader)
    {
        foreach (var info in All)
        {
            // Looked up once at registration and captured by the callback below. Both content and
            // info belong to this pass of the loop, so each scene keeps its own pair.
            var content = MissionFor(info.Number);
            loader.MarkRecorded(PrefKeys.LevelScene(info.Number));
            loader.Register(PrefKeys.LevelScene(info.Number), scene =>
            {
                // The shell has to come first: the next step finds its "Ground" by name and skips
                // the street if there is none, and the mission takes the returned parts.
                var shell = LevelShell.Build(scene, info);
                // The street the level opens on, on the shell's ground.
                if (scene.FindIncludingInactive("Ground") is { } ground) StartPlaces.Build(scene, ground.transform, info.Number);
                content?.Invoke(scene, shell);
                // A bare frame for a rig brings its own ground and bounds.
                if (LevelShell.WithVehicles) LevelEdges.Close(scene, info.Number);
            });
        }
    }

    /// <summary>The mission and place a level adds inside its shell; none yet for levels still driven on open ground.</summary>
    static Action<Scene, LevelShellParts>? MissionFor(int level) => level switch
    {
        1 => BusStopMission.Build,
        2 => MarketStreetMission.Build,
        3 => FineMission.Build,
        4 => HotelMission.Build,
        5 => TrafficMission.Build,
        6 => HarbourFerryMission.Build,
        7 => StuntParkMission.Build,
        8 => MountainPassMission.Build,
        9 => NightLightsMission.Build,
        10 => GrandTourMission.Build,
        _ => null,
    };
}

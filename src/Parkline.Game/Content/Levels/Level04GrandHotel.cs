using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Models;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Game.State;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 4: up the road to the Grand Hotel, hold the vehicle in the entrance bay under the canopy, walk to the valet
/// at the door, hand over the keys, then drive on as the valet into the marked spot of the car park.
/// </summary>
public static class Level04GrandHotel
{
    // Arcade checkpoints: up the road, along the hotel front past the entrance, into the car park.
    static readonly (float X, float Z, float Heading)[] Gates =
    [
        (0f, 45f, 0f), (0f, 95f, 0f), (0f, 132f, 0f), (GrandHotel.EntranceBay.X - 12f, GrandHotel.LaneZ, 90f), (GrandHotel.EntranceBay.X + 16f, GrandHotel.LaneZ, 90f), (62f, 141f, 180f),
    ];

    public static void Build(Scene scene, LevelShellParts shell)
    {
        var place = GrandHotel.Place(scene, shell, Vector3.Zero, guideFrom: 20f);
        // Arcade's checkpoint chain along the whole way, and markers up the road.
        Course.CheckpointChain(scene, shell, Definition.Gates);
        Course.Markers(scene, place.transform, Definition.Markers);
    }

    public static readonly LevelDefinition Definition = new(4, "Grand Hotel", "Drive up to the Grand Hotel and stop in the entrance bay under the canopy. Walk to the valet at the door, hand over the keys, then park in the marked spot of the car park as the valet.", 200f, 120f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.GardenWall, roadRunsNorth: true),
        Bays = [new("HotelEntranceBay", GrandHotel.EntranceBay, GrandHotel.EntranceHeading, new(GrandHotel.EntranceWidth, 16f)), new("HotelFinalParking", GrandHotel.FinalSpot, GrandHotel.FinalHeading, new(GrandHotel.FinalSpotWidth, 14f))],
        Gates = Gates,
        // Markers up the road, on the boulevard's paving.
        Markers = [new(new(0f, 0.05f, 30f), 0f, Course.MarkerWidth), new(new(0f, 0.05f, 70f), 0f, Course.MarkerWidth), new(new(0f, 0.05f, 110f), 0f, Course.MarkerWidth)],
        // Up the boulevard into the hotel's lane and its entrance bay; as the valet, on round the car park to the marked spot.
        Route =
        [
            new(0f, 0f), new(0f, 60f), new(0f, 116f), new(0f, 136f), new(4f, 147f), new(10f, 152.5f), new(15f, 153f), new(30f, 153f),
            new(41f, 153f), new(50f, 153f), new(60f, 151f), new(65f, 146f), new(62f, 140f), new(62f, 131f),
        ],
        Mission = Build,
    };
}

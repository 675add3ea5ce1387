using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Missions;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Buildings;
using static Parkline.Game.Content.Kit.Nature;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.BusStops;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 1, Morning Route: up the suburb street from the start to the first bus stop, where a passenger boards, then
/// round the one bend into the side street and on to the final stop by the bus station, where the passengers alight.
/// </summary>
public static class Level01MorningRoute
{
    // The first stop, in the right-hand lane of the main street, facing north.
    public static readonly Vector3 FirstBayAt = new(3f, 0f, 55f);
    // The bend: the main street turns right round this centre into the side street running east.
    static readonly Vector2 BendCentre = new(18f, 118f);
    const float BendRadius = 18f;
    static readonly float StreetZ = BendCentre.Y + BendRadius;
    // The final stop, in the right-hand lane of the side street, facing east.
    public static readonly Vector3 FinalBayAt = new(60f, 0f, StreetZ - 3f);
    const float RoadWidth = 12f;
    const float SideStreetEndX = 110f;

    public static void Build(Scene scene, LevelShellParts shell)
    {
        // A shell without vehicles is a rig that brings its own; the route and its bays are built round the level's.
        if (shell.Driving is not { } driving) return;
        var cars = driving.Cars;
        var mainCamera = scene.FindIncludingInactive("Main Camera") ?? throw new MissingSceneObjectException("level 1 needs the \"Main Camera\"");

        Streets(scene);
        BusRoute.Build(scene, shell.Hud.transform, cars, mainCamera, Stops);

        GuideArrows(scene);
        Course.Markers(scene, scene.Create("Markers").transform, Definition.Markers);
        // Gates one at a time in arcade, across the road.
        Course.CheckpointChain(scene, shell, Definition.Gates, RoadWidth + 0.8f);
    }

    // ---- the place ---------------------------------------------------------------------------------

    static void Streets(Scene scene)
    {
        var street = scene.Create("MorningRoute");
        // The shell's straight road ends where the bend begins.
        LevelShell.EndRoadAt(scene, BendCentre.Y, BendCentre.Y - 4f);

        // The bend: road slabs round the centre, each turned along the way.
        const int slabs = 10;
        float slabLength = 2f * (BendRadius + RoadWidth / 2f) * MathF.Sin(MathF.PI / 4f / slabs) + 0.6f;
        for (int i = 0; i < slabs; i++)
        {
            float a = MathF.PI - (i + 0.5f) * (MathF.PI / 2f / slabs);
            var at = new Vector3(BendCentre.X + BendRadius * MathF.Cos(a), 0f, BendCentre.Y + BendRadius * MathF.Sin(a));
            float heading = 180f - a * 180f / MathF.PI;
            var slab = Slab(scene, "BendRoad", street.transform, at, heading, new Vector3(RoadWidth, 0.05f, slabLength), 0x3C3F46, 0.025f);
            slab.GetComponent<MeshRenderer>()!.castShadows = false;
        }

        // The side street east to the bus station.
        float sideLength = SideStreetEndX - BendCentre.X;
        var side = Slab(scene, "SideStreet", street.transform, new Vector3(BendCentre.X + sideLength / 2f, 0f, StreetZ), 90f,
            new Vector3(RoadWidth, 0.05f, sideLength), 0x3C3F46, 0.025f);
        side.GetComponent<MeshRenderer>()!.castShadows = false;
        for (float x = BendCentre.X + 5f; x < SideStreetEndX - 2f; x += 10f)
            Deco(scene, "LaneMark", street.transform, new Vector3(x, 0.06f, StreetZ), new Vector3(4f, 0.02f, 0.25f), 0xEDE7C7, shadows: false);

        // Pavements by both stops, where the passengers wait.
        Deco(scene, "Pavement", street.transform, new Vector3(7.6f, 0.04f, FirstBayAt.Z), new Vector3(3.2f, 0.08f, 24f), 0xB9B4AA, shadows: false);
        Deco(scene, "Pavement", street.transform, new Vector3(FinalBayAt.X + 2f, 0.04f, StreetZ - 7.6f), new Vector3(30f, 0.08f, 3.2f), 0xB9B4AA, shadows: false);

        Station(scene, street.transform);
        Homes(scene, street.transform);
        // Where the main street used to run on: a hedge closes it off behind the bend.
        Slab(scene, "Hedge", street.transform, new Vector3(0f, 0f, StreetZ + 8f), 0f, new Vector3(14f, 1.6f, 1.2f), 0x2F6B3A, 0.8f);
    }

    /// <summary>The bus station at the end of the route.</summary>
    static void Station(Scene scene, Transform parent)
    {
        var station = Slab(scene, "BusStation", parent, new Vector3(FinalBayAt.X + 6f, 0f, StreetZ - 15.5f), 0f,
            new Vector3(16f, 4.5f, 8f), 0xD7C9A8, 2.25f);
        Parts(scene, station.transform,
        [
            new("StationRoof", new(0f, 4.7f, 0f), new(17f, 0.4f, 9f), 0x8A4B2F),
            new("StationDoor", new(-2f, 1.2f, 4.02f), new(2f, 2.4f, 0.05f), 0x3A2A1E),
            // A painted board over the doors rather than a 3D text, which would show through the houses on the way.
            new("StationSign", new(0f, 3.6f, 4.03f), new(9f, 1.1f, 0.06f), 0x2E62B8),
            new("StationSignStripe", new(0f, 3.6f, 4.07f), new(7.6f, 0.22f, 0.04f), 0xF4F6FA, glow: true),
        ]);
    }

    /// <summary>Houses and gardens along the side street and by the bend.</summary>
    static void Homes(Scene scene, Transform parent)
    {
        Houses(scene, parent,
        [
            new(new(32f, 0f, StreetZ + 14f), 9f, 8f, 5f, 0xE6D3B3, 0x9C3D32),
            new(new(52f, 0f, StreetZ + 15f), 10f, 9f, 6f, 0xCFDCE6, 0x44546A),
            new(new(74f, 0f, StreetZ + 14f), 8f, 8f, 4.8f, 0xF0E0A8, 0x6B3A2E),
            new(new(96f, 0f, StreetZ + 15f), 9f, 9f, 5.5f, 0xE6C9C9, 0x3F5A7A),
            new(new(36f, 0f, StreetZ - 15f), 9f, 8f, 5f, 0xDDD5CC, 0x8A4B2F),
            new(new(94f, 0f, StreetZ - 15f), 10f, 8f, 6f, 0xC9D8C0, 0x9C3D32),
            new(new(-16f, 0f, 132f), 9f, 9f, 5f, 0xE8D8C0, 0x3F5A7A),
        ]);
        Trees(scene, parent,
        [
            new Vector3(16f, 0f, 122f),
            new Vector3(24f, 0f, StreetZ + 9f),
            new Vector3(44f, 0f, StreetZ + 9f),
            new Vector3(84f, 0f, StreetZ + 9f),
            new Vector3(84f, 0f, StreetZ - 10f),
            new Vector3(-9f, 0f, 120f),
            new Vector3(-10f, 0f, 145f),
        ]);
    }

    // ---- the two stops -----------------------------------------------------------------------------

    static readonly Vector3 FirstDoor = new(FirstBayAt.X + 1.9f, 0f, FirstBayAt.Z + 4.4f);
    static readonly Vector3 FinalDoor = new(FinalBayAt.X + 4.4f, 0f, FinalBayAt.Z - 2.3f);
    static readonly Vector3 StationEntrance = new(FinalBayAt.X + 4f, 0f, StreetZ - 11.2f);

    static readonly BusRoutePlan Stops = new(
        Final: new(FinalBayAt, 90f,
            Riders:
            [
                new(2, new(FinalDoor.X, 0.08f, FinalDoor.Z), 180f,
                    [new(FinalDoor.X + 0.3f, 0.08f, FinalDoor.Z - 2.2f), new(StationEntrance.X, 0.08f, StationEntrance.Z + 1.2f), StationEntrance]),
                new(3, new(FinalDoor.X + 1.2f, 0.08f, FinalDoor.Z - 0.9f), 150f),
            ],
            DropOff: StationEntrance,
            Camera: new(new(FinalBayAt.X + 19f, 4.6f, StreetZ - 5f), new(FinalBayAt.X + 3f, 1f, StreetZ - 9f)))
        {
            Shelter = (new(FinalBayAt.X - 4f, 0f, StreetZ - 8.6f), 0f),
        })
    {
        // The passenger waits by the shelter and walks to the front door when it opens; others wait for a later bus.
        Boarding = new(FirstBayAt, 0f,
            Riders: [new(0, new(7.4f, 0.08f, FirstBayAt.Z + 1.5f), -90f, [new(6.4f, 0.08f, FirstBayAt.Z + 3.2f), new(FirstDoor.X + 0.9f, 0.08f, FirstDoor.Z), new(FirstDoor.X, 0.08f, FirstDoor.Z)])],
            DropOff: FirstDoor,
            Camera: new(new(6.6f, 3.4f, FirstBayAt.Z + 13f), new(6f, 1f, FirstBayAt.Z + 2f)))
        {
            Waiting = [new(1, new(7.9f, 0.08f, FirstBayAt.Z - 1.2f), -80f), new(4, new(8.3f, 0.08f, FirstBayAt.Z + 0.2f), -110f)],
            Shelter = (new(8.6f, 0f, FirstBayAt.Z), -90f),
        },
    };

    // ---- the way ---------------------------------------------------------------------------------

    static void GuideArrows(Scene scene)
    {
        // Painted on the right lane before the bend, pointing round it, and signs at its outside.
        var guides = scene.Create("GuideArrows");
        Course.Arrows(scene, guides.transform, Definition.Arrows);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI - (i + 1) * (MathF.PI / 8f);
            var at = new Vector3(BendCentre.X + (BendRadius + RoadWidth / 2f + 1.5f) * MathF.Cos(a), 0f, BendCentre.Y + (BendRadius + RoadWidth / 2f + 1.5f) * MathF.Sin(a));
            BendSign(scene, guides.transform, at, 180f - a * 180f / MathF.PI);
        }
    }

    // A point on the bend's centre line, by its angle round the centre (180 where it starts, 90 where it ends).
    static float BendX(float degrees) => BendCentre.X + BendRadius * MathF.Cos(degrees * MathF.PI / 180f);
    static float BendZ(float degrees) => BendCentre.Y + BendRadius * MathF.Sin(degrees * MathF.PI / 180f);

    static readonly (float X, float Z, float Heading)[] Chain =
    [
        (0f, 40f, 0f), (0f, 100f, 0f), (BendX(113f), BendZ(113f), 67f), (32f, StreetZ, 90f), (48f, StreetZ, 90f),
    ];

    public static readonly LevelDefinition Definition = new(1, "Morning Route", "Drive to the bus stop, let the passenger board, then park in the final bay.", 150f, 85f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.GardenWall, roadRunsNorth: false),
        Bays = [BayPlace.Bus("ParkingPosition", FirstBayAt, 0f), BayPlace.Bus("FinalPosition", FinalBayAt, 90f)],
        Gates = Chain,
        // Arrows before the bend, round it and into the side street.
        Arrows = [new(3f, 96f, 0f), new(3f, 108f, 30f), new(30f, StreetZ - 3f, 90f)],
        // The markers the vehicle clears as it passes, along the way like the arcade chain.
        Markers = [new(0f, 28f, 0f, RoadWidth), new(0f, 85f, 0f, RoadWidth), new(BendX(135f), BendZ(135f), 45f, RoadWidth), new(40f, StreetZ, 90f, RoadWidth)],
        // Up the street to the first stop, round the bend and along the side street to the final bay.
        Route =
        [
            new(0f, 0f), new(3f, 30f), new(3f, 55f), new(3f, 100f), new(3f, 116f), new(5f, 125.5f), new(10.5f, 131f), new(18f, 133f),
            new(40f, 133f), new(60f, 133f),
        ],
        Mission = Build,
    };
}

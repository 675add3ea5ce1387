using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Buildings;
using static Parkline.Game.Content.Kit.Nature;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.BusStops;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 2, Market Street: up the high street between the stalls, a tight right into Cloth Lane, a tight left into
/// Fish Row and the market bus stop halfway up it, where the passengers alight into the market hall. Barrels stand
/// among the stalls and every knock costs health; repair crosses lie on the way, and a hint at the second corner
/// reminds a stuck driver of the reset button.
/// </summary>
public static class Level02MarketStreet
{
    // The high street is the town road (x = 0, running north); the lanes are narrower.
    const float LaneWidth = 10f;
    /// <summary>The first corner: the high street ends at the market hall and the way turns right (east) into Cloth Lane.</summary>
    public static readonly Vector2 FirstCorner = new(0f, 85f);
    /// <summary>The second corner: Cloth Lane ends and the way turns left (north) into Fish Row.</summary>
    public static readonly Vector2 SecondCorner = new(40f, 85f);
    const float FishRowEndZ = 148f;
    /// <summary>The bus stop, in the right-hand half of Fish Row, facing north.</summary>
    public static readonly Vector3 StopAt = new(42.2f, 0f, 124f);

    // Barrels among the stalls (x, z), on the lane edges along the straights, where a bus off its line clips them.
    static readonly Vector2[] Barrels =
    [
        new(-3.6f, 42f), new(3.6f, 55f), new(-3.6f, 68f),
        new(16f, 89.3f), new(28f, 80.7f), new(44.3f, 102f), new(35.7f, 114f), new(35.7f, 138f),
    ];
    static readonly Vector2[] Repairs = [new(0f, 60f), new(24f, 85f), new(40f, 106f)];
    static readonly (float X, float Z, float Heading)[] Gates = [(0f, 20f, 0f), (0f, 64f, 0f), (16f, 85f, 90f), (40f, 96f, 0f), (40f, 112f, 0f)];

    static readonly uint[] Awnings = [0xC8443C, 0x3BA55C, 0xF2B233, 0x2E62B8, 0xE07A2F, 0x8E44D1];

    public static void Build(Scene scene, LevelShellParts shell)
    {
        if (shell.Driving is not { } driving) return;
        var cars = driving.Cars;
        var hud = shell.Hud.transform;
        var mainCamera = scene.FindIncludingInactive("Main Camera") ?? throw new MissingSceneObjectException("level 2 needs the \"Main Camera\"");
        var market = scene.Create("MarketStreet");

        ClearTownScenery(scene);
        Lanes(scene, market.transform);
        Stalls(scene, market.transform);
        Buildings(scene, market.transform);

        // Damage: the health bar, barrels that take a tenth a knock, repair crosses that give it back. The bar's
        // failed picture belongs to the level's fail component; the market has no water or stunt, so it has no zone.
        var health = Course.Bar(scene, hud, Course.HealthBarName, "HEALTH", 136f, Color.Hex(0x3BD16F), 1f);
        var (failed, _) = Course.ResultPictures(scene, hud);
        failed.gameObject.AddComponent<StuntFailScript>().failedimage = failed;
        for (int i = 0; i < Barrels.Length; i++)
            Course.Obstacle(scene, market.transform, "Barrel" + (i + 1), new Vector3(Barrels[i].X, 0f, Barrels[i].Y), health);
        for (int i = 0; i < Repairs.Length; i++)
            Course.RepairPickup(scene, market.transform, "RepairPickup" + (i + 1), new Vector3(Repairs[i].X, 0f, Repairs[i].Y));

        // The second corner is the tight one: a hint there points at the reset button.
        Course.ResetHint(scene, hud);
        Course.ResetHintZone(scene, market.transform, new Vector3(SecondCorner.X, 0f, SecondCorner.Y), new Vector3(LaneWidth, 4f, LaneWidth));

        BusRoute.Build(scene, hud, cars, mainCamera, Stops);

        Course.Markers(scene, market.transform, Definition.Markers);
        Course.CheckpointChain(scene, shell, Definition.Gates, LaneWidth + 1f);
        Guides(scene, market.transform);
    }

    // ---- the place ---------------------------------------------------------------------------------

    /// <summary>The town's houses and trees along the road stand where the market is: they go.</summary>
    static void ClearTownScenery(Scene scene)
    {
        if (scene.FindIncludingInactive("Ground") is not { } ground) return;
        for (int i = 0; i < ground.transform.childCount; i++)
        {
            var child = ground.transform.GetChild(i).gameObject;
            if (child.name is "House" or "Tree") child.SetActive(false);
        }
    }

    static void Lanes(Scene scene, Transform parent)
    {
        // Cloth Lane east from the high street, Fish Row north from its end; square corners paved across.
        float clothLength = SecondCorner.X - FirstCorner.X + LaneWidth;
        Roads.Road(scene, "ClothLane", (FirstCorner.X + SecondCorner.X) / 2f, FirstCorner.Y, LaneWidth, clothLength, alongX: true).transform.SetParent(parent, true);
        float rowLength = FishRowEndZ - SecondCorner.Y;
        Roads.Road(scene, "FishRow", SecondCorner.X, SecondCorner.Y + rowLength / 2f, LaneWidth, rowLength, alongX: false).transform.SetParent(parent, true);
        Parts(scene, parent, Paving);
    }

    // Cobbles of the market square at the foot of Fish Row.
    static readonly Part[] Paving =
    [
        new("Cobbles", new(SecondCorner.X, 0.075f, SecondCorner.Y), new(LaneWidth, 0.02f, LaneWidth), 0x6A6258, shadows: false),
        new("Cobbles", new(FirstCorner.X, 0.075f, FirstCorner.Y), new(12f, 0.02f, LaneWidth), 0x6A6258, shadows: false),
        // The kerb-side pavement of the stop.
        new("Pavement", new(SecondCorner.X + LaneWidth / 2f + 1.6f, 0.04f, StopAt.Z), new(3.2f, 0.08f, 26f), 0xB9B4AA, shadows: false),
    ];

    /// <summary>Market stalls: a counter, four poles and a striped awning, solid so a bus that strays stops at it.</summary>
    static void Stall(Scene scene, Transform parent, Vector3 at, float facing, uint awning, int goods)
    {
        var stall = Slab(scene, "Stall", parent, at, facing, new Vector3(3.4f, 1f, 1.8f), 0x8A5A32, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            float px = i % 2 == 0 ? -1.6f : 1.6f, pz = i < 2 ? -0.8f : 0.8f;
            Deco(scene, "Pole", stall.transform, new Vector3(px, 1.3f, pz), new Vector3(0.08f, 2.6f, 0.08f), 0x6B4A2E);
        }
        Deco(scene, "Awning", stall.transform, new Vector3(0f, 2.65f, 0f), new Vector3(3.8f, 0.12f, 2.3f), awning);
        Deco(scene, "AwningStripe", stall.transform, new Vector3(0f, 2.72f, 0f), new Vector3(1.2f, 0.05f, 2.32f), 0xF4F6FA);
        // The goods on the counter: fruit, bolts of cloth or fish on ice, by the lane.
        uint[] colours = goods switch { 0 => [0xE84A3C, 0xF2B233, 0x7BC043], 1 => [0x2E62B8, 0xE6C9C9, 0x8E44D1], _ => [0xD8E4EA, 0x9FB3BF, 0xC9D8E0] };
        for (int k = 0; k < 3; k++)
            Deco(scene, "Goods", stall.transform, new Vector3(-1.1f + k * 1.1f, 1.15f, 0.2f), new Vector3(0.8f, 0.3f, 0.7f), colours[k]);
    }

    static void Stalls(Scene scene, Transform parent)
    {
        int n = 0;
        // High street: both sides, counters facing the road.
        for (float z = 34f; z < FirstCorner.Y - 8f; z += 6f)
        {
            Stall(scene, parent, new Vector3(-5.2f, 0f, z), 90f, Awnings[n % Awnings.Length], 0);
            // The inside of the corner stays open for the bus's rear wheels.
            if (z + 3f < FirstCorner.Y - 14f) Stall(scene, parent, new Vector3(5.2f, 0f, z + 3f), -90f, Awnings[(n + 3) % Awnings.Length], 0);
            n++;
        }
        // Cloth Lane: both sides.
        for (float x = 13f; x < SecondCorner.X - 7f; x += 6f)
        {
            Stall(scene, parent, new Vector3(x, 0f, FirstCorner.Y + LaneWidth / 2f + 1.3f), 180f, Awnings[n % Awnings.Length], 1);
            if (x > 16f) Stall(scene, parent, new Vector3(x + 3f, 0f, FirstCorner.Y - LaneWidth / 2f - 1.3f), 0f, Awnings[(n + 2) % Awnings.Length], 1);
            n++;
        }
        // Fish Row: the left side only; the right is the stop.
        for (float z = SecondCorner.Y + 14f; z < FishRowEndZ - 4f; z += 6f)
            Stall(scene, parent, new Vector3(SecondCorner.X - LaneWidth / 2f - 1.3f, 0f, z), 90f, Awnings[n++ % Awnings.Length], 2);
    }

    static void Buildings(Scene scene, Transform parent)
    {
        // The market hall closes the high street; its fans blow down the street.
        var hall = Slab(scene, "MarketHall", parent, new Vector3(-2f, 0f, FirstCorner.Y + LaneWidth / 2f + 7f), 0f, new Vector3(22f, 7f, 12f), 0xD7C9A8, 3.5f);
        Parts(scene, hall.transform, HallParts);
        for (int i = 0; i < 2; i++)
            Props.Fan(scene, hall.transform, "Fan" + (i + 1), new Vector3(i == 0 ? -4f : 4f, 3.4f, -6.2f), 90f);

        // The fish hall at the stop, the passengers' way in, with its own fan over the door.
        var fishHall = Slab(scene, "FishHall", parent, new Vector3(SecondCorner.X + LaneWidth / 2f + 9.5f, 0f, StopAt.Z), 0f, new Vector3(12f, 6f, 24f), 0xCFDCE6, 3f);
        Deco(scene, "FishHallRoof", fishHall.transform, new Vector3(0f, 6.2f, 0f), new Vector3(13f, 0.4f, 25f), 0x44546A);
        Deco(scene, "FishHallDoor", fishHall.transform, new Vector3(-6.02f, 1.3f, 0f), new Vector3(0.05f, 2.6f, 2.4f), 0x3A2A1E);
        Props.Fan(scene, fishHall.transform, "Fan3", new Vector3(-6.2f, 4f, 4f), 0f);

        // Houses round the lanes: blocks of shops the lanes run between.
        Houses(scene, parent, Shops);
        // A wall across the top of Fish Row.
        Slab(scene, "EndWall", parent, new Vector3(SecondCorner.X, 0f, FishRowEndZ + 1f), 0f, new Vector3(LaneWidth + 4f, 2f, 1f), 0x9C8B78, 1f);
        Trees(scene, parent, StreetTrees);
    }

    static readonly Part[] HallParts =
    [
        new("HallRoof", new(0f, 7.2f, 0f), new(23f, 0.5f, 13f), 0x8A4B2F),
        new("HallSign", new(0f, 5.6f, -6.03f), new(10f, 1.2f, 0.06f), 0x2E62B8),
        new("HallSignStripe", new(0f, 5.6f, -6.07f), new(8.6f, 0.24f, 0.04f), 0xF4F6FA, glow: true),
    ];

    static readonly HouseRow[] Shops =
    [
        new(new(-17f, 0f, 40f), 9f, 10f, 6f, 0xE6D3B3, 0x9C3D32),
        new(new(-17f, 0f, 62f), 9f, 12f, 7f, 0xCFDCE6, 0x44546A),
        new(new(17f, 0f, 45f), 9f, 14f, 6f, 0xF0E0A8, 0x6B3A2E),
        new(new(17f, 0f, 66f), 9f, 12f, 5.5f, 0xE6C9C9, 0x3F5A7A),
        new(new(22f, 0f, 104f), 12f, 18f, 7f, 0xDDD5CC, 0x8A4B2F),
        new(new(30f, 0f, 70f), 10f, 10f, 6f, 0xC9D8C0, 0x9C3D32),
        new(new(56f, 0f, 84f), 10f, 14f, 6.5f, 0xE8D8C0, 0x3F5A7A),
        new(new(22f, 0f, 132f), 12f, 16f, 6f, 0xE6D3B3, 0x44546A),
    ];

    static readonly Vector3[] StreetTrees = [new(-10f, 0f, 18f), new(10f, 0f, 14f), new(52f, 0f, 140f)];

    // ---- the stop ----------------------------------------------------------------------------------

    // The market stop: held for a second, the bay takes the vehicle, the door opens by itself and the passengers step
    // down; the first walks into the fish hall, and her arrival completes the level.
    static readonly Vector3 StopDoor = new(StopAt.X + 2.3f, 0f, StopAt.Z + 4.4f);
    static readonly Vector3 HallEntrance = new(SecondCorner.X + LaneWidth / 2f + 3.1f, 0f, StopAt.Z);

    static readonly BusRoutePlan Stops = new(
        Final: new(StopAt, 0f,
            Riders:
            [
                new(3, new(StopDoor.X, 0.08f, StopDoor.Z), 90f,
                    [new(StopDoor.X + 0.8f, 0.08f, StopDoor.Z - 1.5f), new(HallEntrance.X - 0.6f, 0.08f, HallEntrance.Z + 1.2f), HallEntrance]),
                new(0, new(StopDoor.X + 0.9f, 0.08f, StopDoor.Z + 0.8f), 120f),
            ],
            DropOff: HallEntrance,
            Camera: new(new(StopAt.X - 3f, 4.2f, StopAt.Z + 17f), new(StopAt.X + 2f, 1f, StopAt.Z + 1f)))
        {
            Shelter = (new(SecondCorner.X + LaneWidth / 2f + 2f, 0f, StopAt.Z - 9f), -90f),
        });

    // ---- the way -----------------------------------------------------------------------------------

    static void Guides(Scene scene, Transform parent)
    {
        var guides = scene.Create("GuideArrows", parent);
        Course.Arrows(scene, guides.transform, Definition.Arrows);
        // Boards where each lane ends, showing the turn.
        BendSign(scene, guides.transform, new Vector3(-2f, 0f, FirstCorner.Y + LaneWidth / 2f + 0.4f), 0f);
        BendSign(scene, guides.transform, new Vector3(SecondCorner.X + LaneWidth / 2f + 0.4f, 0f, SecondCorner.Y - 2f), 90f, left: true);
    }

    public static readonly LevelDefinition Definition = new(2, "Market Street", "Thread the market lanes to the bus stop without wrecking the bus.", 180f, 85f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.BrickWall, roadRunsNorth: true),
        Bays = [BayPlace.Bus("FinalPosition", StopAt, 0f)],
        Gates = Gates,
        Arrows = [new(2.5f, 70f, 0f), new(2.5f, 80f, 45f), new(28f, FirstCorner.Y - 2f, 90f), new(36f, FirstCorner.Y - 2f, 45f), new(SecondCorner.X + 2.2f, 108f, 0f)],
        Markers = [new(0f, 30f, 0f, LaneWidth), new(0f, 72f, 0f, LaneWidth), new(20f, 85f, 90f, LaneWidth), new(40f, 100f, 0f, LaneWidth)],
        // Up the high street, right along Cloth Lane and left up Fish Row to the stop.
        Route =
        [
            new(0f, 0f), new(0f, 40f), new(-2f, 72f), new(3f, 84f), new(12f, 85.5f), new(30f, 84.5f), new(38f, 90f), new(41f, 104f),
            new(42.2f, 124f),
        ],
        Mission = Build,
    };
}

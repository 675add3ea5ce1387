using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Models;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Buildings;
using static Parkline.Game.Content.Kit.Cars;
using static Parkline.Game.Content.Kit.Nature;
using static Parkline.Game.Content.Kit.Props;
using static Parkline.Game.Content.Kit.Roads;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 10, the Grand Tour: the city end to end. North up the town road, through the crossroads and its traffic
/// (cars halt in the stop zones and when the player comes close; STOP pulls one over), on through midtown past the
/// works, the offices and a police car, and up to the Grand Hotel, where the valet sequence ends the level in the
/// marked spot of the car park. Nitro canisters lie in the right lane of both long straights.
/// </summary>
public static class Level10GrandTour
{
    /// <summary>Where the hotel stands, counted from its place at the end of its own road: a block beyond midtown.</summary>
    public static readonly Vector3 HotelOrigin = new(0f, 0f, 100f);
    public static float HotelLaneZ => GrandHotel.LaneZ + HotelOrigin.Z;
    public static Vector3 EntranceBay => GrandHotel.EntranceBay + HotelOrigin;
    public static Vector3 FinalSpot => GrandHotel.FinalSpot + HotelOrigin;

    const float RoadWidth = 12f;
    const float TownEndZ = 200f;
    const float CityEndZ = 330f;
    // The town road runs on past the town's ground as far as the hotel lane.
    const float RoadEndZ = 252f;
    // The hotel's way-in guide starts past the crossroads' far zebra (in the hotel's own frame).
    const float HotelGuideFrom = 45f;
    public const float NitroMaxVelocity = 16f;

    /// <summary>The canisters, in the right lane of the straight before the crossroads and of midtown.</summary>
    public static readonly Vector2[] NitroPickups = [new(3f, 15f), new(3f, 166f)];

    // The arcade gates: up the town road, over the crossroads, through midtown, round into the hotel lane, past the
    // entrance and down into the car park.
    static readonly (float X, float Z, float Heading)[] Gates =
    [
        (0f, 45f, 0f), (0f, 105f, 0f), (0f, 160f, 0f), (0f, 205f, 0f), (0f, 232f, 0f),
        (EntranceBay.X - 12f, HotelLaneZ, 90f), (EntranceBay.X + 16f, HotelLaneZ, 90f), (62f, 141f + HotelOrigin.Z, 180f),
    ];

    public static void Build(Scene scene, LevelShellParts shell)
    {
        var city = scene.Create("GrandTour");
        CityGround(scene, city.transform);
        Crossroads.Place(scene);
        Midtown(scene, city.transform);

        var guides = scene.Create("GuideArrows");
        Course.Arrows(scene, guides.transform, Definition.Arrows);
        Course.Markers(scene, city.transform, Definition.Markers);
        Course.CheckpointChain(scene, shell, Definition.Gates);

        // The hotel and its valet: the exit button, the driver on foot and the one exit handler the stop button uses.
        GrandHotel.Place(scene, shell, HotelOrigin, HotelGuideFrom);

        // Built without vehicles (a bare frame), the level is only its place.
        if (shell.Driving is null) return;
        var stop = Crossroads.Traffic(scene, shell, fineDialog: null);
        // Left of the nitro button, which takes the stop button's place of the crossroads level.
        stop.Place(BottomRight, V(-Course.BesideNitroRight, -170), V(130, 100));

        Course.Nitro(scene, shell, NitroMaxVelocity);
        for (int i = 0; i < NitroPickups.Length; i++)
            Course.NitroPickup(scene, city.transform, "NitroPickup" + (i + 1), new Vector3(NitroPickups[i].X, 0f, NitroPickups[i].Y));
    }

    /// <summary>Grass and the town road on past the end of the town's ground, up to the hotel and beyond it.</summary>
    static void CityGround(Scene scene, Transform parent)
    {
        float length = CityEndZ - TownEndZ;
        var ground = scene.Create("CityGround", parent);
        ground.transform.position = new Vector3(0f, 0f, TownEndZ + length / 2f);
        var m = ground.AddComponent<MeshRenderer>();
        m.size = new Vector3(400f, 1f, length);
        m.offset = new Vector3(0f, -0.5f, 0f);
        m.color = Color.Hex(0x6E9F55);
        m.castShadows = false;
        var c = ground.AddComponent<BoxCollider>();
        c.size = m.size;
        c.center = m.offset;
        float road = RoadEndZ - TownEndZ;
        Road(scene, "CityRoad", 0f, TownEndZ + road / 2f, RoadWidth, road, alongX: false).transform.SetParent(parent, true);
    }

    // Midtown's blocks either side of the road: (x, z, heading, width, height, depth, wall, roof, sign).
    static readonly (float X, float Z, float Heading, float W, float H, float D, uint Wall, uint Roof, string Sign)[] Blocks =
    [
        (-20f, 166f, 90f, 12f, 6f, 8f, 0xE0C9A6, 0x7A4B2F, "DINER"),
        (21f, 164f, -90f, 12f, 8f, 8f, 0xC8D3DC, 0x34495E, "CINEMA"),
        (-24f, 206f, 90f, 14f, 10f, 10f, 0xD8D0C4, 0x5A4A3A, "APARTMENTS"),
    ];

    /// <summary>The stretch between the crossroads and the hotel: shops, the works, the offices, a police car and a dancer.</summary>
    static void Midtown(Scene scene, Transform parent)
    {
        foreach (var (x, z, heading, w, h, d, wall, roof, sign) in Blocks)
            Building(scene, "MidtownBlock", new Vector3(x, 0f, z), heading, new Vector3(w, h, d), Color.Hex(wall), Color.Hex(roof), sign)
                .transform.SetParent(parent, true);
        Works(scene, parent);
        Offices(scene, parent);

        // Pulled up on the verge, lights going: the police keep an eye on the tour.
        PoliceCar(scene, "PoliceCar", new Vector3(9.2f, 0f, 178f), 180f).transform.SetParent(parent, true);
        var officer = People.PoliceOfficer(scene, "PatrolOfficer", parent);
        officer.transform.position = new Vector3(11.2f, 0f, 176.5f);
        officer.transform.eulerAngles = new Vector3(0f, -90f, 0f);

        // A street dancer by the apartments, in slow motion.
        var dancer = People.Passenger(scene, "StreetDancer", 2, parent);
        dancer.transform.position = new Vector3(-10.5f, 0f, 198f);
        dancer.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        dancer.GetComponent<Animator>()!.SetBool("dance", true);
        dancer.AddComponent<testanimator>();

        // Street trees along both verges, clear of the blocks' fronts.
        for (float z = 158f; z < 232f; z += 12f)
        {
            Tree(scene, parent, new Vector3(-8.5f, 0f, z + 4f), pointed: ((int)z / 12) % 2 == 0);
            if (MathF.Abs(z - 178f) > 8f) Tree(scene, parent, new Vector3(8.5f, 0f, z), pointed: ((int)z / 12) % 2 == 1);
        }
    }

    /// <summary>The works on the west side: a long shed whose front carries rollers turning opposite ways, and a chimney.</summary>
    static void Works(Scene scene, Transform parent)
    {
        const float length = 16f, height = 7f, depth = 9f;
        var works = Building(scene, "Works", new Vector3(-21f, 0f, 186f), 90f, new Vector3(length, height, depth),
            Color.Hex(0x9AA3AD), Color.Hex(0x3E4650), "WORKS");
        works.transform.SetParent(parent, true);
        for (int i = 0; i < 3; i++)
        {
            // Along the front wall: each spins about its own z axis, which runs the length of the wall.
            var pipe = scene.Create("Pipe" + (i + 1), works.transform);
            pipe.transform.localPosition = new Vector3(0f, 0.7f + i * 1.1f, depth / 2f + 0.5f);
            pipe.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
            var body = scene.Create("PipeBody", pipe.transform);
            body.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
            body.AddComponent(new MeshRenderer { shape = MeshShape.Cylinder, size = new Vector3(0.8f, length - 2f, 0.8f), color = Color.Hex(0x4C8FD6) });
            // Yellow bands, each turned a little further round, show the roller turning.
            for (int k = 0; k < 6; k++)
            {
                var band = scene.Create("Band", pipe.transform);
                band.transform.localPosition = new Vector3(0f, 0f, -5.5f + k * 2.2f);
                band.transform.localEulerAngles = new Vector3(0f, 0f, k * 30f);
                band.AddComponent(new MeshRenderer { size = new Vector3(0.86f, 0.14f, 0.35f), color = Color.Hex(0xF2C21B) });
            }
            if (i % 2 == 0) pipe.AddComponent<pipeScript>();
            else pipe.AddComponent<pipescript1>();
        }
        var chimney = scene.Create("Chimney", works.transform);
        chimney.transform.localPosition = new Vector3(length / 2f - 2f, 0f, -1.5f);
        chimney.AddComponent(new MeshRenderer { shape = MeshShape.Cylinder, size = new Vector3(1.4f, 16f, 1.4f), offset = new Vector3(0f, 8f, 0f), color = Color.Hex(0x8A4B3C) });
    }

    /// <summary>The offices on the east side, cooled by a row of wall fans on their front.</summary>
    static void Offices(Scene scene, Transform parent)
    {
        const float width = 18f, height = 14f, depth = 10f;
        var offices = Building(scene, "Offices", new Vector3(22f, 0f, 194f), -90f, new Vector3(width, height, depth),
            Color.Hex(0xDDE3EA), Color.Hex(0x2B3A4F), "OFFICES");
        offices.transform.SetParent(parent, true);
        // Window bands, lit.
        for (int floor = 0; floor < 3; floor++)
            Box(scene, offices.transform, "WindowBand", new Vector3(width - 2f, 1.4f, 0.1f), new Vector3(0f, 3.2f + floor * 3.4f, depth / 2f + 0.03f),
                Color.Hex(0xFFE6A8), emissive: true);
        for (int i = 0; i < 3; i++)
            // Turned so the fan's own x axis, about which it spins, points out of the front.
            Fan(scene, offices.transform, "Fan" + (i + 1), new Vector3(-5f + i * 5f, 1.6f, depth / 2f + 0.3f), 90f);
    }

    public static readonly LevelDefinition Definition = new(10, "Grand Tour", "Drive north across the city: the crossroads traffic halts when you come close, and STOP pulls a car over. Take the nitro, stop in the Grand Hotel's entrance bay, hand your keys to the valet, then park in the marked spot as the valet.", 320f, 180f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.BrickWall, roadRunsNorth: false, north: 330f),
        Bays = [new("HotelEntranceBay", EntranceBay, GrandHotel.EntranceHeading, new(5f, 16f)), new("HotelFinalParking", FinalSpot, GrandHotel.FinalHeading, new(5.6f, 14f))],
        Gates = Gates,
        Arrows = [new(3f, 100f, 0f), new(3f, 112f, 0f), new(3f, 150f, 0f)],
        // Markers up the city's road, on its paving.
        Markers = [new(new(0f, 0.05f, 30f), 0f, RoadWidth), new(new(0f, 0.05f, 80f), 0f, RoadWidth), new(new(0f, 0.05f, 175f), 0f, RoadWidth), new(new(0f, 0.05f, 215f), 0f, RoadWidth)],
        // Across the city past the crossroads to the hotel's entrance bay; as the valet, round the car park to the marked spot.
        Route =
        [
            new(0f, 0f), new(3f, 6f), new(3f, 24f), new(0f, 60f), new(0f, 96f), new(0f, 110f), new(0f, 124f), new(0f, 150f),
            new(0f, 170f), new(0f, 216f), new(0f, 236f), new(4f, 247f), new(10f, 252.5f), new(15f, 253f), new(30f, 253f), new(41f, 253f),
            new(50f, 253f), new(60f, 251f), new(65f, 246f), new(62f, 240f), new(62f, 231f),
        ],
        Mission = Build,
    };
}

using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.Vehicle;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.BusStops;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 9, Night Lights: the city after dark, the whole level in slow motion. Up the neon avenue to the first stop,
/// where a passenger boards, right at the crossroads where the police have pulled over, and along Neon Street to the
/// night market, where the passengers alight. A glowing pointer rides over the bus; the pipes of the works turn.
/// </summary>
public static class Level09NightLights
{
    const float RoadWidth = 12f;
    /// <summary>The crossroads where the avenue (x = 0, running north) meets Neon Street (running east and west).</summary>
    public const float CrossZ = 100f;
    /// <summary>The first stop, in the right-hand lane of the avenue, facing north.</summary>
    public static readonly Vector3 FirstBayAt = new(3f, 0f, 50f);
    /// <summary>The night-market stop, in the right-hand lane of Neon Street, facing east.</summary>
    public static readonly Vector3 FinalBayAt = new(55f, 0f, CrossZ - 3f);
    const float StreetEastX = 112f, StreetWestX = -60f;
    static readonly Vector3 MarketAt = new(58f, 0f, 84f);

    /// <summary>The avenue up to the first stop.</summary>
    public static readonly Vector2[] AvenueLine = [new(3f, 30f), new(3f, 50f)];
    /// <summary>From the first stop round the corner into Neon Street and on to the night market.</summary>
    public static readonly Vector2[] StreetLine = [new(3f, 80f), new(3.5f, 90f), new(7f, 96f), new(14f, 97.5f), new(30f, 97f), new(55f, 97f)];

    static readonly uint[] Neon = [0xFF3EA5, 0x2EE6FF, 0xB04DFF, 0x4DFF88, 0xFFB02E];

    public static void Build(Scene scene, LevelShellParts shell)
    {
        if (shell.Driving is not { } driving) return;
        var cars = driving.Cars;
        var hud = shell.Hud.transform;
        var mainCamera = scene.FindIncludingInactive("Main Camera") ?? throw new MissingSceneObjectException("level 9 needs the \"Main Camera\"");
        var city = scene.Create("NightCity");

        Night(scene);
        Streets(scene, city.transform);
        Blocks(scene, city.transform);
        Lamps(scene, city.transform);
        Works(scene, city.transform);

        // The police have pulled over at the crossroads, bars flashing.
        Cars.PoliceCar(scene, "PoliceCar1", new Vector3(-3.5f, 0f, 124f), 180f);
        Cars.PoliceCar(scene, "PoliceCar2", new Vector3(22f, 0f, CrossZ + 3.5f), 270f);

        // The whole level runs at half speed.
        scene.Create("SlowMotion").AddComponent<slowmotiontest>();
        Pointer(scene);

        Market(scene, city.transform);
        BusRoute.Build(scene, hud, cars, mainCamera, Stops);

        Guides(scene, city.transform);
        Course.Markers(scene, scene.Create("Markers", city.transform).transform, Definition.Markers);
        Course.CheckpointChain(scene, shell, Definition.Gates, RoadWidth + 1f);
    }

    // ---- the night -------------------------------------------------------------------------------

    /// <summary>A dark blue sky, thin moonlight, close fog, and concrete underfoot instead of grass.</summary>
    static void Night(Scene scene)
    {
        var look = scene.RenderSettings;
        look.ambientColor = new Color(70, 80, 130);
        look.ambientIntensity = 0.35f;
        look.skyTop = new Color(4, 6, 20);
        look.skyHorizon = new Color(34, 28, 70);
        look.fog = true;
        look.fogColor = new Color(20, 18, 44);
        look.fogDensity = 0.009f;
        if (scene.FindIncludingInactive("Directional Light")?.GetComponent<Light>() is { } moon)
        {
            moon.color = new Color(150, 170, 235);
            moon.intensity = 0.35f;
        }
        if (scene.FindIncludingInactive("Ground") is { } ground)
        {
            if (ground.GetComponent<MeshRenderer>() is { } g) g.color = Color.Hex(0x2B2E36);
            // The suburb's houses and trees are not in the city.
            for (int i = 0; i < ground.transform.childCount; i++)
            {
                var child = ground.transform.GetChild(i).gameObject;
                if (child.name is "House" or "Tree") child.SetActive(false);
            }
        }
    }

    // ---- the place -------------------------------------------------------------------------------

    static void Streets(Scene scene, Transform parent)
    {
        // Neon Street both ways from the crossroads; the avenue is the town road.
        float eastLength = StreetEastX - RoadWidth / 2f;
        Roads.Road(scene, "NeonStreet", RoadWidth / 2f + eastLength / 2f, CrossZ, RoadWidth, eastLength, alongX: true).transform.SetParent(parent, true);
        float westLength = -RoadWidth / 2f - StreetWestX;
        Roads.Road(scene, "NeonStreetWest", StreetWestX + westLength / 2f, CrossZ, RoadWidth, westLength, alongX: true).transform.SetParent(parent, true);
        // The crossroads itself, and zebra stripes across the avenue before it.
        Deco(scene, "Crossroads", parent, new Vector3(0f, 0.055f, CrossZ), new Vector3(RoadWidth, 0.02f, RoadWidth), 0x34373F, shadows: false);
        for (int i = 0; i < 6; i++)
            Deco(scene, "Zebra", parent, new Vector3(-5f + i * 2f, 0.07f, CrossZ - RoadWidth / 2f - 2f), new Vector3(1f, 0.02f, 3f), 0xE8ECF2, shadows: false);
        Parts(scene, parent, Pavements);
        // The end of Neon Street.
        Slab(scene, "EndWall", parent, new Vector3(StreetEastX + 0.6f, 0f, CrossZ), 90f, new Vector3(RoadWidth + 6f, 1.6f, 1f), 0x4A4E58, 0.8f);
    }

    // Pavements along both roads, kerbs glowing faintly.
    static readonly Part[] Pavements =
    [
        new("Pavement", new(7.5f, 0.04f, 44f), new(3f, 0.08f, 100f), 0x4A4E58, shadows: false),
        new("Pavement", new(-7.5f, 0.04f, 44f), new(3f, 0.08f, 100f), 0x4A4E58, shadows: false),
        new("Pavement", new(59f, 0.04f, CrossZ - 7.5f), new(106f, 0.08f, 3f), 0x4A4E58, shadows: false),
        new("Pavement", new(59f, 0.04f, CrossZ + 7.5f), new(106f, 0.08f, 3f), 0x4A4E58, shadows: false),
        new("KerbGlow", new(6.05f, 0.1f, 44f), new(0.1f, 0.04f, 100f), 0x2EE6FF, glow: true, shadows: false),
        new("KerbGlow", new(59f, 0.1f, CrossZ - 6.05f), new(106f, 0.04f, 0.1f), 0xFF3EA5, glow: true, shadows: false),
    ];

    // Tower blocks: (x, z, heading, width, depth, height, wall colour, sign). The front (+z before the heading) faces the road.
    static readonly (float X, float Z, float Heading, float W, float D, float H, uint Wall, string? Sign)[] Towers =
    [
        (-15f, 5f, 90f, 18f, 12f, 14f, 0x3A3F52, "HOTEL"), (-15f, 30f, 90f, 20f, 12f, 22f, 0x2F3445, null),
        (-15f, 84f, 90f, 14f, 12f, 18f, 0x3B3346, "CLUB"), (-15f, 124f, 90f, 18f, 12f, 26f, 0x303646, null),
        (15f, 10f, -90f, 20f, 12f, 16f, 0x35384A, "CINEMA"), (16f, 50f, -90f, 24f, 10f, 12f, 0x2E3344, null),
        (16f, 80f, -90f, 16f, 10f, 20f, 0x3A3448, "DINER"), (15f, 124f, -90f, 18f, 12f, 30f, 0x2C3142, null),
        (30f, 85f, 0f, 16f, 12f, 16f, 0x373B4E, "BAR"), (88f, 85f, 0f, 18f, 12f, 20f, 0x30354A, null),
        (32f, 115f, 180f, 18f, 12f, 24f, 0x33364A, "ARCADE"), (54f, 115f, 180f, 22f, 12f, 18f, 0x3A3F52, null),
        (80f, 115f, 180f, 20f, 12f, 28f, 0x2F3445, "KARAOKE"), (-40f, 115f, 180f, 22f, 12f, 20f, 0x35384A, null),
        (-40f, 85f, 0f, 22f, 12f, 16f, 0x3B3346, "NOODLES"),
    ];

    static void Blocks(Scene scene, Transform parent)
    {
        for (int i = 0; i < Towers.Length; i++)
        {
            var (x, z, heading, w, d, h, wall, sign) = Towers[i];
            var tower = Slab(scene, "Tower", parent, new Vector3(x, 0f, z), heading, new Vector3(w, h, d), wall, h / 2f);
            uint neon = Neon[i % Neon.Length], second = Neon[(i + 2) % Neon.Length];
            float front = d / 2f + 0.04f;
            // Neon tubes: along the top of the front, down both corners, and a band over the ground floor.
            Parts(scene, tower.transform,
            [
                new("NeonTop", new(0f, h - 0.4f, front), new(w - 0.4f, 0.22f, 0.06f), neon, glow: true, shadows: false),
                new("NeonCorner", new(-w / 2f + 0.2f, h / 2f, front), new(0.2f, h - 0.8f, 0.06f), neon, glow: true, shadows: false),
                new("NeonCorner", new(w / 2f - 0.2f, h / 2f, front), new(0.2f, h - 0.8f, 0.06f), neon, glow: true, shadows: false),
                new("NeonBand", new(0f, 3.6f, front), new(w - 1f, 0.18f, 0.06f), second, glow: true, shadows: false),
            ]);
            // Lit windows, floor by floor, some dark.
            for (float fy = 5.5f; fy < h - 1.5f; fy += 3.2f)
                for (float fx = -w / 2f + 2f; fx < w / 2f - 1.5f; fx += 3f)
                {
                    bool lit = ((int)(fx * 7f + fy * 3f + i) & 3) != 0;
                    Deco(scene, "Window", tower.transform, new Vector3(fx + 0.6f, fy, front - 0.01f), new Vector3(1.4f, 1.5f, 0.04f), lit ? 0xF2D27Au : 0x1B1F2A, shadows: false, glow: lit);
                }
            if (sign is not null)
            {
                // A sign board over the door, glowing in its own colour, with its name across it.
                Deco(scene, "SignBoard", tower.transform, new Vector3(0f, 2.3f, front + 0.05f), new Vector3(Math.Min(8f, w - 2f), 1.2f, 0.1f), 0x12141C, shadows: false);
                Deco(scene, "SignFrame", tower.transform, new Vector3(0f, 2.3f, front + 0.02f), new Vector3(Math.Min(8f, w - 2f) + 0.3f, 1.5f, 0.06f), second, shadows: false, glow: true);
                var label = scene.Create("SignText", tower.transform);
                label.transform.localPosition = new Vector3(0f, 2.3f, front + 0.14f);
                var text = label.AddComponent<TextMesh>();
                text.text = sign;
                text.characterSize = 0.7f;
                text.color = Color.Hex(neon);
            }
        }
    }

    /// <summary>Street lamps along both pavements of the avenue and Neon Street, their globes glowing.</summary>
    static void Lamps(Scene scene, Transform parent)
    {
        var lamps = scene.Create("StreetLamps", parent);
        for (float z = -10f; z < CrossZ - 8f; z += 20f)
        {
            Props.GlobeStreetLamp(scene, lamps.transform, new Vector3(-7.2f, 0f, z), 90f);
            // Not in front of the first stop, where its camera looks along the pavement.
            if (MathF.Abs(z + 10f - FirstBayAt.Z) > 12f && z + 10f < CrossZ - 8f) Props.GlobeStreetLamp(scene, lamps.transform, new Vector3(7.2f, 0f, z + 10f), -90f);
        }
        for (float x = 16f; x < StreetEastX - 4f; x += 20f)
        {
            Props.GlobeStreetLamp(scene, lamps.transform, new Vector3(x, 0f, CrossZ + 7.2f), 180f);
            if (MathF.Abs(x + 10f - FinalBayAt.X) > 12f) Props.GlobeStreetLamp(scene, lamps.transform, new Vector3(x + 10f, 0f, CrossZ - 7.2f), 0f);
        }
    }

    /// <summary>The works on the avenue: a low shed whose front has pipes turning opposite ways in neon-banded casings.</summary>
    static void Works(Scene scene, Transform parent)
    {
        var works = Slab(scene, "NeonWorks", parent, new Vector3(-15f, 0f, 58f), 90f, new Vector3(22f, 10f, 12f), 0x2A3040, 5f);
        Deco(scene, "WorksNeon", works.transform, new Vector3(0f, 9.6f, 6.04f), new Vector3(21.6f, 0.22f, 0.06f), 0x4DFF88, shadows: false, glow: true);
        for (int i = 0; i < 3; i++)
        {
            // Along the front wall; each spins about its own z axis, along its length.
            var pipe = scene.Create("Pipe" + (i + 1), works.transform);
            pipe.transform.localPosition = new Vector3(0f, 1.6f + i * 2.2f, 6.8f);
            pipe.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
            var body = scene.Create("PipeBody", pipe.transform);
            body.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
            var m = body.AddComponent<MeshRenderer>();
            m.shape = MeshShape.Cylinder;
            m.size = new Vector3(1f, 19f, 1f);
            m.color = Color.Hex(0x6A7388);
            for (int k = 0; k < 6; k++)
            {
                var band = Deco(scene, "PipeBand", pipe.transform, new Vector3(0f, 0f, -8f + k * 3.2f), new Vector3(1.06f, 0.3f, 0.35f), Neon[(i + k) % Neon.Length], shadows: false, glow: true);
                band.transform.localEulerAngles = new Vector3(0f, 0f, k * 30f);
            }
            if (i % 2 == 0) pipe.AddComponent<pipeScript>();
            else pipe.AddComponent<pipescript1>();
        }
        // Brackets holding the pipes off the wall, solid so a bus that mounts the pavement stops at them.
        for (int k = 0; k < 2; k++)
            Slab(scene, "PipeBracket", works.transform, new Vector3(-15f + 7.05f, 0f, 58f - 7f + k * 14f), 0f, new Vector3(1.6f, 7.4f, 0.3f), 0x4A4E58, 3.7f);
    }

    /// <summary>The vehicle pointer: a glowing arrow riding over the chosen vehicle, turning with it.</summary>
    static void Pointer(Scene scene)
    {
        var pointer = scene.Create("VehiclePointer");
        pointer.transform.position = new Vector3(0f, 4.6f, 0f);
        // The pointer is always rolled a quarter turn; its arrow is built upright under a body that takes the roll back.
        pointer.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        var body = scene.Create("PointerBody", pointer.transform);
        body.transform.localRotation = Quaternion.Inverse(Transform.QuaternionFromEuler(new Vector3(0f, 0f, 90f)));
        // A chevron pointing ahead: two glowing bars meeting at the front.
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = Deco(scene, "PointerBar", body.transform, new Vector3(side * 0.55f, 0f, 0.3f), new Vector3(0.32f, 0.22f, 1.7f), 0x2EE6FF, shadows: false, glow: true);
            bar.transform.localEulerAngles = new Vector3(0f, -side * 40f, 0f);
        }
        pointer.AddComponent<CarPointerScript>();
    }

    // ---- the night market stop ---------------------------------------------------------------------

    // ---- the way ---------------------------------------------------------------------------------

    static void Guides(Scene scene, Transform parent)
    {
        var guides = scene.Create("GuideArrows", parent);
        Course.Arrows(scene, guides.transform, Definition.Arrows);
        // Boards across the far side of the crossroads, showing the turn into Neon Street.
        BendSign(scene, guides.transform, new Vector3(4f, 0f, CrossZ + RoadWidth / 2f + 1f), 0f);
        BendSign(scene, guides.transform, new Vector3(8f, 0f, CrossZ + RoadWidth / 2f + 1f), 0f);
    }

    static readonly (float X, float Z, float Heading)[] Gates = [(0f, 30f, 0f), (0f, 75f, 0f), (14f, CrossZ, 90f), (34f, CrossZ, 90f)];

    // The market's front: its door, the neon along the top and the sign board.
    static readonly Part[] MarketFront =
    [
        new("MarketDoor", new(1f, 1.3f, 6.02f), new(3f, 2.6f, 0.05f), 0x151820),
        new("MarketDoorGlow", new(1f, 2.7f, 6.03f), new(3.4f, 0.18f, 0.05f), 0xFFB02E, glow: true, shadows: false),
        new("MarketNeon", new(0f, 7.6f, 6.04f), new(21.6f, 0.25f, 0.06f), 0xFF3EA5, glow: true, shadows: false),
        new("MarketSign", new(0f, 5.2f, 6.06f), new(11f, 1.6f, 0.08f), 0x12141C, shadows: false),
        new("MarketSignFrame", new(0f, 5.2f, 6.03f), new(11.4f, 2f, 0.05f), 0x2EE6FF, glow: true, shadows: false),
    ];

    /// <summary>The night market the passengers walk into.</summary>
    static void Market(Scene scene, Transform parent)
    {
        var market = Slab(scene, "NightMarket", parent, MarketAt, 0f, new Vector3(22f, 8f, 12f), 0x3A2E46, 4f);
        Parts(scene, market.transform, MarketFront);
        var label = scene.Create("MarketSignText", market.transform);
        label.transform.localPosition = new Vector3(0f, 5.2f, 6.16f);
        var text = label.AddComponent<TextMesh>();
        text.text = "NIGHT MARKET";
        text.characterSize = 0.9f;
        text.color = Color.Hex(0xFFB02E);
        // Paper lanterns along the front.
        for (int i = 0; i < 6; i++)
        {
            var lantern = Deco(scene, "Lantern", market.transform, new Vector3(-9f + i * 3.6f, 6.5f, 6.4f), new Vector3(0.5f, 0.7f, 0.5f), Neon[i % Neon.Length], shadows: false, glow: true);
            lantern.GetComponent<MeshRenderer>()!.shape = MeshShape.Sphere;
        }
    }

    static readonly Vector3 MarketDoor = new(FinalBayAt.X + 4.4f, 0f, FinalBayAt.Z - 2.3f);
    static readonly Vector3 MarketEntrance = new(MarketAt.X + 1f, 0f, MarketAt.Z + 6.6f);

    // The first stop's shelter stands on the avenue's east pavement; at the market the group steps down and the first
    // walks in.
    static readonly BusRoutePlan Stops = new(
        Final: new(FinalBayAt, 90f,
            Riders:
            [
                new(2, new(MarketDoor.X, 0.08f, MarketDoor.Z), 180f,
                    [new(MarketDoor.X - 0.4f, 0.08f, MarketDoor.Z - 2f), new(MarketEntrance.X + 0.4f, 0.08f, MarketEntrance.Z + 0.9f), MarketEntrance]),
                new(4, new(MarketDoor.X + 1.2f, 0.08f, MarketDoor.Z - 0.9f), 150f),
            ],
            DropOff: MarketEntrance,
            // From across the street past the bus's nose, over it to the door and the market front.
            Camera: new(new(FinalBayAt.X + 14f, 6.5f, CrossZ + 3f), new(FinalBayAt.X + 2f, 1f, CrossZ - 9f)))
        {
            Shelter = (new(FinalBayAt.X - 6f, 0f, CrossZ - 8.4f), 0f),
        })
    {
        Boarding = BusRoute.NorthboundStop(FirstBayAt, 5.6f, 0, 3),
    };

    public static readonly LevelDefinition Definition = new(9, "Night Lights", "Serve both bus stops of the neon city at night.", 120f, 75f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.NightWall, roadRunsNorth: true),
        Bays = [BayPlace.Bus("ParkingPosition", FirstBayAt, 0f), BayPlace.Bus("FinalPosition", FinalBayAt, 90f)],
        Gates = Gates,
        Arrows = [new(3f, 78f, 0f), new(3f, 89f, 35f), new(24f, CrossZ - 3f, 90f)],
        Markers = [new(0f, 28f, 0f, RoadWidth), new(0f, 76f, 0f, RoadWidth), new(20f, CrossZ, 90f, RoadWidth)],
        // Up the avenue to the first stop, right at the crossroads along Neon Street to the second.
        Route =
        [
            new(0f, 0f), new(3f, 30f), new(3f, 50f), new(3f, 80f), new(3.5f, 90f), new(7f, 96f), new(14f, 97.5f), new(30f, 97f),
            new(55f, 97f),
        ],
        Mission = Build,
    };
}

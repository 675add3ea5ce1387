using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.BusStops;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 6, Harbour Ferry: the ferry leaves the harbour mouth, comes alongside the fishing pier where a passenger
/// steps aboard, then crosses the basin to the terminal on the north quay, where the passengers go ashore. The
/// boats are the level's vehicles: the berths take and lock them as the bus stops take a bus.
/// </summary>
public static class Level06HarbourFerry
{
    /// <summary>The water level: the top of the basin's water volume.</summary>
    public const float WaterLevel = 0.2f;
    const float QuayHeight = 1.2f;
    // The basin: x from -BasinHalfWidth to +BasinHalfWidth, z from BasinSouth to BasinNorth.
    const float BasinHalfWidth = 40f;
    const float BasinSouth = -20f;
    public const float BasinNorth = 140f;

    // The fishing pier runs north along x = PierX, joined to the east quay by a walkway at its north end.
    const float PierX = 4.5f;
    const float PierWidth = 4f;
    const float PierSouth = 30f, PierNorth = 72f;
    /// <summary>The berth beside the pier, facing north: the first stop.</summary>
    public static readonly Vector3 PierBerthAt = new(0f, WaterLevel, 45f);
    /// <summary>The berth at the terminal, bow to the north quay: the final stop.</summary>
    public static readonly Vector3 TerminalBerthAt = new(-8f, WaterLevel, 134f);

    // Buoys marking the channel (x, z, red on the left going in).
    static readonly (float X, float Z, bool Red)[] Buoys =
    [
        (-6f, 10f, true), (6f, 10f, false), (-7f, 30f, true), (10f, 24f, false), (-12f, 80f, true), (8f, 80f, false),
        (-20f, 108f, true), (0f, 108f, false),
    ];
    static readonly (float X, float Z, float Heading)[] Gates = [(0f, 14f, 0f), (-3f, 84f, -10f), (-9f, 112f, 0f)];

    public static void Build(Scene scene, LevelShellParts shell)
    {
        if (shell.Afloat is not { } afloat) return;
        var cars = afloat.Root;
        var hud = shell.Hud.transform;
        var mainCamera = scene.FindIncludingInactive("Main Camera") ?? throw new MissingSceneObjectException("level 6 needs the \"Main Camera\"");
        var harbour = scene.Create("Harbour");
        TuneForTheHarbour(afloat);

        Water(scene, harbour.transform);
        Shores(scene, harbour.transform);
        Pier(scene, harbour.transform);
        Terminal(scene, harbour.transform);
        Props(scene, harbour.transform);

        BusRoute.Build(scene, hud, cars, mainCamera, Berths);

        Channel(scene, harbour.transform);
        Course.Markers(scene, harbour.transform, Definition.Markers);
        Course.CheckpointChain(scene, shell, Definition.Gates, 14f);
        // The chain's trackers go on the boats here, as the course pieces put them on wheeled vehicles.
        if (scene.Engine.Prefs.GetInt(PrefKeys.SelectedMode, 1) == 3)
            foreach (var boat in afloat.Boats) boat.AddComponent<CheckPointScript>();
    }

    /// <summary>
    /// Harbour handling: a gentler motor than open water, a rudder that bites at harbour speeds, and a hull that
    /// stops swinging soon after the rudder is centred, so a ferry can be laid alongside.
    /// </summary>
    static void TuneForTheHarbour(BoatParts boats)
    {
        foreach (var boat in boats.Boats)
        {
            var c = boat.GetComponent<BoatController>()!;
            c.motorForce = HarbourMotorForce;
            c.rudderSensivity = HarbourRudder;
            c.angularDrag = HarbourAngularDrag;
        }
    }

    public const float HarbourMotorForce = 4000f;
    public const int HarbourRudder = 300;
    public const float HarbourAngularDrag = 4f;

    // ---- the place ---------------------------------------------------------------------------------

    static void Water(Scene scene, Transform parent)
    {
        var basin = scene.Create("Water", parent);
        float length = BasinNorth - BasinSouth;
        basin.transform.position = new Vector3(0f, 0f, (BasinNorth + BasinSouth) / 2f);
        // A deep volume whose top is the water level; it only reports what floats in it.
        var volume = basin.AddComponent<BoxCollider>();
        volume.size = new Vector3(2f * BasinHalfWidth, 6f, length);
        volume.center = new Vector3(0f, WaterLevel - 3f, 0f);
        var waves = basin.AddComponent<WaterSurface>();
        waves.waveFreq1 = 0.8f;
        var surface = basin.AddComponent<MeshRenderer>();
        surface.size = new Vector3(2f * BasinHalfWidth, 0.05f, length);
        surface.offset = new Vector3(0f, WaterLevel - 0.025f, 0f);
        surface.color = Color.Hex(0x2E6FA8);
        surface.castShadows = false;
        // Swell: lighter streaks across the basin.
        for (float z = BasinSouth + 6f; z < BasinNorth - 2f; z += 9f)
            for (float x = -BasinHalfWidth + 5f + (z % 2f) * 3f; x < BasinHalfWidth - 3f; x += 13f)
                Deco(scene, "Swell", basin.transform, new Vector3(x, WaterLevel + 0.01f, z - basin.transform.position.Z), new Vector3(4f, 0.02f, 0.3f), 0x6FA8DC, shadows: false);
        // The open sea beyond the harbour mouth, only to look at.
        Deco(scene, "OpenSea", parent, new Vector3(0f, WaterLevel - 0.03f, BasinSouth - 206f), new Vector3(600f, 0.05f, 400f), 0x28659A, shadows: false);
    }

    /// <summary>Quays round the basin: solid stone the boats bump against, with the town's ground beyond.</summary>
    static void Shores(Scene scene, Transform parent)
    {
        const float depth = 5f;
        const float top = QuayHeight;
        const float centreY = (top - depth) / 2f;
        var size = new Vector3(1f, top + depth, 1f);
        foreach (var (name, at, width, length) in Quays)
            Quay(scene, parent, name, at, new Vector3(width, size.Y, length), centreY);
        // A boom of floats across the mouth keeps the ferry in the harbour.
        var boom = Slab(scene, "HarbourBoom", parent, new Vector3(0f, 0f, BasinSouth - 1.5f), 0f, new Vector3(2f * BasinHalfWidth - 48f, 1.4f + depth, 0.6f), 0xF2B233, (1.4f - depth) / 2f + WaterLevel);
        boom.GetComponent<MeshRenderer>()!.castShadows = false;
        Parts(scene, parent, QuayEdging);
    }

    // The quays round the basin, as (name, centre, width, length); each stands as tall as the shore.
    static readonly (string Name, Vector3 At, float Width, float Length)[] Quays =
    [
        // West and east quays, the whole length of the basin and on past it.
        ("WestQuay", new(-BasinHalfWidth - 100f, 0f, 60f), 200f, 400f),
        ("EastQuay", new(BasinHalfWidth + 100f, 0f, 60f), 200f, 400f),
        // The north quay with the terminal, and the south breakwaters either side of the harbour mouth.
        ("NorthQuay", new(0f, 0f, BasinNorth + 100f), 2f * BasinHalfWidth, 200f),
        ("WestBreakwater", new(-BasinHalfWidth + 12f, 0f, BasinSouth - 3f), 24f, 6f),
        ("EastBreakwater", new(BasinHalfWidth - 12f, 0f, BasinSouth - 3f), 24f, 6f),
    ];

    // Stone edging along the quay tops.
    static readonly Part[] QuayEdging =
    [
        new("QuayEdge", new(-BasinHalfWidth - 1f, QuayHeight + 0.03f, 60f), new(2f, 0.06f, 160f), 0xD8D2C4, shadows: false),
        new("QuayEdge", new(BasinHalfWidth + 1f, QuayHeight + 0.03f, 60f), new(2f, 0.06f, 160f), 0xD8D2C4, shadows: false),
        new("QuayEdge", new(0f, QuayHeight + 0.03f, BasinNorth + 1f), new(2f * BasinHalfWidth + 4f, 0.06f, 2f), 0xD8D2C4, shadows: false),
    ];

    static void Quay(Scene scene, Transform parent, string name, Vector3 at, Vector3 size, float centreY)
    {
        var quay = Slab(scene, name, parent, at, 0f, size, 0x9C9284, centreY);
        quay.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    /// <summary>The fishing pier: a deck on piles running north, joined to the east quay, with bollards on its west edge.</summary>
    static void Pier(Scene scene, Transform parent)
    {
        var pier = scene.Create("FishingPier", parent);
        float length = PierNorth - PierSouth;
        var deck = Slab(scene, "PierDeck", pier.transform, new Vector3(PierX, 0f, (PierNorth + PierSouth) / 2f), 0f,
            new Vector3(PierWidth, 0.4f, length), 0x8A6A48, QuayHeight - 0.2f);
        deck.GetComponent<MeshRenderer>()!.castShadows = false;
        // The piles stand in the water and stop a boat that drives at the pier.
        for (float z = PierSouth + 1f; z < PierNorth; z += 6f)
            for (int side = -1; side <= 1; side += 2)
                Slab(scene, "Pile", pier.transform, new Vector3(PierX + side * (PierWidth / 2f - 0.3f), 0f, z), 0f, new Vector3(0.5f, 5f, 0.5f), 0x5A4632, QuayHeight - 2.7f);
        Slab(scene, "Walkway", pier.transform, new Vector3((PierX + BasinHalfWidth) / 2f + 1f, 0f, PierNorth - 2f), 0f,
            new Vector3(BasinHalfWidth - PierX, 0.4f, 4f), 0x8A6A48, QuayHeight - 0.2f);
        for (float z = 36f; z <= 58f; z += 11f)
        {
            var bollard = Deco(scene, "Bollard", pier.transform, new Vector3(PierX - PierWidth / 2f + 0.35f, QuayHeight + 0.3f, z), new Vector3(0.35f, 0.6f, 0.35f), 0x2B2F36);
            bollard.GetComponent<MeshRenderer>()!.shape = MeshShape.Cylinder;
        }
        // A fish shed at the pier's root and its sign.
        var shed = Slab(scene, "FishShed", pier.transform, new Vector3(BasinHalfWidth + 7f, 0f, PierNorth - 2f), 0f, new Vector3(7f, 4f, 10f), 0x4C8FD6, QuayHeight + 2f);
        Deco(scene, "ShedRoof", shed.transform, new Vector3(0f, QuayHeight + 4.2f, 0f), new Vector3(7.6f, 0.35f, 10.6f), 0xE8ECF2);
    }

    /// <summary>The ferry terminal on the north quay, facing the basin.</summary>
    static void Terminal(Scene scene, Transform parent)
    {
        var terminal = Slab(scene, "FerryTerminal", parent, new Vector3(TerminalBerthAt.X, 0f, BasinNorth + 16f), 0f,
            new Vector3(20f, 6f, 12f), 0xE6D3B3, QuayHeight + 3f);
        Parts(scene, terminal.transform, TerminalParts);
        // The landing stage the passengers step onto.
        Deco(scene, "LandingStage", parent, new Vector3(TerminalBerthAt.X, QuayHeight + 0.04f, BasinNorth + 2.5f), new Vector3(8f, 0.08f, 5f), 0xB9B4AA, shadows: false);
    }

    static readonly Part[] TerminalParts =
    [
        new("TerminalRoof", new(0f, QuayHeight + 6.2f, 0f), new(21f, 0.5f, 13f), 0x2E62B8),
        new("TerminalDoor", new(0f, QuayHeight + 1.3f, -6.03f), new(3f, 2.6f, 0.05f), 0x3A2A1E),
        // A painted board over the doors, readable from the water.
        new("TerminalSign", new(0f, QuayHeight + 4.6f, -6.04f), new(11f, 1.3f, 0.06f), 0x1B2233),
        new("TerminalSignStripe", new(0f, QuayHeight + 4.6f, -6.08f), new(9f, 0.3f, 0.04f), 0xF2B233, glow: true),
    ];

    // Warehouses along the west quay, as (z, size, walls, roof).
    static readonly (float Z, Vector3 Size, uint Walls, uint Roof)[] Warehouses =
    [
        (30f, new(24f, 8f, 14f), 0xC8843C, 0x5A6270),
        (70f, new(24f, 7f, 14f), 0x8C96A3, 0x44546A),
    ];

    static readonly Part[] CraneParts =
    [
        new("Tower", new(0f, 7f, 0f), new(1.2f, 14f, 1.2f), 0xF2B233),
        new("Jib", new(6f, 14f, 0f), new(16f, 0.8f, 0.8f), 0xF2B233),
        new("Cable", new(12f, 10f, 0f), new(0.1f, 8f, 0.1f), 0x2B2F36),
        new("Crate", new(12f, 5.5f, 0f), new(2f, 1.4f, 1.4f), 0xC8443C),
    ];

    static void Props(Scene scene, Transform parent)
    {
        // Warehouses along the west quay and a crane over it.
        foreach (var (z, size, walls, roof) in Warehouses)
            Buildings.Building(scene, "Warehouse", new Vector3(-BasinHalfWidth - 12f, QuayHeight, z), 90f, size, Color.Hex(walls), Color.Hex(roof)).transform.SetParent(parent, true);
        var crane = scene.Create("Crane", parent);
        crane.transform.position = new Vector3(-BasinHalfWidth - 3f, QuayHeight, 100f);
        Parts(scene, crane.transform, CraneParts);
        // Moored boats along the east quay, solid: the ferry bumps off them.
        foreach (var z in new[] { 95f, 110f, 122f })
        {
            var moored = Slab(scene, "MooredBoat", parent, new Vector3(BasinHalfWidth - 3f, 0f, z), 0f, new Vector3(3f, 1.8f, 7f), 0xE8ECF2, WaterLevel + 0.2f);
            Deco(scene, "Wheelhouse", moored.transform, new Vector3(0f, WaterLevel + 1.6f, -0.8f), new Vector3(2f, 1.2f, 2.4f), 0x3F5A7A);
        }
        // The lighthouse at the end of the east breakwater.
        var light = scene.Create("Lighthouse", parent);
        light.transform.position = new Vector3(BasinHalfWidth - 3f, QuayHeight, BasinSouth - 3f);
        var tower = light.AddComponent<MeshRenderer>();
        tower.shape = MeshShape.Cylinder;
        tower.size = new Vector3(2.4f, 9f, 2.4f);
        tower.offset = new Vector3(0f, 4.5f, 0f);
        tower.color = Color.Hex(0xF4F6FA);
        Deco(scene, "Band", light.transform, new Vector3(0f, 4.5f, 0f), new Vector3(2.5f, 1.5f, 2.5f), 0xC8443C).GetComponent<MeshRenderer>()!.shape = MeshShape.Cylinder;
        Deco(scene, "Lamp", light.transform, new Vector3(0f, 9.6f, 0f), new Vector3(1.6f, 1.2f, 1.6f), 0xFFE36B, glow: true);
        // Lamp posts along the north quay.
        for (float x = -34f; x <= 34f; x += 17f)
        {
            Deco(scene, "LampPost", parent, new Vector3(x, QuayHeight + 2f, BasinNorth + 4f), new Vector3(0.15f, 4f, 0.15f), 0x2B2F36);
            Deco(scene, "LampHead", parent, new Vector3(x, QuayHeight + 4.1f, BasinNorth + 4f), new Vector3(0.5f, 0.3f, 0.5f), 0xFFE9A8, glow: true);
        }
    }

    // ---- the two berths ----------------------------------------------------------------------------

    static readonly float DeckY = QuayHeight + 0.05f;
    static readonly Vector3 PierEdge = new(PierX - PierWidth / 2f + 0.6f, DeckY, PierBerthAt.Z + 1.5f);
    static readonly float QuayY = QuayHeight + 0.08f;
    static readonly Vector3 LandingStage = new(TerminalBerthAt.X + 0.5f, QuayY, BasinNorth + 1.2f);
    static readonly Vector3 TerminalDoor = new(TerminalBerthAt.X, QuayY, BasinNorth + 9.6f);

    static readonly BusRoutePlan Berths = new(
        // Going ashore: the group stands on the landing stage at the bow, and the first walks into the terminal.
        Final: new(TerminalBerthAt, 0f,
            Riders: [new(2, LandingStage, 0f, [new(LandingStage.X, QuayY, LandingStage.Z + 3f), TerminalDoor]), new(1, new(LandingStage.X - 1.6f, QuayY, LandingStage.Z + 0.6f), 20f)],
            DropOff: TerminalDoor,
            Camera: new(new(TerminalBerthAt.X + 14f, 7f, TerminalBerthAt.Z - 12f), new(TerminalBerthAt.X, 1.5f, BasinNorth + 2f)))
        {
            Berth = "Ferry terminal",
        })
    {
        // The passenger waits on the pier and steps to its edge by the ferry's side when the door opens.
        Boarding = new(PierBerthAt, 0f,
            Riders: [new(1, new(PierX + 0.6f, DeckY, PierBerthAt.Z + 4f), -120f, [new(PierX, DeckY, PierBerthAt.Z + 2.5f), PierEdge])],
            DropOff: PierEdge,
            Camera: new(new(-12f, 6f, 58f), new(PierBerthAt.X + 1.5f, 1f, PierBerthAt.Z)))
        {
            Waiting = [new(4, new(PierX + 0.8f, DeckY, PierBerthAt.Z - 6f), -80f)],
            WaitingGroup = "WaitingOnThePier",
            Berth = "Fishing pier",
        },
    };

    // ---- the way -----------------------------------------------------------------------------------

    /// <summary>Channel buoys, red to port and green to starboard, and arrows floating on the water where the course turns.</summary>
    static void Channel(Scene scene, Transform parent)
    {
        var buoys = scene.Create("Buoys", parent);
        foreach (var (x, z, red) in Buoys)
        {
            var buoy = scene.Create("Buoy", buoys.transform);
            buoy.transform.position = new Vector3(x, WaterLevel, z);
            var m = buoy.AddComponent<MeshRenderer>();
            m.shape = MeshShape.Cylinder;
            m.size = new Vector3(0.9f, 1.4f, 0.9f);
            m.offset = new Vector3(0f, 0.5f, 0f);
            m.color = Color.Hex(red ? 0xC8443Cu : 0x3BA55Cu);
            var top = scene.Create("Top", buoy.transform);
            top.transform.localPosition = new Vector3(0f, 1.5f, 0f);
            var t = top.AddComponent<MeshRenderer>();
            t.shape = red ? MeshShape.Cylinder : MeshShape.Cone;
            t.size = new Vector3(0.6f, 0.6f, 0.6f);
            t.color = m.color;
            t.emissive = true;
        }
        var guides = scene.Create("GuideArrows", parent);
        Course.Arrows(scene, guides.transform, Definition.Arrows);
    }

    public static readonly LevelDefinition Definition = new(6, "Harbour Ferry", "Steer the ferry to the fishing pier and open the door for the passenger, then cross the harbour and moor in the dock bay by the terminal.", 200f, 85f)
    {
        Afloat = true,
        Bays = [BayPlace.Bus("ParkingPosition", PierBerthAt, 0f), BayPlace.Bus("FinalPosition", TerminalBerthAt, 0f)],
        Gates = Gates,
        // On the water: arrows just over it, and markers a little wider than on a road.
        Arrows =
        [
            new(new(0f, WaterLevel + 0.06f, 12f), 0f), new(new(PierBerthAt.X, WaterLevel + 0.06f, 33f), 0f),
            new(new(-2f, WaterLevel + 0.06f, 92f), -15f), new(new(TerminalBerthAt.X, WaterLevel + 0.06f, 120f), 0f),
        ],
        Markers = [new(new(0f, WaterLevel + 0.05f, 18f), 0f, 12f), new(new(-3f, WaterLevel + 0.05f, 88f), -10f, 12f), new(new(-9f, WaterLevel + 0.05f, 116f), 0f, 12f)],
        // Up the channel to the pier's berth, then across the harbour to the terminal's.
        Route = [new(0f, 0f), new(0f, 18f), new(0f, 45f), new(-3f, 88f), new(-9f, 116f), new(-8f, 134f)],
        Mission = Build,
    };
}

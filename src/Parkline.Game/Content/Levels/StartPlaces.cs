using System.Numerics;
using Parkline.Game.Content.Kit;
using static Parkline.Game.Content.Kit.PieceKind;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// The street each level opens on, along the first stretch of the town road (z from -30 to about 100, the road 12 m
/// wide on x = 0): its own buildings, colours, street furniture and landmark. Nothing solid stands within the road or
/// the first metre of pavement; levels that bring a whole place of their own (the market, the harbour, the mountain,
/// the night city) open on that instead.
/// </summary>
public static class StartPlaces
{
    public const string RootName = "StartPlace";

    /// <summary>Builds level <paramref name="level"/>'s opening street under <paramref name="parent"/>; none for a level with its own.</summary>
    public static SceneObject? Build(Scene scene, Transform parent, int level)
    {
        var pieces = For(level);
        return pieces.Length == 0 ? null : PlaceKit.Build(scene, parent, RootName, pieces);
    }

    public static Piece[] For(int level) => level switch
    {
        1 => [.. Street(Kerb, 0xC9C3B6, 0xE8E4D8, crossingZ: 22f), .. Suburb],
        2 => [.. Street(Kerb, 0xB9B0A0, 0xF4F6FA, crossingZ: 12f, to: 30f), .. HighStreet],
        3 => [.. Street(0x9A9A94, 0x8D8A80, 0, crossingZ: null), .. RingRoad],
        4 => [.. Street(0xE4DCCB, 0xD9CDB4, 0xF4F6FA, crossingZ: 30f), .. Boulevard],
        5 => [.. Street(Kerb, 0xA9A59D, 0xF4F6FA, crossingZ: 14f), .. Downtown],
        7 => [.. Street(0xE8C64A, 0x7C8A5A, 0, crossingZ: null), .. ParkGate],
        10 => [.. Street(Kerb, 0xB3ADA2, 0xF4F6FA, crossingZ: 40f), .. Terminus],
        _ => [],
    };

    const uint Kerb = 0xBDB8AE;
    const float From = -30f, To = 100f;

    /// <summary>
    /// What every opening street has: solid edge lines, kerbs and a pavement (or verge) each side, and a zebra crossing
    /// when <paramref name="crossingZ"/> is set. All paint, no colliders.
    /// </summary>
    static Piece[] Street(uint kerb, uint pavement, uint edgeLine, float? crossingZ, float to = To)
    {
        float length = to - From, mid = (From + to) / 2f;
        var list = new List<Piece>
        {
            new(Strip, -6.15f, mid, 0f, new Vector3(0.3f, 0.15f, length), kerb),
            new(Strip, 6.15f, mid, 0f, new Vector3(0.3f, 0.15f, length), kerb),
            new(Strip, -8.3f, mid, 0f, new Vector3(4f, 0.1f, length), pavement),
            new(Strip, 8.3f, mid, 0f, new Vector3(4f, 0.1f, length), pavement),
        };
        if (edgeLine != 0)
        {
            list.Add(new(Strip, -5.6f, mid, 0f, new Vector3(0.15f, 0.02f, length), edgeLine, Y: 0.05f));
            list.Add(new(Strip, 5.6f, mid, 0f, new Vector3(0.15f, 0.02f, length), edgeLine, Y: 0.05f));
        }
        if (crossingZ is float z) list.Add(new(Crossing, 0f, z, 0f, new Vector3(11f, 0f, 3.2f), 0xF4F6FA));
        return [.. list];
    }

    // Sizes used across the tables.
    static readonly Vector3 NameBoard = new(2.4f, 2.4f, 0.55f), BigBoard = new(3.2f, 2.6f, 0.9f), Car = Vector3.One, Prop = Vector3.One;

    // ---- Level 1: a quiet suburb of pitched roofs, front hedges and a chapel on the corner -----------------------------
    // The east pavement from z 40 to 70 is the first stop's.
    static readonly Piece[] Suburb =
    [
        new(House, -18f, -9f, 90f, new(9f, 5.5f, 8f), 0xF1E3C6, 0xB0463C),
        new(House, -18f, 16f, 90f, new(8f, 5f, 8f), 0xCFE0D0, 0x44546A),
        new(House, -19f, 36f, 90f, new(10f, 6f, 9f), 0xE9C9B8, 0x6B3A2E),
        new(House, -18f, 57f, 90f, new(9f, 5.5f, 8f), 0xD9E2EA, 0x9C3D32),
        new(House, -18f, 76f, 90f, new(8f, 5f, 8f), 0xF0E0A8, 0x3F5A7A),
        new(House, 19f, -8f, -90f, new(9f, 5.5f, 9f), 0xE6D3B3, 0x8A4B2F),
        new(House, 19f, 8f, -90f, new(8f, 6f, 8f), 0xC9D8C0, 0xB0463C),
        new(House, 19f, 25f, -90f, new(9f, 6f, 8f), 0xF2D7A6, 0x3F5A7A),
        new(House, 20f, 44f, -90f, new(10f, 5f, 9f), 0xE8D8C0, 0x44546A),
        new(House, 20f, 82f, -90f, new(9f, 5.5f, 8f), 0xE6C9C9, 0x6B3A2E),
        // The chapel at the top of the street, its tower on the corner.
        new(Block, -21f, 96f, 90f, new(12f, 7f, 9f), 0xD8D0BE, 0x8C8272),
        new(Tower, -15f, 89f, 0f, new(3.2f, 11f, 3f), 0xD8D0BE, 0x44546A),
        // Front hedges with gaps for the paths, and the gardens' trees.
        new(Wall, -12f, -8f, 0f, new(0.9f, 1.1f, 7f), 0x3F7A3E), new(Wall, -12f, 3f, 0f, new(0.9f, 1.1f, 5f), 0x3F7A3E),
        new(Wall, -12f, 12f, 0f, new(0.9f, 1.1f, 6f), 0x3F7A3E), new(Wall, -12f, 31f, 0f, new(0.9f, 1.1f, 7f), 0x3F7A3E),
        new(Wall, -12f, 53f, 0f, new(0.9f, 1.1f, 7f), 0x3F7A3E), new(Wall, -12f, 72f, 0f, new(0.9f, 1.1f, 6f), 0x3F7A3E),
        new(Wall, 12.5f, -10f, 0f, new(0.9f, 1.1f, 6f), 0x3F7A3E), new(Wall, 12.5f, 18f, 0f, new(0.9f, 1.1f, 6f), 0x3F7A3E),
        new(Wall, 12.5f, 78f, 0f, new(0.9f, 1.1f, 6f), 0x3F7A3E),
        new(Tree, -11f, 24f, 0f, Prop, 0), new(Tree, -11f, 45f, 0f, Prop, 0), new(Tree, -11f, 64f, 0f, Prop, 0),
        new(Tree, 11.5f, 4f, 0f, Prop, 0), new(Tree, 11.5f, 26f, 0f, Prop, 0), new(Tree, 11.5f, 88f, 0f, Prop, 0),
        new(Pine, -26f, 6f, 0f, Prop, 0), new(Pine, 29f, 52f, 0f, Prop, 0), new(Pine, 26f, 60f, 0f, Prop, 0),
        // A car in a driveway, wheelie bins at the gates, a bench by the crossing.
        new(Strip, 14f, 4.5f, 0f, new(3.4f, 0.06f, 6f), 0x8E8A84), new(ParkedCar, 14f, 4.5f, 0f, Car, 0x3F7CC4),
        new(Strip, -13.8f, 43f, 0f, new(3.4f, 0.06f, 6f), 0x8E8A84), new(ParkedCar, -13.8f, 43f, 180f, Car, 0xB8322E, 0xF4F6FA),
        new(Bin, -10.6f, 8f, 0f, Prop, 0x3C7D46), new(Bin, -10.6f, 27f, 0f, Prop, 0x2E5C9A), new(Bin, 10.8f, 11f, 0f, Prop, 0x3C7D46),
        new(Bench, -9.6f, 18f, 90f, Prop, 0x8A5A32),
        new(Sign, -9.2f, 19f, 90f, NameBoard, 0x2E62B8, 0xF4F6FA, "ELM ROAD"),
        new(Sign, 9.4f, 26f, -90f, NameBoard, 0x2E62B8, 0xF4F6FA, "SCHOOL LANE"),
        new(Lamp, -9f, 7f, 90f, Prop, 0x39424D), new(Lamp, 9.2f, 34f, -90f, Prop, 0x39424D), new(Lamp, -9f, 66f, 90f, Prop, 0x39424D),
    ];

    // ---- Level 2: the high street below the market: narrow shop fronts, bunting and the market's board ---------------
    // The stalls begin at z 30, the market's houses at 35; an alley opens west of the start.
    static readonly Piece[] HighStreet =
    [
        new(Block, -17f, -25f, 90f, new(10f, 9f, 10f), 0xD9A05B, 0x5A3A2A, "BAKER"),
        new(Block, -17f, -13f, 90f, new(10f, 11f, 10f), 0xCFDCE6, 0x3F5A7A, "HARDWARE"),
        new(Block, -17f, 14f, 90f, new(10f, 10f, 10f), 0xF0E0A8, 0x6B3A2E, "POST OFFICE"),
        new(Block, -17f, 26f, 90f, new(10f, 8f, 10f), 0xE6C9C9, 0x8A4B2F, "BUTCHER"),
        new(Block, 17f, -18f, -90f, new(12f, 10f, 10f), 0xC9D8C0, 0x44546A, "GREENGROCER"),
        new(Block, 17f, -4f, -90f, new(10f, 8f, 10f), 0xE8D8C0, 0x9C3D32, "CHEMIST"),
        new(Block, 17f, 9f, -90f, new(10f, 11f, 10f), 0xB86B4B, 0xE8DCC4, "TEA ROOM"),
        new(Block, 17f, 22f, -90f, new(10f, 9f, 10f), 0xDDD5CC, 0x2E62B8),
        // Bunting poles along both pavements, the market's board and the town's name.
        new(Flag, -9.8f, -14f, 90f, new(1f, 6f, 1f), 0xC8443C, 0xF4F6FA), new(Flag, 9.8f, -8f, -90f, new(1f, 6f, 1f), 0x3BA55C, 0xF4F6FA),
        new(Flag, -9.8f, 4f, 90f, new(1f, 6f, 1f), 0xF2B233, 0xF4F6FA), new(Flag, 9.8f, 19f, -90f, new(1f, 6f, 1f), 0x2E62B8, 0xF4F6FA),
        new(Billboard, -13f, 0f, 90f, new(6f, 2f, 2.4f), 0x2E62B8, 0xF2B233, "MARKET TODAY"),
        new(Sign, 9.4f, 2f, -90f, NameBoard, 0x7A1F2B, 0xF4F6FA, "HIGH STREET"),
        new(Bin, -9.6f, -2f, 0f, Prop, 0x2B2F36), new(Bin, 10f, 24f, 0f, Prop, 0x2B2F36),
        new(Bench, -9.8f, 10f, 90f, Prop, 0x3A3F46), new(Bench, 10.2f, -14f, -90f, Prop, 0x3A3F46),
        new(Bollard, -7f, 12f, 0f, Prop, 0x2B2F36), new(Bollard, 7f, 12f, 0f, Prop, 0x2B2F36),
        new(Bollard, -7f, 14.5f, 0f, Prop, 0x2B2F36), new(Bollard, 7f, 14.5f, 0f, Prop, 0x2B2F36),
        new(Lamp, -9.6f, -24f, 90f, Prop, 0x1B2233), new(Lamp, 9.8f, 4f, -90f, Prop, 0x1B2233),
    ];

    // ---- Level 3: the ring road by the works, a fuel station, crash barriers and the way to the police post ---------------
    static readonly Piece[] RingRoad =
    [
        new(Block, -22f, -4f, 90f, new(20f, 7f, 16f), 0x8F9AA3, 0x3E4A57, "DEPOT"),
        new(Block, -22f, 26f, 90f, new(22f, 8f, 16f), 0xB7A27A, 0x5E4B32, "TIMBER YARD"),
        new(Block, -23f, 62f, 90f, new(26f, 10f, 18f), 0x8A6E5A, 0x3A2E26, "STEEL WORKS"),
        new(Block, 22f, -2f, -90f, new(16f, 6f, 14f), 0xA44A3F, 0x2F2A2A, "TYRES"),
        new(Block, 23f, 66f, -90f, new(18f, 12f, 16f), 0x6F7F8E, 0xD9DDE2, "COLD STORE"),
        // The fuel station: canopy over the pumps, the shop behind.
        new(Canopy, 16f, 30f, 0f, new(8f, 5f, 12f), 0xF4F6FA, 0xD8262B, "FUEL"),
        new(Bin, 16f, 27f, 0f, Prop, 0xD8262B), new(Bin, 16f, 33f, 0f, Prop, 0xD8262B),
        new(Block, 25f, 30f, -90f, new(10f, 4f, 8f), 0xECEFF2, 0xD8262B, "SHOP"),
        new(Strip, 16f, 30f, 0f, new(12f, 0.06f, 18f), 0x55585E),
        // Concrete barriers along the verges, gaps at the yards' gates.
        new(Wall, -10.8f, -16f, 0f, new(0.6f, 0.9f, 20f), 0xB8B8B2), new(Wall, -10.8f, 12f, 0f, new(0.6f, 0.9f, 18f), 0xB8B8B2),
        new(Wall, -10.8f, 44f, 0f, new(0.6f, 0.9f, 24f), 0xB8B8B2), new(Wall, -10.8f, 84f, 0f, new(0.6f, 0.9f, 20f), 0xB8B8B2),
        new(Wall, 10.8f, -14f, 0f, new(0.6f, 0.9f, 22f), 0xB8B8B2), new(Wall, 10.8f, 50f, 0f, new(0.6f, 0.9f, 16f), 0xB8B8B2),
        new(Wall, 10.8f, 86f, 0f, new(0.6f, 0.9f, 18f), 0xB8B8B2),
        // Containers stacked in the depot yard.
        new(Wall, -34f, 10f, 90f, new(2.5f, 2.6f, 6f), 0x2F7AB8), new(Wall, -34f, 10f, 90f, new(2.5f, 2.6f, 6f), 0xC8443C, Y: 2.6f),
        new(Wall, -38f, 10f, 90f, new(2.5f, 2.6f, 6f), 0x3C8A4E),
        new(Sign, -9.4f, 6f, 90f, BigBoard, 0x2E7D4F, 0xF4F6FA, "RING ROAD"),
        new(Sign, 9.6f, 56f, -90f, BigBoard, 0xF2C230, 0x1B2233, "POLICE CHECK AHEAD"),
        new(Lamp, -9.4f, 20f, 90f, Prop, 0x6B7B8C), new(Lamp, 9.6f, 12f, -90f, Prop, 0x6B7B8C),
        new(Lamp, -9.4f, 56f, 90f, Prop, 0x6B7B8C), new(Lamp, 9.6f, 76f, -90f, Prop, 0x6B7B8C),
        new(Pine, 30f, 48f, 0f, Prop, 0), new(Pine, 34f, 10f, 0f, Prop, 0), new(Pine, -36f, 40f, 0f, Prop, 0),
    ];

    // ---- Level 4: the boulevard to the Grand Hotel: stone fronts, clipped trees, flags and a fountain ----------------------
    static readonly Piece[] Boulevard =
    [
        new(Block, -21f, -2f, 90f, new(16f, 13f, 14f), 0xE8DCC4, 0x8C7A5B, "BOUTIQUE"),
        new(Block, -21f, 24f, 90f, new(18f, 16f, 14f), 0xEADFD0, 0x7A6A4E, "GALLERY"),
        new(Block, -21f, 52f, 90f, new(16f, 13f, 14f), 0xDCCFB6, 0x8C7A5B, "JEWELLER"),
        new(Block, 21f, 0f, -90f, new(18f, 14f, 14f), 0xE4D6C0, 0x6E5A3E, "CAFE ROYAL"),
        new(Block, 21f, 28f, -90f, new(16f, 12f, 14f), 0xF0E6D6, 0x8C7A5B, "FLORIST"),
        new(Block, 21f, 56f, -90f, new(18f, 16f, 14f), 0xE2D3BA, 0x7A6A4E, "OPERA"),
        // The fountain in its square: a wide basin, a column and a bowl.
        new(Tower, -18f, 84f, 0f, new(3f, 2.4f, 1f), 0xD8D0BE, 0x7FB6D8),
        new(Wall, -18f, 84f, 0f, new(7f, 0.7f, 7f), 0xC9C0AE, 0x7FB6D8),
        new(Strip, -18f, 84f, 0f, new(16f, 0.08f, 16f), 0xD9CDB4),
        new(Bench, -12f, 80f, -90f, Prop, 0x3A3F46), new(Bench, -12f, 88f, -90f, Prop, 0x3A3F46),
        // Clipped trees in stone planters, flags in the hotel's colours near its end of the boulevard.
        new(Tree, -10f, 8f, 0f, Prop, 0), new(Tree, 10f, 14f, 0f, Prop, 0), new(Tree, -10f, 38f, 0f, Prop, 0),
        new(Tree, 10f, 42f, 0f, Prop, 0), new(Tree, -10f, 66f, 0f, Prop, 0), new(Tree, 10f, 70f, 0f, Prop, 0),
        new(Wall, -10f, 8f, 0f, new(1.6f, 0.5f, 1.6f), 0xC9C0AE), new(Wall, 10f, 14f, 0f, new(1.6f, 0.5f, 1.6f), 0xC9C0AE),
        new(Wall, -10f, 38f, 0f, new(1.6f, 0.5f, 1.6f), 0xC9C0AE), new(Wall, 10f, 42f, 0f, new(1.6f, 0.5f, 1.6f), 0xC9C0AE),
        new(Wall, -10f, 66f, 0f, new(1.6f, 0.5f, 1.6f), 0xC9C0AE), new(Wall, 10f, 70f, 0f, new(1.6f, 0.5f, 1.6f), 0xC9C0AE),
        new(Flag, 9.6f, 84f, -90f, new(1f, 8f, 1f), 0x7A1F2B, 0xE8C56A), new(Flag, 9.6f, 92f, -90f, new(1f, 8f, 1f), 0x1E3C8C, 0xE8C56A),
        new(Flag, 9.6f, 100f, -90f, new(1f, 8f, 1f), 0x7A1F2B, 0xE8C56A),
        new(Sign, 9.4f, 20f, -90f, BigBoard, 0x7A1F2B, 0xE8C56A, "GRAND HOTEL 150 M"),
        new(Sign, -9.2f, 16f, 90f, NameBoard, 0x1B2233, 0xE8C56A, "PROMENADE"),
        new(Lamp, -9.2f, 28f, 90f, Prop, 0x1B2233), new(Lamp, 9.4f, 4f, -90f, Prop, 0x1B2233),
        new(Lamp, -9.2f, 52f, 90f, Prop, 0x1B2233), new(Lamp, 9.4f, 56f, -90f, Prop, 0x1B2233),
        new(Bollard, -7.2f, 30f, 0f, Prop, 0x1B2233), new(Bollard, 7.2f, 30f, 0f, Prop, 0x1B2233),
    ];

    // ---- Level 5: downtown at rush hour: glass towers, shop fronts, a lay-by of parked cars and the city hall clock -------
    static readonly Piece[] Downtown =
    [
        new(Block, -22f, -4f, 90f, new(16f, 26f, 16f), 0x6F8399, 0x2E3A48, "BANK"),
        new(Block, -21f, 22f, 90f, new(14f, 34f, 14f), 0xA0A7AE, 0x3D4650, "NEWS"),
        new(Block, -22f, 46f, 90f, new(16f, 20f, 16f), 0xB86B4B, 0x5A3A2A, "BOOKS"),
        new(Block, 22f, -2f, -90f, new(16f, 30f, 16f), 0x4E6A7F, 0xCFD6DD, "CAFE"),
        new(Block, 21f, 24f, -90f, new(14f, 22f, 14f), 0xC7B299, 0x6B5A44, "PHARMACY"),
        new(Block, 22f, 50f, -90f, new(16f, 38f, 16f), 0x5B7088, 0xDDE3EA, "OFFICES"),
        new(Block, 21f, 78f, -90f, new(14f, 16f, 14f), 0xD9A05B, 0x5A3A2A, "DELI"),
        // City hall's clock over the square at the top of the street.
        new(Block, -24f, 78f, 90f, new(18f, 12f, 16f), 0xE2D6C2, 0x6E5A3E, "CITY HALL"),
        new(Tower, -14f, 70f, 0f, new(3.4f, 15f, 3f), 0xE2D6C2, 0x2E5C4A, "8:45"),
        // Cars in the lay-bys either side, bollards where there is none.
        new(Strip, -8.3f, 12f, 0f, new(3.2f, 0.12f, 16f), 0x4A4D54), new(Strip, 8.3f, 36f, 0f, new(3.2f, 0.12f, 16f), 0x4A4D54),
        new(ParkedCar, -8.3f, 7f, 0f, Car, 0xD8D2C4), new(ParkedCar, -8.3f, 17f, 0f, Car, 0x2B2F36),
        new(ParkedCar, 8.3f, 31f, 180f, Car, 0xC8443C), new(ParkedCar, 8.3f, 41f, 180f, Car, 0xF2C230, 0x1B2233),
        new(Bollard, 7f, 2f, 0f, Prop, 0x2B2F36), new(Bollard, 7f, 6f, 0f, Prop, 0x2B2F36), new(Bollard, 7f, 10f, 0f, Prop, 0x2B2F36),
        new(Bollard, -7f, 30f, 0f, Prop, 0x2B2F36), new(Bollard, -7f, 34f, 0f, Prop, 0x2B2F36), new(Bollard, -7f, 38f, 0f, Prop, 0x2B2F36),
        new(Bin, 10.4f, 16f, 0f, Prop, 0x2B2F36), new(Bin, -10.4f, 56f, 0f, Prop, 0x2B2F36),
        new(Bench, 10.6f, 62f, -90f, Prop, 0x6B4A2E),
        new(Sign, -9.6f, 26f, 90f, NameBoard, 0x1B2233, 0xF4F6FA, "KING STREET"),
        new(Sign, 9.6f, 18f, -90f, NameBoard, 0x2E62B8, 0xF4F6FA, "BUS STOP"),
        new(Sign, 9.6f, 66f, -90f, BigBoard, 0x2E7D4F, 0xF4F6FA, "CROSSROADS AHEAD"),
        new(Lamp, -9.6f, 0f, 90f, Prop, 0x2B2F36), new(Lamp, 9.8f, 26f, -90f, Prop, 0x2B2F36),
        new(Lamp, -9.6f, 50f, 90f, Prop, 0x2B2F36), new(Lamp, 9.8f, 56f, -90f, Prop, 0x2B2F36),
    ];

    // ---- Level 7: the road into the stunt park: stands, tyre walls, flags and the big board ------------------------------
    static readonly Piece[] ParkGate =
    [
        // A grandstand of stepped tiers each side, their backs to the fields.
        new(Wall, -16f, 30f, 0f, new(3f, 1f, 30f), 0xD9DDE2), new(Wall, -19f, 30f, 0f, new(3f, 2f, 30f), 0xC8443C),
        new(Wall, -22f, 30f, 0f, new(3f, 3f, 30f), 0xD9DDE2), new(Wall, -25f, 30f, 0f, new(3f, 4f, 30f), 0x2F7AB8),
        new(Wall, 16f, 60f, 0f, new(3f, 1f, 24f), 0xD9DDE2), new(Wall, 19f, 60f, 0f, new(3f, 2f, 24f), 0xF2C230),
        new(Wall, 22f, 60f, 0f, new(3f, 3f, 24f), 0xD9DDE2),
        new(Canopy, -20.5f, 30f, 0f, new(12f, 7f, 30f), 0xF4F6FA, 0x2F7AB8),
        // Tyre walls along the verges.
        new(Tyres, -10f, -6f, 0f, Prop, 0xF4F6FA), new(Tyres, -10f, -3f, 0f, Prop, 0xC8443C), new(Tyres, -10f, 0f, 0f, Prop, 0xF4F6FA),
        new(Tyres, 10f, 22f, 0f, Prop, 0xC8443C), new(Tyres, 10f, 25f, 0f, Prop, 0xF4F6FA), new(Tyres, 10f, 28f, 0f, Prop, 0xC8443C),
        new(Tyres, 10f, 80f, 0f, Prop, 0xF4F6FA), new(Tyres, 10f, 83f, 0f, Prop, 0xC8443C), new(Tyres, -10f, 70f, 0f, Prop, 0xC8443C),
        new(Sign, -9.4f, 36f, 90f, NameBoard, 0xC8443C, 0xF4F6FA, "PARK DRIVE"),
        new(Billboard, 18f, 8f, -120f, new(10f, 3f, 4f), 0xC8443C, 0x1B2233, "STUNT PARK"),
        new(Billboard, -17f, 70f, 110f, new(8f, 3f, 3f), 0x1B2233, 0xF2C230, "BIG AIR"),
        new(Flag, -9.6f, 10f, 90f, new(1f, 7f, 1f), 0xC8443C), new(Flag, 9.6f, 40f, -90f, new(1f, 7f, 1f), 0xF2C230),
        new(Flag, -9.6f, 50f, 90f, new(1f, 7f, 1f), 0x2F7AB8), new(Flag, 9.6f, 90f, -90f, new(1f, 7f, 1f), 0x3BA55C),
        // The pit garage and the commentary tower.
        new(Block, 25f, 84f, -90f, new(16f, 5f, 10f), 0xE8ECF2, 0xC8443C, "PIT GARAGE"),
        new(Tower, 26f, 30f, 0f, new(4f, 9f, 3f), 0x39424D, 0xC8443C, "LIVE"),
        new(Pine, -28f, -10f, 0f, Prop, 0), new(Pine, 30f, -14f, 0f, Prop, 0), new(Tree, 28f, 88f, 0f, Prop, 0), new(Tree, -30f, 90f, 0f, Prop, 0),
    ];

    // ---- Level 10: the city terminus the tour starts from: the depot, brick flats and the water tower --------------------
    static readonly Piece[] Terminus =
    [
        new(Block, -24f, 4f, 90f, new(30f, 9f, 18f), 0x8A9AA8, 0x2E3A48, "CITY TERMINUS"),
        new(Canopy, -12.5f, 4f, 0f, new(6f, 5.5f, 26f), 0xE8ECF2, 0x2E62B8, "PLATFORM 1"),
        new(Block, -22f, 40f, 90f, new(16f, 18f, 14f), 0xA4553F, 0xE8DCC4),
        new(Block, -22f, 64f, 90f, new(16f, 22f, 14f), 0x9A4B3A, 0xE8DCC4, "LAUNDRY"),
        new(Block, 22f, -6f, -90f, new(14f, 15f, 14f), 0xB0604A, 0xE8DCC4, "TICKETS"),
        new(Block, 22f, 20f, -90f, new(16f, 19f, 14f), 0x8C4A3A, 0xDDD5CC),
        new(Block, 22f, 46f, -90f, new(14f, 14f, 14f), 0xC27A52, 0xE8DCC4, "BAKERY"),
        new(Tower, 20f, 72f, 0f, new(6f, 16f, 4f), 0x6B7B8C, 0x3F5A7A, "GRAND TOUR"),
        // Waiting buses in the depot bays.
        new(Wall, -30f, 26f, 0f, new(2.6f, 3.2f, 11f), 0xF2B233, 0x1B2233), new(Wall, -35f, 26f, 0f, new(2.6f, 3.2f, 11f), 0x2E62B8, 0x1B2233),
        new(Strip, -32.5f, 26f, 0f, new(12f, 0.06f, 14f), 0x55585E),
        new(ParkedCar, 8.3f, 58f, 180f, Car, 0x3C7D46), new(ParkedCar, 8.3f, 64f, 180f, Car, 0xE8ECF2),
        new(Strip, 8.3f, 61f, 0f, new(3.2f, 0.12f, 14f), 0x4A4D54),
        new(Bench, -9.6f, 22f, 90f, Prop, 0x2E62B8), new(Bench, -9.6f, 30f, 90f, Prop, 0x2E62B8),
        new(Bin, -9.6f, 26f, 0f, Prop, 0x2E62B8), new(Bin, 10.4f, 34f, 0f, Prop, 0x2B2F36),
        new(Bollard, -7f, 16f, 0f, Prop, 0xF2B233), new(Bollard, -7f, 19f, 0f, Prop, 0xF2B233), new(Bollard, 7f, 8f, 0f, Prop, 0xF2B233),
        new(Sign, 9.6f, 14f, -90f, BigBoard, 0x2E7D4F, 0xF4F6FA, "CITY CENTRE NORTH"),
        new(Sign, -9.4f, 48f, 90f, NameBoard, 0x1B2233, 0xF4F6FA, "STATION ROAD"),
        new(Lamp, -9.4f, 36f, 90f, Prop, 0x39424D), new(Lamp, 9.6f, 26f, -90f, Prop, 0x39424D),
        new(Lamp, -9.4f, 76f, 90f, Prop, 0x39424D), new(Lamp, 9.6f, 86f, -90f, Prop, 0x39424D),
        new(Tree, 11f, 74f, 0f, Prop, 0), new(Tree, -11f, 88f, 0f, Prop, 0),
    ];
}

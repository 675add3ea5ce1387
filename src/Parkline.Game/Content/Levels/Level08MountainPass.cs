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
/// Level 8, Mountain Pass: out of the valley village and up three long climbs joined by two hairpins on rock
/// ledges, to the summit. Hikers wait at the summit stop for the bus; one boards, and the bus takes her round to the
/// mountain lodge, where the passengers alight. Nitro canisters lie at the foot of the first and last climbs (the
/// nitro button boosts at will), purple torque pads twist the bus, and barrels on the verges cost health.
/// </summary>
public static class Level08MountainPass
{
    const float RoadWidth = 12f;
    /// <summary>Every climb rises at this gradient, degrees: steep enough to feel, gentle enough for a laden bus in second.</summary>
    public const float GradeDegrees = 6f;
    /// <summary>Where each climb starts and ends along z.</summary>
    public const float ClimbSouthZ = 50f, ClimbNorthZ = 130f;
    /// <summary>How much each climb rises, m.</summary>
    public static readonly float Rise = (ClimbNorthZ - ClimbSouthZ) * MathF.Tan(GradeDegrees * MathF.PI / 180f);

    // The three climbs: their centre line x; the first and last go north, the middle one south.
    const float Climb1X = 0f, Climb2X = -24f, Climb3X = -48f;
    // The hairpin ledges: (west x, east x, south z, north z).
    static readonly (float W, float E, float S, float N) LedgeA = (-30f, 7f, ClimbNorthZ, 160f);
    static readonly (float W, float E, float S, float N) LedgeB = (-56f, -16f, 20f, ClimbSouthZ);
    static readonly (float W, float E, float S, float N) Summit = (-96f, -30f, ClimbNorthZ, 196f);
    /// <summary>The summit's height above the valley.</summary>
    public static float SummitY => 3f * Rise;

    /// <summary>The summit stop, where the hikers board, facing north just past the top of the last climb.</summary>
    public static Vector3 FirstBayAt => new(-46.5f, SummitY, 150f);
    /// <summary>The lodge stop, facing west in front of the mountain lodge.</summary>
    public static Vector3 FinalBayAt => new(-72f, SummitY, 178f);
    static Vector3 LodgeAt => new(-76f, SummitY, 189f);

    /// <summary>The line a careful driver takes from the start to the summit stop, round both hairpins.</summary>
    public static readonly Vector2[] ClimbLine =
    [
        new(0f, 20f), new(0f, 48f), new(0f, 90f), new(0f, 124f), new(-2f, 137f), new(-7f, 144f), new(-12f, 146f), new(-17f, 144f),
        new(-22f, 137f), new(-24f, 124f), new(-24f, 90f), new(-24f, 56f), new(-26f, 43f), new(-31f, 36f), new(-36f, 34f), new(-41f, 36f),
        new(-46f, 43f), new(-48f, 56f), new(-48f, 72f), new(-48f, 96f), new(-48f, 125f), new(-47f, 138f), new(-46.5f, 150f),
    ];
    /// <summary>From the summit stop round to the lodge stop.</summary>
    public static readonly Vector2[] LodgeLine = [new(-46.5f, 160f), new(-49f, 170f), new(-56f, 177f), new(-64f, 178f), new(-72f, 178f)];

    static readonly uint Rock = 0x8A7B68, RockDark = 0x6F6355, Rail = 0xD9DDE2, RailStripe = 0xC8443C;

    public static void Build(Scene scene, LevelShellParts shell)
    {
        if (shell.Driving is not { } driving) return;
        var cars = driving.Cars;
        var hud = shell.Hud.transform;
        var mainCamera = scene.FindIncludingInactive("Main Camera") ?? throw new MissingSceneObjectException("level 8 needs the \"Main Camera\"");
        var pass = scene.Create("MountainPass");

        Valley(scene, pass.transform);
        Climbs(scene, pass.transform);
        Scenery(scene, pass.transform);
        PlaceKit.Build(scene, pass.transform, "Rocks", Rocks());

        // Damage: the health bar, barrels on the verges; a wrecked bus fails the level through the failed picture.
        var health = Course.Bar(scene, hud, Course.HealthBarName, "HEALTH", 136f, Color.Hex(0x3BD16F), 1f);
        var (failed, _) = Course.ResultPictures(scene, hud);
        failed.gameObject.AddComponent<StuntFailScript>().failedimage = failed;
        Barrels(scene, pass.transform, health);

        // Nitro: the button with its flame and the gauge, and a canister at the foot of the first and last climbs.
        // Capped at city speed, so a boosted bus can still stop for the hairpin at the top.
        Course.Nitro(scene, shell, maxVelocity: 14f);
        Course.NitroPickup(scene, pass.transform, "NitroPickup1", new Vector3(Climb1X, ClimbY(1, 62f), 62f));
        Course.NitroPickup(scene, pass.transform, "NitroPickup2", new Vector3(Climb3X, ClimbY(3, 62f), 62f));

        // Torque pads: one on the valley road past the village, one on the lower ledge.
        Course.TorqueZone(scene, pass.transform, new Vector3(Climb1X, 0f, 36f), 0f, new Vector3(RoadWidth, 4f, 5f));
        Course.TorqueZone(scene, pass.transform, new Vector3(-36f, 2f * Rise, 34f), 90f, new Vector3(RoadWidth, 4f, 5f));

        SummitStop(scene, hud, cars, mainCamera);
        Guides(scene, pass.transform);
        Course.Markers(scene, scene.Create("Markers", pass.transform).transform, Definition.Markers);
        var gates = Course.CheckpointChain(scene, shell, Definition.Gates, RoadWidth + 1f);
        // The gates stand on the road where it is: up the climbs and on the ledges.
        for (int i = 0; i < gates.Length; i++)
            gates[i].transform.position = new Vector3(Gates[i].X, GroundY(Gates[i].X, Gates[i].Z), Gates[i].Z);
    }

    // ---- heights ---------------------------------------------------------------------------------

    /// <summary>The road height on climb <paramref name="n"/> (1, 2, 3) at <paramref name="z"/>.</summary>
    public static float ClimbY(int n, float z)
    {
        float t = Math.Clamp((z - ClimbSouthZ) / (ClimbNorthZ - ClimbSouthZ), 0f, 1f);
        return n switch
        {
            1 => t * Rise,
            2 => (2f - t) * Rise,
            _ => (2f + t) * Rise,
        };
    }

    /// <summary>The road height at a point on the route: the climb it lies on, a ledge, the summit or the valley.</summary>
    public static float GroundY(float x, float z)
    {
        if (In(Summit, x, z)) return SummitY;
        if (In(LedgeA, x, z)) return Rise;
        if (In(LedgeB, x, z)) return 2f * Rise;
        if (z > ClimbSouthZ && z < ClimbNorthZ)
        {
            if (MathF.Abs(x - Climb1X) <= RoadWidth / 2f) return ClimbY(1, z);
            if (MathF.Abs(x - Climb2X) <= RoadWidth / 2f) return ClimbY(2, z);
            if (MathF.Abs(x - Climb3X) <= RoadWidth / 2f) return ClimbY(3, z);
        }
        return 0f;
    }

    static bool In((float W, float E, float S, float N) r, float x, float z) => x >= r.W && x <= r.E && z >= r.S && z <= r.N;

    // ---- the place ---------------------------------------------------------------------------------

    /// <summary>The valley: the town road ends at the foot of the first climb, and the village is a handful of chalets.</summary>
    static void Valley(Scene scene, Transform parent)
    {
        // The shell's houses and trees stand where the mountain is: they go.
        if (scene.FindIncludingInactive("Ground") is { } ground)
            for (int i = 0; i < ground.transform.childCount; i++)
            {
                var child = ground.transform.GetChild(i).gameObject;
                if (child.name is "House" or "Tree") child.SetActive(false);
            }
        LevelShell.EndRoadAt(scene, ClimbSouthZ + 0.5f, ClimbSouthZ - 2f);
        Houses(scene, parent, VillageHouses);
        for (int i = 0; i < 8; i++)
            Tree(scene, parent, new Vector3(i % 2 == 0 ? 10f : -10f, 0f, -26f + i * 9f), pointed: true);
    }

    // The village at the foot of the pass.
    static readonly HouseRow[] VillageHouses =
    [
        new(new(16f, 0f, 8f), 8f, 8f, 4.5f, 0xE8D8C0, 0x6B3A2E),
        new(new(17f, 0f, 30f), 9f, 8f, 5f, 0xD9C2A0, 0x8A4B2F),
        new(new(-16f, 0f, -6f), 8f, 9f, 5f, 0xF0E6D2, 0x44546A),
        new(new(-24f, 0f, 10f), 7f, 7f, 4.5f, 0xE6C9A8, 0x9C3D32),
    ];

    // The climbs: name, centre line x, from z to z (rising from y to y), and the rock under each, centred at x, so wide.
    static readonly (string Name, float X, float FromZ, float ToZ, float FromY, float ToY, float RockX, float RockWidth)[] ClimbRows =
    [
        ("Climb1", Climb1X, ClimbSouthZ, ClimbNorthZ, 0f, Rise, Climb1X + 0.5f, RoadWidth + 1f),
        ("Climb2", Climb2X, ClimbNorthZ, ClimbSouthZ, Rise, 2f * Rise, -18f, 24f),
        ("Climb3", Climb3X, ClimbSouthZ, ClimbNorthZ, 2f * Rise, 3f * Rise, -42f, 24f),
    ];

    // Half a road and a rail's width: where a rail beside a climb stands off its centre line.
    const float RailOff = RoadWidth / 2f + 0.3f;

    // The level rails round the drops at the ledges and the summit, as (x0, z0, x1, z1, ground y).
    static readonly (float X0, float Z0, float X1, float Z1, float Y)[] FlatRails =
    [
        (LedgeA.W, LedgeA.N, LedgeA.E, LedgeA.N, Rise),
        (LedgeA.E, LedgeA.S, LedgeA.E, LedgeA.N, Rise),
        (LedgeB.W, LedgeB.S, LedgeB.E, LedgeB.S, 2f * Rise),
        (LedgeB.W, LedgeB.S, LedgeB.W, LedgeB.N, 2f * Rise),
        (LedgeB.E, LedgeB.S, LedgeB.E, LedgeB.N, 2f * Rise),
        // Where a ledge meets the rock beside a climb.
        (Climb2X + RailOff, LedgeA.S, Climb1X - RailOff, LedgeA.S, Rise),
        (Climb3X + RailOff, LedgeB.N, Climb2X - RailOff, LedgeB.N, 2f * Rise),
        (Climb2X + RailOff, LedgeB.N, LedgeB.E, LedgeB.N, 2f * Rise),
        (LedgeB.W, LedgeB.N, Climb3X - RailOff, LedgeB.N, 2f * Rise),
        (Summit.W, Summit.S, Climb3X - RailOff, Summit.S, SummitY),
        (Climb3X + RailOff, Summit.S, Summit.E, Summit.S, SummitY),
        (Summit.W, Summit.S, Summit.W, Summit.N, SummitY),
        (Summit.W, Summit.N, Summit.E, Summit.N, SummitY),
        (Summit.E, Summit.S, Summit.E, Summit.N, SummitY),
    ];

    static void Climbs(Scene scene, Transform parent)
    {
        // Each climb is a road on a wedge of rock; its rock reaches across to the road below, so the mountain is solid.
        foreach (var c in ClimbRows) Climb(scene, parent, c.Name, c.X, c.FromZ, c.ToZ, c.FromY, c.ToY, c.RockX, c.RockWidth);

        Ledge(scene, parent, "HairpinLedge1", LedgeA, Rise);
        Ledge(scene, parent, "HairpinLedge2", LedgeB, 2f * Rise);
        var summit = Ledge(scene, parent, "Summit", Summit, SummitY, grass: true);
        // The summit road: on from the top of the climb past the hikers' stop, then west to the lodge.
        Deco(scene, "SummitRoad", summit.transform, new Vector3(Climb3X + 1f - (Summit.W + Summit.E) / 2f, SummitY + 0.04f, 156f - (Summit.S + Summit.N) / 2f),
            new Vector3(RoadWidth + 2f, 0.03f, 52f), 0x3C3F46, shadows: false);
        Deco(scene, "SummitRoad", summit.transform, new Vector3(-66f - (Summit.W + Summit.E) / 2f, SummitY + 0.04f, 178f - (Summit.S + Summit.N) / 2f),
            new Vector3(32f, 0.03f, RoadWidth), 0x3C3F46, shadows: false);

        // Rails along both sides of every climb, and round the drops at the ledges and the summit.
        foreach (var (x, n) in new[] { (Climb1X, 1), (Climb2X, 2), (Climb3X, 3) })
            for (int side = -1; side <= 1; side += 2)
                SlopeRail(scene, parent, x + side * RailOff, ClimbSouthZ, ClimbNorthZ, ClimbY(n, ClimbSouthZ), ClimbY(n, ClimbNorthZ));
        foreach (var r in FlatRails) FlatRail(scene, parent, r.X0, r.Z0, r.X1, r.Z1, r.Y);
    }

    /// <summary>
    /// A climb along z at <paramref name="x"/> from <paramref name="fromZ"/> (height <paramref name="fromY"/>) to
    /// <paramref name="toZ"/> (higher, <paramref name="toY"/>): a solid road slab whose top is the road, lane marks on
    /// it, and the rock under it down to the valley floor.
    /// </summary>
    static void Climb(Scene scene, Transform parent, string name, float x, float fromZ, float toZ, float fromY, float toY, float rockX, float rockWidth)
    {
        var road = Slope(scene, parent, name, new Vector3(x, fromY, fromZ), new Vector3(x, toY, toZ), RoadWidth, 0.4f, 0x3C3F46);
        road.GetComponent<MeshRenderer>()!.castShadows = false;
        float length = road.GetComponent<BoxCollider>()!.size.Z;
        for (float along = -length / 2f + 5f; along < length / 2f - 2f; along += 10f)
        {
            // On the slab's top face.
            Deco(scene, "LaneMark", road.transform, new Vector3(0f, 0.21f, along), new Vector3(0.25f, 0.02f, 4f), 0xEDE7C7, shadows: false);
        }
        // The rock: a wedge in the climb's own upright plane, from the valley floor up to just under the road.
        var rock = scene.Create(name + "Rock", parent);
        rock.transform.position = new Vector3(rockX, 0f, (fromZ + toZ) / 2f);
        float heading = toZ > fromZ ? 0f : 180f;
        // The prism's outline lies in its x/y plane: turned so that its x runs up the climb.
        rock.transform.eulerAngles = new Vector3(0f, heading - 90f, 0f);
        float top = toY - 0.05f;
        float low = Math.Max(0f, fromY - 0.05f) / top;
        var m = rock.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Prism;
        m.outline = low < 0.01f ? [new(-0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f)] : [new(-0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(-0.5f, low)];
        m.size = new Vector3(MathF.Abs(toZ - fromZ), top, rockWidth);
        m.color = Color.Hex(Rock);
    }

    /// <summary>A ledge: a block of rock from the valley floor up to <paramref name="y"/>, paved (or grassed) on top.</summary>
    static SceneObject Ledge(Scene scene, Transform parent, string name, (float W, float E, float S, float N) r, float y, bool grass = false)
    {
        var size = new Vector3(r.E - r.W, y, r.N - r.S);
        var block = Slab(scene, name, parent, new Vector3((r.W + r.E) / 2f, 0f, (r.S + r.N) / 2f), 0f, size, Rock, y / 2f);
        Deco(scene, name + "Top", block.transform, new Vector3(0f, y + 0.01f, 0f), new Vector3(size.X, 0.04f, size.Z), grass ? 0x6E9F55u : 0x3C3F46u, shadows: false);
        // A darker band of strata round the sides.
        Deco(scene, name + "Strata", block.transform, new Vector3(0f, y * 0.55f, 0f), new Vector3(size.X + 0.06f, y * 0.12f, size.Z + 0.06f), RockDark, shadows: false);
        return block;
    }

    /// <summary>
    /// A solid box whose top face runs along the line <paramref name="from"/>–<paramref name="to"/>, across
    /// <paramref name="width"/>: a road slab up a climb, or with a narrow width a rail beside one.
    /// </summary>
    static SceneObject Slope(Scene scene, Transform parent, string name, Vector3 from, Vector3 to, float width, float thickness, uint colour)
    {
        var d = to - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float pitch = MathF.Atan2(d.Y, flat);
        float heading = MathF.Atan2(d.X, d.Z);
        var normal = new Vector3(-MathF.Sin(pitch) * MathF.Sin(heading), MathF.Cos(pitch), -MathF.Sin(pitch) * MathF.Cos(heading));
        var o = scene.Create(name, parent);
        o.transform.position = (from + to) / 2f - normal * (thickness / 2f);
        o.transform.eulerAngles = new Vector3(-pitch * 180f / MathF.PI, heading * 180f / MathF.PI, 0f);
        // Half a metre longer at each end, so the joins onto the ledges have no gap.
        var size = new Vector3(width, thickness, d.Length() + 1f);
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.color = Color.Hex(colour);
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        return o;
    }

    static void SlopeRail(Scene scene, Transform parent, float x, float fromZ, float toZ, float fromY, float toY)
    {
        var rail = Slope(scene, parent, "GuardRail", new Vector3(x, fromY + 0.9f, fromZ), new Vector3(x, toY + 0.9f, toZ), 0.35f, 1.2f, Rail);
        var stripe = Deco(scene, "RailStripe", rail.transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.37f, 0.2f, rail.GetComponent<BoxCollider>()!.size.Z), RailStripe, shadows: false);
        stripe.GetComponent<MeshRenderer>()!.emissive = false;
    }

    /// <summary>A level rail from (x0, z0) to (x1, z1) along one axis, standing on ground at <paramref name="y"/>.</summary>
    static void FlatRail(Scene scene, Transform parent, float x0, float z0, float x1, float z1, float y)
    {
        bool alongX = MathF.Abs(x1 - x0) > MathF.Abs(z1 - z0);
        float length = alongX ? MathF.Abs(x1 - x0) : MathF.Abs(z1 - z0);
        var size = alongX ? new Vector3(length, 1.2f, 0.35f) : new Vector3(0.35f, 1.2f, length);
        var rail = Slab(scene, "GuardRail", parent, new Vector3((x0 + x1) / 2f, y, (z0 + z1) / 2f), 0f, size, Rail, 0.3f);
        Deco(scene, "RailStripe", rail.transform, new Vector3(0f, 0.65f, 0f), new Vector3(size.X + 0.02f, 0.2f, size.Z + 0.02f), RailStripe, shadows: false);
    }

    static void Scenery(Scene scene, Transform parent)
    {
        // Peaks round the pass, snow on their tops; the far ones hide the end of the valley floor.
        (float X, float Z, float D, float H)[] peaks =
        [
            (-150f, 60f, 110f, 80f), (-175f, 200f, 120f, 95f), (-40f, 290f, 140f, 110f), (70f, 240f, 120f, 85f),
            (150f, 120f, 110f, 70f), (140f, -60f, 100f, 60f), (-140f, -90f, 100f, 65f),
        ];
        foreach (var (x, z, d, h) in peaks)
        {
            var peak = scene.Create("Peak", parent);
            peak.transform.position = new Vector3(x, 0f, z);
            var m = peak.AddComponent<MeshRenderer>();
            m.shape = MeshShape.Cone;
            m.size = new Vector3(d, h, d);
            m.offset = new Vector3(0f, h / 2f, 0f);
            m.color = Color.Hex(0x7E7A86);
            m.castShadows = false;
            var snow = scene.Create("Snow", peak.transform);
            var s = snow.AddComponent<MeshRenderer>();
            s.shape = MeshShape.Cone;
            s.size = new Vector3(d * 0.3f, h * 0.3f, d * 0.3f);
            s.offset = new Vector3(0f, h * 0.85f + 0.2f, 0f);
            s.color = Color.Hex(0xF4F6FA);
            s.castShadows = false;
        }
        // Pines on the summit and along the foot of the mountain.
        Trees(scene, parent, SummitPines, pointed: true);
        Trees(scene, parent, FootPines, pointed: true);
        // A lookout bench at the first hairpin.
        Deco(scene, "LookoutBench", parent, new Vector3(3.5f, Rise + 0.45f, 157.5f), new Vector3(3f, 0.12f, 0.6f), 0x8A5A32);
    }

    // Shades of the mountain's stone, grey to brown.
    static readonly uint[] Stone = [0x8A7B68, 0x7A7570, 0x948A7C, 0x6F6355, 0x9C9488, 0x7D6B58, 0x85807A, 0x665E55];

    // The cliffs the valley and the climbs show: a line along the ground (x, z to x, z), the way it faces (x, z), and
    // how high the rock stands at either end.
    static readonly (float X0, float Z0, float X1, float Z1, float Nx, float Nz, float Top0, float Top1)[] Cliffs =
    [
        (LedgeB.W, LedgeB.S, LedgeB.E, LedgeB.S, 0f, -1f, 2f * Rise, 2f * Rise),
        (LedgeB.E, LedgeB.S, LedgeB.E, LedgeB.N, 1f, 0f, 2f * Rise, 2f * Rise),
        (LedgeB.E, ClimbSouthZ, Climb1X - RoadWidth / 2f, ClimbSouthZ, 0f, -1f, 2f * Rise, 2f * Rise),
        (Climb1X + RoadWidth / 2f + 1f, ClimbSouthZ + 12f, Climb1X + RoadWidth / 2f + 1f, ClimbNorthZ, 1f, 0f, ClimbY(1, ClimbSouthZ + 12f), Rise),
        (LedgeA.E, LedgeA.S, LedgeA.E, LedgeA.N, 1f, 0f, Rise, Rise),
        (LedgeA.W, LedgeA.N, LedgeA.E, LedgeA.N, 0f, 1f, Rise, Rise),
        (Summit.W, Summit.S, Climb3X - RoadWidth / 2f, Summit.S, 0f, -1f, SummitY, SummitY),
        (LedgeB.W, LedgeB.S, LedgeB.W, LedgeB.N, -1f, 0f, 2f * Rise, 2f * Rise),
        (Climb3X - RoadWidth / 2f, ClimbSouthZ, Climb3X - RoadWidth / 2f, ClimbNorthZ, -1f, 0f, 2f * Rise, SummitY),
    ];

    /// <summary>
    /// Broken stone along every cliff, row over row from the valley floor to just under its top, half sunk into the
    /// face: the flat sides of the ledges and climbs read as rock. The same stones on every run.
    /// </summary>
    static Piece[] Rocks()
    {
        var rng = new Random(8);
        var rocks = new List<Piece>();
        foreach (var (x0, z0, x1, z1, nx, nz, top0, top1) in Cliffs)
        {
            float length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
            for (float along = 1.5f; along < length - 1f; along += 3.2f + (float)rng.NextDouble())
            {
                float t = along / length;
                float top = top0 + (top1 - top0) * t - 0.4f;
                float x = x0 + (x1 - x0) * t, z = z0 + (z1 - z0) * t;
                for (float y = 0f; top - y > 1.2f;)
                {
                    float h = MathF.Min(2.6f + (float)rng.NextDouble() * 2.6f, (top - y) / 0.9f);
                    var size = new Vector3(3f + (float)rng.NextDouble() * 2.5f, h, 2.4f + (float)rng.NextDouble() * 2f);
                    float out_ = 0.2f + (float)rng.NextDouble() * 0.5f;
                    rocks.Add(new Piece(PieceKind.Rock, x + nx * out_, z + nz * out_, 0f, size, Stone[rng.Next(Stone.Length)], Stone[rng.Next(Stone.Length)], Y: y));
                    y += h * (0.6f + (float)rng.NextDouble() * 0.2f);
                }
            }
        }
        // Boulders fallen to the valley floor, clear of the road.
        (float X, float Z, float S)[] fallen = [(12f, 58f, 2.2f), (11f, 84f, 1.6f), (16f, 112f, 2.6f), (-12f, 40f, 1.8f), (-13f, 24f, 2.4f), (20f, 70f, 1.4f)];
        foreach (var (x, z, size) in fallen)
            rocks.Add(new Piece(PieceKind.Rock, x, z, 0f, new Vector3(size * 1.4f, size, size * 1.2f), Stone[rng.Next(Stone.Length)], Stone[rng.Next(Stone.Length)]));
        return [.. rocks];
    }

    // ---- the stops -------------------------------------------------------------------------------

    // ---- the way ---------------------------------------------------------------------------------

    // Barrels on the verges (x, z), clear of a careful line: on the climbs beside the rails, on the ledges' corners.
    static readonly Vector2[] BarrelsAt =
    [
        new(5.2f, 90f), new(-5.2f, 112f), new(4.6f, 150f), new(-28.5f, 152f),
        new(-18.8f, 100f), new(-29.2f, 72f), new(-53f, 24f), new(-19f, 24f),
        new(-53.2f, 90f), new(-42.8f, 110f),
    ];

    static void Barrels(Scene scene, Transform parent, Image health)
    {
        for (int i = 0; i < BarrelsAt.Length; i++)
        {
            var p = BarrelsAt[i];
            Course.Obstacle(scene, parent, "Barrel" + (i + 1), new Vector3(p.X, GroundY(p.X, p.Y), p.Y), health);
        }
    }

    static void Guides(Scene scene, Transform parent)
    {
        var guides = scene.Create("GuideArrows", parent);
        // On each ledge, arrows round the hairpin; boards at its outside edge.
        Course.Arrows(scene, guides.transform, Definition.Arrows.Where(a => a.At.Y < SummitY));
        BendSign(scene, guides.transform, new Vector3(-4f, Rise, LedgeA.N - 1.2f), 0f, left: true);
        BendSign(scene, guides.transform, new Vector3(-20f, Rise, LedgeA.N - 1.2f), 0f, left: true);
        BendSign(scene, guides.transform, new Vector3(-28f, 2f * Rise, LedgeB.S + 1.2f), 180f);
        BendSign(scene, guides.transform, new Vector3(-44f, 2f * Rise, LedgeB.S + 1.2f), 180f);
        // On the summit: on to the stop, then round to the lodge.
        Course.Arrows(scene, guides.transform, Definition.Arrows.Where(a => a.At.Y >= SummitY));
    }

    /// <summary>A marker across the road where it is, at the road's height there.</summary>
    static MarkerPlace OnRoad(float x, float z, float heading) => new(new Vector3(x, GroundY(x, z), z), heading, RoadWidth);

    static readonly (float X, float Z, float Heading)[] Gates =
    [
        (0f, 42f, 0f), (0f, 100f, 0f), (-12f, 146f, 90f), (-24f, 100f, 180f), (-36f, 34f, 90f), (-48f, 100f, 0f), (-48f, 136f, 0f),
    ];

    static void SummitStop(Scene scene, Transform hud, SceneObject cars, SceneObject mainCamera)
    {
        Lodge(scene, scene.Find("MountainPass")!.transform);
        // The door button stands left of the nitro button, which stands where it would.
        BusRoute.Build(scene, hud, cars, mainCamera, Stops, openGate => openGate.Place(UiKit.BottomRight, UiKit.V(-Course.BesideNitroRight, -170), UiKit.V(240, 84)));
    }

    static readonly Vector3[] SummitPines =
    [
        new(-90f, SummitY, 140f), new(-88f, SummitY, 160f), new(-92f, SummitY, 182f), new(-60f, SummitY, 140f),
        new(-64f, SummitY, 156f), new(-36f, SummitY, 190f), new(-86f, SummitY, 192f), new(-34f, SummitY, 168f),
    ];

    static readonly Vector3[] FootPines =
    [
        new(14f, 0f, 70f), new(15f, 0f, 100f), new(13f, 0f, 128f), new(-62f, 0f, 30f),
        new(-64f, 0f, 60f), new(-100f, 0f, 100f), new(-104f, 0f, 130f), new(30f, 0f, 150f),
    ];

    // The lodge's front: its door, two lit windows and the sign.
    static readonly Part[] LodgeFront =
    [
        new("LodgeDoor", new(0f, 1.2f, -4.02f), new(2f, 2.4f, 0.05f), 0x3A2A1E),
        new("LodgeWindow", new(-4f, 2.8f, -4.02f), new(2f, 1.2f, 0.05f), 0xF2D27A, glow: true),
        new("LodgeWindow", new(4f, 2.8f, -4.02f), new(2f, 1.2f, 0.05f), 0xF2D27A, glow: true),
        new("LodgeSign", new(0f, 4.3f, -4.04f), new(6f, 0.8f, 0.06f), 0x2E62B8),
        new("LodgeSignStripe", new(0f, 4.3f, -4.08f), new(5f, 0.18f, 0.04f), 0xF4F6FA, glow: true),
    ];

    /// <summary>The lodge the passengers walk into.</summary>
    static void Lodge(Scene scene, Transform parent)
    {
        var lodge = Slab(scene, "MountainLodge", parent, LodgeAt, 0f, new Vector3(14f, 5f, 8f), 0x8A5A32, 2.5f);
        var roof = scene.Create("LodgeRoof", lodge.transform);
        roof.transform.localPosition = new Vector3(0f, 5f, 0f);
        roof.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        var r = roof.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Prism;
        r.outline = [new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.5f)];
        r.size = new Vector3(9.4f, 7f, 15f);
        r.color = Color.Hex(0x5A3A22);
        Parts(scene, lodge.transform, LodgeFront);
    }

    static readonly Vector3 LodgeDoor = new(FinalBayAt.X - 4.4f, FinalBayAt.Y, FinalBayAt.Z + 2.3f);
    static readonly Vector3 LodgeEntrance = new(LodgeAt.X, FinalBayAt.Y, LodgeAt.Z - 5.2f);
    static readonly float StopY = FinalBayAt.Y + 0.08f;

    // The hikers wait on the open summit, by the shelter; at the lodge the group steps down and the first walks in.
    static readonly BusRoutePlan Stops = new(
        Final: new(FinalBayAt, 270f,
            Riders:
            [
                new(2, new(LodgeDoor.X, StopY, LodgeDoor.Z), 0f,
                    [new(LodgeDoor.X + 0.2f, StopY, LodgeDoor.Z + 1.8f), new(LodgeEntrance.X, StopY, LodgeEntrance.Z - 0.8f), LodgeEntrance]),
                new(3, new(LodgeDoor.X + 0.9f, StopY, LodgeDoor.Z + 1.2f), -30f),
            ],
            DropOff: LodgeEntrance,
            // From beside the lodge, looking along the door side where the passengers step down.
            Camera: new(new(FinalBayAt.X + 15f, FinalBayAt.Y + 4.2f, FinalBayAt.Z + 4f), new(FinalBayAt.X - 4f, FinalBayAt.Y + 0.8f, FinalBayAt.Z + 3.5f))))
    {
        Boarding = BusRoute.NorthboundStop(FirstBayAt, 6.6f, 1, 4),
    };

    public static readonly LevelDefinition Definition = new(8, "Mountain Pass", "Climb the hairpins to the bus stop at the summit.", 220f, 160f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.RockFace, roadRunsNorth: false),
        Bays = [BayPlace.Bus("ParkingPosition", FirstBayAt, 0f), BayPlace.Bus("FinalPosition", FinalBayAt, 270f)],
        Gates = Gates,
        // Arrows round each hairpin on its ledge, then on the summit on to the stop and round to the lodge.
        Arrows =
        [
            new(new(0f, Rise + ArrowPlace.PaintY, 136f), -20f),
            new(new(-12f, Rise + ArrowPlace.PaintY, 148f), -90f),
            new(new(-24f, Rise + ArrowPlace.PaintY, 136f), 200f),
            new(new(-24f, 2f * Rise + ArrowPlace.PaintY, 44f), 200f),
            new(new(-36f, 2f * Rise + ArrowPlace.PaintY, 32f), -90f),
            new(new(-48f, 2f * Rise + ArrowPlace.PaintY, 44f), -20f),
            new(new(-48f, SummitY + ArrowPlace.PaintY, 137f), 0f),
            new(new(-52f, SummitY + ArrowPlace.PaintY, 173f), -45f),
        ],
        // The markers the vehicle clears as it passes: in the valley, at each hairpin and on the summit.
        Markers = [OnRoad(0f, 26f, 0f), OnRoad(-12f, 146f, 90f), OnRoad(-36f, 34f, 90f), OnRoad(-48f, 138f, 0f)],
        // Up the valley, round both hairpins, along the summit to the first stop and round to the lodge's.
        Route =
        [
            new(0f, 0f), new(0f, 20f), new(0f, 48f), new(0f, 90f), new(0f, 124f), new(-2f, 137f), new(-7f, 144f), new(-12f, 146f),
            new(-17f, 144f), new(-22f, 137f), new(-24f, 124f), new(-24f, 90f), new(-24f, 56f), new(-26f, 43f), new(-31f, 36f), new(-36f, 34f),
            new(-41f, 36f), new(-46f, 43f), new(-48f, 56f), new(-48f, 72f), new(-48f, 96f), new(-48f, 125f), new(-47f, 138f), new(-46.5f, 150f),
            new(-46.5f, 160f), new(-49f, 170f), new(-56f, 177f), new(-64f, 178f), new(-72f, 178f),
        ],
        Mission = Build,
    };
}

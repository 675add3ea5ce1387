using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Nature;
using static Parkline.Game.Content.Kit.Signs;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 7, Stunt Park: up the park road, over a ramp across the first arm of the canal, a nitro canister on the
/// way, then the big ramp over the main canal onto the chequered landing pad. Water anywhere across the park is
/// the stunt fail zone: a jump that falls short, or a vehicle that rolls in, loses the level.
/// </summary>
public static class Level07StuntPark
{
    // The park road runs north from the start; everything across it spans the whole park, so there is no way round.
    const float RoadWidth = 12f;
    const float ParkWidth = 200f;

    /// <summary>The two jumps: the ramp's centre and the canal arm it clears, (centre z, width).</summary>
    public const float FirstRampZ = 112f;
    public static readonly (float Z, float Width) FirstCanal = (124f, 8f);
    // Far enough on that the fastest flight off the first ramp comes down before the second.
    public const float MainRampZ = 215f;
    public static readonly (float Z, float Width) MainCanal = (229f, 12f);
    /// <summary>The chequered landing plaza beyond the main canal, long enough for the fastest flight: centre z and length.</summary>
    public static readonly (float Z, float Length) Finish = (262f, 50f);
    // Tall, so a vehicle coming in high over the pad still counts as landed on it.
    const float FinishHeight = 6f;
    // The park runs on past the end of the town's ground.
    const float ParkEndZ = 320f;
    const float TownEndZ = 200f;

    // The canisters lie on the crown of the road, where a run lined up for the ramps passes.
    static readonly Vector3[] NitroPickups = [new(0f, 0f, 70f), new(0f, 0f, 175f)];
    static readonly (float X, float Z, float Heading)[] Gates = [(0f, 20f, 0f), (0f, 90f, 0f), (0f, 150f, 0f), (0f, 195f, 0f)];

    static readonly StuntCoursePlan Jumps = new(RoadWidth, ParkWidth,
        [new("StuntRamp", FirstRampZ, 8f), new("FinalRamp", MainRampZ, 8f, FreezeFrame: true)],
        [new("Canal1", FirstCanal.Z, FirstCanal.Width), new("Canal2", MainCanal.Z, MainCanal.Width)],
        new Vector3(0f, 0f, Finish.Z), new Vector3(RoadWidth + 2f, FinishHeight, Finish.Length))
    {
        NitroTopSpeed = 26f,
        NitroPickups = NitroPickups,
    };

    public static void Build(Scene scene, LevelShellParts shell)
    {
        if (shell.Driving is null) return;
        var park = scene.Create("StuntPark");
        ParkGround(scene, park.transform);
        StuntCourse.Build(scene, shell, park.transform, Jumps, Definition.Gates, Definition.Markers);
        Guides(scene, park.transform);
        Scenery(scene, park.transform);
    }

    /// <summary>Grass and the road on past the town's ground, to the landing plaza.</summary>
    static void ParkGround(Scene scene, Transform parent)
    {
        float length = ParkEndZ - TownEndZ;
        var ground = Slab(scene, "ParkGround", parent, new Vector3(0f, 0f, TownEndZ + length / 2f), 0f, new Vector3(400f, 1f, length), 0x6E9F55, -0.5f);
        ground.GetComponent<MeshRenderer>()!.castShadows = false;
        Roads.Road(scene, "ParkRoad", 0f, TownEndZ + length / 2f, RoadWidth, length, alongX: false).transform.SetParent(parent, true);
    }

    /// <summary>Arrows on the road and signs before each ramp, pointing straight at it.</summary>
    static void Guides(Scene scene, Transform parent)
    {
        var guides = scene.Create("GuideArrows", parent);
        Course.Arrows(scene, guides.transform, Definition.Arrows);
        foreach (var z in new[] { FirstRampZ - 10f, MainRampZ - 10f })
            for (int side = -1; side <= 1; side += 2)
                JumpSign(scene, guides.transform, new Vector3(side * (RoadWidth / 2f + 1.5f), 0f, z));
    }

    /// <summary>The park: an entrance arch, flags along the run-up, grandstands by the landing and a wall behind it.</summary>
    static void Scenery(Scene scene, Transform parent)
    {
        var arch = scene.Create("ParkGate", parent);
        arch.transform.position = new Vector3(0f, 0f, 8f);
        for (int side = -1; side <= 1; side += 2)
            Slab(scene, "GatePillar", arch.transform, new Vector3(side * (RoadWidth / 2f + 1f), 0f, 8f), 0f, new Vector3(1f, 6f, 1f), 0xC8443C, 3f);
        Deco(scene, "GateBeam", arch.transform, new Vector3(0f, 6.2f, 0f), new Vector3(RoadWidth + 3f, 0.9f, 0.6f), 0x1B2233);
        Deco(scene, "GateStripe", arch.transform, new Vector3(0f, 6.2f, -0.32f), new Vector3(RoadWidth, 0.25f, 0.04f), 0xF2B233, glow: true);

        uint[] flagColours = [0xC8443C, 0xF2B233, 0x3FA9F5, 0x3BA55C];
        int f = 0;
        for (float z = 134f; z < MainRampZ - 2f; z += 10f)
        {
            if (MathF.Abs(z - FirstCanal.Z) < FirstCanal.Width / 2f + 1.5f) continue;
            for (int side = -1; side <= 1; side += 2)
            {
                var pole = Deco(scene, "FlagPole", parent, new Vector3(side * (RoadWidth / 2f + 3f), 2f, z), new Vector3(0.12f, 4f, 0.12f), 0xD8D8D8);
                Deco(scene, "Flag", pole.transform, new Vector3(-side * 0.5f, 1.6f, 0f), new Vector3(1f, 0.6f, 0.04f), flagColours[f++ % flagColours.Length]);
            }
        }

        // Grandstands either side of the landing, facing the road.
        for (int side = -1; side <= 1; side += 2)
        {
            var stand = scene.Create("Grandstand", parent);
            stand.transform.position = new Vector3(side * (RoadWidth / 2f + 9f), 0f, Finish.Z);
            stand.transform.eulerAngles = new Vector3(0f, side * -90f, 0f);
            for (int row = 0; row < 4; row++)
                Slab(scene, "Step", stand.transform, new Vector3(stand.transform.position.X + side * row * 1.4f, 0f, Finish.Z), side * -90f,
                    new Vector3(16f, 0.8f + row * 0.8f, 1.4f), row % 2 == 0 ? 0x8C96A3 : 0x7A8491u, (0.8f + row * 0.8f) / 2f);
            Deco(scene, "Canopy", stand.transform, new Vector3(0f, 5.4f, -2f), new Vector3(17f, 0.25f, 6.5f), 0xC8443C);
        }
        // Behind the landing the park ends at a padded wall.
        Slab(scene, "EndWall", parent, new Vector3(0f, 0f, Finish.Z + Finish.Length / 2f + 4f), 0f, new Vector3(RoadWidth + 10f, 1.6f, 1.2f), 0x3FA9F5, 0.8f);
        for (int i = 0; i < 5; i++)
            Deco(scene, "WallStripe", parent, new Vector3(-RoadWidth / 2f - 2f + i * 4f, 0.8f, Finish.Z + Finish.Length / 2f + 3.35f), new Vector3(1.6f, 1.6f, 0.05f), 0xF4F6FA);

        foreach (var (x, z) in new (float, float)[] { (-20f, 112f), (22f, 108f), (-24f, 150f), (20f, 170f), (-22f, 200f), (24f, 222f), (-26f, 250f), (30f, 275f), (-28f, 300f), (26f, 305f) })
            Tree(scene, parent, new Vector3(x, 0f, z));
    }

    public static readonly LevelDefinition Definition = new(7, "Stunt Park", "Take the ramps over the canal and land on the stunt finish.", 180f, 45f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.SoundBarrier, roadRunsNorth: true, north: 320f),
        Gates = Gates,
        Arrows = [new(0f, FirstRampZ - 22f, 0f), new(0f, FirstRampZ - 12f, 0f), new(0f, MainRampZ - 10f, 0f)],
        Markers = [new(0f, 30f, 0f, RoadWidth), new(0f, 95f, 0f, RoadWidth), new(0f, 160f, 0f, RoadWidth), new(0f, 200f, 0f, RoadWidth)],
        // Straight up the park road, over both ramps and canals, onto the landing pad.
        Route = [new(0f, 0f), new(0f, 262f)],
        Mission = Build,
    };
}

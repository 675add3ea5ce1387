using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;
using static Parkline.Game.Content.Kit.Nature;
using static Parkline.Game.Content.Kit.Roads;
using static Parkline.Game.Content.Kit.Signs;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 3: a ring road round the town with a police post on its east side. Park in the bay at the post, get out,
/// walk to the officer, pay the fine; then the officer may dance.
/// </summary>
public static class Level03Checkpoint
{
    /// <summary>The bay at the police post, on the east side of the ring, where the bus stops heading south.</summary>
    public static readonly Vector3 BayCentre = new(66f, 0f, 60f);
    /// <summary>Where the walking driver pays: between the road and the police booth.</summary>
    public static readonly Vector3 FineSpot = new(74.5f, 0f, 57.2f);
    public static readonly Vector3 OfficerAt = new(76.9f, 0f, 53.2f);

    // The post on the east side of the ring: the booth, the shelter, the patrol car and the cones along the kerb;
    // the driver waits hidden at the post until he steps out beside whichever vehicle was driven.
    static readonly PolicePostPlan Post = new(
        new BayPlace("PoliceBay", BayCentre, 180f, new(5f, 15f)),
        [
            new("PoliceBooth", new(80.5f, 0f, 51.5f), -90f, new(3.6f, 3f, 3.6f), 0xDDE3EA, 0x1E3C8C, "POLICE"),
            new("PostShelter", new(80.5f, 0f, 60f), -90f, new(6f, 2.6f, 3f), 0xB9C4CF, 0x44546A),
        ],
        (new(76.6f, 0f, 43.5f), 0f),
        (new(72.6f, 0f, 40f), new(0f, 0f, -3.2f), 4),
        new FinePlan(new(69f, 0f, 57.2f), 90f, OfficerAt, -35f, "TRAFFIC FINE",
            "Caught speeding on the ring road.\nPress OK to settle the fine with the officer."),
        FineSpot,
        (4, new(78.2f, 0f, 49.6f), -90f));

    // The ring: the town road north (in the shell), then these three sides (centre x, z, width, length, along x).
    static readonly (string Name, float X, float Z, float W, float L, bool AlongX)[] Ring =
    [
        ("RingNorth", 33f, 118f, 12f, 78f, true),
        ("RingEast", 66f, 44f, 12f, 160f, false),
        ("RingSouth", 33f, -30f, 12f, 78f, true),
    ];

    // The way round to the post: the arcade gates (the markers on the straights and arrows where the ring turns are the definition's).
    static readonly (float X, float Z, float Heading)[] Chain = [(0f, 60f, 0f), (24f, 118f, 90f), (66f, 100f, 180f), (66f, 78f, 180f)];

    public static void Build(Scene scene, LevelShellParts shell)
    {
        foreach (var (name, x, z, w, l, alongX) in Ring) Road(scene, name, x, z, w, l, alongX);
        Course.CheckpointChain(scene, shell, Definition.Gates);
        Course.Markers(scene, scene.Create("Markers").transform, Definition.Markers);
        var guides = scene.Create("GuideArrows");
        Course.Arrows(scene, guides.transform, Definition.Arrows);

        var trees = scene.Create("RingTrees");
        for (int i = 0; i < 9; i++) Tree(scene, trees.transform, new Vector3(55.5f, 0f, -12f + i * 13f), i % 2 == 0);
        for (int i = 0; i < 5; i++) Tree(scene, trees.transform, new Vector3(77f, 0f, -22f + i * 11f), i % 2 == 1);
        for (int i = 0; i < 5; i++) Tree(scene, trees.transform, new Vector3(77f, 0f, 76f + i * 10f), i % 2 == 0);
        for (int i = 0; i < 5; i++) Tree(scene, trees.transform, new Vector3(14f + i * 11f, 0f, 126f), i % 2 == 1);

        PolicePost.Build(scene, shell, Post);
    }

    public static readonly LevelDefinition Definition = new(3, "Checkpoint", "Drive round the ring road to the police post and park in the yellow bay. Press EXIT, walk to the officer and settle your traffic fine.", 200f, 160f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.GardenWall, roadRunsNorth: true),
        Bays = [Post.Bay],
        Gates = Chain,
        Arrows = [new(3f, 98f, 0f), new(3f, 109f, 45f), new(40f, 115f, 90f), new(63.5f, 109f, 160f), new(63f, 84f, 180f)],
        Markers = [new(0f, 30f), new(0f, 90f), new(66f, 92f)],
        // Up the town road and round the ring to the police post's bay.
        Route = [new(0f, 0f), new(0f, 100f), new(6f, 116f), new(30f, 118f), new(60f, 114f), new(66f, 95f), new(66f, 70f), new(66f, 60f)],
        Mission = Build,
    };
}

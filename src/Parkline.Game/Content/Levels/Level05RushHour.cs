using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Models;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Game.State;
using static Parkline.Game.Content.Kit.Signs;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Level 5: a crossroads with traffic lights north of town. Cars run round the cross street and wait at its red
/// light; any of them halts when the player's vehicle comes close. Stop one, get out, walk to the glowing spot at
/// its door and fine the driver; then the officer on point duty may dance.
/// </summary>
public static class Level05RushHour
{
    // Up the town road to the crossroads: the arcade gates (the markers and arrows on the way are the definition's).
    static readonly (float X, float Z, float Heading)[] Chain = [(0f, 45f, 0f), (0f, 95f, 0f)];

    public static void Build(Scene scene, LevelShellParts shell)
    {
        Crossroads.Place(scene);
        Course.CheckpointChain(scene, shell, Definition.Gates);
        Course.Markers(scene, scene.Create("Markers").transform, Definition.Markers);
        var guides = scene.Create("GuideArrows");
        Course.Arrows(scene, guides.transform, Definition.Arrows);

        // Built without vehicles (a bare frame), the level is only its place.
        if (shell.Driving is null) return;
        // Hidden on the corner of the crossroads until he steps out beside the vehicle.
        var fine = PolicePost.OnFoot(scene, shell, new FinePlan(new(-8.5f, 0f, Crossroads.CrossZ - 8.5f), -90f, Crossroads.OfficerAt, 135f, "TRAFFIC FINE",
            "The driver ran the red light at the crossroads.\nYou write out a fine of 500. Press OK to hand it over."));
        Crossroads.Traffic(scene, shell, fine.FineDialog);
    }

    public static readonly LevelDefinition Definition = new(5, "Rush Hour", "Drive up to the crossroads: the cross traffic halts when the bus comes close. Press STOP, get out and walk to the glowing spot by the stopped car to fine its driver.", 240f, 190f)
    {
        Edge = LevelEdges.OnShell(LevelEdge.SoundBarrier, roadRunsNorth: true),
        Gates = Chain,
        Arrows = [new(3f, 100f, 0f), new(3f, 112f, 0f)],
        Markers = [new(0f, 30f), new(0f, 80f)],
        // Up the town road to the crossroads, where the stopped car is fined.
        Route = [new(0f, 0f), new(0f, 60f), new(0f, 110f), new(0f, 124f)],
        Mission = Build,
    };
}

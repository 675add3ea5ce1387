using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Prefabs;

namespace Parkline.Tests.Game.Content;

/// <summary>
/// A throw-away eleventh level, in the tests only: up the town road past two markers to one stop, where two
/// passengers step down and walk to the kiosk. All it takes to add a level is a file like this one.
/// </summary>
public static class Level11TestYard
{
    public static readonly Vector3 StopAt = new(3f, 0f, 60f);

    /// <summary>The markers up the road to the stop.</summary>
    public static readonly MarkerPlace[] Markers = [new(0f, 25f), new(0f, 45f)];

    public static readonly LevelDefinition Definition = WithStopAt(StopAt);

    /// <summary>The same level with its stop somewhere else: where a lint must find it when it is misplaced.</summary>
    public static LevelDefinition WithStopAt(Vector3 at)
    {
        var door = new Vector3(at.X + 1.9f, 0f, at.Z + 4.4f);
        var kiosk = new Vector3(at.X + 6f, 0f, at.Z + 4f);
        var plan = new BusRoutePlan(Final: new(at, 0f,
            Riders: [new(2, door with { Y = 0.08f }, 90f, [new(kiosk.X, 0.08f, door.Z), kiosk]), new(3, new(door.X + 0.9f, 0.08f, door.Z + 0.8f), 120f)],
            DropOff: kiosk,
            Camera: new(new(at.X - 3f, 4.2f, at.Z + 17f), new(at.X + 2f, 1f, at.Z + 1f))));
        return new(11, "Test Yard", "Drive up the road and stop at the bus stop.", 120f, 60f)
        {
            Edge = LevelEdges.OnShell(LevelEdge.GardenWall, roadRunsNorth: true),
            Bays = [BayPlace.Bus(BusRoute.FinalBayName, at, 0f)],
            Markers = Markers,
            Route = [new(0f, 0f), new(3f, 20f), new(at.X, at.Z)],
            Mission = (scene, shell) =>
            {
                if (shell.Driving is not { } driving) return;
                var camera = scene.FindIncludingInactive("Main Camera")!;
                BusRoute.Build(scene, shell.Hud.transform, driving.Cars, camera, plan);
                Parkline.Game.Content.Prefabs.Course.Markers(scene, scene.Create("Markers").transform, Markers);
            },
        };
    }
}

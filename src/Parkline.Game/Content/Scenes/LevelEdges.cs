using System.Numerics;
using Parkline.Game.Content.Prefabs;
using Parkline.Platform;

namespace Parkline.Game.Content.Scenes;

/// <summary>
/// Where each level's ground ends and what closes it there. The street levels stand on the shell's ground (400 m
/// square round the start) and some run on north of it; the harbour is closed by its own quays, breakwaters and
/// boom, so it has no wall of its own.
/// </summary>
public static class LevelEdges
{
    const float RoadWidth = 12f;

    /// <summary>A level's ground, x and z from <see cref="Min"/> to <see cref="Max"/>, and the look of the wall round it.</summary>
    public sealed record Edge(Vector2 Min, Vector2 Max, EdgeLook Look, bool RoadRunsNorth);

    static readonly Vector2 ShellMin = new(-200f, -200f);

    /// <summary>By level number; null for a level its own content closes.</summary>
    public static Edge? Of(int level) => level switch
    {
        1 => new(ShellMin, new(200f, 200f), LevelEdge.GardenWall, RoadRunsNorth: false),
        2 => new(ShellMin, new(200f, 200f), LevelEdge.BrickWall, RoadRunsNorth: true),
        3 => new(ShellMin, new(200f, 200f), LevelEdge.GardenWall, RoadRunsNorth: true),
        4 => new(ShellMin, new(200f, 200f), LevelEdge.GardenWall, RoadRunsNorth: true),
        5 => new(ShellMin, new(200f, 200f), LevelEdge.SoundBarrier, RoadRunsNorth: true),
        7 => new(ShellMin, new(200f, 320f), LevelEdge.SoundBarrier, RoadRunsNorth: true),
        8 => new(ShellMin, new(200f, 200f), LevelEdge.RockFace, RoadRunsNorth: false),
        9 => new(ShellMin, new(200f, 200f), LevelEdge.NightWall, RoadRunsNorth: true),
        10 => new(ShellMin, new(200f, 330f), LevelEdge.BrickWall, RoadRunsNorth: false),
        _ => null,
    };

    /// <summary>The proving ground: the shell's ground and the long ground north of it.</summary>
    public static readonly Edge TestTrack = new(ShellMin, new(200f, 600f), LevelEdge.SoundBarrier, RoadRunsNorth: true);

    /// <summary>Closes level <paramref name="level"/>, if its content does not close it itself.</summary>
    public static void Close(Scene scene, int level)
    {
        if (Of(level) is { } edge) Close(scene, edge);
    }

    public static void Close(Scene scene, Edge edge)
    {
        // The town road runs the length of the shell's ground along x = 0: closed at its south end always, and at
        // the north end where the level keeps it running on.
        Span<RoadEnd> ends = stackalloc RoadEnd[2];
        int n = 0;
        ends[n++] = new RoadEnd(new Vector2(0f, edge.Min.Y), RoadWidth);
        if (edge.RoadRunsNorth) ends[n++] = new RoadEnd(new Vector2(0f, edge.Max.Y), RoadWidth);
        LevelEdge.Enclose(scene, "LevelEdge", edge.Min, edge.Max, edge.Look, ends[..n]);
    }
}

using System.Numerics;
using Parkline.Game.Content.Prefabs;

namespace Parkline.Game.Content.Levels;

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

    /// <summary>The shell's ground, run on north to <paramref name="north"/>, closed by <paramref name="look"/>.</summary>
    public static Edge OnShell(EdgeLook look, bool roadRunsNorth, float north = 200f) => new(ShellMin, new(200f, north), look, roadRunsNorth);

    /// <summary>The proving ground: the shell's ground and the long ground north of it.</summary>
    public static readonly Edge TestTrack = new(ShellMin, new(200f, 600f), LevelEdge.SoundBarrier, RoadRunsNorth: true);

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

using System.Numerics;
using static Parkline.Game.Content.Kit.Blocks;

namespace Parkline.Game.Content.Prefabs;

/// <summary>How a level's boundary wall looks: wall, coping and pier colours, its height, and what tops or lights it.</summary>
public readonly record struct EdgeLook(uint Wall, uint Cap, uint Pier, float Height, uint? Hedge = null, uint? Glow = null);

/// <summary>Where a road meets a level's boundary: the point on the edge, the road's width.</summary>
public readonly record struct RoadEnd(Vector2 At, float Width);

/// <summary>
/// The boundary that closes a level: a solid wall standing just inside the edge of its ground on all four sides,
/// tall and thick enough that no vehicle climbs it or breaks through, with piers along it, and a road-closed barrier
/// where a road runs into it.
/// </summary>
public static class LevelEdge
{
    public static readonly EdgeLook GardenWall = new(0xCDBF9F, 0xE4DAC4, 0xB5A684, 3.2f, Hedge: 0x3E7A3A);
    public static readonly EdgeLook BrickWall = new(0x9A4E36, 0xC9B8A0, 0x7E3F2C, 3.6f);
    public static readonly EdgeLook SoundBarrier = new(0x8E959E, 0xB9C0C8, 0x5E646C, 4f);
    public static readonly EdgeLook RockFace = new(0x7D7466, 0x948A7A, 0x6A6256, 6f, Hedge: 0x4F6B3A);
    public static readonly EdgeLook NightWall = SoundBarrier with { Glow = 0x3FE0FF };

    /// <summary>Thickness of the wall (m): far more than a fast vehicle moves in one physics step.</summary>
    public const float Thickness = 3f;
    const float PierSpacing = 25f;
    // The barrier stands this far in front of the wall, and as tall as a bus's bumper and more.
    const float BarrierSetBack = 1.6f;
    const float BarrierHeight = 1.5f;

    /// <summary>
    /// Walls along the four sides of the ground from <paramref name="min"/> to <paramref name="max"/> (x, z), inside
    /// it, so the drivable ground ends at the wall's face, <see cref="Thickness"/> in from the edge.
    /// </summary>
    public static SceneObject Enclose(Scene scene, string name, Vector2 min, Vector2 max, EdgeLook look, ReadOnlySpan<RoadEnd> roadEnds)
    {
        if (!(max.X - min.X > 4f * Thickness) || !(max.Y - min.Y > 4f * Thickness))
            throw new ArgumentException($"a level's edge needs room inside it: {min} to {max}");
        var edge = scene.Create(name);
        float t = Thickness;
        float width = max.X - min.X, depth = max.Y - min.Y;
        float midX = (min.X + max.X) / 2f, midZ = (min.Y + max.Y) / 2f;
        // North and south run the full width; west and east fit between them.
        Side(scene, edge.transform, "NorthWall", new Vector3(midX, 0f, max.Y - t / 2f), 0f, width, look);
        Side(scene, edge.transform, "SouthWall", new Vector3(midX, 0f, min.Y + t / 2f), 180f, width, look);
        Side(scene, edge.transform, "EastWall", new Vector3(max.X - t / 2f, 0f, midZ), 90f, depth - 2f * t, look);
        Side(scene, edge.transform, "WestWall", new Vector3(min.X + t / 2f, 0f, midZ), -90f, depth - 2f * t, look);
        foreach (var end in roadEnds) Barrier(scene, edge.transform, end, min, max);
        return edge;
    }

    /// <summary>
    /// One side: the wall itself (the solid part), its coping, piers on its inner face and, by the look, a hedge
    /// along the top or a glowing band along the face. <paramref name="facing"/> turns its outer side to +z.
    /// </summary>
    static void Side(Scene scene, Transform parent, string name, Vector3 centre, float facing, float length, EdgeLook look)
    {
        var side = scene.Create(name, parent);
        side.transform.position = centre;
        side.transform.eulerAngles = new Vector3(0f, facing, 0f);
        float h = look.Height;
        var wall = side.AddComponent<MeshRenderer>();
        wall.size = new Vector3(length, h, Thickness);
        wall.offset = new Vector3(0f, h / 2f, 0f);
        wall.color = Color.Hex(look.Wall);
        var solid = side.AddComponent<BoxCollider>();
        solid.size = wall.size;
        solid.center = wall.offset;

        Deco(scene, "Coping", side.transform, new Vector3(0f, h + 0.15f, 0f), new Vector3(length, 0.3f, Thickness + 0.4f), look.Cap);
        // A darker plinth along the foot of the face, and a joint line across it: the wall reads as built, not a sheet.
        Deco(scene, "Plinth", side.transform, new Vector3(0f, 0.3f, -Thickness / 2f - 0.1f), new Vector3(length, 0.6f, 0.2f), look.Pier);
        Deco(scene, "Joint", side.transform, new Vector3(0f, h * 0.5f, -Thickness / 2f - 0.02f), new Vector3(length, 0.08f, 0.04f), look.Pier);
        if (look.Hedge is { } hedge)
            Deco(scene, "Hedge", side.transform, new Vector3(0f, h + 0.85f, 0.2f), new Vector3(length, 1.1f, Thickness * 0.7f), hedge);
        if (look.Glow is { } glow)
            Deco(scene, "GlowBand", side.transform, new Vector3(0f, h * 0.62f, -Thickness / 2f - 0.04f), new Vector3(length, 0.25f, 0.06f), glow, glow: true);
        int piers = (int)(length / PierSpacing);
        for (int i = 0; i <= piers; i++)
        {
            float x = -length / 2f + (length - piers * PierSpacing) / 2f + i * PierSpacing;
            Deco(scene, "Pier", side.transform, new Vector3(x, (h + 0.2f) / 2f, -Thickness / 2f - 0.25f), new Vector3(1.2f, h + 0.2f, 0.5f), look.Pier);
        }
    }

    /// <summary>Striped boards across the road's end on two posts, lit red: the road is closed, the wall is behind.</summary>
    static void Barrier(Scene scene, Transform parent, RoadEnd end, Vector2 min, Vector2 max)
    {
        // Which side the point lies on decides the way the barrier faces: into the level.
        float dn = MathF.Abs(end.At.Y - max.Y), ds = MathF.Abs(end.At.Y - min.Y), de = MathF.Abs(end.At.X - max.X), dw = MathF.Abs(end.At.X - min.X);
        float least = MathF.Min(MathF.Min(dn, ds), MathF.Min(de, dw));
        float facing = least == dn ? 180f : least == ds ? 0f : least == de ? -90f : 90f;
        var inward = new Vector3(MathF.Sin(facing * MathF.PI / 180f), 0f, MathF.Cos(facing * MathF.PI / 180f));
        var onEdge = new Vector3(end.At.X, 0f, end.At.Y);
        if (least == dn) onEdge.Z = max.Y; else if (least == ds) onEdge.Z = min.Y; else if (least == de) onEdge.X = max.X; else onEdge.X = min.X;

        var barrier = scene.Create("RoadClosedBarrier", parent);
        barrier.transform.position = onEdge + inward * (Thickness + BarrierSetBack);
        barrier.transform.eulerAngles = new Vector3(0f, facing, 0f);
        float w = end.Width;
        var stop = barrier.AddComponent<BoxCollider>();
        stop.size = new Vector3(w, BarrierHeight, 0.4f);
        stop.center = new Vector3(0f, BarrierHeight / 2f, 0f);
        foreach (var x in new[] { -w / 2f, w / 2f })
            Deco(scene, "Post", barrier.transform, new Vector3(x, (BarrierHeight + 0.2f) / 2f, 0f), new Vector3(0.25f, BarrierHeight + 0.2f, 0.25f), 0x2B2E35);
        int stripes = Math.Max(4, (int)(w / 1.2f));
        float stripe = w / stripes;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < stripes; i++)
                Deco(scene, "Board", barrier.transform, new Vector3(-w / 2f + stripe * (i + 0.5f), 0.6f + row * 0.62f, 0f),
                    new Vector3(stripe, 0.42f, 0.12f), (i + row) % 2 == 0 ? 0xD8322Au : 0xF4F6FA);
        foreach (var x in new[] { -w / 2f, w / 2f })
            Deco(scene, "Lamp", barrier.transform, new Vector3(x, BarrierHeight + 0.35f, 0f), new Vector3(0.3f, 0.3f, 0.3f), 0xFF4A3A, glow: true);
    }
}

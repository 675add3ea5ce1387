using System.Numerics;

namespace Parkline.Game.Content.Kit;

/// <summary>
/// One coloured part of a piece, as a row of a table: its name, where it stands in its parent's axes, its size and
/// colour, its shape, whether it glows and whether it casts a shadow. No collider.
/// </summary>
public readonly record struct Part
{
    public Part(string name, Vector3 at, Vector3 size, Color colour, MeshShape shape = MeshShape.Box, bool glow = false, bool shadows = true)
    {
        Name = name;
        At = at;
        Size = size;
        Colour = colour;
        Shape = shape;
        Glow = glow;
        Shadows = shadows;
    }

    public Part(string name, Vector3 at, Vector3 size, uint colour, MeshShape shape = MeshShape.Box, bool glow = false, bool shadows = true)
        : this(name, at, size, Color.Hex(colour), shape, glow, shadows) { }

    public string Name { get; }
    public Vector3 At { get; }
    public Vector3 Size { get; }
    public Color Colour { get; }
    public MeshShape Shape { get; }
    public bool Glow { get; }
    public bool Shadows { get; }
}

/// <summary>The plainest pieces every place is made of: coloured boxes, solid slabs and meshes.</summary>
public static class Blocks
{
    /// <summary>Builds a table of parts under <paramref name="parent"/>, in order.</summary>
    public static void Parts(Scene scene, Transform parent, ReadOnlySpan<Part> parts)
    {
        foreach (var p in parts)
        {
            var o = scene.Create(p.Name, parent);
            o.transform.localPosition = p.At;
            o.AddComponent(new MeshRenderer { shape = p.Shape, size = p.Size, color = p.Colour, emissive = p.Glow, castShadows = p.Shadows });
        }
    }

    /// <summary>A coloured box with no collider, placed in its parent's axes.</summary>
    public static SceneObject Deco(Scene scene, string name, Transform parent, Vector3 localAt, Vector3 size, uint colour, bool shadows = true, bool glow = false)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = localAt;
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.color = Color.Hex(colour);
        m.castShadows = shadows;
        m.emissive = glow;
        return o;
    }

    /// <summary>A coloured upright cylinder with no collider, placed in its parent's axes.</summary>
    public static SceneObject Round(Scene scene, Transform parent, string name, Vector3 size, Vector3 at, uint colour)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = at;
        var m = o.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Cylinder;
        m.size = size;
        m.color = Color.Hex(colour);
        return o;
    }

    /// <summary>A static box collider of <paramref name="size"/> on <paramref name="o"/>, its centre <paramref name="centreY"/> up.</summary>
    public static void Solid(SceneObject o, Vector3 size, float centreY)
    {
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.center = new Vector3(0f, centreY, 0f);
    }

    /// <summary>A solid box standing at <paramref name="at"/>: roads the wheels find, walls the vehicle stops at.</summary>
    public static SceneObject Slab(Scene scene, string name, Transform parent, Vector3 at, float heading, Vector3 size, uint colour, float centreY)
    {
        var o = scene.Create(name, parent);
        o.transform.position = at;
        o.transform.eulerAngles = new Vector3(0f, heading, 0f);
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.offset = new Vector3(0f, centreY, 0f);
        m.color = Color.Hex(colour);
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.center = m.offset;
        return o;
    }

    public static SceneObject Mesh(Scene scene, Transform parent, string name, MeshShape shape, Vector3 size, Vector3 at, Color colour,
        bool emissive = false, bool shadows = true)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = at;
        o.AddComponent(new MeshRenderer { shape = shape, size = size, color = colour, emissive = emissive, castShadows = shadows });
        return o;
    }

    /// <summary>A static collider the size of the object's mesh.</summary>
    public static void Solid(SceneObject o)
    {
        var m = o.GetComponent<MeshRenderer>()!;
        var c = o.AddComponent<BoxCollider>();
        c.size = m.size;
        c.center = m.offset;
    }

    /// <summary>A solid slab <paramref name="height"/> tall from the ground, filling the plan from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static void Plinth(Scene scene, Transform parent, string name, Vector3 min, Vector3 max, float height, Color colour)
    {
        var size = new Vector3(max.X - min.X, height, max.Z - min.Z);
        var slab = Mesh(scene, parent, name, MeshShape.Box, size, new Vector3((min.X + max.X) / 2f, height / 2f, (min.Z + max.Z) / 2f), colour, shadows: false);
        Solid(slab);
    }

    /// <summary>A coloured box with no collider, its mesh set off from its object by <paramref name="offset"/>.</summary>
    public static MeshRenderer Box(Scene scene, Transform parent, string name, Vector3 size, Vector3 offset, Color colour, bool emissive = false)
    {
        var o = scene.Create(name, parent);
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.offset = offset;
        m.color = colour;
        m.emissive = emissive;
        return m;
    }
}

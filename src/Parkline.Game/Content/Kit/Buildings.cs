using System.Numerics;
using static Parkline.Game.Content.Kit.Blocks;

namespace Parkline.Game.Content.Kit;

/// <summary>A house as a row of a table: where it stands, its width, depth and wall height, its wall and roof colours.</summary>
public readonly record struct HouseRow(Vector3 At, float W, float D, float H, uint Wall, uint Roof);

/// <summary>Houses by the road.</summary>
public static class Buildings
{
    static readonly Vector2[] RoofOutline = [new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.6f)];

    /// <summary>A solid house with a pitched roof whose ridge runs along its depth.</summary>
    public static SceneObject RoofedHouse(Scene scene, Transform parent, Vector3 at, float w, float d, float h, uint wall, uint roof)
    {
        var house = Slab(scene, "House", parent, at, 0f, new Vector3(w, h, d), wall, h / 2f);
        var top = scene.Create("Roof", house.transform);
        top.transform.localPosition = new Vector3(0f, h, 0f);
        var r = top.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Prism;
        r.outline = RoofOutline;
        r.size = new Vector3(w + 0.6f, w * 0.8f, d + 0.6f);
        r.color = Color.Hex(roof);
        return house;
    }

    /// <summary>A roofed house with a door and two windows on its front, towards local -z.</summary>
    public static void House(Scene scene, Transform parent, Vector3 at, float w, float d, float h, uint wall, uint roof)
    {
        var house = RoofedHouse(scene, parent, at, w, d, h, wall, roof);
        Deco(scene, "Door", house.transform, new Vector3(0f, 1.1f, -d / 2f - 0.02f), new Vector3(1.2f, 2.2f, 0.05f), 0x5A3A22);
        Deco(scene, "Window", house.transform, new Vector3(-w / 4f, h * 0.6f, -d / 2f - 0.02f), new Vector3(1.4f, 1.1f, 0.05f), 0x9FC3D8);
        Deco(scene, "Window", house.transform, new Vector3(w / 4f, h * 0.6f, -d / 2f - 0.02f), new Vector3(1.4f, 1.1f, 0.05f), 0x9FC3D8);
    }

    /// <summary>Builds a table of houses under <paramref name="parent"/>, in order.</summary>
    public static void Houses(Scene scene, Transform parent, ReadOnlySpan<HouseRow> houses)
    {
        foreach (var h in houses) House(scene, parent, h.At, h.W, h.D, h.H, h.Wall, h.Roof);
    }

    /// <summary>A small building: a box with a flat roof slab and an optional sign on its front (+z).</summary>
    public static SceneObject Building(Scene scene, string name, Vector3 at, float heading, Vector3 size, Color wall, Color roof, string? sign = null)
    {
        var o = scene.Create(name);
        o.transform.position = at;
        o.transform.eulerAngles = new Vector3(0f, heading, 0f);
        Box(scene, o.transform, "Walls", size, new Vector3(0f, size.Y / 2f, 0f), wall);
        Box(scene, o.transform, "RoofSlab", new Vector3(size.X + 0.4f, 0.25f, size.Z + 0.4f), new Vector3(0f, size.Y + 0.12f, 0f), roof);
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.center = new Vector3(0f, size.Y / 2f, 0f);
        if (sign is not null)
        {
            var s = scene.Create("Sign", o.transform);
            s.transform.localPosition = new Vector3(0f, size.Y - 0.5f, size.Z / 2f + 0.05f);
            var t = s.AddComponent<TextMesh>();
            t.text = sign;
            t.characterSize = 0.5f;
            t.color = Color.White;
        }
        return o;
    }
}

using System.Numerics;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Signs;

namespace Parkline.Game.Content.Kit;

/// <summary>A house as a row of a table: where it stands, its width, depth and wall height, its wall and roof colours.</summary>
public readonly record struct HouseRow(Vector3 At, float W, float D, float H, uint Wall, uint Roof);

/// <summary>Houses by the road, blocks with window rows, small flat-roofed buildings, canopies and towers.</summary>
public static class Buildings
{
    static readonly Vector2[] RoofOutline = [new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.6f)];
    const uint Glass = 0x5E7E9A, GlassLit = 0xA9C8DE, DoorWood = 0x4A3222;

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

    /// <summary>
    /// A block of <paramref name="size"/> on <paramref name="o"/>, its front towards local +z: a plinth, a row of windows
    /// per floor on the front and both sides, a door with a canopy (and a shop board over it when <paramref name="sign"/>
    /// is set), a parapet and roof plant. <paramref name="index"/> varies the lit panes and the roof from block to block.
    /// </summary>
    public static void Block(Scene scene, SceneObject o, Vector3 size, uint wall, uint trim, string? sign, int index)
    {
        var t = o.transform;
        float w = size.X, h = size.Y, d = size.Z;
        Deco(scene, "Walls", t, new Vector3(0f, h / 2f, 0f), size, wall);
        Solid(o, size, h / 2f);
        Deco(scene, "Plinth", t, new Vector3(0f, 0.3f, 0f), new Vector3(w + 0.1f, 0.6f, d + 0.1f), trim, shadows: false);
        int floors = Math.Max(1, (int)(h / 3.2f));
        float floorHeight = h / floors;
        // Windows: one facade row per floor above the ground floor; the ground floor has the door and shop windows.
        for (int f = 0; f < floors; f++)
        {
            float y = f * floorHeight + floorHeight * 0.55f;
            bool ground = f == 0;
            WindowRow(scene, t, w, y, d / 2f, 0f, ground ? 1.8f : 1.3f, ground, trim, index + f);
            if (!ground)
            {
                WindowRow(scene, t, d, y, w / 2f, 90f, 1.3f, false, trim, index + f + 1);
                WindowRow(scene, t, d, y, w / 2f, -90f, 1.3f, false, trim, index + f + 2);
            }
            if (f > 0) Deco(scene, "FloorBand", t, new Vector3(0f, f * floorHeight, 0f), new Vector3(w + 0.08f, 0.18f, d + 0.08f), trim, shadows: false);
        }
        BlockFront(scene, t, w, d, trim, sign);
        BlockRoof(scene, t, w, h, d, trim, index);
    }

    /// <summary>The door in the middle of a block's front, a canopy over it, and the shop board when there is one.</summary>
    static void BlockFront(Scene scene, Transform t, float w, float d, uint trim, string? sign)
    {
        Deco(scene, "DoorFrame", t, new Vector3(0f, 1.3f, d / 2f + 0.03f), new Vector3(1.9f, 2.6f, 0.1f), trim);
        Deco(scene, "Door", t, new Vector3(0f, 1.15f, d / 2f + 0.06f), new Vector3(1.5f, 2.3f, 0.1f), DoorWood);
        Deco(scene, "DoorCanopy", t, new Vector3(0f, 2.85f, d / 2f + 0.55f), new Vector3(2.6f, 0.15f, 1.1f), trim);
        if (sign is null) return;
        Deco(scene, "ShopBoard", t, new Vector3(0f, 3.5f, d / 2f + 0.08f), new Vector3(Math.Min(w - 1f, 1.2f + sign.Length * 0.55f), 0.8f, 0.12f), trim);
        Words(scene, t, sign, new Vector3(0f, 3.5f, d / 2f + 0.2f), 0.42f, Color.White);
    }

    /// <summary>A block's roof: a parapet round the edge, and a plant room or tank set back from it.</summary>
    static void BlockRoof(Scene scene, Transform t, float w, float h, float d, uint trim, int index)
    {
        Deco(scene, "ParapetFront", t, new Vector3(0f, h + 0.35f, d / 2f - 0.15f), new Vector3(w, 0.7f, 0.3f), trim);
        Deco(scene, "ParapetBack", t, new Vector3(0f, h + 0.35f, -d / 2f + 0.15f), new Vector3(w, 0.7f, 0.3f), trim);
        Deco(scene, "ParapetLeft", t, new Vector3(-w / 2f + 0.15f, h + 0.35f, 0f), new Vector3(0.3f, 0.7f, d), trim);
        Deco(scene, "ParapetRight", t, new Vector3(w / 2f - 0.15f, h + 0.35f, 0f), new Vector3(0.3f, 0.7f, d), trim);
        float side = index % 2 == 0 ? -1f : 1f;
        Deco(scene, "PlantRoom", t, new Vector3(side * w * 0.18f, h + 0.8f, -d * 0.15f), new Vector3(w * 0.3f, 1.6f, d * 0.3f), 0x9AA1A8);
        if (index % 3 == 0)
            Round(scene, t, "Tank", new Vector3(1.6f, 1.8f, 1.6f), new Vector3(-side * w * 0.22f, h + 0.9f, d * 0.1f), 0x7A6E62);
    }

    /// <summary>
    /// Windows along one face of <paramref name="faceWidth"/>, <paramref name="out_"/> metres out from the centre, the
    /// face turned by <paramref name="turn"/> from the front. Some panes are lit, in a pattern set by <paramref name="seed"/>.
    /// </summary>
    static void WindowRow(Scene scene, Transform t, float faceWidth, float y, float out_, float turn, float height, bool ground, uint trim, int seed)
    {
        int cols = Math.Max(1, (int)((faceWidth - 1f) / 2.4f));
        float spacing = faceWidth / cols;
        var face = scene.Create("Windows", t);
        face.transform.localEulerAngles = new Vector3(0f, turn, 0f);
        for (int c = 0; c < cols; c++)
        {
            float x = -faceWidth / 2f + spacing * (c + 0.5f);
            // The door stands in the middle of the ground floor.
            if (ground && MathF.Abs(x) < 1.6f) continue;
            float paneWidth = ground ? Math.Min(spacing - 0.6f, 2.2f) : 1.2f;
            bool lit = (seed * 7 + c * 3) % 5 == 0;
            Deco(scene, "Pane", face.transform, new Vector3(x, y, out_ + 0.03f), new Vector3(paneWidth, height, 0.08f), lit ? GlassLit : Glass, shadows: false);
            Deco(scene, "Sill", face.transform, new Vector3(x, y - height / 2f - 0.06f, out_ + 0.08f), new Vector3(paneWidth + 0.3f, 0.12f, 0.2f), trim, shadows: false);
        }
    }

    static readonly (float X, float Y)[] FrontWindows = [(-0.22f, 0f), (-0.22f, 1f), (0.2f, 1f)];

    /// <summary>
    /// A house of <paramref name="size"/> on <paramref name="o"/>, its gable and door towards local +z, windows on two
    /// floors, a chimney on the side <paramref name="index"/> picks.
    /// </summary>
    public static void GabledHouse(Scene scene, SceneObject o, Vector3 size, uint wall, uint roof, int index)
    {
        var t = o.transform;
        float w = size.X, h = size.Y, d = size.Z;
        Deco(scene, "Walls", t, new Vector3(0f, h / 2f, 0f), size, wall);
        Solid(o, size, h / 2f);
        var top = scene.Create("Roof", t);
        top.transform.localPosition = new Vector3(0f, h, 0f);
        var r = top.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Prism;
        r.outline = RoofOutline;
        r.size = new Vector3(w + 0.8f, w * 0.7f, d + 0.8f);
        r.color = Color.Hex(roof);
        Deco(scene, "Chimney", t, new Vector3((index % 2 == 0 ? -1f : 1f) * w * 0.25f, h + 1.4f, -d * 0.2f), new Vector3(0.7f, 2.2f, 0.7f), 0x8C4A3A);
        Deco(scene, "Door", t, new Vector3(w * 0.2f, 1.05f, d / 2f + 0.04f), new Vector3(1.1f, 2.1f, 0.08f), roof);
        Deco(scene, "Step", t, new Vector3(w * 0.2f, 0.1f, d / 2f + 0.35f), new Vector3(1.6f, 0.2f, 0.7f), 0xB9B4AA, shadows: false);
        // The ground floor's window at 1.4 m, the upper floor's two under the eaves.
        foreach (var (across, upper) in FrontWindows)
        {
            var at = new Vector3(across * w, upper == 0f ? 1.4f : h * 0.72f, d / 2f);
            Deco(scene, "WindowFrame", t, at + new Vector3(0f, 0f, 0.03f), new Vector3(1.4f, 1.2f, 0.06f), 0xF4F6FA, shadows: false);
            Deco(scene, "Pane", t, at + new Vector3(0f, 0f, 0.06f), new Vector3(1.1f, 0.9f, 0.06f), Glass, shadows: false);
        }
        // Side windows under the eaves.
        for (float sx = -1f; sx <= 1f; sx += 2f)
        {
            Deco(scene, "WindowFrame", t, new Vector3(sx * (w / 2f + 0.03f), h * 0.55f, 0f), new Vector3(0.06f, 1.1f, 1.4f), 0xF4F6FA, shadows: false);
            Deco(scene, "Pane", t, new Vector3(sx * (w / 2f + 0.06f), h * 0.55f, 0f), new Vector3(0.06f, 0.8f, 1.1f), Glass, shadows: false);
        }
    }

    static readonly (float X, float Z)[] Corners = [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)];

    /// <summary>
    /// An open canopy of <paramref name="s"/> (width, height, depth) on four solid posts of <paramref name="trim"/> (a
    /// fuel station, a market roof), <paramref name="text"/> on its front fascia.
    /// </summary>
    public static void Canopy(Scene scene, SceneObject o, Vector3 s, uint colour, uint trim, string? text)
    {
        var t = o.transform;
        Deco(scene, "Roof", t, new Vector3(0f, s.Y, 0f), new Vector3(s.X, 0.5f, s.Z), colour);
        Deco(scene, "Fascia", t, new Vector3(0f, s.Y - 0.3f, 0f), new Vector3(s.X + 0.1f, 0.25f, s.Z + 0.1f), trim);
        foreach (var (cx, cz) in Corners)
        {
            var post = scene.Create("Post", t);
            post.transform.localPosition = new Vector3(cx * (s.X / 2f - 0.6f), 0f, cz * (s.Z / 2f - 0.6f));
            Deco(scene, "Column", post.transform, new Vector3(0f, s.Y / 2f, 0f), new Vector3(0.35f, s.Y, 0.35f), trim);
            Solid(post, new Vector3(0.35f, s.Y, 0.35f), s.Y / 2f);
        }
        Words(scene, t, text, new Vector3(0f, s.Y - 0.3f, s.Z / 2f + 0.1f), 0.45f, Color.White);
    }

    /// <summary>
    /// A solid round tower (a water tower, a clock tower): a shaft <paramref name="s"/>.Y tall, a drum <paramref name="s"/>.X
    /// across and <paramref name="s"/>.Z tall, a pointed cap of <paramref name="trim"/>, <paramref name="text"/> on the drum.
    /// </summary>
    public static void Tower(Scene scene, SceneObject o, Vector3 s, uint colour, uint trim, string? text)
    {
        var t = o.transform;
        Round(scene, t, "Shaft", new Vector3(s.X * 0.5f, s.Y, s.X * 0.5f), new Vector3(0f, s.Y / 2f, 0f), colour);
        Round(scene, t, "Drum", new Vector3(s.X, s.Z, s.X), new Vector3(0f, s.Y + s.Z / 2f, 0f), colour);
        var cap = scene.Create("Cap", t);
        var cm = cap.AddComponent<MeshRenderer>();
        cm.shape = MeshShape.Cone;
        cm.size = new Vector3(s.X * 1.1f, s.X * 0.6f, s.X * 1.1f);
        cm.offset = new Vector3(0f, s.Y + s.Z + s.X * 0.3f, 0f);
        cm.color = Color.Hex(trim);
        Words(scene, t, text, new Vector3(0f, s.Y + s.Z / 2f, s.X / 2f + 0.1f), s.Z * 0.3f, Color.White);
        Solid(o, new Vector3(s.X * 0.5f, s.Y, s.X * 0.5f), s.Y / 2f);
    }
}

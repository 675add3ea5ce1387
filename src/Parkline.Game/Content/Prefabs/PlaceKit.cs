using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Effects;
using static Parkline.Game.Content.Kit.Blocks;
using static Parkline.Game.Content.Kit.Buildings;
using static Parkline.Game.Content.Kit.Nature;

namespace Parkline.Game.Content.Prefabs;

/// <summary>What a piece of a place is; <see cref="PlaceKit.Build"/> knows how to make each.</summary>
public enum PieceKind
{
    /// <summary>A flat-roofed block: window rows on every floor, a door, a parapet and roof plant. Trim: frames and parapet.</summary>
    Block,
    /// <summary>A house with a pitched roof, door, windows and a chimney. Trim: the roof.</summary>
    House,
    Tree,
    Pine,
    /// <summary>A plain solid box: a clipped hedge, a low wall, a crash barrier, a container, a bleacher step.</summary>
    Wall,
    /// <summary>A stack of three tyres, solid.</summary>
    Tyres,
    Bench,
    Bin,
    Bollard,
    /// <summary>A street lamp on a post, its head over the road.</summary>
    Lamp,
    /// <summary>A name board on a post; Text is what it says.</summary>
    Sign,
    /// <summary>A parked car, solid, facing its heading.</summary>
    ParkedCar,
    /// <summary>A flat strip on the ground (kerb, pavement, verge, lay-by), with no collider.</summary>
    Strip,
    /// <summary>A zebra crossing across a road of Size.X width, its stripes along the heading.</summary>
    Crossing,
    /// <summary>A flag on a tall pole.</summary>
    Flag,
    /// <summary>A big board on two legs; Text is its slogan.</summary>
    Billboard,
    /// <summary>An open canopy on four posts (a fuel station, a market roof). Trim: the posts.</summary>
    Canopy,
    /// <summary>A round tower with a cap (a water tower, a clock tower). Trim: the cap.</summary>
    Tower,
    /// <summary>A faceted lump of rock, no collider; Size is its rough extent, Trim a second shade.</summary>
    Rock,
}

/// <summary>
/// One piece of a place: its kind, where it stands (x, z on the ground, or y from <see cref="Y"/>), which way its front
/// faces (degrees about +y, 0 = +z), its size, colour, a second colour, and the words it carries.
/// </summary>
public readonly record struct Piece(PieceKind Kind, float X, float Z, float Heading, Vector3 Size, uint Colour, uint Trim = 0, string? Text = null, float Y = 0f);

/// <summary>
/// The pieces streets and their surroundings are dressed with, built from tables of <see cref="Piece"/>s. The
/// buildings are solid; street furniture is solid where a bus would knock it over; strips and markings are paint.
/// </summary>
public static class PlaceKit
{
    static readonly uint Glass = 0x5E7E9A, GlassLit = 0xA9C8DE, DoorWood = 0x4A3222, Post = 0x59636E;

    public static SceneObject Build(Scene scene, Transform? parent, string name, ReadOnlySpan<Piece> pieces)
    {
        var root = scene.Create(name, parent);
        for (int i = 0; i < pieces.Length; i++) Piece(scene, root.transform, pieces[i], i);
        return root;
    }

    static void Piece(Scene scene, Transform parent, in Piece p, int index)
    {
        var o = scene.Create(p.Kind.ToString(), parent);
        o.transform.position = new Vector3(p.X, p.Y, p.Z);
        o.transform.eulerAngles = new Vector3(0f, p.Heading, 0f);
        var t = o.transform;
        var s = p.Size;
        switch (p.Kind)
        {
            case PieceKind.Block: Block(scene, o, s, p.Colour, p.Trim, p.Text, index); break;
            case PieceKind.House: House(scene, o, s, p.Colour, p.Trim, index); break;
            case PieceKind.Tree:
            case PieceKind.Pine:
                Tree(scene, t, o.transform.position, pointed: p.Kind == PieceKind.Pine);
                break;
            case PieceKind.Wall:
                Part(scene, t, "Wall", s, new Vector3(0f, s.Y / 2f, 0f), p.Colour);
                if (p.Trim != 0) Part(scene, t, "Coping", new Vector3(s.X + 0.06f, 0.12f, s.Z + 0.06f), new Vector3(0f, s.Y, 0f), p.Trim, shadows: false);
                Solid(o, s, s.Y / 2f);
                break;
            case PieceKind.Tyres:
                for (int k = 0; k < 3; k++)
                    Round(scene, t, "Tyre", new Vector3(0.9f, 0.3f, 0.9f), new Vector3(0f, 0.15f + k * 0.3f, 0f), k == 1 ? p.Colour : 0x1C1C1E);
                Solid(o, new Vector3(0.9f, 0.9f, 0.9f), 0.45f);
                break;
            case PieceKind.Bench:
                Part(scene, t, "Seat", new Vector3(1.8f, 0.08f, 0.45f), new Vector3(0f, 0.45f, 0f), p.Colour);
                Part(scene, t, "Back", new Vector3(1.8f, 0.4f, 0.06f), new Vector3(0f, 0.75f, -0.22f), p.Colour);
                Part(scene, t, "LegL", new Vector3(0.08f, 0.45f, 0.4f), new Vector3(-0.75f, 0.22f, 0f), Post);
                Part(scene, t, "LegR", new Vector3(0.08f, 0.45f, 0.4f), new Vector3(0.75f, 0.22f, 0f), Post);
                Solid(o, new Vector3(1.8f, 0.9f, 0.5f), 0.45f);
                break;
            case PieceKind.Bin:
                Round(scene, t, "Bin", new Vector3(0.55f, 0.9f, 0.55f), new Vector3(0f, 0.45f, 0f), p.Colour);
                Round(scene, t, "Lid", new Vector3(0.62f, 0.06f, 0.62f), new Vector3(0f, 0.92f, 0f), Post);
                Solid(o, new Vector3(0.55f, 0.95f, 0.55f), 0.47f);
                break;
            case PieceKind.Bollard:
                Round(scene, t, "Bollard", new Vector3(0.25f, 0.9f, 0.25f), new Vector3(0f, 0.45f, 0f), p.Colour);
                Round(scene, t, "Band", new Vector3(0.27f, 0.1f, 0.27f), new Vector3(0f, 0.75f, 0f), 0xF4F6FA);
                Solid(o, new Vector3(0.25f, 0.9f, 0.25f), 0.45f);
                break;
            case PieceKind.Lamp:
                Round(scene, t, "Pole", new Vector3(0.16f, 6f, 0.16f), new Vector3(0f, 3f, 0f), p.Colour);
                Part(scene, t, "Arm", new Vector3(0.1f, 0.1f, 1.6f), new Vector3(0f, 5.9f, 0.75f), p.Colour);
                Part(scene, t, "Head", new Vector3(0.45f, 0.16f, 0.7f), new Vector3(0f, 5.8f, 1.5f), 0xFFF1C2, glow: true);
                Solid(o, new Vector3(0.2f, 6f, 0.2f), 3f);
                break;
            case PieceKind.Sign:
                Sign(scene, o, s, p.Colour, p.Trim, p.Text ?? "");
                break;
            case PieceKind.ParkedCar:
                Cars.Car(scene, "Car", t, Color.Hex(p.Colour), p.Trim == 0 ? null : Color.Hex(p.Trim)).Root.transform.localPosition = Vector3.Zero;
                Solid(o, new Vector3(1.8f, 1.5f, 4.2f), 0.75f);
                break;
            case PieceKind.Strip:
                Part(scene, t, "Strip", s, new Vector3(0f, s.Y / 2f, 0f), p.Colour, shadows: false);
                break;
            case PieceKind.Crossing:
                // Stripes 0.6 m wide with 0.6 m gaps across the road, each as long as the crossing is deep.
                for (float x = -s.X / 2f + 0.6f; x <= s.X / 2f - 0.6f; x += 1.2f)
                    Part(scene, t, "Stripe", new Vector3(0.6f, 0.02f, s.Z), new Vector3(x, 0.07f, 0f), p.Colour, shadows: false);
                break;
            case PieceKind.Flag:
                Round(scene, t, "Pole", new Vector3(0.12f, s.Y, 0.12f), new Vector3(0f, s.Y / 2f, 0f), 0xD9DDE2);
                Part(scene, t, "Cloth", new Vector3(0.04f, 1f, 1.6f), new Vector3(0f, s.Y - 0.6f, 0.82f), p.Colour);
                if (p.Trim != 0) Part(scene, t, "Stripe", new Vector3(0.05f, 0.3f, 1.6f), new Vector3(0f, s.Y - 0.6f, 0.82f), p.Trim);
                Solid(o, new Vector3(0.2f, s.Y, 0.2f), s.Y / 2f);
                break;
            case PieceKind.Billboard:
                Part(scene, t, "LegL", new Vector3(0.3f, s.Y, 0.3f), new Vector3(-s.X * 0.35f, s.Y / 2f, 0f), Post);
                Part(scene, t, "LegR", new Vector3(0.3f, s.Y, 0.3f), new Vector3(s.X * 0.35f, s.Y / 2f, 0f), Post);
                Part(scene, t, "Board", new Vector3(s.X, s.Z, 0.3f), new Vector3(0f, s.Y + s.Z / 2f, 0f), p.Colour);
                Part(scene, t, "Frame", new Vector3(s.X + 0.3f, 0.25f, 0.34f), new Vector3(0f, s.Y + s.Z, 0f), p.Trim);
                Words(scene, t, p.Text, new Vector3(0f, s.Y + s.Z / 2f, 0.2f), s.Z * 0.35f, Color.White);
                Solid(o, new Vector3(s.X * 0.8f, s.Y, 0.4f), s.Y / 2f);
                break;
            case PieceKind.Canopy:
                Part(scene, t, "Roof", new Vector3(s.X, 0.5f, s.Z), new Vector3(0f, s.Y, 0f), p.Colour);
                Part(scene, t, "Fascia", new Vector3(s.X + 0.1f, 0.25f, s.Z + 0.1f), new Vector3(0f, s.Y - 0.3f, 0f), p.Trim);
                foreach (var (cx, cz) in Corners)
                {
                    var at = new Vector3(cx * (s.X / 2f - 0.6f), s.Y / 2f, cz * (s.Z / 2f - 0.6f));
                    var post = scene.Create("Post", t);
                    post.transform.localPosition = at with { Y = 0f };
                    Part(scene, post.transform, "Column", new Vector3(0.35f, s.Y, 0.35f), new Vector3(0f, s.Y / 2f, 0f), p.Trim);
                    Solid(post, new Vector3(0.35f, s.Y, 0.35f), s.Y / 2f);
                }
                Words(scene, t, p.Text, new Vector3(0f, s.Y - 0.3f, s.Z / 2f + 0.1f), 0.45f, Color.White);
                break;
            case PieceKind.Tower:
                Round(scene, t, "Shaft", new Vector3(s.X * 0.5f, s.Y, s.X * 0.5f), new Vector3(0f, s.Y / 2f, 0f), p.Colour);
                Round(scene, t, "Drum", new Vector3(s.X, s.Z, s.X), new Vector3(0f, s.Y + s.Z / 2f, 0f), p.Colour);
                var cap = scene.Create("Cap", t);
                var cm = cap.AddComponent<MeshRenderer>();
                cm.shape = MeshShape.Cone;
                cm.size = new Vector3(s.X * 1.1f, s.X * 0.6f, s.X * 1.1f);
                cm.offset = new Vector3(0f, s.Y + s.Z + s.X * 0.3f, 0f);
                cm.color = Color.Hex(p.Trim);
                Words(scene, t, p.Text, new Vector3(0f, s.Y + s.Z / 2f, s.X / 2f + 0.1f), s.Z * 0.3f, Color.White);
                Solid(o, new Vector3(s.X * 0.5f, s.Y, s.X * 0.5f), s.Y / 2f);
                break;
            case PieceKind.Rock: Rock(scene, t, s, p.Colour, p.Trim, index); break;
        }
    }

    static readonly (float X, float Z)[] Corners = [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)];

    /// <summary>
    /// A block of <paramref name="size"/>, its front towards local +z: a plinth, a row of windows per floor on the front
    /// and both sides, a door with a canopy (and a shop board over it when <paramref name="sign"/> is set), a parapet and
    /// roof plant.
    /// </summary>
    static void Block(Scene scene, SceneObject o, Vector3 size, uint wall, uint trim, string? sign, int index)
    {
        var t = o.transform;
        float w = size.X, h = size.Y, d = size.Z;
        Part(scene, t, "Walls", size, new Vector3(0f, h / 2f, 0f), wall);
        Solid(o, size, h / 2f);
        Part(scene, t, "Plinth", new Vector3(w + 0.1f, 0.6f, d + 0.1f), new Vector3(0f, 0.3f, 0f), trim, shadows: false);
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
            if (f > 0) Part(scene, t, "FloorBand", new Vector3(w + 0.08f, 0.18f, d + 0.08f), new Vector3(0f, f * floorHeight, 0f), trim, shadows: false);
        }
        // The door in the middle of the front, a canopy over it.
        Part(scene, t, "DoorFrame", new Vector3(1.9f, 2.6f, 0.1f), new Vector3(0f, 1.3f, d / 2f + 0.03f), trim);
        Part(scene, t, "Door", new Vector3(1.5f, 2.3f, 0.1f), new Vector3(0f, 1.15f, d / 2f + 0.06f), DoorWood);
        Part(scene, t, "DoorCanopy", new Vector3(2.6f, 0.15f, 1.1f), new Vector3(0f, 2.85f, d / 2f + 0.55f), trim);
        if (sign is not null)
        {
            Part(scene, t, "ShopBoard", new Vector3(Math.Min(w - 1f, 1.2f + sign.Length * 0.55f), 0.8f, 0.12f), new Vector3(0f, 3.5f, d / 2f + 0.08f), trim);
            Words(scene, t, sign, new Vector3(0f, 3.5f, d / 2f + 0.2f), 0.42f, Color.White);
        }
        // The roof: a parapet round the edge, and a plant room or tank set back from it.
        Part(scene, t, "ParapetFront", new Vector3(w, 0.7f, 0.3f), new Vector3(0f, h + 0.35f, d / 2f - 0.15f), trim);
        Part(scene, t, "ParapetBack", new Vector3(w, 0.7f, 0.3f), new Vector3(0f, h + 0.35f, -d / 2f + 0.15f), trim);
        Part(scene, t, "ParapetLeft", new Vector3(0.3f, 0.7f, d), new Vector3(-w / 2f + 0.15f, h + 0.35f, 0f), trim);
        Part(scene, t, "ParapetRight", new Vector3(0.3f, 0.7f, d), new Vector3(w / 2f - 0.15f, h + 0.35f, 0f), trim);
        float side = index % 2 == 0 ? -1f : 1f;
        Part(scene, t, "PlantRoom", new Vector3(w * 0.3f, 1.6f, d * 0.3f), new Vector3(side * w * 0.18f, h + 0.8f, -d * 0.15f), 0x9AA1A8);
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
            Part(scene, face.transform, "Pane", new Vector3(paneWidth, height, 0.08f), new Vector3(x, y, out_ + 0.03f), lit ? GlassLit : Glass, shadows: false);
            Part(scene, face.transform, "Sill", new Vector3(paneWidth + 0.3f, 0.12f, 0.2f), new Vector3(x, y - height / 2f - 0.06f, out_ + 0.08f), trim, shadows: false);
        }
    }

    static readonly Vector2[] Gable = [new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.6f)];

    /// <summary>A house of <paramref name="size"/>, its gable and door towards local +z, windows on two floors, a chimney.</summary>
    static void House(Scene scene, SceneObject o, Vector3 size, uint wall, uint roof, int index)
    {
        var t = o.transform;
        float w = size.X, h = size.Y, d = size.Z;
        Part(scene, t, "Walls", size, new Vector3(0f, h / 2f, 0f), wall);
        Solid(o, size, h / 2f);
        var top = scene.Create("Roof", t);
        top.transform.localPosition = new Vector3(0f, h, 0f);
        var r = top.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Prism;
        r.outline = Gable;
        r.size = new Vector3(w + 0.8f, w * 0.7f, d + 0.8f);
        r.color = Color.Hex(roof);
        Part(scene, t, "Chimney", new Vector3(0.7f, 2.2f, 0.7f), new Vector3((index % 2 == 0 ? -1f : 1f) * w * 0.25f, h + 1.4f, -d * 0.2f), 0x8C4A3A);
        Part(scene, t, "Door", new Vector3(1.1f, 2.1f, 0.08f), new Vector3(w * 0.2f, 1.05f, d / 2f + 0.04f), roof);
        Part(scene, t, "Step", new Vector3(1.6f, 0.2f, 0.7f), new Vector3(w * 0.2f, 0.1f, d / 2f + 0.35f), 0xB9B4AA, shadows: false);
        (float X, float Y)[] windows = [(-w * 0.22f, 1.4f), (-w * 0.22f, h * 0.72f), (w * 0.2f, h * 0.72f)];
        foreach (var (x, y) in windows)
        {
            Part(scene, t, "WindowFrame", new Vector3(1.4f, 1.2f, 0.06f), new Vector3(x, y, d / 2f + 0.03f), 0xF4F6FA, shadows: false);
            Part(scene, t, "Pane", new Vector3(1.1f, 0.9f, 0.06f), new Vector3(x, y, d / 2f + 0.06f), Glass, shadows: false);
        }
        // Side windows under the eaves.
        foreach (float sx in new[] { -1f, 1f })
        {
            Part(scene, t, "WindowFrame", new Vector3(0.06f, 1.1f, 1.4f), new Vector3(sx * (w / 2f + 0.03f), h * 0.55f, 0f), 0xF4F6FA, shadows: false);
            Part(scene, t, "Pane", new Vector3(0.06f, 0.8f, 1.1f), new Vector3(sx * (w / 2f + 0.06f), h * 0.55f, 0f), Glass, shadows: false);
        }
    }

    /// <summary>A street name board of <paramref name="size"/> (width, post height, board height) carrying <paramref name="text"/>.</summary>
    static void Sign(Scene scene, SceneObject o, Vector3 size, uint board, uint trim, string text)
    {
        var t = o.transform;
        float w = size.X, post = size.Y, boardHeight = size.Z;
        Round(scene, t, "Post", new Vector3(0.12f, post, 0.12f), new Vector3(0f, post / 2f, 0f), Post);
        Part(scene, t, "Board", new Vector3(w, boardHeight, 0.08f), new Vector3(0f, post + boardHeight / 2f, 0f), board);
        if (trim != 0) Part(scene, t, "Edge", new Vector3(w + 0.1f, boardHeight + 0.1f, 0.05f), new Vector3(0f, post + boardHeight / 2f, -0.04f), trim);
        Words(scene, t, text, new Vector3(0f, post + boardHeight / 2f, 0.1f), boardHeight * 0.5f, Color.White);
        Solid(o, new Vector3(0.15f, post, 0.15f), post / 2f);
    }

    /// <summary>
    /// A rock of about <paramref name="size"/>: an irregular many-sided prism, tipped off the level, with a smaller
    /// stone of the second shade leaning on it. The seed makes every one different and the same on every run.
    /// </summary>
    static void Rock(Scene scene, Transform t, Vector3 size, uint shade, uint second, int seed)
    {
        var rng = new Random(seed * 7919 + 17);
        var body = scene.Create("Boulder", t);
        body.transform.localPosition = new Vector3(0f, size.Y * 0.35f, 0f);
        body.transform.localEulerAngles = new Vector3(rng.Next(-14, 15), rng.Next(0, 360), rng.Next(-10, 11));
        var m = body.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Prism;
        m.outline = Facets(rng, 6 + rng.Next(3));
        // The outline lies in x/y and stands up; the extrusion runs along z.
        m.size = new Vector3(size.X, size.Y, size.Z);
        m.color = Color.Hex(shade);
        var stone = scene.Create("Stone", t);
        stone.transform.localPosition = new Vector3(size.X * 0.3f * (rng.Next(2) * 2 - 1), size.Y * 0.15f, size.Z * 0.35f);
        stone.transform.localEulerAngles = new Vector3(rng.Next(-25, 26), rng.Next(0, 360), rng.Next(-20, 21));
        var sm = stone.AddComponent<MeshRenderer>();
        sm.shape = MeshShape.Prism;
        sm.outline = Facets(rng, 5 + rng.Next(2));
        sm.size = size * (0.35f + (float)rng.NextDouble() * 0.2f);
        sm.color = Color.Hex(second == 0 ? shade : second);
    }

    /// <summary>A convex outline round an ellipse at uneven angles, flattened at its foot: it reads as broken stone.</summary>
    static Vector2[] Facets(Random rng, int corners)
    {
        var points = new Vector2[corners];
        float step = MathF.Tau / corners;
        for (int i = 0; i < corners; i++)
        {
            float a = (i + 0.2f + (float)rng.NextDouble() * 0.6f) * step;
            points[i] = new Vector2(0.5f * MathF.Cos(a), MathF.Max(-0.3f, 0.5f * MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>Words on the front of a piece; nothing when there are none.</summary>
    static void Words(Scene scene, Transform parent, string? text, Vector3 at, float height, Color colour)
    {
        if (string.IsNullOrEmpty(text)) return;
        var o = scene.Create("Words", parent);
        o.transform.localPosition = at;
        var tm = o.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = height;
        tm.color = colour;
        // Read from the front only: lettering is drawn over the scene, and from behind it would float through the board.
        o.AddComponent<FacingText>().text = text;
    }

    static void Part(Scene scene, Transform parent, string name, Vector3 size, Vector3 at, uint colour, bool shadows = true, bool glow = false)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = at;
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.color = Color.Hex(colour);
        m.castShadows = shadows;
        m.emissive = glow;
    }

    static void Round(Scene scene, Transform parent, string name, Vector3 size, Vector3 at, uint colour)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = at;
        var m = o.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Cylinder;
        m.size = size;
        m.color = Color.Hex(colour);
    }

    static void Solid(SceneObject o, Vector3 size, float centreY)
    {
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.center = new Vector3(0f, centreY, 0f);
    }
}

using System.Numerics;
using Parkline.Game.Effects;
using static Parkline.Game.Content.Kit.Blocks;

namespace Parkline.Game.Content.Kit;

/// <summary>What shows the way: arrows painted on the road, bend signs, chevrons along a path.</summary>
public static class Signs
{
    static readonly Vector2[] ArrowHead = [new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.8f)];

    /// <summary>An arrow painted on the road, pointing along <paramref name="heading"/>.</summary>
    public static void FloorArrow(Scene scene, Transform parent, Vector3 at, float heading)
    {
        var arrow = scene.Create("GuideArrow", parent);
        arrow.transform.position = at;
        arrow.transform.eulerAngles = new Vector3(0f, heading, 0f);
        Deco(scene, "Shaft", arrow.transform, new Vector3(0f, 0f, -0.8f), new Vector3(0.6f, 0.02f, 2.6f), 0xF4F6FA, shadows: false);
        var head = scene.Create("Head", arrow.transform);
        head.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        head.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var m = head.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Prism;
        m.outline = ArrowHead;
        m.size = new Vector3(1.8f, 1.8f, 0.02f);
        m.color = Color.Hex(0xF4F6FA);
        m.castShadows = false;
    }

    /// <summary>A bend sign: a board on a post showing the way round, its arrow facing the traffic.</summary>
    public static void BendSign(Scene scene, Transform parent, Vector3 at, float facing, bool left = false)
    {
        var sign = scene.Create("GuideArrowSign", parent);
        sign.transform.position = at;
        sign.transform.eulerAngles = new Vector3(0f, facing, 0f);
        Deco(scene, "Post", sign.transform, new Vector3(0f, 0.8f, 0f), new Vector3(0.12f, 1.6f, 0.12f), 0x6B7B8C);
        Deco(scene, "Board", sign.transform, new Vector3(0f, 1.9f, 0f), new Vector3(1.4f, 0.9f, 0.08f), 0x1B2233);
        var head = scene.Create("Head", sign.transform);
        head.transform.localPosition = new Vector3(left ? 0.1f : -0.1f, 1.9f, -0.06f);
        // Pointing the way the road turns.
        head.transform.localEulerAngles = new Vector3(0f, 0f, left ? 90f : -90f);
        var m = head.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Prism;
        m.outline = ArrowHead;
        m.size = new Vector3(0.7f, 0.7f, 0.04f);
        m.color = Color.Hex(0xF2B233);
        m.emissive = true;
    }

    /// <summary>A flat "^" of two bars, pointing along +z of its yaw.</summary>
    public static void GroundChevron(Scene scene, Transform parent, Vector3 at, float yaw, Color colour, float size)
    {
        var c = scene.Create("Chevron", parent);
        c.transform.localPosition = at;
        c.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        float bar = size * 0.75f;
        var l = Mesh(scene, c.transform, "L", MeshShape.Box, new Vector3(size * 0.22f, 0.03f, bar), new Vector3(-size * 0.24f, 0f, 0f), colour, emissive: true, shadows: false);
        l.transform.localEulerAngles = new Vector3(0f, 40f, 0f);
        var r = Mesh(scene, c.transform, "R", MeshShape.Box, new Vector3(size * 0.22f, 0.03f, bar), new Vector3(size * 0.24f, 0f, 0f), colour, emissive: true, shadows: false);
        r.transform.localEulerAngles = new Vector3(0f, -40f, 0f);
    }

    /// <summary>Chevrons on the ground along a polyline, pointing the way, each at the height <paramref name="groundAt"/> gives.</summary>
    public static SceneObject GuidePath(Scene scene, string name, Transform parent, Vector2[] points, Color colour, Func<Vector2, float> groundAt,
        float spacing = 5f, float size = 1.3f)
    {
        var path = scene.Create(name, parent);
        float carry = spacing * 0.5f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-3f) continue;
            float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            float s = carry;
            for (; s <= len; s += spacing)
            {
                var p = a + d * (s / len);
                GroundChevron(scene, path.transform, new Vector3(p.X, groundAt(p) + 0.03f, p.Y), yaw, colour, size);
            }
            carry = s - len;
        }
        return path;
    }

    /// <summary>A yellow board on a post with an up arrow: full speed, straight over the ramp ahead.</summary>
    public static void JumpSign(Scene scene, Transform parent, Vector3 at)
    {
        var sign = scene.Create("GuideArrowSign", parent);
        sign.transform.position = at;
        sign.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        Parts(scene, sign.transform,
        [
            new("Post", new(0f, 1f, 0f), new(0.15f, 2f, 0.15f), 0x6B7B8C),
            new("Board", new(0f, 2.4f, 0f), new(1.4f, 1.4f, 0.08f), 0xF2B233),
            new("ArrowShaft", new(0f, 2.25f, -0.06f), new(0.22f, 0.7f, 0.04f), 0x1B2233),
        ]);
        var head = scene.Create("ArrowHead", sign.transform);
        head.transform.localPosition = new Vector3(0f, 2.55f, -0.06f);
        var m = head.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Prism;
        m.outline = [new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.8f)];
        m.size = new Vector3(0.7f, 0.5f, 0.04f);
        m.color = Color.Hex(0x1B2233);
    }

    const uint Post = 0x59636E;

    /// <summary>
    /// A street name board on <paramref name="o"/> of <paramref name="size"/> (width, post height, board height) carrying
    /// <paramref name="text"/>, edged with <paramref name="trim"/> when set; its post is solid.
    /// </summary>
    public static void NameBoard(Scene scene, SceneObject o, Vector3 size, uint board, uint trim, string text)
    {
        var t = o.transform;
        float w = size.X, post = size.Y, boardHeight = size.Z;
        Round(scene, t, "Post", new Vector3(0.12f, post, 0.12f), new Vector3(0f, post / 2f, 0f), Post);
        Deco(scene, "Board", t, new Vector3(0f, post + boardHeight / 2f, 0f), new Vector3(w, boardHeight, 0.08f), board);
        if (trim != 0) Deco(scene, "Edge", t, new Vector3(0f, post + boardHeight / 2f, -0.04f), new Vector3(w + 0.1f, boardHeight + 0.1f, 0.05f), trim);
        Words(scene, t, text, new Vector3(0f, post + boardHeight / 2f, 0.1f), boardHeight * 0.5f, Color.White);
        Solid(o, new Vector3(0.15f, post, 0.15f), post / 2f);
    }

    /// <summary>
    /// A big board on two solid legs: <paramref name="s"/>.X wide, its foot <paramref name="s"/>.Y up, <paramref name="s"/>.Z
    /// tall, framed in <paramref name="trim"/>, <paramref name="text"/> its slogan.
    /// </summary>
    public static void Billboard(Scene scene, SceneObject o, Vector3 s, uint colour, uint trim, string? text)
    {
        var t = o.transform;
        Deco(scene, "LegL", t, new Vector3(-s.X * 0.35f, s.Y / 2f, 0f), new Vector3(0.3f, s.Y, 0.3f), Post);
        Deco(scene, "LegR", t, new Vector3(s.X * 0.35f, s.Y / 2f, 0f), new Vector3(0.3f, s.Y, 0.3f), Post);
        Deco(scene, "Board", t, new Vector3(0f, s.Y + s.Z / 2f, 0f), new Vector3(s.X, s.Z, 0.3f), colour);
        Deco(scene, "Frame", t, new Vector3(0f, s.Y + s.Z, 0f), new Vector3(s.X + 0.3f, 0.25f, 0.34f), trim);
        Words(scene, t, text, new Vector3(0f, s.Y + s.Z / 2f, 0.2f), s.Z * 0.35f, Color.White);
        Solid(o, new Vector3(s.X * 0.8f, s.Y, 0.4f), s.Y / 2f);
    }

    /// <summary>Words on the front of a piece, read from the front only; nothing when there are none.</summary>
    public static void Words(Scene scene, Transform parent, string? text, Vector3 at, float height, Color colour)
    {
        if (string.IsNullOrEmpty(text)) return;
        var o = scene.Create("Words", parent);
        o.transform.localPosition = at;
        var tm = o.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = height;
        tm.color = colour;
        // Lettering is drawn over the scene, and from behind it would float through the board.
        o.AddComponent<FacingText>().text = text;
    }

    /// <summary>A glowing arrow <paramref name="name"/> hovering <paramref name="height"/> over its parent, pointing down at it.</summary>
    public static SceneObject HoverArrow(Scene scene, Transform parent, string name, float height)
    {
        var arrow = scene.Create(name, parent);
        arrow.transform.localPosition = new Vector3(0f, height, 0f);
        var head = scene.Create("Head", arrow.transform);
        head.transform.localEulerAngles = new Vector3(0f, 0f, 180f);
        var cone = head.AddComponent<MeshRenderer>();
        cone.shape = MeshShape.Cone;
        cone.size = new Vector3(1.6f, 1.4f, 1.6f);
        cone.color = Color.Hex(0xF2B233);
        cone.emissive = true;
        Deco(scene, "Shaft", arrow.transform, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 1.4f, 0.5f), 0xF2B233, glow: true);
        return arrow;
    }

    /// <summary>
    /// A glowing yellow ring 3 m across on the ground at <paramref name="o"/>, its mesh on the object, and a cone
    /// <paramref name="markerName"/> over it pointing down: a place to walk to.
    /// </summary>
    public static void GroundRing(Scene scene, SceneObject o, string markerName)
    {
        var ring = o.AddComponent<MeshRenderer>();
        ring.shape = MeshShape.Cylinder;
        ring.size = new Vector3(3f, 0.04f, 3f);
        ring.offset = new Vector3(0f, 0.08f, 0f);
        ring.color = new Color(255, 214, 64, 200);
        ring.emissive = true;
        ring.castShadows = false;
        var arrow = scene.Create(markerName, o.transform);
        arrow.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        arrow.transform.localEulerAngles = new Vector3(180f, 0f, 0f);
        var cone = arrow.AddComponent<MeshRenderer>();
        cone.shape = MeshShape.Cone;
        cone.size = new Vector3(0.6f, 0.8f, 0.6f);
        cone.color = new Color(255, 214, 64, 230);
        cone.emissive = true;
    }
}

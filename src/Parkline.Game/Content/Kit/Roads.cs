using System.Numerics;

namespace Parkline.Game.Content.Kit;

/// <summary>Roads and what is painted on them: road slabs with their centre line, bay markings.</summary>
public static class Roads
{
    public static readonly Color Asphalt = Color.Hex(0x3C3F46);
    public static readonly Color LaneWhite = Color.Hex(0xEDE7C7);
    public static readonly Color BayYellow = Color.Hex(0xF2C230);
    // A bus stop bay's glowing lines.
    const uint BayLine = 0xF2C21B;

    /// <summary>A straight road on the ground, drivable, with a dashed centre line along its length.</summary>
    public static SceneObject Road(Scene scene, string name, float x, float z, float width, float length, bool alongX)
    {
        var road = scene.Create(name);
        road.transform.position = new Vector3(x, 0f, z);
        var size = alongX ? new Vector3(length, 0.05f, width) : new Vector3(width, 0.05f, length);
        var m = road.AddComponent<MeshRenderer>();
        m.size = size;
        m.offset = new Vector3(0f, 0.025f, 0f);
        m.color = Asphalt;
        m.castShadows = false;
        var c = road.AddComponent<BoxCollider>();
        c.size = size;
        c.center = new Vector3(0f, 0.025f, 0f);
        int dashes = (int)(length / 10f);
        for (int i = 0; i < dashes; i++)
        {
            float along = -length / 2f + 5f + i * 10f;
            var dash = scene.Create("LaneMark", road.transform);
            dash.transform.localPosition = alongX ? new Vector3(along, 0.06f, 0f) : new Vector3(0f, 0.06f, along);
            var d = dash.AddComponent<MeshRenderer>();
            d.size = alongX ? new Vector3(4f, 0.02f, 0.25f) : new Vector3(0.25f, 0.02f, 4f);
            d.color = LaneWhite;
            d.castShadows = false;
        }
        return road;
    }

    /// <summary>A painted rectangle on the road (a bay or a marked place), seen from above as four bright lines.</summary>
    public static SceneObject Marking(Scene scene, string name, Transform? parent, Vector3 localAt, float width, float length, Color colour)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = localAt;
        var fill = o.AddComponent<MeshRenderer>();
        fill.size = new Vector3(width, 0.02f, length);
        fill.offset = new Vector3(0f, 0.07f, 0f);
        fill.color = colour.WithAlpha(60);
        fill.castShadows = false;
        Line(scene, o.transform, new Vector3(-width / 2f, 0f, 0f), new Vector3(0.25f, 0.03f, length), colour);
        Line(scene, o.transform, new Vector3(width / 2f, 0f, 0f), new Vector3(0.25f, 0.03f, length), colour);
        Line(scene, o.transform, new Vector3(0f, 0f, -length / 2f), new Vector3(width, 0.03f, 0.25f), colour);
        Line(scene, o.transform, new Vector3(0f, 0f, length / 2f), new Vector3(width, 0.03f, 0.25f), colour);
        return o;
    }

    static void Line(Scene scene, Transform parent, Vector3 at, Vector3 size, Color colour)
    {
        var l = scene.Create("Line", parent);
        l.transform.localPosition = at + new Vector3(0f, 0.08f, 0f);
        var m = l.AddComponent<MeshRenderer>();
        m.size = size;
        m.color = colour;
        m.emissive = true;
        m.castShadows = false;
    }

    /// <summary>A flat strip of <paramref name="size"/> on the ground (kerb, pavement, verge, lay-by), with no collider.</summary>
    public static void Strip(Scene scene, Transform t, Vector3 size, uint colour) =>
        Blocks.Deco(scene, "Strip", t, new Vector3(0f, size.Y / 2f, 0f), size, colour, shadows: false);

    /// <summary>
    /// A zebra crossing across a road <paramref name="width"/> wide: stripes 0.6 m wide with 0.6 m gaps, each
    /// <paramref name="depth"/> long along the local z axis.
    /// </summary>
    public static void Crossing(Scene scene, Transform t, float width, float depth, uint colour)
    {
        for (float x = -width / 2f + 0.6f; x <= width / 2f - 0.6f; x += 1.2f)
            Blocks.Deco(scene, "Stripe", t, new Vector3(x, 0.07f, 0f), new Vector3(0.6f, 0.02f, depth), colour, shadows: false);
    }

    /// <summary>
    /// A bay's glowing outline under <paramref name="parent"/>: side and end lines <paramref name="width"/> by
    /// <paramref name="length"/> apart, and the stop bar across its middle.
    /// </summary>
    public static SceneObject BayOutline(Scene scene, Transform parent, float width, float length)
    {
        var outline = scene.Create("BayOutline", parent);
        float hx = width / 2f, hz = length / 2f;
        Blocks.Parts(scene, outline.transform,
        [
            new("Line", new(-hx, 0.07f, 0f), new(0.22f, 0.03f, length), BayLine, glow: true, shadows: false),
            new("Line", new(hx, 0.07f, 0f), new(0.22f, 0.03f, length), BayLine, glow: true, shadows: false),
            new("Line", new(0f, 0.07f, -hz), new(width, 0.03f, 0.22f), BayLine, glow: true, shadows: false),
            new("Line", new(0f, 0.07f, hz), new(width, 0.03f, 0.22f), BayLine, glow: true, shadows: false),
            new("Stop", new(0f, 0.07f, 0f), new(width - 0.8f, 0.02f, 2.4f), BayLine, glow: true, shadows: false),
        ]);
        return outline;
    }

    /// <summary>A solid ramp slab of <paramref name="size"/> on <paramref name="o"/>, its collider and its mesh.</summary>
    public static void Ramp(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.color = Color.Hex(0xC8843C);
    }

    /// <summary>A flat coloured pad on the ground under a zone of height size.Y centred on its object.</summary>
    public static void Pad(Scene scene, Transform zone, Vector3 size, uint colour) =>
        Blocks.Mesh(scene, zone, "Pad", MeshShape.Box, new Vector3(size.X, 0.04f, size.Z), new Vector3(0f, -size.Y / 2f + 0.05f, 0f), Color.Hex(colour), shadows: false);

    /// <summary>A white pad under a zone with four dark bands across it: a chequered finish.</summary>
    public static void ChequeredPad(Scene scene, Transform zone, Vector3 size)
    {
        Pad(scene, zone, size, 0xF4F6FA);
        for (int i = 0; i < 4; i++)
            Blocks.Mesh(scene, zone, "Chequer", MeshShape.Box, new Vector3(size.X / 8f, 0.04f, size.Z),
                new Vector3(-size.X / 2f + size.X / 8f * (2 * i + 0.5f), -size.Y / 2f + 0.07f, 0f), Color.Hex(0x1B2233));
    }
}

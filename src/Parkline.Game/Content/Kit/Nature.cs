using System.Numerics;

namespace Parkline.Game.Content.Kit;

/// <summary>Trees, green and rock.</summary>
public static class Nature
{
    /// <summary>A roadside tree: a solid trunk and a round or pointed crown.</summary>
    public static void Tree(Scene scene, Transform parent, Vector3 at, bool pointed = false)
    {
        var tree = scene.Create("Tree", parent);
        tree.transform.position = at;
        var trunk = tree.AddComponent<MeshRenderer>();
        trunk.shape = MeshShape.Cylinder;
        trunk.size = new Vector3(0.5f, 2f, 0.5f);
        trunk.offset = new Vector3(0f, 1f, 0f);
        trunk.color = Color.Hex(0x6B4A2E);
        var solid = tree.AddComponent<BoxCollider>();
        solid.center = new Vector3(0f, 1.5f, 0f);
        solid.size = new Vector3(0.6f, 3f, 0.6f);
        var crown = scene.Create("Crown", tree.transform);
        crown.transform.localPosition = new Vector3(0f, 3.2f, 0f);
        var c = crown.AddComponent<MeshRenderer>();
        c.shape = pointed ? MeshShape.Cone : MeshShape.Sphere;
        c.size = new Vector3(3f, 3f, 3f);
        c.color = Color.Hex(pointed ? 0x2F6B3Au : 0x3F8A44u);
    }

    /// <summary>A row of trees under <paramref name="parent"/>, all round or all pointed.</summary>
    public static void Trees(Scene scene, Transform parent, ReadOnlySpan<Vector3> at, bool pointed = false)
    {
        foreach (var p in at) Tree(scene, parent, p, pointed);
    }

    /// <summary>
    /// A rock of about <paramref name="size"/> under <paramref name="t"/>: an irregular many-sided prism, tipped off the
    /// level, with a smaller stone of the second shade leaning on it; no collider. The seed makes every one different
    /// and the same on every run.
    /// </summary>
    public static void Rock(Scene scene, Transform t, Vector3 size, uint shade, uint second, int seed)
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
}

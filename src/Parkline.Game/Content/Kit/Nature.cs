using System.Numerics;

namespace Parkline.Game.Content.Kit;

/// <summary>Trees and green.</summary>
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
}

using System.Numerics;
using Parkline.Game.Effects;
using static Parkline.Game.Content.Kit.Blocks;

namespace Parkline.Game.Content.Kit;

/// <summary>Street furniture and kerb props: traffic cones, wall fans, bus shelters.</summary>
public static class Props
{
    /// <summary>A striped traffic cone.</summary>
    public static void TrafficCone(Scene scene, Vector3 at)
    {
        var o = scene.Create("TrafficCone");
        o.transform.position = at;
        var m = o.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Cone;
        m.size = new Vector3(0.4f, 0.7f, 0.4f);
        m.offset = new Vector3(0f, 0.35f, 0f);
        m.color = Color.Hex(0xFF6A1A);
    }

    /// <summary>
    /// A wall fan at <paramref name="localAt"/> under <paramref name="parent"/>: a hub and two crossed blades turning
    /// about the fan's own x axis, which <paramref name="facing"/> (degrees about +y) turns to point where it blows.
    /// </summary>
    public static FanScript Fan(Scene scene, Transform parent, string name, Vector3 localAt, float facing)
    {
        var fan = scene.Create(name, parent);
        fan.transform.localPosition = localAt;
        fan.transform.localEulerAngles = new Vector3(0f, facing, 0f);
        var hub = scene.Create("Hub", fan.transform);
        hub.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var h = hub.AddComponent<MeshRenderer>();
        h.shape = MeshShape.Cylinder;
        h.size = new Vector3(0.4f, 0.3f, 0.4f);
        h.color = Color.Hex(0x1B2233);
        Box(scene, fan.transform, "BladeUp", new Vector3(0.08f, 1.8f, 0.3f), Vector3.Zero, Color.Hex(0xE8ECF2));
        Box(scene, fan.transform, "BladeAcross", new Vector3(0.08f, 0.3f, 1.8f), Vector3.Zero, Color.Hex(0xE8ECF2));
        return fan.AddComponent<FanScript>();
    }

    /// <summary>A solid shelter with a bench and a stop sign, open towards its local +z.</summary>
    public static void Shelter(Scene scene, Vector3 at, float heading)
    {
        var shelter = scene.Create("BusShelter");
        shelter.transform.position = at;
        shelter.transform.eulerAngles = new Vector3(0f, heading, 0f);
        Deco(scene, "Back", shelter.transform, new Vector3(0f, 1.25f, -0.7f), new Vector3(4f, 2.5f, 0.1f), 0x9FC3D8);
        Deco(scene, "Roof", shelter.transform, new Vector3(0f, 2.6f, 0f), new Vector3(4.4f, 0.15f, 1.8f), 0x2B3A4F);
        Deco(scene, "Bench", shelter.transform, new Vector3(0f, 0.45f, -0.4f), new Vector3(3f, 0.1f, 0.45f), 0x8A5A32);
        var pole = Deco(scene, "SignPole", shelter.transform, new Vector3(2.6f, 1.4f, 0.6f), new Vector3(0.1f, 2.8f, 0.1f), 0x6B7B8C);
        Deco(scene, "Sign", pole.transform, new Vector3(0f, 1.4f, 0f), new Vector3(0.7f, 0.7f, 0.06f), 0x2E62B8);
        var label = scene.Create("SignText", shelter.transform);
        label.transform.localPosition = new Vector3(2.6f, 3.4f, 0.6f);
        var text = label.AddComponent<TextMesh>();
        text.text = "BUS";
        text.characterSize = 0.35f;
        var solid = shelter.AddComponent<BoxCollider>();
        solid.size = new Vector3(4f, 2.7f, 1.6f);
        solid.center = new Vector3(0f, 1.35f, -0.2f);
    }
}

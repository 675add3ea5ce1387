using System.Numerics;
using Parkline.Game.Effects;
using Parkline.Game.Play;
using static Parkline.Game.Content.Kit.Blocks;

namespace Parkline.Game.Content.Kit;

/// <summary>
/// Street furniture and kerb props: traffic cones, wall fans, bus shelters, street lamps carrying their own light,
/// benches, bins, bollards, tyre stacks, walls and flags.
/// </summary>
public static class Props
{
    const uint Post = 0x59636E;
    static readonly Color LampColour = new(255, 214, 150);

    /// <summary>
    /// A street lamp on the post <paramref name="o"/>, its boxy head on an arm over the road (local +z); solid, with its
    /// light under the head.
    /// </summary>
    public static void StreetLamp(Scene scene, SceneObject o, uint colour)
    {
        var t = o.transform;
        Round(scene, t, "Pole", new Vector3(0.16f, 6f, 0.16f), new Vector3(0f, 3f, 0f), colour);
        Deco(scene, "Arm", t, new Vector3(0f, 5.9f, 0.75f), new Vector3(0.1f, 0.1f, 1.6f), colour);
        var head = Deco(scene, "Head", t, new Vector3(0f, 5.8f, 1.5f), new Vector3(0.45f, 0.16f, 0.7f), 0xFFF1C2, glow: true);
        Solid(o, new Vector3(0.2f, 6f, 0.2f), 3f);
        LampLight(scene, t, head.GetComponent<MeshRenderer>()!);
    }

    /// <summary>
    /// A city street lamp: a solid post <paramref name="name"/> at <paramref name="at"/> turned to <paramref name="facing"/>,
    /// its globe over the road, its light under the globe. The pool painted on the road below stood in for the light
    /// before the lamps shone; it is kept, switched off.
    /// </summary>
    public static SceneObject GlobeStreetLamp(Scene scene, Transform parent, Vector3 at, float facing)
    {
        var lamp = scene.Create("StreetLamp", parent);
        lamp.transform.position = at;
        lamp.transform.eulerAngles = new Vector3(0f, facing, 0f);
        var pole = lamp.AddComponent<MeshRenderer>();
        pole.shape = MeshShape.Cylinder;
        pole.size = new Vector3(0.18f, 6f, 0.18f);
        pole.offset = new Vector3(0f, 3f, 0f);
        pole.color = Color.Hex(0x5A6070);
        Solid(lamp, new Vector3(0.3f, 6f, 0.3f), 3f);
        Deco(scene, "Arm", lamp.transform, new Vector3(0f, 5.9f, 0.8f), new Vector3(0.12f, 0.12f, 1.6f), 0x5A6070);
        var head = Mesh(scene, lamp.transform, "LampHead", MeshShape.Sphere, new Vector3(0.7f, 0.4f, 0.7f), new Vector3(0f, 5.75f, 1.5f),
            Color.Hex(0xFFE9B0), emissive: true, shadows: false);
        var pool = Deco(scene, "LightPool", lamp.transform, new Vector3(0f, 0.075f, 1.8f), new Vector3(4f, 0.01f, 4f), 0x5A5440, shadows: false)
            .GetComponent<MeshRenderer>()!;
        pool.shape = MeshShape.Cylinder;
        pool.enabled = false;
        LampLight(scene, lamp.transform, head.GetComponent<MeshRenderer>()!);
        return lamp;
    }

    /// <summary>
    /// A street lamp's light under <paramref name="post"/>, just below its glowing <paramref name="head"/>, pointing
    /// straight down; off until the level's environment finds the sky dark.
    /// </summary>
    static void LampLight(Scene scene, Transform post, MeshRenderer head)
    {
        var o = scene.Create("LampLight", post);
        o.transform.localPosition = head.transform.localPosition + head.offset - new Vector3(0f, head.size.Y / 2f + 0.05f, 0f);
        o.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var light = o.AddComponent<SpotLight>();
        light.color = LampColour;
        light.range = LevelEnvironment.LampRange;
        light.spotAngle = LevelEnvironment.LampAngle;
        light.innerFraction = 0.55f;
        light.enabled = false;
        light.intensity = 0f;
        o.AddComponent<StreetLampLight>();
    }

    /// <summary>A plain solid box (a hedge, a low wall, a barrier, a container), with a coping of <paramref name="trim"/> when set.</summary>
    public static void Wall(Scene scene, SceneObject o, Vector3 s, uint colour, uint trim)
    {
        var t = o.transform;
        Deco(scene, "Wall", t, new Vector3(0f, s.Y / 2f, 0f), s, colour);
        if (trim != 0) Deco(scene, "Coping", t, new Vector3(0f, s.Y, 0f), new Vector3(s.X + 0.06f, 0.12f, s.Z + 0.06f), trim, shadows: false);
        Solid(o, s, s.Y / 2f);
    }

    /// <summary>A solid stack of three tyres, the middle one of <paramref name="colour"/>.</summary>
    public static void Tyres(Scene scene, SceneObject o, uint colour)
    {
        for (int k = 0; k < 3; k++)
            Round(scene, o.transform, "Tyre", new Vector3(0.9f, 0.3f, 0.9f), new Vector3(0f, 0.15f + k * 0.3f, 0f), k == 1 ? colour : 0x1C1C1E);
        Solid(o, new Vector3(0.9f, 0.9f, 0.9f), 0.45f);
    }

    /// <summary>A solid park bench, its seat and back of <paramref name="colour"/>.</summary>
    public static void Bench(Scene scene, SceneObject o, uint colour)
    {
        var t = o.transform;
        Deco(scene, "Seat", t, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.45f), colour);
        Deco(scene, "Back", t, new Vector3(0f, 0.75f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), colour);
        Deco(scene, "LegL", t, new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.4f), Post);
        Deco(scene, "LegR", t, new Vector3(0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.4f), Post);
        Solid(o, new Vector3(1.8f, 0.9f, 0.5f), 0.45f);
    }

    /// <summary>A solid litter bin with a lid.</summary>
    public static void Bin(Scene scene, SceneObject o, uint colour)
    {
        Round(scene, o.transform, "Bin", new Vector3(0.55f, 0.9f, 0.55f), new Vector3(0f, 0.45f, 0f), colour);
        Round(scene, o.transform, "Lid", new Vector3(0.62f, 0.06f, 0.62f), new Vector3(0f, 0.92f, 0f), Post);
        Solid(o, new Vector3(0.55f, 0.95f, 0.55f), 0.47f);
    }

    /// <summary>A solid bollard with a white band.</summary>
    public static void Bollard(Scene scene, SceneObject o, uint colour)
    {
        Round(scene, o.transform, "Bollard", new Vector3(0.25f, 0.9f, 0.25f), new Vector3(0f, 0.45f, 0f), colour);
        Round(scene, o.transform, "Band", new Vector3(0.27f, 0.1f, 0.27f), new Vector3(0f, 0.75f, 0f), 0xF4F6FA);
        Solid(o, new Vector3(0.25f, 0.9f, 0.25f), 0.45f);
    }

    /// <summary>A flag of <paramref name="colour"/> (a stripe of <paramref name="trim"/> when set) on a solid pole <paramref name="height"/> tall.</summary>
    public static void Flag(Scene scene, SceneObject o, float height, uint colour, uint trim)
    {
        var t = o.transform;
        Round(scene, t, "Pole", new Vector3(0.12f, height, 0.12f), new Vector3(0f, height / 2f, 0f), 0xD9DDE2);
        Deco(scene, "Cloth", t, new Vector3(0f, height - 0.6f, 0.82f), new Vector3(0.04f, 1f, 1.6f), colour);
        if (trim != 0) Deco(scene, "Stripe", t, new Vector3(0f, height - 0.6f, 0.82f), new Vector3(0.05f, 0.3f, 1.6f), trim);
        Solid(o, new Vector3(0.2f, height, 0.2f), height / 2f);
    }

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

    /// <summary>An orange barrel with a white stripe, its mesh on <paramref name="o"/>; no collider.</summary>
    public static void Barrel(Scene scene, SceneObject o)
    {
        var m = o.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Cylinder;
        m.size = new Vector3(1f, 1.2f, 1f);
        m.offset = new Vector3(0f, 0.6f, 0f);
        m.color = Color.Hex(0xD9582B);
        Mesh(scene, o.transform, "Stripe", MeshShape.Cylinder, new Vector3(1.04f, 0.18f, 1.04f), new Vector3(0f, 0.8f, 0f), Color.Hex(0xF4F6FA));
    }

    /// <summary>A glowing green cross floating at its parent: the repair pickup's look.</summary>
    public static void RepairCross(Scene scene, Transform parent)
    {
        Mesh(scene, parent, "CrossUp", MeshShape.Box, new Vector3(0.4f, 1.4f, 0.4f), Vector3.Zero, Color.Hex(0x3BD16F), emissive: true);
        Mesh(scene, parent, "CrossAcross", MeshShape.Box, new Vector3(1.4f, 0.4f, 0.4f), Vector3.Zero, Color.Hex(0x3BD16F), emissive: true);
    }

    /// <summary>A glowing blue canister, its mesh on <paramref name="o"/>: the nitro pickup's look.</summary>
    public static void NitroCanister(SceneObject o)
    {
        var m = o.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Cylinder;
        m.size = new Vector3(1.2f, 1.6f, 1.2f);
        m.color = Color.Hex(0x3FA9F5);
        m.emissive = true;
    }
}

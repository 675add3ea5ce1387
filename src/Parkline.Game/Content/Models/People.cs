using System.Numerics;

namespace Parkline.Game.Content.Models;

/// <summary>Colours and headwear of one person.</summary>
public readonly record struct PersonLook(Color Skin, Color Shirt, Color Trousers, Color Shoes, Headwear Hat, Color HatColour, Color Hair);

public enum Headwear { None, PeakedCap, PillboxCap, Cap }

/// <summary>
/// Blocky people, about 1.8 m tall, standing on their object's origin and facing +z. The parts the walk and dance
/// clips move are pivots named "Hips", "Torso", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg": legs hang from
/// the hips, arms from the shoulders, so turning a pivot swings its limb. Each person has an animator driven by the
/// "walk" and "dance" parameters.
/// </summary>
public static class People
{
    public const float HipHeight = 0.95f;
    public const float Height = 1.8f;

    static readonly Color[] Shirts = [Color.Hex(0x3B7DD8), Color.Hex(0xD8553B), Color.Hex(0x4CAF6A), Color.Hex(0xE0B030), Color.Hex(0x8E5CC4), Color.Hex(0xE8E8E8)];
    static readonly Color[] Trousers = [Color.Hex(0x2D3A4F), Color.Hex(0x5A4632), Color.Hex(0x3A3A3A), Color.Hex(0x6B7B8C)];
    static readonly Color[] Skins = [Color.Hex(0xF1C9A5), Color.Hex(0xC68E63), Color.Hex(0x8D5B3E), Color.Hex(0xE0AC84)];
    static readonly Color[] Hairs = [Color.Hex(0x2A1F18), Color.Hex(0x6B4A2B), Color.Hex(0xB89A5E), Color.Hex(0x111111)];

    /// <summary>A passenger; <paramref name="variant"/> picks one of several colourings.</summary>
    public static PersonLook PassengerLook(int variant)
    {
        int v = Math.Abs(variant);
        return new PersonLook(Skins[v % Skins.Length], Shirts[v % Shirts.Length], Trousers[v / 2 % Trousers.Length],
            Color.Hex(0x222222), v % 3 == 2 ? Headwear.Cap : Headwear.None, Shirts[(v + 3) % Shirts.Length], Hairs[v % Hairs.Length]);
    }

    public static readonly PersonLook DriverLook = new(Skins[0], Color.Hex(0x2F6FB5), Color.Hex(0x2D3A4F), Color.Hex(0x1A1A1A),
        Headwear.Cap, Color.Hex(0x2F6FB5), Hairs[0]);

    public static readonly PersonLook PoliceLook = new(Skins[1], Color.Hex(0x22345A), Color.Hex(0x1B2640), Color.Hex(0x0E0E0E),
        Headwear.PeakedCap, Color.Hex(0x16213A), Hairs[3]);

    public static readonly PersonLook ValetLook = new(Skins[3], Color.Hex(0xA3222B), Color.Hex(0x1E1E1E), Color.Hex(0x0E0E0E),
        Headwear.PillboxCap, Color.Hex(0xA3222B), Hairs[1]);

    /// <summary>A hotel guest in a charcoal suit; <see cref="Businessman"/> adds the shirt front and tie.</summary>
    public static readonly PersonLook BusinessmanLook = new(Skins[0], Color.Hex(0x30343C), Color.Hex(0x2A2D33), Color.Hex(0x0E0E0E),
        Headwear.None, Color.Hex(0x30343C), Hairs[2]);

    public static SceneObject Passenger(Scene s, string name, int variant, Transform? parent = null) => Build(s, name, PassengerLook(variant), parent);
    public static SceneObject Driver(Scene s, string name = "Driver", Transform? parent = null) => Build(s, name, DriverLook, parent);
    public static SceneObject PoliceOfficer(Scene s, string name = "Police Officer", Transform? parent = null) => Build(s, name, PoliceLook, parent);
    public static SceneObject HotelValet(Scene s, string name = "Valet", Transform? parent = null) => Build(s, name, ValetLook, parent);

    public static SceneObject Businessman(Scene s, string name = "Businessman", Transform? parent = null)
    {
        var man = Build(s, name, BusinessmanLook, parent);
        var torso = man.transform.Find("Hips/Torso")!.gameObject;
        Part(s, "ShirtFront", torso, new Vector3(0.12f, 0.3f, 0.01f), new Vector3(0, 0.36f, 0.121f), Color.Hex(0xF2F2F2));
        Part(s, "Tie", torso, new Vector3(0.05f, 0.26f, 0.012f), new Vector3(0, 0.34f, 0.128f), Color.Hex(0xB02A30));
        return man;
    }

    public static SceneObject Build(Scene s, string name, PersonLook look, Transform? parent = null)
    {
        var root = s.Create(name, parent);
        var hips = Pivot(s, "Hips", root, new Vector3(0, HipHeight, 0));
        Part(s, "Pelvis", hips, new Vector3(0.36f, 0.16f, 0.22f), new Vector3(0, 0.02f, 0), look.Trousers);

        var torso = Pivot(s, "Torso", hips, new Vector3(0, 0.08f, 0));
        Part(s, "Chest", torso, new Vector3(0.42f, 0.52f, 0.24f), new Vector3(0, 0.26f, 0), look.Shirt);

        var head = Pivot(s, "Head", torso, new Vector3(0, 0.56f, 0));
        Part(s, "Neck", head, new Vector3(0.1f, 0.08f, 0.1f), new Vector3(0, 0.03f, 0), look.Skin);
        Part(s, "Face", head, new Vector3(0.22f, 0.24f, 0.22f), new Vector3(0, 0.18f, 0), look.Skin);
        Part(s, "Hair", head, new Vector3(0.23f, 0.07f, 0.23f), new Vector3(0, 0.29f, -0.005f), look.Hair);
        Hat(s, head, look);

        Limb(s, "LeftArm", torso, new Vector3(-0.27f, 0.48f, 0), 0.12f, 0.58f, look.Shirt, look.Skin);
        Limb(s, "RightArm", torso, new Vector3(0.27f, 0.48f, 0), 0.12f, 0.58f, look.Shirt, look.Skin);
        Limb(s, "LeftLeg", hips, new Vector3(-0.1f, -0.04f, 0), 0.15f, HipHeight - 0.04f, look.Trousers, look.Shoes);
        Limb(s, "RightLeg", hips, new Vector3(0.1f, -0.04f, 0), 0.15f, HipHeight - 0.04f, look.Trousers, look.Shoes);

        root.AddComponent(new Animator().WithPersonRules());
        return root;
    }

    static void Hat(Scene s, SceneObject head, PersonLook look)
    {
        switch (look.Hat)
        {
            case Headwear.PeakedCap:
                Part(s, "Cap", head, new Vector3(0.27f, 0.09f, 0.27f), new Vector3(0, 0.33f, 0), look.HatColour, MeshShape.Cylinder);
                Part(s, "Visor", head, new Vector3(0.2f, 0.02f, 0.1f), new Vector3(0, 0.29f, 0.14f), Color.Hex(0x0A0A0A));
                Part(s, "Badge", head, new Vector3(0.05f, 0.04f, 0.01f), new Vector3(0, 0.34f, 0.136f), Color.Hex(0xE3C04A), emissive: true);
                break;
            case Headwear.PillboxCap:
                Part(s, "Cap", head, new Vector3(0.17f, 0.08f, 0.17f), new Vector3(0, 0.34f, 0), look.HatColour, MeshShape.Cylinder);
                Part(s, "Band", head, new Vector3(0.175f, 0.015f, 0.175f), new Vector3(0, 0.31f, 0), Color.Hex(0xE3C04A), MeshShape.Cylinder);
                break;
            case Headwear.Cap:
                Part(s, "Cap", head, new Vector3(0.24f, 0.07f, 0.24f), new Vector3(0, 0.32f, 0), look.HatColour);
                Part(s, "Visor", head, new Vector3(0.2f, 0.02f, 0.12f), new Vector3(0, 0.29f, 0.16f), look.HatColour);
                break;
        }
    }

    /// <summary>A limb hanging from its pivot: a sleeve or trouser leg and a hand or shoe at the end.</summary>
    static void Limb(Scene s, string name, SceneObject parent, Vector3 at, float thickness, float length, Color cloth, Color end)
    {
        var pivot = Pivot(s, name, parent, at);
        float endLength = length * 0.15f;
        Part(s, name + "Cloth", pivot, new Vector3(thickness, length - endLength, thickness), new Vector3(0, -(length - endLength) / 2f, 0), cloth);
        bool leg = name.EndsWith("Leg", StringComparison.Ordinal);
        var endSize = leg ? new Vector3(thickness, endLength, thickness * 1.7f) : new Vector3(thickness * 0.85f, endLength, thickness * 0.85f);
        var endAt = new Vector3(0, -length + endLength / 2f, leg ? thickness * 0.35f : 0f);
        Part(s, name + (leg ? "Shoe" : "Hand"), pivot, endSize, endAt, end);
    }

    static SceneObject Pivot(Scene s, string name, SceneObject parent, Vector3 at)
    {
        var o = s.Create(name, parent.transform);
        o.transform.localPosition = at;
        return o;
    }

    static void Part(Scene s, string name, SceneObject parent, Vector3 size, Vector3 at, Color colour,
        MeshShape shape = MeshShape.Box, bool emissive = false)
    {
        var o = s.Create(name, parent.transform);
        o.AddComponent(new MeshRenderer { shape = shape, size = size, offset = at, color = colour, emissive = emissive });
    }
}

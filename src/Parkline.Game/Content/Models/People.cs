using System.Numerics;

namespace Parkline.Game.Content.Models;

public enum Headwear { None, PeakedCap, PillboxCap, Cap, Beanie, SunHat }

public enum HairStyle { Short, Crop, Long, Bun, Ponytail, Bald }

/// <summary>What a person wears on top: sleeves short or long, a jacket open over a shirt, a coat to the knee, a dress.</summary>
public enum Top { TShirt, Shirt, Jacket, Coat, Dress }

public enum Bottom { Trousers, Shorts, Skirt }

/// <summary>
/// Everything that makes one person look like themselves: skin and hair, clothes and their colours, headwear, and the
/// build (<see cref="Scale"/> for height, <see cref="Shoulders"/> for the width of the frame). <see cref="Inner"/> is
/// the shirt under a jacket or coat; a <see cref="Tie"/> of alpha 0 is no tie.
/// </summary>
public readonly record struct PersonLook(
    Color Skin, Color Shirt, Color Trousers, Color Shoes, Headwear Hat, Color HatColour, Color Hair,
    HairStyle HairStyle = HairStyle.Short, Top Top = Top.Shirt, Bottom Bottom = Bottom.Trousers,
    Color Inner = default, Color Tie = default, float Scale = 1f, float Shoulders = 1f);

/// <summary>
/// People about 1.78 m tall (seven and a half heads), standing on their object's origin and facing +z, built of small
/// boxes and prisms: a head with ears, eyes, brows, nose and mouth under one of several haircuts, a neck, a torso
/// narrowing from the shoulders to the waist, arms with hands, legs with shoes. The parts the walk and dance clips move
/// are pivots named "Hips", "Torso", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg": legs hang from the hips,
/// arms from the shoulders, so turning a pivot swings its limb. A limb's first part is its sleeve or trouser leg and
/// its second the hand or shoe. Each person has an animator driven by the "walk" and "dance" parameters.
/// Nothing here touches a collider: a look changes only meshes.
/// </summary>
public static class People
{
    public const float HipHeight = 0.95f;
    public const float Height = 1.8f;

    // A rectangle with its corners cut: seen from above it reads as a rounded head or body, seen from the front it
    // keeps a flat face for the features. A trapezoid for sloping shoulders and flared skirts.
    static readonly Vector2[] Rounded =
    [
        new(-0.35f, -0.5f), new(0.35f, -0.5f), new(0.5f, -0.3f), new(0.5f, 0.3f),
        new(0.35f, 0.5f), new(-0.35f, 0.5f), new(-0.5f, 0.3f), new(-0.5f, -0.3f),
    ];
    static readonly Vector2[] Trapezoid = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.36f, 0.5f), new(-0.36f, 0.5f)];

    static readonly Color[] Skins =
    [
        Color.Hex(0xF3D2B8), Color.Hex(0xE8B894), Color.Hex(0xD29B72), Color.Hex(0xB57A52),
        Color.Hex(0x8E5A3C), Color.Hex(0x6A4029), Color.Hex(0xF0C6A0),
    ];
    static readonly Color[] Hairs =
    [
        Color.Hex(0x1C1612), Color.Hex(0x3B2818), Color.Hex(0x6B4A2B), Color.Hex(0x8C5A2E),
        Color.Hex(0xA3542A), Color.Hex(0xC9A466), Color.Hex(0x9A9590), Color.Hex(0x0E0E10),
    ];
    static readonly Color[] Tops =
    [
        Color.Hex(0x3B7DD8), Color.Hex(0xD8553B), Color.Hex(0x4CAF6A), Color.Hex(0xE0B030), Color.Hex(0x8E5CC4),
        Color.Hex(0xE8E8E8), Color.Hex(0x2E8C8C), Color.Hex(0xC8476E), Color.Hex(0x6F7F3A), Color.Hex(0xF08A3C),
        Color.Hex(0x2B3A67), Color.Hex(0x8C2F39),
    ];
    static readonly Color[] Coats =
    [
        Color.Hex(0x4A3B2E), Color.Hex(0x2F3440), Color.Hex(0x7A6A52), Color.Hex(0x5B2E35), Color.Hex(0x3E5A44),
        Color.Hex(0xB89668),
    ];
    static readonly Color[] Legs =
    [
        Color.Hex(0x2D3A4F), Color.Hex(0x5A4632), Color.Hex(0x3A3A3A), Color.Hex(0x6B7B8C), Color.Hex(0xB8A888),
        Color.Hex(0x23262B), Color.Hex(0x4F6E9E),
    ];
    static readonly Color[] ShoeColours = [Color.Hex(0x1E1A18), Color.Hex(0x5A3A22), Color.Hex(0xE6E6E6), Color.Hex(0x2A2F3A), Color.Hex(0x8A2A2A)];

    static readonly Color Gold = Color.Hex(0xE3C04A);
    static readonly Color White = Color.Hex(0xF2F2F2);
    static readonly Color HiVis = Color.Hex(0xD6E83A);

    /// <summary>
    /// A passer-by, passenger or driver: <paramref name="seed"/> picks skin, hair, clothes, headwear and build, the
    /// same seed always the same person.
    /// </summary>
    public static PersonLook PassengerLook(int seed)
    {
        var r = new Picker(seed);
        var skin = r.Of(Skins);
        var hair = r.Of(Hairs);
        var style = (HairStyle)r.Below(6);
        var top = (Top)r.Below(5);
        // Skirts go with dresses, and now and then with a top.
        var bottom = top == Top.Dress ? Bottom.Skirt : (Bottom)r.Below(r.Chance(4) ? 3 : 2);
        // Bare knees do not go under a coat.
        if (top == Top.Coat && bottom == Bottom.Shorts) bottom = Bottom.Trousers;
        var shirt = top is Top.Jacket or Top.Coat ? r.Of(Coats) : r.Of(Tops);
        var legs = top == Top.Dress ? shirt : r.Of(Legs);
        var inner = r.Of(Tops);
        if (inner == shirt) inner = White;
        var tie = top == Top.Jacket && r.Chance(2) ? r.Of(Tops) : default;
        var hat = r.Chance(3) ? (Headwear)(3 + r.Below(3)) : Headwear.None;
        float scale = 0.93f + 0.11f * r.Unit();
        float shoulders = style is HairStyle.Long or HairStyle.Bun or HairStyle.Ponytail ? 0.9f + 0.06f * r.Unit() : 0.97f + 0.08f * r.Unit();
        return new PersonLook(skin, shirt, legs, r.Of(ShoeColours), hat, r.Of(Tops), hair, style, top, bottom, inner, tie, scale, shoulders);
    }

    /// <summary>The bus driver's uniform: pale blue shirt with a navy tie, navy trousers and cap.</summary>
    public static readonly PersonLook DriverLook = new(Skins[1], Color.Hex(0x9CC2E6), Color.Hex(0x1F2A44), Color.Hex(0x141414),
        Headwear.Cap, Color.Hex(0x1F2A44), Hairs[1], HairStyle.Short, Top.Shirt, Bottom.Trousers, Color.Hex(0x9CC2E6), Color.Hex(0x1F2A44));

    /// <summary>The police uniform: dark blue tunic under a high-visibility vest, peaked cap with a gold badge.</summary>
    public static readonly PersonLook PoliceLook = new(Skins[3], Color.Hex(0x1E2D52), Color.Hex(0x18213A), Color.Hex(0x0E0E0E),
        Headwear.PeakedCap, Color.Hex(0x141C30), Hairs[0], HairStyle.Crop, Top.Shirt, Bottom.Trousers, Color.Hex(0x1E2D52));

    /// <summary>The hotel's uniform: red jacket with gold trim and buttons, black trousers, white gloves, red pillbox cap.</summary>
    public static readonly PersonLook ValetLook = new(Skins[2], Color.Hex(0xA3222B), Color.Hex(0x1A1A1A), Color.Hex(0x0E0E0E),
        Headwear.PillboxCap, Color.Hex(0xA3222B), Hairs[2], HairStyle.Short, Top.Jacket, Bottom.Trousers, Color.Hex(0xA3222B));

    /// <summary>A hotel guest in a charcoal suit over a white shirt and red tie.</summary>
    public static readonly PersonLook BusinessmanLook = new(Skins[0], Color.Hex(0x30343C), Color.Hex(0x2A2D33), Color.Hex(0x0E0E0E),
        Headwear.None, Color.Hex(0x30343C), Hairs[5], HairStyle.Short, Top.Jacket, Bottom.Trousers, White, Color.Hex(0xB02A30));

    /// <summary>
    /// A uniform worn by a particular person: the clothes stay the role's, the face under them (skin, hair colour,
    /// height) comes from <paramref name="seed"/>.
    /// </summary>
    public static PersonLook Wearing(PersonLook uniform, int seed)
    {
        var r = new Picker(seed ^ 0x5EED);
        return uniform with { Skin = r.Of(Skins), Hair = r.Of(Hairs), Scale = 0.96f + 0.07f * r.Unit() };
    }

    public static SceneObject Passenger(Scene s, string name, int variant, Transform? parent = null) => Build(s, name, PassengerLook(variant), parent);
    public static SceneObject Driver(Scene s, string name = "Driver", Transform? parent = null) => Build(s, name, DriverLook, parent);

    /// <summary>
    /// An officer in the police uniform; officers of different names have different faces, unless
    /// <paramref name="faceOf"/> names the officer this one stands in for.
    /// </summary>
    public static SceneObject PoliceOfficer(Scene s, string name = "Police Officer", Transform? parent = null, string? faceOf = null) =>
        Build(s, name, Wearing(PoliceLook, SeedOf(faceOf ?? name)), parent);

    public static SceneObject HotelValet(Scene s, string name = "Valet", Transform? parent = null) => Build(s, name, ValetLook, parent);
    public static SceneObject Businessman(Scene s, string name = "Businessman", Transform? parent = null) => Build(s, name, BusinessmanLook, parent);

    /// <summary>A seed from a name that is the same on every run and every machine (unlike string hash codes).</summary>
    public static int SeedOf(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }

    public static SceneObject Build(Scene s, string name, PersonLook look, Transform? parent = null)
    {
        var root = s.Create(name, parent);
        float k = look.Scale;
        var hips = Pivot(s, "Hips", root, new Vector3(0, HipHeight * k, 0));
        if (k != 1f) hips.transform.localScale = new Vector3(k);
        bool uniform = look.Hat is Headwear.PeakedCap or Headwear.PillboxCap || look == DriverLook;
        var bodyColour = look.Shirt;
        var legColour = look.Bottom == Bottom.Skirt ? look.Skin : look.Trousers;

        // Hips: the seat of the trousers, and for skirts, dresses and coats the part that hangs to the knee.
        float sw = look.Shoulders;
        Part(s, "Pelvis", hips, new Vector3(0.33f, 0.16f, 0.2f), new Vector3(0, 0.02f, 0), look.Bottom == Bottom.Skirt ? LegCloth(look) : look.Trousers);
        if (look.Bottom == Bottom.Skirt)
            Shaped(s, "Skirt", hips, Trapezoid, new Vector3(0.44f, 0.44f, 0.24f), new Vector3(0, -0.13f, 0), LegCloth(look));
        else if (look.Top == Top.Coat)
            Shaped(s, "CoatTail", hips, Trapezoid, new Vector3(0.42f, 0.5f, 0.25f), new Vector3(0, -0.16f, 0), look.Shirt);
        // A belt shows on uniforms and under open jackets; the hotel's jacket is buttoned over it.
        if ((uniform || look.Top == Top.Jacket) && look.Hat != Headwear.PillboxCap)
            Part(s, "Belt", hips, new Vector3(0.335f, 0.035f, 0.205f), new Vector3(0, 0.085f, 0), Color.Hex(0x111111));

        // Torso: waist, chest and sloping shoulders.
        var torso = Pivot(s, "Torso", hips, new Vector3(0, 0.08f, 0));
        Round(s, "Waist", torso, new Vector3(0.3f * sw, 0.19f, 0.17f), new Vector3(0, 0.08f, 0), bodyColour);
        Round(s, "Chest", torso, new Vector3(0.37f * sw, 0.22f, 0.23f), new Vector3(0, 0.27f, 0), bodyColour);
        Shaped(s, "Shoulders", torso, Trapezoid, new Vector3(0.44f * sw, 0.09f, 0.19f), new Vector3(0, 0.41f, 0), bodyColour);
        Front(s, torso, look, sw);

        // Head: neck, skull and jaw, the face on the flat front, ears, hair and headwear.
        var head = Pivot(s, "Head", torso, new Vector3(0, 0.42f, 0));
        Part(s, "Neck", head, new Vector3(0.085f, 0.12f, 0.09f), new Vector3(0, 0.05f, -0.005f), look.Skin);
        Round(s, "Face", head, new Vector3(0.16f, 0.195f, 0.17f), new Vector3(0, 0.225f, 0), look.Skin);
        Round(s, "Jaw", head, new Vector3(0.125f, 0.15f, 0.08f), new Vector3(0, 0.135f, 0.015f), look.Skin);
        Face(s, head, look);
        Hair(s, head, look);
        Hat(s, head, look);

        // Arms from the shoulders, a little out from the body; gloves for the hotel's staff.
        var hand = look.Hat == Headwear.PillboxCap ? White : look.Skin;
        Arm(s, "LeftArm", torso, -1f, sw, look, hand);
        Arm(s, "RightArm", torso, 1f, sw, look, hand);
        Leg(s, "LeftLeg", hips, -1f, look, legColour);
        Leg(s, "RightLeg", hips, 1f, look, legColour);

        root.AddComponent(new Animator().WithPersonRules());
        return root;
    }

    static Color LegCloth(PersonLook look) => look.Top == Top.Dress ? look.Shirt : look.Trousers;

    /// <summary>What the front of the torso shows: an open jacket's shirt and tie, a uniform's badges and trim.</summary>
    static void Front(Scene s, SceneObject torso, PersonLook look, float sw)
    {
        const float chestFront = 0.113f;
        if (look.Top is Top.Jacket or Top.Coat && look.Hat != Headwear.PillboxCap)
        {
            Part(s, "ShirtFront", torso, new Vector3(0.1f, 0.26f, 0.01f), new Vector3(0, 0.3f, chestFront), look.Inner.A > 0 ? look.Inner : White);
            if (look.Tie.A > 0) Part(s, "Tie", torso, new Vector3(0.04f, 0.24f, 0.012f), new Vector3(0, 0.29f, chestFront + 0.006f), look.Tie);
        }
        else if (look.Tie.A > 0)
            Part(s, "Tie", torso, new Vector3(0.04f, 0.26f, 0.012f), new Vector3(0, 0.28f, chestFront + 0.002f), look.Tie);

        switch (look.Hat)
        {
            case Headwear.PeakedCap:
                // A high-visibility vest over the tunic with a silver band round it.
                Round(s, "Vest", torso, new Vector3(0.385f * sw, 0.24f, 0.33f), new Vector3(0, 0.23f, 0), HiVis);
                Round(s, "VestBand", torso, new Vector3(0.395f * sw, 0.25f, 0.035f), new Vector3(0, 0.2f, 0), Color.Hex(0xC8CCD2));
                Epaulettes(s, torso, sw, look.Shirt);
                break;
            case Headwear.PillboxCap:
                // Hotel livery: gold buttons down the front, a gold collar and epaulettes.
                for (int i = 0; i < 3; i++)
                    Part(s, "Button" + (i + 1), torso, new Vector3(0.022f, 0.022f, 0.012f), new Vector3(0, 0.34f - 0.09f * i, chestFront + 0.003f), Gold, emissive: true);
                Part(s, "Collar", torso, new Vector3(0.13f, 0.035f, 0.14f), new Vector3(0, 0.45f, 0.01f), Gold);
                Epaulettes(s, torso, sw, Gold);
                break;
            default:
                if (look == DriverLook) Epaulettes(s, torso, sw, look.Trousers);
                break;
        }
    }

    static void Epaulettes(Scene s, SceneObject torso, float sw, Color colour)
    {
        Part(s, "LeftEpaulette", torso, new Vector3(0.1f, 0.02f, 0.07f), new Vector3(-0.15f * sw, 0.45f, 0), colour);
        Part(s, "RightEpaulette", torso, new Vector3(0.1f, 0.02f, 0.07f), new Vector3(0.15f * sw, 0.45f, 0), colour);
    }

    static void Face(Scene s, SceneObject head, PersonLook look)
    {
        const float front = 0.0975f;
        var dark = Color.Hex(0x1A1410);
        var lips = Mix(look.Skin, Color.Hex(0x9A3A3A), 0.45f);
        var brow = look.HairStyle == HairStyle.Bald ? Mix(look.Skin, dark, 0.6f) : Mix(look.Hair, dark, 0.3f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string n = side < 0 ? "Left" : "Right";
            Part(s, n + "Eye", head, new Vector3(0.03f, 0.017f, 0.008f), new Vector3(0.031f * side, 0.222f, front), White);
            Part(s, n + "Pupil", head, new Vector3(0.014f, 0.017f, 0.008f), new Vector3(0.029f * side, 0.222f, front + 0.003f), dark);
            Part(s, n + "Brow", head, new Vector3(0.038f, 0.009f, 0.01f), new Vector3(0.032f * side, 0.245f, front + 0.002f), brow);
            Part(s, n + "Ear", head, new Vector3(0.024f, 0.05f, 0.034f), new Vector3(0.082f * side, 0.215f, -0.005f), look.Skin);
        }
        Part(s, "Nose", head, new Vector3(0.022f, 0.045f, 0.026f), new Vector3(0, 0.193f, front + 0.008f), Mix(look.Skin, dark, 0.08f));
        Part(s, "Mouth", head, new Vector3(0.046f, 0.011f, 0.01f), new Vector3(0, 0.158f, front - 0.002f), lips);
    }

    static void Hair(Scene s, SceneObject head, PersonLook look)
    {
        var c = look.Hair;
        // Under a hat only the hair below its rim shows.
        bool hatted = look.Hat != Headwear.None;
        switch (look.HairStyle)
        {
            case HairStyle.Bald:
                Part(s, "Hair", head, new Vector3(0.165f, 0.05f, 0.05f), new Vector3(0, 0.2f, -0.08f), c);
                return;
            case HairStyle.Crop:
                if (!hatted) Round(s, "Hair", head, new Vector3(0.166f, 0.2f, 0.03f), new Vector3(0, 0.32f, -0.002f), c);
                Part(s, "HairBack", head, new Vector3(0.15f, 0.07f, 0.02f), new Vector3(0, 0.26f, -0.094f), c);
                return;
        }
        if (!hatted) Round(s, "Hair", head, new Vector3(0.172f, 0.21f, 0.055f), new Vector3(0, 0.316f, -0.004f), c);
        else Part(s, "Hair", head, new Vector3(0.168f, 0.05f, 0.2f), new Vector3(0, 0.285f, -0.002f), c);
        switch (look.HairStyle)
        {
            case HairStyle.Short:
                Part(s, "HairBack", head, new Vector3(0.165f, 0.11f, 0.03f), new Vector3(0, 0.25f, -0.092f), c);
                break;
            case HairStyle.Long:
                Part(s, "HairBack", head, new Vector3(0.18f, 0.3f, 0.04f), new Vector3(0, 0.18f, -0.092f), c);
                Part(s, "LeftLock", head, new Vector3(0.022f, 0.2f, 0.13f), new Vector3(-0.087f, 0.21f, -0.02f), c);
                Part(s, "RightLock", head, new Vector3(0.022f, 0.2f, 0.13f), new Vector3(0.087f, 0.21f, -0.02f), c);
                break;
            case HairStyle.Bun:
                Part(s, "HairBack", head, new Vector3(0.165f, 0.12f, 0.03f), new Vector3(0, 0.25f, -0.092f), c);
                Part(s, "Bun", head, new Vector3(0.075f, 0.07f, 0.07f), new Vector3(0, 0.33f, -0.09f), c);
                break;
            case HairStyle.Ponytail:
                Part(s, "HairBack", head, new Vector3(0.165f, 0.12f, 0.03f), new Vector3(0, 0.25f, -0.092f), c);
                Part(s, "Ponytail", head, new Vector3(0.05f, 0.2f, 0.05f), new Vector3(0, 0.19f, -0.12f), c);
                break;
        }
    }

    static void Hat(Scene s, SceneObject head, PersonLook look)
    {
        var c = look.HatColour;
        switch (look.Hat)
        {
            case Headwear.PeakedCap:
                Round(s, "CapBand", head, new Vector3(0.172f, 0.207f, 0.045f), new Vector3(0, 0.315f, 0), Color.Hex(0x0C0C0C));
                Round(s, "Cap", head, new Vector3(0.2f, 0.235f, 0.05f), new Vector3(0, 0.36f, 0.005f), c);
                Part(s, "Visor", head, new Vector3(0.15f, 0.014f, 0.07f), new Vector3(0, 0.3f, 0.13f), Color.Hex(0x0A0A0A));
                Part(s, "Badge", head, new Vector3(0.04f, 0.035f, 0.01f), new Vector3(0, 0.325f, 0.106f), Gold, emissive: true);
                break;
            case Headwear.PillboxCap:
                Round(s, "Cap", head, new Vector3(0.135f, 0.14f, 0.07f), new Vector3(0.01f, 0.345f, 0.005f), c);
                Round(s, "Band", head, new Vector3(0.14f, 0.145f, 0.018f), new Vector3(0.01f, 0.322f, 0.005f), Gold);
                break;
            case Headwear.Cap:
                Round(s, "Cap", head, new Vector3(0.176f, 0.212f, 0.065f), new Vector3(0, 0.325f, 0), c);
                Part(s, "Visor", head, new Vector3(0.15f, 0.015f, 0.085f), new Vector3(0, 0.302f, 0.13f), c);
                break;
            case Headwear.Beanie:
                Round(s, "Cap", head, new Vector3(0.172f, 0.208f, 0.09f), new Vector3(0, 0.325f, -0.003f), c);
                Round(s, "Cuff", head, new Vector3(0.178f, 0.214f, 0.035f), new Vector3(0, 0.292f, -0.003f), Mix(c, Color.Black, 0.25f));
                break;
            case Headwear.SunHat:
                Round(s, "Brim", head, new Vector3(0.32f, 0.34f, 0.014f), new Vector3(0, 0.305f, 0), c);
                Round(s, "Cap", head, new Vector3(0.172f, 0.205f, 0.08f), new Vector3(0, 0.34f, 0), c);
                break;
        }
    }

    /// <summary>An arm hanging from the shoulder: sleeve, hand, then the forearm (sleeved or bare) and a cuff.</summary>
    static void Arm(Scene s, string name, SceneObject torso, float side, float sw, PersonLook look, Color hand)
    {
        var pivot = Pivot(s, name, torso, new Vector3(side * (0.185f * sw + 0.05f), 0.38f, 0));
        pivot.transform.localEulerAngles = new Vector3(0, 0, 4f * side);
        bool shortSleeves = look.Top is Top.TShirt or Top.Dress;
        Part(s, name + "Cloth", pivot, new Vector3(0.095f, 0.31f, 0.1f), new Vector3(0, -0.135f, 0), look.Shirt);
        Part(s, name + "Hand", pivot, new Vector3(0.04f, 0.15f, 0.075f), new Vector3(0, -0.64f, 0.005f), hand);
        Part(s, name + "Forearm", pivot, new Vector3(0.08f, 0.28f, 0.085f), new Vector3(0, -0.43f, 0.005f), shortSleeves ? look.Skin : look.Shirt);
        if (look.Hat == Headwear.PillboxCap)
            Part(s, name + "Cuff", pivot, new Vector3(0.085f, 0.03f, 0.09f), new Vector3(0, -0.55f, 0.005f), Gold);
    }

    /// <summary>A leg hanging from the hip: trouser leg, shoe, then the shin below the knee.</summary>
    static void Leg(Scene s, string name, SceneObject hips, float side, PersonLook look, Color cloth)
    {
        const float length = HipHeight - 0.04f;
        var pivot = Pivot(s, name, hips, new Vector3(side * 0.088f, -0.04f, 0));
        Part(s, name + "Cloth", pivot, new Vector3(0.145f, 0.47f, 0.155f), new Vector3(0, -0.205f, 0), cloth);
        Part(s, name + "Shoe", pivot, new Vector3(0.1f, 0.075f, 0.25f), new Vector3(0, -length + 0.0375f, 0.05f), look.Shoes);
        var shin = look.Bottom == Bottom.Trousers ? cloth : look.Skin;
        Part(s, name + "Shin", pivot, new Vector3(0.11f, 0.41f, 0.12f), new Vector3(0, -0.64f, 0), shin);
    }

    /// <summary>Picks from a seed with a small mixing generator of its own, so a seed means the same person everywhere.</summary>
    struct Picker(int seed)
    {
        ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

        uint Next()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (uint)((z ^ (z >> 31)) >> 32);
        }

        public int Below(int n) => (int)(Next() % (uint)n);
        public bool Chance(int oneIn) => Below(oneIn) == 0;
        public float Unit() => Next() / (float)uint.MaxValue;
        public Color Of(Color[] colours) => colours[Below(colours.Length)];
    }

    static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    static SceneObject Pivot(Scene s, string name, SceneObject parent, Vector3 at)
    {
        var o = s.Create(name, parent.transform);
        o.transform.localPosition = at;
        return o;
    }

    static void Part(Scene s, string name, SceneObject parent, Vector3 size, Vector3 at, Color colour, bool emissive = false)
    {
        var o = s.Create(name, parent.transform);
        o.AddComponent(new MeshRenderer { shape = MeshShape.Box, size = size, offset = at, color = colour, emissive = emissive });
    }

    /// <summary>A prism of the given outline facing front: width and height from the outline, depth along z.</summary>
    static void Shaped(Scene s, string name, SceneObject parent, Vector2[] outline, Vector3 size, Vector3 at, Color colour)
    {
        var o = s.Create(name, parent.transform);
        o.AddComponent(new MeshRenderer { shape = MeshShape.Prism, outline = outline, size = size, offset = at, color = colour });
    }

    /// <summary>
    /// A rounded block standing upright: the cut-cornered outline seen from above, <paramref name="size"/> as width,
    /// depth and height. The prism is laid on its back so its outline lies flat.
    /// </summary>
    static void Round(Scene s, string name, SceneObject parent, Vector3 size, Vector3 at, Color colour)
    {
        var o = s.Create(name, parent.transform);
        o.transform.localPosition = at;
        o.transform.localEulerAngles = new Vector3(90f, 0, 0);
        o.AddComponent(new MeshRenderer { shape = MeshShape.Prism, outline = Rounded, size = size, color = colour });
    }
}

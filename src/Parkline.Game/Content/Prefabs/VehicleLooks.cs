using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Content.Prefabs;

/// <summary>One vehicle's paint: the body and roof colour, the glass, and the livery's stripe.</summary>
public readonly record struct Livery(VehicleTuning Tuning, Color Body, Color Trim, Color Accent);

/// <summary>
/// How each of the five vehicles looks, in garage order. The garage's showroom models, the level's vehicles and the
/// boats a harbour turns them into are all painted and shaped from here, so the vehicle driven is the one chosen.
/// Everything the body is made of hangs under one "Shell" group, which leans with the suspension and takes the knock
/// of a crash; the wheels hang beside it, where the simulation turns and spins them.
/// </summary>
public static class VehicleLooks
{
    public static readonly Livery[] All =
    [
        new(VehicleRoster.CityBus, Color.Hex(0xE2B33A), Color.Hex(0x2B3A4F), Color.Hex(0x2E5E8C)),
        new(VehicleRoster.Coach, Color.Hex(0xE8ECF2), Color.Hex(0x1E3C6E), Color.Hex(0xC23A3A)),
        new(VehicleRoster.Minibus, Color.Hex(0x4C8FD6), Color.Hex(0x22303F), Color.Hex(0xF2F4F7)),
        new(VehicleRoster.SchoolBus, Color.Hex(0xF2C21B), Color.Hex(0x1A1A1A), Color.Hex(0x151515)),
        new(VehicleRoster.Car, Color.Hex(0xC8443C), Color.Hex(0x202830), Color.Hex(0x8E2B26)),
    ];

    /// <summary>The group under a vehicle's root holding its whole body.</summary>
    public const string ShellName = "Shell";
    /// <summary>Names of the lamps under the shell; the lamp switch finds them by these.</summary>
    public const string HeadLamp = "HeadLamp", TailLamp = "TailLamp", BrakeLamp = "BrakeLamp";
    /// <summary>The door panels, first the front one; the doorway behind each shows when it slides open.</summary>
    public const string DoorName = "Door", SecondDoorName = "Door2", SignText = "SignText", ExhaustName = "Exhaust";
    /// <summary>What a bus's destination sign reads where no route is given (the garage).</summary>
    public const string DepotSign = "PARKLINE";

    static readonly Color Tyre = Color.Hex(0x1C1C1E);
    static readonly Color HubCap = Color.Hex(0xB8BEC6);
    static readonly Color Spoke = Color.Hex(0x3A3F46);
    static readonly Color DoorPanel = Color.Hex(0x1E2A38);
    static readonly Color Doorway = Color.Hex(0x0B0D11);
    static readonly Color Rubber = Color.Hex(0x24272C);
    static readonly Color Bumper = Color.Hex(0x2F3238);
    static readonly Color Liner = Color.Hex(0x121316);
    static readonly Color SignFace = Color.Hex(0x0E1012);
    static readonly Color SignLetters = new(255, 176, 48);
    static readonly Color Chrome = Color.Hex(0x9AA2AC);

    /// <summary>Lamp lenses unlit by day and lit at night, and the brake lamp's glow.</summary>
    public static readonly Color HeadLampOff = Color.Hex(0xC9CED4), HeadLampOn = Color.Hex(0xFFF3CF);
    public static readonly Color TailLampOff = Color.Hex(0x6E1414), TailLampOn = Color.Hex(0xE8302A);
    public static readonly Color BrakeLampOff = Color.Hex(0x5E1010), BrakeLampOn = Color.Hex(0xFF6A4A);

    // Unit outlines, shared so the renderer builds each prism once. Cross-sections (seen from the front) are x in
    // −0.5..0.5 and y in 0..1; side profiles are along the length (front at +0.5) and up.
    static readonly Vector2[] BodySection = [new(-0.5f, 0.1f), new(-0.47f, 0f), new(0.47f, 0f), new(0.5f, 0.1f), new(0.5f, 0.92f), new(0.485f, 1f), new(-0.485f, 1f), new(-0.5f, 0.92f)];
    static readonly Vector2[] RoofSection = [new(-0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.4f), new(0.42f, 1f), new(-0.42f, 1f), new(-0.5f, 0.4f)];
    static readonly Vector2[] NoseSkirt = [new(-0.5f, 0f), new(0.38f, 0f), new(0.5f, 0.3f), new(0.5f, 1f), new(-0.5f, 1f)];
    static readonly Vector2[] TailSkirt = [new(-0.38f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(-0.5f, 1f), new(-0.5f, 0.3f)];
    static readonly Vector2[] RakedGlass = [new(-0.5f, 0f), new(0.5f, 0f), new(-0.5f, 1f)];
    static readonly Vector2[] BonnetProfile = [new(-0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.8f), new(0.3f, 1f), new(-0.5f, 1f)];
    static readonly Vector2[] CarBody = [new(-0.5f, 0.25f), new(-0.46f, 0f), new(0.46f, 0f), new(0.5f, 0.3f), new(0.49f, 0.7f), new(0.42f, 1f), new(-0.45f, 1f), new(-0.5f, 0.8f)];
    static readonly Vector2[] CarCabin = [new(-0.5f, 0f), new(0.5f, 0f), new(0.2f, 1f), new(-0.32f, 1f)];
    static readonly Vector2[] CarSideGlass = [new(-0.44f, 0.08f), new(0.42f, 0.08f), new(0.17f, 0.9f), new(-0.3f, 0.9f)];

    /// <summary>The car's door swings open on its front hinge; the buses' doors slide open along the side.</summary>
    public static bool DoorSwings(VehicleTuning t) => KindOf(t) == Kind.Car;

    /// <summary>Vehicle <paramref name="number"/>, 1 to 5.</summary>
    public static Livery Of(int number) => All[number - 1];

    enum Kind { CityBus, Coach, Minibus, SchoolBus, Car }

    static Kind KindOf(VehicleTuning t) => t.Name switch
    {
        "Coach" => Kind.Coach,
        "Minibus" => Kind.Minibus,
        "SchoolBus" => Kind.SchoolBus,
        "Car" => Kind.Car,
        _ => Kind.CityBus,
    };

    /// <summary>
    /// The whole body under a new "Shell" group of <paramref name="root"/>, sized by the tuning: the bevelled body over
    /// open wheel arches, the glass with its pillars and frames, the kerb-side doors, bumpers, mirrors, lamps, the
    /// livery's stripe and, on the buses, the destination sign reading <paramref name="destination"/>.
    /// </summary>
    public static Transform Body(Scene scene, Transform root, Livery look, string destination = DepotSign)
    {
        var shell = scene.Create(ShellName, root).transform;
        var t = look.Tuning;
        var kind = KindOf(t);
        if (kind == Kind.Car) CarShell(scene, shell, look);
        else BusShell(scene, shell, look, kind, destination);
        return shell;
    }

    // ---- the buses --------------------------------------------------------------------------------

    static void BusShell(Scene scene, Transform s, Livery look, Kind kind, string destination)
    {
        var t = look.Tuning;
        float w = t.Width, b = t.BodyBottom, front = Front(t), rear = Rear(t);
        float waist = b + t.Height * 0.62f, roofAt = b + t.Height * 0.92f, top = b + t.Height;
        // A bonnet ahead of the cab (the school bus), or a raked nose (the minibus, a little on the coach).
        float bonnet = kind == Kind.SchoolBus ? 1.5f : 0f;
        float rake = kind switch { Kind.Minibus => 1.0f, Kind.Coach => 0.45f, _ => 0f };
        float cabFront = front - bonnet;
        float glassFront = cabFront - rake;

        LowerBody(scene, s, look, front, rear, waist, kind == Kind.SchoolBus ? cabFront : front);
        if (bonnet > 0f)
        {
            // The engine under its bonnet, with a grille in front.
            float bonnetTop = b + t.Height * 0.5f;
            SideProfile(scene, s, "Bonnet", BonnetProfile, bonnet, bonnetTop - ArchTop(t), w * 0.86f, new Vector3(0f, ArchTop(t), cabFront + bonnet / 2f), look.Body);
            Blocks.Box(scene, s, "Grille", new Vector3(w * 0.5f, (bonnetTop - ArchTop(t)) * 0.6f, 0.04f), new Vector3(0f, ArchTop(t) + (bonnetTop - ArchTop(t)) * 0.4f, front + 0.01f), Chrome);
        }

        // The glass band all round, the roof over it.
        Blocks.Box(scene, s, "Windows", new Vector3(w * 0.97f, roofAt - waist, glassFront - rear - 0.04f), new Vector3(0f, (waist + roofAt) / 2f, (glassFront + rear) / 2f), look.Trim);
        Prism(scene, s, "Roof", RoofSection, new Vector3(w, top - roofAt, glassFront - rear), new Vector3(0f, roofAt, (glassFront + rear) / 2f), look.Body);
        if (kind == Kind.Coach)
            Blocks.Box(scene, s, "RoofPod", new Vector3(w * 0.6f, 0.14f, (cabFront - rear) * 0.5f), new Vector3(0f, top + 0.06f, (cabFront + rear) / 2f - 0.6f), look.Body);

        // The windscreen: a flat screen on the city and school buses, a raked one on the others.
        if (rake > 0f)
            SideProfile(scene, s, "Windscreen", RakedGlass, rake, roofAt - waist, w * 0.96f, new Vector3(0f, waist, glassFront + rake / 2f), look.Trim);
        else
            Blocks.Box(scene, s, "Windscreen", new Vector3(w * 0.92f, roofAt - waist + (kind == Kind.CityBus ? t.Height * 0.18f : 0f), 0.04f),
                new Vector3(0f, (roofAt + waist - (kind == Kind.CityBus ? t.Height * 0.18f : 0f)) / 2f, cabFront + 0.01f), look.Trim);
        Blocks.Box(scene, s, "RearWindow", new Vector3(w * 0.8f, (roofAt - waist) * 0.8f, 0.04f), new Vector3(0f, (waist + roofAt) / 2f, rear - 0.01f), look.Trim);

        // Doors on the kerb side: the front one just behind the windscreen, the city bus's second between the axles.
        float doorLength = MathF.Min(1.2f, t.Length * 0.16f);
        float doorFront = cabFront - (kind == Kind.Minibus ? rake + 0.1f : 0.3f);
        var doors = new List<(float Front, float Back)> { (doorFront, doorFront - doorLength) };
        if (kind == Kind.CityBus) doors.Add((t.RearAxleZ + t.WheelRadius + 1.6f, t.RearAxleZ + t.WheelRadius + 1.6f - doorLength));
        for (int i = 0; i < doors.Count; i++)
            Door(scene, s, i == 0 ? DoorName : SecondDoorName, w, b + 0.12f, roofAt - 0.04f, doors[i].Front, doors[i].Back);

        // Pillars between the windows and a rubber frame along the top and bottom of the glass.
        WindowFrames(scene, s, look, waist, roofAt, glassFront, rear, doors);

        LiveryStripes(scene, s, look, kind, waist, cabFront, rear);

        Bumpers(scene, s, w, b, front, rear, 0.3f);
        float lampY = bonnet > 0f ? b + t.Height * 0.38f : b + 0.5f;
        Lamps(scene, s, w * (bonnet > 0f ? 0.78f : 1f), lampY, front, b + 0.55f, rear, b + 0.8f, highBrake: false);
        Mirrors(scene, s, w, roofAt - 0.3f, cabFront - 0.1f - rake * 0.6f, 0.4f);
        Exhaust(scene, s, t, rear);

        DestinationSign(scene, s, w, roofAt, top, glassFront, kind == Kind.SchoolBus ? "SCHOOL BUS" : destination);
    }

    /// <summary>The livery's stripe along both sides (and the school bus's second one low down).</summary>
    static void LiveryStripes(Scene scene, Transform s, Livery look, Kind kind, float waist, float cabFront, float rear)
    {
        var t = look.Tuning;
        float w = t.Width, b = t.BodyBottom;
        float stripeAt = kind == Kind.SchoolBus ? waist - 0.25f : b + (waist - b) * 0.55f;
        float stripeH = kind == Kind.Coach ? 0.32f : 0.14f;
        for (int side = -1; side <= 1; side += 2)
        {
            Blocks.Box(scene, s, "Stripe", new Vector3(0.02f, stripeH, (rear - cabFront) * -0.96f), new Vector3(side * (w / 2f + 0.006f), stripeAt, (cabFront + rear) / 2f), look.Accent);
            if (kind == Kind.SchoolBus)
                Blocks.Box(scene, s, "Stripe", new Vector3(0.02f, 0.1f, (rear - cabFront) * -0.96f), new Vector3(side * (w / 2f + 0.006f), ArchTop(t) + 0.2f, (cabFront + rear) / 2f), look.Accent);
        }
    }

    /// <summary>The destination sign over the windscreen, lit amber, with <paramref name="words"/> on it.</summary>
    static void DestinationSign(Scene scene, Transform s, float w, float roofAt, float top, float glassFront, string words)
    {
        float signH = MathF.Min(0.34f, (top - roofAt) + 0.18f);
        var sign = Blocks.Box(scene, s, "Sign", new Vector3(w * 0.7f, signH, 0.05f), new Vector3(0f, roofAt + (top - roofAt) / 2f - 0.04f, glassFront + 0.03f), SignFace);
        sign.castShadows = false;
        var letters = scene.Create(SignText, sign.transform);
        letters.transform.localPosition = new Vector3(0f, roofAt + (top - roofAt) / 2f - 0.04f, glassFront + 0.07f);
        var text = letters.AddComponent<TextMesh>();
        text.text = words;
        text.characterSize = signH * 0.62f;
        text.color = SignLetters;
        letters.AddComponent<Parkline.Game.Effects.FacingText>().text = text.text;
    }

    /// <summary>
    /// The lower body: a bevelled section from the wheel arches up to the waist, skirts between and beyond the arches
    /// with the ends chamfered, and a dark liner behind each arch so it does not show through.
    /// </summary>
    static void LowerBody(Scene scene, Transform s, Livery look, float front, float rear, float waist, float bodyFront)
    {
        var t = look.Tuning;
        float w = t.Width, b = t.BodyBottom, arch = ArchTop(t), half = ArchHalf(t);
        Prism(scene, s, "Body", BodySection, new Vector3(w, waist - arch, bodyFront - rear), new Vector3(0f, arch, (bodyFront + rear) / 2f), look.Body);
        float fa = t.FrontAxleZ, ra = t.RearAxleZ;
        float skirtH = arch - b;
        SideProfile(scene, s, "Skirt", NoseSkirt, front - (fa + half), skirtH, w, new Vector3(0f, b, (front + fa + half) / 2f), look.Body);
        Blocks.Box(scene, s, "Skirt", new Vector3(w, skirtH, fa - half - (ra + half)), new Vector3(0f, b + skirtH / 2f, (fa - half + ra + half) / 2f), look.Body);
        SideProfile(scene, s, "Skirt", TailSkirt, ra - half - rear, skirtH, w, new Vector3(0f, b, (ra - half + rear) / 2f), look.Body);
        float linerWidth = t.Track - t.WheelWidth - 0.08f;
        for (int axle = 0; axle < 2; axle++)
        {
            float z = axle == 0 ? fa : ra;
            var liner = Blocks.Box(scene, s, "ArchLiner", new Vector3(linerWidth, skirtH + 0.05f, half * 2f), new Vector3(0f, b + skirtH / 2f, z), Liner);
            liner.castShadows = false;
            // A dark lip round the top of each arch.
            for (int side = -1; side <= 1; side += 2)
                Blocks.Box(scene, s, "ArchLip", new Vector3(0.04f, 0.07f, half * 2f + 0.06f), new Vector3(side * (w / 2f + 0.01f), arch + 0.02f, z), Rubber);
        }
    }

    static void WindowFrames(Scene scene, Transform s, Livery look, float low, float high, float front, float rear, List<(float Front, float Back)> doors)
    {
        float w = look.Tuning.Width;
        float h = high - low;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (w / 2f - 0.005f);
            Blocks.Box(scene, s, "WindowSill", new Vector3(0.05f, 0.06f, front - rear), new Vector3(x, low + 0.03f, (front + rear) / 2f), Rubber);
            Blocks.Box(scene, s, "WindowHeader", new Vector3(0.05f, 0.05f, front - rear), new Vector3(x, high - 0.025f, (front + rear) / 2f), Rubber);
        }
        // Pillars about every 1.4 m, none across a door (on the door side) and one at each end.
        int bays = Math.Max(2, (int)MathF.Round((front - rear) / 1.4f));
        float step = (front - rear) / bays;
        for (int i = 0; i <= bays; i++)
        {
            float z = rear + i * step;
            for (int side = -1; side <= 1; side += 2)
            {
                bool inDoor = false;
                if (side > 0)
                    foreach (var d in doors)
                        if (z <= d.Front + 0.12f && z >= d.Back - 0.12f) inDoor = true;
                if (inDoor) continue;
                Blocks.Box(scene, s, "Pillar", new Vector3(0.05f, h, 0.14f), new Vector3(side * (w / 2f - 0.002f), low + h / 2f, Math.Clamp(z, rear + 0.07f, front - 0.07f)), look.Body);
            }
        }
    }

    /// <summary>A door panel and the dark doorway behind it, on the kerb (right) side.</summary>
    static void Door(Scene scene, Transform s, string name, float width, float low, float high, float front, float back)
    {
        float len = front - back;
        var way = Blocks.Box(scene, s, name + "Way", new Vector3(0.03f, high - low, len), new Vector3(width / 2f + 0.012f, (low + high) / 2f, (front + back) / 2f), Doorway);
        way.castShadows = false;
        var panel = Blocks.Box(scene, s, name, new Vector3(0.05f, high - low, len), new Vector3(width / 2f + 0.035f, (low + high) / 2f, (front + back) / 2f), DoorPanel);
        // The glazed top half and the frame's rubber edge, riding on the panel.
        Blocks.Box(scene, panel.transform, "DoorGlass", new Vector3(0.02f, (high - low) * 0.5f, len * 0.8f), new Vector3(width / 2f + 0.062f, low + (high - low) * 0.68f, (front + back) / 2f), Color.Hex(0x33465A));
        Blocks.Box(scene, panel.transform, "DoorEdge", new Vector3(0.02f, high - low, 0.05f), new Vector3(width / 2f + 0.062f, (low + high) / 2f, (front + back) / 2f), Rubber);
    }

    // ---- the car ----------------------------------------------------------------------------------

    static void CarShell(Scene scene, Transform s, Livery look)
    {
        var t = look.Tuning;
        float w = t.Width, b = t.BodyBottom, front = Front(t), rear = Rear(t);
        float waist = b + t.Height * 0.62f, top = b + t.Height;
        float arch = ArchTop(t), half = ArchHalf(t);

        // The body from the arches up, shaped from the side; sills and the nose and tail below it.
        SideProfile(scene, s, "Body", CarBody, front - rear, waist - arch, w, new Vector3(0f, arch, (front + rear) / 2f), look.Body);
        float fa = t.FrontAxleZ, ra = t.RearAxleZ, skirtH = arch - b;
        SideProfile(scene, s, "Skirt", NoseSkirt, front - 0.04f - (fa + half), skirtH, w * 0.98f, new Vector3(0f, b, (front - 0.04f + fa + half) / 2f), look.Body);
        Blocks.Box(scene, s, "Skirt", new Vector3(w * 0.98f, skirtH, fa - half - (ra + half)), new Vector3(0f, b + skirtH / 2f, (fa - half + ra + half) / 2f), look.Body);
        SideProfile(scene, s, "Skirt", TailSkirt, ra - half - rear - 0.04f, skirtH, w * 0.98f, new Vector3(0f, b, (ra - half + rear + 0.04f) / 2f), look.Body);
        for (int axle = 0; axle < 2; axle++)
            Blocks.Box(scene, s, "ArchLiner", new Vector3(t.Track - t.WheelWidth - 0.06f, skirtH + 0.04f, half * 2f), new Vector3(0f, b + skirtH / 2f, axle == 0 ? fa : ra), Liner).castShadows = false;

        // The cabin: painted frame, glass set into its sides, a raked windscreen and rear window.
        float cabLen = t.Length * 0.5f, cabZ = (front + rear) / 2f - t.Length * 0.06f, cabH = top - waist;
        SideProfile(scene, s, "Windows", CarCabin, cabLen, cabH, w * 0.86f, new Vector3(0f, waist, cabZ), look.Body);
        for (int side = -1; side <= 1; side += 2)
        {
            var glass = SideProfile(scene, s, "SideGlass", CarSideGlass, cabLen, cabH, 0.02f, new Vector3(side * (w * 0.43f + 0.006f), waist, cabZ), look.Trim);
            glass.castShadows = false;
            // The door's pillar between the windows, and the door's shut line below.
            Blocks.Box(scene, s, "Pillar", new Vector3(0.03f, cabH * 0.86f, 0.09f), new Vector3(side * (w * 0.43f + 0.018f), waist + cabH * 0.45f, cabZ + cabLen * 0.06f), look.Body);
            Blocks.Box(scene, s, "DoorLine", new Vector3(0.012f, waist - b - 0.2f, 0.025f), new Vector3(side * (w / 2f + 0.003f), (waist + b) / 2f + 0.08f, cabZ + cabLen * 0.06f), Rubber);
            Blocks.Box(scene, s, "Handle", new Vector3(0.03f, 0.03f, 0.14f), new Vector3(side * (w / 2f + 0.01f), waist - 0.08f, cabZ - cabLen * 0.05f), Chrome);
        }
        float screenFront = cabZ + cabLen * 0.5f, screenBack = cabZ + cabLen * 0.2f;
        Slanted(scene, s, "Windscreen", w * 0.78f, waist + 0.03f, top - 0.02f, screenFront - 0.02f, screenBack, look.Trim);
        float rearLow = cabZ - cabLen * 0.5f, rearHigh = cabZ - cabLen * 0.32f;
        Slanted(scene, s, "RearWindow", w * 0.74f, waist + 0.04f, top - 0.03f, rearLow + 0.03f, rearHigh, look.Trim);
        Blocks.Box(scene, s, "Roof", new Vector3(w * 0.8f, 0.04f, (screenBack - rearHigh) * 0.96f), new Vector3(0f, top + 0.005f, (screenBack + rearHigh) / 2f), look.Body);

        // The car's door is the driver's (left) front one, hung at its front edge: it swings open when the driver gets out.
        var door = scene.Create(DoorName, s);
        door.transform.localPosition = new Vector3(-(w / 2f + 0.006f), (waist + b) / 2f + 0.05f, cabZ + cabLen * 0.06f + 0.95f);
        var panel = door.AddComponent<MeshRenderer>();
        panel.size = new Vector3(0.02f, waist - b - 0.25f, 0.9f);
        panel.offset = new Vector3(0f, 0f, -0.47f);
        panel.color = look.Accent;

        Bumpers(scene, s, w * 0.96f, b, front, rear, 0.2f);
        Lamps(scene, s, w * 0.92f, waist - 0.14f, front - 0.03f, waist - 0.12f, rear + 0.02f, waist + 0.02f, highBrake: true);
        Mirrors(scene, s, w * 0.86f, waist + 0.08f, screenFront - 0.12f, 0.16f);
        Exhaust(scene, s, t, rear);
    }

    // ---- pieces -----------------------------------------------------------------------------------

    static void Bumpers(Scene scene, Transform s, float w, float b, float front, float rear, float height)
    {
        Blocks.Box(scene, s, "BumperFront", new Vector3(w + 0.04f, height, 0.16f), new Vector3(0f, b + height / 2f, front + 0.06f), Bumper);
        Blocks.Box(scene, s, "BumperRear", new Vector3(w + 0.04f, height, 0.16f), new Vector3(0f, b + height / 2f, rear - 0.06f), Bumper);
    }

    /// <summary>Head lamps at the front corners; tail lamps and brake lamps at the rear (one high in the middle on the car).</summary>
    static void Lamps(Scene scene, Transform s, float w, float headY, float front, float tailY, float rear, float brakeY, bool highBrake)
    {
        float lampW = MathF.Min(0.36f, w * 0.16f);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (w / 2f - lampW * 0.75f);
            Lamp(scene, s, HeadLamp, new Vector3(lampW, 0.16f, 0.05f), new Vector3(x, headY, front + 0.02f), HeadLampOff);
            Lamp(scene, s, TailLamp, new Vector3(lampW * 0.8f, 0.16f, 0.05f), new Vector3(x, tailY, rear - 0.02f), TailLampOff);
            if (!highBrake) Lamp(scene, s, BrakeLamp, new Vector3(lampW * 0.8f, 0.16f, 0.05f), new Vector3(x, brakeY, rear - 0.02f), BrakeLampOff);
        }
        if (highBrake) Lamp(scene, s, BrakeLamp, new Vector3(w * 0.3f, 0.05f, 0.04f), new Vector3(0f, brakeY, rear - 0.02f), BrakeLampOff);
    }

    static void Lamp(Scene scene, Transform s, string name, Vector3 size, Vector3 at, Color off) =>
        Blocks.Box(scene, s, name, size, at, off).castShadows = false;

    /// <summary>Mirrors on arms at both front corners, <paramref name="reach"/> out from the side.</summary>
    static void Mirrors(Scene scene, Transform s, float w, float y, float z, float reach)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Blocks.Box(scene, s, "MirrorArm", new Vector3(reach, 0.04f, 0.04f), new Vector3(side * (w / 2f + reach / 2f), y + 0.12f, z), Rubber).castShadows = false;
            Blocks.Box(scene, s, "Mirror", new Vector3(0.07f, MathF.Max(0.12f, reach * 0.8f), MathF.Max(0.1f, reach * 0.45f)), new Vector3(side * (w / 2f + reach), y, z), Rubber).castShadows = false;
        }
    }

    static void Exhaust(Scene scene, Transform s, VehicleTuning t, float rear)
    {
        var pipe = scene.Create(ExhaustName, s);
        pipe.transform.localPosition = new Vector3(-t.Width / 2f + 0.35f, t.BodyBottom - 0.03f, rear + 0.02f);
        pipe.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var m = pipe.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Cylinder;
        m.size = new Vector3(0.09f, 0.22f, 0.09f);
        m.color = Chrome;
        m.castShadows = false;
    }

    /// <summary>A thin pane from (<paramref name="lowZ"/>, <paramref name="low"/>) up to (<paramref name="highZ"/>, <paramref name="high"/>).</summary>
    static void Slanted(Scene scene, Transform s, string name, float width, float low, float high, float lowZ, float highZ, Color colour)
    {
        var o = scene.Create(name, s);
        float dz = highZ - lowZ, dy = high - low;
        o.transform.localPosition = new Vector3(0f, (low + high) / 2f, (lowZ + highZ) / 2f);
        // Tip the pane back from upright by the slope's angle.
        o.transform.localEulerAngles = new Vector3(MathF.Atan2(dz, dy) * (180f / MathF.PI), 0f, 0f);
        var m = o.AddComponent<MeshRenderer>();
        m.size = new Vector3(width, MathF.Sqrt(dz * dz + dy * dy), 0.03f);
        m.color = colour;
        m.castShadows = false;
    }

    /// <summary>A prism of a cross-section, extruded along the vehicle's length, its bottom centre at <paramref name="bottom"/>.</summary>
    static MeshRenderer Prism(Scene scene, Transform s, string name, Vector2[] section, Vector3 size, Vector3 bottom, Color colour)
    {
        var m = Blocks.Box(scene, s, name, size, bottom, colour);
        m.shape = MeshShape.Prism;
        m.outline = section;
        return m;
    }

    /// <summary>A prism of a side profile (front at +x of the outline), <paramref name="length"/> long, its bottom centre at <paramref name="bottom"/>.</summary>
    static MeshRenderer SideProfile(Scene scene, Transform s, string name, Vector2[] profile, float length, float height, float width, Vector3 bottom, Color colour)
    {
        var o = scene.Create(name, s);
        o.transform.localPosition = bottom;
        // Turned a quarter to the left, the outline's x runs along the vehicle's forward axis.
        o.transform.localEulerAngles = new Vector3(0f, -90f, 0f);
        var m = o.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Prism;
        m.outline = profile;
        m.size = new Vector3(length, height, width);
        m.color = colour;
        return m;
    }

    static float Front(VehicleTuning t) => t.BodyCenterZ + t.Length / 2f;
    static float Rear(VehicleTuning t) => t.BodyCenterZ - t.Length / 2f;
    /// <summary>Top of the wheel arches: clear of the tyre at full bump.</summary>
    static float ArchTop(VehicleTuning t) => MathF.Min(t.BodyBottom + t.Height * 0.45f, 2f * t.WheelRadius + 0.1f);
    static float ArchHalf(VehicleTuning t) => t.WheelRadius + 0.14f;

    /// <summary>
    /// Wheel <paramref name="index"/>'s pivot at its mount, with the suspension half compressed; the tyre inside lies
    /// on its side, so the simulation can turn and spin the pivot. The hub carries three spokes across it, so the
    /// wheel's roll shows.
    /// </summary>
    public static Transform Wheel(Scene scene, Transform root, VehicleTuning t, int index)
    {
        var pivot = scene.Create("Wheel" + index, root);
        pivot.transform.localPosition = t.WheelMount(index) - new Vector3(0f, t.SuspensionTravel * 0.5f, 0f);
        var tyre = scene.Create("Tyre", pivot.transform);
        tyre.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var m = tyre.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Cylinder;
        m.size = new Vector3(t.WheelRadius * 2f, t.WheelWidth, t.WheelRadius * 2f);
        m.color = Tyre;
        var hub = scene.Create("Hub", tyre.transform);
        var h = hub.AddComponent<MeshRenderer>();
        h.shape = MeshShape.Cylinder;
        h.size = new Vector3(t.WheelRadius * 1.2f, t.WheelWidth * 1.04f, t.WheelRadius * 1.2f);
        h.color = HubCap;
        h.castShadows = false;
        for (int i = 0; i < 3; i++)
        {
            var spoke = scene.Create("Spoke", hub.transform);
            spoke.transform.localEulerAngles = new Vector3(0f, i * 60f, 0f);
            var sm = spoke.AddComponent<MeshRenderer>();
            sm.size = new Vector3(t.WheelRadius * 0.16f, t.WheelWidth * 1.1f, t.WheelRadius * 1.12f);
            sm.color = Spoke;
            sm.castShadows = false;
        }
        return pivot.transform;
    }

    /// <summary>The whole vehicle standing still under <paramref name="root"/>: body and four wheels, no physics.</summary>
    public static void Model(Scene scene, Transform root, Livery look, string destination = DepotSign)
    {
        Body(scene, root, look, destination);
        for (int i = 0; i < VehicleTuning.WheelCount; i++) Wheel(scene, root, look.Tuning, i);
    }

    /// <summary>How far the tyres reach below the vehicle's origin at rest, for standing a model on a floor.</summary>
    public static float GroundClearance(VehicleTuning t) => t.WheelMount(0).Y - t.SuspensionTravel * 0.5f - t.WheelRadius;
}

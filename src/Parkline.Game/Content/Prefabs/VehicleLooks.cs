using System.Numerics;
using Parkline.Platform;

namespace Parkline.Game.Content.Prefabs;

/// <summary>One vehicle's paint: the body and roof colour, and the window band's.</summary>
public readonly record struct Livery(VehicleTuning Tuning, Color Body, Color Trim);

/// <summary>
/// How each of the five vehicles looks, in garage order. The garage's showroom models, the level's vehicles and the
/// boats a harbour turns them into are all painted and shaped from here, so the vehicle driven is the one chosen.
/// </summary>
public static class VehicleLooks
{
    public static readonly Livery[] All =
    [
        new(VehicleTunings.CityBus, Color.Hex(0xE2B33A), Color.Hex(0x2B3A4F)),
        new(VehicleTunings.Coach, Color.Hex(0xE8ECF2), Color.Hex(0x1E3C6E)),
        new(VehicleTunings.Minibus, Color.Hex(0x4C8FD6), Color.Hex(0x22303F)),
        new(VehicleTunings.SchoolBus, Color.Hex(0xF2C21B), Color.Hex(0x1A1A1A)),
        new(VehicleTunings.Car, Color.Hex(0xC8443C), Color.Hex(0x202830)),
    ];

    static readonly Color Tyre = Color.Hex(0x1C1C1E);
    static readonly Color HubCap = Color.Hex(0xB8BEC6);
    static readonly Color DoorPanel = Color.Hex(0x1E2A38);

    /// <summary>Vehicle <paramref name="number"/>, 1 to 5.</summary>
    public static Livery Of(int number) => All[number - 1];

    /// <summary>The body, window band, roof and kerb-side front door under <paramref name="root"/>, sized by the tuning.</summary>
    public static void Body(Scene scene, Transform root, Livery look)
    {
        var t = look.Tuning;
        StreetKit.Box(scene, root, "Body", new Vector3(t.Width, t.Height * 0.62f, t.Length), new Vector3(0f, t.BodyBottom + t.Height * 0.31f, t.BodyCenterZ), look.Body);
        StreetKit.Box(scene, root, "Windows", new Vector3(t.Width * 0.98f, t.Height * 0.3f, t.Length * 0.96f), new Vector3(0f, t.BodyBottom + t.Height * 0.77f, t.BodyCenterZ), look.Trim);
        StreetKit.Box(scene, root, "Roof", new Vector3(t.Width, t.Height * 0.08f, t.Length), new Vector3(0f, t.BodyBottom + t.Height * 0.96f, t.BodyCenterZ), look.Body);
        // The front door on the kerb side, where passengers board at a stop.
        float doorLength = MathF.Min(1.1f, t.Length * 0.22f);
        StreetKit.Box(scene, root, "Door", new Vector3(0.06f, t.Height * 0.85f, doorLength),
            new Vector3(t.Width / 2f + 0.02f, t.BodyBottom + t.Height * 0.45f, t.BodyCenterZ + t.Length / 2f - 0.35f - doorLength / 2f), DoorPanel);
    }

    /// <summary>
    /// Wheel <paramref name="index"/>'s pivot at its mount, with the suspension half compressed; the tyre inside lies
    /// on its side, so the simulation can turn and spin the pivot.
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
        h.size = new Vector3(t.WheelRadius, t.WheelWidth * 1.05f, t.WheelRadius);
        h.color = HubCap;
        return pivot.transform;
    }

    /// <summary>The whole vehicle standing still under <paramref name="root"/>: body and four wheels, no physics.</summary>
    public static void Model(Scene scene, Transform root, Livery look)
    {
        Body(scene, root, look);
        for (int i = 0; i < VehicleTuning.WheelCount; i++) Wheel(scene, root, look.Tuning, i);
    }

    /// <summary>How far the tyres reach below the vehicle's origin at rest, for standing a model on a floor.</summary>
    public static float GroundClearance(VehicleTuning t) => t.WheelMount(0).Y - t.SuspensionTravel * 0.5f - t.WheelRadius;
}

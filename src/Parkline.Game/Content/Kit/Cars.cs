using System.Numerics;
using Parkline.Game.Effects;
using Parkline.Game.Play;
using static Parkline.Game.Content.Kit.Blocks;

namespace Parkline.Game.Content.Kit;

/// <summary>A small car model: its root and the four wheels a wheel spinner turns.</summary>
public sealed record CarModel(SceneObject Root, SceneObject FrontLeft, SceneObject FrontRight, SceneObject RearLeft, SceneObject RearRight);

/// <summary>The cars that stand and drive in the streets (the four-door car, the police car with its light bar) and the boats' looks.</summary>
public static class Cars
{
    /// <summary>A four-door car about 4.2 m long, facing +z; no collider or body of its own.</summary>
    public static CarModel Car(Scene scene, string name, Transform? parent, Color body, Color? roof = null)
    {
        var root = scene.Create(name, parent);
        Box(scene, root.transform, "Body", new Vector3(1.8f, 0.62f, 4.2f), new Vector3(0f, 0.62f, 0f), body);
        Box(scene, root.transform, "Cabin", new Vector3(1.62f, 0.5f, 2.2f), new Vector3(0f, 1.18f, -0.2f), Color.Hex(0x25313F));
        Box(scene, root.transform, "Roof", new Vector3(1.64f, 0.08f, 2.0f), new Vector3(0f, 1.46f, -0.2f), roof ?? body);
        Box(scene, root.transform, "HeadLights", new Vector3(1.5f, 0.14f, 0.04f), new Vector3(0f, 0.74f, 2.1f), Color.Hex(0xFFF4CC), emissive: true);
        Box(scene, root.transform, "TailLights", new Vector3(1.5f, 0.12f, 0.04f), new Vector3(0f, 0.74f, -2.1f), Color.Hex(0xD8262B), emissive: true);
        var fl = Wheel(scene, root.transform, "WheelFL", new Vector3(-0.86f, 0.34f, 1.35f));
        var fr = Wheel(scene, root.transform, "WheelFR", new Vector3(0.86f, 0.34f, 1.35f));
        var rl = Wheel(scene, root.transform, "WheelRL", new Vector3(-0.86f, 0.34f, -1.35f));
        var rr = Wheel(scene, root.transform, "WheelRR", new Vector3(0.86f, 0.34f, -1.35f));
        return new CarModel(root, fl, fr, rl, rr);
    }

    /// <summary>Wheel pivot turning about its own x axis; the tyre inside lies on its side.</summary>
    static SceneObject Wheel(Scene scene, Transform parent, string name, Vector3 at)
    {
        var pivot = scene.Create(name, parent);
        pivot.transform.localPosition = at;
        var tyre = scene.Create("Tyre", pivot.transform);
        tyre.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var t = tyre.AddComponent<MeshRenderer>();
        t.shape = MeshShape.Cylinder;
        t.size = new Vector3(0.68f, 0.24f, 0.68f);
        t.color = Color.Hex(0x1C1C1E);
        // An off-centre hub cap shows the wheel turning.
        var cap = scene.Create("Spoke", tyre.transform);
        cap.transform.localPosition = new Vector3(0f, 0f, 0f);
        var c = cap.AddComponent<MeshRenderer>();
        c.size = new Vector3(0.5f, 0.26f, 0.1f);
        c.color = Color.Hex(0xB8BEC6);
        return pivot;
    }

    /// <summary>
    /// A parked police car with its flashing blue and red light bar. It is solid, and logs what runs into it.
    /// </summary>
    public static SceneObject PoliceCar(Scene scene, string name, Vector3 at, float heading)
    {
        var car = Car(scene, name, null, Color.Hex(0xF4F6FA), Color.Hex(0x16213A));
        var root = car.Root;
        root.transform.position = at;
        root.transform.eulerAngles = new Vector3(0f, heading, 0f);
        Box(scene, root.transform, "DoorStripe", new Vector3(1.84f, 0.18f, 3.0f), new Vector3(0f, 0.66f, 0f), Color.Hex(0x1E3C8C));
        var label = scene.Create("PoliceLabel", root.transform);
        label.transform.localPosition = new Vector3(0.95f, 0.66f, 0f);
        label.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.text = "POLICE";
        text.characterSize = 0.3f;
        text.color = Color.White;

        var bar = scene.Create("LightBar", root.transform);
        bar.transform.localPosition = new Vector3(0f, 1.56f, -0.2f);
        Box(scene, bar.transform, "BarBase", new Vector3(1.3f, 0.1f, 0.3f), Vector3.Zero, Color.Hex(0x222222));
        var blue = Lamp(scene, bar.transform, "BlueLight", new Vector3(-0.36f, 0.12f, 0f), Color.Hex(0x2F6BFF));
        var red = Lamp(scene, bar.transform, "RedLight", new Vector3(0.36f, 0.12f, 0f), Color.Hex(0xFF2A2A));
        var flasher = bar.AddComponent<LensFlayerHandlerScript>();
        flasher.car1BL = blue;
        flasher.car1RL = red;

        var solid = root.AddComponent<BoxCollider>();
        solid.size = new Vector3(1.8f, 1.5f, 4.2f);
        solid.center = new Vector3(0f, 0.75f, 0f);
        root.AddComponent<CollisionDetection>();
        return root;
    }

    /// <summary>A lamp of the light bar: a dark lens always there, and a glare shown while the flare is on.</summary>
    static LensFlare Lamp(Scene scene, Transform parent, string name, Vector3 at, Color colour)
    {
        var lamp = scene.Create(name, parent);
        lamp.transform.localPosition = at;
        Box(scene, lamp.transform, "Lens", new Vector3(0.5f, 0.16f, 0.28f), Vector3.Zero, new Color((byte)(colour.R * 0.45f), (byte)(colour.G * 0.45f), (byte)(colour.B * 0.45f)));
        var glare = scene.Create("Glare", lamp.transform);
        var g = glare.AddComponent<MeshRenderer>();
        g.shape = MeshShape.Sphere;
        g.size = new Vector3(0.8f, 0.5f, 0.8f);
        g.color = colour;
        g.emissive = true;
        g.castShadows = false;
        var flare = lamp.AddComponent<LensFlare>();
        flare.enabled = false;
        return flare;
    }

    /// <summary>A parked car on <paramref name="o"/>, facing its local +z, solid; its roof of <paramref name="roof"/> when set.</summary>
    public static void Parked(Scene scene, SceneObject o, uint body, uint roof)
    {
        Car(scene, "Car", o.transform, Color.Hex(body), roof == 0 ? null : Color.Hex(roof)).Root.transform.localPosition = Vector3.Zero;
        Solid(o, new Vector3(1.8f, 1.5f, 4.2f), 0.75f);
    }

    /// <summary>
    /// A boat's look on <paramref name="boat"/>: the hull of <paramref name="hull"/> on the object, a darker bow at the
    /// front so the heading reads from the camera, and the cabin of <paramref name="cabinColour"/>, which it returns.
    /// </summary>
    public static SceneObject Boat(Scene scene, SceneObject boat, Color hull, Color cabinColour)
    {
        var h = boat.AddComponent<MeshRenderer>();
        h.size = new Vector3(3f, 1.6f, 6f);
        h.offset = new Vector3(0f, -0.6f, 0f);
        h.color = hull;
        var bow = scene.Create("Bow", boat.transform);
        var b = bow.AddComponent<MeshRenderer>();
        b.size = new Vector3(2.2f, 0.25f, 1.2f);
        b.offset = new Vector3(0f, 0.3f, 2.3f);
        b.color = Color.Hex(0x1B2233);
        var cabin = scene.Create("Cabin", boat.transform);
        var c = cabin.AddComponent<MeshRenderer>();
        c.size = new Vector3(2f, 1.2f, 2.4f);
        c.offset = new Vector3(0f, 0.8f, -0.5f);
        c.color = cabinColour;
        return cabin;
    }
}

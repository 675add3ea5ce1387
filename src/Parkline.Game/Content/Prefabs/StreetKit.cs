/*
 * Assembles street scenery from boxes, cylinders, cones and text placed under named scene objects.
 * Box is the shared brick: it makes one coloured mesh and no collider, so solidity is added
 * separately, by Road, PoliceCar and Building. PoliceCar starts from the plain Car and adds
 * livery, a light bar, a collider and collision logging. Flat pieces are stacked by small height
 * steps, road, then dashes, then markings, so that none shares a surface with the one below; a
 * change to one height has to respect the others.
 */
using System.Numerics;
using Parkline.Game.Effects;
using Parkline.Game.Play;

namespace Parkline.Game.Content.Prefabs;

/// <summary>A small car model: its root and the four wheels a wheel spinner turns.</summary>
public sealed record CarModel(SceneObject Root, SceneObject FrontLeft, SceneObject FrontRight, SceneObject RearLeft, SceneObject RearRight);

/// <summary>Street pieces the mission levels are laid out with: roads, bay markings, cars, the police car, kerb props.</summary>
public static class StreetKit
{
    public static readonly Color Asphalt = Color.Hex(0x3C3F46);
    public static readonly Color LaneWhite = Color.Hex(0xEDE7C7);
    public static readonly Color BayYellow = Color.Hex(0xF2C230);

    /// <summary>A straight road on the ground, drivable, with a dashed centre line along its length.</summary>
    public static SceneObject Road(Scene scene, string name, float x, float z, float width, float length, bool alongX)
    {
        var road = scene.Create(name);
        road.transform.position = new Vector3(x, 0f, z);
        // The sizes are swapped instead of turning the object, so the road's local axes stay those
        // of the world and the dashes need the same switch.
        var size = alongX ? new Vector3(length, 0.05f, width) : new Vector3(width, 0.05f, length);
        var m = road.AddComponent<MeshRenderer>();
        m.size = size;
        // Half the thickness, which puts the underside on the ground and the surface at 0.05.
        m.offset = new Vector3(0f, 0.025f, 0f);
        m.color = Asphalt;
        m.castShadows = false;
        var c = road.AddComponent<BoxCollider>();
        c.size = size;
        c.center = new Vector3(0f, 0.025f, 0f);
        // One dash per full 10 units, the rest cut off. A length of 45 gives 4 dashes, centred at
        // -17.5, -7.5, 2.5 and 12.5, with the last 5 units bare; a road shorter than 10 gets none.
        int dashes = (int)(length / 10f);
        for (int i = 0; i < dashes; i++)
        {
            float along = -length / 2f + 5f + i * 10f;
            var dash = scene.Create("LaneMark", road.transform);
            // Centred at 0.06 and 0.02 thick, the dash rests exactly on the road surface at 0.05.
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
        // With the marking placed at height 0, the fill spans 0.06 to 0.08, so its top lies above
        // the dashes, which end at 0.07.
        fill.offset = new Vector3(0f, 0.07f, 0f);
        // A low alpha keeps the road visible through the fill; the border lines use the colour as
        // given.
        fill.color = colour.WithAlpha(60);
        fill.castShadows = false;
        // Each line is centred on its edge, so half its 0.25 width lies outside: a bay 3 wide
        // measures 3.25 across its outer edges.
        Line(scene, o.transform, new Vector3(-width / 2f, 0f, 0f), new Vector3(0.25f, 0.03f, length), colour);
        Line(scene, o.transform, new Vector3(width / 2f, 0f, 0f), new Vector3(0.25f, 0.03f, length), colour);
        Line(scene, o.transform, new Vector3(0f, 0f, -length / 2f), new Vector3(width, 0.03f, 0.25f), colour);
        Line(scene, o.transform, new Vector3(0f, 0f, length / 2f), new Vector3(width, 0.03f, 0.25f), colour);
        return o;
    }

    /// <summary>
    /// Adds one border line. Callers pass height 0 and the lift of 0.08 is added here, which brings
    /// the line's top to 0.095, above the fill.
    /// </summary>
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

    /// <summary>A four-door car about 4.2 m long, facing +z; no collider or body of its own.</summary>
    public static CarModel Car(Scene scene, string name, Transform? parent, Color body, Color? roof = null)
    {
        // The root sits at ground level in the middle of the car. Upwards from it the body spans
        // 0.31 to 0.93, the cabin 0.93 to 1.43 and the roof 1.42 to 1.50, so a change to one
        // part's height must be carried to those above.
        var root = scene.Create(name, parent);
        Box(scene, root.transform, "Body", new Vector3(1.8f, 0.62f, 4.2f), new Vector3(0f, 0.62f, 0f), body);
        Box(scene, root.transform, "Cabin", new Vector3(1.62f, 0.5f, 2.2f), new Vector3(0f, 1.18f, -0.2f), Color.Hex(0x25313F));
        Box(scene, root.transform, "Roof", new Vector3(1.64f, 0.08f, 2.0f), new Vector3(0f, 1.46f, -0.2f), roof ?? body);
        // Centred on the body's front face at 4.2 / 2 = 2.1, so half of the thin strip stands out
        // and can be seen; the tail lights mirror this.
        Box(scene, root.transform, "HeadLights", new Vector3(1.5f, 0.14f, 0.04f), new Vector3(0f, 0.74f, 2.1f), Color.Hex(0xFFF4CC), emissive: true);
        Box(scene, root.transform, "TailLights", new Vector3(1.5f, 0.12f, 0.04f), new Vector3(0f, 0.74f, -2.1f), Color.Hex(0xD8262B), emissive: true);
        // The height of 0.34 is the radius of the 0.68 tyre, so the wheels just touch the ground.
        var fl = Wheel(scene, root.transform, "WheelFL", new Vector3(-0.86f, 0.34f, 1.35f));
        var fr = Wheel(scene, root.transform, "WheelFR", new Vector3(0.86f, 0.34f, 1.35f));
        var rl = Wheel(scene, root.transform, "WheelRL", new Vector3(-0.86f, 0.34f, -1.35f));
        var rr = Wheel(scene, root.transform, "WheelRR", new Vector3(0.86f, 0.34f, -1.35f));
        return new CarModel(root, fl, fr, rl, rr);
    }

    /// <summary>Wheel pivot turning about its own x axis; the tyre inside lies on its side.</summary>
    static SceneObject Wheel(Scene scene, Transform parent, string name, Vector3 at)
    {
        // The pivot is kept apart from the tyre so that a spinner can turn it about x without
        // disturbing the tilt that lays the tyre on its side.
        var pivot = scene.Create(name, parent);
        pivot.transform.localPosition = at;
        var tyre = scene.Create("Tyre", pivot.transform);
        tyre.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var t = tyre.AddComponent<MeshRenderer>();
        t.shape = MeshShape.Cylinder;
        // Diameter, width, diameter: the cylinder stands along its own y, which the 90 degree tilt
        // turns onto the axle.
        t.size = new Vector3(0.68f, 0.24f, 0.68f);
        t.color = Color.Hex(0x1C1C1E);
        // An off-centre hub cap shows the wheel turning.
        var cap = scene.Create("Spoke", tyre.transform);
        cap.transform.localPosition = new Vector3(0f, 0f, 0f);
        var c = cap.AddComponent<MeshRenderer>();
        // A flat bar and not a disc, so its turning can be seen. At 0.26 it is slightly wider than
        // the 0.24 tyre and shows 0.01 on both sides.
        c.size = new Vector3(0.5f, 0.26f, 0.1f);
        c.color = Color.Hex(0xB8BEC6);
        return pivot;
    }

    /// <summary>
    /// A parked police car with its flashing blue and red light bar. It is solid, and logs what runs into it.
    /// </summary>
    public static SceneObject PoliceCar(Scene scene, string name, Vector3 at, float heading)
    {
        // Created without a parent, so the position and heading set below are those of the world.
        // The second colour gives the roof its own shade.
        var car = Car(scene, name, null, Color.Hex(0xF4F6FA), Color.Hex(0x16213A));
        var root = car.Root;
        root.transform.position = at;
        root.transform.eulerAngles = new Vector3(0f, heading, 0f);
        // Slightly wider than the 1.8 body, so the stripe stands out 0.02 on either side and is
        // not hidden in it.
        Box(scene, root.transform, "DoorStripe", new Vector3(1.84f, 0.18f, 3.0f), new Vector3(0f, 0.66f, 0f), Color.Hex(0x1E3C8C));
        var label = scene.Create("PoliceLabel", root.transform);
        // Outside the stripe's face at 0.92, on the +x side only, and turned a quarter so the text
        // lies along the car.
        label.transform.localPosition = new Vector3(0.95f, 0.66f, 0f);
        label.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.text = "POLICE";
        text.characterSize = 0.3f;
        text.color = Color.White;

        var bar = scene.Create("LightBar", root.transform);
        // The base is 0.1 thick and so starts at 1.51, just above the roof's top at 1.50.
        bar.transform.localPosition = new Vector3(0f, 1.56f, -0.2f);
        Box(scene, bar.transform, "BarBase", new Vector3(1.3f, 0.1f, 0.3f), Vector3.Zero, Color.Hex(0x222222));
        var blue = Lamp(scene, bar.transform, "BlueLight", new Vector3(-0.36f, 0.12f, 0f), Color.Hex(0x2F6BFF));
        var red = Lamp(scene, bar.transform, "RedLight", new Vector3(0.36f, 0.12f, 0f), Color.Hex(0xFF2A2A));
        var flasher = bar.AddComponent<LensFlayerHandlerScript>();
        // The flasher works on the two flares through these fields, and Lamp returns them switched
        // off, so the lamps start dark.
        flasher.car1BL = blue;
        flasher.car1RL = red;

        var solid = root.AddComponent<BoxCollider>();
        // Covers the car from the ground to the top of the roof; the light bar above it is not
        // solid.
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
        // The lens takes 45 percent of each colour channel, with fractions cut off: 255 becomes
        // 114 and 47 becomes 21.
        Box(scene, lamp.transform, "Lens", new Vector3(0.5f, 0.16f, 0.28f), Vector3.Zero, new Color((byte)(colour.R * 0.45f), (byte)(colour.G * 0.45f), (byte)(colour.B * 0.45f)));
        var glare = scene.Create("Glare", lamp.transform);
        var g = glare.AddComponent<MeshRenderer>();
        g.shape = MeshShape.Sphere;
        // Large enough to enclose the whole lens, so a lit glare hides the dark one.
        g.size = new Vector3(0.8f, 0.5f, 0.8f);
        g.color = colour;
        g.emissive = true;
        g.castShadows = false;
        var flare = lamp.AddComponent<LensFlare>();
        // Starts off; the caller keeps the returned flare to switch it.
        flare.enabled = false;
        return flare;
    }

    /// <summary>A small building: a box with a flat roof slab and an optional sign on its front (+z).</summary>
    public static SceneObject Building(Scene scene, string name, Vector3 at, float heading, Vector3 size, Color wall, Color roof, string? sign = null)
    {
        var o = scene.Create(name);
        // The position is the middle of the base at ground level, so the walls and collider are
        // raised by half the height.
        o.transform.position = at;
        o.transform.eulerAngles = new Vector3(0f, heading, 0f);
        Box(scene, o.transform, "Walls", size, new Vector3(0f, size.Y / 2f, 0f), wall);
        // Overhangs the walls by 0.2 on all sides. For walls 4 high the slab spans 3.995 to 4.245,
        // sunk a hair into them so that no gap shows.
        Box(scene, o.transform, "RoofSlab", new Vector3(size.X + 0.4f, 0.25f, size.Z + 0.4f), new Vector3(0f, size.Y + 0.12f, 0f), roof);
        var c = o.AddComponent<BoxCollider>();
        // Matches the walls only; the roof's overhang is not solid.
        c.size = size;
        c.center = new Vector3(0f, size.Y / 2f, 0f);
        if (sign is not null)
        {
            var s = scene.Create("Sign", o.transform);
            // Half a unit below the wall's top and 0.05 in front of its face, so the wall does not
            // swallow the text. Being local, it turns with the heading.
            s.transform.localPosition = new Vector3(0f, size.Y - 0.5f, size.Z / 2f + 0.05f);
            var t = s.AddComponent<TextMesh>();
            t.text = sign;
            t.characterSize = 0.5f;
            t.color = Color.White;
        }
        return o;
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
        // Lays the cylinder along x, the axis the blades turn about.
        hub.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var h = hub.AddComponent<MeshRenderer>();
        h.shape = MeshShape.Cylinder;
        h.size = new Vector3(0.4f, 0.3f, 0.4f);
        h.color = Color.Hex(0x1B2233);
        // Both blades are thin along x and share the hub's centre, so they form a cross in the
        // plane at right angles to the axis.
        Box(scene, fan.transform, "BladeUp", new Vector3(0.08f, 1.8f, 0.3f), Vector3.Zero, Color.Hex(0xE8ECF2));
        Box(scene, fan.transform, "BladeAcross", new Vector3(0.08f, 0.3f, 1.8f), Vector3.Zero, Color.Hex(0xE8ECF2));
        // The script goes on the fan's root, above the hub and blades, and is returned so the
        // caller can set it up.
        return fan.AddComponent<FanScript>();
    }

    /// <summary>A striped traffic cone.</summary>
    public static void TrafficCone(Scene scene, Vector3 at)
    {
        var o = scene.Create("TrafficCone");
        o.transform.position = at;
        var m = o.AddComponent<MeshRenderer>();
        m.shape = MeshShape.Cone;
        m.size = new Vector3(0.4f, 0.7f, 0.4f);
        // Half the height, so the given point is the foot of the cone. It gets no collider here.
        m.offset = new Vector3(0f, 0.35f, 0f);
        m.color = Color.Hex(0xFF6A1A);
    }

    /// <summary>
    /// The offset moves the mesh and not the object, whose origin stays at its parent's, so a later
    /// turn of the object swings the box about that point.
    /// </summary>
    public static MeshRenderer Box(Scene scene, Transform parent, string name, Vector3 size, Vector3 offset, Color colour, bool emissive = false)
    {
        var o = scene.Create(name, parent);
        var m = o.AddComponent<MeshRenderer>();
        m.size = size;
        m.offset = offset;
        m.color = colour;
        m.emissive = emissive;
        return m;
    }
}

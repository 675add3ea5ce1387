using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Vehicle;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>The five boats of a harbour, the manager that floats the chosen one and the controls that drive it.</summary>
public sealed class BoatParts
{
    /// <summary>The boats' parent; in a boat level it is "Cars", so bays snap and lock the boats like vehicles.</summary>
    public required SceneObject Root { get; init; }
    public required SceneObject[] Boats { get; init; }
    public required BoatManager Manager { get; init; }
    public required BoatControls Controls { get; init; }
}

/// <summary>Boats and their on-screen controls, for harbours and boat levels.</summary>
public static class BoatKit
{
    /// <summary>
    /// Five boats, one per garage vehicle, under a new object <paramref name="rootName"/> at <paramref name="start"/>,
    /// all switched off; the manager on the root switches on the chosen one as the scene is created. Each boat's hull
    /// answers to "Player" (bays, hazards, finishes) and its cabin to "sitcar" (markers, zones), as a vehicle's do.
    /// </summary>
    public static BoatParts Fleet(Scene scene, string rootName, Vector3 start, float heading = 0f)
    {
        var root = scene.Create(rootName);
        var boats = new SceneObject[VehicleLooks.All.Length];
        for (int i = 0; i < boats.Length; i++)
        {
            var boat = scene.Create("Boat" + (i + 1), root.transform);
            boat.tag = "Player";
            boat.transform.position = start;
            boat.transform.eulerAngles = new Vector3(0f, heading, 0f);
            var hull = boat.AddComponent<BoxCollider>();
            hull.size = new Vector3(3f, 3f, 6f);
            // Each boat wears its garage vehicle's paint: the hull the body colour, the cabin the window band's.
            var cabin = Cars.Boat(scene, boat, VehicleLooks.All[i].Body, VehicleLooks.All[i].Trim);
            cabin.tag = "sitcar";
            var c = cabin.GetComponent<MeshRenderer>()!;
            var cabinBox = cabin.AddComponent<BoxCollider>();
            cabinBox.size = c.size;
            cabinBox.center = c.offset;
            boat.AddComponent<RigidBody>();
            boat.AddComponent<BoatController>().engineSound = "engine";
            boat.AddComponent<BoatControllerInput>();
            boat.SetActive(false);
            boats[i] = boat;
        }
        var manager = root.AddComponent<BoatManager>();
        manager.Boats = boats;
        var controls = root.AddComponent<BoatControls>();
        controls.manager = manager;
        return new BoatParts { Root = root, Boats = boats, Manager = manager, Controls = controls };
    }

    /// <summary>A boat control on the HUD: pressed, it calls <paramref name="press"/> of the controls; let go, <paramref name="release"/>.</summary>
    public static SceneObject ControlButton(Scene scene, Transform parent, string name, string caption, Vector2 anchor, Vector2 at, Vector2 size,
        BoatControls controls, string press, string? release, string what, params string[] keys) =>
        ControlButton(scene, parent, name, caption, 20f, anchor, at, size, controls, press, release, what, keys);

    /// <summary>A boat control with its caption in <paramref name="fontSize"/>.</summary>
    public static SceneObject ControlButton(Scene scene, Transform parent, string name, string caption, float fontSize, Vector2 anchor, Vector2 at, Vector2 size,
        BoatControls controls, string press, string? release, string what, params string[] keys)
    {
        var o = Button(scene, name, parent, caption, null, null, new Color(46, 111, 168, 170), fontSize).Place(anchor, at, size).Keys(what, keys);
        var b = o.GetComponent<Button>()!;
        b.onPress.AddListener(controls, press);
        if (release is not null) b.onRelease.AddListener(controls, release);
        return o;
    }

    /// <summary>A boat control pressed by a rebindable driving control and the boat's own <paramref name="extra"/> key.</summary>
    public static SceneObject ControlledButton(Scene scene, Transform parent, string name, string caption, float fontSize, Vector2 anchor, Vector2 at, Vector2 size,
        BoatControls controls, string press, string? release, string control, params string[] extra)
    {
        var o = Button(scene, name, parent, caption, null, null, new Color(46, 111, 168, 170), fontSize).Place(anchor, at, size).Control(control, extra);
        var b = o.GetComponent<Button>()!;
        b.onPress.AddListener(controls, press);
        if (release is not null) b.onRelease.AddListener(controls, release);
        return o;
    }
}

using System.Numerics;
using Parkline.Game.Vehicle;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>
/// The parking aids on a level's HUD, side by side on the right edge between the buttons along the top and the
/// speedometer's place above the pedals: the parking sensors' bars round a small vehicle, and the reversing camera's
/// picture beside them. Both are hidden until they have something to show.
/// </summary>
public static class ParkingAidsHud
{
    public const string AidsName = "ParkingAids";
    public const string InsetName = "ReversingCameraInset";
    public const string ViewName = "ReversingCameraView";
    public const string SensorsName = "ParkingSensorsPanel";
    public const string BeepName = "ParkingBeep";
    public const string MirrorLeftName = "SideMirrorLeft", MirrorRightName = "SideMirrorRight";

    // Canvas units from the top right: both panels share one row.
    public const float Top = 212f, Height = 136f, InsetWidth = 242f, SensorsWidth = 100f, Gap = 8f, Edge = 16f;

    static readonly Color Plate = new(10, 14, 24, 190);
    static readonly Color Body = new(220, 226, 236, 235);
    // A mirror's housing shows as a light rim round its picture, as the HUD's plates do, so it reads at night.
    static readonly Color Housing = HudLook.Rim;

    public static (ReversingCamera Camera, ParkingSensors Sensors, SideMirrors Mirrors) Build(Scene scene, Transform hud, MainCameraController camera)
    {
        var aids = scene.Create(AidsName, hud);
        aids.AddComponent<UiRect>().Stretch();

        var eye = scene.Create(ViewName);
        var lens = eye.AddComponent<Camera>();
        lens.fieldOfView = 75f;
        lens.nearClipPlane = 0.05f;
        lens.farClipPlane = 250f;

        var inset = Panel(scene, InsetName, aids.transform, Plate, ImageShape.Rectangle).Place(TopRight, V(-Edge, Top), V(InsetWidth, Height));
        inset.GetComponent<Image>()!.raycastTarget = false;
        var picture = inset.AddComponent<InsetView>();
        picture.camera = lens;
        Label(scene, "ReversingCameraCaption", inset.transform, "REAR", 14f, TextAnchor.UpperLeft, Accent).Place(TopLeft, V(8, 6), V(80, 20));
        var reversing = aids.AddComponent<ReversingCamera>();
        reversing.cameraController = camera;
        reversing.screen = inset;
        reversing.view = lens;

        var panel = Panel(scene, SensorsName, aids.transform, Plate).Place(TopRight, V(-Edge - InsetWidth - Gap, Top), V(SensorsWidth, Height));
        panel.GetComponent<Image>()!.raycastTarget = false;
        var sensors = aids.AddComponent<ParkingSensors>();
        sensors.cameraController = camera;
        sensors.panel = panel;
        Bars(scene, panel.transform, sensors);
        sensors.beep = SceneBasics.Sound(scene, BeepName, "parking-beep", volume: 0.7f);

        var mirrors = aids.AddComponent<SideMirrors>();
        mirrors.cameraController = camera;
        (mirrors.left, mirrors.leftView) = Mirror(scene, aids.transform, MirrorLeftName);
        (mirrors.right, mirrors.rightView) = Mirror(scene, aids.transform, MirrorRightName);
        return (reversing, sensors, mirrors);
    }

    /// <summary>
    /// One side mirror: a rounded housing showing its camera's view, swapped left to right as a mirror is. The
    /// picture is small, so its camera sees no farther than the road close behind, and it is drawn every other frame.
    /// </summary>
    static (SceneObject Inset, Camera View) Mirror(Scene scene, Transform aids, string name)
    {
        var eye = scene.Create(name + "View");
        var lens = eye.AddComponent<Camera>();
        lens.fieldOfView = 30f;
        lens.nearClipPlane = 0.1f;
        lens.farClipPlane = 140f;
        var inset = Panel(scene, name, aids, Housing).Place(TopCenter, V(0, 0), V(130, 50));
        inset.GetComponent<Image>()!.raycastTarget = false;
        var picture = inset.AddComponent<InsetView>();
        picture.camera = lens;
        picture.frame = 4f;
        // Each mirror draws every other frame, the two on alternate frames: one small view a frame in all.
        picture.interval = 2;
        picture.phase = name == MirrorLeftName ? 0 : 1;
        return (inset, lens);
    }

    /// <summary>The vehicle seen from above, nose up, and three bars per sensor stepping outwards from it.</summary>
    static void Bars(Scene scene, Transform panel, ParkingSensors sensors)
    {
        const float carW = 28f, carL = 52f, gap = 4f, step = 8f, thick = 5f;
        var car = Panel(scene, "ParkingSensorsVehicle", panel, Body, ImageShape.Rectangle).Place(Center, V(0, 0), V(carW, carL));
        car.GetComponent<Image>()!.raycastTarget = false;
        for (int s = 0; s < ParkingSensors.SensorCount; s++)
        {
            var sensor = (ParkingSensors.Sensor)s;
            for (int k = 0; k < 3; k++)
            {
                float out_ = gap + k * step + thick / 2f;
                var (at, size) = sensor switch
                {
                    ParkingSensors.Sensor.Front => (V(0, -(carL / 2f + out_)), V(10, thick)),
                    ParkingSensors.Sensor.Rear => (V(0, carL / 2f + out_), V(10, thick)),
                    ParkingSensors.Sensor.FrontLeft => (V(-(12f + k * 2f), -(carL / 2f + out_)), V(12 + k * 2f, thick)),
                    ParkingSensors.Sensor.FrontRight => (V(12f + k * 2f, -(carL / 2f + out_)), V(12 + k * 2f, thick)),
                    ParkingSensors.Sensor.RearLeft => (V(-(12f + k * 2f), carL / 2f + out_), V(12 + k * 2f, thick)),
                    ParkingSensors.Sensor.RearRight => (V(12f + k * 2f, carL / 2f + out_), V(12 + k * 2f, thick)),
                    ParkingSensors.Sensor.Left => (V(-(carW / 2f + out_), 0), V(thick, 30 + k * 6f)),
                    _ => (V(carW / 2f + out_, 0), V(thick, 30 + k * 6f)),
                };
                var bar = Panel(scene, $"ParkingSensorBar.{sensor}.{k + 1}", panel, new Color(255, 255, 255, 40), ImageShape.Rectangle).Place(Center, at, size);
                var image = bar.GetComponent<Image>()!;
                image.raycastTarget = false;
                sensors.bars[s * 3 + k] = image;
            }
        }
    }
}

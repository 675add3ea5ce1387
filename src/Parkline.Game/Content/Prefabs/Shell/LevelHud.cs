using System.Numerics;
using Parkline.Game.Play;
using Parkline.Game.State;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs.Shell;

/// <summary>The HUD of a level: guidance, the level clock, the ghost's gap, the final banner, pause and the speedometer.</summary>
internal static class LevelHud
{
    public sealed record Parts(SceneObject Hud, GuidanceParts Guidance, SceneObject TimeText, SceneObject Banner, SpeedMeter Speedometer);

    public static Parts Build(Scene scene, SceneObject canvas, SceneObject scripts, PauseMenuScript pause, LevelInfo info)
    {
        var hud = Group(scene, "HUD", canvas.transform);
        // Guidance first, so every control of the HUD draws over it.
        var guidance = GuidanceHud.Layers(scene, hud.transform, info);

        var timePlate = Panel(scene, "TimePlate", hud.transform, HudLook.PlateFill).Place(TopCenter, V(0, 16), V(220, 64)).Backed(scene);
        timePlate.GetComponent<Image>()!.raycastTarget = false;
        var timeText = Label(scene, "TimeText", timePlate.transform, ClockText.Of(info.LevelTime), 40f);

        // Time trial against the record run: its gap under the clock, shown only while a ghost drives.
        var ghostPlate = Panel(scene, "GhostGapPlate", hud.transform, new Color(10, 14, 24, 160)).Place(TopCenter, V(0, 86), V(220, 44)).Inactive();
        ghostPlate.GetComponent<Image>()!.raycastTarget = false;
        var ghost = scripts.AddComponent<GhostRun>();
        ghost.gapPlate = ghostPlate;
        ghost.gapText = TextOf(Label(scene, "GhostGapText", ghostPlate.transform, "", 26f));

        var banner = Panel(scene, "finalbanner", hud.transform, new Color(242, 178, 51)).Place(TopLeft, V(16, 16), V(300, 64)).Inactive();
        banner.GetComponent<Image>()!.raycastTarget = false;
        Label(scene, "BannerText", banner.transform, $"LEVEL {info.Number}  {info.Title}", 26f, color: Color.Hex(0x1B2233));

        Button(scene, "PauseButton", hud.transform, "II", pause, nameof(PauseMenuScript.PauseButtonClicked), HudLook.ButtonFill, 34f)
            .Place(TopRight, V(-16, 16), V(76, 76)).Control(GameControls.Pause).Backed(scene);

        var speedometer = BuildSpeedometer(scene, hud.transform);
        return new Parts(hud, guidance, timeText, banner, speedometer);
    }

    static SpeedMeter BuildSpeedometer(Scene scene, Transform hud)
    {
        // A corner gauge: the middle of the view belongs to the vehicle (the back of the bus, the dashboard in the cockpit).
        var dial = Panel(scene, "speedmeter", hud, HudLook.PlateFill, ImageShape.Circle).Place(BottomRight, V(-16, -16), V(180, 180)).Backed(scene);
        dial.AddComponent<CornerGauge>();
        dial.GetComponent<Image>()!.raycastTarget = false;
        // The needle turns clockwise as speed rises; its base turns the rest position round to nine o'clock.
        var needleBase = scene.Create("NeedleBase", dial.transform);
        needleBase.AddComponent<UiRect>().At(Center, V(0, 0), V(0, 0));
        needleBase.transform.localEulerAngles = new Vector3(0f, 0f, 195f);
        var needle = Panel(scene, "needle", needleBase.transform, Color.Hex(0xFF5A4A), ImageShape.Rectangle);
        // Pivot at the dial's centre so the needle turns about it.
        needle.GetComponent<UiRect>()!.anchorMin = needle.GetComponent<UiRect>()!.anchorMax = new Vector2(0.5f, 0.5f);
        needle.GetComponent<UiRect>()!.pivot = new Vector2(0f, 0.5f);
        needle.GetComponent<UiRect>()!.sizeDelta = new Vector2(72f, 8f);
        needle.GetComponent<Image>()!.raycastTarget = false;
        var speedText = Label(scene, "SpeedText", dial.transform, "0", 38f).Place(Center, V(0, 40), V(120, 48));
        var unit = Label(scene, "SpeedUnit", dial.transform, "KM/H", 16f).Place(Center, V(0, 68), V(120, 22));
        var meter = dial.AddComponent<SpeedMeter>();
        meter.unitText = TextOf(unit);
        meter.busSpeedText = TextOf(speedText);
        meter.needle = needle.transform;
        return meter;
    }
}

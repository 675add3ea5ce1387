using System.Numerics;
using Parkline.Game.Play;
using Parkline.Game.Vehicle;
using Parkline.Platform;
using Parkline.Platform.Settings;

namespace Parkline.Bench;

/// <summary>
/// Sets a level up for timing the parking aids: the briefing closed, the vehicle standing in reverse gear with a wall
/// a metre behind it (so the reversing camera and the sensors have something to show), in the chase view. Each
/// <see cref="Case"/> then switches the aids on or off by the player's own settings and the top-down key's toggle.
/// </summary>
public static class AidsStage
{
    public enum Case { Off, Reversing, Sensors, Mirrors, TopDown, All }

    /// <summary>The cases `--aids on` and `--aids each` time, the plain drawing first to compare against.</summary>
    public static readonly Case[] OnOff = [Case.Off, Case.All];
    public static readonly Case[] Each = [Case.Off, Case.Reversing, Case.Sensors, Case.Mirrors, Case.TopDown, Case.All];

    public static string Name(Case c) => c switch
    {
        Case.Off => "off",
        Case.Reversing => "reversing",
        Case.Sensors => "sensors",
        Case.Mirrors => "mirrors",
        Case.TopDown => "topdown",
        _ => "all",
    };

    /// <summary>
    /// Puts the level into the standing-in-reverse pose by running <paramref name="frame"/>; false when the scene
    /// has no wheeled vehicle with the aids (a menu, the harbour).
    /// </summary>
    public static bool Prepare(Engine engine, Action frame)
    {
        var scene = engine.ActiveScene;
        if (scene?.FindObjectOfType<SideMirrors>() is null || scene.FindObjectOfType<VehicleInput>() is not { } input) return false;
        scene.FindObjectOfType<ObjectiveDialogScript>()?.OkButtonClicked();
        for (int i = 0; i < 90; i++) frame();
        var v = scene.FindObjectOfType<VehicleManager>()?.CurrentVehicle;
        if (v is null) return false;
        // Held brake at a standstill selects reverse; let go, the vehicle stands in that gear.
        input.brakedown();
        for (int i = 0; i < 600 && v.Gear >= 0; i++) frame();
        for (int i = 0; i < 10; i++) frame();
        input.brakeup();
        for (int i = 0; i < 1200 && (MathF.Abs(v.ForwardSpeed) > 0.05f || i < 30); i++) frame();

        var t = v.tuning;
        var body = v.transform;
        var wall = scene.Create("BenchWall");
        var behind = new Vector3(0f, 1.5f, t.BodyCenterZ - t.Length / 2f - 1.0f - 0.2f);
        wall.transform.SetPositionAndRotation(body.TransformPoint(behind) with { Y = body.position.Y + 1.5f }, body.rotation);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(8f, 3f, 0.4f);
        for (int i = 0; i < 10; i++) frame();
        return true;
    }

    /// <summary>Switches the aids for <paramref name="c"/> and lets a few frames show it (the top-down view swings in).</summary>
    public static void Apply(Engine engine, Case c, Action frame)
    {
        var s = engine.Settings;
        bool all = c == Case.All;
        s.Set(PlayerSettings.ReversingCamera, all || c == Case.Reversing ? 1 : 0);
        s.Set(PlayerSettings.ParkingSensors, all || c == Case.Sensors ? 1 : 0);
        s.Set(PlayerSettings.SideMirrors, all || c == Case.Mirrors ? 1 : 0);
        var cam = engine.ActiveScene?.FindObjectOfType<MainCameraController>();
        if (cam is not null && (cam.mode == FollowCamera.Mode.TopDown) != (c == Case.TopDown)) cam.ToggleTopDown();
        for (int i = 0; i < 8; i++) frame();
    }

    /// <summary>What actually shows, to print beside the timing: r reversing view, s sensors, m mirrors, t top-down.</summary>
    public static string Showing(Engine engine)
    {
        var scene = engine.ActiveScene;
        if (scene is null) return "-";
        bool r = scene.FindObjectOfType<ReversingCamera>() is { Showing: true };
        bool s = scene.FindObjectOfType<ParkingSensors>() is { Showing: true };
        bool m = scene.FindObjectOfType<SideMirrors>() is { Shown: not SideMirrors.Layout.None };
        bool t = scene.FindObjectOfType<MainCameraController>() is { mode: FollowCamera.Mode.TopDown };
        string shown = (r ? "r" : "") + (s ? "s" : "") + (m ? "m" : "") + (t ? "t" : "");
        return shown.Length == 0 ? "-" : shown;
    }
}

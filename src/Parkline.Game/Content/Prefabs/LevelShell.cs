using System.Numerics;
using Parkline.Game.Content.Prefabs.Shell;
using Parkline.Game.Play;
using Parkline.Game.State;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>What one level scene needs around its mission: the numbers that differ from level to level.</summary>
public sealed record LevelInfo(int Number, string Title, string Objective, float LevelTime, float TimeTrialTime)
{
    /// <summary>A boat level: the five vehicles are boats under "Cars", with boat controls and no wheeled driving or ground.</summary>
    public bool Afloat { get; init; }
}

/// <summary>The parts of a level shell that level content wires its mission to.</summary>
public sealed class LevelShellParts
{
    public required GameplayScript Gameplay { get; init; }
    public required ObjectiveDialogScript Objective { get; init; }
    public required PauseMenuScript Pause { get; init; }
    public required TimeTrialScript TimeTrial { get; init; }
    public required SpeedMeter Speedometer { get; init; }
    public required SceneObject Canvas { get; init; }
    public required SceneObject Hud { get; init; }
    public required SceneObject Checkpoints { get; init; }
    public required GuidanceParts Guidance { get; init; }
    /// <summary>The vehicles and their controls; null in a shell built without them and in a boat level.</summary>
    public DrivingParts? Driving { get; init; }
    /// <summary>The boats under "Cars" and their controls, in a boat level; null elsewhere.</summary>
    public BoatParts? Afloat { get; init; }
}

/// <summary>How a level shell is built.</summary>
public sealed record LevelShellOptions
{
    /// <summary>What the game builds: the vehicles and the ground they drive on.</summary>
    public static LevelShellOptions Default { get; } = new();

    /// <summary>
    /// Build the five vehicles, their controls, the follow camera and the drivable ground into the shell. Off, a
    /// shell is only the frame around a mission, for rigs that bring vehicles and bodies of their own.
    /// </summary>
    public bool Vehicles { get; init; } = true;
}

/// <summary>
/// The frame every level is built in: camera, sounds, the level controller with its briefing, HUD (clock,
/// speedometer, pause), the driving controls, the pause and result dialogs, and the time-trial clock. The parts are
/// built in <c>Shell/</c>; here they are put together in the order the scene holds them.
/// </summary>
public static class LevelShell
{
    public static LevelShellParts Build(Scene scene, LevelInfo info) => Build(scene, info, LevelShellOptions.Default);

    public static LevelShellParts Build(Scene scene, LevelInfo info, LevelShellOptions options)
    {
        SceneBasics.MainCamera(scene, new Vector3(0f, 6f, -12f), new Vector3(15f, 0f, 0f));
        SceneBasics.Sun(scene, new Vector3(50f, -30f, 0f));
        // A boat level brings its own water and shores.
        if (!info.Afloat) Ground(scene, options.Vehicles);

        SceneBasics.Sound(scene, "GPSound", "level-music", loop: true, playOnAwake: true, volume: 0.6f);
        SceneBasics.Sound(scene, "LevelCompleteSound", "level-complete");
        SceneBasics.Sound(scene, "LevelFailsound", "level-fail");
        SceneBasics.Sound(scene, "buttonclick", "button-click");

        var scripts = scene.Create("LevelScripts");
        var gameplay = scripts.AddComponent<GameplayScript>();
        var objective = scripts.AddComponent<ObjectiveDialogScript>();
        var pause = scripts.AddComponent<PauseMenuScript>();
        scripts.AddComponent<LevelEnvironment>();
        scripts.AddComponent<WorldFloor>();
        gameplay.LevelTime = info.LevelTime;

        // Kept inactive by the level; arcade mode switches the chain on at the start.
        var checkpoints = scene.Create("checkpoints").Inactive();
        var timeTrial = TimeTrialClock(scene, info);

        var canvas = Canvas(scene, "Canvas");
        canvas.AddComponent<HudScale>();
        var hud = LevelHud.Build(scene, canvas, scripts, pause, info);
        var controls = LevelControls.Build(scene, hud.Hud.transform, gameplay, info, options);
        gameplay.resetbutton = controls.Reset;
        hud.Speedometer.GetComponent<CornerGauge>()!.clearOf = controls.Pedal;
        gameplay.TimeText = TextOf(hud.TimeText);
        gameplay.finalbanner = hud.Banner;
        gameplay.checkpointparent = checkpoints;

        BriefingDialog.Build(scene, canvas, objective, gameplay, hud.Guidance, info);
        PauseDialog.Build(scene, canvas, scripts, pause, gameplay, controls);
        ResultDialogs.Build(scene, canvas, scripts, gameplay);

        return new LevelShellParts
        {
            Gameplay = gameplay,
            Objective = objective,
            Pause = pause,
            TimeTrial = timeTrial,
            Speedometer = hud.Speedometer,
            Canvas = canvas,
            Hud = hud.Hud,
            Checkpoints = checkpoints,
            Guidance = hud.Guidance,
            Driving = controls.Driving,
            Afloat = controls.Afloat,
        };
    }

    /// <summary>The time-trial clock over the road ahead, off until a time trial starts it.</summary>
    static TimeTrialScript TimeTrialClock(Scene scene, LevelInfo info)
    {
        var clock = scene.Create("TimeTrialClock");
        clock.transform.localPosition = new Vector3(0f, 4.5f, 14f);
        var clockText = clock.AddComponent<TextMesh>();
        clockText.characterSize = 1.2f;
        clockText.color = Accent;
        // Driven at, it grows no taller than a tenth of the screen.
        clockText.maxScreenFraction = 0.1f;
        // Blank until the clock runs: free mode never shows it.
        clockText.text = "";
        var timeTrial = clock.AddComponent<TimeTrialScript>();
        timeTrial.leveltime = info.TimeTrialTime;
        timeTrial.enabled = false;
        return timeTrial;
    }

    /// <summary>Open ground with a road running north, until a level brings its own place.</summary>
    static void Ground(Scene scene, bool drivable)
    {
        var ground = scene.Create("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.shape = MeshShape.Box;
        g.size = new Vector3(400f, 1f, 400f);
        g.offset = new Vector3(0f, -0.5f, 0f);
        g.color = Color.Hex(0x6E9F55);
        g.castShadows = false;
        // Drivable: the ground and the road on it are static colliders the wheels find.
        if (drivable)
        {
            var groundCollider = ground.AddComponent<BoxCollider>();
            groundCollider.size = g.size;
            groundCollider.center = g.offset;
        }
        var road = scene.Create("Road", ground.transform);
        var r = road.AddComponent<MeshRenderer>();
        r.size = new Vector3(12f, 0.05f, 400f);
        r.offset = new Vector3(0f, 0.025f, 0f);
        r.color = Color.Hex(0x3C3F46);
        r.castShadows = false;
        if (drivable)
        {
            var roadCollider = road.AddComponent<BoxCollider>();
            roadCollider.size = r.size;
            roadCollider.center = r.offset;
        }
        for (int i = -19; i < 20; i++)
        {
            var dash = scene.Create("LaneMark", road.transform);
            dash.transform.localPosition = new Vector3(0f, 0.06f, i * 10f);
            var d = dash.AddComponent<MeshRenderer>();
            d.size = new Vector3(0.25f, 0.02f, 4f);
            d.color = Color.Hex(0xEDE7C7);
            d.castShadows = false;
        }
    }

    /// <summary>
    /// Shortens the shell's straight road so it ends at <paramref name="endZ"/> (mesh and collider), and hides the road
    /// marks beyond <paramref name="marksUpTo"/>, for a level whose route leaves the straight.
    /// </summary>
    public static void EndRoadAt(Scene scene, float endZ, float marksUpTo)
    {
        var road = scene.FindIncludingInactive("Road");
        if (road?.GetComponent<MeshRenderer>() is not { } roadMesh) return;
        float south = roadMesh.offset.Z - roadMesh.size.Z / 2f;
        var size = new Vector3(roadMesh.size.X, roadMesh.size.Y, endZ - south);
        var centre = new Vector3(roadMesh.offset.X, roadMesh.offset.Y, (endZ + south) / 2f);
        roadMesh.size = size;
        roadMesh.offset = centre;
        if (road.GetComponent<BoxCollider>() is { } roadCollider)
        {
            roadCollider.size = size;
            roadCollider.center = centre;
        }
        for (int i = 0; i < road.transform.childCount; i++)
        {
            var mark = road.transform.GetChild(i);
            if (mark.localPosition.Z > marksUpTo) mark.gameObject.SetActive(false);
        }
    }
}

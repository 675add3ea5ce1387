using System.Numerics;
using Parkline.Game.Menus;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;
using Parkline.Platform;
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

/// <summary>
/// The frame every level is built in: camera, sounds, the level controller with its briefing, HUD (clock,
/// speedometer, pause), the driving controls, the pause and result dialogs, and the time-trial clock.
/// </summary>
public static class LevelShell
{
    /// <summary>
    /// Build the five vehicles, their controls, the follow camera and the drivable ground into every shell. Off, a
    /// shell is only the frame around a mission, for rigs that bring vehicles and bodies of their own.
    /// </summary>
    public static bool WithVehicles = true;

    public static LevelShellParts Build(Scene scene, LevelInfo info)
    {
        SceneBasics.MainCamera(scene, new Vector3(0f, 6f, -12f), new Vector3(15f, 0f, 0f));
        SceneBasics.Sun(scene, new Vector3(50f, -30f, 0f));
        // A boat level brings its own water and shores.
        if (!info.Afloat) Ground(scene);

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

        var canvas = Canvas(scene, "Canvas");
        canvas.AddComponent<HudScale>();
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

        SceneObject left, right, wheel, reset, pedal;
        DrivingParts? driving = null;
        BoatParts? afloat = null;
        if (info.Afloat && WithVehicles)
        {
            afloat = BoatKit.Fleet(scene, Vehicles.CarsName, new Vector3(0f, 0.8f, 0f));
            afloat.Root.tag = Vehicles.CarsName;
            afloat.Controls.speedPreferenceKey = Vehicles.SpeedKey;
            (left, right, wheel, reset, pedal) = BoatHud(scene, hud.transform, gameplay, afloat);
        }
        else
        {
            // The driving controls: 0 left, 1 right, 2 steering wheel, then the pedals and reset.
            left = Button(scene, "LeftButton", hud.transform, "<", null, null, new Color(255, 255, 255, 70), 48f).Place(BottomLeft, V(24, -24), V(130, 130))
                .Control(GameControls.SteerLeft).Touch();
            right = Button(scene, "RightButton", hud.transform, ">", null, null, new Color(255, 255, 255, 70), 48f).Place(BottomLeft, V(174, -24), V(130, 130))
                .Control(GameControls.SteerRight).Touch();
            wheel = Panel(scene, "Steering", hud.transform, new Color(255, 255, 255, 60), ImageShape.Circle).Place(BottomLeft, V(40, -30), V(240, 240)).Touch();
            wheel.AddComponent<Button>();
            Label(scene, "SteeringLabel", wheel.transform, "STEER", 26f);
            var race = Button(scene, "RaceButton", hud.transform, "GO", null, null, new Color(59, 165, 92, 160), 34f).Place(BottomRight, V(-24, -24), V(120, 150))
                .Control(GameControls.Accelerate).Touch();
            var brake = Button(scene, "BrakeButton", hud.transform, "BRAKE", null, null, new Color(200, 68, 60, 160), 24f).Place(BottomRight, V(-160, -24), V(120, 120))
                .Control(GameControls.Brake).Touch();
            reset = Button(scene, "ResetButton", hud.transform, "RESET", null, null, HudLook.ButtonFill, 20f).Place(TopRight, V(-108, 16), V(90, 76))
                .Control(GameControls.Reset).Backed(scene);
            pedal = race;
            gameplay.GameButtons = [left, right, wheel, race, brake, reset];
            if (WithVehicles)
            {
                driving = Vehicles.Build(scene, new DrivingControls(left, right, wheel, race, brake, reset), new Vector3(0f, 0.3f, 0f),
                    destination: $"{info.Number}  {info.Title.ToUpperInvariant()}");
                Button(scene, "CameraButton", hud.transform, "CAM", driving.Camera, nameof(MainCameraController.CameraButtonClicked), HudLook.ButtonFill, 20f)
                    .Place(TopRight, V(-200, 16), V(90, 76)).Control(GameControls.CameraView).Backed(scene);
                Button(scene, "TiltButton", hud.transform, "TILT", driving.Input, nameof(VehicleInput.SetTilt), HudLook.ButtonFill, 20f)
                    .Place(TopRight, V(-292, 16), V(90, 76)).Control(GameControls.StickSteering).Touch().Backed(scene);
                ParkingAidsHud.Build(scene, hud.transform, driving.Camera);
            }
        }
        gameplay.resetbutton = reset;
        speedometer.GetComponent<CornerGauge>()!.clearOf = pedal;
        gameplay.TimeText = TextOf(timeText);
        gameplay.finalbanner = banner;
        gameplay.checkpointparent = checkpoints;

        // Briefing: open when the level loads, covering the HUD until OK.
        var objDialog = Blocker(scene, "ObjectiveDialog", canvas.transform);
        var objBox = Panel(scene, "ObjectiveBox", objDialog.transform, DialogFill).Place(Center, V(0, 0), V(720, 400));
        Label(scene, "ObjectiveTitle", objBox.transform, $"LEVEL {info.Number}: {info.Title.ToUpperInvariant()}", 38f, color: Accent)
            .Place(TopCenter, V(0, 24), V(660, 60));
        var objText = Label(scene, "objectivetext", objBox.transform, info.Objective, 28f).Place(Center, V(0, -10), V(640, 180));
        Button(scene, "OkButton", objBox.transform, "OK", objective, nameof(ObjectiveDialogScript.OkButtonClicked), GoFill, 34f)
            .Place(BottomCenter, V(0, -28), V(220, 72)).Keys("Start the level", "Return", "Space", "Pad.A");
        objective.ObjectiveDialog = objDialog;
        gameplay.objectivetext = TextOf(objText);
        GuidanceHud.Brief(scene, guidance, objBox.transform, TextOf(objText));

        // Pause: resume, restart, home and the control scheme.
        var pauseDialog = Blocker(scene, "PauseDialog", canvas.transform).Inactive();
        var pauseBox = Panel(scene, "PauseBox", pauseDialog.transform, DialogFill).Place(Center, V(0, 0), V(760, 480));
        Label(scene, "PauseTitle", pauseBox.transform, "PAUSED", 44f, color: Accent).Place(TopCenter, V(0, 20), V(400, 64));
        Button(scene, "ResumeButton", pauseBox.transform, "RESUME", pause, nameof(PauseMenuScript.ResumeButtonClicked), GoFill).Place(TopCenter, V(0, 100), V(300, 70))
            .ControlAs(GameControls.Pause, "Resume", "Pad.B");
        Button(scene, "RestartButton", pauseBox.transform, "RESTART", pause, nameof(PauseMenuScript.RestartButtonClicked)).Place(TopCenter, V(-170, 190), V(300, 70));
        Button(scene, "HomeButton", pauseBox.transform, "HOME", pause, nameof(PauseMenuScript.HomeButtonClicked), DangerFill).Place(TopCenter, V(170, 190), V(300, 70));
        Label(scene, "ControlsTitle", pauseBox.transform, "CONTROLS", 26f).Place(TopCenter, V(0, 285), V(400, 40));
        var buttonsOption = Button(scene, "ButtonsOption", pauseBox.transform, "BUTTONS", pause, nameof(PauseMenuScript.ButtonsOptionClicked), new Color(60, 72, 96))
            .Place(TopCenter, V(-170, 335), V(300, 80));
        var steeringOption = Button(scene, "SteeringOption", pauseBox.transform, "STEERING WHEEL", pause, nameof(PauseMenuScript.SteeringOptionClicked), new Color(60, 72, 96), 26f)
            .Place(TopCenter, V(170, 335), V(300, 80));
        var buttonsTick = Tick(scene, "buttonsTick", buttonsOption.transform);
        var steeringTick = Tick(scene, "steeringTick", steeringOption.transform).Inactive();
        var tiltTick = Tick(scene, "TiltTick", pauseBox.transform).Inactive();
        pause.PauseDialog = pauseDialog;
        pause.buttonsTick = buttonsTick;
        pause.steeringTick = steeringTick;
        pause.TiltTick = tiltTick;
        pause.LeftButton = left;
        pause.RightButton = right;
        pause.Steering = wheel;
        pause.buttonopotionimage = buttonsOption;
        pause.steeringoptionimage = steeringOption;
        gameplay.pausedialouge = pauseDialog;

        // Settings from the pause dialog, over it.
        var settingsMenu = scripts.AddComponent<SettingsMenu>();
        Button(scene, "PauseSettingsButton", pauseBox.transform, "SETTINGS", settingsMenu, nameof(SettingsMenu.Open), new Color(60, 72, 96), 22f)
            .Place(TopRight, V(-20, 20), V(170, 56));
        SettingsKit.PausePanel(scene, canvas.transform, settingsMenu);
        SettingsKit.BindingsPage(scene, canvas.transform, settingsMenu);

        // Result dialogs, opened by the end-of-level sequences.
        var complete = Blocker(scene, "GameCompleteDialog", canvas.transform).Inactive();
        var completeScript = complete.AddComponent<GameCompleteScript>();
        var completeBox = Panel(scene, "CompleteBox", complete.transform, DialogFill).Place(Center, V(0, 0), V(RecordsKit.BoxWidth, RecordsKit.BoxHeight));
        Label(scene, "CompleteTitle", completeBox.transform, "LEVEL COMPLETE", 46f, color: Accent).Place(TopCenter, V(0, 20), V(600, 64));
        Label(scene, "RewardCaption", completeBox.transform, "REWARD  (" + GarageLabels.Currency + ")", 22f).Place(TopCenter, V(0, 88), V(400, 28));
        var reward = Label(scene, "RewardText", completeBox.transform, "0", 44f, color: Color.Hex(0x7CE38B)).Place(TopCenter, V(0, 114), V(400, 56));
        RecordsKit.CompletionCard(scene, scripts, completeBox.transform);
        Button(scene, "NextButton", completeBox.transform, "NEXT", completeScript, nameof(GameCompleteScript.NextButtonClicked), GoFill).Place(BottomCenter, V(150, -36), V(240, 76))
            .Keys("Next level", "Return", "Pad.A");
        Button(scene, "CompleteHomeButton", completeBox.transform, "HOME", completeScript, nameof(GameCompleteScript.HomeButtonClicked), DangerFill).Place(BottomCenter, V(-150, -36), V(240, 76));
        var watch = scripts.AddComponent<WatchReplay>();
        Button(scene, "CompleteReplayButton", completeBox.transform, "WATCH REPLAY", watch, nameof(WatchReplay.WatchReplayClicked), ButtonFill, 22f)
            .Place(BottomCenter, V(0, -124), V(240, 50)).Keys("Watch the replay", "Tab");
        gameplay.GameCompleteDialog = complete;
        gameplay.RewardText = TextOf(reward);

        var fail = Blocker(scene, "GameFailDialog", canvas.transform).Inactive();
        var failScript = fail.AddComponent<GameFailScript>();
        var failBox = Panel(scene, "FailBox", fail.transform, DialogFill).Place(Center, V(0, 0), V(680, 360));
        Label(scene, "FailTitle", failBox.transform, "LEVEL FAILED", 46f, color: Color.Hex(0xFF6B5E)).Place(TopCenter, V(0, 40), V(600, 70));
        Label(scene, "FailHint", failBox.transform, "Try again: watch the clock and drive with care.", 26f).Place(TopCenter, V(0, 130), V(600, 50));
        Button(scene, "FailRestartButton", failBox.transform, "RESTART", failScript, nameof(GameFailScript.RestartButtonClicked), GoFill).Place(BottomCenter, V(150, -36), V(240, 76))
            .Keys("Try again", "Return", "Pad.A");
        Button(scene, "FailHomeButton", failBox.transform, "HOME", failScript, nameof(GameFailScript.HomeButtonClicked), DangerFill).Place(BottomCenter, V(-150, -36), V(240, 76));
        Button(scene, "FailReplayButton", failBox.transform, "WATCH REPLAY", watch, nameof(WatchReplay.WatchReplayClicked), ButtonFill, 22f)
            .Place(BottomCenter, V(0, -124), V(240, 50)).Keys("Watch the replay", "Tab");
        gameplay.GameFailDialog = fail;

        return new LevelShellParts
        {
            Gameplay = gameplay,
            Objective = objective,
            Pause = pause,
            TimeTrial = timeTrial,
            Speedometer = speedometer,
            Canvas = canvas,
            Hud = hud,
            Checkpoints = checkpoints,
            Guidance = guidance,
            Driving = driving,
            Afloat = afloat,
        };
    }

    /// <summary>
    /// The boat controls in the places of the driving ones, on the same keys plus the boat keys: 0 rudder left,
    /// 1 rudder right, 2 the rudder bar shown instead of both in the steering scheme, then ahead, astern and the reset.
    /// A follow camera on the boat switched on, with the fixed view from its cabin.
    /// </summary>
    static (SceneObject Left, SceneObject Right, SceneObject Bar, SceneObject Reset, SceneObject Ahead) BoatHud(Scene scene, Transform hud, GameplayScript gameplay, BoatParts boats)
    {
        var c = boats.Controls;
        var steer = V(130, 130);
        var left = BoatKit.ControlledButton(scene, hud, "BoatLeftButton", "<", 48f, BottomLeft, V(24, -24), steer, c, nameof(BoatControls.LeftPressed), nameof(BoatControls.RudderReleased),
            GameControls.SteerLeft, "J").Touch();
        var right = BoatKit.ControlledButton(scene, hud, "BoatRightButton", ">", 48f, BottomLeft, V(174, -24), steer, c, nameof(BoatControls.RightPressed), nameof(BoatControls.RudderReleased),
            GameControls.SteerRight, "L").Touch();
        var bar = Panel(scene, "RudderBar", hud, new Color(255, 255, 255, 60)).Place(BottomLeft, V(24, -30), V(280, 110)).Touch();
        bar.GetComponent<Image>()!.raycastTarget = false;
        Label(scene, "RudderLabel", bar.transform, "RUDDER", 20f).Place(TopCenter, V(0, 4), V(160, 26));
        BoatKit.ControlledButton(scene, bar.transform, "RudderLeftButton", "<", 40f, BottomLeft, V(8, -8), V(120, 70), c, nameof(BoatControls.LeftPressed), nameof(BoatControls.RudderReleased),
            GameControls.SteerLeft, "J");
        BoatKit.ControlledButton(scene, bar.transform, "RudderRightButton", ">", 40f, BottomRight, V(-8, -8), V(120, 70), c, nameof(BoatControls.RightPressed), nameof(BoatControls.RudderReleased),
            GameControls.SteerRight, "L");
        var ahead = BoatKit.ControlledButton(scene, hud, "BoatAheadButton", "AHEAD", 28f, BottomRight, V(-24, -24), V(120, 150), c, nameof(BoatControls.AheadPressed), nameof(BoatControls.ThrottleReleased),
            GameControls.Accelerate, "I").Touch();
        var astern = BoatKit.ControlledButton(scene, hud, "BoatAsternButton", "ASTERN", 24f, BottomRight, V(-160, -24), V(120, 120), c, nameof(BoatControls.AsternPressed), nameof(BoatControls.ThrottleReleased),
            GameControls.Brake, "K").Touch();
        var reset = Button(scene, "ResetButton", hud, "RESET", c, nameof(BoatControls.ResetPressed), HudLook.ButtonFill, 20f).Place(TopRight, V(-108, 16), V(90, 76))
            .Control(GameControls.Reset).Backed(scene);
        gameplay.GameButtons = [left, right, bar, ahead, astern, reset];

        var targets = new Transform[boats.Boats.Length];
        var views = new Transform[boats.Boats.Length];
        for (int i = 0; i < boats.Boats.Length; i++)
        {
            targets[i] = boats.Boats[i].transform;
            views[i] = CabinView(scene, boats.Boats[i]);
        }
        var camera = Vehicles.FollowCameraOn(scene, targets, views);
        Button(scene, "CameraButton", hud, "CAM", camera, nameof(MainCameraController.CameraButtonClicked), HudLook.ButtonFill, 20f)
            .Place(TopRight, V(-200, 16), V(90, 76)).Control(GameControls.CameraView).Backed(scene);
        return (left, right, bar, reset, ahead);
    }

    static Transform CabinView(Scene scene, SceneObject boat)
    {
        var eye = scene.Create("CabinView", boat.transform);
        eye.transform.localPosition = new Vector3(0f, 2f, 0.4f);
        eye.transform.localEulerAngles = new Vector3(8f, 0f, 0f);
        return eye.transform;
    }

    /// <summary>Open ground with a road running north, until a level brings its own place.</summary>
    static void Ground(Scene scene)
    {
        var ground = scene.Create("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.shape = MeshShape.Box;
        g.size = new Vector3(400f, 1f, 400f);
        g.offset = new Vector3(0f, -0.5f, 0f);
        g.color = Color.Hex(0x6E9F55);
        g.castShadows = false;
        // Drivable: the ground and the road on it are static colliders the wheels find.
        if (WithVehicles)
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
        if (WithVehicles)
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

    static SceneObject Tick(Scene scene, string name, Transform parent)
    {
        var t = Panel(scene, name, parent, Color.Hex(0x7CE38B), ImageShape.Circle).Place(TopRight, V(-8, 8), V(30, 30));
        t.GetComponent<Image>()!.raycastTarget = false;
        return t;
    }
}

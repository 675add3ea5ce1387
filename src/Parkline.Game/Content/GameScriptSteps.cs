using System.Globalization;
using System.Numerics;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Content;

/// <summary>
/// The game's own steps for scripted sessions: <c>drive X,Z X,Z ...</c> hands the vehicle to the autopilot, and
/// <c>walk X,Z|OBJECT ...</c> walks the character on foot with the WALK joystick.
/// </summary>
public static class GameScriptSteps
{
    public const string Drive = "drive";
    public const string DriveUsage = "drive X,Z X,Z ...";
    public const string Walk = "walk";
    public const string WalkUsage = "walk X,Z|OBJECT ...";

    public const string ViewFrom = "view-from";
    public const string ViewFromUsage = "view-from OBJECT RIGHT,UP,AHEAD | view-from X,Y,Z X,Y,Z";

    /// <summary>Name of the camera <c>view-from</c> puts in the scene.</summary>
    public const string ViewCameraName = "ViewFromCamera";

    /// <summary>Game time a drive may take before the step fails, s.</summary>
    public const float DriveTimeLimit = 120f;

    /// <summary>Game time a walk may take before the step fails, s.</summary>
    public const float WalkTimeLimit = 120f;

    /// <summary>A walk has arrived this close to its last target, m; points on the way count as passed at twice that.</summary>
    public const float WalkArriveRadius = 0.4f;

    /// <summary>Real seconds of frames without the game clock moving before a drive gives up.</summary>
    const float StoppedClockSeconds = 2f;

    /// <summary>Adds the game's rows to the table of steps; safe to call again.</summary>
    public static void Register()
    {
        ScriptSteps.Add(Drive, DriveUsage, [ScriptArg.Custom("X,Z", "point X,Z", ReadPointArg).Repeated()],
            a => host => RunDrive(host, a.Values<Vector2>(0)));
        ScriptSteps.Add(Walk, WalkUsage, [ScriptArg.Custom("X,Z|OBJECT", "point X,Z or object name", ReadWalkTarget).Repeated()],
            a => host => RunWalk(host, a.Values<WalkTarget>(0)));
        ScriptSteps.Add("adverts-auto-close", "adverts-auto-close", [], _ => AutoClose);
        ScriptSteps.Add("expect-focus", "expect-focus OBJECT", [ScriptArg.Text("OBJECT")], a => ExpectFocus(a.Text(0)));
        ScriptSteps.Add("expect-adverts", "expect-adverts MAX FIRST_NOT_BEFORE_S",
            [ScriptArg.Count("MAX"), ScriptArg.Custom("FIRST_NOT_BEFORE_S", "seconds, 0 or more", ReadFirstNotBefore)],
            a => ExpectAdverts(a.Whole(0), a.Value<float>(1)));
        ScriptSteps.Add(ViewFrom, ViewFromUsage,
            [ScriptArg.Text("OBJECT|X,Y,Z"), ScriptArg.Custom("X,Y,Z", "point X,Y,Z", ReadPoint3Arg)],
            a => ViewFromAction(a.Text(0), a.Value<Vector3>(1)));
        ReplayCommands.Register(ReplayDrive, ReplayDriveCommand);
        ReplayCommands.Register(ReplayDriveStop, ReplayDriveStopCommand);
    }

    /// <summary>From here on the advert stand-in closes each card as soon as it may, as a player would.</summary>
    static string? AutoClose(HeadlessHost host)
    {
        if (host.Engine.Ads is not AdsStandIn ads || ads.NoAds) return "adverts-auto-close: no adverts in this run (use --ads headless)";
        ads.AutoClose = true;
        return null;
    }

    /// <summary>The keyboard focus shows, on the button of the named object.</summary>
    static ScriptAction ExpectFocus(string want) => host =>
    {
        var focus = host.Engine.Ui.Focus;
        string seen = focus.Focused is { IsDestroyed: false } b ? b.name : "(nothing)";
        if (!focus.Visible) return $"expected the focus on {want}, but no focus shows (on {seen})";
        return seen == want ? null : $"expected the focus on {want}, saw it on {seen}";
    };

    static bool ReadFirstNotBefore(string verb, IReadOnlyList<string> args, int index, out object? value, out string? error)
    {
        bool ok = Number(args[index], out float first) && first >= 0f;
        value = first;
        error = ok ? null : $"{verb}: FIRST_NOT_BEFORE_S \"{args[index]}\" is not a number of seconds";
        return ok;
    }

    /// <summary>At most MAX interstitials so far, the first not before FIRST_NOT_BEFORE_S seconds of the run.</summary>
    static ScriptAction ExpectAdverts(int max, float first) => host =>
    {
        if (host.Engine.Ads is not AdsStandIn ads) return "expect-adverts: no advert stand-in in this run";
        host.Engine.Log.Info($"adverts: {ads.InterstitialsShown} interstitials in {ads.SessionSeconds.ToString("F0", CultureInfo.InvariantCulture)} s over {ads.InterstitialAsks} advert points, first at {(ads.FirstInterstitialAt is { } t ? t.ToString("F1", CultureInfo.InvariantCulture) + " s" : "none")}");
        if (ads.InterstitialsShown > max) return $"expected at most {max} interstitials, saw {ads.InterstitialsShown}";
        if (ads.FirstInterstitialAt is { } at && at < first) return $"expected no interstitial before {first} s, the first came at {at:F1} s";
        return null;
    };

    static bool ReadPointArg(string verb, IReadOnlyList<string> args, int index, out object? value, out string? error)
    {
        bool ok = ParsePoint(verb, args[index], out var point, out error);
        value = point;
        return ok;
    }

    /// <summary>Reads "X,Z"; false with what is wrong.</summary>
    public static bool ParsePoint(string text, out Vector2 point, out string? error) => ParsePoint(Drive, text, out point, out error);

    static bool ParsePoint(string verb, string text, out Vector2 point, out string? error)
    {
        point = default;
        int comma = text.IndexOf(',');
        if (comma < 0 || comma != text.LastIndexOf(','))
        {
            error = $"{verb}: \"{text}\" is not a point X,Z";
            return false;
        }
        if (!Number(text[..comma], out var x))
        {
            error = $"{verb}: X \"{text[..comma]}\" of \"{text}\" is not a number";
            return false;
        }
        if (!Number(text[(comma + 1)..], out var z))
        {
            error = $"{verb}: Z \"{text[(comma + 1)..]}\" of \"{text}\" is not a number";
            return false;
        }
        point = new Vector2(x, z);
        error = null;
        return true;
    }

    /// <summary>
    /// Draws the scene from a still camera of its own from here on, for pictures: either from a point in an object's
    /// own axes (right, up, ahead of its origin) looking at the object 1.4 m above its origin, a person's chest and
    /// face, or from one world point at another. The scene's other cameras go on working but are no longer drawn.
    /// </summary>
    static ScriptAction ViewFromAction(string from, Vector3 towards)
    {
        bool world = Point3(from, out var fixedEye);
        return host =>
        {
            var scene = host.Scene;
            var eye = fixedEye;
            var at = towards;
            if (!world)
            {
                var target = scene.Find(from);
                if (target is null) return $"{ViewFrom}: no active object {from}";
                var t = target.transform;
                at = t.position + new Vector3(0f, 1.4f, 0f);
                eye = t.position + t.right * towards.X + Vector3.UnitY * towards.Y + t.forward * towards.Z;
            }
            foreach (var o in scene.Objects)
                if (o.tag == "MainCamera" && o.name != ViewCameraName) o.tag = "Untagged";
            var view = scene.Find(ViewCameraName) ?? scene.Create(ViewCameraName);
            view.tag = "MainCamera";
            if (view.GetComponent<Camera>() is null) view.AddComponent<Camera>();
            view.transform.position = eye;
            view.transform.LookAt(at);
            return null;
        };
    }

    static bool ReadPoint3Arg(string verb, IReadOnlyList<string> args, int index, out object? value, out string? error)
    {
        bool ok = Point3(args[index], out var point);
        value = point;
        error = ok ? null : $"{verb}: \"{args[index]}\" is not a point X,Y,Z";
        return ok;
    }

    static bool Point3(string text, out Vector3 point)
    {
        point = default;
        var parts = text.Split(',');
        if (parts.Length != 3 || !Number(parts[0], out var x) || !Number(parts[1], out var y) || !Number(parts[2], out var z)) return false;
        point = new Vector3(x, y, z);
        return true;
    }

    static bool Number(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
    static string At(Vector2 p) => $"({F(p.X)}, {F(p.Y)})";

    // The autopilot works the controls inside the physics steps, not through input: a replay hands it the same points
    // at the same frame, and the deterministic run drives it the same way.
    const string ReplayDrive = "drive";
    const string ReplayDriveStop = "drive-stop";

    static Autopilot StartPilot(VehicleInput input, ReadOnlySpan<Vector2> points)
    {
        var pilot = input.GetComponent<Autopilot>() ?? input.gameObject.AddComponent<Autopilot>();
        pilot.input = input;
        pilot.Drive(points);
        return pilot;
    }

    static void ReplayDriveCommand(Engine engine, string payload)
    {
        if (engine.ActiveScene?.FindObjectOfType<VehicleInput>() is not { } input) return;
        var words = payload.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var points = new Vector2[words.Length];
        for (int i = 0; i < words.Length; i++)
            if (!ParsePoint(Drive, words[i], out points[i], out _)) return;
        if (points.Length > 0) StartPilot(input, points);
    }

    static void ReplayDriveStopCommand(Engine engine, string _)
    {
        if (engine.ActiveScene?.FindObjectOfType<VehicleInput>()?.GetComponent<Autopilot>() is { } pilot) pilot.Stop();
    }

    /// <summary>Drives until the vehicle stands at the last point; null when it got there, else where it is.</summary>
    static string? RunDrive(HeadlessHost host, Vector2[] points)
    {
        var engine = host.Engine;
        var scene = engine.ActiveScene;
        if (scene is null) return "no scene is loaded (start the script with a load step)";
        var input = scene.FindObjectOfType<VehicleInput>();
        if (input is null) return $"scene {scene.name} has no vehicle controls to drive";
        if (input.target is null) host.Frame(); // the vehicle manager picks the vehicle when it starts
        if (input.target is null) return $"no vehicle is switched on in scene {scene.name}";
        if (InputPlatform.DevelopmentAxes) return "the vehicle reads the input axes (--dev-input), not the controls the autopilot works";

        engine.Recorder.Command(ReplayDrive, string.Join(' ', points.Select(p => $"{p.X.ToString("R", CultureInfo.InvariantCulture)},{p.Y.ToString("R", CultureInfo.InvariantCulture)}")));
        var pilot = StartPilot(input, points);
        var last = points[^1];
        var clock = engine.Time;
        float start = clock.time;
        int stillLimit = Math.Max(1, (int)MathF.Ceiling(StoppedClockSeconds / host.FrameTime));
        int still = 0;
        // The fastest the vehicle went through the arrival circle, and whether a nitro boost was pushing it then: faster
        // than the autopilot ever drives, something else carried it past the stop.
        float passSpeed = 0f;
        bool passBoosted = false;
        try
        {
            while (true)
            {
                if (engine.QuitRequested) return $"the game quit before the vehicle reached {At(last)}";
                if (engine.ActiveScene != scene) return $"scene {engine.ActiveScene?.name ?? "none"} was loaded before the vehicle reached {At(last)}";
                if (pilot.Arrived) return null;
                if (clock.time - start >= DriveTimeLimit) return NotThere($"in {DriveTimeLimit:0} s of game time");
                float before = clock.time;
                host.Frame();
                NotePass();
                if (clock.time > before) still = 0;
                else if (++still >= stillLimit) return NotThere($"while the game clock stands still (time scale {clock.timeScale.ToString(CultureInfo.InvariantCulture)}; is a dialog open?)");
            }
        }
        finally
        {
            if (!pilot.IsDestroyed)
            {
                engine.Recorder.Command(ReplayDriveStop, "");
                pilot.Stop();
            }
        }

        void NotePass()
        {
            if (input.target is not { } v || v.IsDestroyed || pilot.NextPoint != points.Length - 1) return;
            var p = v.transform.position;
            if (Vector2.Distance(new Vector2(p.X, p.Z), last) >= pilot.arriveRadius) return;
            float speed = MathF.Abs(v.ForwardSpeed);
            if (speed <= passSpeed) return;
            passSpeed = speed;
            passBoosted = v.GetComponent<VehicleNitro>() is { isNitro: true };
        }

        string NotThere(string why)
        {
            var v = input.target;
            if (v is null) return $"the vehicle did not stop within {F(pilot.arriveRadius)} m of {At(last)}: no vehicle is switched on";
            var p = v.transform.position;
            var where = new Vector2(p.X, p.Z);
            return $"the vehicle did not stop within {F(pilot.arriveRadius)} m of {At(last)} {why}: it is at {At(where)}, "
                + $"{F(Vector2.Distance(where, last))} m away, at {F(v.ForwardSpeed)} m/s, heading for point {pilot.NextPoint + 1} of {pilot.PointCount}"
                + (passSpeed > pilot.cruiseSpeed
                    ? $"; it went through the arrival circle at {F(passSpeed)} m/s{(passBoosted ? ", pushed by a nitro boost" : "")}"
                    : "");
        }
    }

    /// <summary>A place to walk to: a ground point, or where a named object stands when the walker heads for it.</summary>
    readonly record struct WalkTarget(Vector2 Point, string? ObjectName)
    {
        public override string ToString() => ObjectName ?? At(Point);
    }

    static bool ReadWalkTarget(string verb, IReadOnlyList<string> args, int index, out object? value, out string? error)
    {
        var a = args[index];
        value = null;
        if (a.Contains(','))
        {
            if (!ParsePoint(verb, a, out var p, out error)) return false;
            value = new WalkTarget(p, null);
            return true;
        }
        if (a.Length == 0)
        {
            error = $"{verb}: an empty object name";
            return false;
        }
        value = new WalkTarget(default, a);
        error = null;
        return true;
    }

    /// <summary>
    /// Walks the one character on foot to each target in turn by dragging the WALK joystick, as a thumb on the screen
    /// would: each frame the knob points the way to the target as seen from the camera the walk is relative to, and
    /// eases off over the last metre. Null once the walker stands at the last target, or once the game puts the
    /// joystick away on the way (a dialog or a handover took over); else what went wrong.
    /// </summary>
    static string? RunWalk(HeadlessHost host, WalkTarget[] targets)
    {
        var engine = host.Engine;
        var scene = engine.ActiveScene;
        if (scene is null) return "no scene is loaded (start the script with a load step)";

        if (WalkerAndStick(scene, out var walker, out var stick) is { } missing) return missing;
        var ui = engine.Ui;
        if (ui.RectOf(stick) is not { } rect) return $"the joystick {stick.name} is not on a canvas";
        // A thumb on the screen brings concealed touch controls back first (AUTO), so it lands on the joystick.
        if (ui.DragHandlerUnder(ui.ToScreen(stick, rect.Center), includeConcealed: ui.PointerRevealsTouchControls) != stick)
            return $"the joystick {stick.name} is covered by \"{ui.TopGraphicAt(ui.ToScreen(stick, rect.Center))?.name ?? "nothing"}\"";
        float reach = (stick.radius > 0f ? stick.radius : rect.Width / 2f) * 0.95f;

        var clock = engine.Time;
        float start = clock.time;
        int stillLimit = Math.Max(1, (int)MathF.Ceiling(StoppedClockSeconds / host.FrameTime));
        int still = 0;
        int next = 0;
        var knobAt = ui.ToScreen(stick, rect.Center);
        ui.PointerDown(WalkPointer, knobAt);
        try
        {
            while (true)
            {
                if (engine.QuitRequested) return $"the game quit before {walker.name} reached {targets[^1]}";
                if (engine.ActiveScene != scene) return $"scene {engine.ActiveScene?.name ?? "none"} was loaded before {walker.name} reached {targets[^1]}";
                if (!stick.isActiveAndEnabled) return null;
                if (!walker.isActiveAndEnabled) return $"{walker.name} left the walk before reaching {targets[^1]}";

                var here = Flat(walker.transform.position);
                Vector2 goal;
                while (true)
                {
                    if (PointOf(scene, targets[next]) is not { } g) return $"no active object \"{targets[next].ObjectName}\" in scene {scene.name}";
                    goal = g;
                    if (next == targets.Length - 1 || Vector2.Distance(here, goal) > WalkArriveRadius * 2f) break;
                    next++;
                }
                float distance = Vector2.Distance(here, goal);
                if (next == targets.Length - 1 && distance < WalkArriveRadius) return null;
                if (clock.time - start >= WalkTimeLimit)
                    return $"{walker.name} did not reach {targets[^1]} in {WalkTimeLimit:0} s of game time: he is at {At(here)}, {F(distance)} m from {targets[next]}";

                float amount = next == targets.Length - 1 ? Math.Clamp(distance, 0.35f, 1f) : 1f;
                knobAt = ui.ToScreen(stick, rect.Center + KnobOffset(scene, walker, here, goal, distance) * reach * amount);
                ui.PointerMove(WalkPointer, knobAt);

                float before = clock.time;
                host.Frame();
                if (clock.time > before) still = 0;
                else if (++still >= stillLimit)
                    return $"{walker.name} did not reach {targets[^1]} while the game clock stands still (time scale {clock.timeScale.ToString(CultureInfo.InvariantCulture)}; is a dialog open?): he is at {At(here)}";
            }
        }
        finally
        {
            ui.PointerUp(WalkPointer, knobAt);
            if (engine.ActiveScene == scene && !engine.QuitRequested) host.Frame();
        }
    }

    /// <summary>The one character on foot and the joystick on screen that walks it, or why there are not.</summary>
    static string? WalkerAndStick(Scene scene, out ThirdPersonCharacter walker, out OnScreenJoystick stick)
    {
        walker = null!;
        stick = null!;
        var walkers = new List<ThirdPersonCharacter>();
        scene.FindObjectsOfType(walkers);
        walkers.RemoveAll(w => !w.enabled);
        if (walkers.Count == 0) return $"no one is on foot in scene {scene.name} (get out of the vehicle first)";
        if (walkers.Count > 1) return $"{walkers.Count} characters are on foot ({string.Join(", ", walkers.Select(w => w.name))}); the walk needs one";
        var one = walkers[0];

        var sticks = new List<OnScreenJoystick>();
        scene.FindObjectsOfType(sticks);
        var found = sticks.Find(j => j.isActiveAndEnabled && j.horizontalKey == one.horizontalKey && j.verticalKey == one.verticalKey);
        if (found is null) return $"no joystick on screen walks {one.name}";
        (walker, stick) = (one, found);
        return null;
    }

    /// <summary>
    /// Where the knob goes, as a fraction of the joystick's reach, to walk from <paramref name="here"/> towards
    /// <paramref name="goal"/>: the joystick walks relative to the view, ahead being the camera's heading on the ground.
    /// </summary>
    static Vector2 KnobOffset(Scene scene, ThirdPersonCharacter walker, Vector2 here, Vector2 goal, float distance)
    {
        var cam = walker.cameraTransform ?? scene.MainCamera?.transform;
        var ahead = cam is null ? Vector2.UnitY : Flat(cam.forward);
        if (ahead.LengthSquared() < 1e-6f && cam is not null) ahead = Flat(cam.up);
        ahead = ahead.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(ahead);
        var right = new Vector2(ahead.Y, -ahead.X);
        var way = (goal - here) / MathF.Max(distance, 1e-4f);
        // Canvas y runs down the screen: pushing the knob up walks ahead.
        return new Vector2(Vector2.Dot(way, right), -Vector2.Dot(way, ahead));
    }

    // The walk's finger on the joystick, apart from the pointers of clicks and presses.
    const int WalkPointer = 7001;

    static Vector2? PointOf(Scene scene, WalkTarget target)
    {
        if (target.ObjectName is null) return target.Point;
        return scene.Find(target.ObjectName) is { } o ? Flat(o.transform.position) : null;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

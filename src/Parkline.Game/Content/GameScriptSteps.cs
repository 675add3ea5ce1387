using System.Globalization;
using System.Numerics;
using Parkline.Game.Vehicle;
using Parkline.Platform;

namespace Parkline.Game.Content;

/// <summary>The game's own steps for scripted sessions: <c>drive X,Z X,Z ...</c> hands the vehicle to the autopilot.</summary>
public static class GameScriptSteps
{
    public const string Drive = "drive";
    public const string DriveUsage = "drive X,Z X,Z ...";

    /// <summary>Game time a drive may take before the step fails, s.</summary>
    public const float DriveTimeLimit = 120f;

    /// <summary>Real seconds of frames without the game clock moving before a drive gives up.</summary>
    const float StoppedClockSeconds = 2f;

    /// <summary>Adds the steps; safe to call again.</summary>
    public static void Register() => ScriptSteps.Add(Drive, 1, ScriptSteps.AnyNumber, DriveUsage, ReadDrive);

    static ScriptAction? ReadDrive(IReadOnlyList<string> args, out string? error)
    {
        var points = new Vector2[args.Count];
        for (int i = 0; i < args.Count; i++)
        {
            if (ParsePoint(args[i], out points[i], out error) is false) return null;
        }
        error = null;
        return host => RunDrive(host, points);
    }

    /// <summary>Reads "X,Z"; false with what is wrong.</summary>
    public static bool ParsePoint(string text, out Vector2 point, out string? error)
    {
        point = default;
        int comma = text.IndexOf(',');
        if (comma < 0 || comma != text.LastIndexOf(','))
        {
            error = $"drive: \"{text}\" is not a point X,Z";
            return false;
        }
        if (!Number(text[..comma], out var x))
        {
            error = $"drive: X \"{text[..comma]}\" of \"{text}\" is not a number";
            return false;
        }
        if (!Number(text[(comma + 1)..], out var z))
        {
            error = $"drive: Z \"{text[(comma + 1)..]}\" of \"{text}\" is not a number";
            return false;
        }
        point = new Vector2(x, z);
        error = null;
        return true;
    }

    static bool Number(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
    static string At(Vector2 p) => $"({F(p.X)}, {F(p.Y)})";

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

        var pilot = input.GetComponent<Autopilot>() ?? input.gameObject.AddComponent<Autopilot>();
        pilot.input = input;
        pilot.Drive(points);
        var last = points[^1];
        var clock = engine.Time;
        float start = clock.time;
        int stillLimit = Math.Max(1, (int)MathF.Ceiling(StoppedClockSeconds / host.FrameTime));
        int still = 0;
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
                if (clock.time > before) still = 0;
                else if (++still >= stillLimit) return NotThere($"while the game clock stands still (time scale {clock.timeScale.ToString(CultureInfo.InvariantCulture)}; is a dialog open?)");
            }
        }
        finally
        {
            if (!pilot.IsDestroyed) pilot.Stop();
        }

        string NotThere(string why)
        {
            var v = input.target;
            if (v is null) return $"the vehicle did not stop within {F(pilot.arriveRadius)} m of {At(last)}: no vehicle is switched on";
            var p = v.transform.position;
            var where = new Vector2(p.X, p.Z);
            return $"the vehicle did not stop within {F(pilot.arriveRadius)} m of {At(last)} {why}: it is at {At(where)}, "
                + $"{F(Vector2.Distance(where, last))} m away, at {F(v.ForwardSpeed)} m/s, heading for point {pilot.NextPoint + 1} of {pilot.PointCount}";
        }
    }
}

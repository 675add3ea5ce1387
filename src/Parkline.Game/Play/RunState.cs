using System.Globalization;
using System.Numerics;
using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>
/// Where a run stands: the level, the clocks, how it ended, the cash, and every vehicle's pose. Two runs that are the
/// same frame for frame give equal states, float for float.
/// </summary>
public sealed record RunState(string Scene, int Frames, float Clock, float LevelClock, float TrialClock, string Result, int Cash,
    IReadOnlyList<(string Name, Vector3 Position, Quaternion Rotation)> Vehicles)
{
    public static RunState Of(Engine engine)
    {
        var scene = engine.ActiveScene;
        var vehicles = new List<(string, Vector3, Quaternion)>();
        string result = "playing";
        float level = 0f;
        if (scene is not null)
        {
            // Every moving body: the vehicles, boats and traffic alike.
            var list = new List<RigidBody>();
            scene.FindObjectsOfType(list);
            foreach (var v in list) vehicles.Add((v.name, v.transform.position, v.transform.rotation));
            if (scene.FindObjectOfType<GameplayScript>() is { } play)
            {
                level = play.currentTime;
                if (play.GameCompleteDialog is { activeInHierarchy: true }) result = "completed";
                else if (play.GameFailDialog is { activeInHierarchy: true }) result = "failed";
                else if (GameplayScript.isGameComplete) result = "ending";
            }
        }
        return new RunState(scene?.name ?? "none", engine.Time.frameCount, engine.Time.time, level, TimeTrialScript.currenttime,
            result, engine.Prefs.GetInt(PrefKeys.UserCash), vehicles);
    }

    /// <summary>Equal to the last bit, vehicles in the same order.</summary>
    public bool SameAs(RunState o)
    {
        if (Scene != o.Scene || Frames != o.Frames || Result != o.Result || Cash != o.Cash) return false;
        if (!Bits(Clock, o.Clock) || !Bits(LevelClock, o.LevelClock) || !Bits(TrialClock, o.TrialClock)) return false;
        if (Vehicles.Count != o.Vehicles.Count) return false;
        for (int i = 0; i < Vehicles.Count; i++)
        {
            var (an, ap, ar) = Vehicles[i];
            var (bn, bp, br) = o.Vehicles[i];
            if (an != bn || !Bits(ap.X, bp.X) || !Bits(ap.Y, bp.Y) || !Bits(ap.Z, bp.Z)
                || !Bits(ar.X, br.X) || !Bits(ar.Y, br.Y) || !Bits(ar.Z, br.Z) || !Bits(ar.W, br.W)) return false;
        }
        return true;
    }

    static bool Bits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static string F(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    public override string ToString()
    {
        var driven = Vehicles.Count > 0 ? $", vehicles at {string.Join(" ", Vehicles.Select(v => $"{v.Name}({F(v.Position.X)}, {F(v.Position.Y)}, {F(v.Position.Z)})"))}" : "";
        return $"{Scene}, frame {Frames}, clock {F(Clock)} s, level clock {F(LevelClock)} s, {Result}, cash {Cash}{driven}";
    }
}

/// <summary>The line a played replay ends with.</summary>
public static class ReplaySummary
{
    public static string Of(Engine engine, ReplayPlayer player) =>
        $"replay played: {player.Frame} of {player.File.FrameCount} frames; {RunState.Of(engine)}";
}

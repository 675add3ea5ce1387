using System.Globalization;
using Parkline.Game.Missions;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Play;

/// <summary>
/// The class-wide values a level starts from that are not in the store: the light picked for it, the input scheme,
/// and the run flags that carry over from the scene before. A replay records them as its level is built and puts
/// them back before it plays, so it starts where the run started whatever was played before it.
/// </summary>
public static class RunSettings
{
    public static void Register()
    {
        Flag("dev-input", () => InputPlatform.DevelopmentAxes, v => InputPlatform.DevelopmentAxes = v);
        Int("environment", () => GameConstants.enviormentNo, v => GameConstants.enviormentNo = v);
        Flag("environment-picked", () => GameConstants.environmentPicked, v => GameConstants.environmentPicked = v);
        Flag("paused", () => PauseMenuScript.isGamePaused, v => PauseMenuScript.isGamePaused = v);
        Flag("game-started", () => GameplayScript.isGameStarted, v => GameplayScript.isGameStarted = v);
        Flag("game-complete", () => GameplayScript.isGameComplete, v => GameplayScript.isGameComplete = v);
        Flag("stunt-over", () => StuntFinalPosition.isOver, v => StuntFinalPosition.isOver = v);
        Flag("tilt", () => VehicleInput.istilt, v => VehicleInput.istilt = v);
        Int("passengers-stop", () => ParkingPositionScript.PassengerCount, v => ParkingPositionScript.PassengerCount = v);
        Int("passengers-final", () => FinalPositionScript.PassengerCount, v => FinalPositionScript.PassengerCount = v);
        ReplaySettings.Register("trial-clock",
            () => TimeTrialScript.currenttime.ToString("R", CultureInfo.InvariantCulture),
            v => TimeTrialScript.currenttime = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f);
        // Objects of the scene before are gone when a replay plays; the level sets its own.
        ReplaySettings.Register("scene-objects", () => "", _ =>
        {
            TrafficStop.TrafficCar = null;
            BoatManager.SelectedBoat = null;
        });
    }

    static void Flag(string name, Func<bool> get, Action<bool> set) =>
        ReplaySettings.Register(name, () => get() ? "1" : "0", v => set(v == "1"));

    static void Int(string name, Func<int> get, Action<int> set) =>
        ReplaySettings.Register(name, () => get().ToString(CultureInfo.InvariantCulture),
            v => set(int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0));
}

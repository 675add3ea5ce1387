namespace Parkline.Game.State;

/// <summary>
/// The controls a player can rebind, with their default keys and gamepad buttons. The on-screen buttons name these;
/// the stick directions always steer and drive besides whatever is bound.
/// </summary>
public static class GameControls
{
    public const string Accelerate = "accelerate";
    public const string Brake = "brake";
    public const string SteerLeft = "steerLeft";
    public const string SteerRight = "steerRight";
    public const string Reset = "reset";
    public const string Pause = "pause";
    public const string CameraView = "cameraView";
    public const string StickSteering = "stickSteering";
    public const string Nitro = "nitro";
    public const string ExitVehicle = "exitVehicle";
    public const string OpenDoor = "openDoor";
    public const string StopCar = "stopCar";
    public const string ShowRoute = "showRoute";
    public const string SlowMotion = "slowMotion";

    /// <summary>Id, label, driving (keys must not clash with any other), two keys and a pad button, and what always goes with it.</summary>
    public static readonly (string Id, string Label, bool Driving, string?[] Defaults, string[] Always)[] Table =
    [
        (Accelerate, "Accelerate", true, ["Up", "W", "Pad.RT"], ["Pad.StickUp"]),
        (Brake, "Brake / reverse", true, ["Down", "S", "Pad.LT"], ["Pad.StickDown"]),
        (SteerLeft, "Steer left", true, ["Left", "A", "Pad.Left"], ["Pad.StickLeft"]),
        (SteerRight, "Steer right", true, ["Right", "D", "Pad.Right"], ["Pad.StickRight"]),
        (Reset, "Reset the vehicle", true, ["R", null, "Pad.Y"], []),
        (Pause, "Pause", true, ["P", null, "Pad.Start"], ["Escape"]),
        (CameraView, "Fixed or chase view", true, ["V", null, "Pad.Back"], []),
        (StickSteering, "Steer with the gamepad stick", true, ["T", null, "Pad.LB"], []),
        (Nitro, "Nitro", true, ["N", "LeftShift", "Pad.RB"], []),
        (ExitVehicle, "Get out of the vehicle", false, ["E", null, "Pad.X"], []),
        (OpenDoor, "Open the door", false, ["O", "E", "Pad.X"], []),
        (StopCar, "Stop this car", false, ["Q", null, "Pad.B"], []),
        (ShowRoute, "Show the route", false, ["M", null, null], []),
        (SlowMotion, "Slow motion on and off", false, ["M", null, "Pad.RightStick"], []),
    ];

    public static void Register(ControlBindings bindings)
    {
        foreach (var (id, label, driving, defaults, always) in Table) bindings.Register(id, label, driving, defaults, always);
    }

    /// <summary>The default keys of a control, for buttons built where no game is registered (prefab tests).</summary>
    public static string[] DefaultKeys(string id)
    {
        foreach (var c in Table)
            if (c.Id == id)
                return c.Defaults.Where(k => k is not null).Select(k => k!).Concat(c.Always).ToArray();
        throw new ArgumentException($"no control {id}", nameof(id));
    }

    public static string LabelOf(string id)
    {
        foreach (var c in Table)
            if (c.Id == id) return c.Label;
        throw new ArgumentException($"no control {id}", nameof(id));
    }
}

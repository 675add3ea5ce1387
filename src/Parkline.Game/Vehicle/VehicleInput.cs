using Parkline.Game.Play;

namespace Parkline.Game.Vehicle;

/// <summary>What the driving controls ask of the vehicle for one physics step.</summary>
public readonly record struct VehicleCommand(float Steer, float Throttle, float Brake, float Handbrake);

/// <summary>
/// The driving controls' link to the driven vehicle: the on-screen pedals, steering buttons, steering wheel, tilt
/// and reset set its values, and every physics step it turns them into steer, throttle, brake and handbrake.
/// </summary>
public sealed class VehicleInput : Behaviour, IKeyHelp
{
    /// <summary>Below this (m/s, pedal travel) a vehicle counts as stopped and a pedal as released.</summary>
    public const float Threshold = 0.1f;

    /// <summary>Said the same as the reset button's, so the help shows both keys on one row.</summary>
    public const string ResetHelp = "Reset the vehicle";

    public void AddKeyHelp(List<HelpLine> into) => into.Add(new HelpLine(resetVehicleKey, ResetHelp));

    /// <summary>The vehicle that receives the inputs; the vehicle manager points it at the selected one.</summary>
    public WheeledVehicle? target;
    /// <summary>The pedal backwards brakes while rolling forward and reverses once stopped.</summary>
    public bool continuousForwardAndReverse = true;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public string handbrakeAxis = "Jump";
    public string resetVehicleKey = "Return";
    /// <summary>Pedal from the on-screen controls: 1 full ahead, −1 full brake or reverse, 0 released.</summary>
    public float MyRaceInput;
    /// <summary>Steering from the on-screen controls: −1 full left, 1 full right.</summary>
    public float MySteerInput;
    public float myhandbrakeinput;
    /// <summary>Tilt steering is on; kept for the run, cleared by the control options of the pause dialog.</summary>
    public static bool istilt;
    /// <summary>A reset was asked for; it happens at the next physics step.</summary>
    public bool m_doReset;

    /// <summary>What was last written to the vehicle (for the HUD and tests).</summary>
    public VehicleCommand LastCommand { get; private set; }

    public override void OnEnable()
    {
        if (target is null) target = GetComponent<WheeledVehicle>();
    }

    public override void Start()
    {
        istilt = false;
        MySteerInput = 0f;
        MyRaceInput = 0f;
        myhandbrakeinput = 0f;
    }

    public override void Update()
    {
        if (istilt) MySteerInput = Input.acceleration.X;
        if (target is not null && Input.GetKeyDown(resetVehicleKey)) m_doReset = true;
    }

    public override void FixedUpdate()
    {
        var vehicle = target;
        if (vehicle is null) return;

        float steer, pedal;
        bool control = false;
        if (InputPlatform.DevelopmentAxes)
        {
            steer = Input.GetAxis(steerAxis);
            pedal = Input.GetAxis(throttleAndBrakeAxis);
            control = Input.GetKey("LeftControl") || Input.GetKey("RightControl");
        }
        else
        {
            steer = MySteerInput;
            pedal = MyRaceInput;
        }

        var cmd = Mix(steer, pedal, myhandbrakeinput, vehicle.ForwardSpeed, StuntFinalPosition.isOver, continuousForwardAndReverse, control);
        vehicle.steerInput = cmd.Steer;
        vehicle.throttleInput = cmd.Throttle;
        vehicle.brakeInput = cmd.Brake;
        vehicle.handbrakeInput = cmd.Handbrake;
        LastCommand = cmd;

        if (m_doReset)
        {
            // Back on the road from a fall or from being stuck where the vehicle keeps its recovery; else righted in place.
            if (vehicle.GetComponent<VehicleRecovery>() is { } recovery) recovery.ResetVehicle();
            else vehicle.ResetVehicle();
            m_doReset = false;
        }
    }

    /// <summary>
    /// Turns the raw steering and pedal into the vehicle's four inputs at forward speed <paramref name="speed"/>.
    /// The stunt hold keeps the wheels at full left lock with the handbrake on, whatever the controls do.
    /// </summary>
    public static VehicleCommand Mix(float steer, float pedal, float handbrake, float speed, bool stuntOver,
        bool continuousForwardAndReverse, bool controlHeld = false)
    {
        float s = Clamp(steer, -1f, 1f);
        float forward = Clamp(pedal, 0f, 1f);
        float reverse = Clamp(-pedal, 0f, 1f);
        float h = handbrake;
        if (stuntOver)
        {
            s = -1f;
            h = 1f;
        }

        float throttle, brake;
        if (continuousForwardAndReverse)
        {
            if (speed > Threshold) { throttle = forward; brake = reverse; }
            else if (reverse > Threshold) { throttle = -reverse; brake = 0f; }
            else if (forward > Threshold && speed < -Threshold) { throttle = 0f; brake = forward; }
            else if (forward > Threshold) { throttle = forward; brake = 0f; }
            else { throttle = 0f; brake = 0f; }
        }
        else if (controlHeld) { throttle = -reverse; brake = 0f; }
        else { throttle = forward; brake = reverse; }
        return new VehicleCommand(s, throttle, brake, h);
    }

    static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;

    // ---- operations of the on-screen controls ----

    public void SetRaceInput(float race) => MyRaceInput = race;
    public void brakedown() => MyRaceInput = -1f;
    public void brakeup() => MyRaceInput = 0f;

    /// <summary>Steering from a button or the wheel; it takes over from tilt.</summary>
    public void SetSteerInput(float steer)
    {
        istilt = false;
        MySteerInput = steer;
    }

    /// <summary>Steers by the device's sideways tilt from now on.</summary>
    public void SetTilt()
    {
        istilt = true;
        MySteerInput = Input.acceleration.X;
    }

    public void ResetCar() => m_doReset = true;

    // Buttons call handlers without arguments: these press and release the pedal and steering values.
    public void RacePressed() => SetRaceInput(1f);
    public void RaceReleased() => SetRaceInput(0f);
    public void LeftPressed() => SetSteerInput(-1f);
    public void RightPressed() => SetSteerInput(1f);
    public void SteerReleased() => SetSteerInput(0f);
}
